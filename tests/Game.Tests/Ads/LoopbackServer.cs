using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Ads;

/// <summary>An HTTP server on 127.0.0.1 (the framework's listener) that answers each path as told and counts hits.</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, TimeSpan Delay = default, string ContentType = "text/xml");

    readonly HttpListener listener = new();
    readonly ConcurrentDictionary<string, Answer> answers = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(Loop);
    }

    public int Port { get; }
    public string BaseUrl { get; }

    public void Serve(string path, int status, string body, TimeSpan delay = default)
        => answers[path] = new Answer(status, Encoding.UTF8.GetBytes(body), delay);

    public void Serve(string path, byte[] body, string contentType = "image/png")
        => answers[path] = new Answer(200, body, default, contentType);

    public int Hits(string path) => hits.TryGetValue(path, out int n) ? n : 0;
    public int TotalHits => hits.Values.Sum();

    /// <summary>A port on 127.0.0.1 with nothing listening (connections to it are refused).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose; once the listener stops, the number is free for the
        // caller to bind or to leave unused.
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
            // Stopping the listener makes the pending wait throw; the filter turns that into a
            // normal end of the loop.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested || !listener.IsListening) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    async Task Handle(HttpListenerContext ctx)
    {
        string path = ctx.Request.Url!.AbsolutePath;
        // Counted before the lookup and the delay, so unknown paths and requests the client
        // abandons count too.
        hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        try
        {
            if (!answers.TryGetValue(path, out var a)) a = new Answer(404, Encoding.UTF8.GetBytes("not found"));
            if (a.Delay > TimeSpan.Zero) await Task.Delay(a.Delay, stop.Token);
            ctx.Response.StatusCode = a.Status;
            ctx.Response.ContentType = a.ContentType;
            ctx.Response.ContentLength64 = a.Body.Length;
            await ctx.Response.OutputStream.WriteAsync(a.Body, stop.Token);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            // the client gave up (timeout, size cap) or the server is stopping
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so that the loop sees the stop and delayed answers
        // end early.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }
}
