using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Plays what the scene's audio sources ask for. Without a sound device the same bookkeeping runs on
/// the clips' lengths, so sources still finish and loop on time.</summary>
public sealed class AudioSync : IDisposable
{
    private sealed class ClipData
    {
        public Sound Sound;
        public bool HasSound;
        public float Duration;
    }

    private sealed class Voice
    {
        public int LastPlayCount;
        public bool Playing;
        public float Remaining;
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
    }

    private readonly bool device;
    private readonly Dictionary<AudioClip, ClipData?> clips = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly HashSet<AudioSource> seen = new();

    public AudioSync(bool openDevice)
    {
        if (!openDevice) return;
        // Without a sound card the audio library's probing prints pages of errors; silence is the answer.
        QuietStderr.Run(Raylib.InitAudioDevice);
        device = Raylib.IsAudioDeviceReady();
    }

    public bool HasDevice => device;

    private bool muted;
    /// <summary>Everything silent (the window is away and the player asked for quiet then), sounds still running.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            if (device) Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    /// <summary>Seconds until the first playing sound ends (a loop starts again, a one-shot tells its source it
    /// is over), or infinity: a resting window wakes for it.</summary>
    public float SecondsToNextEnd
    {
        get
        {
            float next = float.PositiveInfinity;
            foreach (var v in voices.Values)
                if (v.Playing) next = Math.Min(next, Math.Max(0, v.Remaining));
            return next;
        }
    }

    public void Sync(Scene? scene, float dt)
    {
        seen.Clear();
        if (scene != null)
        {
            foreach (var src in scene.FindComponents<AudioSource>(includeInactive: true))
            {
                seen.Add(src);
                if (!voices.TryGetValue(src, out var v)) voices[src] = v = new Voice();
                Update(src, v, dt);
            }
        }
        foreach (var gone in voices.Keys.Where(s => !seen.Contains(s)).ToList())
        {
            Release(voices[gone]);
            voices.Remove(gone);
        }
    }

    private void Update(AudioSource src, Voice v, float dt)
    {
        if (!src.IsActiveAndEnabled)
        {
            // A switched-off source falls silent and does not replay a request made meanwhile.
            StopVoice(v);
            v.LastPlayCount = src.PlayCount;
            return;
        }
        if (src.PlayCount != v.LastPlayCount)
        {
            v.LastPlayCount = src.PlayCount;
            if (src.IsPlaying) Start(src, v);
        }
        else if (v.Playing && !src.IsPlaying)
        {
            StopVoice(v);
        }
        else if (v.Playing)
        {
            v.Remaining -= dt;
            bool ended = v.HasAlias ? !Raylib.IsSoundPlaying(v.Alias) : v.Remaining <= 0;
            if (ended)
            {
                if (src.Loop) Start(src, v);
                else { v.Playing = false; src.MarkFinished(); }
            }
        }
        if (v.HasAlias) Raylib.SetSoundVolume(v.Alias, Platform.Mixer.Gain(src.MixerGroup));
    }

    private void Start(AudioSource src, Voice v)
    {
        var data = src.Clip == null ? null : Load(src.Clip);
        if (data == null)
        {
            // Nothing to play: a one-shot is over at once.
            StopVoice(v);
            if (!src.Loop) src.MarkFinished();
            return;
        }
        if (v.Clip != src.Clip) { Release(v); v.Clip = src.Clip; }
        if (device && data.HasSound && !v.HasAlias)
        {
            // Each source gets its own alias so two sources can play one clip at once.
            v.Alias = Raylib.LoadSoundAlias(data.Sound);
            v.HasAlias = true;
        }
        if (v.HasAlias)
        {
            Raylib.SetSoundVolume(v.Alias, Platform.Mixer.Gain(src.MixerGroup));
            Raylib.StopSound(v.Alias);
            Raylib.PlaySound(v.Alias);
        }
        v.Remaining = Math.Max(data.Duration, 0.01f);
        v.Playing = true;
    }

    private ClipData? Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var known)) return known;
        ClipData? data = null;
        if (File.Exists(clip.FilePath))
        {
            var wave = Raylib.LoadWave(clip.FilePath);
            if (wave.SampleCount > 0 && wave.SampleRate > 0)
            {
                data = new ClipData { Duration = (float)wave.SampleCount / wave.SampleRate };
                if (device)
                {
                    data.Sound = Raylib.LoadSoundFromWave(wave);
                    data.HasSound = data.Sound.FrameCount > 0;
                    if (data.HasSound) clip.NativeHandle = data.Sound;
                }
            }
            else Engine.Debug.LogWarning($"sound {clip.ResourcePath} cannot be read; played as silence");
            Raylib.UnloadWave(wave);
        }
        clips[clip] = data;
        return data;
    }

    private void StopVoice(Voice v)
    {
        if (v.HasAlias) Raylib.StopSound(v.Alias);
        v.Playing = false;
    }

    private void Release(Voice v)
    {
        StopVoice(v);
        if (v.HasAlias) Raylib.UnloadSoundAlias(v.Alias);
        v.HasAlias = false;
        v.Clip = null;
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var d in clips.Values)
            if (d is { HasSound: true }) Raylib.UnloadSound(d.Sound);
        clips.Clear();
        if (device) Raylib.CloseAudioDevice();
    }
}

/// <summary>Runs native code with the process's stderr pointed at /dev/null (Linux; elsewhere it just runs).</summary>
internal static partial class QuietStderr
{
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return; }
        int saved = -1;
        FileStream? devNull = null;
        try
        {
            devNull = new FileStream("/dev/null", FileMode.Open, FileAccess.Write);
            saved = Dup(2);
            if (saved >= 0) Dup2((int)devNull.SafeFileHandle.DangerousGetHandle(), 2);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try { action(); }
        finally
        {
            if (saved >= 0) { Dup2(saved, 2); Close(saved); }
            devNull?.Dispose();
        }
    }
}
