/*
 * Lets tests run over real sockets: a client that logs requests before passing them on, a loopback
 * server that stores raw requests and gives a canned reply, and a wait that plays frames while
 * other threads finish. The server accepts from its constructor on, handles each connection in its
 * own task and ends both through one cancellation token. Lists are locked on write and copied on
 * read, so a test can go through them while requests still arrive.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Testing;

namespace Game.Tests;

/// <summary>The real HTTP client, with every request written down.</summary>
public sealed class RecordingHttp : IHttpClient
{
    private readonly DotNetHttpClient inner = new(TimeSpan.FromSeconds(4));
    private readonly List<(string Method, string Url, string Body)> requests = new();

    public IReadOnlyList<(string Method, string Url, string Body)> Requests
    {
        get { lock (requests) return requests.ToList(); }
    }

    public int Count(string method, string pathPart) => Requests.Count(r => r.Method == method && r.Url.Contains(pathPart));

    public HttpReply? Get(string url)
    {
        // Noted before sending, so a request that gets no answer still counts.
        lock (requests) requests.Add(("GET", url, ""));
        return inner.Get(url);
    }

    public HttpReply? Post(string url, string body, string contentType = "application/json")
    {
        lock (requests) requests.Add(("POST", url, body));
        return inner.Post(url, body, contentType);
    }
}

/// <summary>A bare HTTP listener that keeps each raw request (request line, headers, body) and answers every one
/// with the same JSON after an optional delay: for checking what exactly goes over the wire, and for a server
/// that answers late.</summary>
public sealed class RawHttpListener : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the chosen one back, which works because
    /// the constructor has already called Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<string> raw = new();
    private readonly CancellationTokenSource stop = new();
    public string Reply { get; set; } = "{\"result\":{}}";
    public TimeSpan Delay { get; set; }

    public RawHttpListener()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public IReadOnlyList<string> Raw
    {
        get { lock (raw) return raw.ToList(); }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token in Dispose makes this throw, and the return then ends the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var buffer = new List<byte>();
            var chunk = new byte[4096];
            int headEnd = -1, length = 0;
            while (true)
            {
                int n = await stream.ReadAsync(chunk, stop.Token);
                if (n == 0) return;
                buffer.AddRange(chunk.Take(n));
                // The whole buffer is decoded anew after each read, so a character split between
                // two reads comes out right once its last bytes are in.
                var text = Encoding.UTF8.GetString(buffer.ToArray());
                if (headEnd < 0 && (headEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal)) >= 0)
                {
                    var cl = text[..headEnd].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                    length = cl == null ? 0 : int.Parse(cl.Split(':')[1].Trim());
                }
                // Sizes are compared in bytes, while headEnd counts characters, so the head is
                // encoded again to measure it. The 4 is the blank line's two line ends. With a
                // head of 100 bytes and the 19-byte body "user_id=u1&score=-5", reading goes on
                // until 123 bytes are in; without a Content-Length the request ends at the blank
                // line.
                if (headEnd >= 0 && buffer.Count >= Encoding.UTF8.GetByteCount(text[..headEnd]) + 4 + length)
                {
                    // Stored before the delay and the reply, so a client that has its answer can
                    // count on finding its request in Raw.
                    lock (raw) raw.Add(text);
                    break;
                }
            }
            await Task.Delay(Delay, stop.Token);
            var body = Encoding.UTF8.GetBytes(Reply);
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head, stop.Token);
            await stream.WriteAsync(body, stop.Token);
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

public static class RankingWaits
{
    /// <summary>Plays frames, with a little real time between them, until the condition holds: replies come from
    /// real threads, so frame counts alone cannot wait for them.</summary>
    public static int TickUntil(this HeadlessDriver driver, Func<bool> condition, string what, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        // The condition is tested before the clock, so one that already holds returns 0 without
        // playing a frame.
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new HeadlessDriverException($"gave up waiting until {what} after {frames} frames");
            driver.Tick();
            frames++;
            Thread.Sleep(2);
        }
        return frames;
    }
}
