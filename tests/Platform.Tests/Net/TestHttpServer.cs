/*
 * Gives request tests a real local server with predictable answers. The constructor picks a port,
 * starts listening and launches the accept loop, which hands each request to its own task; the
 * request path then selects the reply. The stop token is shared by the loop and the long-running
 * replies, so Dispose ends them all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Net;

/// <summary>An HTTP server on 127.0.0.1 for request tests; each path is one kind of answer.</summary>
public sealed class TestHttpServer : IDisposable
{
    /// <summary>
    /// Public so that a test can choose a client timeout well below it.
    /// </summary>
    public const int SlowSeconds = 10;
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();

    public TestHttpServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A port nobody listens on (bound, then released).</summary>
    public static int FreePort()
    {
        // Port 0 asks the system to pick a free port, which can be read only after Start.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a slow or endless reply does not hold up other requests.
            _ = Task.Run(() => HandleAsync(ctx));
        }
    }

    async Task HandleAsync(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        try
        {
            string path = ctx.Request.Url!.AbsolutePath;
            var query = ctx.Request.QueryString;
            switch (path)
            {
                case "/text":
                    // The letters outside ASCII show whether the client decodes the body as UTF-8.
                    await Write(res, 200, Encoding.UTF8.GetBytes("<site-info>ünï</site-info>"));
                    break;
                case "/bytes":
                    await Write(res, 200, Enumerable.Range(0, 256).Select(i => (byte)i).ToArray());
                    break;
                case "/sized":
                    // With chunked=1 no Content-Length is sent, so a client learns the size only
                    // by reading.
                    await Write(res, 200, new byte[int.Parse(query["n"]!)], chunked: query["chunked"] == "1");
                    break;
                case "/status":
                    await Write(res, int.Parse(query["code"]!), Encoding.UTF8.GetBytes("error page"));
                    break;
                case "/redirect":
                    res.Redirect(Url("/text"));
                    res.Close();
                    break;
                case "/slow":
                    await Task.Delay(TimeSpan.FromSeconds(SlowSeconds), stop.Token);
                    await Write(res, 200, "late"u8.ToArray());
                    break;
                case "/endless":
                    res.SendChunked = true;
                    // The same block is sent over and over until the server stops or a write
                    // fails, for instance because the client has gone.
                    var chunk = new byte[8192];
                    while (!stop.IsCancellationRequested) await res.OutputStream.WriteAsync(chunk, stop.Token);
                    break;
                default:
                    await Write(res, 404, []);
                    break;
            }
        }
        catch (Exception)
        {
            // Abort drops the connection without finishing the reply. It has its own catch because
            // nothing observes this task's exceptions.
            try { res.Abort(); } catch (Exception) { }
        }
    }

    static async Task Write(HttpListenerResponse res, int status, byte[] body, bool chunked = false)
    {
        res.StatusCode = status;
        // The length or chunked mode has to be settled before the first body byte, which sends the
        // headers.
        if (chunked) res.SendChunked = true;
        else res.ContentLength64 = body.Length;
        await res.OutputStream.WriteAsync(body);
        res.Close();
    }

    public void Dispose()
    {
        // Cancelling first releases replies waiting on the token before the listener is closed.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
