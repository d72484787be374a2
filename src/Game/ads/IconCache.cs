using Platform.Rendering;

namespace Game.Ads;

/// <summary>File names and checks of the cross-promotion icon cache in the persistent-data folder.</summary>
internal static class IconCache
{
    public const int MaxNameLength = 128;
    static readonly string[] Suffixes = { ".png", ".1.png", ".2.png" };

    /// <summary>A plain file name: letters, digits, '.', '_' and '-', not starting with a dot, no device name.</summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name[0] == '.') return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return !IsDeviceName(name);
    }

    // Windows reserves these names, with any extension
    static bool IsDeviceName(string name)
    {
        int dot = name.IndexOf('.');
        string stem = (dot < 0 ? name : name[..dot]).ToUpperInvariant();
        if (stem is "CON" or "PRN" or "AUX" or "NUL" or "CLOCK$") return true;
        return stem.Length == 4 && (stem.StartsWith("COM", StringComparison.Ordinal) || stem.StartsWith("LPT", StringComparison.Ordinal))
            && char.IsAsciiDigit(stem[3]);
    }

    /// <summary>The cache file of a frame (0, 1, 2), or null when the name is not a safe file name.</summary>
    public static string? FramePath(string folder, string name, int frame)
    {
        if (!IsSafeFileName(name) || (uint)frame > 2) return null;
        string dir = Path.GetFullPath(folder);
        string path = Path.GetFullPath(Path.Combine(dir, name + Suffixes[frame]));
        return string.Equals(Path.GetDirectoryName(path), dir.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) ? path : null;
    }

    public static string FrameFileName(string name, int frame) => name + Suffixes[frame];

    /// <summary>The largest icon frame accepted, in pixels each way.</summary>
    public const int MaxIconSize = 512;

    public static bool IsPng(byte[] bytes) => Texture2D.TryReadPngSize(bytes, out _, out _);

    /// <summary>A frame as a texture when its bytes decode whole within <see cref="MaxIconSize"/> each way; null
    /// with the reason otherwise.</summary>
    public static Texture2D? Decode(byte[] bytes, string name, out string error)
        => PngCheck.Decodes(bytes, MaxIconSize, MaxIconSize, out error) ? Texture2D.FromPng(bytes, name) : null;

    /// <summary>Writes through a temporary file so a half-written frame never counts as cached.</summary>
    public static bool Write(string path, byte[] bytes, out string error)
    {
        string tmp = path + ".tmp";
        try
        {
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            error = ex.Message;
            return false;
        }
    }

    /// <summary>A cached frame as a texture, or null when missing, too large or not an image that decodes (such a
    /// file is deleted, so the frame is fetched again).</summary>
    public static Texture2D? Read(string path, int maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            var tex = info.Length > maxBytes ? null : Decode(File.ReadAllBytes(path), Path.GetFileName(path), out _);
            if (tex == null) File.Delete(path);
            return tex;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
