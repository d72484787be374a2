/*
 * Defines the shape of the settings file and converts it to and from UTF-8 JSON. SettingsStore
 * fills a document in sorted key order before ToUtf8, since nothing here sorts, and passes Parse
 * to AtomicFile.Read, which treats any exception from it as unreadable content.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Storage;

/// <summary>The settings file: one JSON object per value type, keys sorted.</summary>
internal sealed class SettingsDocument
{
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;
    /// <summary>
    /// Nullable because the JSON may hold an explicit null, which Parse rejects. A table absent
    /// from the file keeps its empty dictionary and passes.
    /// </summary>
    public Dictionary<string, int>? Ints { get; set; } = new();
    public Dictionary<string, float>? Floats { get; set; } = new();
    public Dictionary<string, string?>? Strings { get; set; } = new();

    public byte[] ToUtf8() => JsonSerializer.SerializeToUtf8Bytes(this, SettingsJsonContext.Default.SettingsDocument);

    /// <summary>Throws <see cref="JsonException"/> or <see cref="InvalidDataException"/> for anything a save would not have written.</summary>
    public static SettingsDocument Parse(byte[] utf8)
    {
        ReadOnlySpan<byte> span = utf8;
        // The deserializer does not accept a byte-order mark, so its three UTF-8 bytes are
        // skipped.
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var doc = JsonSerializer.Deserialize(span, SettingsJsonContext.Default.SettingsDocument)
                  ?? throw new InvalidDataException("the document is null");
        if (doc.Ints == null || doc.Floats == null || doc.Strings == null)
            throw new InvalidDataException("a value table is missing");
        // SettingsStore loads these values as non-null, so a null must be refused here.
        foreach (var kv in doc.Strings)
            if (kv.Value == null) throw new InvalidDataException($"string \"{kv.Key}\" is null");
        return doc;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SettingsDocument))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
