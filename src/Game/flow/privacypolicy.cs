/*
 * Two button handlers swap the policy view and its close button with the button that opens them,
 * so after a click one side shows; an unassigned entity is skipped.
 */
using Platform.Core;

namespace Game.Flow;

#pragma warning disable CS8981 // the class keeps its lower-case name

/// <summary>The in-menu privacy-policy panel.</summary>
internal sealed class privacypolicy : Behaviour
{
    public Entity? scrollview;
    public Entity? crossbt;
    public Entity? privacyButton;

    public void OnPrivacyButtonClicked()
    {
        scrollview?.SetActive(true);
        crossbt?.SetActive(true);
        privacyButton?.SetActive(false);
    }

    public void OnExitButtonClicked()
    {
        scrollview?.SetActive(false);
        crossbt?.SetActive(false);
        privacyButton?.SetActive(true);
    }
}
