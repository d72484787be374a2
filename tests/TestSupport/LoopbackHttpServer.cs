using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PatrolHauler.Testing;

/// <summary>An HTTP server on 127.0.0.1 (the framework's listener) that answers each path as told and counts hits.
/// A path with no answer gets 404.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>Answers one request; <paramref name="stopping"/> is cancelled when the server is disposed.</summary>
    public delegate Task Handler(HttpListenerContext context, CancellationToken stopping);

    static readonly byte[] NotFound = Encoding.UTF8.GetBytes("not found");

    readonly HttpListener listener;
    readonly ConcurrentDictionary<string, Handler> handlers = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stop = new();

    public LoopbackHttpServer()
    {
        // the free port can be taken by another process between finding it and listening on it: try another
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            BaseUrl = $"http://127.0.0.1:{Port}/";
            listener = new HttpListener();
            listener.Prefixes.Add(BaseUrl);
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { listener.Close(); }
        }
        _ = Task.Run(Loop);
    }

    public int Port { get; }
    public string BaseUrl { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Serve(string path, int status, string body, TimeSpan delay = default, string contentType = "text/xml")
        => Serve(path, status, Encoding.UTF8.GetBytes(body), delay, contentType);

    public void Serve(string path, byte[] body, string contentType = "image/png")
        => Serve(path, 200, body, default, contentType);

    public void Serve(string path, int status, byte[] body, TimeSpan delay = default, string? contentType = null)
        => handlers[path] = async (ctx, stopping) =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay, stopping);
            await Write(ctx.Response, status, body, contentType, stopping: stopping);
        };

    public void Serve(string path, Handler handler) => handlers[path] = handler;

    public int Hits(string path) => hits.TryGetValue(path, out int n) ? n : 0;
    public int TotalHits => hits.Values.Sum();

    /// <summary>Sends a whole answer and closes the response; chunked leaves the length undeclared.</summary>
    public static async Task Write(HttpListenerResponse res, int status, byte[] body, string? contentType = null,
        bool chunked = false, CancellationToken stopping = default)
    {
        res.StatusCode = status;
        if (contentType != null) res.ContentType = contentType;
        if (chunked) res.SendChunked = true;
        else res.ContentLength64 = body.Length;
        await res.OutputStream.WriteAsync(body, stopping);
        res.Close();
    }

    /// <summary>A port on 127.0.0.1 with nothing listening (bound, then released: connections to it are refused).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    async Task Handle(HttpListenerContext ctx)
    {
        string path = ctx.Request.Url!.AbsolutePath;
        hits.AddOrUpdate(path, 1, static (_, n) => n + 1);
        try
        {
            if (handlers.TryGetValue(path, out var handler)) await handler(ctx, stop.Token);
            else await Write(ctx.Response, 404, NotFound, "text/xml", stopping: stop.Token);
        }
        catch (Exception)
        {
            // the client gave up (timeout, size cap) or the server is stopping
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
