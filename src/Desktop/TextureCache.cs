using Raylib_cs;

namespace Desktop;

/// <summary>GPU textures for the engine's pictures, loaded on first draw and kept in the texture's
/// NativeHandle.</summary>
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
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        texture.NativeHandle = tex;
        loaded.Add(tex);
        result = tex;
        return true;
    }

    public void Dispose()
    {
        foreach (var t in loaded) Raylib.UnloadTexture(t);
        loaded.Clear();
    }
}
