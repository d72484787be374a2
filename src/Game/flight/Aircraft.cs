/*
 * Start gathers the attachments, cameras and engines of the aircraft's tree, and EnableControl
 * then hands them pilot input and picks the first camera. While AircraftEnabled is set, Update
 * polls the camera button and refreshes the HUD from the read-outs, which are computed from the
 * rigid body and the transform. ChangeCam is a second way to step the cameras and also swaps the
 * arrows and models of the current control scheme. Both ways share CurrentCameraIndex and end in
 * SwitchCamera.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.UI;

namespace Game.Flight;

/// <summary>
/// The root of an aircraft, beside its rigid body: collects the parts of its tree, switches pilot control and the
/// cameras, writes the HUD lines and answers the instruments' read-outs.
/// </summary>
internal sealed class Aircraft : Behaviour
{
    public static Aircraft? Aircraft_Instance;

    public Entity? ModelTilt, ModelJoyStick;
    public Entity? TiltArrow, JoyStickArrow;
    public bool AircraftEnabledAtStart = true;
    public bool OverrideInertiaTensor;
    public Vector3 InertiaTensor;
    public float RollwiseDamping = 1f;
    public InputController ChangeCameraController = new();
    public bool AircraftEnabled;
    public int CurrentCameraIndex;
    public AircraftAttachment[] AircraftAttachments = [];
    public AircraftCamera[] AircraftCameras = [];
    public Engine[] AircraftEngines = [];
    public Text? AirspeedText, AltitudeText, RateOfClimbText;
    /// <summary>The outside model, hidden in place of the set-up when the set-up is this aircraft itself.</summary>
    public Entity? Exterior;

    Rigidbody? body;
    // the HUD strings are rebuilt only when a shown number changes
    int shownAirspeed = int.MinValue, shownAltitude = int.MinValue, shownClimb = int.MinValue;

    /// <summary>
    /// Null until Awake has run, and afterwards too if the entity has no rigid body.
    /// </summary>
    internal Rigidbody? Body => body;

    protected override void Awake()
    {
        ChangeCameraController.Attach(this);
        body = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        // The aircraft that starts last holds the static reference.
        Aircraft_Instance = this;
        // The three arrays are filled once, before EnableControl walks them; a part added to the
        // tree later is not picked up here.
        AircraftAttachments = Entity.GetComponentsInChildren<AircraftAttachment>(true).ToArray();
        AircraftCameras = Entity.GetComponentsInChildren<AircraftCamera>(true).ToArray();
        AircraftEngines = Entity.GetComponentsInChildren<Engine>(true).ToArray();
        if (AircraftEnabledAtStart)
        {
            // EnableControl does not touch this flag, and Update does nothing without it, so the
            // two are set together.
            AircraftEnabled = true;
            EnableControl(true);
        }
        if (OverrideInertiaTensor && body != null) body.InertiaTensor = InertiaTensor;
        RollwiseDamping = Math.Clamp(RollwiseDamping, 0f, 1f);
        // The HUD texts are looked up by name and replace whatever the fields held. One that isn't
        // found stays null, and RefreshHud skips its line.
        AirspeedText = Find("GUIAirspeed")?.GetComponent<Text>();
        AltitudeText = Find("GUIAltitude")?.GetComponent<Text>();
        RateOfClimbText = Find("GUIRateOfClimb")?.GetComponent<Text>();
    }

    /// <summary>
    /// Ends with camera 0 active when enabling and with no camera active when disabling, because
    /// every active one is switched off first.
    /// </summary>
    public void EnableControl(bool enable)
    {
        foreach (var a in AircraftAttachments) a.SetControllable(enable);
        CurrentCameraIndex = 0;
        for (int i = 0; i < AircraftCameras.Length; i++)
            if (AircraftCameras[i].CameraActive) AircraftCameras[i].SetCameraActive(false);
        if (AircraftCameras.Length > 0) AircraftCameras[0].SetCameraActive(enable);
    }

    public void ChangeCam()
    {
        int old = CurrentCameraIndex;
        CurrentCameraIndex++;
        var arrow = ControlManager.control == 1 ? TiltArrow : JoyStickArrow;
        // Leaving view 0 hides the arrow and leaving any other view shows it. With three cameras,
        // 0 to 1 hides it, while 1 to 2 and 2 to 0 show it.
        arrow?.SetActive(old != 0);
        var model = ControlManager.control == 1 ? ModelTilt : ModelJoyStick;
        var selected = ControlManager.ControlManager_control?.SelectedPlane;
        // hiding the set-up would stop this aircraft when it is the set-up: its outside model goes instead
        if (selected == Entity) selected = Exterior;
        // View 1 shows the scheme's own model in place of the outside plane; the other views
        // reverse that. Plane 0 is the exception and stays visible in view 1.
        if (CurrentCameraIndex == 1)
        {
            model?.SetActive(true);
            if (Game.Flow.HorseSelection1.PlaneSelected != 0) selected?.SetActive(false);
        }
        else
        {
            model?.SetActive(false);
            selected?.SetActive(true);
        }
        if (CurrentCameraIndex >= AircraftCameras.Length) CurrentCameraIndex = 0;
        SwitchCamera(old, CurrentCameraIndex);
        if (AircraftEnabled) RefreshHud();
    }

    protected override void Update()
    {
        if (!AircraftEnabled) return;
        // This way changes cameras only and leaves arrows and models alone. The length test also
        // keeps the remainder below from dividing by zero.
        if (ChangeCameraController.GetButtonPressed() && AircraftCameras.Length > 0)
        {
            int old = CurrentCameraIndex;
            CurrentCameraIndex = (CurrentCameraIndex + 1) % AircraftCameras.Length;
            SwitchCamera(old, CurrentCameraIndex);
        }
        RefreshHud();
    }

    /// <summary>
    /// Switching off comes before switching on, so with a single camera, where old equals now, it
    /// ends up active. The range checks let an empty camera array pass.
    /// </summary>
    void SwitchCamera(int old, int now)
    {
        if (old >= 0 && old < AircraftCameras.Length) AircraftCameras[old].SetCameraActive(false);
        if (now >= 0 && now < AircraftCameras.Length) AircraftCameras[now].SetCameraActive(true);
    }

    void RefreshHud()
    {
        if (AirspeedText != null && Number(GetAirspeedKnots(), ref shownAirspeed, out int kts))
            AirspeedText.Value = AirspeedLine(kts);
        if (AltitudeText != null && Number(GetAltitude(), ref shownAltitude, out int ft))
            AltitudeText.Value = AltitudeLine(ft);
        if (RateOfClimbText != null && Number(GetRateOfClimbFPM(), ref shownClimb, out int fpm))
            RateOfClimbText.Value = RateOfClimbLine(fpm);
    }

    /// <summary>
    /// Cuts the value toward zero (99.9 gives 99) and returns true only if that differs from the
    /// number last shown, which it then updates. The fields start at int.MinValue so that the first
    /// refresh writes its text.
    /// </summary>
    static bool Number(float value, ref int shown, out int n)
    {
        n = (int)value;
        if (n == shown) return false;
        shown = n;
        return true;
    }

    // each line's text is made once per number shown, so a flight over known numbers allocates nothing
    static readonly string?[] airspeedLines = new string?[1000], altitudeLines = new string?[40000], climbLines = new string?[20001];

    /// <summary>
    /// The unsigned comparison rejects negative and too large indexes in one test; such numbers
    /// still get their text, built anew on each call.
    /// </summary>
    static string Cached(string?[] cache, int index, string prefix, int n, string unit) =>
        (uint)index < (uint)cache.Length ? cache[index] ??= prefix + n + unit : prefix + n + unit;

    internal static string AirspeedLine(int knots) => Cached(airspeedLines, knots, "Airspeed:", knots, "kts");
    /// <summary>
    /// The offset makes room for heights below zero: -1000 ft uses entry 0 and 38999 ft the last of
    /// the 40000.
    /// </summary>
    internal static string AltitudeLine(int feet) => Cached(altitudeLines, feet + 1000, "Altitude:", feet, "ft");
    /// <summary>
    /// Climb and descent share the table: -10000 fpm uses entry 0, level flight entry 10000 and
    /// +10000 fpm entry 20000.
    /// </summary>
    internal static string RateOfClimbLine(int fpm) => Cached(climbLines, fpm + 10000, "RateOfClimb:", fpm, "fpm");

    // ---- read-outs ----

    Vector3 BodyVelocity => body?.Velocity ?? Vector3.Zero;

    /// <summary>
    /// Uses the length of the whole velocity, so climbing and sideslip count too; 100 m/s reads 194
    /// knots.
    /// </summary>
    public float GetAirspeedKnots() => BodyVelocity.Length() * Conversions.MetersPerSecondToKnots;
    public float GetAltitude() => Transform.Position.Y * Conversions.MetersToFeet;
    public float GetAltitudeThousandsFeet() => GetAltitude() / 1000f;
    public float GetAltitudeHundredsFeet() => GetAltitude() / 100f;
    /// <summary>
    /// Metres per second become feet per minute: a climb of 5 m/s gives 5 * 3.28 * 60 = 984, and a
    /// descent is negative.
    /// </summary>
    public float GetRateOfClimbFPM() => BodyVelocity.Y * Conversions.MetersToFeet * 60f;
    public float GetHeadingDegrees() => Rotations.ToEuler(Transform.Rotation).Y;
    /// <summary>
    /// Taken from the local rotation, unlike the heading, so a parent's rotation does not count.
    /// </summary>
    public float GetBankDegrees() => Rotations.ToEuler(Transform.LocalRotation).Z;

    /// <summary>
    /// An index out of range reads the nearest engine, and an aircraft without engines reads 0.
    /// </summary>
    public float GetEngineRPM(int engineIndex)
    {
        if (AircraftEngines.Length == 0) return 0f;
        var e = AircraftEngines[Math.Clamp(engineIndex, 0, AircraftEngines.Length - 1)];
        return e == null ? 0f : e.GetRPM();
    }

    public float GetEngineRPM() => GetEngineRPM(0);

    internal static void ResetStatics() => Aircraft_Instance = null;
}
