using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Loads content by resource path ("MasterData/TownMaster", "Job/Programmer"). The same path and type
/// always yields the same shared object.</summary>
public static class Resources
{
    private static readonly Dictionary<(string, Type), object?> cache = new();

    private static string root = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content folder; by default "content" beside the executable. Changing it forgets what was loaded.</summary>
    public static string Root
    {
        get => root;
        set { root = value; ClearCache(); }
    }

    public static JsonSerializerOptions JsonOptions { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        o.Converters.Add(new SpriteJsonConverter());
        // Types without generated code are read by reflection.
        o.TypeInfoResolverChain.Add(new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver());
        return o;
    }

    /// <summary>Puts generated JSON code for a game's own types before reflection, which costs the start-up
    /// time of building readers at run time. Only until the options are first used; false after.</summary>
    public static bool UseGeneratedJson(System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver generated)
    {
        if (JsonOptions.IsReadOnly) return false;
        if (JsonOptions.TypeInfoResolverChain.Contains(generated)) return true;
        JsonOptions.TypeInfoResolverChain.Insert(0, generated);
        return true;
    }

    public static T? Load<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        if (cache.TryGetValue(key, out var hit)) return hit as T;
        if (!IsContentPath(path))
        {
            Debug.LogError($"resource {path}: not a path inside the content folder");
            return null;
        }
        object? result = null;
        try
        {
            result = LoadUncached(path, typeof(T));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogError($"resource {path}: {e.Message}");
        }
        cache[key] = result;
        return result as T;
    }

    public static bool Exists(string path, string extension) => IsContentPath(path) && File.Exists(Path.Combine(Root, path + extension));

    /// <summary>A relative path of names under the content folder: no rooted paths and no ".." steps out of it.</summary>
    public static bool IsContentPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains(':')) return false;
        foreach (var part in path.Split('/', '\\'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    private static object? LoadUncached(string path, Type type)
    {
        string baseName = Path.Combine(Root, path);
        if (type == typeof(Texture)) return Texture.LoadPng(path, baseName + ".png");
        if (type == typeof(Sprite))
        {
            var t = Load<Texture>(path);
            return t == null ? null : Sprite.Whole(t, new Vector2(0.5f, 0.5f));
        }
        if (type == typeof(AudioClip))
        {
            var file = baseName + ".wav";
            return File.Exists(file) ? new AudioClip(path, file) : null;
        }
        if (type == typeof(string))
        {
            var file = baseName + ".txt";
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        var json = baseName + ".json";
        if (!File.Exists(json)) return null;
        using var fs = File.OpenRead(json);
        return JsonSerializer.Deserialize(fs, type, JsonOptions);
    }

    public static void ClearCache() => cache.Clear();
}

/// <summary>A sprite travels in JSON as its texture's resource path.</summary>
public sealed class SpriteJsonConverter : JsonConverter<Sprite>
{
    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) { reader.Skip(); return null; }
        var path = reader.GetString();
        return string.IsNullOrEmpty(path) ? null : Resources.Load<Sprite>(path);
    }

    public override void Write(Utf8JsonWriter writer, Sprite? value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value.Texture.ResourcePath);
    }
}
