/*
 * Keeps pointer-over and pressed flags from the pointer events and turns them, with the
 * interactable state, into one tint colour. CurrentTint is worked out on each read, so a changed
 * flag, colour or canvas group needs no refresh call. Control and graphic are linked both ways
 * through TargetGraphic and the graphic's tintOwner. A derived control that overrides a pointer
 * method must call the base to keep the flags right.
 */
using Platform.Rendering;

namespace Platform.UI;

public enum SelectionTransition { None, ColorTint }

/// <summary>Base of the UI controls: interactable state and the colour tint of its target graphic for the normal,
/// highlighted (pointer over), pressed and disabled states.</summary>
public abstract class Selectable : Platform.Core.Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    Graphic? target;

    public bool Interactable { get; set; } = true;
    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the state; by default the entity's own image (or other graphic).</summary>
    public Graphic? TargetGraphic
    {
        get => target;
        set
        {
            // Lets go of the old graphic only while this control still owns it; another control
            // may have claimed it since, and that link must survive.
            if (target != null && target.tintOwner == this) target.tintOwner = null;
            target = value;
            if (value != null) value.tintOwner = this;
        }
    }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable, and no enclosing canvas group forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        // Starts at the control's own entity and climbs to the root, so one enabled blocking group
        // at any level is enough.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.Entity.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>
    /// The order is the priority: a control disabled in mid-press shows DisabledColor although
    /// IsPointerDown is still true.
    /// </summary>
    public Color CurrentTint =>
        Transition == SelectionTransition.None ? Color.White
        : !IsInteractable() ? DisabledColor
        : IsPointerDown ? PressedColor
        : IsPointerInside ? HighlightedColor
        : NormalColor;

    protected override void Awake()
    {
        // A graphic assigned before waking is kept, which lets a builder tint a child instead.
        if (target == null) TargetGraphic = (Graphic?)GetComponent<Image>() ?? GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        // Without this reset, a control disabled while held would still count as pressed when
        // enabled again.
        IsPointerDown = false;
        IsPointerInside = false;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;
}
