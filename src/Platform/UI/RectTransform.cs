using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle, in canvas units (origin top-left, y down). The anchors are
/// normalised points of the parent's rectangle (0,0 its top-left corner, 1,1 its bottom-right); the element's corners
/// sit at the anchors plus offsets. With both anchors equal the element has the size <see cref="SizeDelta"/> and its
/// pivot sits <see cref="AnchoredPosition"/> from the anchor. The entity's local x/y scale scales the element (and its
/// children) about the pivot. An entity without one takes its parent's rectangle; a canvas covers the whole
/// window (see <see cref="CanvasMapping"/>).
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the top-left corner from the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Offset of the bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Anchors and pivot at one normalised point of the parent; the pivot sits <paramref name="position"/>
    /// from it. <c>Place(new(1, 0), new(-20, 20), size)</c> puts the element 20 units in from the top-right corner.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Top-left corner at (x, y) from the parent's top-left corner.</summary>
    public RectTransform SetTopLeft(float x, float y, float width, float height) =>
        Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Fills the parent less the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>This element's rectangle in its parent's layout space.</summary>
    public UiRect ComputeLocalRect(in UiRect parent)
    {
        Vector2 a0 = parent.PointAt(AnchorMin), a1 = parent.PointAt(AnchorMax);
        Vector2 min = a0 + OffsetMin, max = a1 + OffsetMax;
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>Where this element is on the canvas, in canvas units.</summary>
    public UiRect GetCanvasRect()
    {
        UiLayout.Resolve(Transform, out var rect, out var affine);
        return affine.Apply(rect);
    }

    /// <summary>The pivot point on the canvas.</summary>
    public Vector2 GetCanvasPivot()
    {
        UiLayout.Resolve(Transform, out var rect, out var affine);
        return affine.Apply(rect.PointAt(Pivot));
    }
}

/// <summary>Resolves rectangles down the entity tree.</summary>
static class UiLayout
{
    public static readonly UiRect ReferenceRect = new(0f, 0f, CanvasMapping.DefaultReference.X, CanvasMapping.DefaultReference.Y);

    /// <summary>The rectangle of <paramref name="e"/> in its own layout space and the mapping of that space to the
    /// canvas, given its parent's.</summary>
    public static void Step(Entity e, in UiRect parentRect, in UiAffine parentAffine, out UiRect rect, out UiAffine affine)
    {
        RectTransform? rt = null;
        var cs = e.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.IsDestroyed) continue;
            if (c is Canvas) { rect = e.Engine.Ui.RootRect; affine = UiAffine.Identity; return; }
            if (rt == null && c is RectTransform r) rt = r;
        }
        if (rt == null) { rect = parentRect; affine = parentAffine; return; }
        rect = rt.ComputeLocalRect(parentRect);
        var s = e.Transform.LocalScale;
        affine = s.X == 1f && s.Y == 1f ? parentAffine : parentAffine.ScaledAbout(rect.PointAt(rt.Pivot), new Vector2(s.X, s.Y));
    }

    public static void Resolve(Transform t, out UiRect rect, out UiAffine affine)
    {
        if (t.Parent == null) Step(t.Entity, t.Entity.Engine.Ui.RootRect, UiAffine.Identity, out rect, out affine);
        else
        {
            Resolve(t.Parent, out var pr, out var pa);
            Step(t.Entity, pr, pa, out rect, out affine);
        }
    }
}
