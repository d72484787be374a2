/*
 * Checks what RenderList.Build collects for one camera: which renderers are drawn, in what order,
 * how they fall into batches and which ones cast shadows. The nested Scene holds an engine, a
 * camera at z = -10 looking along +z and one list; tests add renderers, call Build and read the
 * list's spans. The list reflects the scene as it was at the last Build, so each change to a
 * transform, material or setting is followed by another Build before the result is read.
 * RenderersOf turns a span into an array for comparison by identity.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RenderListTests
{
    /// <summary>
    /// Owns the engine and disposes it, so tests hold it in a using declaration. The list is reused
    /// over several builds, which also shows that old entries do not linger.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly Camera Camera;
        public readonly RenderList List = new();

        public Scene()
        {
            Camera = Engine.CreateEntity("cam").AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0, 2, -10); // looking along +z
        }

        public MeshRenderer Add(PrimitiveType kind, Vector3 at, Material? material = null, string name = "r")
        {
            // Without a given material each renderer gets its own new grey one, so default
            // renderers never share a material object.
            var r = Engine.CreateEntity(name).AddComponent<MeshRenderer>().Set(kind, material ?? new Material(Color.Gray));
            r.Transform.Position = at;
            return r;
        }

        /// <summary>
        /// The aspect ratio is passed in as 16:9, so the width of the view does not depend on a
        /// screen size.
        /// </summary>
        public void Build() => List.Build(Engine.Rendering, Camera, 16f / 9f);
        public void Dispose() => Engine.Dispose();
    }

    static Renderer[] RenderersOf(ReadOnlySpan<RenderItem> items)
    {
        // Copies by hand because a span cannot be handed to LINQ directly.
        var r = new Renderer[items.Length];
        for (int i = 0; i < items.Length; i++) r[i] = items[i].Renderer;
        return r;
    }

    [Fact]
    public void Transparent_items_are_sorted_back_to_front_after_the_opaque_ones()
    {
        using var s = new Scene();
        var glass = new Material(Color.White.WithAlpha(0.5f));
        var near = s.Add(PrimitiveType.Cube, new Vector3(0, 0, 0), glass, "near");
        var far = s.Add(PrimitiveType.Sphere, new Vector3(0, 0, 30), glass, "far");
        var mid = s.Add(PrimitiveType.Cube, new Vector3(1, 0, 10), glass, "mid");
        var solid = s.Add(PrimitiveType.Cube, new Vector3(0, 0, 5), null, "solid");
        // From z = -10 the distances ahead are about 40 for far, 20 for mid and 10 for near. They
        // were added in a different order, so the result has to come from sorting.
        s.Build();

        Assert.Equal(new Renderer[] { solid }, RenderersOf(s.List.Opaque));
        Assert.Equal(new Renderer[] { far, mid, near }, RenderersOf(s.List.Transparent));

        // moving the camera past them reverses the order
        s.Camera.Transform.Position = new Vector3(0, 2, 60);
        s.Camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        s.Build();
        // From z = 60 looking back, near is now about 60 away, mid 50 and far 30.
        Assert.Equal(new Renderer[] { near, mid, far }, RenderersOf(s.List.Transparent));
    }

    [Fact]
    public void Neighbouring_transparent_items_of_one_mesh_kind_share_a_batch_without_breaking_the_order()
    {
        using var s = new Scene();
        var glass = new Material(Color.White.WithAlpha(0.5f));
        s.Add(PrimitiveType.Cube, new Vector3(0, 0, 40), glass);
        s.Add(PrimitiveType.Cube, new Vector3(0, 0, 30), glass);
        s.Add(PrimitiveType.Sphere, new Vector3(0, 0, 20), glass);
        s.Add(PrimitiveType.Cube, new Vector3(0, 0, 10), glass);
        s.Build();
        // Sorted by distance the row is cube, cube, sphere, cube. The last cube may not join the
        // first two, since it would then be drawn before the sphere that lies behind it.
        var kinds = s.List.TransparentBatches.ToArray().Select(b => (b.Key.Primitive, b.Count)).ToArray();
        Assert.Equal(new (PrimitiveType?, int)[] { (PrimitiveType.Cube, 2), (PrimitiveType.Sphere, 1), (PrimitiveType.Cube, 1) }, kinds);
    }

    [Fact]
    public void Opaque_items_are_batched_per_mesh_kind_with_their_own_colours()
    {
        using var s = new Scene();
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        var c1 = s.Add(PrimitiveType.Cube, new Vector3(-2, 0, 0), red);
        var s1 = s.Add(PrimitiveType.Sphere, new Vector3(0, 0, 0), red);
        var c2 = s.Add(PrimitiveType.Cube, new Vector3(2, 0, 0), blue);
        var s2 = s.Add(PrimitiveType.Sphere, new Vector3(0, 0, 4), blue);
        var c3 = s.Add(PrimitiveType.Cube, new Vector3(0, 3, 4), red);
        s.Build();

        var batches = s.List.OpaqueBatches.ToArray();
        Assert.Equal(2, batches.Length);
        Assert.Equal((PrimitiveType?)PrimitiveType.Cube, batches[0].Key.Primitive);
        // Start and Count index into the Opaque span: cubes take 0 to 2 and spheres 3 to 4. Within
        // a batch the renderers keep the order in which they were added.
        Assert.Equal((0, 3), (batches[0].Start, batches[0].Count));
        Assert.Equal((3, 2), (batches[1].Start, batches[1].Count));
        var items = s.List.Opaque;
        Assert.Equal(new Renderer[] { c1, c2, c3, s1, s2 }, RenderersOf(items));
        // Colour travels with the item and is not part of the batch key, so red and blue cubes can
        // share one batch.
        Assert.Equal(new[] { Color.Red, Color.Blue, Color.Red, Color.Red, Color.Blue }, items.ToArray().Select(i => i.Color));
    }

    [Fact]
    public void Texture_winding_lighting_queue_and_generated_meshes_split_batches()
    {
        using var s = new Scene();
        var tex = new Texture2D(2, 2);
        s.Add(PrimitiveType.Cube, new Vector3(0, 0, 0));
        s.Add(PrimitiveType.Cube, new Vector3(1, 0, 0), new Material { MainTexture = tex });
        // A second material object with the same texture and settings: it must join the previous
        // cube's batch, as materials are compared by what they contain.
        s.Add(PrimitiveType.Cube, new Vector3(2, 0, 0), new Material { MainTexture = tex });
        s.Add(PrimitiveType.Cube, new Vector3(2, 0, 0), new Material { MainTexture = tex, MainTextureOffset = new Vector2(0.5f, 0) });
        // A negative scale on one axis turns the triangles' winding around, so this cube cannot be
        // drawn with the others.
        s.Add(PrimitiveType.Cube, new Vector3(3, 0, 0)).Transform.LocalScale = new Vector3(-1, 1, 1);
        s.Add(PrimitiveType.Cube, new Vector3(4, 0, 0), new Material { Shader = "Unlit/Color" });
        s.Add(PrimitiveType.Cube, new Vector3(5, 0, 0), new Material { RenderQueue = -1 });
        var mesh = new Mesh();
        mesh.SetGeometry(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, null, null, new[] { 0, 1, 2 });
        // Both renderers hold the same Mesh object, which is what lets generated geometry share a
        // batch.
        s.Engine.CreateEntity("g1").AddComponent<MeshRenderer>().Set(mesh, new Material());
        s.Engine.CreateEntity("g2").AddComponent<MeshRenderer>().Set(mesh, new Material());
        s.Build();

        var b = s.List.OpaqueBatches.ToArray();
        // The counts add up to the nine renderers. The two pairs are the cubes with equal texture
        // settings and the two users of the generated mesh; queue -1 sorts ahead of the rest
        // although it was added later.
        Assert.Equal(new[] { 1, 1, 2, 1, 1, 1, 2 }, b.Select(x => x.Count));
        Assert.Equal(-1, b[0].Key.Queue);
        Assert.True(b[4].Key.Mirrored);
        Assert.True(b[5].Key.Unlit);
        Assert.Same(mesh, b[6].Key.Mesh);
        Assert.Null(b[6].Key.Primitive);
    }

    [Fact]
    public void Hidden_and_out_of_view_renderers_are_left_out()
    {
        using var s = new Scene();
        var shown = s.Add(PrimitiveType.Cube, new Vector3(0, 0, 0));
        s.Add(PrimitiveType.Cube, new Vector3(0, 0, 0)).Enabled = false;
        s.Add(PrimitiveType.Cube, new Vector3(0, 0, 0)).Entity.SetActive(false);
        s.Add(PrimitiveType.Cube, new Vector3(0, 0, -30));          // behind the camera
        s.Add(PrimitiveType.Cube, new Vector3(0, 0, 2000));         // beyond the far plane
        s.Add(PrimitiveType.Cube, new Vector3(100, 0, 5));          // far off to the side
        // Spans x from 10 to 50 after the scaling below, so testing the centre alone would wrongly
        // drop it.
        var big = s.Add(PrimitiveType.Cube, new Vector3(30, 0, 5)); // centre off-screen but large enough to reach in
        big.Transform.LocalScale = new Vector3(40, 1, 1);
        var parent = s.Engine.CreateEntity("parent");
        s.Add(PrimitiveType.Cube, Vector3.Zero).Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        s.Build();
        Assert.Equal(new Renderer[] { shown, big }, RenderersOf(s.List.Opaque));
        // Counts the three cubes rejected by the view: behind, too far and off to the side. The
        // disabled and inactive ones are not included, nor is the child of the inactive parent.
        Assert.Equal(3, s.List.Culled);
    }

    [Fact]
    public void The_draw_distance_leaves_out_what_lies_beyond_it_and_small_things_go_from_the_detail_distance()
    {
        using var s = new Scene();
        // Far enough that the first build keeps all five, so what goes missing later is due to the
        // two distances.
        s.Camera.FarClipPlane = 1000f;
        var near = s.Add(PrimitiveType.Cube, new Vector3(0, 0, 50));
        var smallMid = s.Add(PrimitiveType.Cube, new Vector3(0, 0, 200));
        var bigMid = s.Add(PrimitiveType.Cube, new Vector3(0, 0, 200));
        bigMid.Transform.LocalScale = new Vector3(20, 20, 20);
        var far = s.Add(PrimitiveType.Cube, new Vector3(0, 0, 500));
        far.Transform.LocalScale = new Vector3(20, 20, 20);
        // centre beyond the draw distance, near face inside it: kept
        var deep = s.Add(PrimitiveType.Cube, new Vector3(0, 0, 420));
        // The cube is 200 deep, so its near face is at z = 320, or 330 from the camera and within
        // 400.
        deep.Transform.LocalScale = new Vector3(20, 20, 200);

        s.Build();
        Assert.Equal(new Renderer[] { near, smallMid, bigMid, far, deep }, RenderersOf(s.List.Opaque));

        s.Engine.Rendering.DrawDistance = 400f;
        s.Engine.Rendering.DetailDistance = 150f;
        s.Build();
        // From the camera, smallMid is 210 away and past the detail distance of 150, while bigMid
        // at the same place is large enough to stay. The near face of far is 500 away, beyond 400.
        Assert.Equal(new Renderer[] { near, bigMid, deep }, RenderersOf(s.List.Opaque));
        Assert.Equal(2, s.List.Culled);
        // The far plane is the smaller of the draw distance and the camera's own setting: 400
        // against 1000 here, and 1000 once the draw distance is infinite.
        Assert.Equal(400f, s.Engine.Rendering.FarPlane(s.Camera));
        s.Engine.Rendering.DrawDistance = float.PositiveInfinity;
        Assert.Equal(1000f, s.Engine.Rendering.FarPlane(s.Camera));
    }

    [Fact]
    public void Each_material_draws_its_sub_mesh_and_extra_materials_repeat_the_last()
    {
        using var s = new Scene();
        var mesh = new Mesh();
        mesh.SetGeometry(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One }, null, null, new[] { 0, 1, 2 });
        mesh.SetTriangles(new[] { 1, 3, 2 }, 1);
        var r = s.Engine.CreateEntity("g").AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = new[] { new Material(Color.Red), new Material(Color.Green), new Material(Color.Blue.WithAlpha(0.5f)) };
        s.Build();
        // Three materials meet two sub-meshes: red draws 0, green draws 1, and the
        // half-transparent blue draws 1 again, in the transparent list.
        Assert.Equal(new[] { (0, Color.Red), (1, Color.Green) }, s.List.Opaque.ToArray().Select(i => (i.SubMesh, i.Color)));
        Assert.Equal(1, s.List.Transparent[0].SubMesh);

        r.Materials = new[] { new Material(Color.Yellow) };
        // Replaces an element without going through the Materials setter, so Build has to read the
        // array afresh and may not rely on being told.
        r.Materials[0] = new Material(Color.Cyan); // the array is the renderer's list
        s.Build();
        Assert.Equal(Color.Cyan, s.List.Opaque[0].Color);
    }

    [Fact]
    public void A_material_colour_change_shows_in_the_next_list()
    {
        using var s = new Scene();
        var paint = new Material(Color.Red);
        s.Add(PrimitiveType.Cube, Vector3.Zero, paint);
        s.Add(PrimitiveType.Cube, Vector3.One, paint);
        s.Build();
        // The renderers are not touched; they hold the same material, and Build picks up its
        // current colour.
        paint.SetColor("_Color", Color.Green);
        s.Build();
        Assert.All(s.List.Opaque.ToArray(), i => Assert.Equal(Color.Green, i.Color));
        // An alpha below 1 moves both cubes to the other list, so the split is decided anew at
        // each Build.
        paint.Color = Color.Green.WithAlpha(0.3f);
        s.Build();
        Assert.Equal(0, s.List.Opaque.Length);
        Assert.Equal(2, s.List.Transparent.Length);
    }

    [Fact]
    public void Casters_above_the_ground_get_a_shadow_flattened_along_the_light()
    {
        using var s = new Scene();
        var sun = s.Engine.CreateEntity("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(45, 30, 0);
        var ground = s.Add(PrimitiveType.Plane, Vector3.Zero, null, "ground");
        ground.Transform.LocalScale = new Vector3(50, 1, 50);
        var box = s.Add(PrimitiveType.Cube, new Vector3(0, 0.5f, 5), null, "box");
        var ghost = s.Add(PrimitiveType.Cube, new Vector3(2, 0.5f, 5), null, "no shadow");
        ghost.CastShadows = false;
        s.Build();

        Assert.Same(sun, s.List.ShadowLight);
        // The ground lies at height 0 and is not above the shadow plane, and ghost has CastShadows
        // off, which leaves the box.
        Assert.Equal(new Renderer[] { box }, RenderersOf(s.List.Shadows));
        var shadow = s.List.Shadows[0];
        Assert.Equal(s.Engine.RenderSettings.ShadowColor, shadow.Color);
        // the box's top corner lands on the plane where the light ray through it meets the plane
        var corner = new Vector3(0.5f, 0.5f, 0.5f);
        Vector3 world = Vector3.Transform(corner, box.Transform.LocalToWorldMatrix);
        Vector3 flat = Vector3.Transform(corner, shadow.World);
        Vector3 l = sun.Direction;
        float h = RenderList.ShadowLift;
        // Follows the light from the corner down to height h. The corner is at y = 1, so the
        // factor is (h - 1) / l.Y; both parts are negative for a light shining down, which makes
        // it positive.
        Vector3 expected = world + l * ((h - world.Y) / l.Y);
        Assert.True(Vector3.Distance(new Vector3(expected.X, 0, expected.Z), new Vector3(flat.X, 0, flat.Z)) < 1e-4f);
        // Height is compared more loosely than x and z, because the shadow matrix is not perfectly
        // flat: a true projection onto a plane could not be inverted, as the next check demands.
        Assert.Equal(h, flat.Y, 2);
        Assert.True(Matrix4x4.Invert(shadow.World, out _));

        s.Engine.RenderSettings.Shadows = false;
        s.Build();
        Assert.Equal(0, s.List.Shadows.Length);
        s.Engine.RenderSettings.Shadows = true;
        // A light shining upwards casts nothing onto the ground, so the list must be empty even
        // with shadows turned on.
        sun.Transform.EulerAngles = new Vector3(-30, 0, 0); // shining upwards
        s.Build();
        Assert.Equal(0, s.List.Shadows.Length);
    }

    [Fact]
    public void For_a_shadow_map_the_casters_in_range_come_as_they_are_and_quality_can_turn_them_off()
    {
        using var s = new Scene();
        // In this mode the list holds casters with their ordinary world matrices, not flattened
        // ones, and the ground is included.
        s.List.ShadowMapped = true;
        var sun = s.Engine.CreateEntity("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(45, 30, 0);
        var ground = s.Add(PrimitiveType.Plane, Vector3.Zero, null, "ground");
        ground.Transform.LocalScale = new Vector3(50, 1, 50);
        var box = s.Add(PrimitiveType.Cube, new Vector3(0, 0.5f, 5), null, "box");
        // behind the camera: out of view, but its shadow may fall into it
        var behind = s.Add(PrimitiveType.Cube, new Vector3(0, 0.5f, -8), null, "behind");
        s.Add(PrimitiveType.Cube, new Vector3(0, 0.5f, 300), null, "beyond the box");
        s.List.ShadowMapRadius = 40f;
        s.Build();

        // The radius of 40 is measured around a focus near z = 14: behind, at z = -8, is about 22
        // away and stays, while the cube at z = 300 is far outside.
        Assert.Equal(new Renderer[] { ground, box, behind }, RenderersOf(s.List.Shadows));
        Assert.Equal(box.Transform.LocalToWorldMatrix, s.List.Shadows[1].World);
        // the box sits on the ground ahead of the camera
        Assert.Equal(40f, s.List.ShadowBoxRadius);
        var cam = s.Camera.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(cam.X, cam.Y, cam.Z + 24f), s.List.ShadowFocus) < 1e-3f);

        // on a grid the box keeps its place while the camera moves less than a step, and the casters follow the box
        s.List.ShadowFocusStep = 8f;
        s.Camera.Transform.Position = new Vector3(1.5f, 2.6f, -0.9f);
        // The unsnapped focus is (1.5, 2.6, 23.1). Divided by the step of 8 and rounded it gives
        // (0, 0, 3), and so (0, 0, 24).
        s.Build();
        Assert.Equal(new Vector3(0f, 0f, 24f), s.List.ShadowFocus);
        var first = RenderersOf(s.List.Shadows);
        s.Camera.Transform.Position = new Vector3(-1.5f, 1.4f, 1.9f);
        // Now the focus would be (-1.5, 1.4, 25.9), which rounds to the same grid point, so the
        // casters stay the same too.
        s.Build();
        Assert.Equal(new Vector3(0f, 0f, 24f), s.List.ShadowFocus);
        Assert.Equal(first, RenderersOf(s.List.Shadows));
        s.Camera.Transform.Position = new Vector3(5f, 2f, 0f);
        s.Build();
        // At x = 5 the nearest multiple of 8 is 8, so the box jumps one whole step along x.
        Assert.Equal(new Vector3(8f, 0f, 24f), s.List.ShadowFocus);
        s.List.ShadowFocusStep = 0f;

        // A switch on the engine's rendering, apart from RenderSettings.Shadows; turning it off
        // removes the light as well as the casters.
        s.Engine.Rendering.ShadowsAllowed = false;
        s.Build();
        Assert.Null(s.List.ShadowLight);
        Assert.Equal(0, s.List.Shadows.Length);
    }

    [Fact]
    public void Bounds_follow_the_transform_and_the_mesh()
    {
        using var s = new Scene();
        var r = s.Add(PrimitiveType.Cylinder, new Vector3(1, 2, 3));
        r.Transform.LocalScale = new Vector3(2, 4, 2);
        // The unit cylinder measures 1 on each axis, so the bounds' size equals the scale.
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), new Vector3(2, 4, 2)), r.Bounds);
        r.Transform.EulerAngles = new Vector3(0, 0, 90);
        // A quarter turn around z swaps width and height, giving (4, 2, 2). A tolerance is used
        // because the rotation brings in float error.
        Assert.True(Vector3.Distance(new Vector3(4, 2, 2), r.Bounds.Size) < 1e-4f);
        r.Mesh = Mesh.Create(PrimitiveType.Capsule);
        // The capsule is 2 units high before scaling, so its length along x becomes 2 * 4 = 8 with
        // the transform unchanged.
        Assert.True(Vector3.Distance(new Vector3(8, 2, 2), r.Bounds.Size) < 1e-4f);
    }
}
