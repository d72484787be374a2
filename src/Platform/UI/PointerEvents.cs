using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.UI;

/// <summary>The pointer as the UI sees it; positions in canvas units. One instance is reused for every event.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Travel since the previous event of this press (drag events).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public MouseButton Button { get; internal set; }
    /// <summary>Wheel notches (scroll events), positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The graphic hit by the event.</summary>
    public Graphic? Target { get; internal set; }
    /// <summary>The behaviour that took the press.</summary>
    public Behaviour? PointerPress { get; internal set; }
    public Behaviour? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>A release over the pressed element clicks it while this holds (a drag that moved elsewhere clears it).</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>Whether a drag starts only after the pointer travelled the drag threshold; set in
    /// <see cref="IInitializePotentialDragHandler"/>.</summary>
    public bool UseDragThreshold { get; set; } = true;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Bindings called in the order added. Listeners may add or remove listeners while it runs; that takes
/// effect from the next call.</summary>
public sealed class UiEvent
{
    Action[] listeners = Array.Empty<Action>();

    public int Count => listeners.Length;
    public IReadOnlyList<Action> Listeners => listeners;

    public void AddListener(Action a) => listeners = [.. listeners, a];

    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, next.Length - i);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}

/// <summary>Bindings with one argument (a new value).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] listeners = Array.Empty<Action<T>>();

    public int Count => listeners.Length;
    public IReadOnlyList<Action<T>> Listeners => listeners;

    public void AddListener(Action<T> a) => listeners = [.. listeners, a];

    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(listeners, a);
        if (i < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, next.Length - i);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }
}
