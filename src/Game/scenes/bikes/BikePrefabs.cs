/*
 * Assembles a motocross bike and a quad as trees of physics bodies, joints and visible parts. For
 * each bike, Root makes the frame, then Link, Hinge and WheelBody hang massive bodies off it, with
 * wheels as the last link of each chain. Beside those bodies stands a second set of entities for
 * show, whose absorbers hold references to the body and joint they belong to. Wheels, their
 * parameters and absorbers are gathered in lists on the vehicle, and Finish must run after those
 * lists are filled. In a bike's own frame y = 0 is the ground: the axles sit at exactly one wheel
 * radius, so the tyres just touch it.
 */
using System.Numerics;
using Game.Wheels;
using Game.Wheels.WheelsSystem;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using static Game.Scenes.SceneKit;
using WheelSpring = Game.Wheels.WheelsSystem.Spring;

namespace Game.Scenes.Bikes;

/// <summary>
/// The two bikes, each one entity tree under its vehicle root: the frame body, wheels as bodies on axle hinges,
/// the steering hinges, the fork on a sliding joint, swinging arms on sprung hinges, the visible parts posed by the
/// absorbers, and the rider.
/// </summary>
internal static class BikePrefabs
{
    public const string Moto = "MotocrossBikeTemplate", Quad = "SportQuadTemplate";

    /// <summary>Top speeds, m/s.</summary>
    public const float MotoTopSpeed = 25f, QuadTopSpeed = 20f;

    /// <summary>
    /// One set of materials per bike, made by MakeLook. The readonly ones have the same colours on
    /// both bikes, while the paint and the rider's suit are passed in.
    /// </summary>
    sealed class Look
    {
        public readonly Material Tyre = new(Color.FromHex(0x222326), "Tyre");
        public readonly Material Rim = new(Color.FromHex(0xB9BEC6), "Rim");
        public readonly Material Dark = new(Color.FromHex(0x2E3036), "BikeDark");
        public readonly Material Chrome = new(Color.FromHex(0xC7CCD3), "BikeChrome");
        public readonly Material Seat = new(Color.FromHex(0x1B1C1F), "BikeSeat");
        public readonly Material Spring = new(Color.FromHex(0xE8C23A), "BikeSpring");
        public readonly Material Light = new(Color.FromHex(0xFFF4C8), "BikeLight") { Shader = "Unlit/Color" };
        public required Material Paint;
        public required BikeRider.Looks Rider;
    }

    static Look MakeLook(uint paint, uint suit) => new()
    {
        Paint = new Material(Color.FromHex(paint), "BikePaint"),
        Rider = new BikeRider.Looks
        {
            Suit = new Material(Color.FromHex(suit), "RiderSuit"),
            Skin = new Material(Color.FromHex(0x2A2A2E), "RiderGloves"),
            Helmet = new Material(Color.FromHex(0xF2F2F2), "RiderHelmet"),
            Visor = new Material(Color.FromHex(0x1E2A3A), "RiderVisor"),
            Boots = new Material(Color.FromHex(0x1A1A1C), "RiderBoots"),
        },
    };

    /// <summary>
    /// Makes the frame body that the other bodies are jointed to, directly or through a chain.
    /// Position and rotation are set after parenting and are in world space, so a parent doesn't
    /// shift the bike. The box and its centre are in the bike's own frame.
    /// </summary>
    static Entity Root(Engine engine, string name, Vector3 position, Quaternion rotation, float mass, Vector3 box, Vector3 boxCentre,
        Vector3 com, Transform? parent)
    {
        var root = engine.CreateEntity(name, parent);
        root.Transform.SetPositionAndRotation(position, rotation);
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = box;
        collider.Center = boxCentre;
        collider.Material = new PhysicsMaterial { DynamicFriction = 0.5f, StaticFriction = 0.5f };
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.AngularDrag = 0.1f;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        // This child is only a marker. Finish looks it up by the name "CenterOfMass" and hands it
        // to the vehicle, so the name must match in both places.
        var marker = engine.CreateEntity("CenterOfMass", root).Transform;
        marker.LocalPosition = com;
        engine.CreateEntity("CameraTarget", root).Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        return root;
    }

    /// <summary>A body below the bike with no shape of its own (a turned hub, an arm).</summary>
    static Rigidbody Link(Engine engine, string name, Transform root, Vector3 local, float mass)
    {
        var e = engine.CreateEntity(name, root);
        e.Transform.LocalPosition = local;
        var rb = e.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // There is no collider to work an inertia out from, so it is given by hand: 0.25 times the
        // mass on each axis, as for a mass half a unit from the axis. A 4 kg hub gets 1, which
        // keeps these light links from being spun too easily by the joints.
        rb.InertiaTensor = new Vector3(0.25f * mass);
        return rb;
    }

    /// <summary>A hinge on <paramref name="own"/>'s body; axis and anchor point in the bike root's frame (the anchor by
    /// default at the body).</summary>
    static HingeJoint Hinge(Rigidbody own, Rigidbody to, Vector3 axis, Vector3? anchor = null)
    {
        var j = own.Entity.AddComponent<HingeJoint>();
        var t = own.Transform;
        var root = t.Root;
        j.ConnectedBody = to;
        // The joint wants its axis in the body's own frame, and some bodies are turned, like the
        // quad's front arms. The axis therefore goes through world space and back. This reads the
        // body's rotation as it is now, so a caller must turn the body before asking for the
        // hinge.
        j.Axis = t.InverseTransformDirection(root.TransformDirection(axis));
        if (anchor is { } a) j.Anchor = t.InverseTransformPoint(root.TransformPoint(a));
        return j;
    }

    /// <summary>A wheel body (a ball: it rolls smoothly at any lean) on its axle hinge.</summary>
    static (Rigidbody body, HingeJoint axle) WheelBody(Engine engine, string name, Transform root, Vector3 local, float radius,
        float mass, Rigidbody hub, float friction)
    {
        var e = engine.CreateEntity(name + "Body", root);
        e.Transform.LocalPosition = local;
        // The scale carries the size and the collider radius stays 0.5: for a radius of 0.34 the
        // scale is 0.68, and 0.5 * 0.68 gives 0.34 again.
        e.Transform.LocalScale = new Vector3(2f * radius);
        var ball = e.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        ball.Material = new PhysicsMaterial { DynamicFriction = friction, StaticFriction = friction };
        var rb = e.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.AngularDrag = 0.05f;
        // a tyre and rim: most of the mass out at the rim
        rb.InertiaTensor = new Vector3(0.7f * mass * radius * radius, 0.4f * mass * radius * radius, 0.4f * mass * radius * radius);
        // No anchor is passed because the body already sits on the axle. The hinge thus turns
        // about the ball's centre and the wheel doesn't wobble.
        var axle = Hinge(rb, hub, Vector3.UnitX);
        return (rb, axle);
    }

    /// <summary>The visible wheel: a tyre and a rim under a pivot placed at the axle.</summary>
    static Wheel WheelModel(Engine engine, string name, Transform pivotParent, Vector3 pivotWorld, float radius, float width, Look l)
    {
        var pivot = engine.CreateEntity(name + "Pivot", pivotParent).Transform;
        pivot.Position = pivotWorld;
        // The parent may be tilted, as a swinging arm or a fork is. Taking the root's rotation
        // puts the pivot's x back along the axle, so the wheel model stands upright whatever it
        // hangs from.
        pivot.Rotation = pivotParent.Root.Rotation;
        var model = engine.CreateEntity(name, pivot);
        // The cylinder's length runs along its y, so width goes into the y scale and the 90 degree
        // roll below lays it along the axle's x.
        var tyre = Part(engine, "Tyre", model.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(2f * radius, width, 2f * radius), l.Tyre);
        tyre.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        // The rim is smaller across than the tyre but 8% wider, otherwise it would be hidden
        // inside it. With a radius of 0.34 and a width of 0.14 it is 0.44 across and 0.151 wide.
        var rim = Part(engine, "Rim", model.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.3f * radius, width * 1.08f, 1.3f * radius), l.Rim);
        rim.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        // a spoke bar shows the wheel turning
        Part(engine, "Spoke", model.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(width * 1.12f, 1.5f * radius, 0.06f), l.Dark);
        // The returned Wheel has no links yet. The caller must fill in the body, joint, connected
        // body, absorber and collider, plus the turning parts for a steered wheel.
        return model.AddComponent<Wheel>();
    }

    /// <summary>
    /// Makes the bar that steers the wheels and carries the visible grips. Its limit, rate, torque
    /// and damper are also written into the vehicle's steeringParameter by both builders, so change
    /// the two places together.
    /// </summary>
    static Steering Handlebar(Engine engine, Transform root, Vector3 local, float halfWidth, Look l, float limit, float rate,
        float torque, float damper)
    {
        var bar = engine.CreateEntity("Steering", root);
        bar.Transform.LocalPosition = local;
        // the bar's z runs down its column, its y points ahead
        bar.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var s = bar.AddComponent<Steering>();
        s.parameters = new Steering.Parameters { name = "Steering", torque = torque, damper = damper, limit = limit, velocity = rate, mass = 4f };
        var cross = Part(engine, "Bar", bar.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.05f, 2f * halfWidth, 0.05f), l.Dark);
        cross.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        // The grip is 0.12 long and its centre is 0.06 in from the end, so its outer face is flush
        // with the bar. For a half width of 0.36 it covers 0.24 to 0.36.
        Part(engine, "LeftGrip", bar.Transform, PrimitiveType.Cube, new Vector3(-halfWidth + 0.06f, 0f, 0f), new Vector3(0.12f, 0.06f, 0.06f), l.Seat);
        Part(engine, "RightGrip", bar.Transform, PrimitiveType.Cube, new Vector3(halfWidth - 0.06f, 0f, 0f), new Vector3(0.12f, 0.06f, 0.06f), l.Seat);
        return s;
    }

    static VehicleUserController Hub(Entity root, Vehicle vehicle)
    {
        var hub = root.AddComponent<VehicleUserController>();
        hub.vehicle = vehicle;
        root.AddComponent<VehicleResset>();
        return hub;
    }

    /// <summary>Horsepower of a braked wheel without a motor: its motor only brakes, and this much stops the bike
    /// without locking the wheel.</summary>
    const float BrakeHorsepower = 6f;

    /// <summary>
    /// Last step of wiring a vehicle. It needs the CenterOfMass marker, the steering and the filled
    /// wheel lists, so a wheel added to the vehicle afterwards would miss the steering update and
    /// the brake power set here.
    /// </summary>
    static void Finish(Vehicle v, Rigidbody frame, Collider frameCollider, Entity root)
    {
        v.body = frame;
        v.bodyCollider = frameCollider;
        v.centerOfMass = root.Transform.Find("CenterOfMass");
        v.SetSteering();
        v.SetWheels();
        foreach (var w in v.wheels)
        {
            w.UpdateSteeringParameters();
            // The builders put wheel parameters on the vehicle's list and not on the wheels, so
            // w.parameters can be relied on only after the setup calls above. Overriding the
            // horsepower here, at the end, makes it the last value written. On the motorbike this
            // touches the front wheel, on the quad the two front ones.
            if (!w.parameters.useMotor) w.horsepower = BrakeHorsepower;
        }
    }

    // ---- the motorbike ----

    public static MotoBike Motocross(Engine engine, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        engine.Build(() => BuildMotocross(engine, position, rotation, parent));

    /// <summary>
    /// Builds from the frame outwards, since each joint needs the body it connects to. Two chains
    /// leave the frame: turn hub, fork, front wheel, and swinging arm, rear wheel.
    /// </summary>
    static MotoBike BuildMotocross(Engine engine, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var l = MakeLook(0xE2571E, 0x2B4C8C);
        const float r = 0.34f;
        // The collision box spans heights 0.57 to 0.99, while the centre of mass is set at 0.38,
        // just above the axles at 0.34. That low weight makes the bike much harder to tip than its
        // box alone would.
        var root = Root(engine, Moto, position, rotation, 110f, new Vector3(0.3f, 0.42f, 1.05f), new Vector3(0f, 0.78f, -0.05f),
            new Vector3(0f, 0.38f, 0f), parent);
        var t = root.Transform;
        var frame = root.GetComponent<Rigidbody>()!;
        var frameCollider = root.GetComponent<BoxCollider>()!;
        var bike = root.AddComponent<MotoBike>();
        // The mass repeats the 110 given to Root above, and the wheels' parameter masses further
        // down repeat those given to WheelBody. Keep each pair equal when tuning.
        bike.parameters = new Vehicle.Parameters { maxVelocityMPS = MotoTopSpeed, acceleration = 6f, horsepower = 18f, mass = 110f };
        bike.steeringParameter = new Steering.Parameters { name = "Steering", torque = 20000f, damper = 800f, limit = 28f, velocity = 70f, mass = 4f };

        // look
        var body = engine.CreateEntity("Model", root).Transform;
        Part(engine, "Tank", body, PrimitiveType.Cube, new(0f, 0.92f, 0.18f), new(0.32f, 0.22f, 0.5f), l.Paint);
        Part(engine, "Seat", body, PrimitiveType.Cube, new(0f, 0.93f, -0.3f), new(0.26f, 0.08f, 0.62f), l.Seat);
        Part(engine, "Tail", body, PrimitiveType.Cube, new(0f, 0.9f, -0.72f), new(0.22f, 0.1f, 0.3f), l.Paint);
        Part(engine, "Engine", body, PrimitiveType.Cube, new(0f, 0.55f, 0f), new(0.26f, 0.32f, 0.42f), l.Dark);
        Part(engine, "Frame", body, PrimitiveType.Cube, new(0f, 0.72f, 0.3f), new(0.08f, 0.08f, 0.7f), l.Chrome).Transform.LocalRotation = Rotations.Euler(-30f, 0f, 0f);
        var pipe = Part(engine, "Exhaust", body, PrimitiveType.Cylinder, new(0.18f, 0.72f, -0.45f), new(0.09f, 0.5f, 0.09f), l.Chrome);
        pipe.Transform.LocalRotation = Rotations.Euler(75f, 0f, 0f);
        Part(engine, "Number", body, PrimitiveType.Cube, new(0f, 1.04f, 0.58f), new(0.26f, 0.2f, 0.03f), l.Paint);
        Part(engine, "Headlight", body, PrimitiveType.Cube, new(0f, 0.98f, 0.6f), new(0.12f, 0.08f, 0.03f), l.Light);

        // front: steering hinge, fork slider, axle
        var steering = Handlebar(engine, t, new Vector3(0f, 1.12f, 0.5f), 0.36f, l, 28f, 70f, 20000f, 800f);
        bike.steering = steering;
        Vector3 head = new(0f, 1.0f, 0.6f), axleF = new(0f, r, 0.72f);
        var turn = Link(engine, "FrontTurn", t, head, 4f);
        // The hub isn't rotated, so the hinge axis is simply up. Turning this body swings the fork
        // and the wheel below it along with it.
        var turnJoint = Hinge(turn, frame, Vector3.UnitY);
        // The fork body sits midway between the steering head and the axle, at (0, 0.67, 0.66).
        var forkBody = Link(engine, "FrontForkJoint", t, (head + axleF) * 0.5f, 5f);
        forkBody.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var slide = forkBody.Entity.AddComponent<ConfigurableJoint>();
        slide.ConnectedBody = turn;
        // The body was turned 90 degrees around x, so its local z points straight down. Naming
        // that as the joint's axis makes the joint's x motion the vertical fork travel, and the
        // limit and drive below act on it.
        slide.Axis = Vector3.UnitZ;
        slide.XMotion = ConfigurableJointMotion.Limited;
        // The limit counts from the middle, so the fork can move 0.09 up and 0.09 down. The drive
        // pulls it back with 22000 per unit of travel, which is 220 for one hundredth.
        slide.LinearLimit = new SoftJointLimit { Limit = 0.09f };
        slide.XDrive = new JointDrive { PositionSpring = 22000f, PositionDamper = 1400f };
        var (frontBody, frontAxle) = WheelBody(engine, "FrontWheel", t, axleF, r, 7f, forkBody, 0.9f);
        frontAxle.UseMotor = false;

        // The visible fork hangs from the handlebar and not from the physics hub, so it turns with
        // the bar. It copies the bar's rotation too, which makes its z run down the tubes.
        var fork = engine.CreateEntity("FrontLineralAbsorber", steering.Transform);
        fork.Transform.Position = t.TransformPoint(head);
        fork.Transform.Rotation = steering.Transform.Rotation;
        var forkAbs = fork.AddComponent<LineralAbsorber>();
        forkAbs.body = forkBody;
        forkAbs.connectedBody = turn;
        forkAbs.joint = slide;
        // From the head (0, 1, 0.6) to the axle (0, 0.34, 0.72) this is the root of 0.66² + 0.12²,
        // about 0.67. Tubes centred at half of it start right at the head.
        float forkLen = Vector3.Distance(head, axleF);
        foreach (float x in new[] { -0.09f, 0.09f })
        {
            var tube = Part(engine, "Tube", fork.Transform, PrimitiveType.Cylinder, new(x, 0f, forkLen * 0.5f), new(0.06f, forkLen, 0.06f), l.Chrome);
            tube.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        }
        // Measured down from the head this is 0.67 - 0.34 - 0.06 = 0.27, so the fender sits near
        // height 0.73. The tyre's top is at 0.68, which leaves about 0.03 below the plate.
        Part(engine, "Fender", fork.Transform, PrimitiveType.Cube, new(0f, 0.05f, forkLen - r - 0.06f), new(0.16f, 0.5f, 0.04f), l.Paint);
        var front = WheelModel(engine, "FrontWheel", fork.Transform, t.TransformPoint(axleF), r, 0.14f, l);
        front.body = frontBody;
        front.joint = frontAxle;
        front.turnBody = turn;
        front.turnJoint = turnJoint;
        // The wheel rolls on the fork body but is steered through the hub above it, so the two
        // references differ here. On the quad one hub does both jobs.
        front.connectedBody = forkBody;
        front.steering = steering;
        front.lineralDamper = forkAbs;
        front.absorber = fork.Transform;
        front.bodyCollider = frontBody.Entity.GetComponent<Collider>();

        // rear: swinging arm on a sprung hinge, driven axle
        Vector3 armPivot = new(0f, 0.5f, -0.1f), axleR = new(0f, r, -0.72f);
        var arm = Link(engine, "RearArmJoint", t, (armPivot + axleR) * 0.5f, 6f);
        // the arm body's forward runs along the arm from the axle to its pivot; its model turns the same way
        arm.Transform.LocalRotation = Rotations.LookRotation(Vector3.Normalize(armPivot - axleR));
        // The anchor moves the hinge to the arm's front end. Without it the arm would turn about
        // its own middle, and the axle end would swing on half the radius.
        var armHinge = Hinge(arm, frame, Vector3.UnitX, armPivot);
        armHinge.UseSpring = true;
        // Target 0 lies in the middle of the limits below, so the spring pulls the arm back to its
        // middle position from either side. The arm is about 0.64 long, so 14 degrees moves the
        // axle roughly 0.16 each way.
        armHinge.Spring = new JointSpring { Spring = 5200f, Damper = 420f, TargetPosition = 0f };
        armHinge.UseLimits = true;
        armHinge.Limits = new JointLimits { Min = -14f, Max = 14f };
        // The driven tyre has a friction of 2 against 0.9 in front, so it can pass on far more
        // drive force before slipping.
        var (rearBody, rearAxle) = WheelBody(engine, "RearWheel", t, axleR, r, 8f, arm, 2f);
        rearAxle.UseMotor = true;

        var swing = engine.CreateEntity("RearAngularAbsorber", t);
        // Placed at the pivot, not at the arm's middle like the physics body, but turned the same
        // way. Its z points from the axle to the pivot, so parts along the arm need a negative z.
        swing.Transform.SetLocalPositionAndRotation(armPivot, arm.Transform.LocalRotation);
        var swingAbs = swing.AddComponent<AngularAbsorber>();
        swingAbs.body = arm;
        swingAbs.connectedBody = frame;
        swingAbs.joint = armHinge;
        float armLen = Vector3.Distance(armPivot, axleR);
        foreach (float x in new[] { -0.1f, 0.1f })
            Part(engine, "Arm", swing.Transform, PrimitiveType.Cube, new(x, 0f, -armLen * 0.5f), new(0.05f, 0.07f, armLen), l.Dark);
        CoilSpring(engine, arm.Entity, t, t.TransformPoint(new Vector3(0f, 0.95f, -0.2f)), t.TransformPoint(new Vector3(0f, 0.45f, -0.42f)), swing.Transform, l);
        var rear = WheelModel(engine, "RearWheel", swing.Transform, t.TransformPoint(axleR), r, 0.16f, l);
        // The steering, turn body, turn joint and fork damper are left unset, as the rear wheel
        // neither steers nor hangs on a slider.
        rear.body = rearBody;
        rear.joint = rearAxle;
        rear.connectedBody = arm;
        rear.absorber = swing.Transform;
        rear.bodyCollider = rearBody.Entity.GetComponent<Collider>();

        // The wheels and wheelsParameters lists run in step: index 0 is the front wheel and index
        // 1 the rear one in both. Insert or reorder entries in both together.
        bike.wheels.Add(front);
        bike.wheels.Add(rear);
        bike.wheelsParameters.Add(new Wheel.Parameters { name = "FrontWheel", useMotor = false, useBrake = true, mass = 7f });
        bike.wheelsParameters.Add(new Wheel.Parameters { name = "RearWheel", useMotor = true, useBrake = true, mass = 8f });
        bike.lineralAbsorbers.Add(forkAbs);
        bike.angularAbsorbers.Add(swingAbs);
        Hub(root, bike);
        Finish(bike, frame, frameCollider, root);

        var seat = new BikeRider.Seat(new Vector3(0f, 1.02f, -0.22f), new Vector3(0f, 1.16f, 0.46f), 0.3f, new Vector3(0f, 0.5f, -0.12f), 0.2f, 22f, 0.42f, 1.3f);
        var rider = BikeRider.Build<MotoDriver>(engine, t, seat, l.Rider);
        rider.stabilizingForce = 14f;
        // a softer nose-down push on the front brake than the default: the bike stops without going over its bars
        rider.frontBrakeFactor = 1.5f;
        return bike;
    }

    /// <summary>A coil between a mount on the frame and one on the arm; the arm's body carries the <see cref="WheelSpring"/>.</summary>
    static void CoilSpring(Engine engine, Entity armBody, Transform root, Vector3 upWorld, Vector3 downWorld, Transform arm, Look l)
    {
        var up = engine.CreateEntity("SpringUpDetail", arm).Transform;
        up.Position = upWorld;
        // Each mount looks at the other one, so its z lies along the coil. The coil stands
        // steeply, so the bike's forward direction serves as the up hint. A vertical hint would
        // lie close to the view direction and fix the roll poorly.
        up.Rotation = Rotations.LookRotation(Vector3.Normalize(downWorld - upWorld), root.Forward);
        var down = engine.CreateEntity("SpringDownDetail", arm).Transform;
        down.Position = downWorld;
        down.Rotation = Rotations.LookRotation(Vector3.Normalize(upWorld - downWorld), root.Forward);
        Part(engine, "Mount", up, PrimitiveType.Cube, Vector3.Zero, new(0.08f, 0.08f, 0.08f), l.Dark);
        Part(engine, "Mount", down, PrimitiveType.Cube, Vector3.Zero, new(0.08f, 0.08f, 0.08f), l.Dark);
        var upPivot = engine.CreateEntity("SpringUpPivot", up).Transform;
        var downPivot = engine.CreateEntity("SpringDownPivot", down).Transform;
        var coil = engine.CreateEntity("Spring", up).Transform;
        float len = Vector3.Distance(upWorld, downWorld);
        // Centred at half the length along the upper mount's z, so the cylinder reaches from one
        // mount to the other. On the motorbike the mounts are about 0.55 apart, on the quad about
        // 0.42.
        var mesh = Part(engine, "Coil", coil, PrimitiveType.Cylinder, new(0f, 0f, len * 0.5f), new(0.1f, len, 0.1f), l.Spring);
        mesh.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var s = armBody.AddComponent<WheelSpring>();
        s.springUpDetail = up;
        s.springDownDetail = down;
        s.upPivot = upPivot;
        s.downPivot = downPivot;
        s.spring = coil;
    }

    // ---- the quad ----

    public static QuadBike SportQuad(Engine engine, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        engine.Build(() => BuildQuad(engine, position, rotation, parent));

    /// <summary>
    /// Builds in the same order as the motorbike but with three sprung arms: one for each front
    /// wheel and one shared by the rear pair. It has no sliding fork, so lineralAbsorbers gets no
    /// entry here.
    /// </summary>
    static QuadBike BuildQuad(Engine engine, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var l = MakeLook(0x2F8F3A, 0x7A2B2B);
        // The track value is half the usual measure: the wheels stand at x -0.52 and +0.52, so
        // 1.04 apart.
        const float r = 0.3f, track = 0.52f;
        // The box spans heights 0.44 to 0.80, and the centre of mass at 0.38 is again below it.
        var root = Root(engine, Quad, position, rotation, 170f, new Vector3(0.78f, 0.36f, 1.36f), new Vector3(0f, 0.62f, 0f),
            new Vector3(0f, 0.38f, 0f), parent);
        var t = root.Transform;
        var frame = root.GetComponent<Rigidbody>()!;
        var frameCollider = root.GetComponent<BoxCollider>()!;
        var quad = root.AddComponent<QuadBike>();
        quad.parameters = new Vehicle.Parameters { maxVelocityMPS = QuadTopSpeed, acceleration = 5f, horsepower = 40f, mass = 170f };
        quad.steeringParameter = new Steering.Parameters { name = "Steering", torque = 6000f, damper = 300f, limit = 32f, velocity = 80f, mass = 4f };

        var body = engine.CreateEntity("Model", root).Transform;
        Part(engine, "Hull", body, PrimitiveType.Cube, new(0f, 0.66f, 0f), new(0.6f, 0.3f, 1.2f), l.Dark);
        Part(engine, "FrontFenders", body, PrimitiveType.Cube, new(0f, 0.78f, 0.58f), new(1.2f, 0.08f, 0.56f), l.Paint);
        Part(engine, "RearFenders", body, PrimitiveType.Cube, new(0f, 0.78f, -0.58f), new(1.2f, 0.08f, 0.56f), l.Paint);
        Part(engine, "Tank", body, PrimitiveType.Cube, new(0f, 0.88f, 0.22f), new(0.46f, 0.2f, 0.42f), l.Paint);
        Part(engine, "Seat", body, PrimitiveType.Cube, new(0f, 0.88f, -0.3f), new(0.36f, 0.1f, 0.6f), l.Seat);
        Part(engine, "Rack", body, PrimitiveType.Cube, new(0f, 0.86f, -0.78f), new(0.7f, 0.04f, 0.28f), l.Chrome);
        Part(engine, "Headlight", body, PrimitiveType.Cube, new(0f, 0.84f, 0.86f), new(0.3f, 0.1f, 0.03f), l.Light);

        var steering = Handlebar(engine, t, new Vector3(0f, 1.06f, 0.42f), 0.38f, l, 32f, 80f, 6000f, 300f);
        quad.steering = steering;
        // The cylinder is turned onto the bar's z, which points down, and its centre is 0.2 along
        // it. The column thus runs from the bar at height 1.06 down to 0.66, ending inside the
        // hull.
        Part(engine, "Column", steering.Transform, PrimitiveType.Cylinder, new(0f, 0f, 0.2f), new(0.05f, 0.4f, 0.05f), l.Dark)
            .Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);

        // front: a sprung arm per side, a steering hub on it, the wheel on the hub
        foreach (var side in new[] { -1f, 1f })
        {
            string n = side < 0 ? "FrontLeft" : "FrontRight";
            // The side is -1 for left and +1 for right and mirrors x alone. The left wheel gets
            // its pivot at (-0.2, 0.42, 0.35) and its axle at (-0.52, 0.3, 0.62).
            Vector3 pivot = new(side * 0.2f, 0.42f, 0.35f), axle = new(side * track, r, 0.62f);
            var arm = Link(engine, n + "ArmJoint", t, new Vector3(side * 0.36f, 0.38f, 0.5f), 5f);
            // Here forward runs from the pivot out to the axle, the reverse of the rear arms. That
            // is why the visible arm below sits at plus half its length.
            arm.Transform.LocalRotation = Rotations.LookRotation(Vector3.Normalize(axle - pivot));
            // The hinge runs along the quad's length, so the arm lifts and drops its wheel
            // sideways, apart from the other side. Lifting needs opposite turning directions left
            // and right, and the limits of equal size both ways suit both.
            var hinge = Hinge(arm, frame, Vector3.UnitZ, pivot);
            hinge.UseSpring = true;
            hinge.Spring = new JointSpring { Spring = 5200f, Damper = 380f };
            hinge.UseLimits = true;
            hinge.Limits = new JointLimits { Min = -12f, Max = 12f };
            // The hub sits 0.08 inboard of the wheel, at x -0.44 and +0.44. The wheel thus steers
            // around a point beside it and sweeps a small arc.
            var hub = Link(engine, n + "Turn", t, axle + new Vector3(-side * 0.08f, 0f, 0f), 3f);
            var turnJoint = Hinge(hub, arm, Vector3.UnitY);
            var (wb, axleJoint) = WheelBody(engine, n + "Wheel", t, axle, r, 6f, hub, 1.6f);
            axleJoint.UseMotor = false;

            var visArm = engine.CreateEntity(n + "AngularAbsorber", t);
            visArm.Transform.SetLocalPositionAndRotation(pivot, arm.Transform.LocalRotation);
            var abs = visArm.AddComponent<AngularAbsorber>();
            abs.body = arm;
            abs.connectedBody = frame;
            abs.joint = hinge;
            float len = Vector3.Distance(pivot, axle);
            Part(engine, "Arm", visArm.Transform, PrimitiveType.Cube, new(0f, 0f, len * 0.5f), new(0.06f, 0.06f, len), l.Dark);
            var w = WheelModel(engine, n + "Wheel", visArm.Transform, t.TransformPoint(axle), r, 0.24f, l);
            w.body = wb;
            w.joint = axleJoint;
            w.turnBody = hub;
            w.turnJoint = turnJoint;
            w.connectedBody = hub;
            w.steering = steering;
            w.absorber = visArm.Transform;
            w.bodyCollider = wb.Entity.GetComponent<Collider>();
            // The front pair goes in before the rear pair, left before right, and the parameters
            // follow in the same order: front left, front right, rear left, rear right.
            quad.wheels.Add(w);
            quad.wheelsParameters.Add(new Wheel.Parameters { name = n + "Wheel", useMotor = false, useBrake = true, mass = 6f });
            quad.angularAbsorbers.Add(abs);
        }

        // rear: one swinging arm carries the driven axle with both wheels
        Vector3 armPivot = new(0f, 0.45f, -0.1f), axleR = new(0f, r, -0.6f);
        // Both rear wheels hang on this one body, so they rise and fall together. A bump under one
        // of them tips the whole quad, where a front arm would give way alone.
        var rearArm = Link(engine, "RearArmJoint", t, (armPivot + axleR) * 0.5f, 10f);
        rearArm.Transform.LocalRotation = Rotations.LookRotation(Vector3.Normalize(armPivot - axleR));
        var rearHinge = Hinge(rearArm, frame, Vector3.UnitX, armPivot);
        rearHinge.UseSpring = true;
        rearHinge.Spring = new JointSpring { Spring = 6500f, Damper = 520f };
        rearHinge.UseLimits = true;
        rearHinge.Limits = new JointLimits { Min = -12f, Max = 12f };
        var swing = engine.CreateEntity("RearAngularAbsorber", t);
        swing.Transform.SetLocalPositionAndRotation(armPivot, rearArm.Transform.LocalRotation);
        var swingAbs = swing.AddComponent<AngularAbsorber>();
        swingAbs.body = rearArm;
        swingAbs.connectedBody = frame;
        swingAbs.joint = rearHinge;
        float armLen = Vector3.Distance(armPivot, axleR);
        Part(engine, "Arm", swing.Transform, PrimitiveType.Cube, new(0f, 0f, -armLen * 0.5f), new(0.1f, 0.08f, armLen), l.Dark);
        // A part for show, 2 * 0.52 = 1.04 long, so it ends at the wheel centres. The physics has
        // no axle body.
        var axleBar = Part(engine, "Axle", swing.Transform, PrimitiveType.Cylinder, new(0f, 0f, -armLen), new(0.06f, 2f * track, 0.06f), l.Chrome);
        axleBar.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        CoilSpring(engine, rearArm.Entity, t, t.TransformPoint(new Vector3(0f, 0.8f, -0.2f)), t.TransformPoint(new Vector3(0f, 0.42f, -0.38f)), swing.Transform, l);
        quad.angularAbsorbers.Add(swingAbs);
        foreach (var side in new[] { -1f, 1f })
        {
            string n = side < 0 ? "RearLeft" : "RearRight";
            Vector3 axle = axleR + new Vector3(side * track, 0f, 0f);
            // Each rear wheel has its own hinge and motor on the shared arm, so the two can turn
            // at different speeds, as the outer and inner wheels must in a bend.
            var (wb, axleJoint) = WheelBody(engine, n + "Wheel", t, axle, r, 7f, rearArm, 1.4f);
            axleJoint.UseMotor = true;
            var w = WheelModel(engine, n + "Wheel", swing.Transform, t.TransformPoint(axle), r, 0.26f, l);
            w.body = wb;
            w.joint = axleJoint;
            w.connectedBody = rearArm;
            w.absorber = swing.Transform;
            w.bodyCollider = wb.Entity.GetComponent<Collider>();
            quad.wheels.Add(w);
            quad.wheelsParameters.Add(new Wheel.Parameters { name = n + "Wheel", useMotor = true, useBrake = true, mass = 7f });
        }
        Hub(root, quad);
        // Runs after both loops, so that the four wheels are on the list when they are set up.
        Finish(quad, frame, frameCollider, root);

        var seat = new BikeRider.Seat(new Vector3(0f, 0.98f, -0.25f), new Vector3(0f, 1.1f, 0.38f), 0.32f, new Vector3(0f, 0.5f, -0.05f), 0.3f, 15f, 0.4f, 1.25f);
        var quadRider = BikeRider.Build<QuadDriver>(engine, t, seat, l.Rider);
        quadRider.frontBrakeFactor = 1.5f;
        return quad;
    }
}
