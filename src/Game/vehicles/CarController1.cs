using Game.Flow;
using Platform.Core;

namespace Game.Vehicles;

/// <summary>
/// The single-button loading controller: no stored keys (car 0, bay 0, no rounds), the trailer starts without its
/// sound, every ride ends at the right height, the lift returns after every third car, and success comes at once
/// when the rounds reach the pattern. Its lift moves only in the scene that plays its role.
/// </summary>
internal sealed class CarController1 : LoadingController
{
    protected override bool TrailerSound => false;
    protected override int StartBay => carcount;
    protected override bool CountsCamera => false;

    protected override void Start()
    {
        carcount = 0;
        liftcount = 0;
        patterncounter = 0;
        ResetAndHide();
        HideCarArrows();
    }

    protected override void FirstReport()
    {
        At(liftbacksidecol, liftcount)?.SetActive(true);
        animbt2?.SetActive(true);
    }

    protected override void CountDelivery() { }

    protected override void BayWrap()
    {
        liftcount = 0;
        patterncounter++;
        liftbackcheck = true;
    }

    protected override void EndOfLoading()
    {
        if (patterncounter != pattern) return;
        SceneCameraOn();
        Dialogs?.Dia_Success();
    }

    public void liftupanim()
    {
        animbt2?.SetActive(false);
        LiftUp(liftdestpts, 20f, LiftRoles.Plays(Engine, LiftRoles.SingleLiftLevel));
    }

    protected override void ArrivalCheck()
    {
        RightHeight();
        At(liftbacksidecol, liftcount)?.SetActive(true);
        At(liftfrontsidecol, liftcount)?.SetActive(false);
    }
}
