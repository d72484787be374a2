/*
 * Compares scenery and vehicle models built several times over, to show that builds share mesh
 * objects through static state and that clearing this state gives new meshes with equal data. Both
 * tests follow the same order: two builds, then a ResetStatics call, then a third build. Scenery
 * reduces a level layout to two lists, and the test pairs their entries by index, so the order in
 * which a build creates its entities matters as well as the content.
 */
using System.Numerics;
using Game.Scenes.Level;
using Game.Scenes.Prefabs;
using Platform.Packages.Vehicles;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.World;

/// <summary>The static world's merged meshes are built by the first load of a process and drawn again by later ones.</summary>
public class SceneryMeshTests
{
    [Fact]
    public void A_later_build_draws_the_first_builds_meshes_and_they_equal_a_fresh_build()
    {
        // The first build here may itself draw meshes cached earlier in the process; the test
        // holds either way, since it needs only that the second shares them and the third does
        // not.
        using var engine = TestEngine.Create();
        var first = Scenery(LevelWorld.Build(engine));
        var again = Scenery(LevelWorld.Build(engine));
        // Must come after both builds that are to share meshes and before the one that is to make
        // its own.
        LevelWorld.ResetStatics();
        var fresh = Scenery(LevelWorld.Build(engine));

        // Guards the loop below, which would pass without checking a thing if the name filter
        // matched no entity.
        Assert.True(first.Renderers.Count > 100, $"only {first.Renderers.Count} scenery meshes");
        Assert.Equal(first.Colliders, again.Colliders);
        Assert.Equal(first.Colliders, fresh.Colliders);
        Assert.Equal(first.Renderers.Count, again.Renderers.Count);
        Assert.Equal(first.Renderers.Count, fresh.Renderers.Count);
        for (int i = 0; i < first.Renderers.Count; i++)
        {
            MeshRenderer a = first.Renderers[i], b = again.Renderers[i], c = fresh.Renderers[i];
            Assert.Same(a.Mesh, b.Mesh);
            // Different objects show that the reset took effect; without this the array
            // comparisons below could compare a mesh with itself.
            Assert.NotSame(a.Mesh, c.Mesh);
            Assert.Equal((a.Entity.Name, a.CastShadows, a.Material?.Name), (b.Entity.Name, b.CastShadows, b.Material?.Name));
            Assert.Equal((a.Entity.Name, a.CastShadows, a.Material?.Name), (c.Entity.Name, c.CastShadows, c.Material?.Name));
            Assert.Equal(a.Mesh!.Vertices, c.Mesh!.Vertices);
            Assert.Equal(a.Mesh.Normals, c.Mesh.Normals);
            Assert.Equal(a.Mesh.Colors, c.Mesh.Colors);
            Assert.Equal(a.Mesh.Triangles, c.Mesh.Triangles);
        }
    }

    [Fact]
    public void A_vehicle_model_built_again_draws_the_first_builds_meshes()
    {
        using var engine = TestEngine.Create();
        // Picks the body meshes by entity name, in hierarchy order, so two cars can be compared
        // position by position.
        static List<Mesh?> Looks(VehicleController v) => v.Entity.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.Entity.Name is "Paint" or "Trim" or "Lamps").Select(r => r.Mesh).ToList();
        var first = Looks(VehiclePrefabs.PoliceCar(engine, "A", Vector3.Zero, Quaternion.Identity));
        var again = Looks(VehiclePrefabs.PoliceCar(engine, "B", new Vector3(10f, 0f, 0f), Quaternion.Identity));
        Game.Scenes.Prefabs.BodyKit.ResetStatics();
        var fresh = Looks(VehiclePrefabs.PoliceCar(engine, "C", new Vector3(20f, 0f, 0f), Quaternion.Identity));

        Assert.Equal(3, first.Count);
        Assert.Equal(first, again);
        Assert.Equal(first.Count, fresh.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.NotSame(first[i], fresh[i]);
            Assert.Equal(first[i]!.Vertices, fresh[i]!.Vertices);
            Assert.Equal(first[i]!.Colors, fresh[i]!.Colors);
        }
    }

    /// <summary>
    /// The leading space asks for a word before the suffix: "Solid" alone does not match.
    /// </summary>
    static bool IsDistrictBatch(string name) => name.Contains(" Solid") || name.Contains(" Ground") || name.Contains(" Lights");

    /// <summary>The merged meshes of every district and where the static colliders stand.</summary>
    static (List<MeshRenderer> Renderers, List<string> Colliders) Scenery(LevelLayout layout)
    {
        var renderers = new List<MeshRenderer>();
        var colliders = new List<string>();
        foreach (var root in new[] { layout.World, layout.City2, layout.Carlifter, layout.Carlifter2, layout.Plane })
        {
            // The pattern rejects a renderer without a mesh as well as one whose mesh is a
            // primitive.
            renderers.AddRange(root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Mesh is { Primitive: null } && IsDistrictBatch(r.Entity.Name)));
            // Colliders attached to a rigidbody are left out, as they can move. The rest become
            // strings, so lists from separate builds compare by value and a failure shows the name
            // and position.
            colliders.AddRange(root.GetComponentsInChildren<BoxCollider>(true)
                .Where(b => b.AttachedRigidbody == null).Select(b => $"{b.Entity.Name} {b.Transform.Position} {b.Center} {b.Size}"));
        }
        return (renderers, colliders);
    }
}
