/*
 * Listens to the input hub for the control last reported and, in each physics step, turns it into
 * a pitch torque on the bike's body. A sideways slide takes precedence and is answered with the
 * back brake alone. The torques are scaled by mass, so the factors act alike on light and heavy
 * bikes, and by how upright the bike is.
 */
using System.Numerics;
using Platform.Core;

namespace Game.Wheels;

/// <summary>The quad rider: pitches the quad on front brake and boost, keeps it from flipping, brakes a slide.</summary>
internal class QuadDriver : Driver
{
    public float forceAccelerateFactor = 10f;
    public float frontBrakeFactor = 8f;
    public VehiclesInputType inputType;
    public float stoppieFactor, wheelieFactor;
    public float driftFactor;

    /// <summary>
    /// Remembers which hub was subscribed to, so OnDestroy detaches from that one even if
    /// vehicleController has changed since.
    /// </summary>
    VehicleUserController? listened;

    protected override void Start()
    {
        if (vehicleController == null) return;
        vehicleController.OnInput += VehicleController_OnInput;
        listened = vehicleController;
    }

    protected override void OnDestroy()
    {
        if (listened != null) listened.OnInput -= VehicleController_OnInput;
        listened = null;
    }

    public void VehicleController_OnInput(VehiclesInputType type) => inputType = type;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!Controlled || vehicle == null || Frame == null) return;
        var t = vehicle.Transform;
        Vector3 v = Frame.Velocity;
        // A share below 0.2 means travel more than about 78 degrees off the nose, which includes
        // rolling backwards faster than 2.5.
        if (v.Length() > 2.5f && Vector3.Dot(Vector3.Normalize(v), t.Forward) < 0.2f)
        {
            vehicle.BackBrake(1f);
            return;
        }
        if (v.Length() < 2.5f) return;
        float u = Vector3.Dot(t.Up, Vector3.UnitY), m = Frame.Mass;
        if (inputType == VehiclesInputType.FrontBrake) Frame.AddRelativeTorque(new Vector3(m * frontBrakeFactor * u, 0f, 0f));
        else if (inputType == VehiclesInputType.ForceAccelerate) Frame.AddRelativeTorque(new Vector3(-(m * forceAccelerateFactor * u), 0f, 0f));
        // Past about 44 degrees of pitch a levelling torque is added. With f at 0.8 and u at 0.6
        // it is 3 * 10 * 0.6 = 18 times the mass, which outweighs the 6 times of a boost lifting
        // the nose.
        float f = Vector3.Dot(t.Forward, Vector3.UnitY);
        float a;
        if (f > 0.7f) a = 3f;
        else if (f < -0.7f) a = -3f;
        else return;
        Frame.AddRelativeTorque(new Vector3(m * a * forceAccelerateFactor * u, 0f, 0f));
    }
}
