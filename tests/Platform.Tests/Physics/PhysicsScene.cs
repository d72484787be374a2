/*
 * Builds the small worlds the physics tests run in and moves them forward in time. The static
 * builders create an entity, place it and give it a collider and, if asked, a body, so a test
 * composes a scene and then calls Steps to advance it. ContactLog and Mover are attached to such
 * entities by a test and run during those steps: one records callbacks for later assertions, the
 * other moves its entity a little each fixed update.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Small scene builders for the physics tests.</summary>
static class PhysicsScene
{
    /// <summary>A flat triangle grid on y = 0, facing up, <paramref name="cells"/> squares a side.</summary>
    public static MeshCollider Ground(Engine engine, float halfSize = 20f, int cells = 8, string name = "Ground")
    {
        var e = engine.CreateEntity(name);
        var mesh = e.AddComponent<MeshCollider>();
        var (v, t) = Grid(halfSize, cells);
        mesh.SetMesh(v, t);
        return mesh;
    }

    /// <summary>
    /// Vertex (i, j) sits at index i * n + j, with i along x and j along z. Cells must be at least
    /// 1, because 0 divides zero by zero and gives a NaN vertex. The ground's defaults, 8 cells
    /// over 40 m, give 5 m squares, 81 vertices and 128 triangles.
    /// </summary>
    public static (Vector3[] vertices, int[] triangles) Grid(float halfSize, int cells, Func<float, float, float>? height = null)
    {
        int n = cells + 1;
        var v = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = -halfSize + 2f * halfSize * i / cells, z = -halfSize + 2f * halfSize * j / cells;
                v[i * n + j] = new Vector3(x, height?.Invoke(x, z) ?? 0f, z);
            }
        var t = new List<int>();
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int v00 = i * n + j, v01 = i * n + j + 1, v10 = (i + 1) * n + j, v11 = (i + 1) * n + j + 1;
                // Both triangles share the diagonal v00 to v11 and are wound so that (b - a) x (c
                // - a) points to +y. Swapping two indices would turn that face downwards, and rays
                // from above would miss it.
                t.AddRange(new[] { v00, v01, v11, v00, v11, v10 });
            }
        return (v, t.ToArray());
    }

    /// <summary>
    /// The position is in world space even with a parent, as it is assigned after parenting.
    /// Without a body, mass and kinematic have no effect.
    /// </summary>
    public static Entity Box(Engine engine, string name, Vector3 position, Vector3? size = null, float mass = 1f,
        bool body = true, bool kinematic = false, bool trigger = false, Transform? parent = null)
    {
        var e = engine.CreateEntity(name, parent);
        e.Transform.Position = position;
        var box = e.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        if (body)
        {
            var rb = e.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.IsKinematic = kinematic;
        }
        return e;
    }

    public static Entity Sphere(Engine engine, string name, Vector3 position, float radius = 0.5f, bool body = true)
    {
        var e = engine.CreateEntity(name);
        e.Transform.Position = position;
        e.AddComponent<SphereCollider>().Radius = radius;
        if (body) e.AddComponent<Rigidbody>();
        return e;
    }

    /// <summary>Steps whole physics steps (0.02 s frames).</summary>
    public static void Steps(Engine engine, int steps)
    {
        for (int i = 0; i < steps; i++) engine.Frame(Time.DefaultFixedDeltaTime);
    }
}

/// <summary>Records every contact callback its entity receives, with the physics step it came in.</summary>
sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Parallel to Events: both lists grow together in Add, so index k gives the step of event k.
    /// </summary>
    public readonly List<int> EventSteps = new();
    public readonly List<int> StaySteps = new();
    public Vector3 EnterNormal, EnterRelativeVelocity;
    public int EnterContacts;

    int StepNow => Engine.Physics.StepCount;

    void Add(string text) { Events.Add(text); EventSteps.Add(StepNow); }

    protected override void OnTriggerEnter(Collider other) => Add("trigger enter " + other.Name);
    protected override void OnTriggerStay(Collider other) => StaySteps.Add(StepNow);
    protected override void OnTriggerExit(Collider other) => Add("trigger exit " + other.Name);

    protected override void OnCollisionEnter(Collision c)
    {
        Add("collision enter " + c.Collider.Name);
        EnterContacts = c.ContactCount;
        // An enter without contacts leaves the normal of an earlier one in place.
        if (c.ContactCount > 0) EnterNormal = c.GetContact(0).Normal;
        EnterRelativeVelocity = c.RelativeVelocity;
    }

    protected override void OnCollisionStay(Collision c) => StaySteps.Add(StepNow);
    protected override void OnCollisionExit(Collision c) => Add("collision exit " + c.Collider.Name);
}

/// <summary>Moves a kinematic body along x at a fixed speed, by its transform or by MovePosition.</summary>
sealed class Mover : Behaviour
{
    public Vector3 Velocity = new(5f, 0f, 0f);
    public bool UseMovePosition;

    protected override void FixedUpdate()
    {
        var target = Transform.Position + Velocity * Time.FixedDeltaTime;
        // This branch needs a Rigidbody on the same entity; writing the transform does not.
        if (UseMovePosition) GetComponent<Rigidbody>()!.MovePosition(target);
        else Transform.Position = target;
    }
}
