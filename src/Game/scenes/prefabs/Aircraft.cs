/*
 * Builds the cargo jet in code, with the nose towards +z, y up and the wing along x. Build first
 * collects the fixed shapes in a BodyKit, which Finish turns into meshes under the jet, then adds
 * the landing gear as separate parts, and last the cockpit camera, the physics body and the flight
 * controller. The drawn shape and the colliders are separate sets of numbers, so a change to the
 * hull or wing has to be made in both. CockpitCamera and Airframe take all their sizes as
 * arguments and hold nothing of this jet's own.
 */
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
    /// <summary>
    /// Used twice, for the height of the wheels and for the flight controller, so that the drawn
    /// gear and the controller's idea of the ground stay in step.
    /// </summary>
    public const float GroundClearance = 1.6f;

    public static readonly Prefab CargoJet = new("CargoJet", Build);

    /// <summary>
    /// Created anew in each Build. Body, Tyre and Strut are used as materials; the others lend only
    /// their Color to the shapes in the kit.
    /// </summary>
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

        // a lofted fuselage with a rounded nose, the cockpit glazing and an up-swept tail; the static look is three meshes
        var k = new BodyKit("CargoJet");
        // Each ring is z, centre height, half width and half height, from nose to tail. The
        // zero-sized rings at both ends close the hull, and the two equal ones at 7.2 and -6.0
        // give the straight cabin, from y = -0.65 to 2.35.
        BodyKit.Loft(k.Paint, [(9.9f, 0.5f, 0f, 0f), (9.6f, 0.55f, 0.7f, 0.6f), (8.6f, 0.75f, 1.25f, 1.2f), (7.2f, 0.85f, 1.45f, 1.5f),
            (-6.0f, 0.85f, 1.45f, 1.5f), (-8.4f, 1.4f, 1.1f, 1.0f), (-10.6f, 2.1f, 0.45f, 0.4f), (-11.0f, 2.2f, 0f, 0f)], 10, BodyKit.White);
        var belly = p.Belly.Color;
        k.Trim.Box(new(0f, -0.6f, 0.5f), new(2.0f, 0.3f, 12f), belly);
        foreach (float side in new[] { -1f, 1f })
        {
            // Fairings at the main gear: they reach from y = -0.8 to 0.1 and cover the tops of the
            // main struts, which end at -0.5.
            k.Trim.Box(new(side * 1.2f, -0.35f, -0.8f), new(0.9f, 0.9f, 3.6f), belly);
            BodyKit.Side(k.Trim, 1.44f, [new(-6f, 0.6f), new(-6f, 0.85f), new(7.2f, 0.85f), new(7.2f, 0.6f)], p.Stripe.Color);
            // Six windows 0.4 long, 1.4 apart: the first spans z = 4.6 to 5.0, the last -2.4 to
            // -2.0, all within the straight part of the hull.
            for (int i = 0; i < 6; i++)
                BodyKit.Side(k.Trim, 1.44f, [new(4.6f - i * 1.4f, 1.2f), new(4.6f - i * 1.4f, 1.55f), new(5.0f - i * 1.4f, 1.55f),
                    new(5.0f - i * 1.4f, 1.2f)], p.Glass.Color);
        }
        // The windscreen slopes back from y = 1.55 to 2.05, and its normal is given as up and
        // forward to suit.
        k.Trim.Polygon([new(-1.05f, 1.55f, 8.55f), new(-0.95f, 2.05f, 7.7f), new(0.95f, 2.05f, 7.7f), new(1.05f, 1.55f, 8.55f)],
            Vector3.Normalize(new Vector3(0f, 1f, 0.8f)), p.Glass.Color);
        foreach (float side in new[] { -1f, 1f })
            k.Trim.Polygon([new(side * 1.38f, 1.2f, 8.2f), new(side * 1.3f, 1.75f, 8.0f), new(side * 1.38f, 1.8f, 7.3f), new(side * 1.45f, 1.2f, 7.3f)],
                new Vector3(side, 0f, 0f), p.Glass.Color);

        // high wing with two engines slung under it
        var wing = p.Wing.Color;
        k.Trim.Slab([new(-12f, 1.9f), new(12f, 1.9f), new(12f, -0.1f), new(-12f, -0.6f)], 2.2f, 2.5f, wing, wing);
        // The points are x and z, seen from above, between heights 2.2 and 2.5. This half and its
        // mirror below taper from a chord of 4.1 at the root to 2.0 at the tip.
        k.Trim.Slab([new(0f, 2.9f), new(12f, 1.9f), new(12f, -0.1f), new(0f, -1.2f)], 2.2f, 2.5f, wing, wing);
        k.Trim.Slab([new(-12f, 1.9f), new(0f, 2.9f), new(0f, -1.2f), new(-12f, -0.1f)], 2.2f, 2.5f, wing, wing);
        BodyKit.Extrude(k.Paint, [new(-1.3f, 2.1f), new(-0.6f, 2.7f), new(2.2f, 2.7f), new(3.0f, 2.1f)], 1.4f, 1.0f, BodyKit.White);
        // The lamps reach x = 12.11, just beyond the wing tip at 12, so they are not buried in it;
        // red is at -x and green at +x.
        k.Lamps.Box(new(-12.05f, 2.35f, 0.8f), new(0.12f, 0.3f, 0.6f), p.Tip.Color);
        k.Lamps.Box(new(12.05f, 2.35f, 0.8f), new(0.12f, 0.3f, 0.6f), p.TipGreen.Color);
        foreach (float x in new[] { -5.2f, 5.2f })
        {
            // The pylon spans y = 1.65 to 2.25, so it runs into both the engine, whose top is at
            // 2.07, and the wing's underside at 2.2, and leaves no gap.
            k.Trim.Box(new(x, 1.95f, 1.4f), new(0.3f, 0.6f, 2f), wing);
            BodyKit.Loft(k.Trim, [(3.4f, 1.35f, 0.62f, 0.62f), (2.4f, 1.35f, 0.72f, 0.72f), (0.6f, 1.35f, 0.66f, 0.66f), (-0.4f, 1.35f, 0.4f, 0.4f)], 10, p.Engine.Color, x);
            // The dark intake, radius 0.52, sits just ahead of the engine's front face of radius
            // 0.62 at z = 3.4, which leaves a rim of engine colour around it.
            k.Trim.Tube(new(x, 1.35f, 3.42f), Vector3.UnitZ, 0.52f, 0.04f, 10, p.Intake.Color);
        }

        // T-tail
        BodyKit.Extrude(k.Paint, [new(-7.6f, 2.0f), new(-9.6f, 5.5f), new(-11.0f, 5.5f), new(-10.9f, 2.0f)], 0.18f, 0.12f, BodyKit.White);
        // The band is slightly thicker than the fin (0.2 and 0.16 against 0.18 and 0.12), so it
        // stands out from the surface instead of coinciding with it.
        BodyKit.Extrude(k.Trim, [new(-8.7f, 3.9f), new(-9.25f, 4.6f), new(-10.95f, 4.6f), new(-10.93f, 3.9f)], 0.2f, 0.16f, p.Stripe.Color);
        k.Trim.Slab([new(-4.25f, -9.6f), new(4.25f, -9.6f), new(4.25f, -10.9f), new(-4.25f, -10.9f)], 5.45f, 5.65f, wing, wing);
        // Every shape for the kit has to be added before this call, which makes the meshes from
        // what has been collected.
        k.Finish(engine, t, p.Body);

        // landing gear: wheels touch y = -GroundClearance
        const float r = 0.4f;
        // The wheel centre lies one radius above the ground: -1.6 + 0.4 = -1.2. The radius must
        // stay half of the 0.8 wheel size in Gear, or the wheels float or sink.
        float wheelY = -GroundClearance + r;
        Gear(engine, p, t, new(0f, wheelY, 6.2f), 0.9f);
        Gear(engine, p, t, new(-1.7f, wheelY, -0.8f), 0.3f);
        Gear(engine, p, t, new(1.7f, wheelY, -0.8f), 0.3f);

        CockpitCamera(engine, t, new(0f, 2.3f, 7.6f), 1500f);
        // The hull box spans y = -0.7 to 2.3 and z = -9.5 to 9.5, close to the cabin's section;
        // the wing box is centred on the wing's thickness at 2.35. Neither reaches the T-tail.
        Airframe(engine, jet, 20000f, new(0f, 0.8f, 0f), new(2.8f, 3f, 19f), new(0f, 2.35f, 0.8f), new(24f, 0.4f, 3.6f));

        var flight = jet.AddComponent<JetFlightController>();
        flight.GroundClearance = GroundClearance;
        flight.MaxSpeed = 70f;
        flight.LiftOffSpeed = 28f;
        return jet;
    }

    /// <summary>
    /// Adds one leg: a strut with a wheel 0.25 to either side of it. The strut runs from the wheel
    /// centre to strutHeight + 0.4 above it, so the nose leg, at 0.9, ends at y = 0.1, well inside
    /// the hull.
    /// </summary>
    static void Gear(Engine engine, Palette p, Transform t, Vector3 wheel, float strutHeight)
    {
        Part(engine, "Strut", t, PrimitiveType.Cube, wheel + new Vector3(0f, strutHeight * 0.5f + 0.2f, 0f), new(0.16f, strutHeight + 0.4f, 0.16f), p.Strut);
        foreach (float side in new[] { -0.25f, 0.25f })
        {
            var w = Part(engine, "Wheel", t, PrimitiveType.Cylinder, wheel + new Vector3(side, 0f, 0f), new(0.8f, 0.3f, 0.8f), p.Tyre);
            // Turns the cylinder's axis from y to x, so that the wheel stands upright and rolls
            // along the jet's length.
            w.Transform.LocalEulerAngles = new(0f, 0f, 90f);
        }
    }

    /// <summary>The cockpit view's camera, off until the view button picks it.</summary>
    internal static void CockpitCamera(Engine engine, Transform parent, Vector3 at, float farClip)
    {
        var cockpit = engine.CreateEntity("Cockpit Camera", parent);
        cockpit.Transform.LocalPosition = at;
        var cam = cockpit.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.NearClipPlane = 0.2f;
        cam.FarClipPlane = farClip;
        cockpit.SetActive(false);
    }

    /// <summary>The jet's body and its two solid boxes: the hull along the fuselage and the wing across it.</summary>
    internal static void Airframe(Engine engine, Entity jet, float mass, Vector3 hullCentre, Vector3 hullSize, Vector3 wingAt, Vector3 wingSize)
    {
        jet.AddComponent<Rigidbody>().Mass = mass;
        var hull = jet.AddComponent<BoxCollider>();
        hull.Center = hullCentre;
        hull.Size = hullSize;
        // The wing's box sits on a child entity and is placed by that child's position, while the
        // hull's box is on the jet itself and is placed by its Center.
        var wingBox = engine.CreateEntity("Wing Collider", jet.Transform);
        wingBox.Transform.LocalPosition = wingAt;
        wingBox.AddComponent<BoxCollider>().Size = wingSize;
    }
}
