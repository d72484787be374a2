/*
 * Assembles one aircraft as a tree of entities under a root that carries the rigid body. Build
 * runs the steps in order: colliders, outside model, engines, lifting surfaces, gear, cockpit and
 * cameras; the engines come before the surfaces because the tail's prop wash needs them. Flight
 * parts hang directly from the root, while their visible counterparts hang from the Exterior
 * entity and are linked back by reference. Many dimensions are worked out twice, once for physics
 * and once for the model, and the two have to be changed together. Coordinates are local to the
 * root, with +z forward, +x right and +y up.
 */
using System.Numerics;
using Game.Flight;
using Engine = Platform.Core.Engine;
using Game.Flying;
using Platform.Animation;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using static Game.Scenes.SceneKit;
using FlightEngine = Game.Flight.Engine;

namespace Game.Scenes.Flying;

/// <summary>
/// Builds an aircraft from its <see cref="PlaneDesign"/>: the root with its dynamic body, the flight parts (wings,
/// tail, control surfaces, ground effect, prop wash, engines, gear, brakes, nose wheel), the airframe colliders, the
/// cockpit with its instruments, the cameras and sounds, and the outside model. Every control reads the flying
/// scene's named inputs ("Pitch", "Roll", "Yaw", "EngineStart", "Gear", "Brake", "ChangeCamera") and the
/// throttle lever.
/// </summary>
internal static class PlaneBuilder
{
    /// <summary>The layer of the airframe colliders: off the ground-effect rays' layer 0.</summary>
    public const int AircraftLayer = 8;
    /// <summary>
    /// Axis names, handed to controllers through Axis. From the way the surfaces are wired, +1
    /// means nose down, roll right and yaw right.
    /// </summary>
    public const string Pitch = "Pitch", Roll = "Roll", Yaw = "Yaw";
    /// <summary>
    /// Button names, handed to controllers through Button.
    /// </summary>
    public const string EngineStart = "EngineStart", Gear = "Gear", Brake = "Brake", ChangeCamera = "ChangeCamera";

    /// <summary>
    /// The materials of one aircraft, created once per Build and shared by its parts. The design's
    /// own colours carry its name in the material name; the rest have fixed names.
    /// </summary>
    sealed class Look(PlaneDesign d)
    {
        public readonly Material Body = new(d.Body, d.Name + "Body");
        public readonly Material Trim = new(d.Trim, d.Name + "Trim");
        /// <summary>
        /// WingModel compares against this very instance to tell a main wing from a tailplane, so
        /// the main wings must be given this object and not an equal copy.
        /// </summary>
        public readonly Material Wing = new(d.WingColor, d.Name + "Wing");
        public readonly Material Glass = new(Color.FromHex(0x22384F), "PlaneGlass");
        public readonly Material Dark = new(Color.FromHex(0x25272B), "PlaneDark");
        public readonly Material Metal = new(Color.FromHex(0x9AA1A9), "PlaneMetal");
        public readonly Material Tyre = new(Color.FromHex(0x1E1F22), "PlaneTyre");
        public readonly Material Panel = new(Color.FromHex(0x3A3F47), "CockpitPanel");
        /// <summary>
        /// The dial materials are unlit so the instruments read the same whatever the light in the
        /// cockpit.
        /// </summary>
        public readonly Material Dial = new(Color.FromHex(0x101214), "Dial") { Shader = "Unlit/Color" };
        public readonly Material Needle = new(Color.FromHex(0xF4F4F0), "Needle") { Shader = "Unlit/Color" };
        public readonly Material Tick = new(Color.FromHex(0xB8BCC2), "DialTick") { Shader = "Unlit/Color" };
        public readonly Material Red = new(Color.FromHex(0xE0412F), "DialRed") { Shader = "Unlit/Color" };
        public readonly Material Green = new(Color.FromHex(0x39B54A), "DialGreen") { Shader = "Unlit/Color" };
        public readonly Material Sky = new(Color.FromHex(0x3C8CE0), "AttitudeSky") { Shader = "Unlit/Color" };
        public readonly Material Earth = new(Color.FromHex(0x8A5A2E), "AttitudeEarth") { Shader = "Unlit/Color" };
        /// <summary>
        /// The alpha of 0.35 lets the view ahead show through the spinning disc.
        /// </summary>
        public readonly Material Blur = new(new Color(0.2f, 0.2f, 0.22f, 0.35f), "PropBlur");
        public readonly Material TipRed = new(Color.FromHex(0xD93A2B), "TipRed") { Shader = "Unlit/Color" };
        public readonly Material TipGreen = new(Color.FromHex(0x2FBF4A), "TipGreen") { Shader = "Unlit/Color" };
    }

    /// <summary>The aircraft, inactive, with its root at <paramref name="position"/> resting on its wheels.</summary>
    public static Entity Build(Engine engine, PlaneDesign d, ThrottleLever throttle, Vector3 position, Quaternion rotation,
        Vector3 towerPosition)
    {
        return engine.Build(() =>
        {
            var look = new Look(d);
            var root = engine.CreateEntity(d.Name);
            // Switched off before components are added, so none of them runs while half
            // configured. Build leaves it off, and the caller has to activate the finished
            // aircraft.
            root.SetActive(false);
            root.Tag = "Plane";
            root.Transform.SetPositionAndRotation(position, rotation);
            var t = root.Transform;

            var body = root.AddComponent<Rigidbody>();
            body.Mass = d.Mass;
            body.AngularDrag = 0.02f;
            // A retractable gear starts extended, so the body starts with the same drag that
            // LandingGear later uses for gear down. A fixed gear adds nothing here.
            body.Drag = d.Retractable ? d.GearDrag : 0f;
            body.MaxAngularVelocity = 6f;
            // Continuous detection keeps a fast aircraft from passing through thin colliders
            // between two physics steps.
            body.CollisionDetection = CollisionDetectionMode.Continuous;

            var aircraft = root.AddComponent<Aircraft>();
            // The design's inertia replaces one derived from the colliders, so reshaping a
            // collider does not change how the aircraft rotates.
            aircraft.OverrideInertiaTensor = true;
            aircraft.InertiaTensor = d.Inertia;
            aircraft.ChangeCameraController = Button(ChangeCamera);

            // The balance point is its own child entity, so it can be moved without shifting the
            // root that the other parts are measured from.
            var cg = engine.CreateEntity("Center Of Gravity", t);
            cg.Transform.LocalPosition = d.CenterOfGravity;
            cg.AddComponent<CenterOfGravity>();

            Airframe(engine, d, t);
            // Holds the visible airframe, propellers and gear legs. Wings, wheels, engines and
            // colliders are its siblings, so hiding this entity leaves flight and collision
            // working.
            var exterior = engine.CreateEntity("Exterior", t);
            Model(engine, d, look, exterior.Transform);

            // Must precede Surfaces, which passes the returned engines on as prop wash sources.
            var engines = Engines(engine, d, look, t, exterior.Transform, throttle);
            Surfaces(engine, d, look, t, exterior.Transform, engines);
            GearAndWheels(engine, d, look, t, exterior.Transform);
            Cockpit(engine, d, look, t, throttle);
            Cameras(engine, d, t, towerPosition);

            var wind = root.AddComponent<WindAudio>();
            wind.WindClip = engine.Audio.Sounds.Get("wind");
            root.AddComponent<FlightCrash>();
            aircraft.Exterior = exterior;
            return root;
        });
    }

    /// <summary>
    /// Leaves the button name empty; invert flips the sign, for surfaces whose hinge works against
    /// the input.
    /// </summary>
    static InputController Axis(string name, bool invert = false) => new(name, "", invert);
    /// <summary>
    /// Leaves the axis name empty, the counterpart of Axis.
    /// </summary>
    static InputController Button(string name) => new("", name);

    // ---- colliders ----

    static void Airframe(Engine engine, PlaneDesign d, Transform t)
    {
        // Each collider gets its own entity, because the layer and the rotation belong to an
        // entity and not to a box.
        void Box(string name, Vector3 centre, Vector3 size, Vector3 euler = default)
        {
            var e = engine.CreateEntity(name, t);
            e.Layer = AircraftLayer;
            e.Transform.LocalPosition = centre;
            e.Transform.LocalEulerAngles = euler;
            var box = e.AddComponent<BoxCollider>();
            box.Size = size;
            box.Material = new PhysicsMaterial { DynamicFriction = 0.5f, StaticFriction = 0.5f };
        }
        // Used to limit the belly's depth. With a 1.4 m fuselage and hubs at -1.0 the belly stays
        // at -0.7; with hubs at -0.5 it is lifted to -0.52.
        float lowest = MathF.Min(d.MainWheel.Y, d.NoseWheel.Y);
        // the fuselage's belly stays above the tyres at full compression: resting on the wheels is no contact
        float belly = MathF.Max(-d.FuselageHeight * 0.5f, lowest - 0.02f);
        float top = d.FuselageHeight * 0.5f;
        float front = d.FuselageZ + d.FuselageLength * 0.5f, back = d.FuselageZ - d.FuselageLength * 0.5f;
        // Splits the fuselage where Model does. For a length of 8 centred on z = 0 and a nose of
        // 1.5, the front is at 4, the cabin ends at -0.86 and the tail cone runs on to -4.
        float cabinEnd = front - d.NoseLength - d.FuselageLength * 0.42f;
        Box("Fuselage Collider", new(0f, (belly + top) * 0.5f, (front + cabinEnd) * 0.5f), new(d.FuselageWidth, top - belly, front - cabinEnd));
        // the tail cone is raised, as the model, so the aircraft can rotate for take-off without a tail strike
        Box("Tail Cone Collider", new(0f, d.FuselageHeight * 0.22f, (cabinEnd + back) * 0.5f),
            new(d.FuselageWidth * 0.6f, d.FuselageHeight * 0.42f, cabinEnd - back));
        // Average chord of a straight taper: a root of 1.6 with a tip ratio of 0.5 gives 1.2.
        float meanChord = d.RootChord * (1f + d.TipRatio) * 0.5f;
        // Each half is one box centred a quarter span out and raised to follow the dihedral: a 10
        // m span at 5 degrees lifts the centre by 0.22 m. Half the sweep is added because the box
        // itself is not swept.
        foreach (float side in new[] { -1f, 1f })
        {
            Box(side < 0 ? "Wing Collider Left" : "Wing Collider Right",
                d.WingCentre + new Vector3(side * d.Span * 0.25f, MathF.Sin(d.Dihedral * MathF.PI / 180f) * d.Span * 0.25f, d.Sweep * 0.5f),
                new(d.Span * 0.5f, 0.18f, meanChord), new(0f, 0f, side * d.Dihedral));
        }
        Box("Tail Collider", d.TailCentre, new(d.TailSpan, 0.12f, d.TailChord));
        // FinBase is the foot of the fin, so the box is centred half a height above it.
        Box("Fin Collider", d.FinBase + new Vector3(0f, d.FinHeight * 0.5f, d.FinSweep * 0.5f), new(0.12f, d.FinHeight, d.FinChord));
    }

    // ---- lifting surfaces ----

    static Aerofoil AerofoilOf(Engine engine, Transform t, string name, AerofoilShapes.Shape shape)
    {
        // The aerofoil lives on its own entity so that both halves of a wing can share it.
        var e = engine.CreateEntity(name, t);
        var a = e.AddComponent<Aerofoil>();
        AerofoilShapes.Fill(a, shape);
        return a;
    }

    /// <summary>
    /// Creates one lifting panel whose size is carried by its scale: x is the panel's own span and
    /// z its root chord. A left panel is the right one with x negated, so its root still faces the
    /// fuselage. Children would be stretched by this scale, which is why the visible wing is built
    /// separately by WingModel.
    /// </summary>
    static Wing WingEntity(Engine engine, Transform t, string name, Vector3 centre, Vector3 euler, float span, float chord,
        Aerofoil aerofoil, bool mirrored, float tipRatio, float sweep, float washout)
    {
        var e = engine.CreateEntity(name, t);
        e.Transform.LocalPosition = centre;
        e.Transform.LocalEulerAngles = euler;
        e.Transform.LocalScale = new Vector3(mirrored ? -span : span, 1f, chord);
        if (mirrored) e.AddComponent<MirrorWing>();
        var w = e.AddComponent<Wing>();
        w.Aerofoil = aerofoil;
        // Has to match the array length in Sections and the division by 10 in WingModel.
        w.SectionCount = 10;
        w.WingTipWidthZeroToOne = tipRatio;
        w.WingTipSweep = sweep;
        w.WingTipAngle = washout;
        return w;
    }

    /// <summary>
    /// Marks sections from up to but not including to, counted from the root: Sections(7, 10) sets
    /// 7, 8 and 9. A to above 10 is cut off, an empty range marks none, and a negative from throws.
    /// </summary>
    static bool[] Sections(int from, int to)
    {
        var s = new bool[10];
        for (int i = from; i < to && i < 10; i++) s[i] = true;
        return s;
    }

    /// <summary>
    /// Adds a hinged surface to a wing panel. The hinge is a fraction of the chord, the same at
    /// root and tip, and model is the visible flap turned about modelAxis. Without a curve the
    /// component keeps its own input curve.
    /// </summary>
    static ControlSurface Surface(Wing wing, bool[] sections, float max, float hinge, InputController controller, Entity? model,
        Vector3 modelAxis, AnimationCurve? curve = null)
    {
        var c = wing.Entity.AddComponent<ControlSurface>();
        c.AffectedSections = sections;
        c.MaxDeflectionDegrees = max;
        c.SeparationDeflectionDegrees = 15f;
        c.RootHingeDistanceFromTrailingEdge = hinge;
        c.TipHingeDistanceFromTrailingEdge = hinge;
        c.Controller = controller;
        c.Model = model;
        c.ModelRotationAxis = modelAxis;
        if (curve != null) c.InputCurve = curve;
        return c;
    }

    /// <summary>
    /// Builds main wings, tailplane and fin, each as a simulated panel plus a visible model placed
    /// at the same centre. Main wings come first because the tailplane takes its downwash from
    /// them.
    /// </summary>
    static void Surfaces(Engine engine, PlaneDesign d, Look look, Transform t, Transform exterior, FlightEngine[] engines)
    {
        // Span squared over area: a span of 10, root chord 1.6 and tip ratio 0.5 give an area of
        // 12 and a ratio of 8.33. It replaces whatever ratio the design's shape holds, so the
        // aerofoil follows the real geometry.
        float mainAr = d.Span * d.Span / (d.Span * d.RootChord * (1f + d.TipRatio) * 0.5f);
        var wingFoil = AerofoilOf(engine, t, "Wing Aerofoil", d.WingShape with { AspectRatio = mainAr });
        // The same ratio with one span cancelled, leaving span over mean chord.
        float tailAr = d.TailSpan / (d.TailChord * (1f + d.TailTipRatio) * 0.5f);
        var tailFoil = AerofoilOf(engine, t, "Tail Aerofoil", new AerofoilShapes.Shape(0f, tailAr, 15f, 0.012f, 0f, 0.75f));
        // The fin has one free tip, so it counts as half of a surface twice its height: 1.2 m high
        // with a mean chord of 0.75 gives 3.2.
        float finAr = 2f * d.FinHeight / (d.FinChord * (1f + d.FinTipRatio) * 0.5f);
        var finFoil = AerofoilOf(engine, t, "Fin Aerofoil", new AerofoilShapes.Shape(0f, finAr, 16f, 0.012f, 0f, 0.7f));
        // fine control near the centre, full throw at the end
        var fine = AnimationCurve.LinearKeys((0f, 0f), (0.5f, 0.32f), (1f, 1f));

        // The same rise as for the wing colliders. Sweep is left out of the centre below, since
        // the wing and its model each apply it themselves.
        float dihedralRise = MathF.Sin(d.Dihedral * MathF.PI / 180f) * d.Span * 0.25f;
        var mainWings = new Wing[2];
        foreach (bool right in new[] { true, false })
        {
            float side = right ? 1f : -1f;
            Vector3 centre = d.WingCentre + new Vector3(side * d.Span * 0.25f, dihedralRise, 0f);
            var wing = WingEntity(engine, t, right ? "Wing Right" : "Wing Left", centre, new(-d.Incidence, 0f, side * d.Dihedral),
                d.Span * 0.5f, d.RootChord, wingFoil, !right, d.TipRatio, d.Sweep, d.Washout);
            // Right is stored at 0 and left at 1; the tailplane loop relies on this order.
            mainWings[right ? 0 : 1] = wing;
            var ge = wing.Entity.AddComponent<GroundEffect>();
            ge.CLHeightVsChord = AerofoilShapes.GroundLift();
            ge.CDHeightVsSpan = AerofoilShapes.GroundDrag();
            // The full span, not this half's, because ground effect on drag depends on height
            // against the whole wing.
            ge.Wingspan = d.Span;
            // The section range and the hinge of 0.25 must equal those given to Surface, or the
            // visible aileron will not cover the part that is simulated.
            var flap = WingModel(engine, look, exterior, right ? "Wing Right Model" : "Wing Left Model", centre,
                new(-d.Incidence, 0f, side * d.Dihedral), d.Span * 0.5f, d.RootChord, d.TipRatio, d.Sweep, 0.1f, look.Wing,
                right, 10 - d.AileronSections, 10, 0.25f);
            // one roll binding for both: the mirrored wing's hinge runs the other way, so the same deflection lifts
            // one aileron and lowers the other
            Surface(wing, Sections(10 - d.AileronSections, 10), d.AileronMax, 0.25f, Axis(Roll), flap, new(right ? 1f : -1f, 0f, 0f), fine);
            if (right)
            {
                // Fitted to the right wing alone, so one stall sounds one horn. A washout of 2
                // degrees brings the trigger down from 12 to 10.
                var horn = wing.Entity.AddComponent<StallWarner>();
                horn.StallWarnerClip = engine.Audio.Sounds.Get("stall");
                // it reads the tip section, which the washout keeps below the root
                horn.AngleOfAttackToTrigger = 12f - d.Washout;
            }
        }

        foreach (bool right in new[] { true, false })
        {
            float side = right ? 1f : -1f;
            // Each half is centred a quarter of the tail span out, level with the tail centre as
            // there is no dihedral.
            Vector3 centre = d.TailCentre + new Vector3(side * d.TailSpan * 0.25f, 0f, 0f);
            var tail = WingEntity(engine, t, right ? "Stabilizer Right" : "Stabilizer Left", centre, new(-d.TailIncidence, 0f, 0f),
                d.TailSpan * 0.5f, d.TailChord, tailFoil, !right, d.TailTipRatio, 0f, 0f);
            // Each tail half follows the wing on its own side, so uneven lift in a roll reaches
            // the halves separately.
            if (d.TailDownwash) tail.DownwashSource = mainWings[right ? 0 : 1];
            var elevator = WingModel(engine, look, exterior, right ? "Stabilizer Right Model" : "Stabilizer Left Model", centre,
                new(-d.TailIncidence, 0f, 0f), d.TailSpan * 0.5f, d.TailChord, d.TailTipRatio, 0f, 0.07f, look.Body, right, 0, 10, 0.4f);
            // "Pitch" is +1 nose down: the right half's positive deflection lifts its trailing edge (nose up)
            Surface(tail, Sections(0, 10), d.ElevatorMax, 0.4f, Axis(Pitch, invert: right), elevator, new(right ? 1f : -1f, 0f, 0f), fine);
            // Runs from the root outwards, where a propeller on the centre line blows.
            Wash(tail, engines, d.PropWashTailSections, d.PropWash);
        }

        // A wing panel turned 90 degrees about z, which points its span upwards and puts its root
        // at the fin's base.
        var finEntity = WingEntity(engine, t, "Fin", d.FinBase + new Vector3(0f, d.FinHeight * 0.5f, 0f), new(0f, 0f, 90f),
            d.FinHeight, d.FinChord, finFoil, false, d.FinTipRatio, d.FinSweep, 0f);
        // This model stands upright without the 90 degree turn, hence the rudder's hinge axis is y
        // below and not x.
        var rudder = FinModel(engine, d, look, exterior);
        // a positive deflection swings the trailing edge left, yawing the nose left; "Yaw" is +1 to the right
        Surface(finEntity, Sections(0, 10), d.RudderMax, 0.4f, Axis(Yaw, invert: true), rudder, new(0f, 1f, 0f), fine);
        Wash(finEntity, engines, 6, d.PropWash);
    }

    /// <summary>
    /// Adds slipstream to the inner sections of a panel. It does nothing unless there is exactly
    /// one engine, since a single source is taken, or when the design asks for zero sections.
    /// </summary>
    static void Wash(Wing wing, FlightEngine[] engines, int sections, float strength)
    {
        if (engines.Length != 1 || sections <= 0) return;
        var wash = wing.Entity.AddComponent<PropWash>();
        wash.AffectedSections = Sections(0, sections);
        wash.PropWashSource = engines[0];
        wash.PropWashStrength = strength;
    }

    /// <summary>A wing's outside model in the wing's frame, with the hinged part of sections [from, to) as a
    /// separate flap model turning about its hinge line; returns the flap's pivot.</summary>
    static Entity WingModel(Engine engine, Look look, Transform exterior, string name, Vector3 centre, Vector3 euler, float span,
        float chord, float tipRatio, float sweep, float thickness, Material m, bool right, int from, int to, float hinge)
    {
        // Unscaled, unlike the simulated panel, so the parts below can be sized in metres.
        var frame = engine.CreateEntity(name, exterior);
        frame.Transform.LocalPosition = centre;
        frame.Transform.LocalEulerAngles = euler;
        float side = right ? 1f : -1f;
        float meanChord = chord * (1f + tipRatio) * 0.5f;
        // With a mean chord of 1.2, a hinge of 0.25 and no sweep, the fixed skin is 0.9 long and
        // runs from z = 0.6 back to -0.3, where the flap's 0.3 begins.
        float fixedChord = meanChord * (1f - hinge);
        Part(engine, "Skin", frame.Transform, PrimitiveType.Cube, new(0f, 0f, sweep * 0.5f + meanChord * hinge * 0.5f),
            new(span, thickness, fixedChord), m);
        // the hinged strip of the flap sections, and the fixed strip of the others
        float x0 = -span * 0.5f + span * from / 10f, x1 = -span * 0.5f + span * to / 10f;
        // Measured forward from the trailing edge, to agree with the hinge distance used by
        // ControlSurface.
        float zHinge = sweep * 0.5f - meanChord * 0.5f + meanChord * hinge;
        var pivot = engine.CreateEntity(name + " Flap", frame.Transform);
        // The sections are laid out for a right wing and mirrored by side. On a 5 m panel,
        // sections 7 to 10 run from x = 1.0 to 2.5, so the pivot sits at 1.75, or -1.75 on the
        // left.
        pivot.Transform.LocalPosition = new(side * (x0 + x1) * 0.5f, 0f, zHinge);
        // The flap hangs behind its pivot so that turning the pivot swings it about the hinge
        // line. It is 2 percent short to clear its neighbour.
        Part(engine, "Flap", pivot.Transform, PrimitiveType.Cube, new(0f, 0f, -meanChord * hinge * 0.5f),
            new((x1 - x0) * 0.98f, thickness * 0.8f, meanChord * hinge), m == look.Wing ? look.Trim : m);
        // The span without a flap, filled by one fixed strip. A flap over the full span leaves
        // nothing and the strip is skipped.
        float rest = span - (x1 - x0);
        if (rest > 0.01f)
        {
            // One strip suffices as long as the flap reaches the tip or the root. In the 5 m
            // example the strip is 3.5 long, centred at -0.75.
            float rx = from > 0 ? -span * 0.5f + rest * 0.5f : span * 0.5f - rest * 0.5f;
            Part(engine, "Trailing Edge", frame.Transform, PrimitiveType.Cube, new(side * rx, 0f, zHinge - meanChord * hinge * 0.5f),
                new(rest, thickness * 0.8f, meanChord * hinge), m);
        }
        // Picks out the main wings by their material; lights follow the usual rule of green on the
        // right and red on the left.
        if (m == look.Wing)
            Part(engine, "Tip Light", frame.Transform, PrimitiveType.Cube, new(side * span * 0.5f, 0f, sweep), new(0.08f, 0.12f, 0.25f),
                right ? look.TipGreen : look.TipRed);
        return pivot;
    }

    /// <summary>
    /// Builds the upright fin and returns the rudder's pivot. The skin covers the front 60 percent
    /// of the mean chord and the rudder the last 40, matching the hinge of 0.4 that Surfaces passes
    /// to the control surface.
    /// </summary>
    static Entity FinModel(Engine engine, PlaneDesign d, Look look, Transform exterior)
    {
        var frame = engine.CreateEntity("Fin Model", exterior);
        frame.Transform.LocalPosition = d.FinBase + new Vector3(0f, d.FinHeight * 0.5f, 0f);
        float mean = d.FinChord * (1f + d.FinTipRatio) * 0.5f;
        Part(engine, "Skin", frame.Transform, PrimitiveType.Cube, new(0f, 0f, d.FinSweep * 0.5f + mean * 0.2f),
            new(0.09f, d.FinHeight, mean * 0.6f), look.Body);
        Part(engine, "Stripe", frame.Transform, PrimitiveType.Cube, new(0f, d.FinHeight * 0.25f, d.FinSweep * 0.5f + mean * 0.2f),
            new(0.1f, d.FinHeight * 0.18f, mean * 0.6f), look.Trim);
        var pivot = engine.CreateEntity("Rudder", frame.Transform);
        // The skin reaches from half the mean chord ahead to a tenth behind the centre, so the
        // hinge lies at that tenth.
        pivot.Transform.LocalPosition = new(0f, 0f, d.FinSweep * 0.5f - mean * 0.1f);
        Part(engine, "Rudder Skin", pivot.Transform, PrimitiveType.Cube, new(0f, 0f, -mean * 0.2f), new(0.08f, d.FinHeight * 0.98f, mean * 0.4f),
            look.Trim);
        return pivot;
    }

    // ---- engines ----

    static FlightEngine[] Engines(Engine engine, PlaneDesign d, Look look, Transform t, Transform exterior, ThrottleLever throttle)
    {
        // Keeps the design's order; an empty list gives an empty array and thus no prop wash.
        var list = new FlightEngine[d.Engines.Length];
        for (int i = 0; i < d.Engines.Length; i++)
        {
            Vector3 at = d.Engines[i];
            var e = engine.CreateEntity(d.Engines.Length == 1 ? "Engine" : "Engine " + (i + 1), t);
            e.Transform.LocalPosition = at;
            var fe = e.AddComponent<FlightEngine>();
            fe.IdleRPM = d.IdleRpm;
            fe.MaxRPM = d.MaxRpm;
            // Below idle, so the blurred disc is already due while idling: an idle of 700 gives
            // 525.
            fe.RPMToUseFastProp = d.IdleRpm * 0.75f;
            fe.ForceAtMaxRPM = d.ThrustAtMaxRpm;
            var keys = new (float, float)[d.ThrustByKnots.Length];
            // Entries are spaced 50 knots apart starting at rest, so the third value applies at
            // 100 knots. Values between them are interpolated linearly.
            for (int k = 0; k < keys.Length; k++) keys[k] = (k * 50f, d.ThrustByKnots[k]);
            fe.PercentageForceAppliedVSAirspeedKTS = AnimationCurve.LinearKeys(keys);
            fe.RPMLerpSpeed = 1.5f;
            fe.EngineStartClip = engine.Audio.Sounds.Get("starter");
            fe.EngineRunClip = engine.Audio.Sounds.Get("engine");
            // The engine reads the lever's value by member name; nameof keeps that name right
            // through a rename. Engines share this lever and the start button, so they run
            // together.
            fe.ThrottleController = new InputController
            {
                Source = InputSource.Reflected, ReflectedComponent = throttle, ReflectedFieldName = nameof(ThrottleLever.Value),
            };
            fe.EngineStartController = Button(EngineStart);

            // cowling, spinner, a two-blade propeller and its blurred disc
            if (d.Engines.Length > 1)
            {
                // With one engine the fuselage cowling serves as its housing; with more, each gets
                // a nacelle lying along z behind the propeller.
                var nacelle = Part(engine, "Nacelle", exterior, PrimitiveType.Cylinder, at + new Vector3(0f, 0f, -1.4f), new(1.1f, 3f, 1.1f), look.Body);
                nacelle.Transform.LocalEulerAngles = new(90f, 0f, 0f);
            }
            var spinner = Part(engine, "Spinner", exterior, PrimitiveType.Cone, at + new Vector3(0f, 0f, 0.12f), new(0.32f, 0.35f, 0.32f), look.Metal);
            spinner.Transform.LocalEulerAngles = new(90f, 0f, 0f);
            // Blades and disc hang from this one pivot, so the engine turns either by rotating the
            // pivot.
            var hub = engine.CreateEntity("Propeller", exterior);
            hub.Transform.LocalPosition = at;
            fe.AnimatedPropellerPivot = hub.Transform;
            var slow = engine.CreateEntity("Blades", hub.Transform);
            // Each blade is half the diameter long and centred a quarter out, so the pair meets at
            // the hub: for 1.9 m, two blades of 0.95 at 0.475.
            Part(engine, "Blade", slow.Transform, PrimitiveType.Cube, new(0f, d.PropDiameter * 0.25f, 0f), new(0.14f, d.PropDiameter * 0.5f, 0.04f), look.Dark);
            Part(engine, "Blade", slow.Transform, PrimitiveType.Cube, new(0f, -d.PropDiameter * 0.25f, 0f), new(0.14f, d.PropDiameter * 0.5f, 0.04f), look.Dark);
            var fast = engine.CreateEntity("Disc", hub.Transform);
            var disc = Part(engine, "Blur", fast.Transform, PrimitiveType.Cylinder, Vector3.Zero, new(d.PropDiameter, 0.01f, d.PropDiameter), look.Blur);
            disc.Transform.LocalEulerAngles = new(90f, 0f, 0f);
            disc.CastShadows = false;
            // The propeller stands still at first, so the disc begins hidden and the blades show.
            disc.Enabled = false;
            fe.SlowPropeller = slow;
            fe.FastPropeller = fast;
            list[i] = fe;
        }
        return list;
    }

    // ---- gear ----

    static void GearAndWheels(Engine engine, PlaneDesign d, Look look, Transform t, Transform exterior)
    {
        // The visible legs go under this entity, while the wheel colliders go on the root. Folding
        // the legs therefore does not move the colliders.
        var gearEntity = engine.CreateEntity("Gear", exterior);
        (string Name, Vector3 Hub, float Radius, float Spring, float FoldX, float FoldZ)[] legs =
        {
            ("Nose", d.NoseWheel, d.NoseRadius, d.NoseSpring, 95f, 0f),
            ("Left", new(-d.MainWheel.X, d.MainWheel.Y, d.MainWheel.Z), d.MainRadius, d.MainSpring, 0f, 88f),
            ("Right", d.MainWheel, d.MainRadius, d.MainSpring, 0f, -88f),
        };
        // ClampForever holds the last pose, so the legs stay folded when the clip has run out.
        var clip = new AnimationClip("GearRetract") { WrapMode = WrapMode.ClampForever };
        // On a high wing the legs start just above the belly; on a low wing they start at the
        // wing.
        float mountY = d.HighWing ? -d.FuselageHeight * 0.5f + 0.1f : d.WingCentre.Y;
        foreach (var leg in legs)
        {
            // the strut hangs from its mount, the wheel at the hub's resting height
            var mount = new Vector3(leg.Hub.X * (d.HighWing ? 0.45f : 1f), mountY, leg.Hub.Z);
            // The hub position is the top of the travel, and the spring settles halfway down. A
            // hub at -1.0 with 0.2 of travel is drawn at -1.1.
            float restY = leg.Hub.Y - d.Travel * 0.5f;
            var pivot = engine.CreateEntity(leg.Name + " Leg", gearEntity.Transform);
            pivot.Transform.LocalPosition = mount;
            Vector3 wheelLocal = new Vector3(leg.Hub.X, restY, leg.Hub.Z) - mount;
            Vector3 mid = wheelLocal * 0.5f;
            var strut = Part(engine, "Strut", pivot.Transform, PrimitiveType.Cube, mid, new(0.07f, wheelLocal.Length(), 0.07f), look.Metal);
            // Turns the strut's long y axis onto the line from wheel to mount, so legs whose
            // wheels stand wider than their mounts slant correctly.
            strut.Transform.LocalRotation = Platform.Maths.Rotations.FromToRotation(Vector3.UnitY, -wheelLocal);
            var tyre = Part(engine, "Tyre", pivot.Transform, PrimitiveType.Cylinder, wheelLocal, new(leg.Radius * 2f, 0.16f, leg.Radius * 2f), look.Tyre);
            tyre.Transform.LocalEulerAngles = new(0f, 0f, 90f);
            // The clip finds its leg by name, so this must match the pivot's name. Over 1.6
            // seconds the nose leg swings rearwards and the main legs swing inwards.
            clip.Euler(leg.Name + " Leg", (0f, Vector3.Zero), (1.6f, new Vector3(leg.FoldX, 0f, leg.FoldZ)));

            var w = engine.CreateEntity(leg.Name + " Wheel", t);
            w.Transform.LocalPosition = leg.Hub;
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = leg.Radius;
            wc.SuspensionDistance = d.Travel;
            wc.Mass = 12f;
            // A spring stiffness, not a mass. At 2 Hz the angular rate is 12.6, and 0.6 of
            // critical damping needs 2 x 0.6 / 12.6 of the stiffness, about the 0.1 used below.
            float m = leg.Spring;
            // about 2 Hz on the wheel's share of the weight, damped at 0.6 of critical
            wc.SuspensionSpring = new JointSpring { Spring = m, Damper = 0.1f * m, TargetPosition = 0.5f };
            wc.RollingResistance = 0.02f;
            var audio = w.AddComponent<WheelAudio>();
            audio.WheelRollClip = engine.Audio.Sounds.Get("lift");
            // The leg's name decides its role: the nose wheel steers, the main wheels brake.
            if (leg.Name == "Nose")
            {
                var steer = w.AddComponent<SteerableNosewheel>();
                steer.MaxDeflectionDegrees = d.NoseSteer;
                // Shares the rudder's input, so the pedals steer on the ground as well as in the
                // air.
                steer.Controller = Axis(Yaw);
            }
            else
            {
                var brake = w.AddComponent<WheelBrake>();
                brake.BrakeTorque = d.BrakeTorque;
                // Both main wheels answer to one button, so braking is equal on the two sides.
                brake.Controller = Button(Brake);
            }
        }
        // A fixed gear keeps its legs and wheels but gets no animation and no gear input.
        if (!d.Retractable) return;
        var animation = gearEntity.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        animation.AddClip(clip);
        // Sits on the root beside the rigid body and plays the clip on the gear entity. Its
        // gear-down drag must equal the value the body starts with in Build.
        var gear = t.Entity.AddComponent<LandingGear>();
        gear.AnimatedEntity = gearEntity;
        gear.ToggleLandingGearAnimationName = clip.Name;
        gear.ToggleLandingGearClip = engine.Audio.Sounds.Get("lift");
        gear.GearDownDrag = d.GearDrag;
        gear.GearUpDrag = 0f;
        gear.LandingGearController = Button(Gear);
    }

    // ---- outside model ----

    static void Model(Engine engine, PlaneDesign d, Look look, Transform x)
    {
        // Draws the fuselage from the proportions Airframe uses for its colliders: a cabin of 0.42
        // of the length and a raised, slimmer tail cone. Changing one without the other separates
        // what is seen from what is hit.
        float w = d.FuselageWidth, h = d.FuselageHeight, l = d.FuselageLength, z0 = d.FuselageZ;
        float front = z0 + l * 0.5f, back = z0 - l * 0.5f;
        float cabin = l * 0.42f;
        Part(engine, "Cabin", x, PrimitiveType.Cube, new(0f, 0f, front - d.NoseLength - cabin * 0.5f), new(w, h, cabin), look.Body);
        // low enough for the pilot to see over
        Part(engine, "Cowling", x, PrimitiveType.Cube, new(0f, -h * 0.15f, front - d.NoseLength * 0.5f), new(w * 0.82f, h * 0.6f, d.NoseLength), look.Body);
        // Whatever nose and cabin leave over: a length of 8 with a nose of 1.5 leaves 3.14.
        float tailLen = l - cabin - d.NoseLength;
        var boom = Part(engine, "Tail Cone", x, PrimitiveType.Cube, new(0f, h * 0.22f, back + tailLen * 0.5f), new(w * 0.6f, h * 0.42f, tailLen), look.Body);
        // Stands 1 cm off the side so the two surfaces do not flicker.
        Part(engine, "Stripe Left", x, PrimitiveType.Cube, new(-w * 0.5f - 0.01f, -h * 0.1f, z0), new(0.02f, h * 0.12f, l * 0.9f), look.Trim);
        Part(engine, "Stripe Right", x, PrimitiveType.Cube, new(w * 0.5f + 0.01f, -h * 0.1f, z0), new(0.02f, h * 0.12f, l * 0.9f), look.Trim);
        // one-sided glass: seen from outside, looked through from the cockpit
        var windscreen = Part(engine, "Windscreen", x, PrimitiveType.Plane, new(0f, h * 0.36f, front - d.NoseLength + 0.05f),
            new(w * 0.86f, 1f, h * 0.5f), look.Glass);
        windscreen.Transform.LocalEulerAngles = new(55f, 0f, 0f);
        windscreen.CastShadows = false;
        foreach (float s in new[] { -1f, 1f })
        {
            var window = Part(engine, "Window", x, PrimitiveType.Plane, new(s * (w * 0.5f + 0.01f), h * 0.22f, front - d.NoseLength - cabin * 0.45f),
                new(h * 0.3f, 1f, cabin * 0.6f), look.Glass);
            // A plane faces up by default; this quarter turn makes each pane face outwards on its
            // own side.
            window.Transform.LocalEulerAngles = new(0f, 0f, -s * 90f);
            window.CastShadows = false;
        }
        boom.CastShadows = true;
    }

    // ---- cockpit ----

    static void Cockpit(Engine engine, PlaneDesign d, Look look, Transform t, ThrottleLever throttle)
    {
        // Just behind the front wall of the cabin. Cameras repeats this formula to place the
        // pilot's eye, so the two must stay equal.
        float panelZ = d.FuselageZ + d.FuselageLength * 0.5f - d.NoseLength - 0.05f;
        var cockpit = engine.CreateEntity("Cockpit", t);
        cockpit.Transform.LocalPosition = new(0f, 0f, panelZ);
        var c = cockpit.Transform;
        // Follows the cabin's width but stops at 1.3 m in a wide fuselage.
        float panelW = MathF.Min(d.FuselageWidth * 0.92f, 1.3f);
        Part(engine, "Panel", c, PrimitiveType.Cube, new(0f, 0.12f, 0.04f), new(panelW, 0.34f, 0.06f), look.Panel);
        Part(engine, "Glare Shield", c, PrimitiveType.Cube, new(0f, 0.3f, -0.04f), new(panelW, 0.03f, 0.22f), look.Dark);
        Part(engine, "Floor", c, PrimitiveType.Cube, new(0f, -0.42f, -0.4f), new(panelW, 0.03f, 1.2f), look.Dark);

        // The diameter of a dial. Dials are spaced 1.6 diameters, or 0.2 m, apart, from x = -0.5
        // to 0.5.
        float s = 0.125f;
        // Stall speed in metres per second becomes knots, is multiplied by 3.5 and rounded up to
        // the next 20: 25 m/s is 48.5 knots, then 169.75, then 180.
        float maxKnots = MathF.Ceiling(d.StallSpeed * 1.94f * 3.5f / 20f) * 20f;
        var speed = Dial(engine, look, c, "Airspeed Indicator", new(-2.5f * s * 1.6f, 0.16f, 0f), s, InstrumentSource.AirspeedKnots, 0f, maxKnots, -150f, 150f);
        // Arc takes fractions of the scale: with the numbers above the band starts at 48.5 / 180 =
        // 0.27 and ends at 0.85.
        Arc(engine, look, speed, d.StallSpeed * 1.94f / maxKnots, 0.85f, s, -150f, 150f);
        Attitude(engine, look, c, new(-1.5f * s * 1.6f, 0.16f, 0f), s);
        var alt = Dial(engine, look, c, "Altimeter", new(-0.5f * s * 1.6f, 0.16f, 0f), s, InstrumentSource.AltitudeHundredsFeet, 0f, 10f, 0f, 360f);
        // A second, shorter hand on the same dial: one turn of the long hand is 1,000 feet, one
        // turn of this one 10,000.
        Needle(engine, look, alt, "Thousands Needle", s * 0.28f, 0.012f, InstrumentSource.AltitudeThousandsFeet, 0f, 10f, 0f, 360f);
        // Equal limits on both sides put zero straight up.
        Dial(engine, look, c, "Vertical Speed Indicator", new(0.5f * s * 1.6f, 0.16f, 0f), s, InstrumentSource.RateOfClimbFPM, -2000f, 2000f, -160f, 160f, zeroLeft: true);
        // The scale runs 10 percent past maximum, so full power reads at 0.91 of the range and an
        // overspeed still shows.
        var rpm = Dial(engine, look, c, "Tachometer", new(1.5f * s * 1.6f, 0.16f, 0f), s, InstrumentSource.EngineRPM, 0f, d.MaxRpm * 1.1f, -135f, 135f);
        Arc(engine, look, rpm, d.IdleRpm / (d.MaxRpm * 1.1f), d.MaxRpm / (d.MaxRpm * 1.1f), s, -135f, 135f);
        Compass(engine, look, c, new(2.5f * s * 1.6f, 0.16f, 0f), s);

        // yoke, throttle lever, pedals
        var yoke = engine.CreateEntity("Yoke", c);
        yoke.Transform.LocalPosition = new(0f, -0.05f, -0.28f);
        Part(engine, "Column", yoke.Transform, PrimitiveType.Cube, new(0f, -0.05f, 0.16f), new(0.04f, 0.04f, 0.32f), look.Dark);
        Part(engine, "Bar", yoke.Transform, PrimitiveType.Cube, Vector3.Zero, new(0.34f, 0.04f, 0.04f), look.Dark);
        foreach (float side in new[] { -1f, 1f })
            Part(engine, "Horn", yoke.Transform, PrimitiveType.Cube, new(side * 0.17f, 0.05f, 0f), new(0.04f, 0.12f, 0.04f), look.Dark);
        var y = yoke.AddComponent<Yoke>();
        y.MaxPitchTranslationMeters = 0.07f;
        y.MaxRollDeflectionDegrees = 50f;
        // Pushing for nose down moves the yoke forward along z; the negative roll axis turns it
        // clockwise as the pilot sees it for a roll to the right.
        y.PitchAxis = new(0f, 0f, 1f);
        y.RollAxis = new(0f, 0f, -1f);
        y.PitchController = Axis(Pitch);
        y.RollController = Axis(Roll);

        var lever = engine.CreateEntity("Throttle Lever", c);
        lever.Transform.LocalPosition = new(panelW * 0.3f, -0.08f, -0.06f);
        Part(engine, "Shaft", lever.Transform, PrimitiveType.Cube, new(0f, 0.06f, 0f), new(0.02f, 0.12f, 0.02f), look.Metal);
        Part(engine, "Knob", lever.Transform, PrimitiveType.Sphere, new(0f, 0.13f, 0f), new(0.045f, 0.045f, 0.045f), look.Dark);
        var ts = lever.AddComponent<ThrottleStick>();
        ts.MaxDeflectionDegrees = 40f;
        // Reads the same lever value as the engines, so the stick in the cockpit shows the
        // throttle setting and does not set it.
        ts.Controller = new InputController
        {
            Source = InputSource.Reflected, ReflectedComponent = throttle, ReflectedFieldName = nameof(ThrottleLever.Value),
        };

        foreach (float side in new[] { -1f, 1f })
        {
            var pedal = engine.CreateEntity(side < 0 ? "Pedal Left" : "Pedal Right", c);
            pedal.Transform.LocalPosition = new(side * 0.14f, -0.36f, -0.02f);
            Part(engine, "Pad", pedal.Transform, PrimitiveType.Cube, Vector3.Zero, new(0.09f, 0.14f, 0.03f), look.Metal);
            var p = pedal.AddComponent<RudderPedal>();
            // The two pedals differ in the sign of their input, so they travel equally in opposite
            // directions.
            p.DeflectionMeters = 0.07f;
            // the right pedal goes forward for right rudder, the left one back
            p.Controller = Axis(Yaw, invert: side > 0);
        }
    }

    static Transform Dial(Engine engine, Look look, Transform c, string name, Vector3 at, float size, InstrumentSource source,
        float min, float max, float minAngle, float maxAngle, bool zeroLeft = false)
    {
        // Builds a face, its tick marks and a main needle, and returns the dial's transform so
        // that the caller can add a band or a second hand. The pilot looks along +z, so smaller z
        // values lie nearer to the eye.
        var dial = engine.CreateEntity(name, c);
        dial.Transform.LocalPosition = at;
        var face = Part(engine, "Face", dial.Transform, PrimitiveType.Cylinder, Vector3.Zero, new(size, 0.01f, size), look.Dial);
        face.Transform.LocalEulerAngles = new(90f, 0f, 0f);
        int ticks = 10;
        for (int i = 0; i <= ticks; i++)
        {
            // Ten equal steps: a scale from -150 to 150 degrees has a mark every 30.
            float a = minAngle + (maxAngle - minAngle) * i / ticks;
            // On a full circle the last mark would fall on the first.
            if (maxAngle - minAngle >= 360f && i == ticks) break;
            var tick = engine.CreateEntity("Tick", dial.Transform);
            tick.Transform.LocalPosition = new(0f, 0f, -0.007f);
            // Turning about -z makes positive angles run clockwise for the pilot; the needles use
            // the same axis.
            tick.Transform.LocalRotation = Platform.Maths.Rotations.AngleAxis(a, new Vector3(0f, 0f, -1f));
            Part(engine, "Mark", tick.Transform, PrimitiveType.Cube, new(0f, size * 0.42f, 0f), new(0.006f, size * (i % 5 == 0 ? 0.14f : 0.08f), 0.002f),
                i % 5 == 0 ? look.Needle : look.Tick);
        }
        Needle(engine, look, dial.Transform, "Needle", size * 0.42f, 0.008f, source, min, max, minAngle, maxAngle);
        return dial.Transform;
    }

    /// <summary>
    /// Adds a pointer that maps source from min..max onto minAngle..maxAngle, with the pointer
    /// straight up at zero degrees.
    /// </summary>
    static void Needle(Engine engine, Look look, Transform dial, string name, float length, float width, InstrumentSource source,
        float min, float max, float minAngle, float maxAngle)
    {
        var pivot = engine.CreateEntity(name, dial);
        // A wider needle sits nearer the pilot, so the altimeter's 0.012 hand at -0.024 passes in
        // front of its 0.008 hand at -0.020.
        pivot.Transform.LocalPosition = new(0f, 0f, -0.012f - width);
        // The centre at 0.45 of the length leaves a short tail of 5 percent behind the pivot.
        Part(engine, "Pointer", pivot.Transform, PrimitiveType.Cube, new(0f, length * 0.45f, 0f), new(width, length, 0.003f), look.Needle);
        var n = pivot.AddComponent<NeedleInstrument>();
        n.Source = source;
        n.MinValue = min;
        n.MaxValue = max;
        n.MinAngleDegrees = minAngle;
        n.MaxAngleDegrees = maxAngle;
        n.RotationAxis = new(0f, 0f, -1f);
    }

    /// <summary>A coloured band on a dial between two fractions of its range (the stall speed mark, the RPM range).</summary>
    static void Arc(Engine engine, Look look, Transform dial, float from, float to, float size, float minAngle, float maxAngle)
    {
        // Nine segments spread evenly with both ends included; the first is red and marks the
        // lower limit, the others are green. They lie slightly behind the ticks.
        for (int i = 0; i <= 8; i++)
        {
            float f = from + (to - from) * i / 8f;
            var seg = engine.CreateEntity("Band", dial);
            seg.Transform.LocalPosition = new(0f, 0f, -0.006f);
            seg.Transform.LocalRotation = Platform.Maths.Rotations.AngleAxis(minAngle + (maxAngle - minAngle) * f, new Vector3(0f, 0f, -1f));
            Part(engine, "Arc", seg.Transform, PrimitiveType.Cube, new(0f, size * 0.47f, 0f), new(size * 0.09f, size * 0.04f, 0.002f),
                i == 0 ? look.Red : look.Green);
        }
    }

    static void Attitude(Engine engine, Look look, Transform c, Vector3 at, float size)
    {
        var housing = engine.CreateEntity("Attitude Indicator", c);
        housing.Transform.LocalPosition = at;
        var face = Part(engine, "Bezel", housing.Transform, PrimitiveType.Cylinder, new(0f, 0f, 0.01f), new(size * 1.04f, 0.01f, size * 1.04f), look.Dial);
        face.Transform.LocalEulerAngles = new(90f, 0f, 0f);
        // Sky, earth and horizon are children of the ball and turn together, while the bezel and
        // the aircraft symbol stay with the housing.
        var ball = engine.CreateEntity("Horizon Ball", housing.Transform);
        ball.Transform.LocalPosition = new(0f, 0f, -0.01f);
        ball.AddComponent<AttitudeIndicator>();
        Part(engine, "Sky", ball.Transform, PrimitiveType.Sphere, Vector3.Zero, new(size * 0.86f, size * 0.86f, size * 0.86f), look.Sky);
        // the earth half: a flattened ball filling the lower half up to the horizon line
        var earth = Part(engine, "Earth", ball.Transform, PrimitiveType.Sphere, new(0f, -size * 0.215f, 0f), new(size * 0.9f, size * 0.43f, size * 0.9f), look.Earth);
        earth.CastShadows = false;
        Part(engine, "Horizon", ball.Transform, PrimitiveType.Cube, new(0f, 0f, 0f), new(size * 0.94f, 0.004f, size * 0.94f), look.Needle);
        // the fixed aircraft symbol in front of the ball
        Part(engine, "Wings Symbol", housing.Transform, PrimitiveType.Cube, new(0f, 0f, -size * 0.5f), new(size * 0.5f, 0.006f, 0.004f), look.Red);
    }

    static void Compass(Engine engine, Look look, Transform c, Vector3 at, float size)
    {
        var dial = engine.CreateEntity("Heading Indicator", c);
        dial.Transform.LocalPosition = at;
        var face = Part(engine, "Face", dial.Transform, PrimitiveType.Cylinder, Vector3.Zero, new(size, 0.01f, size), look.Dial);
        face.Transform.LocalEulerAngles = new(90f, 0f, 0f);
        // The marks belong to the card and turn with it; the face and the lubber line do not.
        var card = engine.CreateEntity("Card", dial.Transform);
        card.Transform.LocalPosition = new(0f, 0f, -0.008f);
        for (int i = 0; i < 12; i++)
        {
            var tick = engine.CreateEntity("Tick", card.Transform);
            tick.Transform.LocalRotation = Platform.Maths.Rotations.AngleAxis(i * 30f, new Vector3(0f, 0f, -1f));
            // A mark every 30 degrees, larger at the quarters, with the one at zero in red for
            // north.
            Part(engine, "Mark", tick.Transform, PrimitiveType.Cube, new(0f, size * 0.4f, 0f),
                new(i % 3 == 0 ? 0.012f : 0.006f, size * (i % 3 == 0 ? 0.16f : 0.09f), 0.002f), i == 0 ? look.Red : look.Needle);
        }
        // the card turns against the heading so that the heading stands under the lubber line at the top
        var n = card.AddComponent<NeedleInstrument>();
        // A heading of 90 turns the card to -90, which brings the mark drawn at 90 to the top.
        n.Source = InstrumentSource.Heading;
        n.MinValue = 0f;
        n.MaxValue = 360f;
        n.MinAngleDegrees = 0f;
        n.MaxAngleDegrees = -360f;
        n.RotationAxis = new(0f, 0f, -1f);
        Part(engine, "Lubber Line", dial.Transform, PrimitiveType.Cube, new(0f, size * 0.46f, -0.014f), new(0.008f, size * 0.1f, 0.002f), look.Green);
    }

    // ---- cameras ----

    static void Cameras(Engine engine, PlaneDesign d, Transform t, Vector3 towerPosition)
    {
        // Creates a camera as a child of the aircraft with the settings they share; the caller
        // adds the behaviour that steers it.
        Camera Template(string name, Vector3 local, float fov, float near = 0.3f)
        {
            var e = engine.CreateEntity(name, t);
            e.Transform.LocalPosition = local;
            var cam = e.AddComponent<Camera>();
            cam.FieldOfView = fov;
            cam.NearClipPlane = near;
            cam.FarClipPlane = 2500f;
            cam.Depth = -10f;
            return cam;
        }
        // The larger of span and length scales the outside views, so a big aircraft still fits in
        // the frame: a size of 10 puts the chase camera 10.5 back and 2.8 up.
        float size = MathF.Max(d.Span, d.FuselageLength);
        var orbit = Template("Chase Camera", new(0f, 2f, -10f), 60f).Entity.AddComponent<OrbitCam>();
        orbit.CameraZOffset = size * 1.05f;
        orbit.CameraYOffset = size * 0.28f;

        float panelZ = d.FuselageZ + d.FuselageLength * 0.5f - d.NoseLength - 0.05f;
        // The eye is 0.85 m behind the panel, so the near plane drops from 0.3 to 0.05 to keep the
        // yoke and nearby parts from being cut away.
        var cockpit = Template("Cockpit Camera", new(0f, 0.42f, panelZ - 0.85f), 62f, 0.05f);
        cockpit.Transform.LocalEulerAngles = new(9f, 0f, 0f);
        cockpit.Entity.AddComponent<CockpitCam1>().ZoomInputAxis = "CameraZoom";

        var tower = Template("Tower Camera", Vector3.Zero, 10f);
        // The argument is a world position, so it is written to the world property and not to the
        // local one Template sets.
        tower.Transform.Position = towerPosition;
        var tc = tower.Entity.AddComponent<TowerCam>();
        tc.ZoomInputAxis = "CameraZoom";
        // Zoom limits; the starting view of 10 degrees lies between them.
        tc.MinFOV = 4f;
        tc.MaxFOV = 70f;

        var flyby = Template("Flyby Camera", Vector3.Zero, 55f).Entity.AddComponent<VelocityCam>();
        // Scaled like the chase view, so the flyby begins ahead of the aircraft and to one side at
        // a distance that suits its size.
        flyby.StartOffset = new(size * 1.2f, size * 0.4f, size * 3f);

        Template("Side Camera", new(size, 1f, 0f), 60f).Entity.AddComponent<SideCam>();
    }
}
