/*
 * Holds an entity's place in a parent/child tree and converts between local and world space. The
 * local position, rotation and scale, together with the parent link, are the source of truth,
 * while the world values are a cache rebuilt on demand. Setters write local values, turning world
 * input into the parent's space first, and then call Invalidate, which marks this node and its
 * descendants dirty. World getters call Refresh, which pulls the parent's world values and so
 * refreshes dirty ancestors first. A clean node therefore has only clean ancestors, and code that
 * changes a local field or the parent must call Invalidate afterwards.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Core;

public enum Space { World, Self }

/// <summary>Pose of an entity relative to its parent, with cached world values.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;

    /// <summary>
    /// Starts true so that the first world read computes the cache.
    /// </summary>
    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped on every change of this transform's world pose (own or inherited).</summary>
    public int Version { get; private set; }

    public Entity Entity { get; }

    internal Transform(Entity entity) => Entity = entity;

    /// <summary>
    /// Assigning keeps the world pose; call SetParent with false to keep the local values instead.
    /// </summary>
    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// A live view of the child list, not a copy, so it follows later reparenting.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// A root reports 0, the same as a first child.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // The clamp uses the count after removal, so the largest index appends: in A, B, C, moving
        // A to 2 leaves B, C, and A goes in at 2, giving B, C, A. Order does not affect the world
        // pose, so nothing is invalidated.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Finds a descendant by name or by a path of names separated by '/', inactive ones included.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        // Each path part is matched against direct children only, so "A/B" looks for A here and
        // then B under the first A found, without trying a second A. The test allows start to
        // equal the length, so a trailing '/' gives a last, empty part that matches only a child
        // with an empty name.
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in current.children)
                if (part.SequenceEqual(c.Entity.Name)) { next = c; break; }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>
    /// Walks up from this transform itself, so a transform counts as its own child; SetParent
    /// relies on this to refuse self-parenting.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Checked before anything is modified, so a refused cycle leaves the tree intact. A cycle
        // would make Root and Refresh run without end.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"'{Entity.Name}' cannot become a child of its own descendant");
        // The world pose must be read while the old parent is still linked, because a later
        // Refresh would use the new one.
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        parent?.children.RemoveFromEnd(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPosition = wp; localRotation = wr; localScale = ws;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(wp);
                // World rotation is parent * local, so local is inverse(parent) * world. Scale is
                // likewise divided per axis: world 6 under a parent of 2 gives local 3.
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
                Vector3 ps = newParent.LossyScale;
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        Invalidate();
        Entity.OnParentChanged();
    }

    /// <summary>
    /// A parent scale of almost zero has no usable inverse, so the world scale is kept rather than
    /// producing infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void DetachChildren()
    {
        // Runs backwards because each SetParent call removes the child from this list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>
    /// Sets both values with one Invalidate, so Version rises once rather than twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPosition = p; localRotation = Quaternion.Normalize(r); Invalidate();
    }

    // ---- world pose ----

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            Quaternion r = Quaternion.Normalize(value);
            localRotation = parent == null ? r : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * r);
            Invalidate();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        Quaternion rn = Quaternion.Normalize(r);
        if (parent == null) { localPosition = p; localRotation = rn; }
        else
        {
            localPosition = parent.InverseTransformPoint(p);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rn);
        }
        Invalidate();
    }

    /// <summary>World scale as the product of the scales up the chain; signs (mirroring) are kept.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    /// <summary>
    /// A matrix that cannot be inverted, as with a zero scale on one axis, yields identity, so
    /// inverse conversions then return their input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Replaces the whole rotation with the one that takes the X axis to the value; the
        // previous roll is not kept.
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    // ---- operations ----

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // A Self delta is rotated but not scaled, so its length is in world units.
        Position += space == Space.Self ? Vector3.Transform(delta, Rotation) : delta;
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => Rotate(Rotations.Euler(eulerDegrees), space);

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) =>
        Rotate(Rotations.AngleAxis(degrees, axis), space);

    void Rotate(Quaternion q, Space space)
    {
        // The right-hand quaternion applies first, so q on the right turns about the transform's
        // own axes and q on the left about the world axes.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Rotations.AngleAxis(degrees, axis);
        Vector3 p = Position;
        // The offset from the pivot is turned, then added back: pivot (1,0,0), position (3,0,0)
        // and 180 degrees about Y give (-1,0,0).
        Position = point + Vector3.Transform(p - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 d = worldPoint - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so scale and position have no effect and length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Direction with scale applied (not position).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    // ---- caching ----

    void Invalidate()
    {
        // Raised even when already dirty, but the early return then skips descendants, so several
        // changes without a read between them may raise a descendant's Version only once. Compare
        // versions for inequality rather than counting changes.
        Version++;
        if (worldDirty) return; // a dirty transform's descendants are dirty already
        worldDirty = true;
        foreach (var c in children) c.Invalidate();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        // Vectors are rows here, so the leftmost matrix applies first: scale, then rotation, then
        // translation, and after that the parent's matrix.
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                          * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            // Translation sits in the fourth row. A child at local (1,0,0) under an unrotated
            // parent at (10,0,0) with scale 2 lands at (12,0,0).
            worldPosition = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            // A per-axis product that ignores rotation between levels, so any skew appears only in
            // the matrix.
            lossyScale = parent.LossyScale * localScale;
        }
        worldDirty = false;
    }
}
