using Platform.Core;
using Platform.Input;
using Platform.UI;
using KeyCode = Platform.Input.Key;

namespace Platform.Packages.Touch;

/// <summary>
/// An on-screen button that publishes <see cref="Value"/> on the named axis while it is held by a touch or by its
/// <see cref="Key"/> (a pedal: "Vertical" = 1; steering left: "Horizontal" = −1). Buttons on one axis add up, clamped
/// to −1..1, so left and right together cancel. The axis reads like any named axis (<see cref="InputState.GetAxis"/>).
/// </summary>
public sealed class TouchAxisButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    string axisName = "Vertical";
    float value = 1f;
    bool touching, keyHeld;

    public KeyCode? Key;
    public Text? KeyLabel;
    public string Caption = "";

    public string AxisName
    {
        get => axisName;
        set
        {
            if (axisName == value) return;
            if (IsActiveAndEnabled) Engine.TouchControls.RemoveContribution(this, axisName);
            axisName = value;
            Publish();
        }
    }

    public float Value
    {
        get => value;
        set { this.value = value; Publish(); }
    }

    public bool Held => touching || keyHeld;

    protected override void Awake()
    {
        if (KeyLabel != null) KeyLabel.Value = TouchLayout.LabelFor(Caption, Key);
    }

    protected override void OnEnable()
    {
        Engine.TouchControls.Register(this);
        keyHeld = Key is { } k && Input.GetKey(k);
        Publish();
    }

    protected override void OnDisable()
    {
        touching = keyHeld = false;
        var t = Engine.TouchControls;
        t.Unregister(this);
        t.RemoveContribution(this, axisName);
    }

    public void OnPointerDown(PointerEventData e) { touching = true; Publish(); }
    public void OnPointerUp(PointerEventData e) { touching = false; Publish(); }

    internal void PollKey(InputState input)
    {
        bool held = Key is { } k && input.GetKey(k);
        if (held == keyHeld) return;
        keyHeld = held;
        Publish();
    }

    void Publish()
    {
        if (!IsActiveAndEnabled) return;
        Engine.TouchControls.SetContribution(this, axisName, Held ? value : 0f);
    }
}
