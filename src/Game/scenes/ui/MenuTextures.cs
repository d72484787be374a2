using Platform.Rendering;

namespace Game.Scenes.UI;

/// <summary>Small textures painted in code for the menus: gradients, the lock icon, the colour-picker picture.</summary>
internal static class MenuTextures
{
    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, drawn stretched.</summary>
    public static Texture2D VerticalGradient(Color top, Color bottom, int height = 128)
    {
        var t = new Texture2D(2, height, "Gradient") { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
        {
            // y counts from the bottom row
            var c = Color.Lerp(bottom, top, (float)y / (height - 1));
            t.SetPixel(0, y, c);
            t.SetPixel(1, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>A white padlock on a clear ground, for tinting.</summary>
    public static Texture2D Lock(int size = 64)
    {
        var t = new Texture2D(size, size, "Lock") { WrapMode = TextureWrapMode.Clamp };
        float s = size / 64f;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                // work in a 64-unit square, y downward, sampled at pixel centres
                float x = (px + 0.5f) / s, y = (py + 0.5f) / s;
                float a = LockCoverage(x, y);
                t.SetPixel(px, size - 1 - py, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    static float LockCoverage(float x, float y)
    {
        // body: a rounded rectangle
        float body = RoundedRect(x, y, 10f, 28f, 54f, 60f, 7f);
        // keyhole
        float hole = MathF.Max(Circle(x, y, 32f, 41f, 5f), Box(x, y, 29.5f, 41f, 34.5f, 52f));
        body = MathF.Min(body, 1f - hole);
        // shackle: an arch of a ring above the body
        float d = MathF.Sqrt((x - 32f) * (x - 32f) + (y - 26f) * (y - 26f));
        float ring = Math.Clamp(3.5f - MathF.Abs(d - 14.5f), 0f, 1f);
        float dx = MathF.Abs(x - 32f);
        float shackle = y <= 26f ? ring : dx >= 11f && dx <= 18f && y <= 30f ? 1f : 0f;
        return Math.Clamp(MathF.Max(body, shackle), 0f, 1f);
    }

    static float Circle(float x, float y, float cx, float cy, float r) =>
        Math.Clamp(r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) + 0.5f, 0f, 1f);

    static float Box(float x, float y, float x0, float y0, float x1, float y1) =>
        x >= x0 && x <= x1 && y >= y0 && y <= y1 ? 1f : 0f;

    static float RoundedRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Clamp(r - d + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// The showroom's colour picture: hue from left to right, white at the top through full colour in the middle to
    /// black at the bottom. It repeats, so the picker's lookup at its top edge wraps to the bottom row.
    /// </summary>
    public static Texture2D ColourPicture(int width, int height)
    {
        var t = new Texture2D(width, height, "ColourPicker") { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Point };
        for (int y = 0; y < height; y++)
        {
            float v = (float)y / (height - 1); // 0 at the bottom row
            for (int x = 0; x < width; x++)
            {
                var hue = Hue((float)x / width);
                var c = v >= 0.5f ? Color.Lerp(hue, Color.White, (v - 0.5f) * 2f * 0.9f) : Color.Lerp(Color.Black, hue, 0.1f + v * 2f * 0.9f);
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        }
        t.Apply();
        return t;
    }

    static Color Hue(float h)
    {
        h = (h - MathF.Floor(h)) * 6f;
        float f = h - MathF.Floor(h);
        return ((int)h) switch
        {
            0 => new Color(1f, f, 0f),
            1 => new Color(1f - f, 1f, 0f),
            2 => new Color(0f, 1f, f),
            3 => new Color(0f, 1f - f, 1f),
            4 => new Color(f, 0f, 1f),
            _ => new Color(1f, 0f, 1f - f),
        };
    }
}
