/*
 * Reads the game's source text with two patterns and compares the literal names found there with
 * the content folder and with the objects of the loaded scenes. A third test looks at assembly
 * references to keep the layers apart. The lookups each collect what they saw as well as what is
 * missing, because an empty list of misses proves nothing if the pattern matched nothing.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Game.Tests;

/// <summary>Every resource path and scene-object name the game's code asks for is there, and the game layer
/// stays free of the window backend.</summary>
[Collection(GameStateCollection.Name)]
public sealed partial class LintTests : IDisposable
{
    private readonly GameHarness h = new();
    public void Dispose() => h.Dispose();

    private static IEnumerable<(string File, string Text)> GameSources()
    {
        // Files under an obj folder are build products, not the game's own source, so they are
        // left out.
        var root = Path.Combine(GraphTests.RepoRoot(), "src", "Game");
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Select(f => (Path.GetRelativePath(root, f), File.ReadAllText(f)));
    }

    /// <summary>
    /// Matches only a plain literal that is the sole argument; a path built at run time is not
    /// checked. Ui.Sprite leaves group 1 empty, which the test below maps to ".png".
    /// </summary>
    [GeneratedRegex("""(?:Load<(\w+)>|Ui\.Sprite)\("([^"]+)"\)""")]
    private static partial Regex ResourceCall();

    [GeneratedRegex("""\.(?:Find|FindAny)\("([^"]+)"\)""")]
    private static partial Regex FindCall();

    [Fact]
    public void Every_resource_path_in_the_code_exists_in_content()
    {
        var missing = new List<string>();
        var seen = new List<string>();
        foreach (var (file, text) in GameSources())
            foreach (Match m in ResourceCall().Matches(text))
            {
                seen.Add(m.Groups[2].Value);
                var type = m.Groups[1].Value;
                var path = m.Groups[2].Value;
                var ext = type switch { "AudioClip" => ".wav", "Texture" or "Sprite" or "" => ".png", "string" => ".txt", _ => ".json" };
                if (!File.Exists(Path.Combine(Resources.Root, path + ext))) missing.Add($"{file}: {path}{ext}");
            }
        Assert.Contains("MasterData/TownMaster", seen); // the pattern really reads the code
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_object_name_the_code_looks_up_is_in_a_scene()
    {
        var paths = new HashSet<string>();
        foreach (var index in SceneManager.Registered.ToList())
        {
            // The globals are set before each load, so that a scene starts as in a new game, with
            // the tutorial flag on only for the tutorial scene.
            FlowMachine.Globals.SetBool("newgame", true);
            FlowMachine.Globals.SetBool("tutorial", index == GameApp.TutorialScene);
            var scene = SceneManager.LoadNow(index);
            // Each object is entered once per ancestor and once alone: C under A/B gives "C",
            // "B/C" and "A/B/C". A lookup may start at any level, so each of these counts as
            // found. All scenes share one set.
            foreach (var o in scene.AllObjects())
                for (var p = o; p != null; p = p.Parent)
                    paths.Add(PathFrom(p, o));
        }
        var missing = new List<string>();
        var seen = new List<string>();
        foreach (var (file, text) in GameSources())
            foreach (Match m in FindCall().Matches(text))
            {
                seen.Add(m.Groups[1].Value);
                if (!paths.Contains(m.Groups[1].Value)) missing.Add($"{file}: {m.Groups[1].Value}");
            }
        Assert.Contains("SquareController", seen);
        Assert.Empty(missing);
    }

    /// <summary>The path from an ancestor down to an object ("A/B/C"), the ancestor's name first.</summary>
    private static string PathFrom(SceneObject ancestor, SceneObject o)
    {
        // Names are gathered from the object upwards and then reversed; when both arguments are
        // the same object, the result is its name alone.
        var names = new List<string>();
        for (var x = o; x != null; x = x.Parent)
        {
            names.Add(x.Name);
            if (x == ancestor) break;
        }
        names.Reverse();
        return string.Join("/", names);
    }

    [Fact]
    public void The_game_layer_never_references_the_window_backend()
    {
        // Only direct references are listed here, so the engine's assembly gets its own check,
        // that it does not depend on the game.
        var refs = typeof(GameApp).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(refs, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(typeof(Engine.Scene).Assembly.GetReferencedAssemblies(), a => (a.Name ?? "").StartsWith("Game"));
    }
}
