namespace Engine;

/// <summary>A sound file loaded by resource path.</summary>
public sealed class AudioClip
{
    public AudioClip(string resourcePath, string filePath)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
    }
    public string ResourcePath { get; }
    public string FilePath { get; }
    public object? NativeHandle { get; set; }
}

/// <summary>Mixer with exposed parameters in decibels (-80 silent .. 0 full).</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> parameters = new() { ["BGMVolume"] = 0f, ["SEVolume"] = 0f };

    public bool SetFloat(string name, float value)
    {
        if (!parameters.ContainsKey(name)) return false;
        parameters[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name, out value);

    /// <summary>Linear gain of a group's parameter: 10^(dB/20), capped at 1 and silent at -80.</summary>
    public float Gain(string name)
    {
        if (!parameters.TryGetValue(name, out var db) || float.IsNaN(db) || db <= -80f) return 0f;
        return Math.Min(1f, MathF.Pow(10f, db / 20f));
    }
}

/// <summary>Plays one clip through a mixer group ("BGMVolume" or "SEVolume"). The backend does the sound.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public string MixerGroup { get; set; } = "SEVolume";
    public bool IsPlaying { get; private set; }
    /// <summary>Counts Play calls so a backend can restart a sound that is played again.</summary>
    public int PlayCount { get; private set; }

    public void Play() { IsPlaying = true; PlayCount++; }
    public void Stop() => IsPlaying = false;
    /// <summary>Called by the backend when a one-shot sound has ended.</summary>
    public void MarkFinished() => IsPlaying = false;
}
