/*
 * Maps a pointer position or an assigned number to a value in a range, and shows it by moving
 * anchors. A press or drag goes through SetFromPointer, NormalizedValue and Value into Set, which
 * the bound and whole-number setters also use. Set alone writes the value: it limits, rounds,
 * stores, updates the visuals and then notifies.
 */
using System.Numerics;

namespace Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the slider.
/// It keeps <see cref="FillRect"/> stretched to the value and <see cref="HandleRect"/> at it by setting their anchors
/// along the slider's axis. The pointer is measured against the handle's parent, else the fill's parent, else the
/// slider's own rectangle.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float min, max = 1f, value;
    bool wholeNumbers;
    RectTransform? fill, handle;

    public UiEvent<float> OnValueChanged { get; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public RectTransform? FillRect { get => fill; set { fill = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handle; set { handle = value; UpdateVisuals(); } }

    /// <summary>
    /// A new bound limits the value again and can notify: with value 0.8, setting MaxValue to 0.5
    /// makes the value 0.5 and calls the listeners.
    /// </summary>
    public float MinValue { get => min; set { min = value; Set(this.value, true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they give 0. Reversed bounds work: min 10, max 0
        // and value 2.5 give -7.5 / -10 = 0.75.
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float input, bool notify)
    {
        // Math.Clamp throws when its lower limit exceeds the upper, so the bounds are ordered
        // first; this also covers the moment when only one of two new bounds is set. NaN becomes
        // min.
        float v = float.IsNaN(input) ? min : Math.Clamp(input, MathF.Min(min, max), MathF.Max(min, max));
        // Midpoints round to the even number: 2.5 gives 2 and 3.5 gives 4.
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Runs even for an unchanged value, since a moved bound changes its normalised place.
        // Listeners come last, so they see the new value and anchors.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // y grows downward: a bottom-to-top slider fills from the bottom anchor up
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        // BottomToTop at n = 0.25 fills from 0.75 to 1 with the handle at 0.75.
        float lo = reverse ? 1f - n : 0f, hi = reverse ? 1f : n, at = reverse ? 1f - n : n;
        if (fill != null)
        {
            Vector2 a0 = fill.AnchorMin, a1 = fill.AnchorMax;
            // Only the anchors along the slider's axis are written; the cross axis keeps its
            // layout.
            if (horizontal) { a0.X = lo; a1.X = hi; } else { a0.Y = lo; a1.Y = hi; }
            fill.AnchorMin = a0; fill.AnchorMax = a1;
        }
        if (handle != null)
        {
            Vector2 a0 = handle.AnchorMin, a1 = handle.AnchorMax;
            if (horizontal) a0.X = a1.X = at; else a0.Y = a1.Y = at;
            handle.AnchorMin = a0; handle.AnchorMax = a1;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        // A press refused while not interactable leaves IsPointerDown false, so its drag changes
        // nothing.
        if (IsInteractable() && IsPointerDown) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    void SetFromPointer(Vector2 canvasPoint)
    {
        // The handle's anchors are fractions of its parent, so measuring there puts the handle
        // under the pointer.
        var areaTransform = handle?.Transform.Parent ?? fill?.Transform.Parent ?? Transform;
        UiLayout.Resolve(areaTransform, out var r, out var a);
        var n = a.Apply(r).Normalize(canvasPoint);
        float t = Direction switch
        {
            SliderDirection.LeftToRight => n.X,
            SliderDirection.RightToLeft => 1f - n.X,
            SliderDirection.TopToBottom => n.Y,
            _ => 1f - n.Y,
        };
        // The setter clamps t, so a pointer beyond either end gives the end value.
        NormalizedValue = t;
    }
}
