using Platform.UI;
using Raylib_cs;

namespace Desktop;

/// <summary>The parts of the window the interface paints over opaquely, so that the 3D view need not be shaded there.</summary>
static class UiOccluders
{
    /// <summary>Writes the window rectangles the list covers with solid colour (two per opaque quad: rounded corners
    /// left out, a pixel in from each edge, nothing inside a clip) and returns how many; <paramref name="first"/> is
    /// the list index of the first such quad (-1: none) and <paramref name="core"/> the larger of its rectangles.</summary>
    public static int Find(UiDrawList list, in CanvasMapping m, Span<Rectangle> into, out int first, out Rectangle core)
    {
        int n = 0, clips = 0;
        first = -1;
        core = default;
        for (int i = 0; i < list.Count && n + 2 <= into.Length; i++)
        {
            ref readonly var c = ref list[i];
            if (c.Kind == UiDrawKind.Clip) clips++;
            else if (c.Kind == UiDrawKind.NoClip) clips = 0;
            if (clips > 0 || c.Kind != UiDrawKind.Quad || c.Radial || c.Texture != null || c.Color.A < 1f) continue;
            var r = m.CanvasToScreen(c.Rect);
            float inset = MathF.Min(c.CornerRadius * m.Scale, MathF.Min(r.Width, r.Height) * 0.5f) + 1f;
            if (r.Width - 2f * inset < 8f || r.Height - 2f * inset < 8f) continue;
            var tall = new Rectangle(r.X + inset, r.Y + 1f, r.Width - 2f * inset, r.Height - 2f);
            var wide = new Rectangle(r.X + 1f, r.Y + inset, r.Width - 2f, r.Height - 2f * inset);
            into[n++] = tall;
            into[n++] = wide;
            if (first < 0)
            {
                first = i;
                core = tall.Width * tall.Height >= wide.Width * wide.Height ? tall : wide;
            }
        }
        return n;
    }

    /// <summary>Fills the depth buffer at the near plane under <paramref name="rects"/> (in the 2D pass's window
    /// projection, colour writes off): every 3D fragment there then fails the depth test before it is shaded.</summary>
    const float NearZ = -1e-4f;

    public static void DepthFill(ReadOnlySpan<Rectangle> rects)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in rects)
        {
            // just inside the near end of the window projection (near 0, far 1): depth 1e-4
            Rlgl.Vertex3f(r.X, r.Y, NearZ);
            Rlgl.Vertex3f(r.X, r.Y + r.Height, NearZ);
            Rlgl.Vertex3f(r.X + r.Width, r.Y + r.Height, NearZ);
            Rlgl.Vertex3f(r.X + r.Width, r.Y, NearZ);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
    }
}
