using ContentGen.Art;
using ContentGen.Audio;
using Raylib_cs;

// Draws every picture and synthesises every sound the game uses into content/.
// Everything is seeded and clock-free, so running it again reproduces the same files.
// Usage: dotnet run --project tools/ContentGen [repository-root] [--only STEP]

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

int onlyAt = Array.IndexOf(args, "--only");
string? only = onlyAt >= 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1] : null;
var rest = args.Where((_, i) => onlyAt < 0 || (i != onlyAt && i != onlyAt + 1)).ToArray();
string root = rest.Length > 0 ? Path.GetFullPath(rest[0]) : FindRoot(AppContext.BaseDirectory)
    ?? throw new DirectoryNotFoundException("Sugoroku.slnx not found above the tool; pass the repository root.");
string content = Path.Combine(root, "content");

Step("Job", () => People.Write(Path.Combine(content, "Job")));
Step("BusinessIcon", () => Weather.Write(Path.Combine(content, "BusinessIcon")));
Step("Town", () => Towns.Write(Path.Combine(content, "Town")));
Step("Board", () => Board.Write(Path.Combine(content, "Board")));
Step("UI", () => Ui.Write(Path.Combine(content, "UI")));
Step("UI backgrounds", () => Backgrounds.Write(Path.Combine(content, "UI")));
Step("Achievement", () => Medals.Write(Path.Combine(content, "Achievement"), Path.Combine(content, "UI")));
Step("Sound", () => Sounds.Write(Path.Combine(content, "Sound")));
Step("Event", () => Events.Write(Path.Combine(content, "Event")));
Step("EventSound", () => EventSounds.Write(Path.Combine(content, "Sound")));
// Not game content: the icon the release packages install into desktop menus.
Step("AppIcon", () => AppIcon.Write(Path.Combine(root, "packaging", "icons")));
Console.WriteLine($"content written to {content}");

void Step(string name, Action run)
{
    if (only != null && !name.StartsWith(only, StringComparison.Ordinal)) return;
    Console.Write($"{name}... ");
    run();
    Console.WriteLine("done");
}

static string? FindRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Sugoroku.slnx")))
            return dir.FullName;
    return null;
}
