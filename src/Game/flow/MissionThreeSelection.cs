namespace Game.Flow;

/// <summary>The third mission screen: opens "Tank3" buttons; each sets the lift-game level index and plays
/// "The City 3". Its back key goes to the lift mission screen.</summary>
internal sealed class MissionThreeSelection : MissionScreen
{
    public const string PlayScene = "The City 3";

    protected override string OpenKey => Progress.Tank3;
    protected override string BackKeyScene => LiftRoles.LiftMissions;

    public void OnBtnLevel1() => Play(10);
    public void OnBtnLevel2() => Play(11);
    public void OnBtnLevel3() => Play(12);
    public void OnBtnLevel4() => Play(13);
    public void OnBtnLevel5() => Play(14);
    public void OnBtnLevel6() => Play(15);

    void Play(int index) => Choose(index, PlayScene);
}
