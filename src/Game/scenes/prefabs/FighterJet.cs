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

        // fuselage with a pointed nose, a bubble canopy and a glowing nozzle
        Part(engine, "Fuselage", t, PrimitiveType.Cube, new(0f, 0.6f, 0f), new(1.7f, 1.5f, 11f), grey);
        Part(engine, "Spine", t, PrimitiveType.Cube, new(0f, 1.3f, -1f), new(1.1f, 0.5f, 7f), dark);
        Part(engine, "Nose", t, PrimitiveType.Cone, new(0f, 0.6f, 6.9f), new(1.5f, 2.8f, 1.5f), grey).Transform.LocalEulerAngles = new(90f, 0f, 0f);
        Part(engine, "Canopy", t, PrimitiveType.Sphere, new(0f, 1.45f, 3.2f), new(1.1f, 0.9f, 2.8f), glass);
        Part(engine, "Intake L", t, PrimitiveType.Cube, new(-1.05f, 0.4f, 2f), new(0.5f, 0.9f, 2.4f), dark);
        Part(engine, "Intake R", t, PrimitiveType.Cube, new(1.05f, 0.4f, 2f), new(0.5f, 0.9f, 2.4f), dark);
        Part(engine, "Nozzle", t, PrimitiveType.Cylinder, new(0f, 0.6f, -5.7f), new(1.2f, 0.5f, 1.2f), dark).Transform.LocalEulerAngles = new(90f, 0f, 0f);
        Part(engine, "Glow", t, PrimitiveType.Cylinder, new(0f, 0.6f, -5.98f), new(0.9f, 0.05f, 0.9f), glow).Transform.LocalEulerAngles = new(90f, 0f, 0f);

        // swept wings, tailplanes and twin fins
        foreach (float side in new[] { -1f, 1f })
        {
            var wing = Part(engine, "Wing", t, PrimitiveType.Cube, new(side * 2.9f, 0.45f, -0.6f), new(4.6f, 0.2f, 3.6f), grey).Transform;
            wing.LocalEulerAngles = new(0f, side * -28f, 0f);
            Part(engine, "Wing Tip", t, PrimitiveType.Cube, new(side * 5.1f, 0.45f, -1.9f), new(0.25f, 0.25f, 1.2f), side < 0 ? tipRed : tipGreen);
            Part(engine, "Pod", t, PrimitiveType.Cylinder, new(side * 3.4f, 0.2f, 0.6f), new(0.35f, 1.6f, 0.35f), dark).Transform.LocalEulerAngles = new(90f, 0f, 0f);
            var tail = Part(engine, "Tailplane", t, PrimitiveType.Cube, new(side * 1.8f, 0.55f, -4.9f), new(2.2f, 0.15f, 1.6f), grey).Transform;
            tail.LocalEulerAngles = new(0f, side * -25f, 0f);
            var fin = Part(engine, "Fin", t, PrimitiveType.Cube, new(side * 0.7f, 1.9f, -4.6f), new(0.15f, 2.2f, 1.8f), grey).Transform;
            fin.LocalEulerAngles = new(-20f, 0f, side * 12f);
            Part(engine, "Roundel", t, PrimitiveType.Cube, new(side * 3.2f, 0.56f, -1f), new(0.8f, 0.02f, 0.8f), blue);
        }

        // landing gear: wheels touch y = -GroundClearance
        const float r = 0.35f;
        float wheelY = -Aircraft.GroundClearance + r;
        foreach (var (p, strut) in new (Vector3, float)[] { (new(0f, wheelY, 3.8f), 1.1f), (new(-1.2f, wheelY, -1.2f), 0.9f), (new(1.2f, wheelY, -1.2f), 0.9f) })
        {
            Part(engine, "Strut", t, PrimitiveType.Cube, p + new Vector3(0f, strut * 0.5f + 0.2f, 0f), new(0.14f, strut + 0.4f, 0.14f), dark);
            Part(engine, "Wheel", t, PrimitiveType.Cylinder, p, new(0.7f, 0.25f, 0.7f), tyre).Transform.LocalEulerAngles = new(0f, 0f, 90f);
        }

        var cockpit = engine.CreateEntity("Cockpit Camera", t);
        cockpit.Transform.LocalPosition = new(0f, 1.7f, 3.4f);
        var cam = cockpit.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.NearClipPlane = 0.2f;
        cam.FarClipPlane = 2600f;
        cockpit.SetActive(false);

        var body = jet.AddComponent<Rigidbody>();
        body.Mass = 12000f;
        var hull = jet.AddComponent<BoxCollider>();
        hull.Center = new(0f, 0.7f, 0f);
        hull.Size = new(1.8f, 1.8f, 14f);
        var wingBox = engine.CreateEntity("Wing Collider", t);
        wingBox.Transform.LocalPosition = new(0f, 0.45f, -0.8f);
        wingBox.AddComponent<BoxCollider>().Size = new(10.2f, 0.4f, 3.6f);

        var flight = jet.AddComponent<JetFlightController>();
        flight.GroundClearance = Aircraft.GroundClearance;
        flight.MaxSpeed = 75f;
        flight.LiftOffSpeed = 28f;
        return jet;
    }
}
