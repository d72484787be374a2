/*
 * Keeps one pooled record per collider pair and turns its state after each step into enter, stay
 * and exit callbacks. Begin, End and Purge maintain the list of arbiters in a record, while
 * UpdateTriggers stamps overlapping trigger pairs with the current step index. Dispatch then
 * compares that evidence with whether the pair was already inside, queues one event per pair, and
 * raises the events through Raise, Fill and Send. UpdateTriggers has to run before Dispatch under
 * the same step index, or trigger pairs read as ended. Cached listener flags let Raise skip sides
 * that override no matching callback.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Collider pairs in contact and the callbacks they raise. Collisions come from Jitter's arbiters (one per shape
/// pair, counted per collider pair); triggers from overlap tests after each step, so they see kinematic, static and
/// sleeping bodies alike.
/// </summary>
sealed class ContactTracker
{
    /// <summary>
    /// One bit per callback, so the overrides of several behaviours combine with OR: a type
    /// overriding OnTriggerEnter and OnCollisionEnter has 1 + 8 = 9.
    /// </summary>
    const int TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4, CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32;

    /// <summary>
    /// Drop marks a pair that is not in contact and has raised no Enter, so it is removed without
    /// an Exit.
    /// </summary>
    enum Kind : byte { Enter, Stay, Exit, Drop }

    sealed class Pair
    {
        /// <summary>
        /// A is the collider with the lower id, whichever order the caller passed them in; the
        /// velocities and ForA/ForB follow that order.
        /// </summary>
        public Collider A = null!, B = null!;
        public ulong Key;
        /// <summary>
        /// Inside means Dispatch has already classed the pair as entered; it decides between Enter
        /// and Stay, and between Exit and Drop.
        /// </summary>
        public bool Trigger, Inside;
        /// <summary>
        /// Step index at which UpdateTriggers last found an overlap; collision pairs leave it at
        /// -1.
        /// </summary>
        public int SeenStep = -1;
        public readonly List<Arbiter> Arbiters = new(2);
        public readonly Collision ForA = new(), ForB = new();
        public Vector3 EnterVelocityA, EnterVelocityB;
    }

    // pair records are made up front so that contacts beginning in play allocate nothing
    const int Reserved = 256;

    readonly PhysicsWorld owner;
    readonly Dictionary<ulong, Pair> pairs = new(Reserved);
    readonly Stack<Pair> pool = new(Reserved);
    /// <summary>
    /// Filled while the pairs are enumerated and raised afterwards, because a callback that led to
    /// a new pair would otherwise break the dictionary's enumeration.
    /// </summary>
    readonly List<(Pair pair, Kind kind)> events = new(Reserved);
    readonly List<IDynamicTreeProxy> candidates = new(Reserved);
    // which callbacks a behaviour type overrides is a fact of the type: found once per process
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> listenerFlags = new();
    readonly List<Behaviour> receivers = new(8);
    /// <summary>
    /// Starts at 1 while a collider's own epoch starts at 0, so the first lookup on a new collider
    /// computes its flags.
    /// </summary>
    int listenerEpoch = 1;

    public ContactTracker(PhysicsWorld owner)
    {
        this.owner = owner;
        for (int i = 0; i < Reserved; i++) pool.Push(new Pair());
    }

    /// <summary>
    /// Makes the cached flags of all colliders stale at once, without visiting them; each is
    /// recomputed at its next event.
    /// </summary>
    public void ListenersChanged() => listenerEpoch++;

    /// <summary>
    /// Returns the records to the pool without raising Exit callbacks.
    /// </summary>
    public void Clear()
    {
        foreach (var p in pairs.Values) Release(p);
        pairs.Clear();
    }

    /// <summary>
    /// Finds or creates the record of a pair. The trigger argument counts only on creation; an
    /// existing record comes back unchanged.
    /// </summary>
    Pair Get(Collider a, Collider b, bool trigger)
    {
        ulong key = PhysicsWorld.PairKey(a, b);
        if (pairs.TryGetValue(key, out var p)) return p;
        p = pool.Count > 0 ? pool.Pop() : new Pair();
        // Fixes the order by id: colliders 7 and 3 are stored as A = 3, B = 7. Code that needs a
        // side must therefore compare with p.A rather than rely on its own argument order.
        if (a.id > b.id) (a, b) = (b, a);
        p.A = a; p.B = b; p.Key = key; p.Trigger = trigger; p.Inside = false; p.SeenStep = -1;
        pairs.Add(key, p);
        return p;
    }

    /// <summary>
    /// Drops the references so that a pooled record keeps no collider or body alive. The caller
    /// must also take the record out of the dictionary; Get resets the remaining state on reuse.
    /// </summary>
    void Release(Pair p)
    {
        p.Arbiters.Clear();
        p.A = p.B = null!;
        p.ForA.Collider = p.ForA.ThisCollider = p.ForB.Collider = p.ForB.ThisCollider = null!;
        p.ForA.Rigidbody = p.ForB.Rigidbody = null;
        pool.Push(p);
    }

    // ---- collisions ----

    public void Begin(Arbiter arbiter)
    {
        // Taken by reference, so the friction and restitution written below land in Jitter's own
        // contact data.
        ref ContactData cd = ref arbiter.Handle.Data;
        var a = owner.OwnerOfShape(cd.Key.Key1);
        var b = owner.OwnerOfShape(cd.Key.Key2);
        if (a == null || b == null) return;
        var ma = a.Material; var mb = b.Material;
        // Friction 0.6 against 0.2 gives 0.4. Bounciness 0.3 against 1.5 gives 1, since the larger
        // value is clamped to the range 0 to 1.
        cd.Friction = 0.5f * (ma.DynamicFriction + mb.DynamicFriction);
        cd.Restitution = Math.Clamp(MathF.Max(ma.Bounciness, mb.Bounciness), 0f, 1f);
        var p = Get(a, b, trigger: false);
        // Only the first arbiter of a pair not yet inside records velocities. Further shape pairs
        // of the same two colliders, such as more triangles of a mesh, leave them as they are.
        if (p.Arbiters.Count == 0 && !p.Inside)
        {
            // velocities before the solver: the impact speed
            p.EnterVelocityA = VelocityOf(p.A);
            p.EnterVelocityB = VelocityOf(p.B);
        }
        p.Arbiters.Add(arbiter);
    }

    /// <summary>
    /// Removes only the arbiter. The record stays until Dispatch finds nothing touching and raises
    /// the Exit.
    /// </summary>
    public void End(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        var a = owner.OwnerOfShape(cd.Key.Key1);
        var b = owner.OwnerOfShape(cd.Key.Key2);
        if (a == null || b == null) return;
        if (pairs.TryGetValue(PhysicsWorld.PairKey(a, b), out var p)) p.Arbiters.Remove(arbiter);
    }

    /// <summary>Forgets the arbiters of a body whose shapes are about to go (Jitter removes them silently).</summary>
    public void Purge(JRigidBody body, bool onlyWithNonDynamic = false)
    {
        // Needs the shapes still to resolve to their colliders, because arbiters without an owner
        // are skipped. With onlyWithNonDynamic set, arbiters against dynamic bodies are kept.
        foreach (var arbiter in body.Contacts)
        {
            if (onlyWithNonDynamic)
            {
                var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                if (other.MotionType == MotionType.Dynamic) continue;
            }
            ref ContactData cd = ref arbiter.Handle.Data;
            var a = owner.OwnerOfShape(cd.Key.Key1);
            var b = owner.OwnerOfShape(cd.Key.Key2);
            if (a == null || b == null) continue;
            if (pairs.TryGetValue(PhysicsWorld.PairKey(a, b), out var p)) p.Arbiters.Remove(arbiter);
        }
    }

    /// <summary>
    /// A collider without an attached body counts as standing still.
    /// </summary>
    static Vector3 VelocityOf(Collider c) => c.attached?.body is { } b ? (Vector3)b.Velocity : Vector3.Zero;

    // ---- triggers ----

    public void UpdateTriggers(List<Collider> colliders)
    {
        int step = owner.StepIndex;
        var tree = owner.Jitter.DynamicTree;
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger) continue;
            var shapes = trigger.shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var body = shape.RigidBody;
                if (body == null) continue;
                candidates.Clear();
                tree.Query(candidates, shape.WorldBoundingBox);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape other) continue;
                    var oc = Shapes.ColliderOf(other);
                    if (oc == null || oc == trigger || !oc.registered) continue;
                    // Two colliders without a body are skipped, and so, on the next line, are two
                    // colliders of the same body.
                    if (trigger.attached == null && oc.attached == null) continue;
                    if (oc.attached != null && oc.attached == trigger.attached) continue;
                    if (!owner.CanCollide(trigger, oc)) continue;
                    // One overlap per step is enough. This skips the narrow test for further
                    // shapes of the pair, and for the second visit when both colliders are
                    // triggers.
                    if (pairs.TryGetValue(PhysicsWorld.PairKey(trigger, oc), out var known) && known.SeenStep == step) continue;
                    var ob = other.RigidBody;
                    if (ob == null) continue;
                    // Shapes are placed in their body's frame, so the test takes the poses of the
                    // bodies, not of the entities.
                    if (!NarrowPhase.Overlap(shape, other, body.Orientation, ob.Orientation, body.Position, ob.Position)) continue;
                    var p = known ?? Get(trigger, oc, trigger: true);
                    p.Trigger = true;
                    p.SeenStep = step;
                }
            }
        }
    }

    // ---- callbacks ----

    public void Dispatch()
    {
        // For a trigger pair overlapping at steps 10 and 11 but not at 12, the events are Enter,
        // Stay and Exit. An unregistered collider ends its pairs even if the evidence of contact
        // is still there.
        int step = owner.StepIndex;
        events.Clear();
        foreach (var p in pairs.Values)
        {
            bool now = p.A.registered && p.B.registered
                       && (p.Trigger ? p.SeenStep == step : Touching(p));
            if (now)
            {
                events.Add((p, p.Inside ? Kind.Stay : Kind.Enter));
                p.Inside = true;
            }
            else events.Add((p, p.Inside ? Kind.Exit : Kind.Drop));
        }
        for (int i = 0; i < events.Count; i++)
        {
            var (p, kind) = events[i];
            if (kind != Kind.Drop) Raise(p, kind);
            if (kind is Kind.Exit or Kind.Drop)
            {
                // Removed after Raise, because the callbacks still read the colliders from the
                // record, which Release clears.
                pairs.Remove(p.Key);
                Release(p);
            }
        }
        events.Clear();
    }

    /// <summary>Contacts of fast bodies are made ahead of the impact; a pair counts once a point is within the
    /// solver's allowed penetration.</summary>
    static bool Touching(Pair p)
    {
        for (int i = 0; i < p.Arbiters.Count; i++)
        {
            var arbiter = p.Arbiters[i];
            // A zero handle has no contact data behind it to read.
            if (arbiter.Handle.IsZero) continue;
            ref ContactData cd = ref arbiter.Handle.Data;
            JVector p1 = arbiter.Body1.Position, p2 = arbiter.Body2.Position;
            if (Near(ref cd.Contact0, ContactData.MaskContact0, cd.UsageMask, p1, p2)) return true;
            if (Near(ref cd.Contact1, ContactData.MaskContact1, cd.UsageMask, p1, p2)) return true;
            if (Near(ref cd.Contact2, ContactData.MaskContact2, cd.UsageMask, p1, p2)) return true;
            if (Near(ref cd.Contact3, ContactData.MaskContact3, cd.UsageMask, p1, p2)) return true;
        }
        return false;
    }

    /// <summary>
    /// Largest gap along the contact normal that still counts as touching.
    /// </summary>
    const float TouchTolerance = 0.02f;

    /// <summary>
    /// The normal runs from body 1 to body 2, so a positive result is a separation and a negative
    /// one a penetration: 0.05 is not near, while 0.01 and -0.03 are. A slot whose usage bit is
    /// unset holds no contact.
    /// </summary>
    static bool Near(ref ContactData.Contact c, uint mask, uint usage, in JVector body1, in JVector body2)
    {
        if ((usage & mask) == 0) return false;
        JVector gap = body2 + c.RelativePosition2 - (body1 + c.RelativePosition1);
        return JVector.Dot(gap, c.Normal) < TouchTolerance;
    }

    void Raise(Pair p, Kind kind)
    {
        int flagsA = Listeners(p.A), flagsB = Listeners(p.B);
        if (p.Trigger)
        {
            int need = kind switch { Kind.Enter => TriggerEnter, Kind.Stay => TriggerStay, _ => TriggerExit };
            if ((flagsA & need) != 0) Send(p.A, kind, true, p.B, null);
            // Release sets B to null, so this check covers a record released while A's callback
            // ran.
            if ((flagsB & need) != 0 && p.B != null) Send(p.B, kind, true, p.A, null);
            return;
        }
        int needC = kind switch { Kind.Enter => CollisionEnter, Kind.Stay => CollisionStay, _ => CollisionExit };
        if ((flagsA & needC) != 0)
        {
            Fill(p, p.ForA, p.A, p.B, kind);
            Send(p.A, kind, false, p.B, p.ForA);
        }
        if ((flagsB & needC) != 0 && p.B != null)
        {
            Fill(p, p.ForB, p.B, p.A, kind);
            Send(p.B, kind, false, p.A, p.ForB);
        }
    }

    /// <summary>
    /// Rebuilds the reused Collision from the receiver's point of view, so the two sides see
    /// opposite normals and relative velocities. With no arbiters left, as can happen at Exit, the
    /// contact list is empty and the impulse zero.
    /// </summary>
    void Fill(Pair p, Collision c, Collider self, Collider other, Kind kind)
    {
        c.ThisCollider = self;
        c.Collider = other;
        c.Rigidbody = other.attached;
        c.contacts.Clear();
        bool selfIsA = self == p.A;
        if (kind == Kind.Enter)
        {
            Vector3 vs = selfIsA ? p.EnterVelocityA : p.EnterVelocityB;
            Vector3 vo = selfIsA ? p.EnterVelocityB : p.EnterVelocityA;
            // A receiver falling at (0, -5, 0) onto a static collider gets (0, 5, 0).
            c.RelativeVelocity = vo - vs;
        }
        else c.RelativeVelocity = VelocityOf(other) - VelocityOf(self);
        Vector3 impulse = Vector3.Zero;
        int substeps = owner.Jitter.SubstepCount;
        for (int i = 0; i < p.Arbiters.Count; i++)
        {
            var arbiter = p.Arbiters[i];
            if (arbiter.Handle.IsZero) continue;
            ref ContactData cd = ref arbiter.Handle.Data;
            // The receiver's body, attached or static, is matched with the arbiter's second body
            // to decide which way the normals point.
            var selfBody = self.attached?.body ?? self.staticBody;
            bool selfIsBody2 = arbiter.Body2 == selfBody;
            AddContact(c, ref cd.Contact0, ContactData.MaskContact0, cd.UsageMask, arbiter, selfIsBody2, substeps, ref impulse);
            AddContact(c, ref cd.Contact1, ContactData.MaskContact1, cd.UsageMask, arbiter, selfIsBody2, substeps, ref impulse);
            AddContact(c, ref cd.Contact2, ContactData.MaskContact2, cd.UsageMask, arbiter, selfIsBody2, substeps, ref impulse);
            AddContact(c, ref cd.Contact3, ContactData.MaskContact3, cd.UsageMask, arbiter, selfIsBody2, substeps, ref impulse);
        }
        c.Impulse = kind == Kind.Enter ? Vector3.Zero : impulse;
    }

    static void AddContact(Collision c, ref ContactData.Contact contact, uint mask, uint usage, Arbiter arbiter,
        bool selfIsBody2, int substeps, ref Vector3 impulse)
    {
        if ((usage & mask) == 0) return;
        Vector3 point = (Vector3)arbiter.Body1.Position + (Vector3)contact.RelativePosition1;
        Vector3 normal = selfIsBody2 ? contact.Normal : -(Vector3)contact.Normal;
        c.contacts.Add(new ContactPoint(point, normal));
        // The stored impulse is scaled to the whole step: 0.5 with 4 substeps adds 2 along the
        // normal.
        impulse += normal * (contact.Impulse * substeps);
    }

    void Send(Collider self, Kind kind, bool trigger, Collider other, Collision? collision)
    {
        // The behaviours are copied first, so a callback that changes an entity's components does
        // not disturb this loop. Whether each is still active is checked just before its call.
        receivers.Clear();
        Collect(self.Entity, receivers);
        var rb = self.attached;
        // Skipped when the body sits on the collider's own entity, or its behaviours would be
        // called twice.
        if (rb != null && rb.Entity != self.Entity) Collect(rb.Entity, receivers);
        var engine = owner.Engine;
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (trigger)
                {
                    if (kind == Kind.Enter) b.CallTriggerEnter(other);
                    else if (kind == Kind.Stay) b.CallTriggerStay(other);
                    else b.CallTriggerExit(other);
                }
                else
                {
                    if (kind == Kind.Enter) b.CallCollisionEnter(collision!);
                    else if (kind == Kind.Stay) b.CallCollisionStay(collision!);
                    else b.CallCollisionExit(collision!);
                }
            }
            catch (Exception ex) when (ex is not BehaviourException)
            {
                engine.ReportException(ex, b);
            }
        }
        receivers.Clear();
    }

    static void Collect(Entity e, List<Behaviour> into)
    {
        var list = e.Components;
        for (int i = 0; i < list.Count; i++) into.Add(list[i]);
    }

    /// <summary>Which callbacks the behaviours on the collider's entity and its body's entity override.</summary>
    int Listeners(Collider c)
    {
        // The flags depend on the components, their active state and the attached body, so a
        // change in any of these shows only after ListenersChanged.
        if (c.listenerEpoch == listenerEpoch) return c.listenerFlags;
        int flags = 0;
        if (c.entity != null)
        {
            flags |= EntityFlags(c.entity);
            var rb = c.attached;
            if (rb?.entity != null && rb.entity != c.entity) flags |= EntityFlags(rb.entity);
        }
        c.listenerFlags = flags;
        c.listenerEpoch = listenerEpoch;
        return flags;
    }

    int EntityFlags(Entity e)
    {
        int flags = 0;
        var list = e.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled) continue;
            flags |= FlagsOf(b.GetType());
        }
        return flags;
    }

    /// <summary>Which callbacks a behaviour type overrides; found by reflection once per type in the process, so
    /// behaviours going live look their type up here (at load), not their first contact.</summary>
    public static int FlagsOf(Type type)
    {
        // A miss leaves f at 0, which the lines below build on. Threads racing on one type compute
        // the same value, so a failed TryAdd does no harm.
        if (listenerFlags.TryGetValue(type, out int f)) return f;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider))) f |= TriggerEnter;
        if (Overrides(type, "OnTriggerStay", typeof(Collider))) f |= TriggerStay;
        if (Overrides(type, "OnTriggerExit", typeof(Collider))) f |= TriggerExit;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) f |= CollisionEnter;
        if (Overrides(type, "OnCollisionStay", typeof(Collision))) f |= CollisionStay;
        if (Overrides(type, "OnCollisionExit", typeof(Collision))) f |= CollisionExit;
        listenerFlags.TryAdd(type, f);
        return f;
    }

    static bool Overrides(Type type, string name, Type argument)
    {
        // The callbacks are protected, hence NonPublic. The lookup finds the most derived
        // declaration, so an override inherited from an intermediate base class counts too.
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic, new[] { argument });
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
