using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Turns a canvas laid out on the 1280x720 reference with top-left placements into one that follows the window's
/// edges: an element that spans its parent in a direction stretches with it; any other keeps its size and is anchored
/// to the nearer edge, or to the middle when it sits in the middle third. Children of a stretched element are treated
/// the same way inside it; elements already anchored otherwise are left as they are. At the reference window size
/// nothing moves.
/// </summary>
public static class CanvasAnchoring
{
    /// <summary>Reflows the canvas once (later calls do nothing).</summary>
    public static void Reflow(Canvas canvas)
    {
        if (canvas.anchored) return;
        canvas.anchored = true;
        Children(canvas.Transform, CanvasMapping.DefaultReference);
    }

    /// <summary>Reflows every canvas of the scene not reflowed yet, the inactive ones too.</summary>
    public static void ReflowAll(Engine engine)
    {
        foreach (var c in engine.FindObjectsOfType<Canvas>(true)) Reflow(c);
    }

    static void Children(Transform parent, Vector2 size)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var t = parent.GetChild(i);
            if (t.Entity.GetComponent<Canvas>() != null) continue;
            var rt = t.Entity.GetComponent<RectTransform>();
            if (rt == null) { Children(t, size); continue; }
            if (rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero && rt.Pivot == Vector2.Zero)
            {
                Vector2 pos = rt.AnchoredPosition, box = rt.SizeDelta;
                var (minX, maxX, pivotX, posX, sizeX, fullX) = Axis(pos.X, box.X, size.X);
                var (minY, maxY, pivotY, posY, sizeY, fullY) = Axis(pos.Y, box.Y, size.Y);
                rt.AnchorMin = new Vector2(minX, minY);
                rt.AnchorMax = new Vector2(maxX, maxY);
                rt.Pivot = new Vector2(pivotX, pivotY);
                rt.SizeDelta = new Vector2(sizeX, sizeY);
                rt.AnchoredPosition = new Vector2(posX, posY);
                if (fullX || fullY) Children(t, box);
            }
            else if ((rt.AnchorMin.X == 0f && rt.AnchorMax.X == 1f) || (rt.AnchorMin.Y == 0f && rt.AnchorMax.Y == 1f))
            {
                Children(t, size * (rt.AnchorMax - rt.AnchorMin) + rt.SizeDelta);
            }
        }
    }

    /// <summary>One direction of a top-left placement at <paramref name="pos"/> of length <paramref name="len"/> in a
    /// parent of length <paramref name="parent"/>: anchors, pivot, position and size delta.</summary>
    static (float Min, float Max, float Pivot, float Pos, float Size, bool Full) Axis(float pos, float len, float parent)
    {
        if (pos <= 1f && pos + len >= parent - 1f)
            // stretched: pivot at the start, the margins kept
            return (0f, 1f, 0f, pos, len - parent, true);
        float centre = pos + len * 0.5f;
        float a = centre < parent / 3f ? 0f : centre > parent * 2f / 3f ? 1f : 0.5f;
        return (a, a, a, pos + a * len - a * parent, len, false);
    }
}
