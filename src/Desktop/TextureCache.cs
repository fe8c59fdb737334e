using Raylib_cs;

namespace Desktop;

/// <summary>GPU textures for the engine's pictures, loaded on first draw and kept in the texture's
/// NativeHandle. They are filtered as drawn; a picture drawn at less than half its size gets mipmaps then, so
/// it shrinks smoothly (the others spare the memory and the slower filtering).</summary>
public sealed class TextureCache : IDisposable
{
    // Marks a picture that failed to load so it is not retried every frame.
    private static readonly object missing = new();
    private readonly List<Texture2D> loaded = new();

    public bool TryGet(Engine.Texture texture, out Texture2D result)
    {
        result = default;
        if (texture.NativeHandle is Texture2D t) { result = t; return true; }
        if (texture.NativeHandle == missing) return false;
        if (!File.Exists(texture.FilePath)) { texture.NativeHandle = missing; return false; }
        var tex = Raylib.LoadTexture(texture.FilePath);
        if (tex.Id == 0)
        {
            Engine.Debug.LogWarning($"picture {texture.ResourcePath} cannot be read; drawn without it");
            texture.NativeHandle = missing;
            return false;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        texture.NativeHandle = tex;
        loaded.Add(tex);
        result = tex;
        return true;
    }

    /// <summary>Says how a picture is being drawn: texture pixels per target pixel.</summary>
    public void Drawn(Engine.Texture texture, float texelsPerPixel)
    {
        if (texelsPerPixel <= 2f || texture.NativeHandle is not Texture2D tex || tex.Mipmaps > 1) return;
        Raylib.GenTextureMipmaps(ref tex);
        if (tex.Mipmaps > 1) Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        texture.NativeHandle = tex;
    }

    public void Dispose()
    {
        foreach (var t in loaded) Raylib.UnloadTexture(t);
        loaded.Clear();
    }
}
