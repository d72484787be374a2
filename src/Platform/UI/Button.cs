namespace Platform.UI;

/// <summary>A clickable control: a press and a release over it while it is interactable runs its click bindings.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    bool downSent;

    public UiEvent OnClick { get; } = new();
    /// <summary>Runs when the pointer goes down on the interactable button.</summary>
    public UiEvent PointerDown { get; } = new();
    /// <summary>Runs when a press that ran <see cref="PointerDown"/> ends, wherever the pointer is.</summary>
    public UiEvent PointerUp { get; } = new();
    /// <summary>Runs on a click while the button is active but not interactable, so a locked control can say why.</summary>
    public UiEvent OnLockedClick { get; } = new();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        downSent = true;
        PointerDown.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!downSent) return;
        downSent = false;
        PointerUp.Invoke();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && !IsInteractable()) OnLockedClick.Invoke();
        else Press();
    }

    /// <summary>Clicks the button as the pointer would: nothing happens when it is inactive or not interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!downSent) return;
        downSent = false;
        PointerUp.Invoke();
    }
}
