using ContentGen.Gfx;

namespace ContentGen.Audio;

/// <summary>
/// The background tune: eight bars in C major at an easy walking tempo, melody on a soft pulse,
/// a triangle bass and light off-beat chords. Note tails wrap to the start so it loops cleanly.
/// </summary>
public static class Tune
{
    private const double Bpm = 100;
    private const double Beat = 60 / Bpm;
    private const int Bars = 8;

    // Note numbers: 60 is middle C.
    private const int G4 = 67, A4 = 69, B4 = 71, C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, C6 = 84;
    private const int Rest = 0;

    private static readonly (int Note, double Beats)[][] Melody =
    [
        [(E5, 1), (G5, .5), (E5, .5), (C5, 1), (G4, 1)],
        [(A4, 1), (C5, .5), (E5, .5), (A5, 1.5), (G5, .5)],
        [(F5, 1), (A5, .5), (F5, .5), (C5, 1), (A4, 1)],
        [(B4, .5), (D5, .5), (G5, 1), (F5, .5), (E5, .5), (D5, 1)],
        [(E5, 1), (G5, .5), (E5, .5), (C6, 1), (G5, 1)],
        [(A5, 1), (G5, .5), (E5, .5), (C5, 1), (E5, 1)],
        [(F5, .5), (E5, .5), (D5, .5), (C5, .5), (A4, 1), (C5, 1)],
        [(D5, 1.5), (B4, .5), (G4, 1), (Rest, 1)],
    ];

    // Per bar: bass root, then the chord tones for the off-beats.
    private static readonly (int Root, int[] Chord)[] Harmony =
    [
        (48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [55, 59, 62]),
        (48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [55, 59, 65]),
    ];

    public static Track Bgm()
    {
        double length = Bars * 4 * Beat;
        var t = new Track(length, loop: true);
        var rng = new Rng(99);
        for (int bar = 0; bar < Bars; bar++)
        {
            double bar0 = bar * 4 * Beat;
            // Melody.
            double at = bar0;
            foreach (var (note, beats) in Melody[bar])
            {
                if (note != Rest)
                {
                    double len = beats * Beat * 0.85;
                    double f = Track.Midi(note);
                    t.Note(at, len, f, Wave.Pulse25, 0.16f, attack: 0.01, decay: 0.18, sustain: 0.45f, release: 0.08, vibrato: 0.004, lowpass: 3200);
                    t.Note(at, len, f, Wave.Triangle, 0.14f, attack: 0.01, decay: 0.25, sustain: 0.5f, release: 0.08);
                }
                at += beats * Beat;
            }
            // Bass: root, fifth, root, octave.
            var (root, chord) = Harmony[bar];
            (double Beat, int Note, double Len)[] bass = [(0, root, 1.3), (1.5, root + 7, 0.45), (2, root, 0.9), (3, root + 12, 0.9)];
            foreach (var (b, n, len) in bass)
                t.Note(bar0 + b * Beat, len * Beat, Track.Midi(n), Wave.Triangle, 0.32f, attack: 0.006, decay: 0.3, sustain: 0.55f, release: 0.06);
            // Soft chord plucks on beats two and four, with a lighter one on the "and" of three.
            foreach (double b in new[] { 1.0, 2.5, 3.0 })
            {
                float amp = b == 2.5 ? 0.035f : 0.055f;
                foreach (int n in chord)
                    t.Note(bar0 + b * Beat, 0.35 * Beat, Track.Midi(n), Wave.Square, amp, attack: 0.004, decay: 0.09, sustain: 0.2f, release: 0.06, lowpass: 1800);
            }
            // Light percussion: a soft kick on one and three, a shaker on the off-beats.
            foreach (double b in new[] { 0.0, 2.0 })
                t.Note(bar0 + b * Beat, 0.08, 110, Wave.Sine, 0.3f, attack: 0.002, decay: 0.05, sustain: 0, release: 0.05, freqEnd: 50);
            for (double b = 0.5; b < 4; b += 1)
                t.Note(bar0 + b * Beat, 0.02, 0, Wave.Noise, 0.05f, attack: 0.002, decay: 0.012, sustain: 0, release: 0.02, noise: rng, lowpass: 7000);
        }
        t.Normalise(-6);
        return t;
    }
}
