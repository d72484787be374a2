using Platform.Core;

namespace Game.Mission;

/// <summary>The result and pause layer of the level scene.</summary>
public sealed class GameDialogs : Behaviour
{
    public void Dia_Success() { }
    public void Dia_Failed() { }
    public void Dia_TimesUp() { }
    public void Dia_GameOver() { }
    public void Dia_lift_message() { }
    public void ShowUI() { }
    public void ClearUI() { }
}
