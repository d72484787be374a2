/*
 * Keeps Rigidbody, Collider, WheelCollider and Joint components in step with bodies and shapes in
 * a Jitter2 world. Component callbacks do little work on the spot: they update lists and raise
 * dirty flags, and SyncStructure is run before the solver to act on them. StepParts fixes the
 * order: structure, transforms in, queued forces, wheels and joints, the solver, poses out, then
 * triggers and callbacks. Version numbers stored at each exchange tell a move made by game code
 * from one physics wrote itself. Jitter body positions are centres of mass, so each exchange with
 * a Transform converts by the rotated offset com.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The engine's physics: rigid bodies, colliders, joints and wheels over one Jitter2 world, stepped once per fixed
/// step on the calling thread. A step: structure and moved transforms in, queued forces and wheel forces, the solver,
/// poses out, then trigger and collision callbacks.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>
    /// Minus one has all 32 bits set, one for each layer.
    /// </summary>
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Colliders on this layer touch nothing and no default query sees them; cameras keep clear of them (the
    /// crowns of trees, say, which a car drives under).</summary>
    public const int CameraOnlyLayer = 29;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer | 1 << CameraOnlyLayer);

    /// <summary>Kinematic moves longer than this per step, or turning further, are teleports (riders stay behind).</summary>
    const float TeleportDistance = 2f, TeleportAngle = MathF.PI / 3f;

    readonly Engine engine;
    readonly World world;
    readonly List<Rigidbody> bodies = new();
    // the registered body of each entity that has one, so finding a collider's body is a walk up its parents
    readonly Dictionary<Entity, Rigidbody> bodyOwners = new();
    readonly List<Collider> colliders = new();
    /// <summary>
    /// Colliders whose pose relative to their body is checked each step, because moving one means
    /// the body's shapes must be rebuilt.
    /// </summary>
    readonly List<Collider> compoundChildren = new();
    /// <summary>
    /// Static colliders that have been driven as kinematic movers; WriteBack stops them after each
    /// step and drops entries whose static body is gone.
    /// </summary>
    readonly List<Collider> movedStatics = new();
    /// <summary>
    /// A set, so a collider changed several times between syncs is queued once.
    /// </summary>
    readonly HashSet<Collider> dirtyColliders = new();
    readonly List<Collider> dirtyScratch = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<RigidBodyShape> shapeScratch = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly List<WheelCollider> wheels = new();
    readonly List<Joint> joints = new();
    /// <summary>
    /// Bit b of element a is set when layers a and b may touch. Writers must set both halves, since
    /// CanCollide and GetIgnoreLayerCollision read only one.
    /// </summary>
    readonly uint[] layerCollisionMask = new uint[32];
    readonly HashSet<ulong> ignoredPairs = new();
    readonly ContactTracker contacts;
    bool structureDirty, reattachAll, bodiesUnsorted, ownersDirty;
    /// <summary>
    /// Ids start at 1 because 0 marks a collider that has not been given one.
    /// </summary>
    int nextColliderId = 1;
    bool disposed, stepping;
    float lastDt = Time.DefaultFixedDeltaTime;

    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 4,
            SolverIterations = (solver: 2, relaxation: 1),
            SolveMode = SolveMode.Deterministic,
        };
        // Gives each layer a mask with bit 29 clear; the next line empties row 29 itself, so the
        // table stays symmetric.
        Array.Fill(layerCollisionMask, ~(1u << CameraOnlyLayer));
        layerCollisionMask[CameraOnlyLayer] = 0u;
        contacts = new ContactTracker(this);
        world.BroadPhaseFilter = new PairFilter(this);
        // Takes the filter already installed as an argument, so it must be built before the
        // property is overwritten.
        world.NarrowPhaseFilter = new MeshContactFilter(world.NarrowPhaseFilter);
        InitQueries();
        JitterReserve.World(world);
    }

    /// <summary>Compiles what the first world's set-up and first steps run, on the calling thread (a start-up thread): a
    /// throwaway engine's small world, a box dropped on a floor past a few posts and through a trigger, stepped until it
    /// rests, and cast against. The first steps of a scene's world otherwise compile the broad phase, contact and solver
    /// code of the physics library (about 20 ms at a level's first step).</summary>
    public static void WarmUp()
    {
        JitterReserve.Warm();
        using var engine = new Engine(new EngineOptions { LogToStderr = false });
        engine.Build(() =>
        {
            var floor = engine.CreateEntity("Floor").AddComponent<BoxCollider>();
            // With a height of 1 the centre at -0.5 puts the floor's top at y = 0.
            floor.Center = new Vector3(0f, -0.5f, 0f);
            floor.Size = new Vector3(20f, 1f, 20f);
            for (int i = 0; i < 4; i++)
            {
                var post = engine.CreateEntity("Post").AddComponent<BoxCollider>();
                post.Center = new Vector3(i * 2f - 3f, 0.5f, 2f);
            }
            var trigger = engine.CreateEntity("Trigger").AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(4f, 4f, 4f);
            var box = engine.CreateEntity("Box");
            box.Transform.Position = new Vector3(0f, 1.5f, 1.6f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        });
        var physics = engine.Physics;
        // Calls Step directly, so the steps run here without the engine's own loop.
        for (int i = 0; i < 30; i++) physics.Step(Time.DefaultFixedDeltaTime);
        // From y = 5 a length of 10 reaches y = -5, well past the floor's top, so the cast code
        // runs through to a hit. The results are not needed.
        physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);
        physics.SphereCast(new Vector3(0f, 5f, 0f), 0.3f, -Vector3.UnitY, out _, 10f);
    }

    internal World Jitter => world;
    internal Engine Engine => engine;
    internal int StepIndex { get; private set; }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Ray and sphere casts with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers when set.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Substeps per physics step (4: stiff stacks, joints and suspensions at the 0.02 s step).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        // Zero and negative values become 1, as the solver needs at least one substep.
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    /// <summary>Number of physics steps taken.</summary>
    public int StepCount => StepIndex;

    // ---- layers and ignored pairs ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // Both layers are checked before a bit changes, so a bad argument leaves the table as it
        // was.
        CheckLayer(layerA); CheckLayer(layerB);
        if (ignore)
        {
            layerCollisionMask[layerA] &= ~(1u << layerB);
            layerCollisionMask[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollisionMask[layerA] |= 1u << layerB;
            layerCollisionMask[layerB] |= 1u << layerA;
        }
        // Pairs already touching hold cached contacts made under the old mask; dropping them lets
        // the new mask take effect.
        ClearAllContactCaches();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        return (layerCollisionMask[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Stops (or restores) contacts and trigger events between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        // Ids must exist before a key is made: two colliders still at 0 would share the key 0 with
        // any other such pair.
        EnsureId(a); EnsureId(b);
        // Add and Remove return false when the pair was already in the wanted state, and the
        // caches are then left alone.
        bool changed = ignore ? ignoredPairs.Add(PairKey(a, b)) : ignoredPairs.Remove(PairKey(a, b));
        if (!changed) return;
        ClearContactCache(a); ClearContactCache(b);
    }

    /// <summary>
    /// A collider without an id cannot be in any stored pair, so the answer is false without
    /// assigning one.
    /// </summary>
    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a.id != 0 && b.id != 0 && ignoredPairs.Contains(PairKey(a, b));

    static void CheckLayer(int layer)
    {
        // The cast turns negatives into huge numbers, so one comparison covers both ends: -1
        // becomes 4294967295 and is refused.
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }

    internal static ulong PairKey(Collider a, Collider b)
    {
        // The smaller id goes in the upper half, so the order of arguments doesn't matter: ids 3
        // and 7 give (3 << 32) | 7 either way round.
        uint x = (uint)a.id, y = (uint)b.id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    void EnsureId(Collider c)
    {
        // An id is given once and Unregister leaves it in place, so ignored pairs still hold after
        // a collider is disabled and enabled.
        if (c.id == 0) c.id = nextColliderId++;
    }

    internal bool CanCollide(Collider a, Collider b)
    {
        // Masking keeps the index inside the 32-entry table; a layer of 33 would be read as 1.
        int la = a.Entity.Layer & 31, lb = b.Entity.Layer & 31;
        if ((layerCollisionMask[la] & (1u << lb)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    void ClearAllContactCaches()
    {
        // Static colliders are not visited: their contacts with a rigid body are reached from the
        // body's side.
        foreach (var rb in bodies) rb.body?.ClearContactCache();
    }

    static void ClearContactCache(Collider c)
    {
        // A collider's shapes sit on a rigid body or on a static body of its own, and either may
        // not be built yet.
        if (c.attached?.body is { } b) b.ClearContactCache();
        c.staticBody?.ClearContactCache();
    }

    /// <summary>Skips pairs that must not touch; triggers never make contacts (they are found by overlap tests).</summary>
    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = Shapes.ColliderOf(proxyA);
            var b = Shapes.ColliderOf(proxyB);
            // A proxy that belongs to no collider has no layer or pair rule to test, so it is let
            // through.
            if (a == null || b == null) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            // Colliders of one body must not push each other apart. The null test matters: two
            // static colliders both have a null attached and are not one body.
            if (a.attached != null && a.attached == b.attached) return false;
            if (proxyA is MeshTriangleShape ta) { if (!ta.MayTouch((RigidBodyShape)proxyB)) return false; }
            else if (proxyB is MeshTriangleShape tb && !tb.MayTouch((RigidBodyShape)proxyA)) return false;
            // The count test spares worlds without jointed pairs the key building and lookup for
            // each candidate pair.
            if (owner.jointedPairs.Count > 0 && owner.Jointed(a, b)) return false;
            return owner.CanCollide(a, b);
        }
    }

    // ---- registration (from component enable/disable) ----

    internal void Register(Collider c)
    {
        c.world = this;
        if (c.registered) return;
        EnsureId(c);
        c.registered = true;
        colliders.Add(c);
        // Nothing is built here; the collider waits in the dirty set for SyncStructure.
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.RemoveFromEnd(c);
        // Marked dirty although it has left the list, because its shapes or static body may still
        // be in the Jitter world.
        MarkDirty(c);
    }

    internal void ColliderChanged(Collider c)
    {
        // An unregistered collider still counts while it holds a body, since that has yet to be
        // taken down.
        if (c.registered || c.attached != null || c.staticBody != null) MarkDirty(c);
    }

    /// <summary>Friction and bounce are read when contacts begin: drop the cached ones.</summary>
    internal void MaterialChanged(Collider c)
    {
        // Jitter keeps bounce per body, so the bounciest collider decides for all: 0.2 and 0.6
        // give 0.6.
        if (c.attached?.body is { } b) b.Restitution = MaxBounciness(c.attached.attachedColliders);
        if (c.staticBody != null) c.staticBody.Restitution = Math.Clamp(c.Material.Bounciness, 0f, 1f);
        ClearContactCache(c);
    }

    /// <summary>Jitter reads bounce from the bodies when a contact point is made, before any callback.</summary>
    static float MaxBounciness(List<Collider> list)
    {
        // Starting from 0 gives an empty list no bounce.
        float max = 0f;
        foreach (var c in list) max = MathF.Max(max, c.Material.Bounciness);
        return Math.Clamp(max, 0f, 1f);
    }

    void MarkDirty(Collider c)
    {
        dirtyColliders.Add(c);
        structureDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        rb.world = this;
        if (rb.registered) return;
        rb.registered = true;
        bodies.Add(rb);
        bodiesUnsorted = ownersDirty = true;
        // A new body can become the nearest one above colliders that now belong to another body or
        // to none, so all of them are matched again.
        structureDirty = reattachAll = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        bodies.RemoveFromEnd(rb);
        ownersDirty = true;
        structureDirty = reattachAll = true;
        // Queued because rb.body is left in place here and must be dealt with after rb has gone
        // from the list.
        dirtyBodies.Add(rb);
    }

    internal void ShapesChanged(Rigidbody rb)
    {
        // Without a Jitter body there are no built shapes to replace.
        if (rb.body == null) return;
        rb.shapesDirty = true;
        structureDirty = true;
    }

    /// <summary>Shifts the shapes under a new centre of mass without rebuilding them (games set it every frame).</summary>
    internal void CenterOfMassChanged(Rigidbody rb)
    {
        var b = rb.body;
        // If a rebuild is already pending, shifting shapes about to be replaced would be wasted,
        // so the change joins that rebuild.
        if (b == null || rb.shapesDirty || structureDirty) { ShapesChanged(rb); return; }
        Vector3 com = rb.UserCenterOfMass ?? Vector3.Zero;
        // With no centre set by the user there is no target to shift to, so this takes the full
        // rebuild.
        if (rb.UserCenterOfMass == null) { ShapesChanged(rb); return; }
        Vector3 delta = com - rb.com;
        if (delta == Vector3.Zero) return;
        // Checks all shapes before moving one, so that a shape that can't be shifted never leaves
        // the body half moved.
        foreach (var c in rb.attachedColliders)
            foreach (var s in c.shapes)
                if (s is not ColliderShape) { ShapesChanged(rb); return; }
        // Shapes move by -delta and the body by +delta, so colliders stay put in the world.
        // Lowering the centre by 0.5 raises the shapes 0.5 within the body and lowers the body
        // 0.5.
        foreach (var c in rb.attachedColliders)
            foreach (var s in c.shapes)
                ((ColliderShape)s).Translation -= delta;
        rb.com = com;
        var t = rb.Transform;
        // The delta is in the body's own axes and is rotated before it is added to a world
        // position.
        b.Position = (Vector3)b.Position + Vector3.Transform(delta, b.Orientation);
        rb.syncedVersion = t.Version;
        ApplyMass(rb);
    }

    internal void MassChanged(Rigidbody rb)
    {
        if (rb.body == null) return;
        ApplyMass(rb);
    }

    internal void KinematicChanged(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        SyncStructure();
        if (rb.IsKinematic)
        {
            contacts.Purge(b, onlyWithNonDynamic: true); // Jitter drops those contacts without an end event
            // kept for when it turns dynamic again (a pause freezes a moving car)
            rb.StoreVelocities(b.Velocity, b.AngularVelocity);
            b.MotionType = MotionType.Kinematic;
            // A kinematic body keeps moving at whatever velocity it has, so a frozen one must be
            // stopped explicitly.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            // Motion type and mass are set before the stored velocities go back, so the body is
            // fully dynamic when it starts moving again.
            b.MotionType = MotionType.Dynamic;
            ApplyMass(rb);
            b.Velocity = rb.StoredVelocity;
            b.AngularVelocity = rb.StoredAngularVelocity;
            // Woken because a body that stays asleep would ignore the restored velocities.
            b.SetActivationState(true);
        }
        // Forces queued before the switch are dropped rather than applied in the new mode.
        rb.ClearForces();
        // triangle meshes only ride on kinematic bodies
        foreach (var c in rb.attachedColliders)
            if (c is MeshCollider { Convex: false }) { rb.shapesDirty = true; structureDirty = true; break; }
    }

    internal void Register(WheelCollider w) { if (!wheels.Contains(w)) wheels.Add(w); w.world = this; }
    internal void Unregister(WheelCollider w) => wheels.Remove(w);

    internal void Register(Joint j)
    {
        j.world = this;
        if (!joints.Contains(j)) joints.Add(j);
        // Marked dirty on each call, even when the joint was already listed.
        j.dirty = true;
    }

    internal void JointChanged() => structureDirty = true;

    /// <summary>
    /// Counts joints per body pair, since two bodies may share several: with two joints, removing
    /// one leaves 1 and the pair stays exempt from contacts until the last goes.
    /// </summary>
    readonly Dictionary<(ulong, ulong), int> jointedPairs = new();

    /// <summary>
    /// Smaller id first, so both argument orders find the same entry.
    /// </summary>
    static (ulong, ulong) BodyKey(JRigidBody a, JRigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    bool Jointed(Collider a, Collider b)
    {
        var ba = a.attached?.body ?? a.staticBody;
        var bb = b.attached?.body ?? b.staticBody;
        // A collider with no body yet cannot be jointed.
        return ba != null && bb != null && jointedPairs.ContainsKey(BodyKey(ba, bb));
    }

    internal void AddJointedPair(JRigidBody a, JRigidBody b)
    {
        var key = BodyKey(a, b);
        jointedPairs[key] = jointedPairs.GetValueOrDefault(key) + 1;
        // Contacts made before the joint existed would otherwise go on pushing the two bodies
        // apart.
        a.ClearContactCache();
        b.ClearContactCache();
    }

    internal void RemoveJointedPair(JRigidBody a, JRigidBody b)
    {
        var key = BodyKey(a, b);
        // Removing a pair that was never added does nothing, so counts cannot fall below zero.
        if (!jointedPairs.TryGetValue(key, out int n)) return;
        if (n <= 1) jointedPairs.Remove(key); else jointedPairs[key] = n - 1;
    }

    internal void Unregister(Joint j)
    {
        joints.Remove(j);
        // Constraints are destroyed at once, not at the next sync.
        j.DestroyConstraints();
    }

    // ---- the step ----

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>Step timings, when <see cref="CollectStats"/> is set (benchmarks).</summary>
    public struct StepStats
    {
        /// <summary>Stopwatch ticks of the last step: all of it, the solver alone, trigger tests and callbacks, the
        /// wheels' ground probes and substep impulses (inside the solver's figure).</summary>
        public long StepTicks, SolverTicks, TriggerTicks, WheelTicks;
        /// <summary>Sums over every step since stats were switched on.</summary>
        public long TotalStepTicks, TotalSolverTicks, TotalTriggerTicks, TotalWheelTicks;
        /// <summary>
        /// Dividing a total by this gives the mean ticks per step.
        /// </summary>
        public int Steps;
    }

    StepStats stats;

    /// <summary>Times every step into <see cref="Stats"/>.</summary>
    public bool CollectStats { get; set; }
    /// <summary>
    /// StepStats is a struct, so the caller gets a snapshot that later steps do not alter.
    /// </summary>
    public StepStats Stats => stats;

    /// <summary>One physics step (the engine calls this once per fixed step).</summary>
    public void Step(float dt)
    {
        // A zero or negative dt must stop here because DriveKinematic divides by it.
        if (disposed || dt <= 0f) return;
        if (CollectStats) { TimedStep(dt); return; }
        StepParts(dt, false);
    }

    void TimedStep(float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        StepParts(dt, true);
        stats.StepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        stats.TotalStepTicks += stats.StepTicks;
        stats.TotalSolverTicks += stats.SolverTicks;
        stats.TotalTriggerTicks += stats.TriggerTicks;
        stats.TotalWheelTicks += stats.WheelTicks;
        stats.Steps++;
    }

    void StepParts(float dt, bool timed)
    {
        lastDt = dt;
        SyncStructure();
        SyncTransformsIn(dt);
        ApplyQueuedForces(dt);
        // Reset each step because wheel time is added up in pieces.
        stats.WheelTicks = 0;
        long tw = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        PrepareWheels(dt);
        if (timed) stats.WheelTicks += System.Diagnostics.Stopwatch.GetTimestamp() - tw;
        for (int i = 0; i < joints.Count; i++) joints[i].PreStep(dt);
        stepping = true;
        long t0 = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        try { world.Step(dt, multiThread: false); }
        finally { stepping = false; }
        if (timed) stats.SolverTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        // Raised after the solver and before the callbacks, so callbacks see the step just
        // finished already counted.
        StepIndex++;
        // Poses go out before contacts are dispatched, so callbacks read transforms that match the
        // contacts they are told about.
        WriteBack();
        AfterWheels(dt);
        if (timed) t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        contacts.UpdateTriggers(colliders);
        contacts.Dispatch();
        if (timed) stats.TriggerTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    void SyncTransformsIn(float dt)
    {
        // parents' poses are written before their children's: keep the order when the hierarchy changes
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Transform.Parent != bodies[i].parent) { bodiesUnsorted = true; break; }
        if (bodiesUnsorted) SortBodies();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null) continue;
            var t = rb.Transform;
            // WriteBack stores the version after its own write, so a difference here means
            // something else has moved the transform.
            bool moved = t.Version != rb.syncedVersion;
            if (moved)
            {
                rb.syncedVersion = t.Version;
                // Looks only at colliders on the body's own entity; those on child entities are
                // checked in the compound loop below.
                foreach (var c in rb.attachedColliders)
                    if (c.Entity == rb.Entity && c.Transform.LossyScale != c.builtScale) { rb.shapesDirty = true; structureDirty = true; }
            }
            if (rb.movePosition != null || rb.moveRotation != null)
            {
                // A request for only a position or only a rotation takes the other half from the
                // transform.
                Vector3 p = rb.movePosition ?? t.Position;
                Quaternion q = rb.moveRotation ?? t.Rotation;
                rb.movePosition = null; rb.moveRotation = null;
                if (rb.IsKinematic)
                {
                    // A requested move is always swept, however far, so it pushes and carries what
                    // it meets. The flag set next tells WriteBack to copy the reached pose to the
                    // Transform, which has not moved yet.
                    DriveKinematic(b, p + Vector3.Transform(rb.com, q), q, dt, teleportFar: false);
                    rb.movedByPhysics = true;
                }
                else Teleport(b, p + Vector3.Transform(rb.com, q), q);
                continue;
            }
            if (!moved) continue;
            // The transform gives the entity's origin, while the body wants its centre of mass.
            Vector3 target = t.Position + Vector3.Transform(rb.com, t.Rotation);
            if (rb.IsKinematic) DriveKinematic(b, target, t.Rotation, dt, teleportFar: true);
            else Teleport(b, target, t.Rotation);
        }

        for (int i = 0; i < compoundChildren.Count; i++)
        {
            var c = compoundChildren[i];
            var ct = c.Transform;
            // The version also changes when the whole body moves, so the pose relative to the body
            // is compared before a rebuild is asked for.
            if (ct.Version == c.poseVersion) continue;
            c.poseVersion = ct.Version;
            var rb = c.attached!;
            var bt = rb.Transform;
            Quaternion inv = Quaternion.Inverse(bt.Rotation);
            Vector3 pos = Vector3.Transform(ct.Position - bt.Position, inv);
            Quaternion rot = inv * ct.Rotation;
            // Ignores float noise: 1e-8 squared distance is 0.0001 units, and the rotation limit
            // is about a thousandth of a radian. Abs is needed because q and -q are the same
            // rotation.
            if (Vector3.DistanceSquared(pos, c.builtLocalPos) > 1e-8f || MathF.Abs(Quaternion.Dot(rot, c.builtLocalRot)) < 1f - 1e-7f
                || ct.LossyScale != c.builtScale)
            {
                rb.shapesDirty = true;
                structureDirty = true;
            }
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var sb = c.staticBody;
            if (sb == null) continue;
            var ct = c.Transform;
            if (ct.Version == c.poseVersion) continue;
            c.poseVersion = ct.Version;
            // Scale is built into the shapes, so a scaled collider is rebuilt instead of driven.
            if (ct.LossyScale != c.builtScale) { MarkDirty(c); continue; }
            // a moved static collider becomes a kinematic mover so that what rests on it is carried
            if (sb.MotionType == MotionType.Static)
            {
                sb.MotionType = MotionType.Kinematic;
            }
            DriveKinematic(sb, ct.Position, ct.Rotation, dt, teleportFar: true);
            if (!movedStatics.Contains(c)) movedStatics.Add(c);
        }
        // The loops above may have found scale or pose changes; syncing again lets the solver see
        // the rebuilt shapes in this same step.
        SyncStructure();
    }

    static void Teleport(JRigidBody b, Vector3 position, Quaternion rotation)
    {
        // Velocity is left alone, so a dynamic body keeps its motion across the jump.
        b.Position = position;
        b.Orientation = rotation;
    }

    static void DriveKinematic(JRigidBody b, Vector3 position, Quaternion rotation, float dt, bool teleportFar)
    {
        Vector3 delta = position - (Vector3)b.Position;
        Quaternion dq = Quaternion.Normalize(rotation * Quaternion.Inverse(b.Orientation));
        // q and -q are the same rotation; a positive W picks the shorter way round, at most half a
        // turn.
        if (dq.W < 0) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        if (teleportFar && (delta.Length() > TeleportDistance || angle > TeleportAngle))
        {
            Teleport(b, position, rotation);
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }
        // Picks the velocity that arrives after exactly dt: 0.1 units in 0.02 s gives 5 units per
        // second.
        b.Velocity = delta / dt;
        // This is the sine of half the angle, which is also the length of (X, Y, Z), so dividing
        // by it gives the unit axis. Near zero the axis is undefined and the spin is set to zero.
        float s = MathF.Sqrt(MathF.Max(1f - dq.W * dq.W, 0f));
        b.AngularVelocity = angle > 1e-7f && s > 1e-9f
            ? new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt)
            : JVector.Zero;
        b.SetActivationState(true);
    }

    void ApplyQueuedForces(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            // Forces on a kinematic or unbuilt body are discarded, so they don't pile up and hit
            // it later.
            if (b == null || rb.IsKinematic) { rb.ClearForces(); continue; }
            if (rb.dampingDt != dt)
            {
                rb.dampingDt = dt;
                // Turns a drag rate into the fraction of speed lost in a step, so the decay over
                // time does not depend on step length. Drag 1 at 0.02 s gives about 0.0198, and
                // the result stays below 1 for large drags.
                b.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
            }
            if (rb.hasForces)
            {
                // Continuous terms are scaled by dt and instant ones are not: an acceleration of
                // 10 at 0.02 s plus a deltaV of 1 gives 1.2.
                Vector3 dv = rb.accel * dt + rb.deltaV;
                Vector3 angular = rb.torque * dt + rb.angularImpulse;
                Vector3 dw = rb.angularAccel * dt + rb.deltaW;
                // Torque and angular impulse depend on inertia, while angularAccel and deltaW are
                // already changes of spin and skip it.
                if (angular != Vector3.Zero) dw += JVector.Transform(angular, InverseInertiaWorld(b));
                if (dv != Vector3.Zero) b.Velocity += dv;
                if (dw != Vector3.Zero) b.AngularVelocity += dw;
                rb.ClearForces();
            }
            if (b.IsActive)
            {
                float max = rb.MaxAngularVelocity;
                JVector w = b.AngularVelocity;
                float len2 = w.LengthSquared();
                // Scales the whole vector, so the axis is kept: a spin of 14 with a limit of 7 is
                // halved.
                if (len2 > max * max) b.AngularVelocity = w * (max / MathF.Sqrt(len2));
            }
        }
    }

    /// <summary>The world-space inverse inertia from the body's current orientation.</summary>
    internal static JSymmetricMatrix InverseInertiaWorld(JRigidBody b)
    {
        // InverseInertia is held in the body's own axes, while torques are queued in world axes,
        // so it must be turned with the body before they are combined.
        JMatrix r = JMatrix.CreateFromQuaternion(b.Orientation);
        JSymmetricMatrix.Transform(b.InverseInertia, r, out var world);
        return world;
    }

    void WriteBack()
    {
        // Relies on the parents-first order from SyncTransformsIn: writing a parent moves its
        // children, whose own poses are then written over that.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null) continue;
            if (rb.IsKinematic)
            {
                if (rb.movedByPhysics)
                {
                    rb.movedByPhysics = false;
                    Quaternion kq = b.Orientation;
                    // Undoes the centre of mass offset, the reverse of what SyncTransformsIn
                    // added.
                    rb.Transform.SetPositionAndRotation((Vector3)b.Position - Vector3.Transform(rb.com, kq), kq);
                    rb.syncedVersion = rb.Transform.Version;
                }
                // The velocity was meant for one step; left in place, the body would drift on past
                // its target.
                if (b.Velocity != JVector.Zero || b.AngularVelocity != JVector.Zero)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                continue;
            }
            // A sleeping body has not moved, but its transform may have, for instance when its
            // parent was written just above; it is then put back.
            if (!b.IsActive && rb.syncedVersion == rb.Transform.Version) continue;
            Quaternion q = b.Orientation;
            rb.Transform.SetPositionAndRotation((Vector3)b.Position - Vector3.Transform(rb.com, q), q);
            rb.syncedVersion = rb.Transform.Version;
        }
        for (int i = 0; i < compoundChildren.Count; i++)
        {
            var c = compoundChildren[i];
            // Children of a dynamic body were carried along by the write above, so their new
            // version is accepted as no change of local pose.
            if (c.attached is { IsKinematic: false }) c.poseVersion = c.Transform.Version;
        }
        // Runs backwards so that RemoveAt does not skip an entry.
        for (int i = movedStatics.Count - 1; i >= 0; i--)
        {
            var sb = movedStatics[i].staticBody;
            if (sb == null) { movedStatics.RemoveAt(i); continue; }
            sb.Velocity = JVector.Zero;
            sb.AngularVelocity = JVector.Zero;
        }
    }

    // ---- engine hooks ----

    void IEngineSystem.BehaviourLiveChanged(Behaviour b, bool live)
    {
        // only behaviours beside a collider or body can receive contacts
        if (live && b.Entity is { } e && (e.GetComponent<Collider>() != null || e.GetComponent<Rigidbody>() != null))
            ContactTracker.FlagsOf(b.GetType());
        contacts.ListenersChanged();
    }
    void IEngineSystem.BehaviourDestroyed(Behaviour b) => contacts.ListenersChanged();

    void IEngineSystem.SceneUnloading()
    {
        // the old scene's components leave through their own disable callbacks; no exit events during teardown
        contacts.Clear();
        // Pairs are stored by id alone, so those of the unloaded scene's colliders would otherwise
        // stay in the set.
        ignoredPairs.Clear();
    }

    internal float LastDt => lastDt;

    public void Dispose()
    {
        if (disposed) return;
        // Set before the world goes, so a repeated Dispose does nothing and a later Step returns
        // at once.
        disposed = true;
        world.Dispose();
    }
}
