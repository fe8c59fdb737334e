using Raylib_cs;

namespace Desktop;

/// <summary>How a picture looks to someone without red or without green cones (full protanopia, deuteranopia),
/// after the usual linear-light simulation matrices: input scripts' "cvdshot" writes a screenshot through it, so
/// marks that must not rely on hue can be checked.</summary>
public static class ColourVision
{
    public enum Kind { Protanopia, Deuteranopia }

    private static readonly float[][] matrices =
    {
        [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
    };

    public static bool TryParse(string name, out Kind kind)
    {
        switch (name.ToLowerInvariant())
        {
            case "protan" or "protanopia": kind = Kind.Protanopia; return true;
            case "deutan" or "deuteranopia": kind = Kind.Deuteranopia; return true;
            default: kind = default; return false;
        }
    }

    private static readonly float[] toLinear = Enumerable.Range(0, 256).Select(i =>
    {
        float c = i / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }).ToArray();

    private static byte ToSrgb(float linear)
    {
        float c = Math.Clamp(linear, 0, 1);
        float s = c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
        return (byte)Math.Clamp(MathF.Round(s * 255), 0, 255);
    }

    /// <summary>Filters RGBA pixels (8 bits a channel) in place; alpha is kept.</summary>
    public static void Apply(Span<byte> rgba, Kind kind)
    {
        var m = matrices[(int)kind];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            float r = toLinear[rgba[i]], g = toLinear[rgba[i + 1]], b = toLinear[rgba[i + 2]];
            rgba[i] = ToSrgb(m[0] * r + m[1] * g + m[2] * b);
            rgba[i + 1] = ToSrgb(m[3] * r + m[4] * g + m[5] * b);
            rgba[i + 2] = ToSrgb(m[6] * r + m[7] * g + m[8] * b);
        }
    }

    /// <summary>Rewrites a PNG as it would look; false when it cannot be read or written.</summary>
    public static unsafe bool FilterFile(string path, Kind kind)
    {
        var image = Raylib.LoadImage(path);
        if (image.Data == null) return false;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Apply(new Span<byte>(image.Data, image.Width * image.Height * 4), kind);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }
}
