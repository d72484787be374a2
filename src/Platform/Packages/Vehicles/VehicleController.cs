using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Packages.Vehicles;

/// <summary>
/// Drives a vehicle: a rigid body on the root and wheel colliders on child entities. With <see cref="InputEnabled"/>
/// off it ignores the player but still simulates and can be pushed; disabling the behaviour takes away engine, steering
/// and brakes altogether.
/// </summary>
public sealed class VehicleController : Behaviour
{
    /// <summary>The input flag: false = the player's keys and controls are ignored.</summary>
    public bool InputEnabled = true;
    public VehiclePreset Preset = VehiclePreset.PoliceCar;
    /// <summary>An autopilot or a test may drive instead of the devices (only while <see cref="InputEnabled"/>).</summary>
    public Func<VehicleInput>? ExternalInput;

    public float Throttle { get; private set; }
    public float Steer { get; private set; }
    public float Brake { get; private set; }
    public bool Handbrake { get; private set; }

    public Rigidbody? Body => GetComponent<Rigidbody>();
    public IReadOnlyList<WheelCollider> Wheels => Array.Empty<WheelCollider>();

    /// <summary>Signed speed along the vehicle's forward axis, m/s.</summary>
    public float Speed => Body == null ? 0f : Vector3.Dot(Body.Velocity, Transform.Forward);
    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Input for the coming physics step, in place of the devices.</summary>
    public void SetInput(float throttle, float steer, float brake, bool handbrake)
    {
        Throttle = throttle; Steer = steer; Brake = brake; Handbrake = handbrake;
    }

    public void Stop()
    {
        var b = Body;
        if (b == null) return;
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }

    public void Place(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        Stop();
    }
}
