using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Core;

namespace Platform.Packages.Analytics;

/// <summary>
/// The analytics service: after <see cref="Start"/> with an application key, each logged event is appended as one
/// JSON line to "analytics.log" in the persistent-data folder. Events logged before the start wait in memory and are
/// written at the start. The key is written only as a short SHA-256 prefix. File errors are logged, never thrown.
/// </summary>
public sealed class AnalyticsClient : IEngineSystem
{
    public const string FileName = "analytics.log";
    /// <summary>At most this many events wait for the start; later ones are dropped.</summary>
    public const int QueueCapacity = 1000;

    readonly record struct Entry(DateTimeOffset Time, string Name, KeyValuePair<string, string>[]? Parameters);

    readonly Engine engine;
    readonly List<Entry> queued = new();
    readonly Func<DateTimeOffset> clock;
    int dropped;

    public AnalyticsClient(Engine engine, Func<DateTimeOffset>? clock = null)
    {
        this.engine = engine;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
        LogPath = Path.Combine(engine.DataFolder, FileName);
    }

    public string LogPath { get; }
    public bool IsStarted { get; private set; }
    /// <summary>The first 12 hex digits of the key's SHA-256, as written in each line.</summary>
    public string? KeyHash { get; private set; }
    /// <summary>Events written to the file so far.</summary>
    public int WrittenCount { get; private set; }
    public int QueuedCount => queued.Count;

    /// <summary>Starts the session with the application key and writes the events that were waiting.</summary>
    public void Start(string key)
    {
        if (IsStarted)
        {
            engine.Log.Info("analytics: already started");
            return;
        }
        if (string.IsNullOrEmpty(key))
        {
            engine.Log.Warning("analytics: start with an empty key; events stay queued");
            return;
        }
        KeyHash = HashKey(key);
        IsStarted = true;
        if (dropped > 0) engine.Log.Warning($"analytics: {dropped} events were dropped before the start");
        if (queued.Count == 0) return;
        var sb = new StringBuilder();
        foreach (var e in queued) AppendLine(sb, e);
        int n = queued.Count;
        queued.Clear();
        if (Append(sb.ToString())) WrittenCount += n;
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        if (string.IsNullOrEmpty(name))
        {
            engine.Log.Warning("analytics: event without a name ignored");
            return;
        }
        var entry = new Entry(clock(), name, parameters is { Count: > 0 } ? parameters.ToArray() : null);
        if (!IsStarted)
        {
            if (queued.Count < QueueCapacity) queued.Add(entry);
            else dropped++;
            return;
        }
        var sb = new StringBuilder();
        AppendLine(sb, entry);
        if (Append(sb.ToString())) WrittenCount++;
    }

    public static string HashKey(string key)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(key), hash);
        return Convert.ToHexStringLower(hash[..6]);
    }

    void AppendLine(StringBuilder sb, Entry e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("key", KeyHash);
            w.WriteString("event", e.Name);
            w.WriteStartObject("params");
            if (e.Parameters != null)
                foreach (var p in e.Parameters) w.WriteString(p.Key, p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        sb.Append(Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length)).Append('\n');
    }

    bool Append(string text)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
            File.AppendAllText(LogPath, text, new UTF8Encoding(false));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            engine.Log.Warning($"analytics: could not write {FileName}: {ex.Message}");
            return false;
        }
    }
}
