using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

static class Screenshot
{
    /// <summary>Saves what has been drawn so far this frame as a PNG, creating its folder. Call before EndDrawing.</summary>
    public static bool Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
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
