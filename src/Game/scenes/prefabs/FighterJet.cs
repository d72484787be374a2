using System.Numerics;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Physics;
using Platform.Rendering;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.Prefabs;

/// <summary>
/// The jet of the jet missions, low-poly: a slim grey fighter with swept wings, twin fins and a rocket pod under each
/// wing, flown by the flight kit like the cargo jet: a dynamic body (no gravity) with a hull and a "Wing Collider",
/// a <see cref="JetFlightController"/> and an inactive "Cockpit Camera". Its origin stands
/// <see cref="Aircraft.GroundClearance"/> above its wheels; it is tagged "Plane".
/// </summary>
internal static class FighterJet
{
    public static readonly Prefab Prefab = new("FighterJet", Build);

    /// <summary>Where the rockets leave the pods, in the jet's frame.</summary>
    public static readonly Vector3[] Muzzles = [new(-3.4f, 0.2f, 2.6f), new(3.4f, 0.2f, 2.6f)];

    static Entity Build(Engine engine)
    {
        var grey = new Material(Color.FromHex(0x8E99A6), "FighterGrey");
        var dark = new Material(Color.FromHex(0x5B6573), "FighterDark");
        var glass = new Material(Color.FromHex(0x1F3347), "FighterGlass");
        var blue = new Material(Color.FromHex(0x28457A), "FighterBlue");
        var tyre = new Material(Color.FromHex(0x2A2B2E), "FighterTyre");
        var glow = new Material(Color.FromHex(0xFF9A3C), "FighterNozzle") { Shader = "Unlit/Color" };
        var tipRed = new Material(Color.FromHex(0xD93A2B), "FighterTipRed") { Shader = "Unlit/Color" };
        var tipGreen = new Material(Color.FromHex(0x2FBF4A), "FighterTipGreen") { Shader = "Unlit/Color" };

        var jet = engine.CreateEntity("FighterJet");
        jet.Tag = "Plane";
        var t = jet.Transform;

        // a lofted fuselage with a pointed nose, a bubble canopy and a glowing nozzle; the static look is three meshes
        var k = new BodyKit("FighterJet");
        BodyKit.Loft(k.Paint, [(7.6f, 0.6f, 0f, 0f), (6.2f, 0.62f, 0.35f, 0.33f), (4.5f, 0.65f, 0.7f, 0.62f), (2.5f, 0.65f, 0.95f, 0.78f),
            (-2f, 0.65f, 0.95f, 0.8f), (-4.8f, 0.65f, 0.8f, 0.7f), (-5.6f, 0.65f, 0.62f, 0.58f)], 8, BodyKit.White);
        BodyKit.Loft(k.Trim, [(4.9f, 1.1f, 0f, 0f), (4.0f, 1.2f, 0.4f, 0.32f), (2.6f, 1.26f, 0.46f, 0.36f), (1.2f, 1.18f, 0.32f, 0.28f),
            (0.4f, 1.12f, 0f, 0f)], 8, glass.Color);
        BodyKit.Loft(k.Trim, [(1.0f, 1.3f, 0f, 0f), (-0.5f, 1.35f, 0.45f, 0.25f), (-4.4f, 1.3f, 0.4f, 0.22f), (-5.2f, 1.1f, 0.2f, 0.1f)], 6, dark.Color);
        foreach (float side in new[] { -1f, 1f })
        {
            k.Trim.Box(new(side * 1.02f, 0.42f, 1.4f), new(0.5f, 0.8f, 3.2f), dark.Color);
            k.Trim.Box(new(side * 1.02f, 0.42f, 3.02f), new(0.4f, 0.66f, 0.04f), BodyKit.Dark);
        }
        k.Trim.Tube(new(0f, 0.65f, -5.75f), Vector3.UnitZ, 0.58f, 0.4f, 10, dark.Color);
        k.Lamps.Tube(new(0f, 0.65f, -5.96f), Vector3.UnitZ, 0.45f, 0.04f, 10, glow.Color);

        // swept wings, tailplanes and twin fins
        foreach (float side in new[] { -1f, 1f })
        {
            k.Paint.Slab([new(side * 0.8f, 1.6f), new(side * 5.1f, -1.3f), new(side * 5.1f, -2.4f), new(side * 0.8f, -2.6f)], 0.38f, 0.52f,
                BodyKit.White, BodyKit.White);
            k.Paint.Slab([new(side * 0.6f, -3.9f), new(side * 2.9f, -5.0f), new(side * 2.9f, -5.6f), new(side * 0.6f, -5.8f)], 0.5f, 0.6f,
                BodyKit.White, BodyKit.White);
            BodyKit.Extrude(k.Paint, [new(-3.6f, 1.2f), new(-5.1f, 3.0f), new(-5.8f, 3.0f), new(-5.9f, 1.2f)], 0.07f, 0.06f, BodyKit.White, side * 0.7f);
            k.Trim.Box(new(side * 3.2f, 0.53f, -1f), new(0.8f, 0.02f, 0.8f), blue.Color);
            k.Trim.Box(new(side * 0.71f, 2.3f, -5.3f), new(0.16f, 0.4f, 0.6f), blue.Color);
            k.Lamps.Box(new(side * 5.15f, 0.45f, -1.85f), new(0.1f, 0.18f, 1.1f), side < 0 ? tipRed.Color : tipGreen.Color);
            k.Trim.Tube(new(side * 3.4f, 0.2f, 0.6f), Vector3.UnitZ, 0.18f, 1.6f, 8, dark.Color);
        }
        k.Finish(engine, t, grey);

        // landing gear: wheels touch y = -GroundClearance
        const float r = 0.35f;
        float wheelY = -Aircraft.GroundClearance + r;
        foreach (var (p, strut) in new (Vector3, float)[] { (new(0f, wheelY, 3.8f), 1.1f), (new(-1.2f, wheelY, -1.2f), 0.9f), (new(1.2f, wheelY, -1.2f), 0.9f) })
        {
            Part(engine, "Strut", t, PrimitiveType.Cube, p + new Vector3(0f, strut * 0.5f + 0.2f, 0f), new(0.14f, strut + 0.4f, 0.14f), dark);
            Part(engine, "Wheel", t, PrimitiveType.Cylinder, p, new(0.7f, 0.25f, 0.7f), tyre).Transform.LocalEulerAngles = new(0f, 0f, 90f);
        }

        Aircraft.CockpitCamera(engine, t, new(0f, 1.7f, 3.4f), 2600f);
        Aircraft.Airframe(engine, jet, 12000f, new(0f, 0.7f, 0f), new(1.8f, 1.8f, 14f), new(0f, 0.45f, -0.8f), new(10.2f, 0.4f, 3.6f));

        var flight = jet.AddComponent<JetFlightController>();
        flight.GroundClearance = Aircraft.GroundClearance;
        flight.MaxSpeed = 75f;
        flight.LiftOffSpeed = 28f;
        return jet;
    }
}
