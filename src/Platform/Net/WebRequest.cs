using System.Text;
using Platform.Core;

namespace Platform.Net;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, Timeout, TooLarge, Cancelled }

/// <summary>
/// A GET request that runs in the background and is polled by the main thread: a routine yields it, or code checks
/// <see cref="IsDone"/>. The results are read after <see cref="IsDone"/> turns true; before that they are empty.
/// Nothing is called back on another thread. Created by <see cref="WebRequests.Get"/>.
/// </summary>
public sealed class WebRequest : IYieldRequest
{
    const int ChunkSize = 16 * 1024;

    volatile bool done;
    WebRequestResult result;
    byte[]? bytes;
    string? error;
    int statusCode;
    string? text;

    internal WebRequest(string url, float timeoutSeconds, int maxBytes)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        MaxBytes = maxBytes;
    }

    public string Url { get; }
    /// <summary>Real time allowed for the whole request, body included; 0 or less: no limit.</summary>
    public float TimeoutSeconds { get; }
    public int MaxBytes { get; }

    public bool IsDone => done;
    public WebRequestResult Result => done ? result : WebRequestResult.InProgress;
    /// <summary>What went wrong, or null when the request succeeded (or is still running).</summary>
    public string? Error => done ? error : null;
    /// <summary>The HTTP status, 0 when no response arrived (and for files).</summary>
    public int StatusCode => done ? statusCode : 0;
    /// <summary>The body; an HTTP error keeps its body, other failures have none.</summary>
    public byte[] Bytes => done && bytes != null ? bytes : Array.Empty<byte>();
    /// <summary>The body as UTF-8 text.</summary>
    public string Text => done ? text ??= DecodeText() : "";
    /// <summary>No usable response: refused, unreachable, offline, timed out, too large or cancelled.</summary>
    public bool IsNetworkError => done && result is not (WebRequestResult.Success or WebRequestResult.ProtocolError);
    /// <summary>A response with a status of 400 or more, or a redirect that was not followed.</summary>
    public bool IsHttpError => done && result == WebRequestResult.ProtocolError;

    internal void Fail(WebRequestResult why, string message)
    {
        result = why;
        error = message;
        done = true;
    }

    internal void Start(HttpClient client, CancellationToken cancel, Uri uri)
        => _ = Task.Run(() => RunAsync(client, cancel, uri));

    async Task RunAsync(HttpClient client, CancellationToken cancel, Uri uri)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (TimeoutSeconds > 0) cts.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        try
        {
            if (uri.IsFile) await ReadFileAsync(uri, cts.Token);
            else await SendAsync(client, uri, cts.Token);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            Finish(WebRequestResult.Timeout, $"Request timed out after {TimeoutSeconds:0.###} s", keepBody: false);
        }
        catch (Exception ex) when (cancel.IsCancellationRequested && ex is OperationCanceledException or ObjectDisposedException or HttpRequestException or IOException)
        {
            Finish(WebRequestResult.Cancelled, "Request cancelled", keepBody: false);
        }
        catch (HttpRequestException ex)
        {
            Finish(WebRequestResult.ConnectionError, $"Cannot connect to destination host: {ex.Message}", keepBody: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Finish(WebRequestResult.ConnectionError, ex.Message, keepBody: false);
        }
        catch (Exception ex)
        {
            Finish(WebRequestResult.ConnectionError, $"{ex.GetType().Name}: {ex.Message}", keepBody: false);
        }
        finally
        {
            done = true;
        }
    }

    /// <summary>Redirects followed before a request fails.</summary>
    public const int MaxRedirects = 5;

    async Task SendAsync(HttpClient client, Uri uri, CancellationToken token)
    {
        // redirects are followed here, not by the handler, so every hop is held to http and https
        for (int hops = 0; ; hops++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
            statusCode = (int)response.StatusCode;
            if (statusCode is < 300 or >= 400)
            {
                await ReadResponseAsync(response, token);
                return;
            }
            Uri? next = response.Headers.Location is { } location ? new Uri(uri, location) : null;
            string? refusal =
                statusCode is not (301 or 302 or 303 or 307 or 308) || next == null ? $"HTTP {statusCode} {response.ReasonPhrase}: no redirect to follow"
                : !(next.Scheme == Uri.UriSchemeHttp || next.Scheme == Uri.UriSchemeHttps) ? $"HTTP {statusCode}: redirect to an unsupported scheme '{next.Scheme}' refused"
                : hops >= MaxRedirects ? $"HTTP {statusCode}: more than {MaxRedirects} redirects"
                : null;
            if (refusal != null)
            {
                Finish(WebRequestResult.ProtocolError, refusal.Replace("  ", " "), keepBody: false);
                return;
            }
            uri = next!;
        }
    }

    async Task ReadResponseAsync(HttpResponseMessage response, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > MaxBytes)
        {
            Finish(WebRequestResult.TooLarge, TooLargeMessage(), keepBody: false);
            return;
        }
        await using var stream = await response.Content.ReadAsStreamAsync(token);
        if (!await ReadCappedAsync(stream, token)) return;
        if (statusCode >= 400)
            Finish(WebRequestResult.ProtocolError, $"HTTP {statusCode} {response.ReasonPhrase}".TrimEnd(), keepBody: true);
        else
            Finish(WebRequestResult.Success, null, keepBody: true);
    }

    async Task ReadFileAsync(Uri uri, CancellationToken token)
    {
        string path = uri.LocalPath;
        if (!File.Exists(path))
        {
            Finish(WebRequestResult.ConnectionError, $"File not found: {path}", keepBody: false);
            return;
        }
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        if (stream.Length > MaxBytes)
        {
            Finish(WebRequestResult.TooLarge, TooLargeMessage(), keepBody: false);
            return;
        }
        if (await ReadCappedAsync(stream, token)) Finish(WebRequestResult.Success, null, keepBody: true);
    }

    /// <summary>Reads the body into <see cref="bytes"/>; false (and finished as too large) once it passes the cap.</summary>
    async Task<bool> ReadCappedAsync(Stream stream, CancellationToken token)
    {
        var body = new MemoryStream();
        var buffer = new byte[ChunkSize];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token);
            if (n == 0) break;
            if (body.Length + n > MaxBytes)
            {
                Finish(WebRequestResult.TooLarge, TooLargeMessage(), keepBody: false);
                return false;
            }
            body.Write(buffer, 0, n);
        }
        bytes = body.ToArray();
        return true;
    }

    string TooLargeMessage() => $"Response body exceeds the limit of {MaxBytes} bytes";

    void Finish(WebRequestResult why, string? message, bool keepBody)
    {
        result = why;
        error = message;
        if (!keepBody) bytes = null;
    }

    string DecodeText()
    {
        if (bytes == null || bytes.Length == 0) return "";
        ReadOnlySpan<byte> b = bytes;
        if (b.StartsWith(Encoding.UTF8.Preamble)) b = b[3..];
        return Encoding.UTF8.GetString(b);
    }
}
