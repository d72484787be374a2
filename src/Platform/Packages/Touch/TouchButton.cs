using Platform.Core;
using Platform.Input;
using Platform.UI;
using KeyCode = Platform.Input.Key;

namespace Platform.Packages.Touch;

/// <summary>
/// An on-screen button that holds the named input button while pressed (<see cref="InputState.SetVirtualButton"/>).
/// While the control is live its <see cref="Key"/> is bound to the same named button, so the key drives it too. The
/// queries read the named button as every reader sees it: <see cref="Pressed"/> and <see cref="Released"/> are true in
/// exactly one frame per press, from the touch or the key.
/// </summary>
public sealed class TouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    string buttonName = "Fire1";
    KeyCode? key;
    KeyCode boundKey;
    bool touching;

    /// <summary>The label that shows the key (set by the builder); it is rewritten when the key changes.</summary>
    public Text? KeyLabel;
    /// <summary>Text before the key on <see cref="KeyLabel"/>.</summary>
    public string Caption = "";

    public string ButtonName
    {
        get => buttonName;
        set
        {
            if (buttonName == value) return;
            bool held = touching;
            if (held) Release();
            Unbind();
            buttonName = value;
            if (IsActiveAndEnabled) Bind();
            if (held) Press();
        }
    }

    public KeyCode? Key
    {
        get => key;
        set
        {
            if (key == value) return;
            Unbind();
            key = value;
            if (IsActiveAndEnabled) Bind();
            RefreshLabel();
        }
    }

    public bool IsTouched => touching;
    public bool Pressed => Input.GetButtonDown(buttonName);
    public bool Held => Input.GetButton(buttonName);
    public bool Released => Input.GetButtonUp(buttonName);

    protected override void Awake() => RefreshLabel();
    protected override void OnEnable() => Bind();

    protected override void OnDisable()
    {
        if (touching) Release();
        Unbind();
    }

    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();

    void Press()
    {
        touching = true;
        Input.SetVirtualButton(buttonName, true);
    }

    void Release()
    {
        touching = false;
        Input.SetVirtualButton(buttonName, false);
    }

    void Bind()
    {
        if (key is not { } k || k == KeyCode.None || boundKey != KeyCode.None) return;
        var keys = Engine.Input.AddButton(buttonName).Keys;
        // a key the button already had stays with it when this control goes
        if (keys.Contains(k)) return;
        keys.Add(k);
        boundKey = k;
    }

    void Unbind()
    {
        if (boundKey == KeyCode.None) return;
        Engine.Input.FindButton(buttonName)?.Keys.Remove(boundKey);
        boundKey = KeyCode.None;
    }

    void RefreshLabel()
    {
        if (KeyLabel == null) return;
        KeyLabel.Value = TouchLayout.LabelFor(Caption, key);
    }
}
