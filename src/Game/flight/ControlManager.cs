/*
 * Sets up the flying level for one control scheme and one plane. Awake publishes the instance and
 * clears SelectedPlane; AwakePlane then activates the chosen plane's entry and one of the two
 * craft set-ups. Later, onClick passes a camera button press to the Aircraft in the active set-up,
 * whose ChangeCam reads SelectedPlane back through the static instance.
 */
using Game.Flow;
using Platform.Core;
using Platform.UI;

namespace Game.Flight;

/// <summary>
/// The flying level's set-up: picks the control scheme (tilt or joystick), activates the aircraft set-up of the plane
/// chosen on the plane selection screen and hooks the camera button to the active aircraft.
/// </summary>
internal sealed class ControlManager : Behaviour
{
    public static ControlManager? ControlManager_control;
    /// <summary>
    /// 1 means tilt; any other value takes the joystick branch.
    /// </summary>
    public static int control = 2;

    public Entity? TiltHorizontal, TiltVertical;
    public Entity? JoystickHorizontal, JoystickVertical;
    public List<Entity> TiltArray = new();
    public List<Entity> JoyStickArray = new();
    public Entity? Stabilzor, Stabilator, StabilatorMirror, Wings, WingsMirror;
    public Entity? SelectedPlane;
    public Entity? craft1, craft2;
    public Entity? CameraButtonTilt, CameraButtonJoy;

    protected override void Awake()
    {
        ControlManager_control = this;
        SelectedPlane = null;
    }

    public void AwakePlane()
    {
        int p = HorseSelection1.PlaneSelected;
        if (control == 1)
        {
            SelectedPlane = Pick(TiltArray, p);
            SelectedPlane?.SetActive(true);
            craft2?.SetActive(false);
            craft1?.SetActive(true);
            TiltHorizontal?.Transform.Parent?.Entity.SetActive(true);
        }
        else
        {
            SelectedPlane = Pick(JoyStickArray, p);
            SelectedPlane?.SetActive(true);
            craft2?.SetActive(true);
            craft1?.SetActive(false);
            JoystickHorizontal?.Transform.Parent?.Entity.SetActive(true);
            JoystickVertical?.Transform.Parent?.Entity.SetActive(true);
        }
        CameraButtonTilt?.GetComponent<Button>()?.OnClick.AddListener(onClick);
    }

    /// <summary>
    /// An index outside the list gives null, and the caller then activates no plane.
    /// </summary>
    static Entity? Pick(List<Entity> list, int p) => (uint)p < (uint)list.Count ? list[p] : null;

    public void onClick()
    {
        // Follows the choice AwakePlane made: craft1 if it is active in the hierarchy, otherwise
        // craft2.
        var craft = craft1 != null && craft1.ActiveInHierarchy ? craft1 : craft2;
        craft?.GetComponentInChildren<Aircraft>()?.ChangeCam();
    }

    /// <summary>
    /// Statics outlive a scene, so this drops the old instance and restores the joystick scheme.
    /// </summary>
    internal static void ResetStatics()
    {
        ControlManager_control = null;
        control = 2;
    }
}
