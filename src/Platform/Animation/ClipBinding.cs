/*
 * Resolves each channel path of a clip to a transform under one root, then writes the clip's pose
 * to those transforms. Refresh groups channels by path into targets, and Sample calls it first, so
 * a changed clip version rebinds before any curve is read. Sample then blends position, rotation
 * and scale from each transform's current values, which makes the result depend on what was
 * written before it. Paths that found no transform stay in the list and are skipped until a rebind
 * finds them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Animation;

/// <summary>A clip's curves resolved to the transforms under one root, ready to sample.</summary>
sealed class ClipBinding
{
    /// <summary>
    /// Sizes the curve array so a property's enum value is its index; this needs Active to be the
    /// highest value.
    /// </summary>
    const int PropertyCount = (int)AnimatedProperty.Active + 1;

    sealed class Target(Transform? transform, string path)
    {
        public Transform? Transform = transform;
        public readonly string Path = path;
        public readonly AnimationCurve?[] Curves = new AnimationCurve?[PropertyCount];
        /// <summary>
        /// Set while binding when any channel of the group exists, so Sample neither reads nor
        /// writes groups the clip leaves alone.
        /// </summary>
        public bool Position, Rotation, Euler, Scale;
    }

    readonly AnimationClip clip;
    readonly Transform root;
    Target[] targets = Array.Empty<Target>();
    int boundVersion = int.MinValue;
    bool missing;

    public ClipBinding(AnimationClip clip, Transform root)
    {
        this.clip = clip;
        this.root = root;
    }

    public AnimationClip Clip => clip;

    /// <summary>Resolves paths again (after the clip changed, or when a path had no entity).</summary>
    public void Refresh(bool retryMissing)
    {
        int v = clip.Version;
        // An unchanged clip is rebound only if the caller asks for a retry and some path failed
        // last time.
        if (v == boundVersion && !(retryMissing && missing)) return;
        boundVersion = v;
        var list = new List<Target>();
        foreach (var ch in clip.Channels)
        {
            var t = list.Find(x => x.Path == ch.Path);
            if (t == null)
            {
                // An empty path means the root itself.
                t = new Target(ch.Path.Length == 0 ? root : root.Find(ch.Path), ch.Path);
                list.Add(t);
            }
            // A later channel with the same path and property replaces the earlier one.
            t.Curves[(int)ch.Property] = ch.Curve;
            switch (ch.Property)
            {
                // These range tests rely on the enum's order: position, rotation, Euler, scale.
                // Active sets no flag and is read straight from its curve slot.
                case <= AnimatedProperty.PositionZ: t.Position = true; break;
                case <= AnimatedProperty.RotationW: t.Rotation = true; break;
                case <= AnimatedProperty.EulerZ: t.Euler = true; break;
                case <= AnimatedProperty.ScaleZ: t.Scale = true; break;
            }
        }
        targets = list.ToArray();
        missing = list.Exists(static t => t.Transform == null);
    }

    /// <summary>Applies the pose at a clip time, blended over the current pose by weight.</summary>
    public void Sample(float time, float weight)
    {
        Refresh(false);
        if (weight <= 0f) return;
        bool full = weight >= 1f;
        foreach (var t in targets)
        {
            var tr = t.Transform;
            if (tr == null || tr.Entity.IsDestroyed) continue;
            var c = t.Curves;
            if (t.Position)
            {
                var cur = tr.LocalPosition;
                var v = new Vector3(Eval(c, AnimatedProperty.PositionX, time, cur.X),
                    Eval(c, AnimatedProperty.PositionY, time, cur.Y), Eval(c, AnimatedProperty.PositionZ, time, cur.Z));
                // At weight 0.25, a current 2 and a sampled 6 give 3.
                tr.LocalPosition = full ? v : Vector3.Lerp(cur, v, weight);
            }
            if (t.Rotation || t.Euler)
            {
                var cur = tr.LocalRotation;
                Quaternion q;
                // Quaternion curves win when a target has both kinds.
                if (t.Rotation)
                {
                    // Components are evaluated separately, so the result need not have unit
                    // length.
                    q = Quaternion.Normalize(new Quaternion(Eval(c, AnimatedProperty.RotationX, time, cur.X),
                        Eval(c, AnimatedProperty.RotationY, time, cur.Y), Eval(c, AnimatedProperty.RotationZ, time, cur.Z),
                        Eval(c, AnimatedProperty.RotationW, time, cur.W)));
                }
                else
                {
                    // only read back the current angles when some axis is not keyed
                    Vector3 e = c[(int)AnimatedProperty.EulerX] != null && c[(int)AnimatedProperty.EulerY] != null
                                && c[(int)AnimatedProperty.EulerZ] != null ? default : tr.LocalEulerAngles;
                    q = Rotations.Euler(Eval(c, AnimatedProperty.EulerX, time, e.X),
                        Eval(c, AnimatedProperty.EulerY, time, e.Y), Eval(c, AnimatedProperty.EulerZ, time, e.Z));
                }
                tr.LocalRotation = full ? q : Rotations.Slerp(cur, q, weight);
            }
            if (t.Scale)
            {
                var cur = tr.LocalScale;
                var v = new Vector3(Eval(c, AnimatedProperty.ScaleX, time, cur.X),
                    Eval(c, AnimatedProperty.ScaleY, time, cur.Y), Eval(c, AnimatedProperty.ScaleZ, time, cur.Z));
                tr.LocalScale = full ? v : Vector3.Lerp(cur, v, weight);
            }
            var active = c[(int)AnimatedProperty.Active];
            // On/off cannot be blended, so it applies only from half weight up.
            if (active != null && active.Length > 0 && weight >= 0.5f) tr.Entity.SetActive(StepValue(active, time) >= 0.5f);
        }
    }

    static float Eval(AnimationCurve?[] curves, AnimatedProperty p, float time, float fallback)
    {
        var c = curves[(int)p];
        // Falling back to the current value leaves an unkeyed axis unchanged.
        return c == null || c.Length == 0 ? fallback : c.Evaluate(time);
    }

    /// <summary>The value of the last key at or before the time.</summary>
    static float StepValue(AnimationCurve c, float time)
    {
        // Needs at least one key and ascending times. With keys at 0, 1 and 2, time 1.5 gives the
        // key at 1; a time before the first key gives the first value.
        float v = c[0].Value;
        for (int i = 1; i < c.Length && c[i].Time <= time; i++) v = c[i].Value;
        return v;
    }
}
