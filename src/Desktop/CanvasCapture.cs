using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Writes the virtual canvas (not the window) to a PNG, drawn for the purpose at its own 720x1280. A
/// capture asked for during a frame is taken once that frame has run, and the file appears complete or not at all.</summary>
public sealed class CanvasCapture : IScreenCapture
{
    private readonly Func<RenderTexture2D> canvas;
    private string? pending;

    public CanvasCapture(Func<RenderTexture2D> canvas) => this.canvas = canvas;

    public bool Capture(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        pending = path;
        return true;
    }

    public bool HasPending => pending != null;

    /// <summary>Takes a capture requested during the frame just drawn.</summary>
    public void AfterFrame()
    {
        if (pending == null) return;
        var path = pending;
        pending = null;
        if (!Save(path)) Debug.LogError($"screen capture failed: {path}");
    }

    public bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromTexture(canvas().Texture);
            // Render textures come back bottom row first.
            Raylib.ImageFlipVertical(ref image);
            var temp = Path.Combine(dir ?? ".", $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
            bool ok = Raylib.ExportImage(image, temp);
            Raylib.UnloadImage(image);
            if (!ok) return false;
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError($"screen capture {path}: {e.Message}");
            return false;
        }
    }
}
