/*
 * Fills in the lift-level steps of the base loading controller: start-up, first report, next car,
 * arrival check and end of loading. Start restores carcount and liftcount from the settings;
 * carcount decides whether the bus set of barriers is in play, and liftcount picks the bay's entry
 * in the lists. The public lift methods send the lift to a list of target points, and ArrivalCheck
 * then accepts the height or offers the buttons again.
 */
using Game.Flow;
using Platform.Core;

namespace Game.Vehicles;

/// <summary>
/// The loading controller of the lift levels: the trailer start, then the level's cars one at a time onto a lift bay,
/// up to a height chosen with the lift buttons, and onto the truck; after the quota a closing shot and success, or in
/// levels 5, 10 and 15 the loaded truck released for the drive to the delivery zone.
/// </summary>
internal sealed class CarController : LoadingController
{
    public List<Entity> liftPoints2ndfloor = new(), liftPoints3rdfloor = new(), liftPoints4thfloor = new(),
        liftPoints5thfloor = new(), liftPoints6thdfloor = new();
    public List<Entity> liftbacksidecolBus = new(), liftBox1 = new();
    public List<Entity> elevator1 = new(), elevator2 = new();
    public int currentLevel;

    /// <summary>Levels that end with the truck's drive to the delivery zone.</summary>
    public static bool TruckLeaves(int level) => level is 5 or 10 or 15;

    bool BusScene => LiftRoles.Plays(Engine, LiftRoles.BusLevel);
    /// <summary>
    /// True for carcount 6, 7 and 8 in the bus scene only; the range is tested first, so other
    /// counts never query the scene.
    /// </summary>
    bool BusCar(int car) => car is >= 6 and <= 8 && BusScene;

    protected override void Start()
    {
        currentLevel = Engine.Settings.GetInt(Progress.CurrentLevel);
        currentLevelForKeys = currentLevel;
        carcount = StoredLevelKey(Progress.CarCountPrefix);
        liftcount = StoredLevelKey(Progress.LiftCountPrefix);
        if (TruckLeaves(currentLevel)) patterncounter = Engine.Settings.GetInt(Progress.PatternCounter);
        ResetAndHide();
        // The boxes are hidden first and shown again below for a bus car; in the reverse order a
        // resumed bus car would lose them.
        SetAll(liftBox1, false);
        if (BusCar(carcount))
        {
            SetAll(liftBox1, true);
            SetAll(elevator2, true);
            SetAll(elevator1, false);
        }
        HideCarArrows();
        int level = Engine.Settings.GetInt(Progress.CurrentLevel);
        if (level is >= 2 and <= 15)
        {
            Traileranim?.animplayspecificframe(420, 0);
            // Shows the cars already loaded: a count of 3 turns on entries 0 to 2, and a count
            // beyond the list stops at its end.
            for (int i = 0; i < carcount && i < dummycartruck.Count; i++) dummycartruck[i].SetActive(true);
        }
    }

    protected override void FirstReport()
    {
        if (BusCar(carcount))
        {
            At(liftbacksidecolBus, liftcount)?.SetActive(true);
            At(liftBox1, liftcount)?.SetActive(true);
        }
        At(liftbacksidecol, liftcount)?.SetActive(false);
        ShowLiftButtons(true);
    }

    protected override void OnNextCar()
    {
        if (BusCar(carcount)) At(liftBox1, liftcount)?.SetActive(true);
    }

    protected override void EndOfLoading()
    {
        SceneCameraOn();
        if (!TruckLeaves(currentLevel))
        {
            StartRoutine(nameof(displaysecondcam));
            return;
        }
        ReleaseTruck();
    }

    // ---- lift buttons ----

    public void liftupanim()
    {
        animbt2?.SetActive(false);
        // These are the points ArrivalCheck measures against; another floor's button passes only
        // if it brings liftdest close enough to the same bay's entry.
        LiftUp(liftdestpts, 20f, LiftScene);
    }

    public void liftupanim2ndfloor() => Floor(liftPoints2ndfloor, 15f);
    public void liftupanim3rdfloor() => Floor(liftPoints3rdfloor, 15f);
    public void liftupanim4rthfloor() => Floor(liftPoints4thfloor, 16f);
    public void liftupanim5thfloor() => Floor(liftPoints5thfloor, 15f);
    public void liftupanim6thdfloor() => Floor(liftPoints6thdfloor, 20f);

    void Floor(List<Entity> targets, float wait)
    {
        ShowLiftButtons(false);
        LiftUp(targets, wait, LiftScene);
    }

    protected override void ArrivalCheck()
    {
        var dest = At(liftdestpts, liftcount);
        // A distance of 0.9 passes and exactly 1 does not. A missing liftdest or bay entry counts
        // as a wrong height, so the buttons return with the message.
        if (liftdest != null && dest != null && calculatedistance(liftdest, dest.Transform) < 1f)
        {
            ShowLiftButtons(false);
            RightHeight();
            At(liftfrontsidecol, liftcount)?.SetActive(false);
            if (BusCar(carcount))
            {
                // A bus car swaps the ordinary back barrier for the bus one and its box; other
                // cars get the ordinary one.
                At(liftbacksidecolBus, liftcount)?.SetActive(true);
                At(liftBox1, liftcount)?.SetActive(true);
                At(liftbacksidecol, liftcount)?.SetActive(false);
            }
            else At(liftbacksidecol, liftcount)?.SetActive(true);
            return;
        }
        ShowLiftButtons(true);
        Dialogs?.Dia_lift_message();
    }
}
