using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>DejaVu Sans (regular and bold) rasterised at a few sizes; Raylib's built-in font when the files are missing.</summary>
sealed class UiFonts : IDisposable
{
    const string Dir = "/usr/share/fonts/truetype/dejavu/";
    // the small sizes keep the hints of a small window drawn from an atlas of their own size, not a blurred larger one
    static readonly int[] Sizes = [9, 11, 14, 18, 24, 32, 44, 60, 84];

    readonly Font[] regular = new Font[Sizes.Length], bold = new Font[Sizes.Length];
    readonly bool haveRegular, haveBold;

    public UiFonts()
    {
        int[] cps = CodePoints();
        haveRegular = Load(Dir + "DejaVuSans.ttf", regular, cps);
        haveBold = haveRegular && Load(Dir + "DejaVuSans-Bold.ttf", bold, cps);
    }

    public bool IsDefault => !haveRegular;

    static int[] CodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25C0, 0x25B6]);
        return list.ToArray();
    }

    static bool Load(string path, Font[] into, int[] cps)
    {
        if (!File.Exists(path)) return false;
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = LoadFontEx(path, Sizes[i], cps, cps.Length);
            if (f.GlyphCount == 0)
            {
                for (int j = 0; j < i; j++) UnloadFont(into[j]);
                return false;
            }
            SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            into[i] = f;
        }
        return true;
    }

    /// <summary>The font to draw at <paramref name="px"/> pixels: the smallest atlas at least that size. Bold falls back
    /// to regular drawn twice (<paramref name="fakeBold"/>).</summary>
    public Font Pick(float px, bool wantBold, out bool fakeBold)
    {
        fakeBold = wantBold && !haveBold;
        if (!haveRegular) return GetFontDefault();
        var set = wantBold && haveBold ? bold : regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= px) return set[i];
        return set[^1];
    }

    public void Dispose()
    {
        if (haveRegular) foreach (var f in regular) UnloadFont(f);
        if (haveBold) foreach (var f in bold) UnloadFont(f);
    }
}
