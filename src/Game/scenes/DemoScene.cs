/*
 * Builds a small yard out of scaled primitives, with a few working mechanisms among the scenery.
 * Build sets up sky, camera, sun and ground, then calls one helper per group of objects, handing
 * them a single Palette so that parts share materials. Two placement helpers are in play: the
 * local Part takes world positions and world sizes even under a parent, while SceneKit.Part is
 * used for pieces laid out relative to a root that is moved or turned. Order matters in places:
 * the camera's AudioSource must exist before ClickCounter asks for it, and the car before the
 * follow camera is pointed at it.
 */
using System.Numerics;
using Game.Demo;
using Game.Scenes.Prefabs;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes;

/// <summary>A small yard that shows the engine layer working: ground, road, crates, containers, trees, a drivable
/// patrol car (arrow keys), a garage door that opens while the car is in front of it, a motor-driven wheel, a parking
/// marker, sun, fog, a turning showpiece and a button that counts its clicks.</summary>
internal sealed class DemoScene : SceneBuilder
{
    // a muted low-poly palette
    static readonly Color Grass = Color.FromHex(0x86A95A);
    static readonly Color Asphalt = Color.FromHex(0x4A4E55);
    static readonly Color Paint = Color.FromHex(0xF2EFE6);
    static readonly Color Wood = Color.FromHex(0xC9955A);
    static readonly Color WoodDark = Color.FromHex(0x9C6B3C);
    static readonly Color ContainerRed = Color.FromHex(0xB9473A);
    static readonly Color ContainerBlue = Color.FromHex(0x3C6E9E);
    static readonly Color ContainerYellow = Color.FromHex(0xDDAA3F);
    static readonly Color Trunk = Color.FromHex(0x7A5533);
    static readonly Color Leaves = Color.FromHex(0x4F8A47);
    static readonly Color LeavesDark = Color.FromHex(0x3D7040);
    static readonly Color Concrete = Color.FromHex(0xB8B4AA);
    static readonly Color ConeOrange = Color.FromHex(0xE8742C);
    static readonly Color CarWhite = Color.FromHex(0xEDEFF2);
    static readonly Color CarBlue = Color.FromHex(0x28457A);
    static readonly Color Tyre = Color.FromHex(0x2A2B2E);
    static readonly Color Glass = Color.FromHex(0x9CC3DD, 0.55f);
    static readonly Color MarkerGreen = Color.FromHex(0x4CD06A, 0.4f);

    /// <summary>
    /// One material per colour, made afresh for each Build and shared by the parts that use it, so
    /// changing a material's colour changes those parts together.
    /// </summary>
    sealed class Palette
    {
        public readonly Material Grass = new(DemoScene.Grass, "Grass");
        public readonly Material Asphalt = new(DemoScene.Asphalt, "Asphalt");
        public readonly Material Paint = new(DemoScene.Paint, "Paint");
        public readonly Material Wood = new(DemoScene.Wood, "Wood");
        public readonly Material WoodDark = new(DemoScene.WoodDark, "WoodDark");
        public readonly Material Red = new(ContainerRed, "ContainerRed");
        public readonly Material Blue = new(ContainerBlue, "ContainerBlue");
        public readonly Material Yellow = new(ContainerYellow, "ContainerYellow");
        public readonly Material Trunk = new(DemoScene.Trunk, "Trunk");
        public readonly Material Leaves = new(DemoScene.Leaves, "Leaves");
        public readonly Material LeavesDark = new(DemoScene.LeavesDark, "LeavesDark");
        public readonly Material Concrete = new(DemoScene.Concrete, "Concrete");
        public readonly Material Cone = new(ConeOrange, "Cone");
        public readonly Material CarWhite = new(DemoScene.CarWhite, "CarWhite");
        public readonly Material CarBlue = new(DemoScene.CarBlue, "CarBlue");
        public readonly Material Tyre = new(DemoScene.Tyre, "Tyre");
        public readonly Material Glass = new(DemoScene.Glass, "Glass");
        public readonly Material Marker = new(MarkerGreen, "Marker");
        /// <summary>
        /// The patrol car's two lamps use an unlit shader, so they show their full colour whatever
        /// the sun does.
        /// </summary>
        public readonly Material LightRed = new(Color.FromHex(0xFF3B30), "LightRed") { Shader = "Unlit/Color" };
        public readonly Material LightBlue = new(Color.FromHex(0x2F7BFF), "LightBlue") { Shader = "Unlit/Color" };
    }

    public override void Build(Engine engine)
    {
        SceneKit.DaySky(engine, 0.011f);

        var p = new Palette();

        var camera = SceneKit.MainCamera(engine, 50f, 400f).Entity;
        camera.Transform.Position = new Vector3(-8f, 6.5f, -10f);
        camera.Transform.LookAt(new Vector3(3f, 0.8f, 9f));
        // This source plays the button's click, and ClickCounter takes it as non-null at the end
        // of Build. It has no sound of its own to start with, so play on awake is off.
        camera.AddComponent<AudioSource>().PlayOnAwake = false;

        SceneKit.DaySun(engine, new Vector3(52f, -40f, 0f));

        var ground = Part(engine, "Ground", null, PrimitiveType.Plane, Vector3.Zero, new Vector3(400f, 1f, 400f), p.Grass);
        ground.CastShadows = false;
        // The collider sits on an entity of its own because a collider's size is multiplied by its
        // entity's scale, and the visible plane is scaled by 400. One unit thick and centred at
        // -0.5, the box has its top at y = 0, level with the plane.
        var groundCollider = engine.CreateEntity("Ground Collider").AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(400f, 1f, 400f);
        groundCollider.Center = new Vector3(0f, -0.5f, 0f);

        // a road along z with a dashed centre line, and a yard of concrete beside it
        var road = Part(engine, "Road", null, PrimitiveType.Cube, new Vector3(-4f, 0.01f, 40f), new Vector3(7f, 0.02f, 160f), p.Asphalt);
        road.CastShadows = false;
        // Dashes run from z = -30 to 108, inside the road's -40 to 120. The road's top is at 0.02
        // and a dash spans 0.02 to 0.03, so the paint lies on the asphalt instead of flickering in
        // the same plane.
        for (int i = 0; i < 24; i++)
            Part(engine, "Dash", road.Entity, PrimitiveType.Cube, new Vector3(-4f, 0.025f, -30f + i * 6f), new Vector3(0.18f, 0.01f, 2.5f), p.Paint)
                .CastShadows = false;
        // Covers x from 0 to 13 and z from -1 to 17, with its top at 0.03; Crates uses that height
        // as its floor.
        Part(engine, "Yard", null, PrimitiveType.Cube, new Vector3(6.5f, 0.015f, 8f), new Vector3(13f, 0.03f, 18f), p.Concrete)
            .CastShadows = false;

        Containers(engine, p);
        Crates(engine, p);
        Trees(engine, p);
        PatrolCar(engine, p, new Vector3(-9f, 0f, 24f), 180f);
        var car = VehiclePrefabs.PoliceCar(engine, "Drivable Car", new Vector3(-4f, 0.1f, -6f), Quaternion.Identity);
        var follow = camera.AddComponent<CarFollowCamera>();
        // Hands the camera over to the drivable car, so the pose set above is only where it
        // begins.
        follow.Switch(car.Transform, 9f, 4.5f);
        GarageDoor(engine, p, new Vector3(-4f, 0f, 34f));
        AlarmPost(engine, p, new Vector3(-9f, 0f, 2f));
        MotorWheel(engine, p, new Vector3(-10f, 2.2f, 10f));

        // a parking marker the car would drive into
        var marker = Part(engine, "Parking Marker", null, PrimitiveType.Cylinder, new Vector3(3.5f, 0.06f, 2.5f), new Vector3(3.2f, 0.08f, 3.2f), p.Marker);
        marker.CastShadows = false;
        for (int i = 0; i < 4; i++)
        {
            // Four cones at quarter turns on a circle of radius 2.2 round the marker's centre
            // (3.5, 2.5); i = 1 lands at x 3.5, z 4.7.
            float a = i * 90f * Mathx.Deg2Rad;
            Part(engine, "Cone", null, PrimitiveType.Cone, new Vector3(3.5f + MathF.Cos(a) * 2.2f, 0.35f, 2.5f + MathF.Sin(a) * 2.2f),
                new Vector3(0.45f, 0.7f, 0.45f), p.Cone);
        }

        // a turning showpiece on a plinth
        Part(engine, "Plinth", null, PrimitiveType.Cylinder, new Vector3(9f, 0.3f, 1f), new Vector3(1.6f, 0.6f, 1.6f), p.Concrete);
        var show = Part(engine, "Showpiece", null, PrimitiveType.Cube, new Vector3(9f, 1.35f, 1f), new Vector3(1f, 1f, 1f), p.Yellow);
        show.Transform.EulerAngles = new Vector3(20f, 0f, 25f);
        show.Entity.AddComponent<DemoSpinner>().DegreesPerSecond = 40f;
        var pane = Part(engine, "Glass Pane", null, PrimitiveType.Cube, new Vector3(10.5f, 1.1f, 5f), new Vector3(2.4f, 2.2f, 0.08f), p.Glass);
        pane.Transform.EulerAngles = new Vector3(0f, -30f, 0f);

        // a loading dock with a ramp up from the road, and striped barriers along the road
        Part(engine, "Dock", null, PrimitiveType.Cube, new Vector3(4.5f, 0.55f, 19.5f), new Vector3(5f, 1.1f, 3.4f), p.Concrete);
        var ramp = engine.CreateEntity("Ramp");
        // The wedge rises along its own +z, and the yaw of 90 points that at +x. From x = -1.5 a
        // length of 3.5 ends at x = 2, where the dock (4.5 minus half of 5) begins, and both are
        // 1.1 high there, so the ramp meets the dock without a step. Moving or resizing one means
        // adjusting the other.
        ramp.Transform.Position = new Vector3(-1.5f, 0f, 19.5f);
        ramp.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        ramp.AddComponent<MeshRenderer>().Set(Wedge(3f, 1.1f, 3.5f), p.Concrete);
        var stripes = Stripes();
        // White leaves the texture's colours untinted, and the scale of 2 repeats the stripes
        // twice across a face.
        var barrier = new Material(Color.White, "Barrier") { MainTexture = stripes, MainTextureScale = new Vector2(2f, 1f) };
        for (int i = 0; i < 3; i++)
            Part(engine, "Barrier", null, PrimitiveType.Cube, new Vector3(-0.1f, 0.45f, -3f + i * 3.6f), new Vector3(0.25f, 0.7f, 2.8f), barrier);

        // Comes after the camera has its AudioSource, which the call fetches with a null-forgiving
        // operator.
        ClickCounter(engine, camera.GetComponent<AudioSource>()!);
    }

    /// <summary>A door across the road at <paramref name="at"/> that slides up while a vehicle stands in front of it.</summary>
    static void GarageDoor(Engine engine, Palette p, Vector3 at)
    {
        Part(engine, "Door Post", null, PrimitiveType.Cube, at + new Vector3(-4f, 2f, 0f), new Vector3(0.5f, 4f, 0.5f), p.Concrete);
        Part(engine, "Door Post", null, PrimitiveType.Cube, at + new Vector3(4f, 2f, 0f), new Vector3(0.5f, 4f, 0.5f), p.Concrete);
        Part(engine, "Door Lintel", null, PrimitiveType.Cube, at + new Vector3(0f, 4.2f, 0f), new Vector3(8.5f, 0.5f, 0.6f), p.Concrete);
        // An unscaled root that stays put while its child panel slides. Both the clips and the
        // sensor are laid out relative to it, so the door can be placed anywhere through the at
        // argument.
        var door = engine.CreateEntity("Garage Door");
        door.Transform.Position = at;
        // Spans y from 0 to 3.8 when closed. The name "Panel" is the path the two clips animate,
        // so renaming it here alone would leave the door still.
        var panel = SceneKit.Part(engine, "Panel", door.Transform, PrimitiveType.Cube, new Vector3(0f, 1.9f, 0f), new Vector3(7.4f, 3.8f, 0.2f), p.Red);
        var solid = panel.Entity.AddComponent<BoxCollider>();
        solid.Size = Vector3.One; // the panel's scale sizes it
        // The panel rises by 3.7 in 1.2 seconds, which puts its lower edge at 3.7, just under the
        // lintel's 3.95. The closing clip runs the same two positions backwards, so a change to
        // one needs the same change in the other.
        var open = new Platform.Animation.AnimationClip("open").Position("Panel", (0f, new Vector3(0f, 1.9f, 0f)), (1.2f, new Vector3(0f, 5.6f, 0f)));
        var close = new Platform.Animation.AnimationClip("close").Position("Panel", (0f, new Vector3(0f, 5.6f, 0f)), (1.2f, new Vector3(0f, 1.9f, 0f)));
        var anim = door.AddComponent<Platform.Animation.Animation>();
        // Keeps the door shut at the start; the clips are left to the sensor that receives this
        // Animation below.
        anim.PlayAutomatically = false;
        anim.AddClip(open, "open");
        anim.AddClip(close, "close");
        // Parented to the root and not to the panel, so the zone does not rise with the door.
        var sensor = engine.CreateEntity("Door Sensor", door);
        sensor.Transform.LocalPosition = new Vector3(0f, 1.5f, -5f);
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Seven wide matches the road, and with the centre at z = -5 the zone reaches from 8 to 2
        // units before the door. For the door at z = 34 that is 26 to 32, on the side the drivable
        // car starts from.
        trigger.Size = new Vector3(7f, 3f, 6f);
        sensor.AddComponent<DemoDoorSensor>().Door = anim;
    }

    /// <summary>A wheel on a hinge to the world, turned by its motor.</summary>
    static void MotorWheel(Engine engine, Palette p, Vector3 at)
    {
        // Centred 1.1 below the axle and 2.2 tall, so with the axle at y = 2.2 the stand reaches
        // from the ground to the hub.
        Part(engine, "Wheel Stand", null, PrimitiveType.Cube, at + new Vector3(0f, -1.1f, -0.5f), new Vector3(0.4f, 2.2f, 0.3f), p.Concrete);
        var wheel = engine.CreateEntity("Motor Wheel");
        wheel.Transform.Position = at;
        var rim = SceneKit.Part(engine, "Rim", wheel.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(2.6f, 0.25f, 2.6f), p.Yellow);
        // A cylinder stands along y; this turn lays its axis along z, the direction the collider
        // and the hinge use too.
        rim.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // Each bar spans the wheel's whole width, so three at 0, 60 and 120 degrees look like six
        // spokes. Their offset of -0.16 makes them stand out from the rim's face at -0.125.
        for (int i = 0; i < 3; i++)
        {
            var spoke = SceneKit.Part(engine, "Spoke", wheel.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, -0.16f), new Vector3(2.4f, 0.18f, 0.1f), p.Tyre);
            spoke.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 60f);
        }
        // The body is on the unscaled root, so rim and spokes turn with it as children. Without
        // gravity the hinge has no weight to hold up.
        var body = wheel.AddComponent<Rigidbody>();
        body.Mass = 40f;
        body.UseGravity = false;
        // Sized in plain units because the root has no scale: radius 1.3 is half the rim's 2.6,
        // and the height equals its thickness. Keep these in step with the rim.
        var shape = wheel.AddComponent<CylinderCollider>();
        shape.Radius = 1.3f;
        shape.Height = 0.25f;
        shape.Direction = ColliderDirection.Z;
        var hinge = wheel.AddComponent<HingeJoint>();
        // Must agree with the collider's direction, or the wheel would tumble instead of spinning
        // about its axle.
        hinge.Axis = Vector3.UnitZ;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor { TargetVelocity = 90f, Force = 500f };
    }

    /// <summary>A button in the corner whose label counts its clicks, with the click sound.</summary>
    static void ClickCounter(Engine engine, AudioSource audio)
    {
        var canvas = UiBuild.Canvas(engine, "Demo Canvas");
        var backing = UiBuild.Panel(canvas.Entity, "Caption Panel", new UiRect(900, 646, 360, 46));
        var caption = UiBuild.Label(backing.Entity, "Caption", new UiRect(0, 0, 340, 46), "Arrow keys drive the car",
            22, TextAnchor.MiddleRight);
        // The lambda captures this local, so the count lives as long as the button and starts at 0
        // with the next Build. The first click replaces the driving hint with "Clicked once", the
        // second shows "Clicked 2 times".
        int clicks = 0;
        UiBuild.Button(canvas.Entity, "Click Me", new UiRect(1040, 580, 220, 56), "CLICK ME", () =>
        {
            audio.PlayOneShot(engine.Audio.Sounds["click"]);
            clicks++;
            caption.Value = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
        });
    }

    /// <summary>A striped post tagged "alarm": bump the police car into it and its siren starts.</summary>
    static void AlarmPost(Engine engine, Palette p, Vector3 at)
    {
        var post = Part(engine, "Alarm Post", null, PrimitiveType.Cylinder, at + new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, 1.2f, 0.5f), p.Cone);
        post.Entity.Tag = "alarm";
        // The post's scale applies to this unit box, giving a solid of 0.5 by 1.2 by 0.5.
        post.Entity.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        Part(engine, "Lamp", post.Entity, PrimitiveType.Sphere, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 0.25f, 1.2f), p.Cone);
    }

    static void Containers(Engine engine, Palette p)
    {
        var row = new[] { p.Red, p.Blue, p.Yellow, p.Blue };
        // Containers are 2.5 deep and 2.8 apart, which leaves gaps of 0.3 between them. Ribs are
        // 2.6 deep, so they stick out 0.05 on either side.
        for (int i = 0; i < row.Length; i++)
        {
            var c = Part(engine, "Container", null, PrimitiveType.Cube, new Vector3(10.5f, 1.3f, 10f + i * 2.8f), new Vector3(6f, 2.6f, 2.5f), row[i]);
            // ribs along the sides
            for (int k = 0; k < 5; k++)
                Part(engine, "Rib", c.Entity, PrimitiveType.Cube, new Vector3(10.5f - 2.4f + k * 1.2f, 1.3f, 10f + i * 2.8f), new Vector3(0.12f, 2.5f, 2.6f), row[i]);
        }
        // Rests on the first two: its centre at 3.9 puts its underside on their tops at 2.6, and z
        // = 11.4 is midway between 10 and 12.8. The small turn keeps it from lining up exactly.
        Part(engine, "Container", null, PrimitiveType.Cube, new Vector3(10.5f, 3.9f, 11.4f), new Vector3(6f, 2.6f, 2.5f), p.Red)
            .Transform.EulerAngles = new Vector3(0f, 4f, 0f);
    }

    static void Crates(Engine engine, Palette p)
    {
        // a pallet stack and a few loose crates, slightly turned so they read as placed by hand
        var spots = new (float x, float z, int high, float turn)[] { (4f, 9f, 3, 5f), (5.4f, 9.2f, 2, -8f), (4.6f, 10.6f, 1, 14f), (2.2f, 12f, 2, 0f), (7f, 14f, 1, 30f) };
        foreach (var (x, z, high, turn) in spots)
        {
            for (int h = 0; h < high; h++)
            {
                // Crates shrink by 0.08 per level: 1.2, 1.12, 1.04. Adding s / 2 to the height
                // cancels the half size, so the underside is at 0.03 + h * 1.16 whatever the
                // crate's size; the lowest one stands on the yard's top.
                float s = 1.2f - h * 0.08f;
                var crate = Part(engine, "Crate", null, PrimitiveType.Cube, new Vector3(x, 0.03f + s / 2f + h * 1.16f, z), new Vector3(s, s, s), h % 2 == 0 ? p.Wood : p.WoodDark);
                crate.Transform.EulerAngles = new Vector3(0f, turn + h * 9f, 0f);
            }
        }
    }

    static void Trees(Engine engine, Palette p)
    {
        // The fixed seed gives the same trees on each build. Values are drawn in the order x, z,
        // height, so adding or moving a draw rearranges the trees that follow.
        var rng = new Random(12);
        for (int i = 0; i < 36; i++)
        {
            // Trees alternate sides, at x from -32 to -12 and from 18 to 38, which keeps them off
            // the road, the yard and the containers, whose far side is at 13.5.
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side < 0 ? -12f - (float)rng.NextDouble() * 20f : 18f + (float)rng.NextDouble() * 20f;
            float z = -10f + i * 3.4f + (float)rng.NextDouble() * 2f;
            float h = 2.2f + (float)rng.NextDouble() * 1.6f;
            // The trunk is h / 2 tall with its centre at h / 4, so it stands on the ground
            // whatever h is drawn. The crowns are placed from its top at h / 2 and reach slightly
            // below it, leaving no gap.
            var trunk = Part(engine, "Tree", null, PrimitiveType.Cylinder, new Vector3(x, h * 0.25f, z), new Vector3(0.35f, h * 0.5f, 0.35f), p.Trunk);
            var leaves = i % 3 == 0 ? p.LeavesDark : p.Leaves;
            // Indices 1, 5, 9 and so on get a round crown. They are odd, so round trees occur only
            // on the right side; the left has two-tiered cones throughout.
            if (i % 4 == 1)
                Part(engine, "Crown", trunk.Entity, PrimitiveType.Sphere, new Vector3(x, h * 0.5f + 0.9f, z), new Vector3(2.2f, 2f, 2.2f), leaves);
            else
            {
                Part(engine, "Crown", trunk.Entity, PrimitiveType.Cone, new Vector3(x, h * 0.5f + 0.8f, z), new Vector3(2.4f, 2.2f, 2.4f), leaves);
                Part(engine, "Crown", trunk.Entity, PrimitiveType.Cone, new Vector3(x, h * 0.5f + 1.9f, z), new Vector3(1.7f, 1.8f, 1.7f), leaves);
            }
        }
    }

    /// <summary>
    /// Assembles a standing car from boxes and cylinders in the root's local space, so position and
    /// yaw are set once on the root and the parts follow. This method adds no body or collider.
    /// </summary>
    static void PatrolCar(Engine engine, Palette p, Vector3 at, float yaw)
    {
        var car = engine.CreateEntity("Patrol Car");
        car.Transform.Position = at;
        car.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var t = car.Transform;
        SceneKit.Part(engine, "Body", t, PrimitiveType.Cube, new Vector3(0f, 0.62f, 0f), new Vector3(1.9f, 0.6f, 4.4f), p.CarWhite);
        // 0.02 wider than the body, so the stripe shows 0.01 proud on both sides instead of
        // sharing its surface.
        SceneKit.Part(engine, "Stripe", t, PrimitiveType.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(1.92f, 0.16f, 3.6f), p.CarBlue);
        SceneKit.Part(engine, "Cabin", t, PrimitiveType.Cube, new Vector3(0f, 1.18f, -0.25f), new Vector3(1.7f, 0.55f, 2.2f), p.CarWhite);
        SceneKit.Part(engine, "Windscreen", t, PrimitiveType.Cube, new Vector3(0f, 1.18f, 0.87f), new Vector3(1.6f, 0.46f, 0.05f), p.Glass).CastShadows = false;
        SceneKit.Part(engine, "Light Bar", t, PrimitiveType.Cube, new Vector3(0f, 1.5f, -0.3f), new Vector3(1.2f, 0.08f, 0.3f), p.Tyre);
        SceneKit.Part(engine, "Light Red", t, PrimitiveType.Cube, new Vector3(-0.3f, 1.6f, -0.3f), new Vector3(0.5f, 0.14f, 0.26f), p.LightRed);
        SceneKit.Part(engine, "Light Blue", t, PrimitiveType.Cube, new Vector3(0.3f, 1.6f, -0.3f), new Vector3(0.5f, 0.14f, 0.26f), p.LightBlue);
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            // The height of 0.36 is half the wheel's 0.72 diameter, so it touches the ground; the
            // turn about z below lays the axle across the car.
            var w = SceneKit.Part(engine, "Wheel", t, PrimitiveType.Cylinder, new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.3f, 0.72f), p.Tyre);
            w.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
    }

    /// <summary>A wedge rising along +z from 0 to <paramref name="height"/>, centred on x, flat-shaded.</summary>
    static Mesh Wedge(float width, float height, float length)
    {
        float w = width / 2f;
        // a and b are the low edge, c and d the base's far edge, e and f the top edge above them.
        Vector3 a = new(-w, 0, 0), b = new(w, 0, 0), c = new(-w, 0, length), d = new(w, 0, length), e = new(-w, height, length), f = new(w, height, length);
        var faces = new[] { new[] { a, b, d, c }, new[] { a, c, e }, new[] { b, f, d }, new[] { c, d, f, e }, new[] { a, e, f, b } };
        var verts = new List<Vector3>();
        var tris = new List<int>();
        Vector3 centre = new(0, height / 3f, length * 2f / 3f);
        // Corners are copied for each face and not shared, which keeps the recalculated normals
        // flat with hard edges. The five faces give 18 vertices and 8 triangles.
        foreach (var face in faces)
        {
            int start = verts.Count;
            verts.AddRange(face);
            // Splits a face into a fan from its first corner: a triangle gives one, a
            // four-cornered face gives two.
            for (int k = 1; k + 1 < face.Length; k++)
            {
                int i0 = start, i1 = start + k, i2 = start + k + 1;
                // front faces wind clockwise seen from outside
                var n = Vector3.Cross(verts[i1] - verts[i0], verts[i2] - verts[i0]);
                // The wedge is convex and centre lies inside it, so a normal facing away from
                // centre points outwards; otherwise two corners are swapped. For the ramp's base,
                // a, b, d give n = (0, -10.5, 0), and a lies 0.37 below centre, so the product is
                // positive and the order stays. This lets the face lists above be written in
                // either direction.
                if (Vector3.Dot(n, verts[i0] - centre) < 0) (i1, i2) = (i2, i1);
                tris.Add(i0); tris.Add(i1); tris.Add(i2);
            }
        }
        var mesh = new Mesh("Wedge");
        mesh.SetGeometry(verts.ToArray(), null, new Vector2[verts.Count], tris.ToArray());
        // Normals are derived from the triangles, so this has to follow SetGeometry.
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Yellow and black diagonal stripes.</summary>
    static Texture2D Stripes()
    {
        var t = new Texture2D(64, 32, "Stripes");
        var yellow = Color.FromHex(0xF2C230);
        var black = Color.FromHex(0x26262A);
        // Integer division groups x + y into bands of 16: on row 0, x = 15 is yellow and x = 16
        // black. The pattern repeats after 32, which divides both 64 and 32, so the texture tiles
        // without a seam.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, ((x + y) / 16) % 2 == 0 ? yellow : black);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Places a part by world position and world size. Under a parent the wanted size is divided by
    /// the parent's overall scale: a rib 0.12 wide on a container scaled by 6 gets a local 0.02.
    /// This suits parents that are not turned when the child is added and have no zero scale on any
    /// axis.
    /// </summary>
    static MeshRenderer Part(Engine engine, string name, Entity? parent, PrimitiveType kind, Vector3 position, Vector3 scale, Material material)
    {
        var e = engine.CreateEntity(name, parent);
        e.Transform.Position = position;
        e.Transform.LocalScale = scale;
        if (parent != null) e.Transform.LocalScale = Vector3.Divide(scale, parent.Transform.LossyScale);
        return e.AddComponent<MeshRenderer>().Set(kind, material);
    }
}
