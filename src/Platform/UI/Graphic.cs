using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A visible UI element. The pointer hits the topmost active, enabled graphic that is a raycast target.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The selectable that tints this graphic (its target graphic).</summary>
    internal Selectable? tintOwner;

    public RectTransform? RectTransform => Entity.GetComponent<RectTransform>();

    /// <summary>Colour as drawn: own colour times the tint of a selectable that targets it.</summary>
    public Color DrawColor
    {
        get
        {
            var owner = tintOwner;
            return owner != null && owner.IsActiveAndEnabled && owner.TargetGraphic == this ? Color * owner.CurrentTint : Color;
        }
    }

    /// <summary>Adds this graphic's draw commands for its rectangle on the canvas.</summary>
    internal abstract void Emit(UiDrawList list, in UiRect rect, float scale, float alpha);
}
