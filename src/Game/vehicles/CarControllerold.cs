/*
 * Runs the loading of cars onto the truck with a two-button lift by filling in the steps
 * LoadingController leaves open. Start restores the counts from settings; the base class then
 * calls FirstReport when a car stands on its bay, a lift method starts the ride through LiftUp,
 * ArrivalCheck ends it after a fixed wait, and EndOfLoading follows once patterncounter reaches
 * pattern. carcount picks the car and liftcount the bay throughout.
 */
using Game.Flow;
using Platform.Core;

namespace Game.Vehicles;

/// <summary>
/// The older loading controller: stores level 7 at its start-up, offers two lift buttons, ends every ride at the
/// right height, and releases the truck only in levels 5 and 10.
/// </summary>
internal sealed class CarControllerold : LoadingController
{
    public List<Entity> liftPointsOnButtonClick = new(), liftPoints3rdfloor = new(), liftPoints2ndfloor = new();

    public const int StoredLevel = 7;

    int Level => Engine.Settings.GetInt(Progress.CurrentLevel);

    protected override void Start()
    {
        Engine.Settings.SetInt(Progress.CurrentLevel, StoredLevel);
        // Must be set before the two reads below, because StoredLevelKey appends this number to
        // the prefix to form the key.
        currentLevelForKeys = Level;
        carcount = StoredLevelKey(Progress.CarCountPrefix);
        liftcount = StoredLevelKey(Progress.LiftCountPrefix);
        if (Level is 5 or 10) patterncounter = Engine.Settings.GetInt(Progress.PatternCounter);
        ResetAndHide();
        HideCarArrows();
        if (Level is >= 2 and <= 15)
        {
            Traileranim?.animplayspecificframe(420, 0);
            // Has to follow ResetAndHide, which hides these copies; a stored carcount of 3 shows
            // copies 0 to 2 again.
            for (int i = 0; i < carcount && i < dummycartruck.Count; i++) dummycartruck[i].SetActive(true);
        }
    }

    protected override void FirstReport()
    {
        At(liftbacksidecol, liftcount)?.SetActive(true);
        animbt2?.SetActive(true);
        animbt3?.SetActive(true);
    }

    protected override void EndOfLoading()
    {
        SceneCameraOn();
        if (Level is 5 or 10) ReleaseTruck();
        else StartRoutine(nameof(displaysecondcam));
    }

    public void liftupanim()
    {
        animbt2?.SetActive(false);
        animbt3?.SetActive(false);
        // The ride ends after 20 s whatever the distance, so at LiftSpeed 1.2 the platform covers
        // about 24 m at most.
        LiftUp(liftdestpts, 20f, LiftScene);
    }

    public void liftupanim(Entity? currentDestination) => Shown(liftPointsOnButtonClick);
    public void liftupanim2ndfloor(Entity? currentDestination) => Shown(liftPointsOnButtonClick);
    public void liftupanim3rdfloor(Entity? currentDestination) => Shown(liftPoints3rdfloor);

    void Shown(List<Entity> targets)
    {
        animbt2?.SetActive(true);
        animbt3?.SetActive(true);
        LiftUp(targets, 20f, LiftScene);
    }

    protected override void ArrivalCheck()
    {
        RightHeight();
        At(liftbacksidecol, liftcount)?.SetActive(true);
        At(liftfrontsidecol, liftcount)?.SetActive(false);
    }
}
