/*
 * Keeps one GPU texture for each engine texture in use, matched by reference. Get uploads when the
 * version has changed, from raw pixels if there are any and otherwise from PNG bytes, and returns
 * the stored copy the rest of the time. BeginFrame should run once per frame before the Get calls:
 * it counts frames and at intervals unloads what has gone unused. Loading and unloading need
 * Raylib's open window.
 */
using Platform.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture2D = Platform.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop;

/// <summary>GPU copies of textures, uploaded again when their version changes and unloaded once unused. PNG bytes
/// are decoded here.</summary>
sealed class GpuTextures : IDisposable
{
    /// <summary>
    /// The sweep runs every 300 frames and drops entries idle for longer than that, so a texture
    /// may stay for up to 600.
    /// </summary>
    const int UnusedFrames = 300;

    sealed class Entry
    {
        public RlTexture Texture;
        public int Version = -1;
        public long LastUsed;
    }

    readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> sweep = new();
    readonly Log log;
    long frame;

    public GpuTextures(Log log) => this.log = log;

    public void BeginFrame()
    {
        frame++;
        if (frame % UnusedFrames != 0) return;
        sweep.Clear();
        foreach (var (t, e) in entries)
            if (frame - e.LastUsed > UnusedFrames) sweep.Add(t);
        foreach (var t in sweep)
        {
            if (entries[t].Texture.Id != 0) UnloadTexture(entries[t].Texture);
            entries.Remove(t);
        }
    }

    /// <summary>The GPU texture; Id 0 when it could not be loaded.</summary>
    public unsafe RlTexture Get(Texture2D texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            entries.Add(texture, e);
        }
        e.LastUsed = frame;
        // Filter and wrap are set only after this line, so a change to either shows up only along
        // with a new version.
        if (e.Version == texture.Version) return e.Texture;
        // Stored before loading, so PNG bytes that fail to decode are tried and warned about once
        // per version.
        e.Version = texture.Version;

        if (texture.Pixels is { } px)
        {
            // With the same size, the pixels are overwritten in place and the texture id stays;
            // another size needs a new texture.
            if (e.Texture.Id != 0 && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
            {
                fixed (byte* p = px) UpdateTexture(e.Texture, p);
            }
            else
            {
                if (e.Texture.Id != 0) UnloadTexture(e.Texture);
                fixed (byte* p = px)
                    e.Texture = LoadTextureFromImage(new Image
                    {
                        Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    });
            }
        }
        else if (texture.EncodedPng is { } png)
        {
            if (e.Texture.Id != 0) UnloadTexture(e.Texture);
            // Cleared at once so that a failed decode leaves Id 0 and not the id of the texture
            // just unloaded.
            e.Texture = default;
            Image img = LoadImageFromMemory(".png", png);
            if (IsImageValid(img))
            {
                e.Texture = LoadTextureFromImage(img);
                // The decoded image lives in main memory and is no longer needed once it is on the
                // GPU.
                UnloadImage(img);
            }
            else log.Warning($"texture {texture.Name}: the PNG bytes did not decode");
        }
        if (e.Texture.Id != 0)
        {
            SetTextureFilter(e.Texture, texture.FilterMode == Platform.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            SetTextureWrap(e.Texture, texture.WrapMode == Platform.Rendering.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }
        return e.Texture;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Texture.Id != 0) UnloadTexture(e.Texture);
        entries.Clear();
    }
}
