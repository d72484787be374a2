using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Routes the primary pointer to the UI once per frame, right after input is read and before any fixed step or
/// update: enter and exit over the topmost raycast target, then the press (down), drag and release (up, and a click
/// when released over the element that took the press), then the wheel. Each event goes to the first active, enabled
/// handler on the hit entity or its ancestors. A press and a release within one frame are dispatched in the order they
/// happened, so a quick tap still clicks.
/// </summary>
public sealed class UiEventSystem
{
    enum Call { Enter, Exit, Down, Up, Click, InitDrag, BeginDrag, Drag, EndDrag, Scroll, Choose }

    readonly Engine engine;
    readonly UiSystem ui;
    readonly PointerEventData data = new();

    Behaviour? pressTarget, dragTarget, hoverTarget;
    bool pressActive, pressSwallowed, pressOnList;
    int pressedItem;
    Vector2 lastPosition;

    internal UiEventSystem(Engine engine, UiSystem ui)
    {
        this.engine = engine;
        this.ui = ui;
    }

    /// <summary>Canvas units the pointer travels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The graphic under the pointer this frame (the open drop-down list counts as UI too).</summary>
    public Graphic? Hovered { get; private set; }
    public bool IsPointerOverUi { get; private set; }
    public bool IsPressActive => pressActive;

    internal void Process()
    {
        var input = engine.Input;
        var pos = input.PointerPosition;

        UpdateHover(pos);

        bool pressed = input.GetMouseButtonDown(MouseButton.Left), released = input.GetMouseButtonUp(MouseButton.Left);
        bool wasActive = pressActive;
        if (wasActive && (released || !input.GetMouseButton(MouseButton.Left))) Release(released ? input.ReleasePosition : pos);
        if (pressed)
        {
            Press(input.PressPosition);
            if (released && !input.PointerHeldAtEnd) Release(input.ReleasePosition);
        }
        if (pressActive) Move(pos);

        if (input.ScrollDelta != 0f) Scroll(pos, input.ScrollDelta);
        lastPosition = pos;
    }

    void UpdateHover(Vector2 pos)
    {
        Graphic? hit = null;
        bool overList = false;
        if (ui.OpenDropdown is { } dd && dd.IsActiveAndEnabled)
        {
            overList = dd.GetListRect(out _).Contains(pos);
            dd.HoverItem = overList ? dd.ItemAt(pos) : -1;
        }
        if (!overList) hit = ui.Raycast(pos);
        Hovered = hit;
        IsPointerOverUi = overList || hit != null;

        var enter = hit != null ? FindHandler<IPointerEnterHandler>(hit.Entity) : null;
        if (enter == hoverTarget) return;
        var old = hoverTarget;
        hoverTarget = enter;
        data.Position = pos;
        data.Target = hit;
        if (old != null && !old.IsDestroyed) Send(old, Call.Exit);
        if (enter != null) Send(enter, Call.Enter);
    }

    void Press(Vector2 p)
    {
        data.Position = p;
        data.PressPosition = p;
        data.Delta = Vector2.Zero;
        data.Button = MouseButton.Left;
        data.EligibleForClick = true;
        data.UseDragThreshold = true;
        data.Dragging = false;
        data.PointerPress = data.PointerDrag = null;
        data.Target = null;
        pressActive = true;
        pressSwallowed = pressOnList = false;
        pressTarget = dragTarget = null;
        lastPosition = p;

        if (ui.OpenDropdown is { } dd)
        {
            if (dd.IsActiveAndEnabled && dd.GetListRect(out _).Contains(p))
            {
                pressOnList = true;
                pressedItem = dd.ItemAt(p);
                return;
            }
            // the open list blocks everything else: this press only closes it
            dd.Hide();
            pressSwallowed = true;
            return;
        }

        var hit = ui.Raycast(p);
        data.Target = hit;
        if (hit == null) return;
        var down = FindHandler<IPointerDownHandler>(hit.Entity);
        pressTarget = down ?? FindHandler<IPointerClickHandler>(hit.Entity);
        dragTarget = FindHandler<IDragHandler>(hit.Entity);
        data.PointerPress = pressTarget;
        data.PointerDrag = dragTarget;
        if (down != null) Send(down, Call.Down);
        if (dragTarget is IInitializePotentialDragHandler && Live(dragTarget)) Send(dragTarget, Call.InitDrag);
    }

    void Move(Vector2 pos)
    {
        if (pressSwallowed || pressOnList) return;
        var delta = pos - lastPosition;
        data.Position = pos;
        if (dragTarget != null && !data.Dragging && Live(dragTarget)
            && (!data.UseDragThreshold || Vector2.Distance(pos, data.PressPosition) >= DragThreshold))
        {
            data.Dragging = true;
            data.Delta = delta;
            if (dragTarget is IBeginDragHandler) Send(dragTarget, Call.BeginDrag);
            if (pressTarget != null && pressTarget != dragTarget)
            {
                // the drag takes over: the pressed element is let go without a click
                if (pressTarget is IPointerUpHandler && !pressTarget.IsDestroyed) Send(pressTarget, Call.Up);
                pressTarget = null;
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging && delta != Vector2.Zero && dragTarget != null && Live(dragTarget))
        {
            data.Delta = delta;
            Send(dragTarget, Call.Drag);
        }
    }

    void Release(Vector2 p)
    {
        if (!pressActive) return;
        pressActive = false;
        data.Position = p;
        if (pressOnList)
        {
            pressOnList = false;
            if (ui.OpenDropdown is { } dd && dd.IsActiveAndEnabled)
            {
                int item = dd.ItemAt(p);
                if (item >= 0 && item == pressedItem) Send(dd, Call.Choose, item);
            }
            return;
        }
        if (pressSwallowed) { pressSwallowed = false; return; }

        var press = pressTarget;
        var drag = dragTarget;
        bool dragging = data.Dragging;
        pressTarget = dragTarget = null;

        // an up goes to the element that took the press even if it was disabled meanwhile, so holds always end
        if (press is IPointerUpHandler && !press.IsDestroyed) Send(press, Call.Up);
        var hit = ui.Raycast(p);
        data.Target = hit;
        var clickUnder = hit != null ? FindHandler<IPointerClickHandler>(hit.Entity) : null;
        if (press != null && press == clickUnder && data.EligibleForClick && Live(press)) Send(press, Call.Click);
        if (dragging && drag is IEndDragHandler && !drag.IsDestroyed) Send(drag, Call.EndDrag);
        data.Dragging = false;
        data.PointerPress = data.PointerDrag = null;
    }

    void Scroll(Vector2 pos, float notches)
    {
        data.Position = pos;
        data.ScrollDelta = notches;
        if (ui.OpenDropdown is { } dd && dd.IsActiveAndEnabled && dd.GetListRect(out _).Contains(pos))
        {
            dd.ScrollList(notches);
            return;
        }
        var hit = ui.Raycast(pos);
        if (hit == null) return;
        var target = FindHandler<IScrollHandler>(hit.Entity);
        data.Target = hit;
        if (target != null) Send(target, Call.Scroll);
    }

    static bool Live(Behaviour b) => !b.IsDestroyed && b.IsActiveAndEnabled;

    /// <summary>The first live behaviour of type <typeparamref name="T"/> on the entity or its ancestors.</summary>
    public static Behaviour? FindHandler<T>(Entity e) where T : class
    {
        for (var t = e.Transform; t != null; t = t.Parent)
        {
            var cs = t.Entity.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is T && Live(cs[i])) return cs[i];
        }
        return null;
    }

    void Send(Behaviour b, Call call, int arg = 0)
    {
        try
        {
            switch (call)
            {
                case Call.Enter: ((IPointerEnterHandler)b).OnPointerEnter(data); break;
                case Call.Exit: ((IPointerExitHandler)b).OnPointerExit(data); break;
                case Call.Down: ((IPointerDownHandler)b).OnPointerDown(data); break;
                case Call.Up: ((IPointerUpHandler)b).OnPointerUp(data); break;
                case Call.Click: ((IPointerClickHandler)b).OnPointerClick(data); break;
                case Call.InitDrag: ((IInitializePotentialDragHandler)b).OnInitializePotentialDrag(data); break;
                case Call.BeginDrag: ((IBeginDragHandler)b).OnBeginDrag(data); break;
                case Call.Drag: ((IDragHandler)b).OnDrag(data); break;
                case Call.EndDrag: ((IEndDragHandler)b).OnEndDrag(data); break;
                case Call.Scroll: ((IScrollHandler)b).OnScroll(data); break;
                case Call.Choose: ((Dropdown)b).Choose(arg); break;
            }
        }
        catch (Exception ex) when (ex is not BehaviourException)
        {
            engine.ReportException(ex, b);
        }
    }

    internal void Forget(Behaviour b)
    {
        if (pressTarget == b) pressTarget = null;
        if (dragTarget == b) dragTarget = null;
        if (hoverTarget == b) hoverTarget = null;
    }

    internal void Reset()
    {
        pressTarget = dragTarget = hoverTarget = null;
        pressActive = pressSwallowed = pressOnList = false;
        data.Dragging = false;
        Hovered = null;
    }
}
