using System.Numerics;

namespace Platform.UI;

/// <summary>
/// How the canvas sits in a window: the reference canvas is scaled uniformly to fit inside the window and then grows
/// in the other direction to fill it, so the canvas covers the whole window (<see cref="CanvasSize"/> is at least the
/// reference size in both directions and matches it in one). Elements anchored to an edge follow that edge. Window
/// points are pixels from the window's top-left corner, which is the canvas's origin.
/// </summary>
public readonly record struct CanvasMapping(Vector2 WindowSize, Vector2 ReferenceSize, float Scale, Vector2 Offset)
{
    public static readonly Vector2 DefaultReference = new(1280f, 720f);

    public static CanvasMapping For(Vector2 windowSize) => For(windowSize, DefaultReference);

    public static CanvasMapping For(Vector2 windowSize, Vector2 reference)
    {
        float s = MathF.Min(windowSize.X / reference.X, windowSize.Y / reference.Y);
        if (!(s > 0f) || float.IsInfinity(s)) return new CanvasMapping(reference, reference, 1f, Vector2.Zero);
        return new CanvasMapping(windowSize, reference, s, Vector2.Zero);
    }

    /// <summary>The canvas in canvas units: the window divided by the scale.</summary>
    public Vector2 CanvasSize => WindowSize / Scale;
    public UiRect CanvasRect => new(0f, 0f, CanvasSize.X, CanvasSize.Y);

    public Vector2 ScreenToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Offset + canvasPoint * Scale;
    public Vector2 ScreenDeltaToCanvas(Vector2 windowDelta) => windowDelta / Scale;
    public UiRect CanvasToScreen(in UiRect r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>The part of the window the canvas covers: all of it.</summary>
    public UiRect CanvasArea => CanvasToScreen(CanvasRect);
}
