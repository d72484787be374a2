using System.Numerics;
using Platform.Input;
using Platform.Maths;
using Platform.Packages.Vehicles;

namespace PatrolHauler.Testing;

/// <summary>
/// Drives on the arrow keys alone from what the screen shows a player: the guidance arrow's direction and the
/// distance beside the timer. It knows nothing of the route or the traffic. Steering: the arrow's angle off the
/// vehicle's heading asks for a steer; a key is held until the steering has built up that far, then let go.
/// Speed: slower the more the arrow turns away and the nearer the destination, Up below it, Down above it. Stuck
/// (Up held and not moving), it backs off a little with the wheels turned the other way and tries again.
/// </summary>
public sealed class SightDriver
{
    public float Cruise = 11f;
    /// <summary>Planned braking for the stop at the destination, m/s².</summary>
    public float Deceleration = 1.3f;
    /// <summary>Arrow angle that asks for full lock, degrees.</summary>
    public float FullLockAngle = 28f;

    static readonly Key[] Keys = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow];

    readonly VehicleController vc;
    readonly Func<Vector3?> arrow;
    readonly Func<float?> distance;
    Key steerKey = Key.None, speedKey = Key.None;
    float stuck, backing;

    /// <param name="arrow">The guidance arrow's pointing direction as drawn, or null while none is shown.</param>
    /// <param name="distance">The distance readout in metres, or null while none is shown.</param>
    public SightDriver(VehicleController vc, Func<Vector3?> arrow, Func<float?> distance)
    {
        this.vc = vc;
        this.arrow = arrow;
        this.distance = distance;
    }

    public float TopSpeed { get; private set; }
    /// <summary>Times it backed off an obstacle.</summary>
    public int Bumps { get; private set; }
    /// <summary>The readout said it is there and it has stopped.</summary>
    public bool Arrived { get; private set; }

    public bool IsHeld(Key k) => k != Key.None && (k == steerKey || k == speedKey);

    /// <summary>Decides this frame's keys and feeds them to the input.</summary>
    public void Drive(InputState input, float dt)
    {
        Decide(input.GetAxis(VehicleController.SteerAxis), dt);
        foreach (var k in Keys)
            input.FeedKey(k, IsHeld(k));
    }

    void Decide(float axis, float dt)
    {
        float speed = vc.Speed;
        TopSpeed = MathF.Max(TopSpeed, speed);
        Vector3? a = arrow();
        float? d = distance();
        if (a == null || d == null) { steerKey = speedKey = Key.None; return; }

        Vector3 f = vc.Transform.Forward;
        float error = Mathx.DeltaAngle(MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg, MathF.Atan2(a.Value.X, a.Value.Z) * Mathx.Rad2Deg);
        float steer = Math.Clamp(error / FullLockAngle, -1f, 1f);

        if (backing > 0f)
        {
            // backing off: the wheels the other way, so that the nose swings toward the arrow
            backing -= dt;
            steerKey = steer > 0f ? Key.LeftArrow : Key.RightArrow;
            speedKey = backing > 0f ? Key.DownArrow : Key.None;
            return;
        }

        float left = d.Value;
        Arrived = left <= 1f && MathF.Abs(speed) < 0.3f;
        float want = Cruise * Math.Clamp(1f - MathF.Abs(error) / 60f, 0.2f, 1f);
        want = MathF.Max(MathF.Min(want, Cruise), 2f);
        want = MathF.Min(want, MathF.Sqrt(2f * Deceleration * MathF.Max(0f, left - 1.5f)) + 0.8f);
        if (left <= 1f) want = 0f;

        Key s = steerKey;
        if (s == Key.RightArrow && axis >= steer || s == Key.LeftArrow && axis <= steer) s = Key.None;
        else if (s == Key.None && axis < steer - 0.12f) s = Key.RightArrow;
        else if (s == Key.None && axis > steer + 0.12f) s = Key.LeftArrow;
        steerKey = s;

        if (speed < want - 0.4f) speedKey = Key.UpArrow;
        else if (speed > want + 0.7f && speed > 0.4f) speedKey = Key.DownArrow;
        else if (speedKey == Key.DownArrow && speed > want && speed > 0.2f) speedKey = Key.DownArrow;
        else speedKey = Key.None;

        // pressing on and not getting anywhere: a kerb, a wall or a post in the way
        stuck = speedKey == Key.UpArrow && MathF.Abs(speed) < 0.5f ? stuck + dt : 0f;
        if (stuck > 1.5f)
        {
            stuck = 0f;
            backing = 1.6f;
            Bumps++;
        }
    }
}
