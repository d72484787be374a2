using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Packages.Flight;

/// <summary>
/// Chase camera of the flight kit: <see cref="Distance"/> behind the jet along its heading, tilted by part of its climb or
/// dive (<see cref="PitchFollow"/>), so steep climbs neither hide the jet under nor show it from straight above, and <see cref="Height"/>
/// above it, looking a little ahead of it along the heading. Only the offset from the jet is smoothed (at <see cref="Damping"/> per second), so
/// the camera does not fall further behind as the jet speeds up; it swings round after turns. Moves in late update.
/// </summary>
public sealed class JetChaseCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 20f;
    public float Height = 6f;
    public float Damping = 4f;
    /// <summary>How far ahead of the jet the camera looks, m.</summary>
    public float LookAhead = 10f;
    /// <summary>0: the camera stays on the heading, level behind the jet; 1: it follows climbs and dives fully.</summary>
    public float PitchFollow = 0.6f;

    Vector3 offset;
    Transform? snappedTo;

    /// <summary>Puts the camera at its wanted place at once (after a switch of target or a teleport).</summary>
    public void Snap()
    {
        if (Target == null) return;
        offset = WantedOffset(Target);
        snappedTo = Target;
        Place(Target);
    }

    protected override void LateUpdate()
    {
        var target = Target;
        if (target == null || target.Entity.IsDestroyed) return;
        if (snappedTo != target) { Snap(); return; }
        offset = Vec.Lerp(offset, WantedOffset(target), Damping * Time.DeltaTime);
        Place(target);
    }

    static Vector3 Heading(Transform target)
    {
        var f = target.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        // straight up or down: keep behind the belly or back instead
        return flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vec.SafeNormalize(new Vector3(-target.Up.X, 0f, -target.Up.Z) * MathF.Sign(f.Y));
    }

    Vector3 WantedOffset(Transform target) => -Behind(target) * Distance + Vector3.UnitY * Height;

    /// <summary>The heading tilted by <see cref="PitchFollow"/> of the jet's climb or dive.</summary>
    Vector3 Behind(Transform target) => Vec.SafeNormalize(Vector3.Lerp(Heading(target), target.Forward, PitchFollow));

    void Place(Transform target)
    {
        Transform.Position = target.Position + offset;
        Transform.LookAt(target.Position + Behind(target) * LookAhead, Vector3.UnitY);
    }
}
