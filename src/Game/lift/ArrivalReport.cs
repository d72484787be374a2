using System.Numerics;
using Game.Vehicles;
using Platform.Core;
using Platform.Physics;

namespace Game.Lift;

/// <summary>
/// A trigger volume at a lift bay's entry or a truck parking point: when the car being loaded stands still on it, it
/// reports the arrival to the loading controller, once per visit the controller expects.
/// </summary>
internal sealed class ArrivalReport : Behaviour
{
    public enum Place { Bay, Truck }

    public LoadingController? controller;
    public Place place;
    /// <summary>The bay or car number this volume belongs to.</summary>
    public int index;

    /// <summary>How close to the point's centre the car has to stand, m, and how slowly it may still roll, m/s.</summary>
    public const float Reach = 1.3f, StillSpeed = 0.4f;
    /// <summary>How long the car has to stand there, s.</summary>
    public const float HoldSeconds = 0.5f;

    float held;

    protected override void OnTriggerStay(Collider other)
    {
        var c = controller;
        var body = other.AttachedRigidbody;
        if (c == null || body == null || c.LoadingOver || c.carcount < 0 || c.carcount >= c.cars.Count) return;
        if (body.Entity != c.cars[c.carcount]) return;
        if (!Expected(c) || !Standing(body))
        {
            held = 0f;
            return;
        }
        held += Time.FixedDeltaTime;
        if (held < HoldSeconds) return;
        held = 0f;
        c.onupdatecarcontrol();
    }

    protected override void OnTriggerExit(Collider other) => held = 0f;

    bool Expected(LoadingController c) => place == Place.Bay
        ? c.liftempty && !c.liftupcheck && c.liftcount == index
        : !c.liftempty && !c.liftupcheck && c.carcount == index;

    bool Standing(Rigidbody body)
    {
        var d = body.Transform.Position - Transform.Position;
        return new Vector2(d.X, d.Z).Length() < Reach && body.Velocity.Length() < StillSpeed;
    }
}
