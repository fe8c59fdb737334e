using System.Buffers.Binary;
using System.Numerics;

namespace Engine;

/// <summary>A picture file loaded by resource path. Headless code knows only its size; the desktop uploads it.</summary>
public sealed class Texture
{
    public Texture(string resourcePath, string filePath, int width, int height)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    public string ResourcePath { get; }
    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Backend handle (the desktop keeps its GPU texture here).</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Largest side a picture of the game may have; anything larger is a damaged file.</summary>
    public const int MaxSide = 8192;

    /// <summary>Reads width and height from a PNG header.</summary>
    public static Texture? LoadPng(string resourcePath, string filePath)
    {
        if (!File.Exists(filePath)) return null;
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(filePath);
        if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return null;
        if (head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        // A damaged header: the picture is treated as missing (screens fall back) rather than sized by nonsense.
        if (w is < 1 or > MaxSide || h is < 1 or > MaxSide)
        {
            Debug.LogWarning($"picture {resourcePath}: header says {w}x{h}; not used");
            return null;
        }
        return new Texture(resourcePath, filePath, w, h);
    }
}

/// <summary>A rectangle of a texture with a pivot (0..1, from the bottom-left corner).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float x, float y, float width, float height, Vector2 pivot)
    {
        Texture = texture;
        X = x; Y = y; Width = width; Height = height;
        Pivot = pivot;
    }

    public Texture Texture { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }
    public Vector2 Pivot { get; }

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Whole(Texture texture, Vector2 pivot) => new(texture, 0, 0, texture.Width, texture.Height, pivot);

    public static Sprite Create(Texture texture, float x, float y, float w, float h, Vector2 pivot) => new(texture, x, y, w, h, pivot);

    public override string ToString() => Texture.ResourcePath;
}
