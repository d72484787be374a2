using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Game.Flow;
using Platform.UI;

namespace Game.Scenes.UI;

/// <summary>
/// The look shared by the menu screens on the 1280x720 canvas: a night-city backdrop, a title with a police-light
/// accent, big rounded buttons with a pressed-in shadow, level tiles with a lock badge, dialogs and a loading panel.
/// </summary>
internal static class MenuLook
{
    public static readonly Color SkyTop = Color.FromHex(0x0B1A33);
    public static readonly Color SkyBottom = Color.FromHex(0x2C5D9E);
    public static readonly Color Skyline = Color.FromHex(0x0D1628);
    public static readonly Color Window = Color.FromHex(0xFFD66B, 0.55f);
    public static readonly Color Road = Color.FromHex(0x1B1F27);
    public static readonly Color Gold = Color.FromHex(0xFFC83D);
    public static readonly Color Blue = Color.FromHex(0x2F80ED);
    public static readonly Color Red = Color.FromHex(0xE5484D);
    public static readonly Color Green = Color.FromHex(0x32B45A);
    public static readonly Color Slate = Color.FromHex(0x3A4A63);
    public static readonly Color Ink = Color.FromHex(0x0F172A);
    public static readonly Color PanelFill = Color.FromHex(0x101B30, 0.94f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.45f);

    public const int TitleSize = 60, HeadingSize = 36, ButtonSize = 30, SmallSize = 22;

    /// <summary>Full-screen painted backdrop: sky gradient, siren glows, a city skyline with lit windows and a road.</summary>
    public static Entity Backdrop(Entity canvas, string name = "bg")
    {
        var root = UiBuild.Element(canvas, name, new UiRect(0, 0, 1280, 720));
        var sky = UiBuild.Panel(root, "Sky", new UiRect(0, 0, 1280, 720), Color.White, 0f);
        sky.Texture = MenuTextures.VerticalGradient(SkyTop, SkyBottom);
        sky.RaycastTarget = false;
        Glow(root, "SirenRed", new UiRect(-160, -200, 560, 460), Red.WithAlpha(0.08f));
        Glow(root, "SirenBlue", new UiRect(880, -200, 560, 460), Blue.WithAlpha(0.1f));

        // the road across the bottom; the skyline and the road's dashes in one block wide enough for any window,
        // kept at the bottom middle
        var road = UiBuild.Panel(root, "Road", new UiRect(0, 600, 1280, 120), Road, 0f);
        road.RaycastTarget = false;
        const float CityWidth = 3200f;
        var city = UiBuild.Element(root, "City", new UiRect(0, 0, CityWidth, 720));
        city.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(CityWidth, 720));
        var rng = new Random(7);
        float x = -20f;
        while (x < CityWidth + 20f)
        {
            float w = 60f + (float)rng.NextDouble() * 90f, h = 120f + (float)rng.NextDouble() * 220f;
            var tower = UiBuild.Panel(city, "Tower", new UiRect(x, 600 - h, w, h), Skyline, 3f);
            tower.RaycastTarget = false;
            // a few lit windows in a grid
            for (float wy = 14f; wy < h - 20f; wy += 26f)
                for (float wx = 10f; wx < w - 16f; wx += 20f)
                    if (rng.NextDouble() < 0.28)
                        UiBuild.Panel(tower.Entity, "Window", new UiRect(wx, wy, 9, 12), Window, 1f).RaycastTarget = false;
            x += w + 6f + (float)rng.NextDouble() * 16f;
        }
        for (float dx = 20f; dx < CityWidth; dx += 125f)
            UiBuild.Panel(city, "Dash", new UiRect(dx, 656, 70, 8), Gold.WithAlpha(0.7f), 2f).RaycastTarget = false;
        return root;
    }

    static void Glow(Entity parent, string name, UiRect r, Color c)
    {
        // stacked discs fade out from the centre
        for (int k = 0; k < 8; k++)
        {
            float inset = k * r.Width * 0.055f;
            var g = UiBuild.Panel(parent, name, new UiRect(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset), c,
                (r.Height - 2 * inset) * 0.5f);
            g.RaycastTarget = false;
        }
    }

    /// <summary>A big title with a gold rule under it.</summary>
    public static Text Title(Entity parent, string text, float y = 40f, int size = TitleSize)
    {
        var t = UiBuild.Label(parent, "Title", new UiRect(0, y, 1280, size + 20), text, size, TextAnchor.MiddleCenter, bold: true);
        t.ShadowColor = TextShadow;
        UiBuild.Panel(parent, "TitleRule", new UiRect(560, y + size + 24, 160, 6), Gold, 3f).RaycastTarget = false;
        return t;
    }

    public const float PressDepth = 5f;

    /// <summary>Gives a button whose own handler is silent the screen's click.</summary>
    internal static Button Clicks(this Button b, Platform.Audio.AudioSource? source, Platform.Audio.AudioClip? clip)
    {
        b.OnClick.AddListener(() => source?.PlayOneShot(clip));
        return b;
    }

    /// <summary>A rounded button with a darker edge under it and a soft highlight; label centred.</summary>
    public static Button BigButton(Entity parent, string name, UiRect r, string label, Action? onClick, Color color, int fontSize = ButtonSize)
    {
        var engine = parent.Engine;
        return engine.Build(() =>
        {
            float radius = MathF.Min(26f, r.Height * 0.5f);
            var holder = UiBuild.Element(parent, name, r);
            UiBuild.Panel(holder, "Edge", new UiRect(0, 6, r.Width, r.Height), Darker(color, 0.55f), radius).RaycastTarget = false;
            var face = UiBuild.Panel(holder, "Face", new UiRect(0, 0, r.Width, r.Height), color, radius);
            UiBuild.Panel(face.Entity, "Shine", new UiRect(8, 5, r.Width - 16, r.Height * 0.42f), new Color(1f, 1f, 1f, 0.14f), radius * 0.8f)
                .RaycastTarget = false;
            var text = UiBuild.Label(face.Entity, "Text", new UiRect(0, 0, r.Width, r.Height), label, fontSize, TextAnchor.MiddleCenter, bold: true);
            text.ShadowColor = TextShadow;
            var b = face.Entity.AddComponent<Button>();
            b.PressedColor = new Color(0.8f, 0.8f, 0.8f);
            b.HighlightedColor = new Color(1f, 1f, 1f);
            // pressed, the face sinks onto its edge
            var rt = face.Entity.GetComponent<RectTransform>()!;
            var up = rt.AnchoredPosition;
            b.PointerDown.AddListener(() => rt.AnchoredPosition = up + new Vector2(0f, PressDepth));
            b.PointerUp.AddListener(() => rt.AnchoredPosition = up);
            if (onClick != null) b.OnClick.AddListener(onClick);
            return b;
        });
    }

    /// <summary>
    /// A square level tile: child 0 is the lock badge (hidden when the level opens), then the level number. The tile
    /// starts locked (not interactable).
    /// </summary>
    public static Button LevelTile(Entity parent, string name, UiRect r, int number, Action onClick, Texture2D lockIcon)
    {
        var engine = parent.Engine;
        return engine.Build(() =>
        {
            var edge = UiBuild.Panel(parent, name + "Edge", new UiRect(r.X, r.Y + 8, r.Width, r.Height), Darker(Gold, 0.5f), 28f);
            edge.RaycastTarget = false;
            var face = UiBuild.Panel(parent, name, r, Gold, 28f);
            var badge = UiBuild.Panel(face.Entity, "Lock", new UiRect(r.Width * 0.5f - 30, r.Height - 72, 60, 60), Ink.WithAlpha(0.85f), 30f);
            badge.RaycastTarget = false;
            var icon = UiBuild.Panel(badge.Entity, "Icon", new UiRect(12, 10, 36, 36), Color.White, 0f);
            icon.Texture = lockIcon;
            icon.RaycastTarget = false;
            UiBuild.Label(face.Entity, "Caption", new UiRect(0, 14, r.Width, 26), "LEVEL", SmallSize, TextAnchor.MiddleCenter, Ink, bold: true);
            var num = UiBuild.Label(face.Entity, "Number", new UiRect(0, 34, r.Width, r.Height - 100), number.ToString(), 64,
                TextAnchor.MiddleCenter, Color.White, bold: true);
            num.ShadowColor = new Color(0.35f, 0.2f, 0f, 0.6f);
            var b = face.Entity.AddComponent<Button>();
            b.DisabledColor = new Color(0.42f, 0.46f, 0.55f, 1f);
            b.Interactable = false;
            b.OnClick.AddListener(onClick);
            return b;
        });
    }

    /// <summary>
    /// A chapter card: child 0 the heading, child 1 the lock badge (hidden when the chapter opens), then the level
    /// range. It starts locked.
    /// </summary>
    public static Button ChapterCard(Entity parent, string name, UiRect r, string heading, string levels, Color color,
        Action onClick, Texture2D lockIcon)
    {
        var engine = parent.Engine;
        return engine.Build(() =>
        {
            UiBuild.Panel(parent, name + "Edge", new UiRect(r.X, r.Y + 8, r.Width, r.Height), Darker(color, 0.5f), 30f).RaycastTarget = false;
            var face = UiBuild.Panel(parent, name, r, color, 30f);
            // child 0 holds the heading and a play disc that the lock badge covers while the chapter is closed
            var top = UiBuild.Element(face.Entity, "Heading", new UiRect(0, 0, r.Width, r.Height));
            var head = UiBuild.Label(top, "Text", new UiRect(0, 26, r.Width, 44), heading, HeadingSize, TextAnchor.MiddleCenter, bold: true);
            head.ShadowColor = TextShadow;
            var disc = UiBuild.Panel(top, "PlayDisc", new UiRect(r.Width * 0.5f - 44, 100, 88, 88), new Color(1f, 1f, 1f, 0.22f), 44f);
            disc.RaycastTarget = false;
            UiBuild.Label(disc.Entity, "Arrow", new UiRect(6, 0, 88, 88), "▶", 40, TextAnchor.MiddleCenter, bold: true);
            var badge = UiBuild.Panel(face.Entity, "Lock", new UiRect(r.Width * 0.5f - 44, 100, 88, 88), Darker(color, 0.35f), 44f);
            badge.RaycastTarget = false;
            var icon = UiBuild.Panel(badge.Entity, "Icon", new UiRect(18, 16, 52, 52), Color.White, 0f);
            icon.Texture = lockIcon;
            icon.RaycastTarget = false;
            UiBuild.Label(face.Entity, "Levels", new UiRect(0, r.Height - 70, r.Width, 40), levels, SmallSize + 2, TextAnchor.MiddleCenter,
                new Color(1f, 1f, 1f, 0.9f), bold: true);
            var b = face.Entity.AddComponent<Button>();
            b.DisabledColor = new Color(0.4f, 0.43f, 0.5f, 1f);
            b.Interactable = false;
            b.OnClick.AddListener(onClick);
            return b;
        });
    }

    /// <summary>A round back button with an arrow, top left.</summary>
    public static Button BackButton(Entity parent, Action onClick) =>
        BigButton(parent, "Back", new UiRect(32, 30, 84, 84), "◀", onClick, Slate, 34);

    /// <summary>A hidden message strip near the bottom of the screen, shown for a moment by <see cref="Toast.Show"/>.</summary>
    internal static Toast ToastStrip(Entity canvas, float y = 600f)
    {
        var toast = canvas.Engine.CreateEntity("Toast", canvas).AddComponent<Toast>();
        var strip = UiBuild.Panel(canvas, "ToastStrip", new UiRect(290, y, 700, 64), new Color(0.05f, 0.07f, 0.11f, 0.92f), 32f);
        strip.RaycastTarget = false;
        var text = UiBuild.Label(strip.Entity, "Text", new UiRect(20, 0, 660, 64), "", SmallSize + 2, TextAnchor.MiddleCenter, Gold, bold: true);
        text.Wrap = true;
        toast.text = text;
        // the strip is what shows and hides
        toast.strip = strip.Entity;
        strip.Entity.SetActive(false);
        return toast;
    }

    /// <summary>Makes a locked tile answer a click: it shakes and the toast says what opens it.</summary>
    internal static void LockedHint(Button tile, Toast toast, string message, Platform.Audio.AudioSource? source)
    {
        var e = tile.Entity;
        var fb = e.AddComponent<LockedFeedback>();
        fb.button = tile;
        var face = e.GetComponent<RectTransform>()!;
        var edge = e.Transform.Parent?.Find(e.Name + "Edge")?.Entity.GetComponent<RectTransform>();
        fb.parts = edge == null ? new[] { face } : new[] { face, edge };
        fb.toast = toast;
        fb.message = message;
        fb.source = source;
        fb.sound = e.Engine.Audio.Sounds.Get("fail");
    }

    /// <summary>A centred dialog card with a heading; returns the card.</summary>
    public static Entity Dialog(Entity parent, string name, UiRect r, string heading, float dim = 0.95f)
    {
        var root = UiBuild.Element(parent, name, new UiRect(0, 0, 1280, 720));
        root.GetComponent<RectTransform>()!.Stretch();
        root.AddComponent<ModalDialog>();
        // a menu's dialog is dark enough that nothing behind the card reads as something to press
        UiBuild.Panel(root, "Dim", new UiRect(0, 0, 1280, 720), new Color(0.01f, 0.02f, 0.05f, dim), 0f).GetComponent<RectTransform>()!.Stretch();
        var card = UiBuild.Panel(root, "Card", r, PanelFill, 28f).Entity;
        // on the straight part of the top edge, clear of the rounded corners
        UiBuild.Panel(card, "Band", new UiRect(34, 0, r.Width - 68, 6), Gold, 3f).RaycastTarget = false;
        var h = UiBuild.Label(card, "Heading", new UiRect(0, 28, r.Width, 50), heading, HeadingSize + 4, TextAnchor.MiddleCenter, bold: true);
        h.ShadowColor = TextShadow;
        return root;
    }

    /// <summary>The loading panel: a dark screen, a caption and a bar; the bar is a read-only slider.</summary>
    public static Entity LoadingPanel(Entity canvas, out Slider bar, string caption = "LOADING...")
    {
        var root = UiBuild.Element(canvas, "loading", new UiRect(0, 0, 1280, 720));
        var sky = UiBuild.Panel(root, "Shade", new UiRect(0, 0, 1280, 720), Color.White, 0f);
        sky.Texture = MenuTextures.VerticalGradient(Ink, SkyTop);
        var t = UiBuild.Label(root, "Caption", new UiRect(0, 300, 1280, 60), caption, HeadingSize + 6, TextAnchor.MiddleCenter, bold: true);
        t.ShadowColor = TextShadow;
        UiBuild.Panel(root, "BarFrame", new UiRect(336, 394, 608, 40), new Color(1f, 1f, 1f, 0.12f), 20f);
        bar = UiBuild.Slider(root, "Bar", new UiRect(340, 398, 600, 32));
        bar.Interactable = false;
        bar.Transition = SelectionTransition.None;
        bar.HandleRect?.Entity.SetActive(false);
        UiBuild.Label(root, "Tip", new UiRect(0, 460, 1280, 40), "Drive carefully: park inside the marker until its bar is full.",
            SmallSize, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.7f));
        root.SetActive(false);
        return root;
    }

    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
