using System.Numerics;
using Platform.Packages.Paths;
using Platform.Packages.Vehicles;

namespace PatrolHauler.Testing;

/// <summary>
/// Drives a vehicle along a route the way a careful player would (<see cref="RouteFollower"/>), on analogue input:
/// feeds the controller through its external input every physics step; it never moves the vehicle itself.
/// </summary>
public sealed class Autopilot
{
    readonly VehicleController vc;
    readonly RouteFollower follower;

    public float Cruise { get; }
    public bool Arrived => follower.Arrived;
    /// <summary>The highest speed reached, m/s.</summary>
    public float TopSpeed { get; private set; }
    public PathMover? WaitingFor => follower.WaitingFor;

    public Autopilot(VehicleController vc, IReadOnlyList<Vector3> route, IEnumerable<PathMover> traffic)
    {
        this.vc = vc;
        // a first pass only to measure the wheelbase, which picks the tuning
        float wheelbase = new RouteFollower(vc, route, traffic, new RouteTuning()).Wheelbase;
        bool truck = wheelbase > 8f;
        Cruise = truck ? 10f : vc.Preset.Name == "QuadBike" ? 10f : 14f;
        follower = new RouteFollower(vc, route, traffic, new RouteTuning { Cruise = Cruise, Lateral = truck ? 1.6f : 3.2f });
        vc.ExternalInput = Step;
    }

    VehicleInput Step()
    {
        float speed = vc.Speed;
        TopSpeed = MathF.Max(TopSpeed, speed);
        var (steer, want) = follower.Reckon();
        if (follower.Arrived) return new VehicleInput(0f, 0f, 1f, true);
        float err = want - speed;
        if (err >= 0f) return new VehicleInput(Math.Clamp(0.25f + err * 0.5f, 0f, 1f), steer);
        float brake = err < -0.4f ? Math.Clamp(-err * 0.35f, 0f, 1f) : 0f;
        return new VehicleInput(0f, steer, brake);
    }
}
