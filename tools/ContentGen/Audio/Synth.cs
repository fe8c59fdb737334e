using ContentGen.Gfx;

namespace ContentGen.Audio;

public enum Wave { Sine, Triangle, Square, Pulse25, Noise }

/// <summary>A mono float buffer that notes are added into, then written as 16-bit PCM.</summary>
public sealed class Track
{
    public const int Rate = 22050;

    public readonly float[] Samples;

    /// <summary>When set, anything past the end wraps to the start so the track loops seamlessly.</summary>
    public readonly bool Loop;

    public Track(double seconds, bool loop = false)
    {
        Samples = new float[(int)Math.Round(seconds * Rate)];
        Loop = loop;
    }

    public int Length => Samples.Length;

    public void Add(int index, float v)
    {
        if (Loop) index = ((index % Length) + Length) % Length;
        else if (index < 0 || index >= Length) return;
        Samples[index] += v;
    }

    /// <summary>
    /// Adds one note: a waveform whose pitch glides from <paramref name="freq"/> to
    /// <paramref name="freqEnd"/>, shaped by an attack, exponential decay and release.
    /// </summary>
    public void Note(double start, double length, double freq, Wave wave, float amp,
        double attack = 0.005, double decay = 0.2, float sustain = 0.6f, double release = 0.05,
        double freqEnd = 0, double vibrato = 0, Rng? noise = null, float lowpass = 0)
    {
        int s0 = (int)Math.Round(start * Rate);
        int n = (int)Math.Round((length + release) * Rate);
        double phase = 0;
        float lp = 0;
        float k = lowpass > 0 ? 1 - MathF.Exp(-MathF.Tau * lowpass / Rate) : 1;
        noise ??= new Rng(12345);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = freqEnd > 0 ? freq * Math.Pow(freqEnd / freq, Math.Min(1, t / length)) : freq;
            if (vibrato > 0) f *= 1 + vibrato * Math.Sin(Math.Tau * 5.5 * t) * Math.Min(1, t / 0.15);
            double dt = f / Rate;
            float v = wave switch
            {
                Wave.Sine => (float)Math.Sin(Math.Tau * phase),
                Wave.Triangle => (float)(1 - 4 * Math.Abs(phase - 0.5)),
                Wave.Square => Pulse(phase, dt, 0.5),
                Wave.Pulse25 => Pulse(phase, dt, 0.25),
                _ => noise.Next() * 2 - 1,
            };
            phase += dt;
            phase -= Math.Floor(phase);
            lp += (v - lp) * k;
            Add(s0 + i, lp * amp * (float)Envelope(t, length, attack, decay, sustain, release));
        }
    }

    private static double Envelope(double t, double length, double attack, double decay, float sustain, double release)
    {
        double level;
        if (t < attack) level = t / attack;
        else level = sustain + (1 - sustain) * Math.Exp(-(t - attack) / Math.Max(1e-4, decay));
        if (t > length) level *= Math.Max(0, 1 - (t - length) / Math.Max(1e-4, release));
        return level;
    }

    // Band-limited pulse (PolyBLEP) so high notes stay clean instead of aliasing.
    private static float Pulse(double phase, double dt, double duty)
    {
        double v = phase < duty ? 1 : -1;
        v += Blep(phase, dt);
        double p2 = phase - duty;
        if (p2 < 0) p2 += 1;
        v -= Blep(p2, dt);
        return (float)(v - (2 * duty - 1)) * 0.8f;
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public void Normalise(float peakDb)
    {
        float peak = Samples.Max(MathF.Abs);
        if (peak == 0) return;
        float g = MathF.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < Length; i++) Samples[i] *= g;
    }

    /// <summary>Short fades at both ends so one-shot sounds start and stop without a click.</summary>
    public void Fade(double inSeconds = 0.003, double outSeconds = 0.008)
    {
        int a = (int)(inSeconds * Rate), b = (int)(outSeconds * Rate);
        for (int i = 0; i < a && i < Length; i++) Samples[i] *= (float)i / a;
        for (int i = 0; i < b && i < Length; i++) Samples[Length - 1 - i] *= (float)i / b;
    }

    /// <summary>A one-pole low-pass over the whole track; for loops it runs twice so it wraps cleanly.</summary>
    public void LowPass(float cutoff)
    {
        float k = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);
        float y = 0;
        int passes = Loop ? 2 : 1;
        var output = new float[Length];
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < Length; i++)
            {
                y += (Samples[i] - y) * k;
                output[i] = y;
            }
        Array.Copy(output, Samples, Length);
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        int bytes = Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (float s in Samples)
            w.Write((short)Math.Clamp(MathF.Round(s * 32767), -32767, 32767));
    }

    public static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);
}
