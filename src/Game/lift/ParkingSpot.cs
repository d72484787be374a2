using Platform.Core;
using Platform.Physics;

namespace Game.Lift;

/// <summary>A bay of the parking destination: fills the bar while the car of the job stands in it nearly still, and
/// empties it when the car leaves.</summary>
internal sealed class ParkingSpot : Behaviour
{
    public ParkingJob? job;
    /// <summary>Seconds of standing in the bay that fill the bar.</summary>
    public const float FillSeconds = 1.5f;
    /// <summary>How fast the car may still roll, m/s.</summary>
    public const float StillSpeed = 1.2f;

    public float fill;

    protected override void OnTriggerStay(Collider other)
    {
        var j = job;
        var body = other.AttachedRigidbody;
        if (j == null || body == null || body.Entity != j.Current) return;
        if (!Inside(body.Transform.Position)) return;
        if (body.Velocity.Length() > StillSpeed)
        {
            fill = 0f;
            j.ShowBar(true, 0f);
            return;
        }
        fill += Time.FixedDeltaTime / FillSeconds;
        if (fill < 1f)
        {
            j.ShowBar(true, fill);
            return;
        }
        fill = 0f;
        j.Parked(this);
    }

    /// <summary>Half the bay's width and length: the car's centre has to be in it, not just a bumper.</summary>
    public const float HalfWidth = 1.3f, HalfLength = 3.4f;

    bool Inside(System.Numerics.Vector3 at)
    {
        var local = Transform.InverseTransformPoint(at);
        return MathF.Abs(local.X) <= HalfWidth && MathF.Abs(local.Z) <= HalfLength;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (job == null || other.AttachedRigidbody?.Entity != job.Current) return;
        fill = 0f;
        job.ShowBar(false, 0f);
    }
}
