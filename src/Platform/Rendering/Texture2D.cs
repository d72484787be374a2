using System.Buffers.Binary;

namespace Platform.Rendering;

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An RGBA32 image. Pixels are stored top row first; <see cref="GetPixel"/> and <see cref="SetPixel"/> count y from the
/// bottom, as texture coordinates do. A texture loaded from PNG bytes keeps the encoded bytes and its size (read from
/// the header); the host decodes it. Every change bumps <see cref="Version"/> so the host uploads it again.
/// </summary>
public sealed class Texture2D
{
    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    byte[]? pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture over RGBA bytes, top row first (as <see cref="Pixels"/>); it keeps the array.</summary>
    public Texture2D(int width, int height, byte[] rgba, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Name = name;
        pixels = rgba;
    }

    Texture2D(string name) => Name = name;

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Version { get; private set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    /// <summary>Repeat by default, for tiling materials; set Clamp on UI images so bilinear filtering does not bleed
    /// the opposite edge into their borders.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>PNG bytes waiting for the host to decode, or null for a pixel texture.</summary>
    public byte[]? EncodedPng { get; private set; }

    /// <summary>RGBA bytes, top row first; null while the texture holds encoded bytes.</summary>
    public byte[]? Pixels => pixels;

    /// <summary>A texture from PNG bytes, or null when they are not a PNG image.</summary>
    public static Texture2D? FromPng(byte[] png, string name = "Texture")
    {
        var t = new Texture2D(name);
        return t.LoadImage(png) ? t : null;
    }

    /// <summary>Replaces the image with PNG bytes; false (and no change) when they are not a PNG image.</summary>
    public bool LoadImage(byte[] png)
    {
        if (!TryReadPngSize(png, out int w, out int h)) return false;
        EncodedPng = png;
        pixels = null;
        Width = w;
        Height = h;
        Version++;
        return true;
    }

    /// <summary>Width and height from a PNG header (signature, then the IHDR chunk).</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature)) return false;
        if (!png.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        if (w == 0 || h == 0 || w > 16384 || h > 16384) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    public Color GetPixel(int x, int y)
    {
        var px = RequirePixels();
        int i = Index(x, y);
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Like <see cref="GetPixel"/>, but coordinates outside the image repeat or clamp as
    /// <see cref="WrapMode"/> says.</summary>
    public Color GetPixelWrapped(int x, int y)
    {
        if (WrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }
        return GetPixel(x, y);
    }

    /// <summary>Sets one pixel; call <see cref="Apply"/> when done.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        var px = RequirePixels();
        int i = Index(x, y);
        px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = c.A8;
    }

    /// <summary>Sets all pixels, bottom row first (as <see cref="GetPixel"/> counts rows).</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"{colors.Length} colours for {Width}x{Height}");
        pixels ??= new byte[Width * Height * 4];
        EncodedPng = null;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, colors[y * Width + x]);
        Apply();
    }

    /// <summary>Marks the pixels changed so the host uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>Resizes to a blank image of the given size.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        EncodedPng = null;
        Version++;
    }

    /// <summary>A one-colour texture.</summary>
    public static Texture2D Solid(int width, int height, Color c, string name = "Texture")
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        return t;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}x{Height}");
        return ((Height - 1 - y) * Width + x) * 4;
    }

    byte[] RequirePixels() =>
        pixels ?? throw new InvalidOperationException($"{Name} holds encoded PNG bytes; its pixels are decoded by the host");

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
