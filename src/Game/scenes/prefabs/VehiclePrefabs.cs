/*
 * Assembles the game's drivable vehicles from a rig and low-poly shapes made in code. A factory
 * has VehicleRig build the vehicle, looks up its "Body" child, fills a BodyKit with shapes in that
 * frame and calls Finish, which turns them into renderers under Body, so shapes must be added
 * before that call. Meshes are shared by later vehicles of the same model; whatever differs from
 * one vehicle to the next has to live in a material or in its own entity, like the police light
 * bar. Build picks the factory by the preset's name and throws for a name it does not know.
 */
using System.Numerics;
using Game.Vehicles;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.Prefabs;

/// <summary>
/// The drivable vehicles of the game, each a <see cref="VehicleRig"/> vehicle with its look under "Body". The
/// transporter truck also carries a deck with side rails and a rear ramp (colliders on the truck's own body) that
/// other vehicles drive up and ride on; its <see cref="TransporterRamp"/> lowers and stows the ramp.
/// </summary>
internal static class VehiclePrefabs
{
    /// <summary>Top of the transporter's deck above the ground, and where the deck ends at the back.</summary>
    public const float DeckTop = 1.25f, DeckRearZ = -5.9f, DeckFrontZ = 2.7f;
    /// <summary>
    /// Horizontal reach of the lowered ramp, not its length: with the deck 1.25 up, a run of 6
    /// gives a slope of about 12 degrees. RampLength is worked out from it.
    /// </summary>
    public const float RampRun = 6f;

    /// <summary>
    /// Materials for one vehicle. Each factory call makes a new set, so changing a material on one
    /// vehicle leaves the others alone.
    /// </summary>
    sealed class Look
    {
        public readonly Material Tyre = new(Color.FromHex(0x26272B), "Tyre");
        public readonly Material Glass = new(Color.FromHex(0x8DB6D3, 0.7f), "Glass");
        public readonly Material Dark = new(Color.FromHex(0x34363B), "Trim");
        public readonly Material Chrome = new(Color.FromHex(0xB9BEC6), "Chrome");
        public readonly Material LightRed = new(Color.FromHex(0xFF3B30), "LightRed") { Shader = "Unlit/Color" };
        public readonly Material LightBlue = new(Color.FromHex(0x2F7BFF), "LightBlue") { Shader = "Unlit/Color" };
        public readonly Material Headlight = new(Color.FromHex(0xFFF4C8), "Headlight") { Shader = "Unlit/Color" };
        public readonly Material Rear = new(Color.FromHex(0xB3261E), "RearLight") { Shader = "Unlit/Color" };
        /// <summary>
        /// Makes a new material on each call. BodyKit's paint shapes are mostly white, so the
        /// colour given here is the one that shows on them.
        /// </summary>
        public Material Paint(uint hex, string name) => new(Color.FromHex(hex), name);
    }

    /// <summary>
    /// Besides the usual shapes, the patrol car gets a flashing light bar and a siren, both added
    /// to this car alone and outside the shared meshes.
    /// </summary>
    public static VehicleController PoliceCar(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var car = VehicleRig.Build(engine, name, VehiclePreset.PoliceCar, VehicleBodyShape.Car, position, rotation, parent, l.Tyre);
        var b = BodyOf(car);
        var white = l.Paint(0xEDEFF2, "CarWhite");
        // Works on the same material instance that Finish puts on the paint meshes, so a colour
        // set on it shows on hull and cabin. The blue stripe and bonnet panel are baked into the
        // trim and keep their colour.
        Game.Flow.VehiclePaint.Apply(engine, Game.Flow.VehiclePaint.PatrolCar, false, white);
        // The name is the key of the mesh cache, and the first finished kit keeps the entry. Two
        // different shapes under one name would both be drawn as whichever was finished first.
        var k = new BodyKit("PoliceCar");
        // Axles at ±1.35 with arch radius 0.46 cut the sills to -2.2..-1.81, -0.89..0.89 and
        // 1.81..2.2. The slant of 0.35 * 0.46 = 0.161 widens the middle sill to ±1.051 at the arch
        // top, which narrows the wheel opening upwards.
        k.Hull(-2.2f, 2.2f, 0.36f, 0.95f, 0.93f, 0.46f, 0.76f, [-1.35f, 1.35f], nose: 0.55f, tail: 0.25f, innerHw: 0.6f);
        // The cabin starts at y 0.95, the hull's top, so the two meet without a gap. With no paint
        // argument it goes into the paint batch and takes the car's colour.
        k.Cabin(-1.5f, -1.0f, 0.3f, 0.95f, 0.95f, 1.45f, 0.88f, 0.72f);
        var blue = Color.FromHex(0x28457A);
        // Side adds 0.012 to x, so the stripe lies at 0.942, just off the hull's 0.93, and does
        // not flicker against it.
        BodyKit.Side(k.Trim, 0.93f, [new(-2.1f, 0.8f), new(-2.1f, 0.9f), new(2.1f, 0.9f), new(2.1f, 0.8f)], blue);
        k.Trim.Box(new(0f, 1.07f, 0.28f), new(1.5f, 0.1f, 0.5f), blue);
        k.Trim.Box(new(0f, 0.64f, 2.21f), new(0.9f, 0.16f, 0.04f), BodyKit.Dark);
        k.Bumpers(-2.2f, 2.2f, 0.48f, 0.93f);
        Mirrors(k, 0.95f, 1.02f, 0.8f);
        // Base of the light bar: it spans y 1.45 to 1.53, from the cabin roof to just inside the
        // lamps, whose underside is at 1.52.
        k.Trim.Box(new(0f, 1.49f, -0.3f), new(1.24f, 0.08f, 0.32f), BodyKit.Dark);
        // The sign of z chooses the end: a positive z pushes the lamps forward out of the nose, a
        // negative one backward out of the tail.
        k.LampPair(0.62f, 0.8f, 2.2f, 0.36f, 0.12f, BodyKit.Head);
        k.LampPair(0.66f, 0.84f, -2.2f, 0.34f, 0.12f, BodyKit.Tail);
        k.Finish(engine, b, white);
        LightBar(engine, car, b, new(0f, 1.58f, -0.3f), 1.2f);
        // the siren, switched on by touching an "alarm" entity
        var siren = car.Entity.AddComponent<AudioSource>();
        siren.Clip = engine.Audio.Sounds.Get("siren");
        siren.Loop = true;
        siren.PlayOnAwake = true;
        // Left disabled so the car is built silent, with clip and looping already set for whatever
        // enables it.
        siren.Enabled = false;
        car.Entity.AddComponent<Game.Cameras.alarm_script>();
        return car;
    }

    public static VehicleController Jeep(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var car = VehicleRig.Build(engine, name, VehiclePreset.Jeep, VehicleBodyShape.Jeep, position, rotation, parent, l.Tyre);
        var b = BodyOf(car);
        var green = l.Paint(0x5B6B3A, "JeepGreen");
        Game.Flow.VehiclePaint.Apply(engine, Game.Flow.VehiclePaint.PoliceJeep, false, green);
        var k = new BodyKit("Jeep");
        k.Hull(-2.05f, 2.05f, 0.52f, 1.28f, 0.95f, 0.56f, 0.94f, [-1.3f, 1.3f], nose: 0.18f, tail: 0.06f, innerHw: 0.6f);
        // Equal bottom and top z at the rear (-2.0) make the back upright, while the windscreen
        // still leans from 0.72 at the belt to 0.42 at the roof.
        k.Cabin(-2.0f, -2.0f, 0.42f, 0.72f, 1.28f, 1.96f, 0.93f, 0.88f, sideWindows: 3);
        // flared arches, a heavy grille and bumpers, roof rack and the spare wheel on the back
        foreach (float z in new[] { -1.3f, 1.3f })
            foreach (float x in new[] { -1f, 1f })
                k.Trim.Box(new(x * 1.0f, 0.98f, z), new(0.12f, 0.09f, 1.26f), BodyKit.Dark);
        // Five slats 0.1 wide at a pitch of 0.2, centred from x -0.4 to 0.4, so gaps and slats are
        // equally wide.
        for (int i = 0; i < 5; i++)
            k.Trim.Box(new(-0.4f + i * 0.2f, 0.98f, 2.06f), new(0.1f, 0.34f, 0.03f), BodyKit.Dark);
        k.Bumpers(-2.05f, 2.05f, 0.66f, 0.98f, 0.24f);
        k.Trim.Box(new(0f, 2.02f, -0.75f), new(1.6f, 0.06f, 2.0f), BodyKit.Dark);
        foreach (float x in new[] { -0.78f, 0.78f })
            k.Trim.Box(new(x, 2.07f, -0.75f), new(0.06f, 0.06f, 2.0f), BodyKit.Dark);
        k.Trim.Tube(new(0f, 1.3f, -2.2f), Vector3.UnitZ, 0.4f, 0.26f, 12, BodyKit.Dark);
        k.Trim.Tube(new(0f, 1.3f, -2.34f), Vector3.UnitZ, 0.2f, 0.03f, 8, BodyKit.Grey);
        Mirrors(k, 0.98f, 1.4f, 0.6f);
        k.LampPair(0.7f, 1.1f, 2.05f, 0.26f, 0.2f, BodyKit.Head);
        k.LampPair(0.8f, 1.08f, -2.05f, 0.18f, 0.26f, BodyKit.Tail);
        k.Finish(engine, b, green);
        return car;
    }

    /// <summary>
    /// Longest of the cars; its paint is fixed here, with no VehiclePaint step.
    /// </summary>
    public static VehicleController Limousine(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var car = VehicleRig.Build(engine, name, VehiclePreset.Limousine, VehicleBodyShape.Limousine, position, rotation, parent, l.Tyre);
        var b = BodyOf(car);
        var black = l.Paint(0x1E2126, "LimoBlack");
        var k = new BodyKit("Limousine");
        k.Hull(-3.15f, 3.15f, 0.38f, 0.95f, 0.96f, 0.47f, 0.78f, [-2.2f, 2.2f], nose: 0.7f, tail: 0.45f, innerHw: 0.62f);
        k.Cabin(-2.1f, -1.55f, 0.85f, 1.5f, 0.95f, 1.42f, 0.9f, 0.76f, sideWindows: 4);
        BodyKit.Side(k.Trim, 0.96f, [new(-3.05f, 0.56f), new(-3.05f, 0.6f), new(3.05f, 0.6f), new(3.05f, 0.56f)], BodyKit.Chrome);
        // This strip covers the seam at y 0.95 where cabin meets hull, and runs from -2.1 to 1.5
        // like the cabin's base. Move it together with the Cabin call.
        BodyKit.Side(k.Trim, 0.96f, [new(-2.1f, 0.93f), new(-2.1f, 0.96f), new(1.5f, 0.96f), new(1.5f, 0.93f)], BodyKit.Chrome);
        k.Trim.Box(new(0f, 0.7f, 3.16f), new(0.8f, 0.26f, 0.04f), BodyKit.Chrome);
        k.Trim.Box(new(0f, 0.98f, 2.95f), new(0.06f, 0.08f, 0.06f), BodyKit.Chrome);
        k.Bumpers(-3.15f, 3.15f, 0.48f, 0.96f, 0.16f, BodyKit.Chrome);
        Mirrors(k, 0.98f, 1.02f, 1.4f);
        k.LampPair(0.64f, 0.78f, 3.15f, 0.4f, 0.1f, BodyKit.Head);
        k.LampPair(0.7f, 0.84f, -3.15f, 0.38f, 0.1f, BodyKit.Tail);
        k.Finish(engine, b, black);
        return car;
    }

    public static VehicleController CityBus(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var bus = VehicleRig.Build(engine, name, VehiclePreset.CityBus, VehicleBodyShape.Bus, position, rotation, parent, l.Tyre);
        var b = BodyOf(bus);
        var yellow = l.Paint(0xE3B23C, "BusYellow");
        var k = new BodyKit("CityBus");
        // The hull reaches up to the roof at 3.1, so there is no Cabin call and the windows are
        // panels laid on the hull. Its chamfer drops 0.18, which keeps the front upright up to
        // 2.92, above the windscreen's top edge at 2.6.
        k.Hull(-5.6f, 5.6f, 0.42f, 3.1f, 1.25f, 0.66f, 1.12f, [-2.6f, 3.4f], nose: 0.3f, tail: 0.15f, innerHw: 0.8f);
        var white = Color.FromHex(0xF1EFE8);
        k.Trim.Box(new(0f, 3.13f, 0f), new(2.3f, 0.08f, 10.6f), white);
        k.Trim.Box(new(0f, 3.2f, -1.5f), new(1.4f, 0.16f, 2.2f), BodyKit.Grey);
        // side windows between pillars, the door on the kerb side, windscreen and the destination sign
        for (int i = 0; i < 7; i++)
        {
            // Windows are 1.2 long at a pitch of 1.34, leaving pillars of 0.14. The last one runs
            // from 2.79 to 3.99 and so ends before the door at 4.2; an eighth would overlap it.
            float z0 = -5.25f + i * 1.34f;
            BodyKit.Side(k.Trim, 1.25f, [new(z0, 1.75f), new(z0, 2.8f), new(z0 + 1.2f, 2.8f), new(z0 + 1.2f, 1.75f)], BodyKit.Glass);
        }
        // Drawn on the +x side alone. At 1.265 it lies 3 mm outside the white band, which Side
        // puts at 1.262, so the door covers the band where they cross.
        k.Trim.Polygon([new(1.265f, 1.2f, 4.2f), new(1.265f, 2.8f, 4.2f), new(1.265f, 2.8f, 5.2f), new(1.265f, 1.2f, 5.2f)], Vector3.UnitX, BodyKit.Glass);
        // Splits the door into two leaves at its middle, z 4.7, and stands out to 1.272 so that it
        // shows in front of the glass.
        k.Trim.Box(new(1.262f, 2.0f, 4.7f), new(0.02f, 1.6f, 0.05f), BodyKit.Dark);
        k.Trim.Polygon([new(-1.1f, 1.25f, 5.615f), new(-1.1f, 2.6f, 5.615f), new(1.1f, 2.6f, 5.615f), new(1.1f, 1.25f, 5.615f)], Vector3.UnitZ, BodyKit.Glass);
        k.Trim.Polygon([new(-1.0f, 1.9f, -5.615f), new(-1.0f, 2.7f, -5.615f), new(1.0f, 2.7f, -5.615f), new(1.0f, 1.9f, -5.615f)], -Vector3.UnitZ, BodyKit.Glass);
        BodyKit.Side(k.Trim, 1.25f, [new(-5.5f, 0.45f), new(-5.5f, 0.62f), new(5.5f, 0.62f), new(5.5f, 0.45f)], BodyKit.Dark);
        BodyKit.Side(k.Trim, 1.25f, [new(-5.5f, 1.45f), new(-5.5f, 1.58f), new(5.5f, 1.58f), new(5.5f, 1.45f)], white);
        k.Bumpers(-5.6f, 5.6f, 0.55f, 1.25f, 0.3f);
        Mirrors(k, 1.3f, 2.4f, 5.3f);
        k.Lamps.Box(new(0f, 2.8f, 5.62f), new(1.6f, 0.26f, 0.04f), BodyKit.Amber);
        k.LampPair(0.9f, 0.9f, 5.6f, 0.34f, 0.16f, BodyKit.Head);
        k.LampPair(1.0f, 1.0f, -5.6f, 0.2f, 0.4f, BodyKit.Tail);
        k.Finish(engine, b, yellow);
        return bus;
    }

    /// <summary>
    /// Open frame with no hull or cabin: a dark chassis, two fenders and a tank in paint, and the
    /// rest in trim.
    /// </summary>
    public static VehicleController QuadBike(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var quad = VehicleRig.Build(engine, name, VehiclePreset.QuadBike, VehicleBodyShape.Quad, position, rotation, parent, l.Tyre);
        var b = BodyOf(quad);
        var red = l.Paint(0xC8372D, "QuadRed");
        var k = new BodyKit("QuadBike");
        k.Trim.Box(new(0f, 0.5f, 0f), new(0.5f, 0.18f, 1.6f), BodyKit.Dark);
        k.Trim.Box(new(0f, 0.36f, 0f), new(0.16f, 0.16f, 1.3f), BodyKit.Grey);
        // fenders over the wheels, a tank, the seat and the bars
        BodyKit.Extrude(k.Paint, [new(0.2f, 0.7f), new(0.32f, 0.8f), new(0.95f, 0.8f), new(1.08f, 0.66f)], 0.62f, 0.6f, BodyKit.White);
        // Rear fender. Profile points are (z, y), so it runs from 1.08 behind the centre to 0.2
        // behind it, and its half width shrinks from 0.62 at the lowest point to 0.6 at the top.
        BodyKit.Extrude(k.Paint, [new(-1.08f, 0.68f), new(-0.96f, 0.82f), new(-0.28f, 0.82f), new(-0.2f, 0.7f)], 0.62f, 0.6f, BodyKit.White);
        BodyKit.Extrude(k.Paint, [new(-0.05f, 0.62f), new(0.0f, 0.96f), new(0.42f, 0.92f), new(0.5f, 0.62f)], 0.26f, 0.2f, BodyKit.White);
        BodyKit.Extrude(k.Trim, [new(-0.75f, 0.84f), new(-0.7f, 0.98f), new(-0.02f, 0.98f), new(0.05f, 0.9f)], 0.2f, 0.18f, BodyKit.Dark);
        k.Trim.Box(new(0f, 1.02f, 0.48f), new(0.06f, 0.24f, 0.06f), BodyKit.Grey);
        k.Trim.Box(new(0f, 1.14f, 0.48f), new(0.78f, 0.04f, 0.04f), BodyKit.Chrome);
        foreach (float x in new[] { -0.36f, 0.36f })
            k.Trim.Box(new(x, 1.14f, 0.48f), new(0.12f, 0.06f, 0.06f), BodyKit.Dark);
        k.Trim.Box(new(0f, 0.86f, -0.78f), new(0.9f, 0.04f, 0.5f), BodyKit.Dark);
        k.Trim.Tube(new(0.22f, 0.6f, -0.95f), Vector3.UnitZ, 0.04f, 0.3f, 6, BodyKit.Chrome);
        k.LampPair(0.16f, 0.84f, 1.0f, 0.14f, 0.08f, BodyKit.Head);
        k.Lamps.Box(new(0f, 0.84f, -1.06f), new(0.24f, 0.05f, 0.03f), BodyKit.Tail);
        k.Finish(engine, b, red);
        return quad;
    }

    /// <summary>Side mirrors on stalks.</summary>
    static void Mirrors(BodyKit k, float x, float y, float z)
    {
        // Callers pass x near the body's half width; the box starts 0.01 outside it and ends 0.11
        // outside. For the patrol car's 0.95 that is 0.96 to 1.06.
        foreach (float s in new[] { -1f, 1f })
            k.Trim.Box(new(s * (x + 0.06f), y, z), new(0.1f, 0.12f, 0.06f), BodyKit.Dark);
    }

    /// <summary>A flashing light bar of two unlit halves with their own materials, so each vehicle flashes on its own.</summary>
    static void LightBar(Engine engine, VehicleController v, Transform b, Vector3 at, float width)
    {
        var red = new Material(Color.FromHex(0xFF3B30), "LightRed") { Shader = "Unlit/Color" };
        var blue = new Material(Color.FromHex(0x2F7BFF), "LightBlue") { Shader = "Unlit/Color" };
        // Each half is centred a quarter of the width from the middle and is 0.04 shorter than
        // half the bar. A width of 1.2 gives centres at ±0.3, lengths of 0.56 and a gap of 0.04
        // between the colours.
        Part(engine, "Light Red", b, PrimitiveType.Cube, at + new Vector3(-width / 4f, 0f, 0f), new(width / 2f - 0.04f, 0.12f, 0.26f), red).CastShadows = false;
        Part(engine, "Light Blue", b, PrimitiveType.Cube, at + new Vector3(width / 4f, 0f, 0f), new(width / 2f - 0.04f, 0.12f, 0.26f), blue).CastShadows = false;
        var f = v.Entity.AddComponent<Game.Vehicles.LightBarFlasher>();
        // The flasher must hold the very instances the two parts are drawn with, or its changes
        // would not show on the bar.
        f.Red = red;
        f.Blue = blue;
    }

    /// <summary>A transporter truck: cab in front, a deck over the rear with side rails, and a ramp down behind it
    /// (lowered to start with).</summary>
    public static VehicleController TransporterTruck(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var truck = VehicleRig.Build(engine, name, VehiclePreset.TransporterTruck, VehicleBodyShape.Truck, position, rotation, parent, l.Tyre);
        var t = truck.Transform;
        var b = BodyOf(truck);
        var red = l.Paint(0xA8302A, "CabRed");
        var steel = l.Paint(0x7D848C, "DeckSteel");
        var frame = l.Paint(0x3C3F44, "Frame");
        var stripes = l.Paint(0xE0B43A, "RampYellow");
        // cab, frame and deck are one body with the truck; the cab's collider keeps its box, its look is shaped
        float deckLength = DeckFrontZ - DeckRearZ, deckMid = (DeckFrontZ + DeckRearZ) / 2f;
        // No material is passed, unlike the deck boxes below: the visible cab comes from the kit.
        // The box spans z 3.4 to 5.7 and y 0.8 to 3.3, so reshape both together.
        VehicleRig.AddBox(engine, t, "Cab", new(0f, 2.05f, 4.55f), new(2.5f, 2.5f, 2.3f));
        var k = new BodyKit("TransporterTruck");
        k.Trim.Box(new(0f, 0.75f, -0.3f), new(2.2f, 0.5f, 11f), frame.Color);
        // With the axle at 3.9 and radius 0.64 the arch would begin at 3.26, behind the cab's back
        // at 3.4. Hull skips that negative sill, so the arch is open to the rear and one sill
        // remains, from 4.54 to 5.72.
        k.Hull(3.4f, 5.72f, 0.78f, 1.9f, 1.25f, 0.64f, 1.12f, [3.9f], nose: 0.08f, tail: 0.02f, innerHw: 0.8f);
        // Upper cab, standing on the hull's top at 1.9. Its front is upright up to 2.9, which lets
        // the flat windscreen panel below end at 2.85 without leaving the face.
        BodyKit.Extrude(k.Paint, [new(3.4f, 1.9f), new(3.4f, 3.3f), new(5.3f, 3.3f), new(5.72f, 2.9f), new(5.72f, 1.9f)], 1.25f, 1.2f, BodyKit.White);
        k.Trim.Polygon([new(-1.1f, 2.05f, 5.735f), new(-1.1f, 2.85f, 5.735f), new(1.1f, 2.85f, 5.735f), new(1.1f, 2.05f, 5.735f)], Vector3.UnitZ, BodyKit.Glass);
        BodyKit.Side(k.Trim, 1.25f, [new(4.2f, 2.1f), new(4.2f, 3.0f), new(5.35f, 3.0f), new(5.55f, 2.6f), new(5.55f, 2.1f)], BodyKit.Glass);
        BodyKit.Side(k.Trim, 1.25f, [new(3.6f, 1.95f), new(3.6f, 2.0f), new(5.6f, 2.0f), new(5.6f, 1.95f)], BodyKit.Dark);
        k.Trim.Box(new(0f, 1.45f, 5.73f), new(1.6f, 0.5f, 0.04f), BodyKit.Dark);
        // Four bars at y 1.26 to 1.65 stay within the dark grille, which spans 1.2 to 1.7, and
        // stand 0.015 in front of it.
        for (int i = 0; i < 4; i++)
            k.Trim.Box(new(0f, 1.26f + i * 0.13f, 5.755f), new(1.5f, 0.04f, 0.02f), BodyKit.Chrome);
        k.Trim.Box(new(0f, 3.38f, 4.3f), new(2.2f, 0.16f, 1.4f), BodyKit.Dark);
        k.Trim.Box(new(0f, 0.95f, 5.8f), new(2.5f, 0.3f, 0.16f), BodyKit.Grey);
        foreach (float x in new[] { -1f, 1f })
        {
            k.Trim.Box(new(x * 1.38f, 2.6f, 5.45f), new(0.06f, 0.4f, 0.16f), BodyKit.Dark);
            k.Trim.Box(new(x * 1.2f, 1.25f, -3.6f), new(0.42f, 0.08f, 1.3f), BodyKit.Dark);
        }
        k.Trim.Prism(new(1.05f, 1.0f, 3.3f), 0.08f, 2.6f, 8, BodyKit.Chrome);
        k.Trim.Tube(new(-1.05f, 0.75f, 2.6f), Vector3.UnitZ, 0.28f, 1.0f, 10, BodyKit.Chrome);
        k.Lamps.Box(new(0f, 3.34f, 5.25f), new(1.2f, 0.06f, 0.04f), BodyKit.Amber);
        k.LampPair(0.9f, 1.1f, 5.8f, 0.34f, 0.18f, BodyKit.Head);
        k.LampPair(1.05f, 0.9f, -5.85f, 0.3f, 0.14f, BodyKit.Tail);
        k.Finish(engine, b, red);
        VehicleRig.AddBox(engine, t, "Headboard", new(0f, 1.85f, DeckFrontZ + 0.1f), new(2.5f, 1.2f, 0.2f), frame);
        // Centred half its thickness below DeckTop, so the upper face lies exactly at 1.25, the
        // height RampLength is computed from.
        var deck = VehicleRig.AddBox(engine, t, "Deck", new(0f, DeckTop - 0.1f, deckMid), new(2.6f, 0.2f, deckLength), steel);
        // This is the physics material for grip; the steel look was passed to AddBox.
        deck.Material = DeckMaterial;
        // Rails stand on the deck from y 1.25 to 1.55. Their inner faces at ±1.2 leave 2.4 clear,
        // the same width as the ramp.
        VehicleRig.AddBox(engine, t, "Rail L", new(-1.25f, DeckTop + 0.15f, deckMid), new(0.1f, 0.3f, deckLength), frame);
        VehicleRig.AddBox(engine, t, "Rail R", new(1.25f, DeckTop + 0.15f, deckMid), new(0.1f, 0.3f, deckLength), frame);
        // Added at the truck's origin, because placing it is left to TransporterRamp, which
        // receives its transform below.
        var ramp = VehicleRig.AddBox(engine, t, "Ramp", Vector3.Zero, new(2.4f, 0.2f, RampLength), stripes);
        ramp.Material = DeckMaterial;
        var r = truck.Entity.AddComponent<TransporterRamp>();
        r.Ramp = ramp.Transform;
        r.Lowered = true;
        return truck;
    }

    /// <summary>
    /// Hypotenuse of run and deck height: sqrt(36 + 1.5625) is about 6.13. A ramp of just RampRun
    /// would fall short of the ground point 6 behind the deck's edge.
    /// </summary>
    static readonly float RampLength = MathF.Sqrt(RampRun * RampRun + DeckTop * DeckTop);

    /// <summary>Grippy steel for the deck and ramp (the tyres have their own grip; this holds sliding bodies).</summary>
    static PhysicsMaterial DeckMaterial => new() { Name = "Deck", StaticFriction = 0.9f, DynamicFriction = 0.8f };

    /// <summary>Builds the named preset's prefab.</summary>
    public static VehicleController Build(Engine engine, VehiclePreset preset, string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        preset.Name switch
        {
            "PoliceCar" => PoliceCar(engine, name, position, rotation, parent),
            "Jeep" => Jeep(engine, name, position, rotation, parent),
            "Limousine" => Limousine(engine, name, position, rotation, parent),
            "CityBus" => CityBus(engine, name, position, rotation, parent),
            "TransporterTruck" => TransporterTruck(engine, name, position, rotation, parent),
            "QuadBike" => QuadBike(engine, name, position, rotation, parent),
            _ => throw new ArgumentException($"no prefab for preset '{preset.Name}'", nameof(preset)),
        };

    /// <summary>
    /// Relies on VehicleRig.Build having made a child named "Body". If the name changed there, the
    /// null would pass through here and fail later, where the transform is used.
    /// </summary>
    static Transform BodyOf(VehicleController v) => v.Transform.Find("Body")!;
}
