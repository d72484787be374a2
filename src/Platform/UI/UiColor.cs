/*
 * Holds a colour as four floats, with conversions from and to bytes and simple arithmetic. The
 * constructor, WithAlpha and multiplication do not limit components to 0..1; only the conversion
 * to bytes does. As a readonly record struct it compares by value, and each operation returns a
 * new colour.
 */
namespace Platform.UI;

/// <summary>A colour with alpha, components 0..1.</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    public static UiColor White => new(1f, 1f, 1f);
    public static UiColor Black => new(0f, 0f, 0f);
    public static UiColor Clear => new(0f, 0f, 0f, 0f);
    public static UiColor Gray => new(0.5f, 0.5f, 0.5f);
    public static UiColor Red => new(1f, 0f, 0f);
    public static UiColor Green => new(0f, 1f, 0f);
    public static UiColor Blue => new(0f, 0f, 1f);
    public static UiColor Yellow => new(1f, 0.92f, 0.016f);

    public static UiColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From 0xRRGGBB or 0xRRGGBBAA (when <paramref name="hasAlpha"/>).</summary>
    public static UiColor FromHex(uint rgb, bool hasAlpha = false) => hasAlpha
        ? FromBytes((byte)(rgb >> 24), (byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb)
        : FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public UiColor WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Multiplies alpha too: white leaves the other colour unchanged, and two alphas of 0.5 give
    /// 0.25.
    /// </summary>
    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static UiColor Lerp(UiColor a, UiColor b, float t)
    {
        // Limits t so the result never goes past either end colour.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Rounds instead of truncating, so a byte from FromBytes comes back unchanged; 0.5 gives 127.5
    /// and then 128.
    /// </summary>
    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    public byte R8 => Byte(R);
    public byte G8 => Byte(G);
    public byte B8 => Byte(B);
    public byte A8 => Byte(A);
}
