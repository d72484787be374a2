using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Packages.Flight;
using Platform.Physics;
using Platform.UI;

namespace Game.Cameras;

/// <summary>
/// The on-screen controls of a jet the flight kit flies: the stick, the engine lever, the speed-up and speed-down
/// buttons with their ramp, fire and the view switch, the optional GUI buttons, and the runway hints shown in the
/// "TurnOn", "TurnOn1" and "TurnOn2" zones.
/// </summary>
internal sealed class PlayerController : Behaviour
{
    public const string VerticalAxis = "Verticalz", HorizontalAxis = "Horizontalz", EngineAxis = "Engine";
    public const string SpeedupButton = "Speedup", SpeeddownButton = "Speeddown", Fire1Button = "Fire1", Fire2Button = "Fire2",
        CamswitchButton = "Camswitch";

    public JetFlightController? flight;
    public FlightViewSwitcher? View;
    public bool Sliders;
    public bool Active = true;
    public Entity? Joystick1, Joystick2;
    public Entity? Slowdown, Take_of, Landing;
    public bool SimpleControl = true;
    public bool Acceleration;
    public float AccelerationSensitivity = 5f;
    public UiRect controllerTouch;
    public bool directVelBack;
    public GuiSkin? skin;
    public bool ShowHowto;
    public bool fire1;
    public bool boost, brake;
    public int boostspeed;

    // the kit's keys behind the touch buttons, for a keyboard without the on-screen controls live
    public Key SpeedupKey = Key.E, SpeeddownKey = Key.Q;

    JetWeapons? weapons;

    /// <summary>Bound to the engine lever: forward (positive) eases the speed to the maximum, back to the minimum.</summary>
    public void Engine(float speed)
    {
        if (speed != 0f) Sliders = speed > 0f;
    }

    protected override void Start()
    {
        flight = GetComponent<JetFlightController>();
        View = base.Engine.FindObjectOfType<FlightViewSwitcher>();
        controllerTouch = new UiRect(0f, 0f, InputState.ScreenSize.X / 2f, InputState.ScreenSize.Y - 100f);
        weapons = GetComponent<JetWeapons>();
        if (flight != null)
        {
            directVelBack = flight.DirectVelocity;
            // the controls are read here; the kit's own reading would double them
            flight.InputEnabled = false;
            flight.EaseToMax = flight.EaseToMin = false;
        }
        if (View != null) View.InputEnabled = false;
        // the fire button is the on-screen one, its key and the gamepad: a click or touch on the stick or a panel button
        // must not launch rockets
        Input.FindButton(Fire1Button)?.MouseButtons.Clear();
    }

    protected override void OnDisable()
    {
        fire1 = boost = brake = false;
        boostspeed = 0;
        if (weapons != null) weapons.Firing = false;
    }

    protected override void Update()
    {
        var f = flight;
        if (f == null) return;
        float dt = Time.DeltaTime;
        if (Sliders) f.EaseSpeedToward(f.MaxSpeed, dt);
        else if (f.CurrentSpeed != 0f)
        {
            Log.Debug("PlayerController: engine back, slowing down");
            f.EaseSpeedToward(f.MinSpeed, dt);
        }
        else f.MinSpeed = 0f;

        if (!Active) return;

        var input = Input;
        f.SimpleControl = SimpleControl;
        float v = Larger(input.GetAxis(VerticalAxis), input.GetAxis("Vertical"));
        f.AxisControl = new Vector2(0f, -v);
        f.DirectVelocity = !SimpleControl && directVelBack;
        float engine = input.GetAxis(EngineAxis);
        if (engine != 0f) Sliders = engine > 0f;
        f.TurnControl = Larger(input.GetAxis(HorizontalAxis), input.GetAxis("Horizontal"));

        if (input.GetButtonDown(SpeedupButton) || input.GetKeyDown(SpeedupKey)) boost = true;
        if (input.GetButtonUp(SpeedupButton) || input.GetKeyUp(SpeedupKey)) { boost = false; boostspeed = 0; }
        if (input.GetButtonDown(SpeeddownButton) || input.GetKeyDown(SpeeddownKey)) brake = true;
        if (input.GetButtonUp(SpeeddownButton) || input.GetKeyUp(SpeeddownKey)) { brake = false; boostspeed = 0; }
        if (input.GetButtonDown(Fire1Button)) fire1 = true;
        if (input.GetButtonUp(Fire1Button)) fire1 = false;
        input.GetButton(Fire2Button);
        if (input.GetButtonDown(CamswitchButton)) View?.Next();

        if (boost)
        {
            f.SpeedUp(boostspeed);
            boostspeed += 1;
        }
        if (brake)
        {
            f.SpeedUp(boostspeed);
            boostspeed -= 1;
        }
        if (weapons != null) weapons.Firing = fire1;
    }

    static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    const string GyroTrue = "Gyroscope True", GyroFalse = "Gyroscope False", SimpleTrue = "Simple Control True",
        SimpleFalse = "Simple Control False";

    protected override void OnGUI()
    {
        if (!ShowHowto) return;
        var gui = Gui;
        var previous = gui.Skin;
        if (skin != null) gui.Skin = skin;
        if (gui.Button(new UiRect(20, 150, 200, 40), Acceleration ? GyroTrue : GyroFalse)) Acceleration = !Acceleration;
        if (gui.Button(new UiRect(20, 200, 200, 40), "Change View")) View?.Next();
        gui.Button(new UiRect(20, 250, 200, 40), "Change Weapons");
        if (gui.Button(new UiRect(20, 300, 200, 40), SimpleControl ? SimpleTrue : SimpleFalse) && flight != null) SimpleControl = !SimpleControl;
        gui.Skin = previous;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Entity.Tag)
        {
            case "TurnOn":
                Log.Info("Takeoff");
                Joystick1?.SetActive(true);
                Take_of?.SetActive(true);
                break;
            case "TurnOn1":
                Log.Info("Landing");
                Slowdown?.SetActive(true);
                break;
            case "TurnOn2":
                Landing?.SetActive(true);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        switch (other.Entity.Tag)
        {
            case "TurnOn1":
                Slowdown?.SetActive(false);
                break;
            case "TurnOn":
                Log.Info("Takeoff");
                Take_of?.SetActive(false);
                break;
            case "TurnOn2":
                Landing?.SetActive(false);
                break;
        }
    }
}
