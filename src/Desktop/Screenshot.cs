using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

static class Screenshot
{
    /// <summary>Saves what has been drawn so far this frame as a PNG, creating its folder; false with the reason
    /// when the folder or the file cannot be made. Call before EndDrawing.</summary>
    public static bool Save(string path, out string full, out string error)
    {
        full = path;
        try
        {
            full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
        error = "the image could not be written";
        // shapes still in the batch would be missing from the image
        Rlgl.DrawRenderBatchActive();
        Image img = LoadImageFromScreen();
        bool ok = ExportImage(img, full);
        UnloadImage(img);
        return ok;
    }

    public static string NextPathIn(string folder) =>
        Path.Combine(folder, $"PatrolHauler-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
