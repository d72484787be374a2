/*
 * Tests engine.Web against a loopback HTTP server whose paths each give one kind of answer, and
 * against local files. Get returns a request object straight away; the tests then mostly step
 * frames until IsDone and read Result, Error, Text and Bytes. xUnit builds a new instance of the
 * class for each test, so tests share neither server nor engine. Requests run in wall time, which
 * is why the waiting loops carry time limits of their own.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Platform.Core;
using Platform.Net;

namespace Platform.Tests.Net;

public class WebRequestTests : IDisposable
{
    /// <summary>
    /// Far longer than the 0.3 s timeout under test, yet below the 15 s limit of StepUntilDone, so
    /// a timeout that does not fire shows up as a late finish and not as a hang.
    /// </summary>
    const int SlowSeconds = 10;
    readonly LoopbackHttpServer server = StartServer();
    readonly Engine engine = TestEngine.Create(o => o.Offline = false);

    public void Dispose()
    {
        // The engine goes first, which cancels requests still running while their server is up.
        // One test has disposed the engine itself by then, so a second Dispose must be tolerated.
        engine.Dispose();
        server.Dispose();
    }

    /// <summary>A server where each path is one kind of answer.</summary>
    static LoopbackHttpServer StartServer()
    {
        var s = new LoopbackHttpServer();
        // The letters outside ASCII make Text come out right only when the body is decoded as
        // UTF-8.
        s.Serve("/text", 200, Encoding.UTF8.GetBytes("<site-info>ünï</site-info>"));
        // Holds each byte value once, including sequences that are not valid UTF-8, so Bytes has
        // to be the raw body and not re-encoded text.
        s.Serve("/bytes", 200, Enumerable.Range(0, 256).Select(i => (byte)i).ToArray());
        s.Serve("/slow", 200, "late"u8.ToArray(), TimeSpan.FromSeconds(SlowSeconds));
        // The n parameter sets the body size. With chunked=1 the length is not declared up front,
        // so the client can only find out by counting as it reads.
        s.Serve("/sized", (ctx, _) => LoopbackHttpServer.Write(ctx.Response, 200, new byte[int.Parse(ctx.Request.QueryString["n"]!)],
            chunked: ctx.Request.QueryString["chunked"] == "1"));
        s.Serve("/status", (ctx, _) => LoopbackHttpServer.Write(ctx.Response, int.Parse(ctx.Request.QueryString["code"]!), "error page"u8.ToArray()));
        s.Serve("/redirect", (ctx, _) =>
        {
            ctx.Response.Redirect(s.Url("/text"));
            ctx.Response.Close();
            return Task.CompletedTask;
        });
        // /hop?n=K redirects K more times, then answers /text; /goto?loc=L&code=C answers C with Location L
        s.Serve("/hop", (ctx, _) =>
        {
            int n = int.Parse(ctx.Request.QueryString["n"]!);
            ctx.Response.StatusCode = 302;
            // Location is relative while hops remain and absolute for the last one. Starting at
            // n=5 the client is sent to 4, 3, 2, 1 and then /text, which makes five redirects.
            ctx.Response.Headers["Location"] = n > 1 ? $"/hop?n={n - 1}" : s.Url("/text");
            ctx.Response.Close();
            return Task.CompletedTask;
        });
        s.Serve("/goto", (ctx, _) =>
        {
            ctx.Response.StatusCode = int.Parse(ctx.Request.QueryString["code"] ?? "302");
            // Without loc the answer is a 3xx with nowhere to go. The body differs from that of
            // /text, so a test can tell a followed redirect from the redirect page itself.
            if (ctx.Request.QueryString["loc"] is { } loc) ctx.Response.Headers["Location"] = loc;
            var body = "<site-info>redirect page</site-info>"u8.ToArray();
            ctx.Response.ContentLength64 = body.Length;
            ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
            return Task.CompletedTask;
        });
        s.Serve("/endless", async (ctx, stopping) =>
        {
            // Chunked sending lets the body run on without a declared length; the loop ends when
            // the server stops or the write fails because the client has gone.
            ctx.Response.SendChunked = true;
            var chunk = new byte[8192];
            while (!stopping.IsCancellationRequested) await ctx.Response.OutputStream.WriteAsync(chunk, stopping);
        });
        return s;
    }

    /// <summary>Steps 60 Hz frames until the request is done, giving up after 15 s of wall time.</summary>
    static void StepUntilDone(Engine e, IYieldRequest r)
    {
        var clock = Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            e.Step(1);
            // Frames can step much faster than real time, so the pause gives the network time to
            // answer before the next one.
            Thread.Sleep(2);
        }
        Assert.True(r.IsDone, "request did not finish");
    }

    /// <summary>
    /// The default timeout of 10 s is below the 15 s limit of StepUntilDone, so a stuck request
    /// ends with its own Timeout result before the helper gives up.
    /// </summary>
    WebRequest Fetch(string path, float timeout = 10f, int maxBytes = WebRequests.DefaultMaxBytes)
    {
        var r = engine.Web.Get(server.Url(path), timeout, maxBytes);
        StepUntilDone(engine, r);
        return r;
    }

    sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public string? Text;
        public int ThreadId;
        protected override void Start() => StartRoutine(Run());

        IEnumerator Run()
        {
            var r = Engine.Web.Get(Url);
            // Yielding the request parks the routine until it is done. The code below therefore
            // runs on whichever thread resumes routines, and ThreadId captures that.
            yield return r;
            Text = r.Text;
            ThreadId = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void A_routine_waits_for_the_request_and_resumes_on_the_main_thread()
    {
        var f = engine.CreateEntity("f").AddComponent<Fetcher>();
        // Url has to be set before the first Step, because Start launches the routine that reads
        // it.
        f.Url = server.Url("/text");
        var clock = Stopwatch.StartNew();
        // The request is local to the routine, so the loop watches Text instead. ThreadId is set
        // right after Text in the same resume, so both are ready when the loop ends.
        while (f.Text == null && clock.Elapsed < TimeSpan.FromSeconds(15)) { engine.Step(1); Thread.Sleep(2); }
        Assert.Equal("<site-info>ünï</site-info>", f.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, f.ThreadId);
    }

    [Fact]
    public void A_good_response_gives_text_bytes_and_status()
    {
        var r = Fetch("/bytes");
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Null(r.Error);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal(Enumerable.Range(0, 256).Select(i => (byte)i), r.Bytes);
        Assert.False(r.IsNetworkError || r.IsHttpError);
    }

    [Fact]
    public void Redirects_are_followed()
    {
        var r = Fetch("/redirect");
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("<site-info>ünï</site-info>", r.Text);
    }

    [Theory]
    [InlineData("/hop?n=5", true)]          // five hops are followed
    [InlineData("/hop?n=6", false)]         // a sixth is not
    [InlineData("/goto?loc=/text&code=307", true)]
    [InlineData("/goto?loc=file:///etc/hostname", false)]
    [InlineData("/goto?loc=ftp://127.0.0.1/x", false)]
    [InlineData("/goto?loc=gopher:x&code=301", false)]
    [InlineData("/goto?code=302", false)]   // no Location: the 3xx page is not the document
    [InlineData("/goto?code=304", false)]
    public void Redirects_go_to_http_and_https_for_at_most_five_hops(string path, bool followed)
    {
        var r = Fetch(path);
        if (followed)
        {
            Assert.Equal(WebRequestResult.Success, r.Result);
            Assert.Equal("<site-info>ünï</site-info>", r.Text);
            return;
        }
        // Which failure it is stays open here, but the redirect page must be dropped: unlike a
        // 404, a refused redirect leaves no body to read.
        Assert.NotEqual(WebRequestResult.Success, r.Result);
        Assert.NotNull(r.Error);
        Assert.Empty(r.Bytes);
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void Results_read_as_empty_until_done()
    {
        // The answer takes SlowSeconds and no frame is stepped, so the request is still running
        // during the asserts. Reading it early gives empty values, not null or an exception.
        var r = engine.Web.Get(server.Url("/slow"), 10f);
        Assert.False(r.IsDone);
        Assert.Equal(WebRequestResult.InProgress, r.Result);
        Assert.Null(r.Error);
        Assert.Equal("", r.Text);
        Assert.Empty(r.Bytes);
        Assert.False(r.IsNetworkError || r.IsHttpError);
    }

    [Theory]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(500, "HTTP 500 Internal Server Error")]
    public void An_http_error_keeps_status_and_body(int code, string error)
    {
        var r = Fetch($"/status?code={code}");
        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.Equal(code, r.StatusCode);
        Assert.Equal(error, r.Error);
        Assert.Equal("error page", r.Text);
    }

    [Fact]
    public void A_slow_response_times_out()
    {
        var clock = Stopwatch.StartNew();
        var r = Fetch("/slow", timeout: 0.3f);
        // Finishing before the server would have answered shows that the timeout ended the
        // request.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(SlowSeconds), "the timeout was not enforced");
        Assert.Equal(WebRequestResult.Timeout, r.Result);
        Assert.True(r.IsNetworkError);
        Assert.Contains("timed out", r.Error);
        Assert.Empty(r.Bytes);
    }

    [Fact]
    public void The_timeout_covers_a_body_that_never_ends()
    {
        // With the cap at int.MaxValue, only the timeout can end this request in the half second
        // it is given.
        var r = Fetch("/endless", timeout: 0.5f, maxBytes: int.MaxValue);
        Assert.Equal(WebRequestResult.Timeout, r.Result);
    }

    /// <summary>
    /// The cap is inclusive: 1000 bytes fit a cap of 1000 and 1001 do not, whether or not the
    /// length was declared.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, false, true)]
    [InlineData(1001, 1000, false, false)]
    [InlineData(1000, 1000, true, true)]
    [InlineData(1001, 1000, true, false)]
    [InlineData(300_000, 50_000, true, false)]
    public void The_size_cap_is_enforced_with_and_without_a_declared_length(int size, int cap, bool chunked, bool fits)
    {
        var r = Fetch($"/sized?n={size}&chunked={(chunked ? 1 : 0)}", maxBytes: cap);
        if (fits)
        {
            Assert.Equal(WebRequestResult.Success, r.Result);
            Assert.Equal(size, r.Bytes.Length);
        }
        else
        {
            Assert.Equal(WebRequestResult.TooLarge, r.Result);
            Assert.True(r.IsNetworkError);
            Assert.Contains($"limit of {cap} bytes", r.Error);
            Assert.Empty(r.Bytes);
        }
    }

    [Fact]
    public void An_endless_body_is_cut_at_the_cap()
    {
        // The server sends 8192 bytes at a time, so the cap is passed in the 13th chunk (12 × 8192
        // = 98,304), long before the 10 s timeout.
        var r = Fetch("/endless", timeout: 10f, maxBytes: 100_000);
        Assert.Equal(WebRequestResult.TooLarge, r.Result);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        // Nothing is expected to listen on a free port, so no response arrives and StatusCode
        // stays 0.
        var r = engine.Web.Get($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/", 10f);
        StepUntilDone(engine, r);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.True(r.IsNetworkError);
        Assert.Equal(0, r.StatusCode);
        Assert.StartsWith("Cannot connect to destination host", r.Error);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("relative/path.xml")]
    public void An_unusable_url_fails_at_once(string url)
    {
        // No frame is stepped: a URL that cannot be used yields a request that is already done
        // when Get returns.
        var r = engine.Web.Get(url);
        Assert.True(r.IsDone);
        Assert.True(r.IsNetworkError);
        Assert.Contains("URL", r.Error);
    }

    [Fact]
    public void Offline_requests_fail_at_once_but_files_still_load()
    {
        using var offline = TestEngine.Create(o => o.Offline = true);
        var r = offline.Web.Get(server.Url("/text"));
        Assert.True(r.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Contains("offline", r.Error);

        string file = Path.Combine(offline.PersistentDataPath, "local.xml");
        File.WriteAllText(file, "<IDs/>");
        // A plain absolute path and its file URI must both load. Unlike the offline refusal above,
        // they are waited for with StepUntilDone.
        foreach (string url in new[] { file, new Uri(file).AbsoluteUri })
        {
            var f = offline.Web.Get(url);
            StepUntilDone(offline, f);
            Assert.Equal(WebRequestResult.Success, f.Result);
            Assert.Equal("<IDs/>", f.Text);
        }
    }

    [Fact]
    public void Files_obey_the_cap_and_report_a_missing_file()
    {
        string file = Path.Combine(engine.PersistentDataPath, "big.bin");
        // One byte more than the cap of 4999 passed to Get below.
        File.WriteAllBytes(file, new byte[5000]);
        var big = engine.Web.Get(file, 10f, 4999);
        StepUntilDone(engine, big);
        Assert.Equal(WebRequestResult.TooLarge, big.Result);

        var missing = engine.Web.Get(file + ".none");
        StepUntilDone(engine, missing);
        Assert.True(missing.IsNetworkError);
        Assert.Contains("not found", missing.Error);
    }

    [Fact]
    public void Disposing_the_engine_cancels_running_requests()
    {
        var r = engine.Web.Get(server.Url("/slow"), 30f);
        engine.Dispose();
        // No frames run after Dispose, so the cancelled result has to appear without a Step. The 5
        // s limit is shorter than both the server's delay and the request's 30 s timeout, so
        // neither can end the wait instead.
        var clock = Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(5);
        Assert.Equal(WebRequestResult.Cancelled, r.Result);
        // A Get after Dispose does not throw; it returns a request that is already cancelled.
        Assert.Equal(WebRequestResult.Cancelled, engine.Web.Get(server.Url("/text")).Result);
    }
}
