using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Sizes Jitter's own collections up front. Jitter grows them the first time a body touches something (its contact
/// set, its connections, its island's body set), when islands merge (the island pool) and when a step sorts more
/// contacts or islands than any step before; done once at load, contacts beginning in play allocate nothing.
/// The fields are Jitter's internals: a Jitter version without the ones reached directly throws
/// <see cref="MissingFieldException"/> at the first body, which every physics test meets; the step's lists are found
/// by name and skipped if missing, which the drive bench's 0 B limit shows.
/// </summary>
static class JitterReserve
{
    /// <summary>Arbiters made ahead into the world's pool (one per touching shape pair).</summary>
    public const int Arbiters = 256;
    /// <summary>Shape pairs a moving body touches at once without growing its contact set (a mesh ground is one
    /// pair per triangle under the body).</summary>
    public const int DynamicContacts = 16;
    /// <summary>A small static (a post, a kerb stone) gets what Jitter gives it at its first contact; grounds, meshes
    /// and anything wider than <see cref="GroundWidth"/> get as much as a moving body.</summary>
    public const int StaticContacts = 3;
    const float GroundWidth = 6f;
    /// <summary>Bodies one island holds without growing (a pile-up of cars).</summary>
    public const int IslandBodies = 8;
    /// <summary>Contact manifolds the step sorts into islands without growing its lists.</summary>
    const int StepContacts = 1024;
    /// <summary>Bodies with continuous collision detection (rockets, ragdoll parts) in one step.</summary>
    const int FastBodies = 64;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JRigidBody> ConnectionsOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    static extern ref Island IslandOf(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JRigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [ThreadStatic] static bool depthSearchReady;

    /// <summary>A new world: its arbiter pool filled, its step lists and the thread's island search lists sized, and the
    /// thread's penetration search and sphere sweep given their buffers (Jitter makes them, 35 KB and 6 KB, at the first deep
    /// contact and the first sweep that meets something).</summary>
    public static void World(World world)
    {
        if (!depthSearchReady)
        {
            depthSearchReady = true;
            var a = new BoxShape(1f);
            var b = new BoxShape(1f);
            JQuaternion q = JQuaternion.Identity;
            JVector pa = JVector.Zero, pb = new(0.2f, 0.3f, 0.1f);
            NarrowPhase.MprEpa(a, b, q, q, pa, pb, out _, out _, out _, out _);
            // the tree's sphere sweep keeps its search buffers per thread, made at the first sweep that meets a proxy
            var probe = world.CreateRigidBody();
            probe.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            probe.MotionType = MotionType.Static;
            world.DynamicTree.SweepCastSphere(0.25f, new JVector(0f, 2f, 0f), -JVector.UnitY, 4f, null, null,
                out _, out _, out _, out _, out _);
            world.Remove(probe);
        }
        var pool = ArbiterPoolOf(world);
        pool.EnsureCapacity(Arbiters * 2);
        for (int i = 0; i < Arbiters; i++) pool.Push(new Arbiter());
        IslandPoolOf(world).EnsureCapacity(Arbiters);

        // the step's lists are of Jitter's private entry types: sized by reflection, once per world
        const BindingFlags instance = BindingFlags.Instance | BindingFlags.NonPublic;
        foreach (var name in (ReadOnlySpan<string>)["sortedContacts", "handleToIsland"])
            EnsureCapacity(typeof(World).GetField(name, instance)?.GetValue(world), StepContacts);
        foreach (var name in (ReadOnlySpan<string>)["sortedConstraints", "sortedSmallConstraints", "islandRanges",
                     "dispatchArbiters", "retiredArbiters", "inactivateIslands"])
            EnsureCapacity(typeof(World).GetField(name, instance)?.GetValue(world), Arbiters);
        foreach (var name in (ReadOnlySpan<string>)["ccdBodies", "ccdBodySet", "ccdShapes", "ccdQueries", "ccdContacts", "ccdPairs"])
            EnsureCapacity(typeof(World).GetField(name, instance)?.GetValue(world), FastBodies);
        // Jitter's bags have no capacity call: filled once and emptied, they keep their arrays
        foreach (var name in (ReadOnlySpan<string>)["deferredArbiters", "brokenArbiters"])
            Fill(typeof(World).GetField(name, instance)?.GetValue(world), Arbiters);
        var shards = typeof(World).GetField("arbiters", instance)?.GetValue(world);
        if (shards?.GetType().GetField("dictionaries", instance)?.GetValue(shards) is Array dictionaries)
            foreach (var d in dictionaries)
                EnsureCapacity(d, Arbiters / Math.Max(1, dictionaries.Length) * 2 + 8);
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        // the island split's search lists, made per thread on first use: this is the thread that steps the world
        if (helper != null)
            foreach (var p in helper.GetProperties(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
                EnsureCapacity(p.GetValue(null), Arbiters);
    }

    /// <summary>Runs the reservation once on a throwaway world, so that the code and the reflection it uses are compiled
    /// before the first scene's world needs them (about 20 ms at the first world otherwise). Safe on any thread: the
    /// buffers it makes for its own thread are not the stepping thread's.</summary>
    public static void Warm() => World(new World());

    /// <summary>A body just made, static or moving: its contact set, connections and island sized.</summary>
    public static void Body(World world, JRigidBody body, bool isStatic)
    {
        ContactsOf(body).EnsureCapacity(isStatic && !IsGround(body) ? StaticContacts : DynamicContacts);
        if (isStatic) return;
        ConnectionsOf(body).EnsureCapacity(IslandBodies);
        if (IslandOf(body) is { } island) BodiesOf(island).EnsureCapacity(IslandBodies);
        // every body's island can end up in the pool once islands merge
        IslandPoolOf(world).EnsureCapacity(world.RigidBodies.Count + Arbiters);
    }

    /// <summary>A static body many things can rest on at once: a mesh, or wider than a car park bay.</summary>
    static bool IsGround(JRigidBody body)
    {
        var shapes = body.Shapes;
        if (shapes.Count > 1) return true;
        for (int i = 0; i < shapes.Count; i++)
        {
            var box = shapes[i].WorldBoundingBox;
            if (box.Max.X - box.Min.X > GroundWidth || box.Max.Z - box.Min.Z > GroundWidth) return true;
        }
        return false;
    }

    static void Fill(object? bag, int count)
    {
        var type = bag?.GetType();
        var add = type?.GetMethod("Add");
        var clear = type?.GetMethod("Clear", Type.EmptyTypes);
        if (add == null || clear == null || add.GetParameters() is not [var p]) return;
        object?[] item = [p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null];
        for (int i = 0; i < count; i++) add.Invoke(bag, item);
        clear.Invoke(bag, null);
    }

    static void EnsureCapacity(object? collection, int capacity) =>
        collection?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [capacity]);
}
