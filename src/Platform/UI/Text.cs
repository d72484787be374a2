using Platform.Rendering;

namespace Platform.UI;

/// <summary>A string drawn inside the element's rectangle. Not a raycast target unless set.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    /// <summary>Canvas units.</summary>
    public int FontSize { get; set; } = 24;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Bold { get; set; }
    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>A drop shadow behind the text; alpha 0 for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    internal override void Emit(UiDrawList list, in UiRect rect, float scale, float alpha)
    {
        var color = DrawColor;
        list.AddText(rect, Value, FontSize * scale, color.WithAlpha(color.A * alpha), Alignment, Bold, Wrap, LineSpacing,
            ShadowColor.WithAlpha(ShadowColor.A * alpha));
    }
}
