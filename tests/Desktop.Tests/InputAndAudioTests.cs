/*
 * Checks how a 720x1280 canvas is placed in windows of other shapes, and how audio sources end or
 * loop when no sound device is open. The audio tests write a short WAV into a temporary folder,
 * put it on a source in a new scene and let time pass by calling AudioSync.Sync with chosen frame
 * lengths. Play and Stop are called on the source, and IsPlaying is read after a Sync.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 0.75f)]      // default window: exact fit
    [InlineData(1000, 960, 230, 0, 0.75f)]   // wide: bars left and right
    [InlineData(720, 2000, 0, 360, 1f)]      // tall: bars top and bottom
    public void CanvasIsScaledToFitAndCentred(int w, int h, float x, float y, float scale)
    {
        Assert.Equal(new Letterbox(x, y, scale), Letterbox.Fit(w, h, 720, 1280));
    }

    [Fact]
    public void MouseMapsToCanvasWithYUp()
    {
        var box = Letterbox.Fit(1000, 960, 720, 1280);
        // At 1000x960 the scale is 0.75, so the canvas is 540 wide and starts at x 230. Window y 0
        // is the canvas's top, 1280, because the y axis is turned over.
        Assert.Equal(new Vector2(0, 1280), box.WindowToCanvas(new Vector2(230, 0)));
        Assert.Equal(new Vector2(720, 0), box.WindowToCanvas(new Vector2(770, 960)));
        Assert.Equal(new Vector2(360, 640), box.WindowToCanvas(new Vector2(500, 480)));
    }
}

/// <summary>Without a sound device sources still end and loop on their clips' lengths.</summary>
public sealed class SilentAudioTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("sugoroku-audio-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A mono 8-bit WAV of the given length.</summary>
    private string Wav(float seconds)
    {
        const int rate = 8000;
        // With one channel and one byte a sample, n is both the sample count and the data size:
        // 800 for 0.1 s.
        int n = (int)(rate * seconds);
        var path = Path.Combine(dir, $"clip{seconds}.wav");
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + n); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(n);
        for (int i = 0; i < n; i++) w.Write((byte)(128 + 60 * Math.Sin(i * 0.2)));
        return path;
    }

    private static (Scene, AudioSource) SceneWith(AudioClip? clip)
    {
        var scene = new Scene(0, "audio");
        var src = scene.Create("Source").AddComponent(new AudioSource { Clip = clip });
        scene.FinishBuilding();
        return (scene, src);
    }

    [Fact]
    public void OneShotFinishesAfterItsLengthAndLoopKeepsPlaying()
    {
        var (scene, src) = SceneWith(new AudioClip("se", Wav(0.1f)));
        using var sync = new AudioSync(openDevice: false);
        src.Play();
        sync.Sync(scene, 0.016f);
        sync.Sync(scene, 0.05f);
        // At most 0.066 s of the 0.1 s clip has passed here. The next step brings it to at least
        // 0.11 s, even if the first Sync only starts the clip.
        Assert.True(src.IsPlaying);
        sync.Sync(scene, 0.06f);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // One second in all, ten times the clip's length, so a source that ignored Loop would have
        // ended.
        for (int i = 0; i < 20; i++) sync.Sync(scene, 0.05f);
        Assert.True(src.IsPlaying);
        src.Stop();
        sync.Sync(scene, 0.05f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void MissingClipFileEndsAOneShotAtOnce()
    {
        var (scene, src) = SceneWith(new AudioClip("gone", Path.Combine(dir, "none.wav")));
        using var sync = new AudioSync(openDevice: false);
        src.Play();
        sync.Sync(scene, 0.016f);
        Assert.False(src.IsPlaying);
    }
}
