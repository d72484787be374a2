using System.Numerics;

namespace Platform.UI;

/// <summary>
/// How the reference canvas sits in a window: scaled uniformly to fit, centred, the rest letterboxed. Window points
/// are pixels from the window's top-left corner.
/// </summary>
public readonly record struct CanvasMapping(Vector2 WindowSize, Vector2 ReferenceSize, float Scale, Vector2 Offset)
{
    public static readonly Vector2 DefaultReference = new(1280f, 720f);

    public static CanvasMapping For(Vector2 windowSize) => For(windowSize, DefaultReference);

    public static CanvasMapping For(Vector2 windowSize, Vector2 reference)
    {
        float s = MathF.Min(windowSize.X / reference.X, windowSize.Y / reference.Y);
        if (!(s > 0f) || float.IsInfinity(s)) return new CanvasMapping(windowSize, reference, 1f, Vector2.Zero);
        return new CanvasMapping(windowSize, reference, s, (windowSize - reference * s) * 0.5f);
    }

    public Vector2 ScreenToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Offset + canvasPoint * Scale;
    public Vector2 ScreenDeltaToCanvas(Vector2 windowDelta) => windowDelta / Scale;
    public UiRect CanvasToScreen(in UiRect r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>The part of the window the canvas covers.</summary>
    public UiRect CanvasArea => CanvasToScreen(new UiRect(0f, 0f, ReferenceSize.X, ReferenceSize.Y));
}
