using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// The persistent map from string keys to integers, floats and strings. A key holds one type at a time: setting
/// it with another type replaces the value, and getting it as another type yields the default. Kept as JSON in
/// the data folder, written atomically (see <see cref="AtomicFile"/>); unsaved writes are saved after
/// <see cref="AutosaveSeconds"/> of real time and when the engine is disposed.
/// </summary>
public sealed class SettingsStore : IEngineSystem, IDisposable
{
    public const string FileName = "settings.json";
    public const double AutosaveSeconds = 3.0;
    /// <summary>The largest settings file read or written; a bigger one is set aside as damaged.</summary>
    public const int MaxFileBytes = 1 << 20;

    enum Kind : byte { Int, Float, String }

    readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;
        public Entry(int v) { Kind = Kind.Int; Int = v; Float = 0; String = null; }
        public Entry(float v) { Kind = Kind.Float; Int = 0; Float = v; String = null; }
        public Entry(string v) { Kind = Kind.String; Int = 0; Float = 0; String = v; }
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly Log log;
    readonly Time time;
    double dirtySince;

    public SettingsStore(string filePath, Log log, Time time)
    {
        FilePath = filePath;
        this.log = log;
        this.time = time;
        Load();
    }

    public string FilePath { get; }
    /// <summary>True while some write has not reached the disk.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
        => entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>Every key in ordinal order with its value as stored (int, float or string); for diagnostics.</summary>
    public List<KeyValuePair<string, object>> Snapshot()
    {
        var list = new List<KeyValuePair<string, object>>(entries.Count);
        foreach (var (key, e) in entries)
            list.Add(new(key, e.Kind switch { Kind.Int => e.Int, Kind.Float => e.Float, _ => e.String! }));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void SetInt(string key, int value)
    {
        if (entries.TryGetValue(key, out var e) && e.Kind == Kind.Int && e.Int == value) return;
        Put(key, new Entry(value));
    }

    public void SetFloat(string key, float value)
    {
        if (entries.TryGetValue(key, out var e) && e.Kind == Kind.Float && e.Float.Equals(value)) return;
        Put(key, new Entry(value));
    }

    /// <summary>A null value is stored as the empty string.</summary>
    public void SetString(string key, string? value)
    {
        value ??= "";
        if (entries.TryGetValue(key, out var e) && e.Kind == Kind.String && e.String == value) return;
        Put(key, new Entry(value));
    }

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        MarkDirty();
    }

    /// <summary>Writes unsaved changes to disk now. A failure is logged and the changes stay pending.</summary>
    public void Save()
    {
        if (!IsDirty) return;
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            byte[] bytes = ToDocument().ToUtf8();
            if (bytes.Length > MaxFileBytes)
            {
                // the loader would refuse it: keep the last save that it reads
                log.Error($"{FileName}: not saved: {bytes.Length} bytes is over the limit of {MaxFileBytes}");
                dirtySince = time.RealTimeD;
                return;
            }
            AtomicFile.Write(FilePath, bytes);
            IsDirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{FileName}: save failed: {ex.Message}");
            dirtySince = time.RealTimeD; // retry after another interval
        }
    }

    void IEngineSystem.AfterUpdate(float dt)
    {
        if (IsDirty && time.RealTimeD - dirtySince >= AutosaveSeconds) Save();
    }

    public void Dispose() => Save();

    void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = entry;
        MarkDirty();
    }

    void MarkDirty()
    {
        if (IsDirty) return;
        IsDirty = true;
        dirtySince = time.RealTimeD;
    }

    void Load()
    {
        var (doc, source) = AtomicFile.Read(FilePath, SettingsDocument.Parse, log, MaxFileBytes);
        if (doc == null) return;
        foreach (var kv in doc.Ints!) entries[kv.Key] = new Entry(kv.Value);
        foreach (var kv in doc.Floats!) entries[kv.Key] = new Entry(kv.Value);
        foreach (var kv in doc.Strings!) entries[kv.Key] = new Entry(kv.Value!);
        // a recovered copy is written back as the file soon
        if (source != AtomicFileSource.File) MarkDirty();
    }

    SettingsDocument ToDocument()
    {
        var doc = new SettingsDocument();
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var e = entries[key];
            switch (e.Kind)
            {
                case Kind.Int: doc.Ints![key] = e.Int; break;
                case Kind.Float: doc.Floats![key] = e.Float; break;
                default: doc.Strings![key] = e.String; break;
            }
        }
        return doc;
    }
}
