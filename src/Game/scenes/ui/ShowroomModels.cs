/*
 * Assembles the showroom's vehicles and a decorative transporter from code, with no model files.
 * Build picks a row of sizes by kind and derives the other positions from it, in car space with y
 * up from the ground and the nose towards +z. A BodyKit collects the hull, cabin and windows and
 * turns them into meshes in Finish, while lights, doors and wheels are separate primitives made
 * with Part. The returned VehicleSetting holds the entities and materials that are meant to change
 * later, so these must stay separate objects. Transporter stands alone and returns only its
 * entity.
 */
using System.Numerics;
using Game.Flow;
using Platform.Core;
using Platform.Rendering;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.UI;

/// <summary>Low-poly police vehicles for the menu showroom, each with its own body and rim materials, hinged
/// doors and a switchable set of lights.</summary>
internal static class ShowroomModels
{
    public enum Kind { Sedan, Jeep, Van }

    /// <summary>
    /// Each call makes a new material, so one vehicle's tyres share it but two vehicles never do.
    /// </summary>
    static Material TyreMaterial() => new(Color.FromHex(0x1E1F22), "Tyre");
    static readonly Color GlassColor = Color.FromHex(0x8FB6D4, 0.7f);

    public static VehicleSetting Build(Engine engine, Transform parent, string name, Kind kind, Color bodyColour, Color stripeColour)
    {
        // Body and rim materials are created per vehicle and handed back in the VehicleSetting, so
        // recolouring one vehicle leaves the others alone. The door panels use the same body
        // material and follow the paint.
        var bodyMat = new Material(bodyColour, name + " Body");
        var ringMat = new Material(Color.FromHex(0xC8CDD4), name + " Rims");
        var stripe = new Material(stripeColour, name + " Stripe");
        var glass = new Material(GlassColor, "Glass");
        var dark = new Material(Color.FromHex(0x15171b), "Trim");
        var tyre = TyreMaterial();

        // sizes: width, body height, length, cabin height, cabin length, wheel radius, ground clearance
        var (w, bh, len, ch, cl, wr, clear) = kind switch
        {
            Kind.Jeep => (2.0f, 0.8f, 4.3f, 0.75f, 2.4f, 0.46f, 0.45f),
            Kind.Van => (2.1f, 1.5f, 5.0f, 0.0f, 0.0f, 0.42f, 0.35f),
            _ => (1.9f, 0.6f, 4.4f, 0.55f, 2.2f, 0.36f, 0.32f),
        };

        // The wheels touch y = 0 in car space, so this lift of 0.12 is the height of the tyres'
        // underside above the parent's origin.
        var car = engine.CreateEntity(name, parent.Entity);
        car.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        car.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var t = car.Transform;
        // Middle height of the body, used to place the stripe, headlamps and doors. For the sedan
        // it is 0.32 + 0.3 = 0.62.
        float bodyY = clear + bh * 0.5f;
        // the shaped body in two merged meshes: paint (the body material the colour picker changes) and trim
        float axleZ = len * 0.5f - wr * 1.9f;
        var k = new Game.Scenes.Prefabs.BodyKit();
        // The wheel arch clears the tyre by 0.08 but stays at least 0.12 below the body's top. The
        // jeep gets min(1.0, 1.13) = 1.0; for the sedan both limits come to 0.80, so a larger
        // wheel there would meet the cap.
        float top = clear + bh, archTop = MathF.Min(wr * 2f + 0.08f, top - 0.12f);
        k.Hull(-len * 0.5f, len * 0.5f, clear, top, w * 0.5f, wr + 0.1f, archTop, [-axleZ, axleZ],
            nose: kind == Kind.Sedan ? 0.5f : 0.15f, tail: kind == Kind.Sedan ? 0.25f : 0.08f, innerHw: w * 0.5f - 0.4f);
        var stripeColour2 = stripeColour;
        // The stripe is added to the trim with its own colour, not to the paint, so a new body
        // colour leaves it as it is. It covers 90% of the length.
        Game.Scenes.Prefabs.BodyKit.Side(k.Trim, w * 0.5f, [new(-len * 0.45f, bodyY - bh * 0.17f), new(-len * 0.45f, bodyY + bh * 0.08f),
            new(len * 0.45f, bodyY + bh * 0.08f), new(len * 0.45f, bodyY - bh * 0.17f)], stripeColour2);
        k.Bumpers(-len * 0.5f, len * 0.5f, clear + 0.1f, w * 0.5f);
        float roofY;
        // A cabin height of zero marks a body that already reaches the roof, as the van's does.
        // Both branches must set roofY, since the light bar and sirens stand on it.
        if (ch > 0f)
        {
            // The cabin is centred at z = -0.2, the same z as the light bar. For the sedan this
            // gives -1.3 and 0.9; the jeep passes its rear value twice, while the sedan spreads it
            // to -1.5 and -0.95.
            float rear = -0.2f - cl * 0.5f, front = -0.2f + cl * 0.5f;
            if (kind == Kind.Jeep) k.Cabin(rear, rear, front - 0.3f, front, top, top + ch, w * 0.49f, w * 0.46f, sideWindows: 3);
            else k.Cabin(rear - 0.2f, rear + 0.35f, front - 0.55f, front + 0.1f, top, top + ch, w * 0.47f, w * 0.38f);
            roofY = top + ch;
        }
        else
        {
            // the van: windscreen and side windows on the tall body
            k.Trim.Polygon([new(-w * 0.42f, clear + bh * 0.55f, len * 0.5f + 0.016f), new(-w * 0.42f, top - 0.12f, len * 0.5f + 0.016f),
                new(w * 0.42f, top - 0.12f, len * 0.5f + 0.016f), new(w * 0.42f, clear + bh * 0.55f, len * 0.5f + 0.016f)], Vector3.UnitZ, GlassColor);
            Game.Scenes.Prefabs.BodyKit.Side(k.Trim, w * 0.5f, [new(-len * 0.4f, clear + bh * 0.6f), new(-len * 0.4f, top - 0.15f),
                new(len * 0.2f, top - 0.15f), new(len * 0.2f, clear + bh * 0.6f)], GlassColor);
            roofY = top;
        }
        // Comes after the last shape has been added, as the kit's collected shapes become the
        // car's meshes here.
        k.Finish(engine, t, bodyMat);
        // light bar on the roof, always there; its glow is part of the switchable lights
        Part(engine, "LightBar", t, PrimitiveType.Cube, new Vector3(0f, roofY + 0.05f, -0.2f), new Vector3(w * 0.62f, 0.1f, 0.3f), dark);
        // Sirens, headlamps and beams hang under this one entity, so a single SetActive switches
        // them together. It gets no offset, which lets its children use car coordinates.
        var lights = engine.CreateEntity("Lights", car);
        var red = new Material(Color.FromHex(0xFF3B30), "SirenRed") { Shader = "Unlit/Color" };
        var blue = new Material(Color.FromHex(0x2F7BFF), "SirenBlue") { Shader = "Unlit/Color" };
        var beam = new Material(Color.FromHex(0xFFF4C8, 0.35f), "Beam") { Shader = "Unlit/Color" };
        var lamp = new Material(Color.FromHex(0xFFF8E0), "Lamp") { Shader = "Unlit/Color" };
        Part(engine, "SirenRed", lights.Transform, PrimitiveType.Cube, new Vector3(-w * 0.16f, roofY + 0.16f, -0.2f), new Vector3(w * 0.28f, 0.14f, 0.28f), red);
        Part(engine, "SirenBlue", lights.Transform, PrimitiveType.Cube, new Vector3(w * 0.16f, roofY + 0.16f, -0.2f), new Vector3(w * 0.28f, 0.14f, 0.28f), blue);
        foreach (float sx in new[] { -1f, 1f })
        {
            Part(engine, "Headlamp", lights.Transform, PrimitiveType.Cube, new Vector3(sx * w * 0.34f, bodyY + bh * 0.15f, len * 0.5f + 0.02f),
                new Vector3(0.36f, 0.16f, 0.04f), lamp);
            var cone = Part(engine, "Beam", lights.Transform, PrimitiveType.Cone, new Vector3(sx * w * 0.34f, bodyY + bh * 0.15f, len * 0.5f + 1.6f),
                new Vector3(1.1f, 3.0f, 1.1f), beam);
            // Lays the cone's long axis along the car, so that the beam points ahead from the
            // lamp.
            cone.Entity.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            // The beam stands for light, and a shadow would make it look solid.
            cone.CastShadows = false;
        }
        lights.SetActive(false);

        // doors hinge at their front edge and swing outward
        float doorLen = kind == Kind.Van ? 1.1f : 1.2f, doorZ = kind == Kind.Van ? len * 0.3f : 0.75f;
        // The hinge is 0.02 outside the body's side. With a panel 0.06 thick, the door stands 0.05
        // proud and its inner face sinks 0.01 into the body, so no faces coincide.
        var left = Door(engine, t, "LeftDoor", new Vector3(-w * 0.5f - 0.02f, bodyY, doorZ), doorLen, bh * 0.92f, bodyMat);
        var right = Door(engine, t, "RightDoor", new Vector3(w * 0.5f + 0.02f, bodyY, doorZ), doorLen, bh * 0.92f, bodyMat);

        // Each pair is a side sign and an end sign. The z uses the axleZ given to the hull, which
        // keeps the wheels under their arches.
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var wheel = Part(engine, "Wheel", t, PrimitiveType.Cylinder, new Vector3(x * (w * 0.5f - 0.05f), wr, z * axleZ),
                new Vector3(wr * 2f, 0.32f, wr * 2f), tyre);
            // The cylinder's axis is its y, so a quarter turn about z lays it across the car like
            // an axle.
            wheel.Entity.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            var hub = Part(engine, "Rim", t, PrimitiveType.Cylinder, new Vector3(x * (w * 0.5f + 0.08f), wr, z * axleZ),
                new Vector3(wr * 1.2f, 0.06f, wr * 1.2f), ringMat);
            hub.Entity.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }

        return new VehicleSetting
        {
            name = name,
            vehicle = car,
            ringMat = ringMat,
            bodyMat = bodyMat,
            lights = lights,
            doorAxle = new Vector3(0f, 62f, 0f),
            leftDoor = left,
            rightDoor = right,
        };
    }

    /// <summary>
    /// Returns the pivot, not the panel. The panel is shifted back by half its length, so its front
    /// edge lies on the pivot and turning the pivot about y swings the door. The sedan's panel runs
    /// from z = 0.75 back to -0.45.
    /// </summary>
    static Transform Door(Engine engine, Transform car, string name, Vector3 hinge, float length, float height, Material mat)
    {
        var pivot = engine.CreateEntity(name, car.Entity);
        pivot.Transform.LocalPosition = hinge;
        Part(engine, "Panel", pivot.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, -length * 0.5f), new Vector3(0.06f, height, length), mat);
        return pivot.Transform;
    }

    /// <summary>A car transporter parked as decoration.</summary>
    public static Entity Transporter(Engine engine, Vector3 at, float yaw)
    {
        var truck = engine.CreateEntity("truck");
        truck.Transform.Position = at;
        truck.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var t = truck.Transform;
        var cab = new Material(Color.FromHex(0xE5484D), "Cab");
        var steel = new Material(Color.FromHex(0x9AA3AF), "Deck");
        var tyre = TyreMaterial();
        Part(engine, "Cab", t, PrimitiveType.Cube, new Vector3(0f, 1.5f, 5.2f), new Vector3(2.5f, 2.4f, 2.4f), cab);
        Part(engine, "Chassis", t, PrimitiveType.Cube, new Vector3(0f, 0.7f, 0f), new Vector3(2.4f, 0.4f, 12f), steel);
        Part(engine, "Deck", t, PrimitiveType.Cube, new Vector3(0f, 2.6f, -1f), new Vector3(2.6f, 0.15f, 9.5f), steel);
        // Even i is the left side and the first two are the front pair, giving the four corners.
        // Each post spans 0.8 to 2.6, from inside the chassis into the deck.
        for (int i = 0; i < 4; i++)
            Part(engine, "Post", t, PrimitiveType.Cube, new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 1.7f, i < 2 ? 3f : -5f), new Vector3(0.15f, 1.8f, 0.15f), steel);
        foreach (float z in new[] { 4.8f, -2f, -4.2f })
            foreach (float x in new[] { -1.1f, 1.1f })
                Part(engine, "Wheel", t, PrimitiveType.Cylinder, new Vector3(x, 0.55f, z), new Vector3(1.1f, 0.4f, 1.1f), tyre)
                    .Entity.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        return truck;
    }
}
