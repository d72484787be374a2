using Game.Flow;
using Platform.Core;

namespace Game.Lift;

/// <summary>The back key (Esc) on a mode's first screen returns to the main menu; like the other screens' back keys it
/// changes the scene on the phone build only.</summary>
internal sealed class BackKeyToMenu : Behaviour
{
    protected override void Update()
    {
        if (MenuSound.BackReleased(Engine) && MenuSound.IsAndroid(Engine)) Engine.Scenes.Load(Progress.MainMenuScene);
    }
}
