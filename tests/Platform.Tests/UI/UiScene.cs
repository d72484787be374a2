/*
 * Sets up an engine with a single canvas and wraps pointer input for the tests. Element places an
 * entity by its top left corner, and Panel and Button add components to it. Each pointer helper
 * feeds input first and then steps the engine, because a feed alone runs no frame.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>An engine with one canvas and helpers to place elements and drive the pointer.</summary>
sealed class UiScene
{
    public readonly Engine Engine = TestEngine.Create();
    public readonly Entity CanvasEntity;
    public readonly Canvas Canvas;

    public UiScene()
    {
        CanvasEntity = Engine.CreateEntity("Canvas");
        Canvas = CanvasEntity.AddComponent<Canvas>();
    }

    /// <summary>
    /// Without a parent the element goes on the canvas; siblings created later lie on top.
    /// </summary>
    public Entity Element(string name, UiRect rect, Entity? parent = null)
    {
        var e = Engine.CreateEntity(name, parent ?? CanvasEntity);
        e.AddComponent<RectTransform>().SetTopLeft(rect.X, rect.Y, rect.Width, rect.Height);
        return e;
    }

    public Image Panel(string name, UiRect rect, Entity? parent = null) => Element(name, rect, parent).AddComponent<Image>();

    public Button Button(string name, UiRect rect, Entity? parent = null) =>
        Engine.Build(() =>
        {
            var e = Element(name, rect, parent);
            // Nothing here sets TargetGraphic, yet the hover test reads it, so the button has to
            // find this image itself.
            e.AddComponent<Image>();
            return e.AddComponent<Button>();
        });

    public void Step(int frames = 1) => Engine.Step(frames);

    public void Move(Vector2 p) { Engine.Input.FeedPointer(p); Step(); }
    public void Press(Vector2 p) { Engine.Input.FeedPointer(p, true); Step(); }
    public void Release(Vector2 p) { Engine.Input.FeedPointer(p, false); Step(); }

    /// <summary>Press and release within one frame.</summary>
    public void Tap(Vector2 p)
    {
        // Both states are fed before the one step, so the frame has to handle the press and the
        // release together.
        Engine.Input.FeedPointer(p, true);
        Engine.Input.FeedPointer(p, false);
        Step();
    }

    /// <summary>Press, hold a frame, release.</summary>
    public void Click(Vector2 p) { Press(p); Release(p); }

    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from);
        // With 4 steps the pointer stops at 25, 50, 75 and 100 percent of the way, one frame each;
        // the cast avoids integer division, which would give 0 until the last step.
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }
}
