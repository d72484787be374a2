using System.Numerics;
using Game.Scenes.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes.Level;

/// <summary>Pieces of the level scene's screens in the menus' look: result cards, their button rows, icon discs and
/// small white icons painted in code (star, clock, magnifier) for tinting.</summary>
internal static class LevelLook
{
    public static readonly Color Amber = Color.FromHex(0xF2994A);
    public static readonly Color HudFill = Color.FromHex(0x0F172A, 0.78f);
    public static readonly Color Muted = new(1f, 1f, 1f, 0.78f);

    /// <summary>The name of the row of buttons on every card; the "Outer" animation brings these rows in.</summary>
    public const string ButtonsRow = "Buttons";

    /// <summary>
    /// A full-screen dimmed dialog with a centred card and a heading in <paramref name="accent"/>; returns the root
    /// (named <paramref name="name"/>) and gives the card.
    /// </summary>
    public static Entity Card(Entity parent, string name, UiRect r, string heading, Color accent, out Entity card)
    {
        var root = MenuLook.Dialog(parent, name, r, heading, 0.55f);
        card = root.Transform.Find("Card")!.Entity;
        // opaque, so a card over another does not show the one below through it
        card.GetComponent<Image>()!.Color = MenuLook.PanelFill.WithAlpha(1f);
        var band = card.Transform.Find("Band")!.Entity;
        band.GetComponent<Image>()!.Color = accent;
        // on the straight part of the top edge, clear of the rounded corners
        band.GetComponent<RectTransform>()!.SetTopLeft(34, 0, r.Width - 68, 6);
        card.Transform.Find("Heading")!.Entity.GetComponent<Text>()!.Color = accent;
        return root;
    }

    /// <summary>A row scaled about its centre, across the card at height <paramref name="y"/>.</summary>
    public static Entity Row(Entity card, float cardWidth, float y, float height)
    {
        var e = card.Engine.CreateEntity(ButtonsRow, card);
        var rt = e.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(cardWidth, height);
        rt.AnchoredPosition = new Vector2(cardWidth * 0.5f, y + height * 0.5f);
        return e;
    }

    /// <summary>Buttons side by side, centred in the row; returns them in order.</summary>
    public static Button[] Buttons(Entity row, float rowWidth, float height, params (string Name, string Label, Color Color, float Width)[] items)
    {
        const float gap = 22f;
        float total = -gap;
        foreach (var it in items) total += it.Width + gap;
        float x = (rowWidth - total) * 0.5f;
        var result = new Button[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var (name, label, color, w) = items[i];
            result[i] = MenuLook.BigButton(row, name, new UiRect(x, 0, w, height - 8), label, null, color,
                label.Length > 8 ? MenuLook.ButtonSize - 4 : MenuLook.ButtonSize);
            x += w + gap;
        }
        return result;
    }

    /// <summary>A round coloured disc with an icon (texture) or a glyph (text) in the middle.</summary>
    public static Image Disc(Entity parent, string name, UiRect r, Color color, Texture2D? icon, string glyph = "")
    {
        var edge = UiBuild.Panel(parent, name + "Edge", new UiRect(r.X, r.Y + 5, r.Width, r.Height), MenuLook.Darker(color, 0.5f), r.Width * 0.5f);
        edge.RaycastTarget = false;
        var disc = UiBuild.Panel(parent, name, r, color, r.Width * 0.5f);
        disc.RaycastTarget = false;
        if (icon != null)
        {
            float s = r.Width * 0.6f;
            var img = UiBuild.Panel(disc.Entity, "Icon", new UiRect((r.Width - s) * 0.5f, (r.Height - s) * 0.5f, s, s), Color.White, 0f);
            img.Texture = icon;
            img.RaycastTarget = false;
        }
        if (glyph.Length > 0)
        {
            var t = UiBuild.Label(disc.Entity, "Glyph", new UiRect(0, 0, r.Width, r.Height), glyph, (int)(r.Height * 0.52f),
                TextAnchor.MiddleCenter, Color.White, bold: true);
            t.ShadowColor = MenuLook.TextShadow;
        }
        return disc;
    }

    /// <summary>A centred text line on a card.</summary>
    public static Text Line(Entity card, string name, float cardWidth, float y, float height, string text, int size, Color? color = null)
    {
        var t = UiBuild.Label(card, name, new UiRect(30, y, cardWidth - 60, height), text, size, TextAnchor.MiddleCenter, color ?? Muted);
        t.ShadowColor = MenuLook.TextShadow;
        return t;
    }

    /// <summary>Two upright bars: the pause sign, drawn from panels inside <paramref name="parent"/>.</summary>
    public static void PauseBars(Entity parent, float size)
    {
        float w = size * 0.16f, h = size * 0.44f, gap = size * 0.12f;
        float x = (size - 2 * w - gap) * 0.5f, y = (size - h) * 0.5f;
        UiBuild.Panel(parent, "BarL", new UiRect(x, y, w, h), Color.White, w * 0.35f).RaycastTarget = false;
        UiBuild.Panel(parent, "BarR", new UiRect(x + w + gap, y, w, h), Color.White, w * 0.35f).RaycastTarget = false;
    }

    // ---- icons: white on clear, 4x4 supersampled ----

    /// <summary>A ring, for a radial fill (a loading spinner).</summary>
    public static Texture2D Ring(int size = 64) => Paint(size, "Ring", static (x, y) =>
    {
        float r = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f));
        return r is <= 0.5f and >= 0.34f;
    });

    public static Texture2D Star(int size = 96) => Paint(size, "Star", static (x, y) => InStar(x, y));

    public static Texture2D Clock(int size = 64) => Paint(size, "Clock", static (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f, d = MathF.Sqrt(dx * dx + dy * dy);
        bool ring = d <= 0.46f && d >= 0.36f;
        bool hourHand = MathF.Abs(dx) <= 0.04f && dy <= 0.02f && dy >= -0.26f;
        bool minuteHand = MathF.Abs(dy) <= 0.04f && dx >= -0.02f && dx <= 0.22f;
        bool hub = d <= 0.06f;
        return ring || hourHand || minuteHand || hub;
    });

    public static Texture2D Magnifier(int size = 64) => Paint(size, "Magnifier", static (x, y) =>
    {
        float dx = x - 0.42f, dy = y - 0.42f, d = MathF.Sqrt(dx * dx + dy * dy);
        bool ring = d <= 0.3f && d >= 0.2f;
        // handle along the down-right diagonal
        float along = (x + y - 0.84f) / MathF.Sqrt(2f), across = (x - y) / MathF.Sqrt(2f);
        bool handle = along >= 0.2f && along <= 0.5f && MathF.Abs(across) <= 0.07f;
        bool plusH = MathF.Abs(dy) <= 0.035f && MathF.Abs(dx) <= 0.12f;
        bool plusV = MathF.Abs(dx) <= 0.035f && MathF.Abs(dy) <= 0.12f;
        return ring || handle || plusH || plusV;
    });

    static readonly Vector2[] StarPoints = MakeStar();

    static Vector2[] MakeStar()
    {
        // five points up, ten corners alternating outer and inner radius, in the unit square (y downward)
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f, r = i % 2 == 0 ? 0.49f : 0.2f;
            pts[i] = new Vector2(0.5f + r * MathF.Sin(a), 0.54f - r * MathF.Cos(a));
        }
        return pts;
    }

    static bool InStar(float x, float y)
    {
        bool inside = false;
        var p = StarPoints;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>Paints the icons of the level screens into the process's cache (thread-safe).</summary>
    public static void PaintIcons()
    {
        Star();
        Clock();
        Clock(96);
        Magnifier();
        Ring();
    }

    // painted once per process: every level load would otherwise repaint the same supersampled icons
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, int), byte[]> painted = new();

    static Texture2D Paint(int size, string name, Func<float, float, bool> inside)
    {
        var rgba = painted.GetOrAdd((name, size), _ =>
        {
            var t = new Texture2D(size, size, name);
            for (int py = 0; py < size; py++)
                for (int px = 0; px < size; px++)
                {
                    int hits = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                            if (inside((px + (sx + 0.5f) / 4f) / size, (py + (sy + 0.5f) / 4f) / size)) hits++;
                    // rows are stored from the bottom
                    t.SetPixel(px, size - 1 - py, new Color(1f, 1f, 1f, hits / 16f));
                }
            return t.Pixels!;
        });
        // each texture gets its own copy of the pixels, so nothing painted is shared between scenes
        var texture = new Texture2D(size, size, (byte[])rgba.Clone(), name) { WrapMode = TextureWrapMode.Clamp };
        texture.Apply();
        return texture;
    }
}
