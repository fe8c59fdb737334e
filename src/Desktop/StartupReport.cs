using System.Diagnostics;

namespace Desktop;

/// <summary>How long the process took to show its first frame and the most memory it held so far; the empty
/// window program in bench/ prints the same line for comparison.</summary>
public static class StartupReport
{
    private static readonly List<(string Phase, double Ms, double PeakMiB)> marks = new();

    private static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Notes that a phase of the start ended now (milliseconds since the process started).</summary>
    public static void Mark(string phase) => marks.Add((phase, SinceStart, PeakMiB()));

    /// <summary>The phases noted so far, each with the time it took and the peak memory at its end.</summary>
    public static string Phases()
    {
        var parts = new List<string>();
        double last = 0;
        foreach (var (phase, ms, peak) in marks)
        {
            parts.Add($"{phase} {ms - last:F0} ms ({peak:F0} MiB)");
            last = ms;
        }
        return "phases: " + string.Join(", ", parts);
    }

    public static string Line()
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        return $"first frame {ms:F0} ms, peak memory {PeakMiB():F1} MiB";
    }

    /// <summary>Peak resident memory (VmHWM) where the system tells it, else the peak working set.</summary>
    public static double PeakMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line[6..].Trim().Split(' ')[0], out var kb))
                    return kb / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
    }
}
