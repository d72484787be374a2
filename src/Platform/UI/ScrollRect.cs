using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when unset) by dragging and by the
/// wheel, keeping the content covering the viewport. Put a <see cref="RectMask"/> on the viewport to clip it.
/// </summary>
public sealed class ScrollRect : Platform.Core.Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();
    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEventData e) => IsDragging = true;
    public void OnDrag(PointerEventData e) => Move(e.Delta);
    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnScroll(PointerEventData e)
    {
        float d = e.ScrollDelta * ScrollSensitivity;
        Move(Vertical ? new Vector2(0f, d) : new Vector2(d, 0f));
    }

    /// <summary>Scroll position, 0 at the left/top end, 1 at the right/bottom end (0 on an axis that fits).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Rects(out var view, out var content, out _)) return Vector2.Zero;
            return new Vector2(Ratio(view.X - content.X, content.Width - view.Width), Ratio(view.Y - content.Y, content.Height - view.Height));
        }
        set
        {
            if (!Rects(out var view, out var content, out _)) return;
            float x = view.X - Math.Clamp(value.X, 0f, 1f) * MathF.Max(0f, content.Width - view.Width);
            float y = view.Y - Math.Clamp(value.Y, 0f, 1f) * MathF.Max(0f, content.Height - view.Height);
            Shift(new Vector2(Horizontal ? x - content.X : 0f, Vertical ? y - content.Y : 0f));
        }
    }

    static float Ratio(float a, float b) => b > 0f ? Math.Clamp(a / b, 0f, 1f) : 0f;

    /// <summary>Moves the content by a canvas-unit delta along the enabled axes and clamps it.</summary>
    public void Move(Vector2 canvasDelta)
    {
        if (!Horizontal) canvasDelta.X = 0f;
        if (!Vertical) canvasDelta.Y = 0f;
        if (canvasDelta == Vector2.Zero) return;
        Shift(canvasDelta);
    }

    void Shift(Vector2 canvasDelta)
    {
        if (Content == null || !Rects(out var view, out var content, out var parentScale)) return;
        var before = Content.AnchoredPosition;
        content = new UiRect(content.X + canvasDelta.X, content.Y + canvasDelta.Y, content.Width, content.Height);
        canvasDelta += new Vector2(Correction(view.X, view.Width, content.X, content.Width), Correction(view.Y, view.Height, content.Y, content.Height));
        Content.AnchoredPosition = before + new Vector2(
            parentScale.X != 0f ? canvasDelta.X / parentScale.X : 0f, parentScale.Y != 0f ? canvasDelta.Y / parentScale.Y : 0f);
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far to move content so it covers the view (or starts at the view's start when smaller).</summary>
    static float Correction(float view, float viewSize, float content, float contentSize)
    {
        if (contentSize <= viewSize) return view - content;
        if (content > view) return view - content;
        if (content + contentSize < view + viewSize) return view + viewSize - (content + contentSize);
        return 0f;
    }

    bool Rects(out UiRect view, out UiRect content, out Vector2 parentScale)
    {
        view = content = default;
        parentScale = Vector2.One;
        if (Content == null) return false;
        UiLayout.Resolve(Viewport?.Transform ?? Transform, out var vr, out var va);
        view = va.Apply(vr);
        UiLayout.Resolve(Content.Transform, out var cr, out var ca);
        content = ca.Apply(cr);
        if (Content.Transform.Parent != null)
        {
            UiLayout.Resolve(Content.Transform.Parent, out _, out var pa);
            parentScale = pa.Scale;
        }
        return true;
    }
}
