/*
 * Maps each UiTexture object to a GPU texture and keeps the two in step. Get uploads or refreshes
 * on demand and stamps the entry with the current frame number; EndFrame advances that number and
 * drops entries whose stamp is too old. A handle from Get should therefore be fetched again for
 * each use, not stored. The calls need an open window, Dispose included.
 */
using Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>GPU copies of UI textures: uploaded on first use, updated when the texture's version changes, unloaded
/// after a while unused.</summary>
sealed unsafe class UiTextureCache : IDisposable
{
    const int KeepUnusedFrames = 600;

    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
        public Platform.UI.TextureWrap Wrap;
        public Platform.UI.TextureFilter Filter;
    }

    /// <summary>
    /// Keyed by object identity, so two textures with the same content get separate entries.
    /// </summary>
    readonly Dictionary<UiTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<UiTexture> expired = new();
    int frame;

    public Texture2D White { get; }

    public UiTextureCache()
    {
        var img = GenImageColor(1, 1, Color.White);
        White = LoadTextureFromImage(img);
        UnloadImage(img);
    }

    public Texture2D Get(UiTexture? t)
    {
        if (t == null) return White;
        if (!entries.TryGetValue(t, out var e))
        {
            e = new Entry { Gpu = Upload(t), Version = t.Version };
            entries.Add(t, e);
            // Forced, because the fresh entry's default filter and wrap may equal the texture's
            // although the GPU was never told.
            Apply(e, t, true);
        }
        else if (e.Version != t.Version)
        {
            // Overwrites the existing GPU texture in place, which relies on the size being the one
            // that was uploaded.
            fixed (byte* p = t.Pixels) UpdateTexture(e.Gpu, p);
            e.Version = t.Version;
        }
        Apply(e, t, false);
        e.LastUsed = frame;
        return e.Gpu;
    }

    static void Apply(Entry e, UiTexture t, bool force)
    {
        if (force || e.Filter != t.Filter)
        {
            e.Filter = t.Filter;
            Raylib.SetTextureFilter(e.Gpu, t.Filter == Platform.UI.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        }
        if (force || e.Wrap != t.Wrap)
        {
            e.Wrap = t.Wrap;
            Raylib.SetTextureWrap(e.Gpu, t.Wrap == Platform.UI.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        }
    }

    static Texture2D Upload(UiTexture t)
    {
        fixed (byte* p = t.Pixels)
        {
            // The image only borrows the pinned pixels for the upload, so it must not be passed to
            // UnloadImage.
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return LoadTextureFromImage(img);
        }
    }

    public void EndFrame()
    {
        frame++;
        // Expiry is checked every 60 frames: an entry last used at frame 10 survives the check at
        // 600 (590 frames) and goes at 660.
        if (frame % 60 != 0) return;
        foreach (var (t, e) in entries)
            if (frame - e.LastUsed > KeepUnusedFrames) expired.Add(t);
        foreach (var t in expired)
        {
            UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
        }
        expired.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) UnloadTexture(e.Gpu);
        entries.Clear();
        // White is not in the dictionary, so the loop above does not release it.
        UnloadTexture(White);
    }
}
