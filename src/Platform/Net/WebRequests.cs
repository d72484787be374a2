using System.Net;
using Platform.Core;

namespace Platform.Net;

/// <summary>
/// Starts web requests for one engine over one shared HTTP client. http and https go to the network (failing at
/// once while <see cref="EngineOptions.Offline"/> is set); file URLs and absolute paths read local files, as the
/// streaming-assets loader. Disposing the engine cancels whatever is still running.
/// </summary>
public sealed class WebRequests : IEngineSystem, IDisposable
{
    public const float DefaultTimeoutSeconds = 30f;
    public const int DefaultMaxBytes = 16 * 1024 * 1024;

    readonly EngineOptions options;
    readonly CancellationTokenSource cancel = new();
    readonly HttpClient client;
    bool disposed;

    public WebRequests(EngineOptions options)
    {
        this.options = options;
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            // followed by the request itself, which checks each hop
            AllowAutoRedirect = false,
        };
        // each request carries its own timeout
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("PatrolHauler/1.0");
    }

    /// <summary>Starts a GET of <paramref name="url"/>; yield the result from a routine or poll its IsDone.</summary>
    public WebRequest Get(string url, float timeoutSeconds = DefaultTimeoutSeconds, int maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var request = new WebRequest(url, timeoutSeconds, maxBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || !(uri.IsFile || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            request.Fail(WebRequestResult.ConnectionError, $"Unsupported or invalid URL: {url}");
        else if (disposed)
            request.Fail(WebRequestResult.Cancelled, "Request cancelled");
        else if (options.Offline && !uri.IsFile)
            request.Fail(WebRequestResult.ConnectionError, "Cannot connect to destination host: offline");
        else
            request.Start(client, cancel.Token, uri);
        return request;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        cancel.Cancel();
        client.Dispose();
        cancel.Dispose();
    }
}
