/*
 * Drives vehicles with the keys a player would use and measures the result in metres, seconds and
 * degrees. A typical test places a vehicle, waits half a second, brings it up to speed with
 * KeysUpTo, changes the keys, and lets Until or a fixed time run before it measures. The
 * turning-circle test instead calls SetInput on the controller and fits a circle to the rear
 * axle's path. Nothing moves unless the VehicleWorld is stepped, and the measured figures go to
 * the test output.
 */
using System.Numerics;
using Platform.Input;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Xunit.Abstractions;

namespace Platform.Tests.Packages.Vehicles;

/// <summary>What a player on the keyboard feels: coasting, braking, letting go of the steering, parking.</summary>
public class HandlingTests(ITestOutputHelper output)
{
    /// <summary>
    /// MemberData looks the name up on this class, so the shared list of vehicles is passed on
    /// here.
    /// </summary>
    public static TheoryData<string> Kinds => VehicleControllerTests.Kinds;

    /// <summary>Holds Up (on the real keyboard axis) until the vehicle does <paramref name="speed"/>, straight ahead.</summary>
    static void KeysUpTo(VehicleWorld w, VehicleController car, float speed)
    {
        var input = w.Engine.Input;
        input.FeedKey(Key.UpArrow, true);
        // The cap of 3000 steps turns a vehicle that never gets there into a failed assertion
        // instead of an endless loop. The key is up again on return, so the caller starts from a
        // coasting vehicle.
        for (int i = 0; i < 3000 && car.Speed < speed; i++) w.Steps(1);
        input.FeedKey(Key.UpArrow, false);
        Assert.True(car.Speed >= speed, $"{car.Preset.Name} reached only {car.Speed:F1} m/s");
    }

    /// <summary>
    /// Steps the world until done holds and returns the simulated seconds that took. The condition
    /// is tested before each step, so one that already holds gives 0. Running out of time gives
    /// infinity, which fails any upper limit the caller puts on it. The each callback runs after
    /// every step, for measurements along the way.
    /// </summary>
    static float Until(VehicleWorld w, VehicleController car, Func<bool> done, float seconds, Action? each = null)
    {
        int n = (int)(seconds / VehicleWorld.Dt);
        for (int i = 0; i < n; i++)
        {
            if (done()) return i * VehicleWorld.Dt;
            w.Steps(1);
            each?.Invoke();
        }
        return float.PositiveInfinity;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Left_alone_at_15_m_s_it_rolls_to_a_stop_within_about_40_m(string kind)
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle(kind, new Vector3(0f, 0.05f, -1000f));
        w.Seconds(0.5f);
        KeysUpTo(w, car, 15f);
        Vector3 from = car.Transform.Position;
        float took = Until(w, car, () => car.Speed < 0.05f, 30f);
        float d = Vector3.Distance(from, car.Transform.Position);
        output.WriteLine($"{kind}: coasted {d:F1} m in {took:F1} s");
        // The range has two sides: stopping too soon would feel like braking, and rolling past 45
        // m like having no drag.
        Assert.InRange(d, 25f, 45f);
        // and it stays put, it does not creep on
        Vector3 stopped = car.Transform.Position;
        w.Seconds(2f);
        Assert.True(Vector3.Distance(stopped, car.Transform.Position) < 0.05f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_brake_stops_it_from_15_m_s_within_about_15_m_with_the_wheels_turning(string kind)
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle(kind, new Vector3(0f, 0.05f, -1000f));
        w.Seconds(0.5f);
        KeysUpTo(w, car, 15f);
        var input = w.Engine.Input;
        input.FeedKey(Key.DownArrow, true);
        Vector3 from = car.Transform.Position;
        float worstSlip = 0f;
        float took = Until(w, car, () => car.Speed < 0.05f, 10f, () =>
        {
            // Slip in the last moments, below 3 m/s, is left out, so the worst value speaks for
            // the braking itself.
            if (car.Speed < 3f) return;
            foreach (var wh in car.Wheels)
                if (wh.GetGroundHit(out var hit)) worstSlip = MathF.Max(worstSlip, MathF.Abs(hit.ForwardSlip));
        });
        input.FeedKey(Key.DownArrow, false);
        float d = Vector3.Distance(from, car.Transform.Position);
        output.WriteLine($"{kind}: braked in {d:F1} m, {took:F2} s, worst slip {worstSlip:F2}");
        // From 15 m/s, v² / 2d puts the limits at about 14 m/s² for 8 m and 6.8 m/s² for 16.5 m.
        Assert.InRange(d, 8f, 16.5f);
        // anti-lock: no wheel locks into a skid
        Assert.True(worstSlip < 0.3f, $"{kind} slipped {worstSlip:F2}");
        // The vehicle started at x 0, so this also catches a brake that pulls to one side.
        Assert.InRange(car.Transform.Position.X, -0.5f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Let_go_of_the_steering_key_and_it_centres_within_a_quarter_second_and_runs_straight(string kind)
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle(kind, new Vector3(0f, 0.05f, -1000f));
        w.Seconds(0.5f);
        KeysUpTo(w, car, 10f);
        var input = w.Engine.Input;
        // Up is held again so that the vehicle keeps driving through the turn and after it; a
        // coasting one could pass by slowing down.
        input.FeedKey(Key.UpArrow, true);
        input.FeedKey(Key.RightArrow, true);
        w.Seconds(1f);
        Assert.True(car.Steer > 0.9f);
        input.FeedKey(Key.RightArrow, false);
        float centred = Until(w, car, () => car.Wheels.All(wh => MathF.Abs(wh.SteerAngle) < 0.5f), 1f);
        // Taken once the wheels are centred, so the turning done until then does not count as
        // drift. DeltaAngle keeps a step from 359 to 1 degree at 2.
        float heading = car.Transform.EulerAngles.Y;
        w.Seconds(2f);
        float drift = MathF.Abs(Mathx.DeltaAngle(heading, car.Transform.EulerAngles.Y));
        input.FeedKey(Key.UpArrow, false);
        output.WriteLine($"{kind}: centred in {centred:F2} s, turned on {drift:F1} degrees in the next 2 s");
        Assert.True(centred <= 0.25f, $"{kind} took {centred} s");
        Assert.True(drift < 3f, $"{kind} kept turning {drift:F1} degrees");
        Assert.True(MathF.Abs(car.Body!.AngularVelocity.Y) < 0.02f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void At_parking_speed_full_lock_turns_on_the_circle_its_wheelbase_gives(string kind)
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle(kind, new Vector3(0f, 0.05f, 0f));
        w.Seconds(0.5f);
        float wheelbase = car.Wheels.Max(wh => wh.Transform.LocalPosition.Z) - car.Wheels.Min(wh => wh.Transform.LocalPosition.Z);
        // The largest sideways offset of a wheel is half the track, as wheel positions are
        // measured from the vehicle's centre line.
        float inner = 0f, halfTrack = car.Wheels.Max(wh => wh.Transform.LocalPosition.X);
        // creep at about 2 m/s on full lock; the rear axle's track is the circle
        var rear = new List<Vector2>();
        float turned = 0f, last = car.Transform.EulerAngles.Y;
        for (int i = 0; i < 4000 && turned < 360f; i++)
        {
            float throttle = car.Speed < 2f ? 0.5f : 0f;
            // Keeps the speed near 2 m/s: half throttle below 2, nothing up to 2.5, and 0.3 on the
            // third input above that. Steering stays at 1 throughout.
            car.SetInput(throttle, 1f, car.Speed > 2.5f ? 0.3f : 0f, false);
            w.Steps(1);
            float y = car.Transform.EulerAngles.Y;
            // Adds up the small change of each step, because the heading itself wraps at 360 and
            // could not show a full turn.
            turned += Mathx.DeltaAngle(last, y); last = y;
            // The first quarter turn is left out of the fit, while the steering is still going
            // over and the path is not yet a circle.
            if (turned > 90f)
            {
                inner = car.Wheels.Max(wh => wh.SteerAngle);
                // The middle of the rear axle in world space. This point runs on the circle that
                // the formula below describes.
                Vector3 p = car.Transform.TransformPoint(new Vector3(0f, 0f, car.Wheels.Min(wh => wh.Transform.LocalPosition.Z)));
                rear.Add(new Vector2(p.X, p.Z));
            }
        }
        Assert.True(turned >= 360f, $"{kind} turned only {turned:F0} degrees");
        // The expected radius is wheelbase / tan(inner angle) plus half the track, since the inner
        // wheel is that much nearer to the turning point. With a 2.8 m wheelbase, 35 degrees and
        // 0.8 m it is 4.0 + 0.8 = 4.8 m.
        var (c, radius) = FitCircle(rear);
        // every wheel rolls about one point on the rear axle's line: the inner front wheel's angle gives it
        float expected = wheelbase / MathF.Tan(inner * Mathx.Deg2Rad) + halfTrack;
        Assert.True(inner > car.Preset.MaxSteerAngle * 0.9f, $"lock {inner}");
        float spread = rear.Max(p => MathF.Abs(Vector2.Distance(p, c) - radius));
        output.WriteLine($"{kind}: rear axle circle {radius:F2} m (geometry {expected:F2} m), spread {spread:F2} m");
        Assert.InRange(radius, expected * 0.95f, expected * 1.08f);
        Assert.True(spread < 0.15f * radius, "a steady circle");
    }

    /// <summary>Least-squares circle through the points (x² + y² + a x + b y + c = 0).</summary>
    static (Vector2 Centre, float Radius) FitCircle(List<Vector2> pts)
    {
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0, sz = 0, sxz = 0, syz = 0;
        int n = pts.Count;
        foreach (var p in pts)
        {
            double x = p.X, y = p.Y, z = x * x + y * y;
            sx += x; sy += y; sxx += x * x; syy += y * y; sxy += x * y; sz += z; sxz += x * z; syz += y * z;
        }
        // normal equations of [x y 1] (a b c) = -z
        double[,] m = { { sxx, sxy, sx, -sxz }, { sxy, syy, sy, -syz }, { sx, sy, n, -sz } };
        // Clears the entries below the diagonal, without swapping rows. The points must include
        // three that are not on one line, or a pivot becomes 0 and the result is not a number.
        for (int i = 0; i < 3; i++)
            for (int k = i + 1; k < 3; k++)
            {
                double f = m[k, i] / m[i, i];
                for (int j = i; j < 4; j++) m[k, j] -= f * m[i, j];
            }
        var r = new double[3];
        // Solves from the last row up, as each row needs the unknowns below it.
        for (int i = 2; i >= 0; i--)
        {
            double v = m[i, 3];
            for (int j = i + 1; j < 3; j++) v -= m[i, j] * r[j];
            r[i] = v / m[i, i];
        }
        // Completing the square gives centre (-a/2, -b/2) and radius² = cx² + cy² - c. For x² + y²
        // - 2x - 3 = 0 that is centre (1, 0) and radius √(1 + 3) = 2.
        var centre = new Vector2((float)(-r[0] / 2), (float)(-r[1] / 2));
        return (centre, (float)Math.Sqrt(centre.X * centre.X + centre.Y * centre.Y - r[2]));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void At_parking_speed_letting_go_of_Up_stops_it_within_a_metre(string kind)
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle(kind, new Vector3(0f, 0.05f, 0f));
        w.Seconds(0.5f);
        KeysUpTo(w, car, 2f);
        Vector3 from = car.Transform.Position;
        Until(w, car, () => car.Speed < 0.05f, 5f);
        float d = Vector3.Distance(from, car.Transform.Position);
        output.WriteLine($"{kind}: from 2 m/s rolled {d:F2} m");
        // The lower limit matters as well: a vehicle that stops dead when the key goes up fails
        // too.
        Assert.InRange(d, 0.2f, 1.2f);
    }

    static float Yaw(VehicleController c)
    {
        var f = c.Transform.Forward;
        // Heading in degrees, 0 along +Z and growing toward +X, from -180 to 180. The test below
        // subtracts two of these directly, which works because the vehicle stays near 0 and far
        // from the wrap.
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    /// <summary>Weaving down a street on the keys: a right hold then a left one at parking-to-town speed. The left hold
    /// must take the car back, not leave it still turning right while the side grip turns the body round.</summary>
    [Theory]
    [InlineData("PoliceCar", 6f)]
    [InlineData("Jeep", 6f)]
    [InlineData("Limousine", 6f)]
    [InlineData("PoliceCar", 12f)]
    public void A_counter_steer_on_the_keys_bites_at_once(string kind, float speed)
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle(kind, new Vector3(0f, 0.05f, -1000f));
        w.Seconds(0.5f);
        KeysUpTo(w, car, speed);
        var input = w.Engine.Input;
        float start = Yaw(car);
        input.FeedKey(Key.RightArrow, true);
        w.Seconds(0.5f);
        input.FeedKey(Key.RightArrow, false);
        float right = Yaw(car) - start;
        input.FeedKey(Key.LeftArrow, true);
        w.Seconds(0.5f);
        input.FeedKey(Key.LeftArrow, false);
        // How far the left hold brought the heading back. Starting at 0, with 12 after the right
        // hold and 5 after the left, it is 12 - 5 = 7; a car still turning right, to 15, gives -3
        // and fails.
        float back = right - (Yaw(car) - start);
        output.WriteLine($"{kind} at {speed} m/s: {right:F1} degrees right, then {back:F1} back");
        Assert.True(right > 8f, $"{kind} turned only {right:F1} degrees on the right key");
        Assert.True(back > 2f, $"{kind} came back only {back:F1} degrees on the left key");
    }
}
