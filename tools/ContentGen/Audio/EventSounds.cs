namespace ContentGen.Audio;

/// <summary>The two short stings of an event's outcome: a bright one for good news, a drooping one for bad.</summary>
public static class EventSounds
{
    public static void Write(string dir)
    {
        Good().Save(Path.Combine(dir, "EventGood.wav"));
        Bad().Save(Path.Combine(dir, "EventBad.wav"));
    }

    /// <summary>G-C-E, then a C major chord that rings out with a little shimmer on top.</summary>
    private static Track Good()
    {
        var t = new Track(0.9);
        int[] run = [67, 72, 76];
        for (int i = 0; i < run.Length; i++)
        {
            double f = Track.Midi(run[i]);
            t.Note(i * 0.07, 0.07, f, Wave.Pulse25, 0.18f, attack: 0.003, decay: 0.05, sustain: 0.5f, release: 0.05, lowpass: 5000);
            t.Note(i * 0.07, 0.07, f, Wave.Triangle, 0.28f, attack: 0.003, decay: 0.05, sustain: 0.5f, release: 0.05);
        }
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            t.Note(0.22, 0.5, Track.Midi(n), Wave.Triangle, 0.22f, attack: 0.004, decay: 0.2, sustain: 0.45f, release: 0.18, vibrato: 0.004);
            t.Note(0.22, 0.5, Track.Midi(n), Wave.Pulse25, 0.07f, attack: 0.004, decay: 0.2, sustain: 0.3f, release: 0.18, lowpass: 4000);
        }
        for (int i = 0; i < 5; i++)
            t.Note(0.3 + i * 0.06, 0.05, Track.Midi(96 + (i % 3) * 3), Wave.Sine, 0.06f, attack: 0.002, decay: 0.04, sustain: 0, release: 0.06);
        t.Normalise(-3);
        t.Fade(0.002, 0.06);
        return t;
    }

    /// <summary>Three falling notes, the last sagging in pitch: "oh no".</summary>
    private static Track Bad()
    {
        var t = new Track(1.0);
        (int Note, double At, double Len)[] notes = [(64, 0, 0.16), (63, 0.18, 0.16), (62, 0.36, 0.5)];
        foreach (var (n, at, len) in notes)
        {
            double f = Track.Midi(n);
            bool last = n == 62;
            t.Note(at, len, f, Wave.Square, 0.16f, attack: 0.01, decay: 0.08, sustain: 0.6f, release: 0.1, lowpass: 1400,
                freqEnd: last ? f * 0.84 : 0, vibrato: last ? 0.012 : 0);
            t.Note(at, len, f / 2, Wave.Triangle, 0.3f, attack: 0.01, decay: 0.08, sustain: 0.6f, release: 0.1, freqEnd: last ? f * 0.42 : 0);
        }
        t.Normalise(-4);
        t.Fade(0.004, 0.08);
        return t;
    }
}
