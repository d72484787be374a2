using Game.Flow;
using Platform.Core;

namespace Game.Lift;

/// <summary>The back key (Esc) on a mode's first screen returns to the main menu.</summary>
internal sealed class BackKeyToMenu : Behaviour
{
    protected override void Update()
    {
        if (MenuSound.BackReleased(Engine)) Engine.Scenes.Load(Progress.MainMenuScene);
    }
}
