/*
 * Turns queued component changes into Jitter bodies, shapes and joints. SyncStructure works in a
 * fixed order, since each stage reads what the one before left: dead bodies go, missing ones are
 * made and sorted, entities are mapped to their bodies, colliders are attached, and then shapes
 * and joints are rebuilt. A collider is either attached to the nearest Rigidbody at or above it,
 * with its shapes placed relative to that body, or gets a static body of its own if it yields
 * shapes. The shapeOwners map leads from a shape's id back to its collider and must change
 * whenever shapes are added or dropped.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>Keeping the Jitter world in line with the registered bodies, colliders and joints.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Brings the Jitter world in line with the registered components (runs before steps and queries).</summary>
    internal void SyncStructure()
    {
        // Changes made during a step keep the flag set and wait for the first sync after it.
        if (!structureDirty || stepping) return;
        structureDirty = false;

        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            // A body unregistered and registered again before this sync keeps its Jitter body.
            if (!rb.registered && rb.body != null) DestroyBody(rb);
        }
        dirtyBodies.Clear();
        // Comes before the sort and the owner map, because CreateBody marks the order as stale.
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].body == null) CreateBody(bodies[i]);
        if (bodiesUnsorted) SortBodies();
        if (ownersDirty) FindBodyOwners();

        if (reattachAll)
        {
            reattachAll = false;
            // Only colliders whose owner changed are queued. A static collider with no body above
            // compares null with null and is not rebuilt; one orphaned by DestroyBody can look the
            // same, so those are added separately below.
            foreach (var c in colliders)
                if (FindBody(c) != c.attached) dirtyColliders.Add(c);
            // colliders that lost their body
            foreach (var c in dirtyScratch) dirtyColliders.Add(c);
        }
        dirtyScratch.Clear();
        // The loop runs over a copy, so a collider marked dirty meanwhile waits for the next sync
        // and does not disturb the enumeration.
        dirtyScratch.AddRange(dirtyColliders);
        dirtyColliders.Clear();
        foreach (var c in dirtyScratch)
        {
            // Done before the registered check, so a removed collider loses its shapes and a live
            // one starts from nothing.
            Detach(c);
            if (!c.registered) continue;
            var rb = FindBody(c);
            if (rb != null)
            {
                c.attached = rb;
                rb.attachedColliders.Add(c);
                // Shapes are not built here: the flag lets a body that gained five colliders be
                // rebuilt once, after the loop.
                rb.shapesDirty = true;
                if (c.Entity != rb.Entity) compoundChildren.Add(c);
            }
            else CreateStatic(c);
        }
        if (dirtyScratch.Count > 0) contacts.ListenersChanged(); // receivers follow the attachments
        dirtyScratch.Clear();
        foreach (var rb in bodies)
            if (rb.shapesDirty) RebuildShapes(rb);
        // Last, because CreateBody may have marked joints dirty and RebuildShapes moves a Jitter
        // body's origin to its centre of mass.
        foreach (var j in joints)
            if (j.dirty) j.Rebuild();
    }

    /// <summary>
    /// Climbs from the collider's own entity to the root and takes the first body found: with
    /// bodies on both a car and its door, a handle under the door belongs to the door. Needs
    /// bodyOwners to be current.
    /// </summary>
    Rigidbody? FindBody(Collider c)
    {
        if (bodyOwners.Count == 0) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (bodyOwners.TryGetValue(t.Entity, out var rb)) return rb;
        return null;
    }

    void FindBodyOwners()
    {
        ownersDirty = false;
        bodyOwners.Clear();
        foreach (var rb in bodies)
        {
            // of two bodies on one entity the first component wins
            if (bodyOwners.TryGetValue(rb.Entity, out var other) && IndexOf(other) < IndexOf(rb)) continue;
            // Reached when the entity has no entry yet or this body comes earlier among its
            // components, so the outcome does not depend on the order of the bodies list.
            bodyOwners[rb.Entity] = rb;
        }
    }

    static int IndexOf(Behaviour b)
    {
        var list = b.Entity.Components;
        for (int i = 0; i < list.Count; i++) if (list[i] == b) return i;
        return -1;
    }

    /// <summary>
    /// Depth counts all transform ancestors, not just those with bodies; a root has depth 0.
    /// </summary>
    void SortBodies()
    {
        bodiesUnsorted = false;
        foreach (var rb in bodies)
        {
            int d = 0;
            rb.parent = rb.Transform.Parent;
            for (var t = rb.parent; t != null; t = t.Parent) d++;
            rb.depth = d;
        }
        // stable: parents are written before their children
        for (int i = 1; i < bodies.Count; i++)
        {
            // Insertion sort, cheap on a list that is nearly in order. The strict comparison keeps
            // equal depths in their old order: depths 0, 2, 1 become 0, 1, 2.
            var x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = x;
        }
    }

    /// <summary>
    /// Undoes either kind of attachment, and does no harm to a collider that has neither. With a
    /// Rigidbody, the old shapes stay on the Jitter body until RebuildShapes clears them, hence the
    /// dirty flag.
    /// </summary>
    void Detach(Collider c)
    {
        if (c.attached != null)
        {
            var rb = c.attached;
            rb.attachedColliders.Remove(c);
            rb.shapesDirty = true;
            compoundChildren.Remove(c);
            c.attached = null;
        }
        if (c.staticBody != null)
        {
            RemoveJitterBody(c.staticBody);
            c.staticBody = null;
            movedStatics.Remove(c);
        }
        // The ids must be read before the list is cleared, or stale entries would stay in the map.
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        c.shapes.Clear();
    }

    /// <summary>
    /// Makes the body at the entity's pose but without shapes or final mass; shapesDirty has
    /// RebuildShapes add them later in the same sync.
    /// </summary>
    void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        b.AffectedByGravity = rb.UseGravity;
        b.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        b.EnableCcd = rb.CollisionDetection == CollisionDetectionMode.Continuous;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        JitterReserve.Body(world, b, isStatic: false);
        HookContacts(b);
        rb.body = b;
        rb.com = Vector3.Zero;
        rb.dampingDt = 0f;
        rb.shapesDirty = true;
        rb.syncedVersion = t.Version;
        // Only a dynamic body takes over the stored velocities.
        if (!rb.IsKinematic)
        {
            b.Velocity = rb.StoredVelocity;
            b.AngularVelocity = rb.StoredAngularVelocity;
        }
        // joints waiting for this body; others keep their rest pose
        foreach (var j in joints)
            if (!j.Built && (j.Entity == rb.Entity || j.ConnectedBody == rb)) j.dirty = true;
        // The new body has no depth or parent recorded yet, so the list must be sorted again.
        bodiesUnsorted = true;
    }

    /// <summary>
    /// Clears the colliders itself because Detach would remove them from attachedColliders while
    /// this loop enumerates it.
    /// </summary>
    void DestroyBody(Rigidbody rb)
    {
        var b = rb.body!;
        // Joints are told while the body still exists, since world.Remove also discards the
        // constraints on it.
        foreach (var j in joints) j.BodyRemoved(b);
        foreach (var c in rb.attachedColliders)
        {
            foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
            c.shapes.Clear();
            c.attached = null;
            compoundChildren.Remove(c);
            dirtyScratch.Add(c); // re-evaluated: it may now be static or belong to a body further up
        }
        rb.attachedColliders.Clear();
        RemoveJitterBody(b);
        rb.body = null;
        rb.ClearForces();
    }

    /// <summary>
    /// Contacts are purged first, while the body is still part of the world.
    /// </summary>
    void RemoveJitterBody(JRigidBody b)
    {
        contacts.Purge(b);
        world.Remove(b);
    }

    void CreateStatic(Collider c)
    {
        var t = c.Transform;
        shapeScratch.Clear();
        // Built at the origin without rotation because the static body carries the pose; only the
        // scale goes into the shapes.
        c.BuildShapes(shapeScratch, Vector3.Zero, Quaternion.Identity, t.LossyScale);
        c.builtScale = t.LossyScale;
        c.poseVersion = t.Version;
        // Without shapes no body is made and staticBody stays null, though the scale and version
        // above are already recorded.
        if (shapeScratch.Count == 0) return;
        var b = world.CreateRigidBody();
        b.Tag = c;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        b.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Restitution = Math.Clamp(c.Material.Bounciness, 0f, 1f);
        JitterReserve.Body(world, b, isStatic: true);
        HookContacts(b);
        c.staticBody = b;
        foreach (var s in shapeScratch) { c.shapes.Add(s); shapeOwners[s.ShapeId] = c; }
        shapeScratch.Clear();
    }

    /// <summary>
    /// Expects the Jitter body to exist. Shapes are placed once about the entity's origin to find
    /// the centre of mass, then again about that centre if it is not zero.
    /// </summary>
    void RebuildShapes(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var b = rb.body!;
        // Before the shapes go, as the recorded contacts refer to them.
        contacts.Purge(b);
        foreach (var s in b.Shapes) shapeOwners.Remove(s.ShapeId);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);

        var bt = rb.Transform;
        Quaternion inv = Quaternion.Inverse(bt.Rotation);
        Vector3 origin = bt.Position;

        // shapes relative to the entity's origin first, to find the centre of mass
        foreach (var c in rb.attachedColliders)
        {
            c.shapes.Clear();
            PlaceCollider(rb, c, inv, origin, Vector3.Zero);
        }
        // A centre set by the user wins; otherwise SolidCentre reads the shapes just placed, so it
        // cannot run before the first pass.
        Vector3 com = rb.UserCenterOfMass ?? SolidCentre(rb);
        if (com != Vector3.Zero)
        {
            foreach (var c in rb.attachedColliders)
            {
                c.shapes.Clear();
                PlaceCollider(rb, c, inv, origin, com);
            }
        }
        rb.com = com;

        // A Jitter body turns about its own origin, so the body moves by the centre of mass and
        // the shapes move back by it, which leaves them where they were in the world. With a
        // centre of (0, 0.5, 0), a collider at local height 1 sits at 0.5 on the body.
        b.Position = bt.Position + Vector3.Transform(com, bt.Rotation);
        b.Orientation = bt.Rotation;
        rb.syncedVersion = bt.Version;
        shapeScratch.Clear();
        // Ids are registered only now, since a second pass replaces the shapes of the first.
        foreach (var c in rb.attachedColliders)
            foreach (var s in c.shapes) { shapeScratch.Add(s); shapeOwners[s.ShapeId] = c; }
        if (shapeScratch.Count > 0) b.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();
        b.Restitution = MaxBounciness(rb.attachedColliders);
        // After the final placement, because the inertia is taken from the shapes about the body's
        // origin.
        ApplyMass(rb);
        if (!rb.IsKinematic) b.SetActivationState(true);
    }

    void PlaceCollider(Rigidbody rb, Collider c, Quaternion inverseBodyRotation, Vector3 bodyOrigin, Vector3 com)
    {
        var ct = c.Transform;
        // World to body space, then relative to the centre of mass: an unrotated body at x = 10, a
        // collider at x = 12 and a centre at 0.5 give 1.5.
        Vector3 pos = Vector3.Transform(ct.Position - bodyOrigin, inverseBodyRotation) - com;
        Quaternion rot = Quaternion.Normalize(inverseBodyRotation * ct.Rotation);
        c.builtScale = ct.LossyScale;
        // The centre is added back, so the recorded pose is relative to the entity's origin and
        // does not depend on the centre of mass.
        c.builtLocalPos = pos + com;
        c.builtLocalRot = rot;
        c.poseVersion = ct.Version;
        c.BuildShapes(c.shapes, pos, rot, ct.LossyScale);
    }

    /// <summary>
    /// Mass-weighted mean of the solid shapes' centres, right only while they are placed about the
    /// entity's origin. Mass 1 at x = 0 and mass 3 at x = 4 give x = 3; with no solid shapes the
    /// result is zero.
    /// </summary>
    static Vector3 SolidCentre(Rigidbody rb)
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var c in rb.attachedColliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is not ColliderShape) continue;
                s.CalculateMassInertia(out _, out JVector centre, out float m);
                sum += (Vector3)centre * m;
                total += m;
            }
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>Inertia of the solid shapes (about the centre of mass, the body origin) scaled to the body's mass.</summary>
    void ApplyMass(Rigidbody rb)
    {
        var b = rb.body!;
        float mass = rb.Mass;
        JSymmetricMatrix inertia;
        // The user's values are the diagonal of the final inertia and are not scaled by the mass.
        if (rb.UserInertia is { } d)
        {
            inertia = new JSymmetricMatrix(d.X, 0, 0, d.Y, 0, d.Z);
        }
        else
        {
            inertia = JSymmetricMatrix.Zero;
            float total = 0f;
            foreach (var c in rb.attachedColliders)
            {
                if (c.IsTrigger) continue;
                foreach (var s in c.shapes)
                {
                    if (s is not ColliderShape) continue;
                    s.CalculateMassInertia(out var si, out _, out float m);
                    inertia += si;
                    total += m;
                }
            }
            // The fallback covers bodies with no solid shapes or an inertia that cannot be
            // inverted; 0.1 is 2/5 of 0.5 squared, a ball of radius 0.5. Otherwise the sum is
            // brought to unit mass and then multiplied by the body's: shapes of total mass 8 on a
            // body of mass 2 keep a quarter of their inertia.
            if (total <= 0f || !JSymmetricMatrix.Inverse(inertia, out _))
                inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f); // a 1 m ball of unit mass
            else
                inertia = JSymmetricMatrix.Multiply(inertia, 1f / total);
            inertia = JSymmetricMatrix.Multiply(inertia, mass);
        }
        // Keeps the diagonal alone; Jitter receives the full matrix.
        rb.inertia = new Vector3(inertia.M11, inertia.M22, inertia.M33);
        b.SetMassInertia(inertia, mass);
    }

    /// <summary>
    /// Both bodies of a pair are hooked, so only the one that is Body1 passes the event on and a
    /// contact is reported once.
    /// </summary>
    void HookContacts(JRigidBody b)
    {
        b.BeginCollide += arbiter => { if (arbiter.Body1 == b) contacts.Begin(arbiter); };
        b.EndCollide += arbiter => { if (arbiter.Body1 == b) contacts.End(arbiter); };
    }

    /// <summary>
    /// Null for an id that no collider owns, such as one whose shape has been rebuilt since.
    /// </summary>
    internal Collider? OwnerOfShape(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);
}
