using Game.Mission;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Flying;

/// <summary>
/// On the aircraft's root: a contact of the airframe (fuselage, wings, tail) with the ground or an obstacle is a
/// crash, which fails the flight. The wheels touch the ground through their suspension, not through a collider,
/// so rolling and landing are no contacts.
/// </summary>
internal sealed class FlightCrash : Behaviour
{
    public bool Crashed;
    public float CrashSpeed;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Crashed) return;
        Crashed = true;
        CrashSpeed = collision.RelativeVelocity.Length();
        Log.Info($"FlightCrash: hit {collision.Collider.Entity.Name} at {CrashSpeed:0.0} m/s");
        FindObjectOfType<FlightGoal>()?.Crash();
        FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<GameDialogs>()?.Dia_Failed();
    }
}
