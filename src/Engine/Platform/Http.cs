using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>The answer of a synchronous request: status code and body, or a failure.</summary>
public sealed record HttpReply(int Status, string Body)
{
    public bool IsSuccess => Status is >= 200 and < 300;
}

/// <summary>Synchronous GET and POST; a failure (no network, time-out) comes back as null, never as an exception.</summary>
public interface IHttpClient
{
    HttpReply? Get(string url);
    HttpReply? Post(string url, string body, string contentType = "application/json");
}

/// <summary>The platform's HTTP client over .NET's HttpClient, with a short time-out so the game never hangs long.</summary>
public sealed class DotNetHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient client;

    public DotNetHttpClient(TimeSpan? timeout = null)
    {
        client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(5) };
    }

    public HttpReply? Get(string url) => Send(() => new HttpRequestMessage(HttpMethod.Get, url));

    public HttpReply? Post(string url, string body, string contentType = "application/json") =>
        Send(() =>
        {
            // The content type goes out exactly as given (no charset added): some servers compare it whole.
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            return new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        });

    private HttpReply? Send(Func<HttpRequestMessage> makeRequest)
    {
        try
        {
            using var request = makeRequest();
            using var response = client.Send(request);
            using var reader = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8);
            return new HttpReply((int)response.StatusCode, reader.ReadToEnd());
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or IOException or UriFormatException or FormatException or ArgumentException)
        {
            Debug.LogWarning("http: " + e.GetType().Name);
            return null;
        }
    }

    public void Dispose() => client.Dispose();
}

/// <summary>Where the game reaches its HTTP client; tests put a fake here.</summary>
public static class HttpService
{
    public static IHttpClient Client { get; set; } = new DotNetHttpClient();
}
