/*
 * Assembles entities and components into ready-made UI parts, each layer using the one below:
 * Element makes an entity with a RectTransform, Panel adds an Image, Label adds a Text, and the
 * controls combine these. Button, Slider, Dropdown and ScrollView each wrap their work in
 * Engine.Build themselves; Canvas, Element, Panel and Label do not. Apart from Canvas, each method
 * takes a parent entity, and its rect is relative to that parent. The caller gets the main
 * component back and reaches the entity through it.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Builds common UI element trees with a consistent look, for scene builders. Rectangles are from the parent's
/// top-left corner in canvas units; change the returned element's <see cref="RectTransform"/> for other anchors.
/// Everything is built inside <see cref="Engine.Build(Action)"/>, so controls wake with their parts in place.
/// </summary>
public static class UiBuild
{
    public static Color PanelColor => new(0.08f, 0.1f, 0.14f, 0.88f);
    public static Color ButtonColor => Color.FromHex(0x2E7D32);
    public static Color ControlColor => new(0.2f, 0.23f, 0.3f, 1f);
    public static Color AccentColor => Color.FromHex(0xFFB300);

    public static Canvas Canvas(Engine engine, string name = "Canvas", int sortOrder = 0)
    {
        var c = engine.CreateEntity(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static Entity Element(Entity parent, string name, UiRect rect)
    {
        // The rect sets anchors and pivot to the top-left corner, so the element keeps its size
        // and its distance from that corner when the parent is resized.
        var e = parent.Engine.CreateEntity(name, parent);
        e.AddComponent<RectTransform>().SetTopLeft(rect.X, rect.Y, rect.Width, rect.Height);
        return e;
    }

    public static Image Panel(Entity parent, string name, UiRect rect, Color? color = null, float cornerRadius = 12f)
    {
        var img = Element(parent, name, rect).AddComponent<Image>();
        img.Color = color ?? PanelColor;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Text Label(Entity parent, string name, UiRect rect, string text, int fontSize = 24,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, bool bold = false)
    {
        var t = Element(parent, name, rect).AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        t.Bold = bold;
        return t;
    }

    /// <summary>A rounded button with a centred label (a child named "Text").</summary>
    public static Button Button(Entity parent, string name, UiRect rect, string label, Action? onClick = null,
        Color? color = null, int fontSize = 26)
    {
        return parent.Engine.Build(() =>
        {
            // The radius is 30% of the height up to 12 units: a height of 30 gives 9, a height of
            // 50 gives 12 instead of 15.
            var img = Panel(parent, name, rect, color ?? ButtonColor, MathF.Min(12f, rect.Height * 0.3f));
            var text = Label(img.Entity, "Text", new UiRect(0, 0, rect.Width, rect.Height), label, fontSize, TextAnchor.MiddleCenter, bold: true);
            // Replaces the fixed rectangle just passed to Label, so the text follows the button if
            // the caller resizes it later.
            text.RectTransform!.Stretch();
            var b = img.Entity.AddComponent<Button>();
            if (onClick != null) b.OnClick.AddListener(onClick);
            return b;
        });
    }

    /// <summary>A horizontal slider: background, "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(Entity parent, string name, UiRect rect, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        return parent.Engine.Build(() =>
        {
            // Half the height as radius gives the background fully rounded ends.
            var root = Panel(parent, name, rect, new Color(1f, 1f, 1f, 0.15f), rect.Height * 0.5f).Entity;
            var engine = parent.Engine;
            // Both areas fill the root with no margins, so the slider's travel is the whole width.
            // The slider measures the pointer against the handle's parent, so insetting the handle
            // area would also change where a press lands.
            var fillArea = engine.CreateEntity("Fill Area", root);
            fillArea.AddComponent<RectTransform>().Stretch();
            // Stretched with zero offsets, the fill takes its extent from its anchors alone, which
            // Slider then moves along x.
            var fill = engine.CreateEntity("Fill", fillArea).AddComponent<RectTransform>().Stretch();
            var fi = fill.Entity.AddComponent<Image>();
            fi.Color = AccentColor;
            fi.CornerRadius = rect.Height * 0.5f;
            var handleArea = engine.CreateEntity("Handle Slide Area", root);
            handleArea.AddComponent<RectTransform>().Stretch();
            var handle = engine.CreateEntity("Handle", handleArea).AddComponent<RectTransform>();
            // The x anchors are equal, so SizeDelta.X is the full width, while the y anchors span
            // the area, so SizeDelta.Y is added to its height. With a rect height of 20 the handle
            // is 24 wide and 20 + 8 = 28 high.
            handle.AnchorMin = new Vector2(0f, 0f);
            handle.AnchorMax = new Vector2(0f, 1f);
            handle.SizeDelta = new Vector2(rect.Height * 1.2f, rect.Height * 0.4f);
            var hi = handle.Entity.AddComponent<Image>();
            hi.CornerRadius = rect.Height;
            var s = root.AddComponent<Slider>();
            // Set explicitly because Awake would otherwise choose the root's own Image, and the
            // background would be tinted instead of the handle.
            s.TargetGraphic = hi;
            s.FillRect = fill;
            s.HandleRect = handle;
            // The range must come before the value, which is clamped to the bounds in force: 50
            // against the default maximum of 1 would be stored as 1.
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = wholeNumbers;
            s.SetValueWithoutNotify(value);
            return s;
        });
    }

    /// <summary>A drop-down with a caption ("Label") and an arrow.</summary>
    public static Dropdown Dropdown(Entity parent, string name, UiRect rect, IEnumerable<string> options, int value = 0, int fontSize = 22)
    {
        return parent.Engine.Build(() =>
        {
            var root = Panel(parent, name, rect, ControlColor, 8f).Entity;
            // Leaves 14 units on the left and 36 on the right for the arrow. At width 200 the
            // caption runs from 14 to 164 and the arrow from 164 to 194.
            var caption = Label(root, "Label", new UiRect(14, 0, rect.Width - 50, rect.Height), "", fontSize);
            Label(root, "Arrow", new UiRect(rect.Width - 36, 0, 30, rect.Height), "▼", (int)(fontSize * 0.8f), TextAnchor.MiddleCenter);
            var d = root.AddComponent<Dropdown>();
            d.Options.AddRange(options);
            d.CaptionText = caption;
            d.ItemFontSize = fontSize;
            d.SetValueWithoutNotify(value);
            return d;
        });
    }

    /// <summary>A vertical scroll view: a masked viewport and a "Content" child of the given height to fill.</summary>
    public static ScrollRect ScrollView(Entity parent, string name, UiRect rect, float contentHeight, out RectTransform content)
    {
        // A lambda cannot assign an out parameter, so the content travels through this local and
        // is copied out after Build returns.
        RectTransform c = null!;
        var sr = parent.Engine.Build(() =>
        {
            var view = Panel(parent, name, rect, new Color(1f, 1f, 1f, 0.06f), 0f).Entity;
            view.AddComponent<RectMask>();
            c = parent.Engine.CreateEntity("Content", view).AddComponent<RectTransform>();
            // Anchored across the viewport's top edge with the pivot on it, so the content is as
            // wide as the viewport and a larger SizeDelta.Y extends it downward only.
            c.AnchorMin = new Vector2(0f, 0f);
            c.AnchorMax = new Vector2(1f, 0f);
            c.Pivot = new Vector2(0.5f, 0f);
            c.SizeDelta = new Vector2(0f, contentHeight);
            // Viewport stays unset, so the ScrollRect uses its own rectangle, the same one the
            // mask is on.
            var s = view.AddComponent<ScrollRect>();
            s.Content = c;
            return s;
        });
        content = c;
        return sr;
    }
}
