using Game.Mission;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Flying;

/// <summary>
/// On the aircraft's root: a contact of the airframe (fuselage, wings, tail) with the ground or an obstacle is a
/// crash, which fails the flight; so is a touchdown on the wheels faster than the gear can take. The wheels touch the
/// ground through their suspension, not through a collider, so rolling and landing are no airframe contacts.
/// </summary>
internal sealed class FlightCrash : Behaviour
{
    /// <summary>Sink rate at touchdown, m/s, above which the gear collapses.</summary>
    public float MaxSinkRate = 4f;
    public bool Crashed;
    public float CrashSpeed;

    Rigidbody? body;
    WheelCollider[] wheels = [];
    bool[] grounded = [];

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        wheels = Entity.GetComponentsInChildren<WheelCollider>(true).ToArray();
        grounded = new bool[wheels.Length];
        for (int i = 0; i < wheels.Length; i++) grounded[i] = wheels[i].IsGrounded;
    }

    protected override void FixedUpdate()
    {
        if (body == null || Crashed) return;
        float sink = -body.Velocity.Y;
        for (int i = 0; i < wheels.Length; i++)
        {
            bool now = wheels[i].IsActiveAndEnabled && wheels[i].IsGrounded;
            if (now && !grounded[i] && sink > MaxSinkRate) Crash($"a touchdown at {sink:0.0} m/s", sink);
            grounded[i] = now;
        }
    }

    protected override void OnCollisionEnter(Collision collision) =>
        Crash("hit " + collision.Collider.Entity.Name, collision.RelativeVelocity.Length());

    void Crash(string what, float speed)
    {
        if (Crashed) return;
        Crashed = true;
        CrashSpeed = speed;
        Log.Info($"FlightCrash: {what} at {speed:0.0} m/s");
        FindObjectOfType<FlightGoal>()?.Crash();
        FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<GameDialogs>()?.Dia_Failed();
    }
}
