using System.Numerics;
using Game.Cameras;
using Game.Mission;
using Game.Scenes.Level;
using Platform.Core;
using Platform.Maths;

namespace Game.Level;

/// <summary>
/// The subjects of the intro shots, from the level being played: the first shot follows this entity, which waits
/// at the level's vehicle, then runs along the level's route to the destination, so the camera trailing it shows
/// the vehicle, the way to go and where it ends; the second shot is the destination itself. Hands both to the
/// mission start once the level is set up.
/// </summary>
internal sealed class IntroShots : Behaviour
{
    public Start_game? Start;
    /// <summary>Seconds at the vehicle before the run, and the run's length.</summary>
    public float Wait = 3f, Run = 9f;

    readonly RouteProgress route = new();
    Transform? vehicle, destination;
    float clock;
    bool ready;

    protected override void LateUpdate()
    {
        var main = FindWithTag("MainCamera");
        var smooth = main?.GetComponent<SmoothFollow>();
        if (!ready)
        {
            // the level hands the vehicle over as it starts
            vehicle = main?.GetComponent<LevelControl>()?.Vehicle;
            var guide = main?.GetComponent<LevelGuide>();
            if (vehicle == null || guide == null || Start == null) return;
            ready = true;
            destination = guide.Destination(guide.Level);
            route.SetRoute(guide.Route(guide.Level), destination?.Position);
            // the smooth follow camera may hold the first shot already
            if (smooth != null && smooth.target == Start.cam) smooth.target = Transform;
            Start.cam = Transform;
            if (destination != null) Start.cam1 = destination;
        }
        bool shown = smooth != null && smooth.Enabled && smooth.target == Transform;
        clock = shown ? clock + Time.DeltaTime : 0f;
        Place(clock);
    }

    /// <summary>Where the shot's subject is <paramref name="t"/> seconds into it.</summary>
    void Place(float t)
    {
        if (vehicle == null) return;
        if (!route.HasRoute || t <= Wait)
        {
            Transform.SetPositionAndRotation(vehicle.Position, Rotations.Euler(0f, Heading(vehicle.Forward), 0f));
            return;
        }
        float k = Math.Clamp((t - Wait) / MathF.Max(Run, 0.1f), 0f, 1f);
        float along = route.Length * k * k * (3f - 2f * k);
        Vector3 p = route.PointAt(along);
        Vector3 ahead = route.PointAt(along + 12f) - p;
        float yaw = ahead.X * ahead.X + ahead.Z * ahead.Z > 1e-4f ? Heading(ahead) : Transform.EulerAngles.Y;
        Transform.SetPositionAndRotation(p, Rotations.Euler(0f, yaw, 0f));
    }

    static float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
}
