using Platform.Core;

namespace Platform.Storage;

/// <summary>Where <see cref="AtomicFile.Read{T}"/> found the content it returned.</summary>
internal enum AtomicFileSource { None, File, UnfinishedSave, Backup }

/// <summary>
/// A file written so that a crash leaves a readable version: the new content goes to "name.tmp" and is flushed to
/// disk, then replaces "name", whose previous content is kept as "name.bak". A save counts once the rename is done;
/// an unfinished one is used only when the file itself is missing or unreadable.
/// </summary>
internal static class AtomicFile
{
    public static string TempPath(string path) => path + ".tmp";
    public static string BackupPath(string path) => path + ".bak";

    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        string tmp = TempPath(path);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(true);
        }
        // on Unix File.Replace hard-links the old file to the backup, then renames: the target never goes missing
        if (File.Exists(path)) File.Replace(tmp, path, BackupPath(path), ignoreMetadataErrors: true);
        else File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Reads the newest version that parses: the file, else an unfinished save, else the backup. A file or backup
    /// that does not parse is set aside under a timestamped name; an unfinished save that does not parse is deleted.
    /// <paramref name="parse"/> throws on content it rejects; a version over <paramref name="maxBytes"/> is rejected
    /// unread.
    /// </summary>
    public static (T? Value, AtomicFileSource Source) Read<T>(string path, Func<byte[], T> parse, Log log,
        long maxBytes = long.MaxValue) where T : class
    {
        string name = Path.GetFileName(path);
        string tmp = TempPath(path), bak = BackupPath(path);

        if (TryParse(path, parse, maxBytes, log, out T? value, out string? reason))
        {
            if (File.Exists(tmp))
            {
                TryDelete(tmp, log);
                log.Warning($"{name}: discarded a save that was interrupted before it completed");
            }
            return (value, AtomicFileSource.File);
        }
        if (reason != null) SetAside(path, reason, log);

        if (TryParse(tmp, parse, maxBytes, log, out value, out reason))
        {
            log.Warning($"{name}: recovered from a save that was interrupted before its rename");
            return (value, AtomicFileSource.UnfinishedSave);
        }
        if (reason != null)
        {
            log.Warning($"{name}: deleted an unreadable unfinished save ({reason})");
            TryDelete(tmp, log);
        }

        if (TryParse(bak, parse, maxBytes, log, out value, out reason))
        {
            log.Warning($"{name}: restored from the backup {Path.GetFileName(bak)}");
            return (value, AtomicFileSource.Backup);
        }
        if (reason != null) SetAside(bak, reason, log);
        return (null, AtomicFileSource.None);
    }

    /// <summary>False with a null reason when the file is absent or cannot be read at all (left in place).</summary>
    static bool TryParse<T>(string file, Func<byte[], T> parse, long maxBytes, Log log, out T? value, out string? reason) where T : class
    {
        value = null; reason = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return false;
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > maxBytes)
            {
                reason = $"larger than {maxBytes} bytes";
                return false;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{Path.GetFileName(file)}: cannot be read: {ex.Message}");
            return false;
        }
        try
        {
            value = parse(bytes);
            return true;
        }
        catch (Exception ex)
        {
            reason = bytes.Length == 0 ? "empty file" : ex.Message;
            return false;
        }
    }

    static void SetAside(string file, string reason, Log log)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        string target = $"{file}.corrupt-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{file}.corrupt-{stamp}-{i}";
        try
        {
            File.Move(file, target);
            log.Warning($"{Path.GetFileName(file)} is unreadable ({reason}); set aside as {Path.GetFileName(target)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{Path.GetFileName(file)} is unreadable ({reason}) and could not be set aside: {ex.Message}");
        }
    }

    static void TryDelete(string file, Log log)
    {
        try { File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{Path.GetFileName(file)}: cannot be deleted: {ex.Message}");
        }
    }
}
