using System.Numerics;
using Game.Mission;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Flying;

/// <summary>
/// On the aircraft's root: a contact of the airframe (fuselage, wings, tail) with the ground or an obstacle is a
/// crash, which fails the flight; so is a touchdown on the wheels faster than the gear can take. The wheels touch the
/// ground through their suspension, not through a collider, so rolling and landing are no airframe contacts. Besides
/// the contact callback, every step looks along the lines from the centre of mass to the corners of the airframe's
/// boxes: a surface on such a line is a corner in or beyond the ground or an obstacle, however gently it got there.
/// </summary>
internal sealed class FlightCrash : Behaviour
{
    /// <summary>Sink rate at touchdown, m/s, above which the gear collapses.</summary>
    public float MaxSinkRate = 5f;
    /// <summary>The layer of the airframe's colliders, which the corner lines do not see.</summary>
    public int AirframeLayer = 8;
    public bool Crashed;
    public float CrashSpeed;

    Rigidbody? body;
    WheelCollider[] wheels = [];
    bool[] grounded = [];
    Vector3[] corners = [];

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        wheels = Entity.GetComponentsInChildren<WheelCollider>(true).ToArray();
        grounded = new bool[wheels.Length];
        for (int i = 0; i < wheels.Length; i++) grounded[i] = wheels[i].IsGrounded;
        var list = new List<Vector3>();
        var root = Transform;
        foreach (var box in Entity.GetComponentsInChildren<BoxCollider>(true))
        {
            if (box.Entity.Layer != AirframeLayer || box.IsTrigger) continue;
            var t = box.Transform;
            Vector3 h = box.Size * 0.5f;
            for (int k = 0; k < 8; k++)
            {
                var local = box.Center + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                list.Add(root.InverseTransformPoint(t.TransformPoint(local)));
            }
        }
        corners = list.ToArray();
    }

    protected override void FixedUpdate()
    {
        if (body == null || Crashed) return;
        float sink = -body.Velocity.Y;
        for (int i = 0; i < wheels.Length; i++)
        {
            bool now = wheels[i].IsActiveAndEnabled && wheels[i].IsGrounded;
            if (now && !grounded[i] && sink > MaxSinkRate) Crash("a touchdown", sink);
            grounded[i] = now;
        }
        Vector3 centre = body.WorldCenterOfMass;
        int mask = PhysicsWorld.DefaultRaycastLayers & ~(1 << AirframeLayer);
        for (int i = 0; i < corners.Length && !Crashed; i++)
        {
            Vector3 d = Transform.TransformPoint(corners[i]) - centre;
            float length = d.Length();
            if (length > 1e-3f && Physics.Raycast(centre, d, out RaycastHit hit, length, mask, QueryTriggerInteraction.Ignore))
                Crash("hit " + hit.Collider.Entity.Name, body.Velocity.Length());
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
