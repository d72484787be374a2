/*
 * Checks that the settings code survives any file content and that a save reads back as the same
 * values. Document assembles JSON from tables of integers, floats and strings, and Inputs sends it
 * as it is, mutated, or replaced by random bytes. Check first calls the parser directly, then
 * loads the same bytes through a SettingsStore, saves, and compares with a second store opened on
 * the file. Each input works in a directory of its own, so parallel checks do not collide.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Platform.Core;
using Platform.Storage;

namespace Bench.Fuzz;

/// <summary>Settings files: documents a save could write, then mutated, plus raw bytes.</summary>
static class SettingsTarget
{
    /// <summary>
    /// Keys may be empty, and the same key can occur twice in one table.
    /// </summary>
    static readonly Gen<string> Key = FuzzBench.NastyText;

    /// <summary>
    /// One draw in seven is a value just outside the int range, an unusual number form or the wrong
    /// JSON type.
    /// </summary>
    static readonly Gen<string> Int = Gen.Frequency(
        (6, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.OneOf<string>("2147483648", "-2147483649", "1e3", "-0", "01", "1.5", "null", "true", "\"7\"", "[]", "{}")));

    /// <summary>
    /// Non-finite floats are filtered out because JSON has no number for them. The rarer group
    /// brings them back as strings or bare words, next to numbers too large or too small for a
    /// float.
    /// </summary>
    static readonly Gen<string> Float = Gen.Frequency(
        (6, Gen.Float.Where(float.IsFinite).Select(f => f.ToString("R", CultureInfo.InvariantCulture))),
        (1, Gen.OneOf<string>("\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e999", "3.5e38", "1e-46", "-0", "NaN", "1.", "null")));

    /// <summary>
    /// Serialised strings are valid JSON. The handwritten ones add what the serialiser would not
    /// produce, such as lone surrogate escapes and a broken escape.
    /// </summary>
    static readonly Gen<string> Str = Gen.Frequency(
        (6, FuzzBench.NastyText.Select(s => JsonSerializer.Serialize(s))),
        (1, Gen.OneOf<string>("\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "\"\\uZZZZ\"", "null", "1", "\"" + new string('x', 300) + "\"")));

    /// <summary>
    /// Names are escaped by the serialiser, but values are inserted as given because they are
    /// already JSON text.
    /// </summary>
    static Gen<string> Table(Gen<string> value) => Gen.Select(Key, value).Array[0, 5]
        .Select(kv => "{" + string.Join(", ", kv.Select(p => JsonSerializer.Serialize(p.Item1) + ": " + p.Item2)) + "}");

    /// <summary>
    /// Six documents in seven carry version 1. Half start with a byte order mark, which becomes
    /// three bytes once encoded.
    /// </summary>
    static readonly Gen<string> Document = Gen.Select(Gen.Frequency((6, Gen.Const("1")), (1, Gen.OneOf<string>("2", "0", "-1", "\"1\"", "null"))),
        Table(Int), Table(Float), Table(Str), Gen.Bool,
        (version, ints, floats, strings, bom) => (bom ? "\uFEFF" : "")
            + $"{{\"version\": {version}, \"ints\": {ints}, \"floats\": {floats}, \"strings\": {strings}}}");

    public static readonly Gen<byte[]> Inputs = Gen.Frequency(
        (4, Document.Select(s => Encoding.UTF8.GetBytes(s))),
        (4, FuzzBench.Mutated(Document).Select(s => Encoding.UTF8.GetBytes(s))),
        (1, Gen.Byte.Array[0, 200]));

    /// <summary>The document parser throws only what the loader handles; a store loads any file without throwing,
    /// saves what it loaded, and reads the same values back.</summary>
    public static void Check(byte[] bytes)
    {
        // The parser may reject input with either of these two exceptions. Any other type escapes
        // and fails the input.
        try { SettingsDocument.Parse(bytes); }
        catch (Exception ex) when (ex is JsonException or InvalidDataException) { }

        string dir = Path.Combine(Path.GetTempPath(), "ph-fuzz", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, SettingsStore.FileName);
            File.WriteAllBytes(file, bytes);
            var log = new Log(toStderr: false);
            var store = new SettingsStore(file, log, new Time());
            var loaded = store.Snapshot();
            // Setting and deleting the key changes the store before the save yet leaves the loaded
            // values as they were. At 12 characters it is longer than any key the generator makes,
            // so it does not delete a generated one.
            store.SetInt("fuzz.touched", 1);
            store.DeleteKey("fuzz.touched");
            store.Save();
            // A new store has to read the file, so the comparison cannot be met from the first
            // store's memory.
            var again = new SettingsStore(file, log, new Time()).Snapshot();
            // SequenceEqual compares in order, so both snapshots must also list their values in
            // the same order.
            if (!loaded.SequenceEqual(again))
                throw new Exception($"a save did not read back: {loaded.Count} values before, {again.Count} after");
            // A failed save is recognised by its log text, so this check depends on that wording.
            foreach (var line in log.Recent)
                if (line.Contains("save failed", StringComparison.Ordinal)) throw new Exception(line);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
