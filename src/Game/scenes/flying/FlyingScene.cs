/*
 * Assembles a complete flight: world, camera, aircraft, rings, HUD, control manager and goal.
 * Order matters in BuildAll, since inputs are registered first, the throttle lever is shared by
 * the planes and the screen, and the dialogs and timer must exist before FlyingUi fills in their
 * panels. The manager and the goal come last because they join the selected plane, the rings and
 * the screen parts. Build keeps the main objects in Result for callers.
 */
using System.Numerics;
using Game.Flight;
using Game.Flow;
using Game.Flying;
using Game.Mission;
using Game.Scenes.UI;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Packages.Touch;
using Platform.Rendering;
using Platform.UI;
using Engine = Platform.Core.Engine;

namespace Game.Scenes.Flying;

/// <summary>
/// The flying scene ("Flying"): the airfield world, the three aircraft set-ups of the plane selection screen (the
/// control manager activates the chosen one), the course of rings, the main camera with the dialogs and the
/// countdown, the HUD, the on-screen controls and the goal: take off, fly through the rings, land and stop on the
/// runway.
/// </summary>
internal sealed class FlyingScene : SceneBuilder
{
    public const string Name = "Flying";
    /// <summary>The countdown of the flight: a hand-flown course takes about 5 minutes.</summary>
    public const int TimeLimit = 480;

    /// <summary>What the last build made, for tools and tests.</summary>
    public Built? Result { get; private set; }

    /// <summary>
    /// Handles to the objects of one build. Selected is the Aircraft component of one of the
    /// entities in Planes, and Rings is the same array the goal holds, so changes made through
    /// these references act on the running scene.
    /// </summary>
    internal sealed class Built
    {
        public required Entity[] Planes;
        public required Aircraft Selected;
        public required FlightGoal Goal;
        public required ThrottleLever Throttle;
        public required ControlManager Manager;
        public required GameDialogs Dialogs;
        public required FlightRing[] Rings;
    }

    /// <summary>The course in flying order: out along the runway, a wide right-hand circuit, and the final approach
    /// ring lined up with the runway 1 km short of it.</summary>
    public static readonly Vector3[] Course =
    [
        new(0f, 70f, 1400f), new(550f, 110f, 2100f), new(1350f, 120f, 1950f), new(1750f, 110f, 900f),
        new(1550f, 100f, -600f), new(800f, 80f, -1750f), new(0f, 50f, -1650f),
    ];

    /// <summary>
    /// Result is assigned inside the engine's build call, so it is null before the first build and
    /// is replaced by a later one.
    /// </summary>
    public override void Build(Engine engine) => engine.Build(() => Result = BuildAll(engine));

    static Built BuildAll(Engine engine)
    {
        SceneKit.DaySky(engine, 0.00045f);
        SceneKit.DaySun(engine, new Vector3(48f, -30f, 0f));
        // The axis and button names come from PlaneBuilder, and the on-screen controls in FlyingUi
        // use the same constants, so keys, gamepad and touch drive the same inputs.
        RegisterInputs(engine.Input);
        FlyingWorld.Build(engine);

        var camera = SceneKit.MainCamera(engine, 60f, 2500f);
        camera.ClearFlags = CameraClearFlags.Sky;
        camera.Depth = 10f;
        var main = camera.Entity;
        main.AddComponent<AudioListener>();
        main.AddComponent<AudioSource>();
        var dialogs = main.AddComponent<GameDialogs>();
        // a flight opens no level of the main game
        dialogs.unlockRule = static (_, _) => { };
        var timer = main.AddComponent<TimeController>();
        timer.Enabled = false;
        // Every slot holds the same limit, so the flight gets 480 seconds whichever slot is read.
        // The length is at least 13 and grows with the number of scenes, which keeps scene indices
        // within the array.
        timer.timeToCompleteLevels = new int[Math.Max(engine.Scenes.Count, 13)];
        Array.Fill(timer.timeToCompleteLevels, TimeLimit);

        var throttle = engine.CreateEntity("Throttle").AddComponent<ThrottleLever>();

        // The choice comes from static state set outside this scene, so it is clamped to the
        // designs that exist: with three designs, -1 becomes 0 and 7 becomes 2.
        int selected = Math.Clamp(HorseSelection1.PlaneSelected, 0, PlaneDesigns.All().Length - 1);
        var designs = PlaneDesigns.All();
        var planes = new Entity[designs.Length];
        var tilt = new List<Entity>();
        var startRotation = Quaternion.Identity;
        for (int i = 0; i < designs.Length; i++)
        {
            var d = designs[i];
            // Finds the height that puts the lowest tyre on the ground with the suspension at half
            // travel. With main wheel Y -1.2, travel 0.3 and radius 0.25 the tyre bottom is at
            // -1.6; if the nose wheel gives -1.45, the lower value wins and rest is 1.6. The plane
            // is then placed 0.02 above that.
            float rest = -MathF.Min(d.MainWheel.Y - d.Travel * 0.5f - d.MainRadius, d.NoseWheel.Y - d.Travel * 0.5f - d.NoseRadius);
            planes[i] = PlaneBuilder.Build(engine, d, throttle, FlyingWorld.Start + new Vector3(0f, rest + 0.02f, 0f), startRotation,
                FlyingWorld.TowerCab + new Vector3(0f, 1f, 0f));
            // the tilt scheme's set-ups: only built when a screen asks for tilt control
            var t = engine.CreateEntity("Tilt " + d.Name);
            // These entities are empty and inactive. One is added per design so that tilt has the
            // same indices as planes and tilt[selected] stays valid.
            t.SetActive(false);
            tilt.Add(t);
        }

        // The rings are sized for the selected plane's span, so the choice must be settled before
        // they are built.
        var rings = Rings(engine, designs[selected].Span);
        var ui = FlyingUi.Build(engine, dialogs, timer, throttle);

        var managerEntity = engine.CreateEntity("ControlManager");
        var manager = managerEntity.AddComponent<ControlManager>();
        manager.JoyStickArray.AddRange(planes);
        manager.TiltArray.AddRange(tilt);
        // craft2 and craft1 are the joystick and tilt versions of the same choice, so both must
        // use the same index.
        manager.craft2 = planes[selected];
        manager.craft1 = tilt[selected];
        manager.JoystickHorizontal = ui.Stick;
        manager.JoystickVertical = ui.ThrottleGroup;
        manager.TiltHorizontal = ui.Tilt;
        // Both control schemes share one throttle group and one view button; they differ in the
        // stick and the tilt reader.
        manager.TiltVertical = ui.ThrottleGroup;
        manager.CameraButtonTilt = ui.CameraButton;
        manager.CameraButtonJoy = ui.CameraButton;

        var goal = engine.CreateEntity("Flight Goal").AddComponent<FlightGoal>();
        goal.Plane = planes[selected].GetComponent<Aircraft>();
        goal.Rings = rings;
        goal.RunwayCentre = FlyingWorld.RunwayCentre;
        // X is the half width with 5 added on either side, and Y is the half length along Z with
        // nothing added.
        goal.RunwayHalfSize = new Vector2(FlyingWorld.RunwayWidth * 0.5f + 5f, FlyingWorld.RunwayLength * 0.5f);
        goal.Objective = ui.Objective;
        goal.Briefing = ui.Briefing;
        goal.Manager = manager;
        // FlyingUi makes the START button without a handler because the goal does not exist yet at
        // that point; this line connects them.
        ui.Start.OnClick.AddListener(goal.Begin);

        return new Built
        {
            Planes = planes, Selected = planes[selected].GetComponent<Aircraft>()!, Goal = goal, Throttle = throttle,
            Manager = manager, Dialogs = dialogs, Rings = rings,
        };
    }

    /// <summary>The pilot's named inputs: "Pitch" +1 nose down (W, Up), "Roll" +1 right (D, Right), "Yaw" +1 right
    /// (E), and the buttons "EngineStart" (I), "Gear" (G), "Brake" (B, Space), "ChangeCamera" (C); "CameraZoom"
    /// on the scroll wheel and Z/X.</summary>
    internal static void RegisterInputs(InputState input)
    {
        var pitch = input.AddAxis(PlaneBuilder.Pitch);
        pitch.Positive = Key.W; pitch.Negative = Key.S; pitch.AltPositive = Key.UpArrow; pitch.AltNegative = Key.DownArrow;
        pitch.Sensitivity = 1.5f; pitch.Gravity = 4f;
        Stick(pitch, AnalogSource.LeftStickY);
        var roll = input.AddAxis(PlaneBuilder.Roll);
        roll.Positive = Key.D; roll.Negative = Key.A; roll.AltPositive = Key.RightArrow; roll.AltNegative = Key.LeftArrow;
        roll.Sensitivity = 2.5f; roll.Gravity = 4f;
        Stick(roll, AnalogSource.LeftStickX);
        var yaw = input.AddAxis(PlaneBuilder.Yaw);
        yaw.Positive = Key.E; yaw.Negative = Key.Q;
        yaw.Sensitivity = 2.5f; yaw.Gravity = 4f;
        Stick(yaw, AnalogSource.RightStickX);
        var zoom = input.AddAxis("CameraZoom");
        zoom.Positive = Key.Z; zoom.Negative = Key.X;
        // The count check here and in Stick adds the default binding when the axis has none, so
        // registering again neither doubles it nor replaces one already present.
        if (zoom.Analog.Count == 0) zoom.Analog.Add(new AnalogBinding(AnalogSource.ScrollWheel, 1f));
        Button(input, PlaneBuilder.EngineStart, Key.I, GamepadButtons.North);
        Button(input, PlaneBuilder.Gear, Key.G, GamepadButtons.West);
        Button(input, PlaneBuilder.Brake, Key.B, GamepadButtons.East);
        // A second call for the same button adds Space beside B. Passing None leaves the East
        // button from the call above in place.
        Button(input, PlaneBuilder.Brake, Key.Space, GamepadButtons.None);
        Button(input, PlaneBuilder.ChangeCamera, Key.C, GamepadButtons.RightShoulder);
    }

    static void Stick(InputAxis axis, AnalogSource source)
    {
        if (axis.Analog.Count == 0) axis.Analog.Add(new AnalogBinding(source, 1f, 0.15f));
    }

    static void Button(InputState input, string name, Key key, GamepadButtons pad)
    {
        var b = input.AddButton(name);
        if (!b.Keys.Contains(key)) b.Keys.Add(key);
        if (pad != GamepadButtons.None) b.Gamepad = pad;
    }

    static FlightRing[] Rings(Engine engine, float span)
    {
        var idle = new Material(Color.FromHex(0xF2C230), "RingIdle") { Shader = "Unlit/Color" };
        var next = new Material(Color.FromHex(0x36E27A), "RingNext") { Shader = "Unlit/Color" };
        var passed = new Material(new Color(0.6f, 0.65f, 0.7f, 1f), "RingPassed");
        // Larger planes get wider rings, with 16 as the smallest radius: a span of 10 gives 8 and
        // is raised to 16, while a span of 30 gives 24.
        float radius = MathF.Max(16f, span * 0.8f);
        var root = engine.CreateEntity("Rings");
        var rings = new FlightRing[Course.Length];
        for (int i = 0; i < Course.Length; i++)
        {
            // The first ring has no ring before it, so the start position stands in as the
            // previous point.
            Vector3 prev = i == 0 ? FlyingWorld.Start : Course[i - 1];
            // The last ring looks on to the low-Z end of the runway, half a length back from its
            // centre, which is the end a landing plane reaches first.
            Vector3 after = i + 1 < Course.Length ? Course[i + 1] : FlyingWorld.RunwayCentre - new Vector3(0f, 0f, FlyingWorld.RunwayLength * 0.5f);
            // Adding the unit directions in and out makes the ring face halfway through the turn,
            // whatever the leg lengths. For the fourth ring, in is about (0.36, -0.01, -0.93) and
            // out (-0.13, -0.01, -0.99), which comes to about (0.12, 0, -0.99) once flattened.
            Vector3 dir = Vec.SafeNormalize(Vec.SafeNormalize(Course[i] - prev) + Vec.SafeNormalize(after - Course[i]));
            // Dropping the height part keeps the ring upright even where the course climbs or
            // descends.
            dir = Vec.SafeNormalize(new Vector3(dir.X, 0f, dir.Z));
            var e = engine.CreateEntity("Ring " + (i + 1), root);
            e.Transform.SetPositionAndRotation(Course[i], Rotations.LookRotation(dir));
            const int segments = 16;
            for (int k = 0; k < segments; k++)
            {
                float a = k * MathF.PI * 2f / segments;
                // A segment is a sixteenth of the circumference plus 5 percent, so neighbours
                // overlap and the circle shows no gaps: radius 16 gives about 6.6.
                var seg = SceneKit.Part(engine, "Segment", e.Transform, PrimitiveType.Cube,
                    new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f), new Vector3(1.2f, radius * 2f * MathF.PI / segments * 1.05f, 1.2f), idle);
                // Turning by the segment's own angle lays its long Y side along the circle:
                // upright at 0 degrees, level at the top at 90.
                seg.Transform.LocalEulerAngles = new Vector3(0f, 0f, a * Mathx.Rad2Deg);
                seg.CastShadows = false;
            }
            var ring = e.AddComponent<FlightRing>();
            // Radius matches the circle just drawn, so what the player sees and what the ring
            // component works with agree. The three materials are shared by all the rings, so
            // editing one recolours every ring using it.
            ring.Radius = radius;
            ring.Idle = idle;
            ring.Next = next;
            ring.Passed = passed;
            rings[i] = ring;
        }
        return rings;
    }
}
