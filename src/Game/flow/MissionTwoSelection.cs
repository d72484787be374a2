using Game.Mission;
using Platform.Audio;
using Platform.Core;

namespace Game.Flow;

/// <summary>The second mission screen: opens "Tank2" buttons; each sets the lift-game level index and plays
/// "The City 2".</summary>
internal sealed class MissionTwoSelection : MissionScreen
{
    public const string PlayScene = "The City 2";

    protected override string OpenKey => Progress.Tank2;
    protected override string BackKeyScene => Progress.MainMenuScene;

    public void OnBtnLevel1() => Play(5);
    public void OnBtnLevel2() => Play(6);
    public void OnBtnLevel3() => Play(7);
    public void OnBtnLevel4() => Play(8);
    public void OnBtnLevel5() => Play(9);
    public void OnBtnLevel6() => Play(5);

    void Play(int index) => Choose(index, PlayScene);
}
