/*
 * Checks the built vehicles and the parts they are shaped from: merged body meshes, wheel models
 * that follow their colliders, the light bar's rhythm and the facing of BodyKit's triangles. The
 * two vehicle tests take an engine with a ground slab from World, place a prefab just above it and
 * read its child entities by name, so renaming those children breaks them. The light bar and kit
 * tests call their classes directly and need no engine.
 */
using System.Numerics;
using Game.Scenes.Level;
using Game.Scenes.Prefabs;
using Game.Vehicles;
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.Vehicles;

public class VehicleModelTests
{
    /// <summary>
    /// The slab is 2 thick and centred at y = -1, so its top lies at y = 0. The caller owns the
    /// engine and disposes it.
    /// </summary>
    static Engine World()
    {
        var e = TestEngine.Create();
        var ground = e.CreateEntity("Ground");
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 2f, 400f);
        return e;
    }

    [Theory]
    [InlineData("PoliceCar")]
    [InlineData("Jeep")]
    [InlineData("Limousine")]
    [InlineData("CityBus")]
    [InlineData("TransporterTruck")]
    [InlineData("QuadBike")]
    public void The_body_is_a_few_merged_meshes_with_lamps_that_glow(string preset)
    {
        using var e = World();
        var v = VehiclePrefabs.Build(e, VehiclePreset.All.First(p => p.Name == preset), preset, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var body = v.Transform.Find("Body")!;
        var looks = body.Entity.GetComponentsInChildren<MeshRenderer>();
        // Paint, Trim and Lamps, looked up by name below, make three; that leaves room for two
        // more renderers.
        Assert.InRange(looks.Count, 3, 5);
        var paint = body.Find("Paint")!.Entity.GetComponent<MeshRenderer>()!;
        var trim = body.Find("Trim")!.Entity.GetComponent<MeshRenderer>()!;
        Assert.True(paint.Mesh!.VertexCount + trim.Mesh!.VertexCount > 150, "a shaped body, not a few boxes");
        Assert.Null(paint.Mesh.Validate());
        Assert.Null(trim.Mesh.Validate());
        var lamps = body.Find("Lamps")!.Entity.GetComponent<MeshRenderer>()!;
        Assert.True(lamps.Material!.IsUnlit);
        Assert.False(lamps.CastShadows);
        // the look sits on the chassis: nothing below the wheels' bottoms or far outside the collider
        var chassis = v.Entity.GetComponent<BoxCollider>()!;
        foreach (var r in looks)
        {
            // Meshes made from a primitive are left out of the size checks.
            if (r.Mesh?.Primitive != null) continue;
            // These are the mesh's own bounds with no transform applied, so the 0.05 start height
            // does not enter into them.
            var b = r.Mesh!.Bounds;
            Assert.True(b.Min.Y > -0.05f, $"{r.Entity.Name} reaches below the ground");
            // Max.X is measured from the middle, hence half the chassis width plus 0.5: a chassis
            // 2 wide allows 1.5.
            Assert.True(MathF.Abs(b.Max.X) < chassis.Size.X / 2f + 0.5f, $"{r.Entity.Name} is wider than the vehicle");
        }
    }

    [Fact]
    public void The_wheel_models_steer_and_spin_with_their_colliders()
    {
        using var e = World();
        var car = VehiclePrefabs.PoliceCar(e, "Car", new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        e.Step(20);
        var fl = car.Transform.Find("Wheel FL")!.Entity.GetComponent<WheelCollider>()!;
        var flMesh = car.Transform.Find("Wheel FL Mesh")!;
        var rlMesh = car.Transform.Find("Wheel RL Mesh")!;
        // The model's local up axis in world space serves as the spoke; it is taken after 20 steps
        // without input, before the drive starts.
        var spokeBefore = Vector3.Transform(Vector3.UnitY, rlMesh.Rotation);
        for (int i = 0; i < 40; i++)
        {
            car.SetInput(1f, 1f, 0f, false);
            e.Step(1);
        }
        // More than 5 degrees is required so that a wheel left straight cannot pass the 3 degree
        // tolerance below.
        Assert.True(fl.SteerAngle > 5f, $"steer angle {fl.SteerAngle}");
        // the front wheel model turns about the car's up axis by the collider's steer angle
        var axle = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(car.Transform.Rotation) * flMesh.Rotation);
        // Rolling turns the wheel about its axle and leaves the axle's direction alone, so only
        // steering shows here. A turn of 30 degrees about up takes +x to (0.87, 0, -0.5), and
        // Atan2(0.5, 0.87) gives 30 back.
        float yaw = MathF.Atan2(-axle.Z, axle.X) * 180f / MathF.PI;
        Assert.InRange(yaw, fl.SteerAngle - 3f, fl.SteerAngle + 3f);
        // and the rear one has rolled: its spoke points elsewhere than at the start
        var spokeAfter = Vector3.Transform(Vector3.UnitY, rlMesh.Rotation);
        // The dot product is the cosine of the angle between the two directions, so below 0.95
        // means more than about 18 degrees apart.
        Assert.True(Vector3.Dot(spokeBefore, spokeAfter) < 0.95f, "the wheel model did not spin");
    }

    [Fact]
    public void The_light_bar_flashes_red_and_blue_in_turn_never_together()
    {
        var f = new LightBarFlasher();
        bool red = false, blue = false;
        for (float t = 0f; t < 2f; t += 1f / 120f)
        {
            bool r = f.RedLit(t, out bool b);
            Assert.False(r && b, $"both lit at {t}");
            // Collects whether each colour was lit at least once; without this, a bar that stayed
            // dark would pass.
            red |= r; blue |= b;
        }
        Assert.True(red && blue);
    }

    /// <summary>
    /// A new shape needs its own case in the switch below, as a name without one builds the cabin.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "tapered extrusion", "pointed loft", "cabin with windows" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Kit_faces_point_outward(string shape)
    {
        var m = new MeshBatch("Test");
        var k = new BodyKit();
        switch (shape)
        {
            case "tapered extrusion":
                BodyKit.Extrude(m, [new(-1f, 0f), new(-0.6f, 1f), new(0.5f, 1f), new(1f, 0f)], 0.9f, 0.6f, Color.White);
                break;
            case "pointed loft":
                BodyKit.Loft(m, [(3f, 0f, 0f, 0f), (1f, 0f, 1f, 0.8f), (-2f, 0.2f, 0.8f, 0.6f), (-3f, 0.3f, 0f, 0f)], 8, Color.White);
                break;
            default:
                k.Cabin(-1.5f, -1f, 0.3f, 0.9f, 1f, 1.5f, 0.9f, 0.7f, BodyKit.White);
                // Cabin writes to the kit's own batches, unlike the static calls above, so the
                // batch under test is swapped for the kit's trim.
                m = k.Trim;
                break;
        }
        // Single also demands that the shape ends up in exactly one mesh.
        var mesh = m.TakeMeshes().Single();
        var v = mesh.Vertices;
        var centre = mesh.Bounds.Center;
        var tris = mesh.Triangles;
        Assert.NotEmpty(tris);
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A triangle with next to no area has no usable normal, so it is passed over.
            if (n.LengthSquared() < 1e-10f) continue;
            // The corner order gives the normal, which must point away from the middle of the
            // bounds: with the centre at y = 0.5, a top face at y = 1 needs an upward one. This
            // suits shapes whose faces all look away from that centre; a hollow one could fail
            // with correct winding.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0f, $"triangle {i / 3} faces inward");
        }
    }
}
