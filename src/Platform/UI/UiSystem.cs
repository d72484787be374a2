using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// The engine's screen UI: the live canvases in draw order, the window size the host reports, the draw list the host
/// renders (rebuilt after late update every frame) and the pointer event dispatch (<see cref="Events"/>).
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    bool sortDirty;
    int canvasCounter;
    Vector2 windowSize = CanvasMapping.DefaultReference;

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
        Events = new UiEventSystem(engine, this);
        engine.AddSystem(this);
        engine.Input.FrameBegan += Events.Process;
        // a scene's canvases, built on the reference layout, follow the window's edges from then on
        engine.Scenes.SceneLoaded += _ => CanvasAnchoring.ReflowAll(engine);
    }

    public UiEventSystem Events { get; }

    /// <summary>The window's size in pixels; the host sets it every frame.</summary>
    public Vector2 WindowSize
    {
        get => windowSize;
        set
        {
            windowSize = value;
            Mapping = CanvasMapping.For(value);
            RootRect = Mapping.CanvasRect;
        }
    }

    public CanvasMapping Mapping { get; private set; } = CanvasMapping.For(CanvasMapping.DefaultReference);

    /// <summary>Every canvas's rectangle: the whole window in canvas units.</summary>
    public UiRect RootRect { get; private set; } = UiLayout.ReferenceRect;

    /// <summary>Live canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { Sort(); return canvases; }
    }

    /// <summary>What the canvases show this frame, bottom first, in canvas units.</summary>
    public UiDrawList DrawList { get; } = new();

    public Dropdown? OpenDropdown { get; private set; }

    /// <summary>Where the selectables shown this frame are, in canvas units (for things that must not cover them).</summary>
    public IReadOnlyList<UiRect> ControlAreas => controlAreas;
    // the areas of every shown control and text, kept across frames: sized for a full screen of panels
    readonly List<UiRect> controlAreas = new(256);

    /// <summary>Where the texts shown this frame are, in canvas units.</summary>
    public IReadOnlyList<UiRect> TextAreas => textAreas;
    readonly List<UiRect> textAreas = new(256);

    internal int NextCanvasOrder() => canvasCounter++;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        sortDirty = true;
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void CanvasOrderChanged() => sortDirty = true;

    internal void SetOpenDropdown(Dropdown? d)
    {
        if (OpenDropdown == d) return;
        var old = OpenDropdown;
        OpenDropdown = d;
        if (old != null) old.HoverItem = -1;
    }

    void Sort()
    {
        if (!sortDirty) return;
        sortDirty = false;
        // insertion sort: stable, no allocation, the list is nearly sorted
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.creationOrder < b.creationOrder;

    void IEngineSystem.AfterLateUpdate(float dt) => BuildDrawList();

    void IEngineSystem.BehaviourDestroyed(Behaviour b)
    {
        Events.Forget(b);
        if (b == OpenDropdown) OpenDropdown = null;
    }

    void IEngineSystem.SceneUnloading()
    {
        Events.Reset();
        OpenDropdown = null;
    }

    /// <summary>Rebuilds <see cref="DrawList"/> from the live canvases (the frame does this after late update).</summary>
    public void BuildDrawList()
    {
        DrawList.Clear();
        controlAreas.Clear();
        textAreas.Clear();
        Sort();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsNested) EmitTree(c.Transform, RootRect, UiAffine.Identity, 1f);
        }
        if (OpenDropdown is { } d && d.IsActiveAndEnabled) d.EmitList(DrawList);
    }

    void EmitTree(Transform t, in UiRect parentRect, in UiAffine parentAffine, float alpha)
    {
        var e = t.Entity;
        if (!e.ActiveInHierarchy) return;
        UiLayout.Step(e, parentRect, parentAffine, out var rect, out var affine);
        var onCanvas = affine.Apply(rect);
        bool masked = false;
        var cs = e.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
            else if (c is RectMask) masked = true;
        }
        if (alpha <= 0f) return;
        float scale = MathF.Abs(affine.Scale.Y);
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is Graphic gr && gr.IsActiveAndEnabled)
            {
                gr.Emit(DrawList, onCanvas, scale, alpha);
                if (gr is Text) textAreas.Add(onCanvas);
            }
            else if (cs[i] is Selectable sel && sel.IsActiveAndEnabled) controlAreas.Add(onCanvas);
        }
        if (masked) DrawList.PushClip(onCanvas);
        for (int i = 0; i < t.ChildCount; i++) EmitTree(t.GetChild(i), rect, affine, alpha);
        if (masked) DrawList.PopClip();
    }

    /// <summary>The topmost active, enabled raycast-target graphic at a canvas point, over the interactive canvases.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        Sort();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.Interactive || c.IsNested) continue;
            var hit = HitTree(c.Transform, RootRect, UiAffine.Identity, canvasPoint, true);
            if (hit != null) return hit;
        }
        return null;
    }

    static Graphic? HitTree(Transform t, in UiRect parentRect, in UiAffine parentAffine, Vector2 p, bool blocks)
    {
        var e = t.Entity;
        if (!e.ActiveInHierarchy) return null;
        UiLayout.Step(e, parentRect, parentAffine, out var rect, out var affine);
        var onCanvas = affine.Apply(rect);
        bool masked = false;
        var cs = e.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g && !g.BlocksRaycasts) blocks = false;
            else if (c is RectMask) masked = true;
        }
        bool inside = onCanvas.Contains(p);
        Graphic? best = null;
        if (blocks && inside)
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is Graphic gr && gr.RaycastTarget && gr.IsActiveAndEnabled) best = gr;
        if (masked && !inside) return best;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var h = HitTree(t.GetChild(i), rect, affine, p, blocks);
            if (h != null) best = h;
        }
        return best;
    }
}
