/*
 * Launches the built game as a child process, hands back its exit code and output, and turns the
 * PNG it saves into pixels that tests can probe. RunScreenshot prepares a temporary folder and the
 * arguments, goes through Run and RunOnce to the process, then gives the file to Png.Decode and
 * returns an RgbaImage. CountPixelsNear reads that image, translating canvas rects, whose y points
 * up, into rows that count down from the top. SkipReason is worked out once per test process, and
 * WindowFactAttribute reads it to skip tests where no display can be had.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Engine;

namespace Desktop.Tests;

/// <summary>A decoded picture, RGBA 8 bits per channel, rows from the top.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B, byte A) At(int x, int row)
    {
        // Four bytes per pixel, row after row without padding: in a 1280 wide picture, (10, 500)
        // starts at byte (500 * 1280 + 10) * 4 = 2560040.
        int i = (row * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>Runs the built executable in a window (under Xvfb when there is no display) and reads what it drew.</summary>
public static class WindowTestHelper
{
    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason { get; } = FindSkipReason();

    private static string? FindSkipReason()
    {
        // A display that is already set wins, so xvfb-run is looked for only without one; RunOnce
        // makes the same test when it builds the command.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindOnPath("xvfb-run") == null
            ? "no DISPLAY and no xvfb-run: install the Debian package xvfb to run the window tests"
            : null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public sealed record RunResult(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the game's executable with these arguments, under xvfb-run when no display is set.</summary>
    public static RunResult Run(params string[] args)
    {
        // Two xvfb-run -a starting at once can pick the same display; the loser just tries again.
        for (int attempt = 1; ; attempt++)
        {
            var r = RunOnce(args);
            // xvfb-run also replaces the game's exit code by its own when it trips over its temporary folder.
            bool harnessGlitch = r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal)
                || r.Stderr.Contains("problem while cleaning up temporary directory", StringComparison.Ordinal);
            // The third result is returned even if the glitch text is still there, so the caller
            // sees its exit code and stderr. A retry passes the same arguments, so it meets
            // whatever the earlier attempt left in the data folder.
            if (attempt >= 3 || !harnessGlitch) return r;
        }
    }

    private static RunResult RunOnce(string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Sugoroku.exe" : "Sugoroku");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var command = new List<string>();
        // Without a native executable beside the tests, the dll is started through the dotnet host
        // instead.
        if (File.Exists(exe)) command.Add(exe);
        else { command.Add("dotnet"); command.Add(Path.Combine(AppContext.BaseDirectory, "Sugoroku.dll")); }
        command.AddRange(args);
        // Goes in front of the finished command, so that xvfb-run becomes the program to start and
        // the game its argument. The screen size given here is the one the fullscreen test
        // expects.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            command.InsertRange(0, new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x1024x24" });
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        // Both pipes are drained while the game runs; a child that fills an unread pipe blocks on
        // its next write and would sit there until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Under xvfb-run the game is a child of the started process, so killing just that
            // process could leave the game running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit: " + string.Join(' ', args));
        }
        // Result waits for the end of each stream, so the text is complete even if the exit was
        // noticed first.
        return new RunResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Renders with --screenshot (frames and other options as given) into a fresh data folder and
    /// returns the 720x1280 canvas.</summary>
    public static RgbaImage RunScreenshot(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("sugoroku-shot-").FullName;
        try
        {
            var png = Path.Combine(dir, "shot.png");
            var all = new List<string> { "--screenshot", png, "--data-dir", Path.Combine(dir, "data") };
            all.AddRange(args);
            var r = Run(all.ToArray());
            if (r.ExitCode != 0 || !File.Exists(png))
                throw new InvalidOperationException($"screenshot run failed (exit {r.ExitCode}):\n{r.Stderr}\n{r.Stdout}");
            return Png.Decode(File.ReadAllBytes(png));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Pixels inside a canvas rect (canvas pixels, y up, as RectTransform.GetRect gives) whose RGB is
    /// within tolerance (0..1 per channel) of the colour.</summary>
    public static int CountPixelsNear(RgbaImage image, UiRect rect, Color color, float tolerance)
    {
        // Floor and ceiling widen the rect to whole pixels, and clamping keeps it inside the
        // picture; a rect wholly outside gives an empty range and a count of 0.
        int x0 = Math.Max(0, (int)MathF.Floor(rect.X)), x1 = Math.Min(image.Width, (int)MathF.Ceiling(rect.XMax));
        // Flips y: in a 1280 high picture a rect from y 0 to 16 covers rows 1264 up to, but not
        // including, 1280.
        int r0 = Math.Max(0, (int)MathF.Floor(image.Height - rect.YMax)), r1 = Math.Min(image.Height, (int)MathF.Ceiling(image.Height - rect.Y));
        // A tolerance of 0.03 becomes 7.65, rounded to 8 steps out of 255; each channel must be
        // within it separately.
        int tol = (int)MathF.Round(tolerance * 255);
        int cr = (int)MathF.Round(color.R * 255), cg = (int)MathF.Round(color.G * 255), cb = (int)MathF.Round(color.B * 255);
        int count = 0;
        for (int row = r0; row < r1; row++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = image.At(x, row);
                if (Math.Abs(r - cr) <= tol && Math.Abs(g - cg) <= tol && Math.Abs(b - cb) <= tol) count++;
            }
        return count;
    }
}

/// <summary>Just enough PNG reading for the backend's own screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public static class Png
{
    public static RgbaImage Decode(byte[] data)
    {
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence the
        // step of 12 + len. The checksum is skipped without being compared.
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                colorType = body[9];
                if (colorType != 2 && colorType != 6) throw new InvalidDataException($"colour type {colorType} not read here");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        // Each row is stored with one filter byte in front, so a row takes stride + 1 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var cur = new byte[stride];
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours for undoing the filter: a is the same channel one pixel to the left,
                // b the byte above, c the one above a. Outside the picture they count as 0, which
                // is why prev starts as zeros.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The sum is kept modulo 256: 200 + 100 = 300 is stored as 44. Earlier bytes of
                // cur are already restored, which the left neighbour relies on.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[x * bpp + 1];
                rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new RgbaImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>A test that needs a window; skipped, saying why, where none can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowTestHelper.SkipReason is string reason) Skip = reason;
    }
}
