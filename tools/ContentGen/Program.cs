using ContentGen.Art;
using ContentGen.Audio;
using Raylib_cs;

// Draws every picture and synthesises every sound the game uses into content/.
// Everything is seeded and clock-free, so running it again reproduces the same files.
// Usage: dotnet run --project tools/ContentGen [repository-root]

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

string root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRoot(AppContext.BaseDirectory)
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
Directory.CreateDirectory(Path.Combine(content, "Event"));
Console.WriteLine($"content written to {content}");

static void Step(string name, Action run)
{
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
