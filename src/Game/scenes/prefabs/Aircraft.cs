using System.Numerics;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Physics;
using Platform.Rendering;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.Prefabs;

/// <summary>
/// A low-poly high-wing cargo jet from boxes and cylinders, flown by the flight kit: a dynamic body (no gravity) with colliders
/// for the fuselage and the wing, a <see cref="JetFlightController"/>, and a "Cockpit Camera" child (inactive) for a
/// second view. Its origin stands <see cref="GroundClearance"/> above its wheels; it is tagged "Plane".
/// </summary>
internal static class Aircraft
{
    public const float GroundClearance = 1.6f;

    public static readonly Prefab CargoJet = new("CargoJet", Build);

    sealed class Palette
    {
        public readonly Material Body = new(Color.FromHex(0xE9ECEF), "JetBody");
        public readonly Material Belly = new(Color.FromHex(0xA7AFB8), "JetBelly");
        public readonly Material Stripe = new(Color.FromHex(0x28457A), "JetStripe");
        public readonly Material Wing = new(Color.FromHex(0xC4CAD1), "JetWing");
        public readonly Material Engine = new(Color.FromHex(0x5A616B), "JetEngine");
        public readonly Material Intake = new(Color.FromHex(0x1E2125), "JetIntake");
        public readonly Material Glass = new(Color.FromHex(0x2B3F55), "JetGlass");
        public readonly Material Tyre = new(Color.FromHex(0x2A2B2E), "JetTyre");
        public readonly Material Strut = new(Color.FromHex(0x8A9099), "JetStrut");
        public readonly Material Tip = new(Color.FromHex(0xD93A2B), "JetTip") { Shader = "Unlit/Color" };
        public readonly Material TipGreen = new(Color.FromHex(0x2FBF4A), "JetTipGreen") { Shader = "Unlit/Color" };
    }

    static Entity Build(Engine engine)
    {
        var p = new Palette();
        var jet = engine.CreateEntity("CargoJet");
        jet.Tag = "Plane";
        var t = jet.Transform;

        // fuselage: a long box with a tapered nose and an up-swept tail
        Part(engine, "Fuselage", t, PrimitiveType.Cube, new(0f, 0.9f, 0f), new(2.8f, 2.8f, 15f), p.Body);
        Part(engine, "Belly", t, PrimitiveType.Cube, new(0f, -0.35f, 0.5f), new(2.6f, 0.5f, 12f), p.Belly);
        Part(engine, "Stripe Left", t, PrimitiveType.Cube, new(-1.41f, 0.7f, 0.5f), new(0.04f, 0.35f, 13f), p.Stripe);
        Part(engine, "Stripe Right", t, PrimitiveType.Cube, new(1.41f, 0.7f, 0.5f), new(0.04f, 0.35f, 13f), p.Stripe);
        Part(engine, "Nose", t, PrimitiveType.Cube, new(0f, 0.75f, 8.3f), new(2.4f, 2.3f, 1.8f), p.Body);
        Part(engine, "Nose Tip", t, PrimitiveType.Cube, new(0f, 0.6f, 9.5f), new(1.7f, 1.6f, 0.8f), p.Body);
        Part(engine, "Cockpit", t, PrimitiveType.Cube, new(0f, 1.75f, 8.05f), new(2.0f, 0.7f, 1.1f), p.Glass)
            .Transform.LocalEulerAngles = new(-25f, 0f, 0f);
        Part(engine, "Tail Cone", t, PrimitiveType.Cube, new(0f, 1.5f, -8.8f), new(2.2f, 1.6f, 3f), p.Body)
            .Transform.LocalEulerAngles = new(-12f, 0f, 0f);

        // high wing with two engines slung under it
        Part(engine, "Wing", t, PrimitiveType.Cube, new(0f, 2.35f, 0.8f), new(24f, 0.35f, 3.6f), p.Wing);
        Part(engine, "Wing Root", t, PrimitiveType.Cube, new(0f, 2.45f, 0.8f), new(3.2f, 0.5f, 4.2f), p.Body);
        Part(engine, "Light Left", t, PrimitiveType.Cube, new(-12.05f, 2.35f, 0.8f), new(0.2f, 0.4f, 0.6f), p.Tip);
        Part(engine, "Light Right", t, PrimitiveType.Cube, new(12.05f, 2.35f, 0.8f), new(0.2f, 0.4f, 0.6f), p.TipGreen);
        foreach (float x in new[] { -5.2f, 5.2f })
        {
            Part(engine, "Pylon", t, PrimitiveType.Cube, new(x, 1.95f, 1.4f), new(0.3f, 0.6f, 2f), p.Wing);
            var nacelle = Part(engine, "Engine", t, PrimitiveType.Cylinder, new(x, 1.35f, 1.6f), new(1.4f, 3.4f, 1.4f), p.Engine);
            nacelle.Transform.LocalEulerAngles = new(90f, 0f, 0f);
            var intake = Part(engine, "Intake", t, PrimitiveType.Cylinder, new(x, 1.35f, 3.32f), new(1.1f, 0.06f, 1.1f), p.Intake);
            intake.Transform.LocalEulerAngles = new(90f, 0f, 0f);
        }

        // T-tail
        Part(engine, "Fin", t, PrimitiveType.Cube, new(0f, 3.6f, -9.2f), new(0.3f, 3.8f, 2.6f), p.Body)
            .Transform.LocalEulerAngles = new(-15f, 0f, 0f);
        Part(engine, "Fin Stripe", t, PrimitiveType.Cube, new(0f, 4.2f, -9.4f), new(0.34f, 0.6f, 2.2f), p.Stripe)
            .Transform.LocalEulerAngles = new(-15f, 0f, 0f);
        Part(engine, "Tailplane", t, PrimitiveType.Cube, new(0f, 5.4f, -9.9f), new(8.5f, 0.25f, 1.9f), p.Wing);

        // landing gear: wheels touch y = -GroundClearance
        const float r = 0.4f;
        float wheelY = -GroundClearance + r;
        Gear(engine, p, t, new(0f, wheelY, 6.2f), 0.9f);
        Gear(engine, p, t, new(-1.7f, wheelY, -0.8f), 0.3f);
        Gear(engine, p, t, new(1.7f, wheelY, -0.8f), 0.3f);

        var cockpit = engine.CreateEntity("Cockpit Camera", t);
        cockpit.Transform.LocalPosition = new(0f, 2.3f, 7.6f);
        var cam = cockpit.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.NearClipPlane = 0.2f;
        cam.FarClipPlane = 1500f;
        cockpit.SetActive(false);

        var body = jet.AddComponent<Rigidbody>();
        body.Mass = 20000f;
        var hull = jet.AddComponent<BoxCollider>();
        hull.Center = new(0f, 0.8f, 0f);
        hull.Size = new(2.8f, 3f, 19f);
        var wingBox = engine.CreateEntity("Wing Collider", t);
        wingBox.Transform.LocalPosition = new(0f, 2.35f, 0.8f);
        wingBox.AddComponent<BoxCollider>().Size = new(24f, 0.4f, 3.6f);

        var flight = jet.AddComponent<JetFlightController>();
        flight.GroundClearance = GroundClearance;
        flight.MaxSpeed = 70f;
        flight.LiftOffSpeed = 28f;
        return jet;
    }

    static void Gear(Engine engine, Palette p, Transform t, Vector3 wheel, float strutHeight)
    {
        Part(engine, "Strut", t, PrimitiveType.Cube, wheel + new Vector3(0f, strutHeight * 0.5f + 0.2f, 0f), new(0.16f, strutHeight + 0.4f, 0.16f), p.Strut);
        foreach (float side in new[] { -0.25f, 0.25f })
        {
            var w = Part(engine, "Wheel", t, PrimitiveType.Cylinder, wheel + new Vector3(side, 0f, 0f), new(0.8f, 0.3f, 0.8f), p.Tyre);
            w.Transform.LocalEulerAngles = new(0f, 0f, 90f);
        }
    }
}
