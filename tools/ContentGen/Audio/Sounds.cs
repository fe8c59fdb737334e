/*
 * Synthesises the game's sound effects in memory and writes them as WAV files, along with the
 * music composed in Tune. A builder allocates a Track of fixed length, mixes notes into it, scales
 * the result to a peak level and returns it for saving. Track.Note adds to the buffer, so layers
 * simply sum and their amplitudes matter only relative to each other until Normalise sets the
 * final level. A note lasts its length plus its release, and in a one-shot track anything past the
 * end is dropped. One-shots finish with a fade, which can only lower samples and so keeps the peak
 * within the level just set.
 */
using ContentGen.Gfx;

namespace ContentGen.Audio;

/// <summary>The sound effects and the background tune.</summary>
public static class Sounds
{
    public static void Write(string dir)
    {
        SlotSpin().Save(Path.Combine(dir, "SlotSpin.wav"));
        SlotStop().Save(Path.Combine(dir, "SlotStop.wav"));
        Click().Save(Path.Combine(dir, "Click.wav"));
        Coin().Save(Path.Combine(dir, "Coin.wav"));
        LevelUp().Save(Path.Combine(dir, "LevelUp.wav"));
        Step().Save(Path.Combine(dir, "Step.wav"));
        Salary().Save(Path.Combine(dir, "Salary.wav"));
        Hire().Save(Path.Combine(dir, "Hire.wav"));
        Clear().Save(Path.Combine(dir, "Clear.wav"));
        GameOver().Save(Path.Combine(dir, "GameOver.wav"));
        Tune.Bgm().Save(Path.Combine(dir, "BGM.wav"));
    }

    /// <summary>Reels whirring: twelve ticks over a quiet rush, looping without a seam.</summary>
    private static Track SlotSpin()
    {
        var t = new Track(0.6, loop: true);
        // One generator feeds both the rush and the ticks, so changing how many values the rush
        // draws also changes the noise in the ticks.
        var rng = new Rng(5);
        // The rush: looped noise, softened, pulsing with the ticks.
        var rush = new Track(0.6, loop: true);
        for (int i = 0; i < rush.Length; i++) rush.Samples[i] = rng.Next() * 2 - 1;
        rush.LowPass(1800);
        // A second pass steepens the roll-off of the first, leaving less hiss above the cutoff.
        rush.LowPass(1800);
        for (int i = 0; i < t.Length; i++)
        {
            // Position within the current tick, from 0 up to 1. Twelve whole cycles fit the track,
            // one per 0.05 s, so the pulsing ends where it began. The gain below is 0.55 + 0.45 =
            // 1 on a tick and 0.55 - 0.45 = 0.1 halfway between two.
            double ph = (double)i / t.Length * 12 % 1;
            t.Samples[i] += rush.Samples[i] * 0.5f * (float)(0.55 + 0.45 * Math.Cos(Math.Tau * ph));
        }
        for (int k = 0; k < 12; k++)
        {
            double at = k * 0.05;
            t.Note(at, 0.006, 2400, Wave.Noise, 0.5f, attack: 0.0005, decay: 0.004, sustain: 0, release: 0.004, noise: rng, lowpass: 5000);
            // Alternate ticks ring at 1500 and 1680 Hz.
            t.Note(at, 0.012, 1500 + (k % 2) * 180, Wave.Sine, 0.35f, attack: 0.0008, decay: 0.01, sustain: 0, release: 0.01);
        }
        // No fade follows, unlike in the one-shots: it would put a dip in the sound at the point
        // where the loop joins.
        t.Normalise(-4);
        return t;
    }

    /// <summary>A wooden thunk as the reel locks, then a bright bell.</summary>
    private static Track SlotStop()
    {
        var t = new Track(0.5);
        var rng = new Rng(6);
        // The pitch falls from 160 to 70 Hz during the note, which turns a plain sine into a
        // knock.
        t.Note(0, 0.07, 160, Wave.Sine, 0.9f, attack: 0.001, decay: 0.03, sustain: 0, release: 0.03, freqEnd: 70);
        // A frequency of 0 is fine for noise, whose samples come from rng and not from the phase.
        t.Note(0, 0.02, 0, Wave.Noise, 0.4f, attack: 0.0005, decay: 0.01, sustain: 0, release: 0.01, noise: rng, lowpass: 2500);
        // Partials of one bell as frequency ratio, amplitude and decay. Higher ones are quieter
        // and die sooner, and 3.01 and 4.2 are off the whole-number harmonics, which gives a
        // metallic colour. They start at 0.03 s, after the knock, and end by 0.49 s, inside the
        // track.
        foreach (var (ratio, amp, dec) in new[] { (1.0, 0.5f, 0.18), (2.0, 0.22f, 0.1), (3.01, 0.12f, 0.06), (4.2, 0.06f, 0.04) })
            t.Note(0.03, 0.36, 1568 * ratio, Wave.Sine, amp, attack: 0.002, decay: dec, sustain: 0, release: 0.1);
        t.Note(0.03, 0.36, 2093, Wave.Sine, 0.16f, attack: 0.002, decay: 0.12, sustain: 0, release: 0.1);
        t.Normalise(-2);
        t.Fade(0.002, 0.02);
        return t;
    }

    private static Track Click()
    {
        var t = new Track(0.06);
        var rng = new Rng(7);
        t.Note(0, 0.03, 1300, Wave.Sine, 0.7f, attack: 0.001, decay: 0.012, sustain: 0, release: 0.02, freqEnd: 700);
        t.Note(0, 0.006, 0, Wave.Noise, 0.25f, attack: 0.0005, decay: 0.003, sustain: 0, release: 0.004, noise: rng, lowpass: 3500);
        t.Normalise(-5);
        t.Fade(0.002, 0.01);
        return t;
    }

    /// <summary>Register "ka-ching": a short metallic rasp, two bright bells and a scatter of coin pings.</summary>
    private static Track Coin()
    {
        var t = new Track(0.5);
        var rng = new Rng(8);
        t.Note(0, 0.03, 0, Wave.Noise, 0.35f, attack: 0.001, decay: 0.015, sustain: 0, release: 0.02, noise: rng, lowpass: 6000);
        t.Note(0.02, 0.1, 1319, Wave.Square, 0.22f, attack: 0.002, decay: 0.06, sustain: 0.2f, release: 0.03, lowpass: 5000);
        t.Note(0.09, 0.32, 1976, Wave.Square, 0.22f, attack: 0.002, decay: 0.12, sustain: 0, release: 0.08, lowpass: 5000);
        // An octave above the second bell (2 * 1976), sharing its start and length so the two fuse
        // into one sound.
        t.Note(0.09, 0.32, 3952, Wave.Sine, 0.12f, attack: 0.002, decay: 0.08, sustain: 0, release: 0.05);
        for (int i = 0; i < 7; i++)
        {
            // Pings start between 0.12 and 0.34 s, so the latest ends by 0.43 s. The opening noise
            // draws one value per sample from the same rng, so changing its length also moves
            // these pings.
            double at = 0.12 + rng.Next() * 0.22;
            t.Note(at, 0.06, rng.Range(3000, 4600), Wave.Sine, 0.08f, attack: 0.001, decay: 0.03, sustain: 0, release: 0.03);
        }
        t.Normalise(-3);
        t.Fade(0.002, 0.03);
        return t;
    }

    /// <summary>C-E-G-C rising, the last note ringing with a sparkle above.</summary>
    private static Track LevelUp()
    {
        var t = new Track(0.62);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.085;
            // The last note starts at 0.255 s and with its release would reach 0.675 s, past the
            // 0.62 s track. The excess is dropped and the closing fade brings the cut down to
            // silence.
            double len = i == notes.Length - 1 ? 0.3 : 0.08;
            double f = Track.Midi(notes[i]);
            t.Note(at, len, f, Wave.Pulse25, 0.2f, attack: 0.003, decay: 0.08, sustain: 0.5f, release: 0.12, lowpass: 4500, vibrato: i == 3 ? 0.006 : 0);
            t.Note(at, len, f, Wave.Triangle, 0.3f, attack: 0.003, decay: 0.1, sustain: 0.5f, release: 0.12);
        }
        // Sparkles at notes 91, 93, 95 and 97, laid over the held last note.
        for (int i = 0; i < 4; i++)
            t.Note(0.3 + i * 0.05, 0.04, Track.Midi(91 + i * 2), Wave.Sine, 0.08f, attack: 0.002, decay: 0.04, sustain: 0, release: 0.06);
        t.Normalise(-3);
        t.Fade(0.002, 0.03);
        return t;
    }

    private static Track Step()
    {
        var t = new Track(0.08);
        t.Note(0, 0.05, 620, Wave.Sine, 0.8f, attack: 0.002, decay: 0.025, sustain: 0, release: 0.025, freqEnd: 300);
        // An octave above the main tone at both ends of the glide, so the two fall in parallel.
        t.Note(0, 0.03, 1240, Wave.Triangle, 0.12f, attack: 0.002, decay: 0.01, sustain: 0, release: 0.02, freqEnd: 600);
        t.Normalise(-6);
        t.Fade(0.002, 0.012);
        return t;
    }

    /// <summary>Salaries going out: coins clinking away down the scale.</summary>
    private static Track Salary()
    {
        var t = new Track(0.5);
        int[] notes = [88, 84, 81, 76];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.075;
            t.Note(at, 0.09, Track.Midi(notes[i]), Wave.Square, 0.16f, attack: 0.002, decay: 0.06, sustain: 0.1f, release: 0.05, lowpass: 4200);
            // The added 12 semitones double the pitch, putting a quiet octave over each clink.
            t.Note(at, 0.12, Track.Midi(notes[i] + 12), Wave.Sine, 0.08f, attack: 0.001, decay: 0.05, sustain: 0, release: 0.05);
        }
        t.Normalise(-5);
        t.Fade(0.002, 0.03);
        return t;
    }

    /// <summary>A welcome: two bright notes up a fourth, with a soft chime.</summary>
    private static Track Hire()
    {
        var t = new Track(0.45);
        t.Note(0, 0.12, Track.Midi(79), Wave.Triangle, 0.35f, attack: 0.003, decay: 0.08, sustain: 0.4f, release: 0.06);
        // Starts 0.01 s before the first note's release begins, so the two overlap without a gap.
        t.Note(0.11, 0.24, Track.Midi(84), Wave.Triangle, 0.35f, attack: 0.003, decay: 0.12, sustain: 0.4f, release: 0.1);
        t.Note(0.11, 0.24, Track.Midi(96), Wave.Sine, 0.1f, attack: 0.002, decay: 0.1, sustain: 0, release: 0.1);
        t.Normalise(-4);
        t.Fade(0.002, 0.03);
        return t;
    }

    /// <summary>The year cleared: a short fanfare ending on a held major chord.</summary>
    private static Track Clear()
    {
        var t = new Track(1.6);
        (int Note, double At, double Len)[] tune = [(72, 0, 0.12), (72, 0.14, 0.12), (72, 0.28, 0.12), (76, 0.42, 0.36), (79, 0.82, 0.7)];
        foreach (var (note, at, len) in tune)
        {
            t.Note(at, len, Track.Midi(note), Wave.Pulse25, 0.2f, attack: 0.004, decay: 0.08, sustain: 0.6f, release: 0.12, lowpass: 5000);
            t.Note(at, len, Track.Midi(note - 12), Wave.Triangle, 0.25f, attack: 0.004, decay: 0.1, sustain: 0.6f, release: 0.12);
        }
        // A C major chord under the final tune note: start and length repeat the last tune entry
        // and must change with it. Its release would run to 1.72 s, so the end of the track cuts
        // it and the fade smooths that.
        foreach (var n in new[] { 60, 64, 67 })
            t.Note(0.82, 0.7, Track.Midi(n), Wave.Triangle, 0.16f, attack: 0.01, decay: 0.2, sustain: 0.5f, release: 0.2);
        t.Normalise(-3);
        t.Fade(0.002, 0.08);
        return t;
    }

    /// <summary>Money run out: three notes falling to a low minor close.</summary>
    private static Track GameOver()
    {
        // The last note would release until 1.6 s; the 1.5 s track cuts it under the long 0.1 s
        // fade.
        var t = new Track(1.5);
        (int Note, double At, double Len)[] tune = [(67, 0, 0.28), (63, 0.3, 0.28), (60, 0.6, 0.8)];
        foreach (var (note, at, len) in tune)
        {
            t.Note(at, len, Track.Midi(note), Wave.Triangle, 0.35f, attack: 0.01, decay: 0.15, sustain: 0.5f, release: 0.2, vibrato: 0.004);
            t.Note(at, len, Track.Midi(note - 12), Wave.Sine, 0.25f, attack: 0.01, decay: 0.15, sustain: 0.5f, release: 0.2);
        }
        t.Normalise(-4);
        t.Fade(0.002, 0.1);
        return t;
    }
}
