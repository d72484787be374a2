using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Game.Level;

/// <summary>
/// Escape (the device back key) in a level: while the pause button is shown it opens the pause panel as the button
/// does; while the pause panel is open it resumes as the panel's resume button does. Other dialogs ignore it.
/// </summary>
internal sealed class PauseKey : Behaviour
{
    public Button? PauseButton;
    public Entity? PausePanel;
    public Button? ResumeButton;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Back)) return;
        if (PausePanel is { ActiveInHierarchy: true })
        {
            if (ResumeButton == null || !ResumeButton.Entity.ActiveInHierarchy) return;
            // the panel's buttons may wait a moment before they take clicks; the key need not
            ResumeButton.OnClick.Invoke();
        }
        else PauseButton?.Press();
    }
}
