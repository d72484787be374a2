using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Game.Lift;

/// <summary>Presses an on-screen button when its key (printed on it) goes down while the button is shown.</summary>
internal sealed class ButtonKey : Behaviour
{
    public Key key;
    public Button? button;

    protected override void Update()
    {
        if (button == null || !Input.GetKeyDown(key)) return;
        if (!button.Entity.ActiveInHierarchy || !button.IsInteractable()) return;
        button.Press();
    }
}
