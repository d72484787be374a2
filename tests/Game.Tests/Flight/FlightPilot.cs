using System.Numerics;
using Game.Flying;
using Game.Scenes.Flying;
using Platform.Input;

namespace Game.Tests.Flight;

/// <summary>
/// An autopilot that flies through the pilot's controls only: it moves the on-screen stick's axes ("Pitch", "Roll",
/// "Yaw" as a touch sets them), the on-screen throttle lever, and holds the brake and gear keys. Inner loops hold pitch
/// and bank with rate damping; outer loops turn altitude and track errors into pitch and bank commands.
/// </summary>
public sealed class FlightPilot(FlightRig rig)
{
    public float CruiseSpeed = 40f, ApproachSpeed = 34f, RotateSpeed = 29f;
    public float MaxBank = 30f;
    float pitchIntegral, speedIntegral;
    public float LastElevator, LastAileron;

    // ---- state ----
    Vector3 F => rig.Plane.Transform.Forward;
    Vector3 U => rig.Plane.Transform.Up;
    Vector3 R => rig.Plane.Transform.Right;
    Vector3 W => rig.Body.AngularVelocity;
    public float Pitch => MathF.Asin(Math.Clamp(F.Y, -1f, 1f)) * 57.2958f;
    public float Bank => MathF.Atan2(-R.Y, U.Y) * 57.2958f;
    public float Heading => MathF.Atan2(F.X, F.Z) * 57.2958f;
    float PitchRate => -Vector3.Dot(W, R) * 57.2958f;
    float RollRate => -Vector3.Dot(W, F) * 57.2958f;
    float YawRate => Vector3.Dot(W, U) * 57.2958f;
    float Sideslip => rig.Speed > 1f ? MathF.Asin(Math.Clamp(Vector3.Dot(rig.Body.Velocity, R) / rig.Speed, -1f, 1f)) * 57.2958f : 0f;

    public static float Wrap(float a) { a %= 360f; return a > 180f ? a - 360f : a < -180f ? a + 360f : a; }

    public void SetThrottle(float t) => rig.Throttle.Lever!.Value = Math.Clamp(t, 0f, 1f);

    /// <summary>One frame of holding a pitch attitude and a bank angle; the rudder keeps the turn coordinated.</summary>
    public void Attitude(float pitchCmd, float bankCmd, float dt)
    {
        float err = pitchCmd - Pitch;
        pitchIntegral = Math.Clamp(pitchIntegral + err * dt * 0.03f, -0.4f, 0.4f);
        float elevator = Math.Clamp(0.09f * err - 0.03f * PitchRate + pitchIntegral, -1f, 1f);
        float aileron = Math.Clamp(0.035f * Wrap(bankCmd - Bank) - 0.012f * RollRate, -1f, 1f);
        float rudder = Math.Clamp(0.08f * Sideslip - 0.02f * YawRate + 0.0f, -1f, 1f);
        LastElevator = elevator;
        LastAileron = aileron;
        rig.Stick(-elevator, aileron, rudder);
    }

    /// <summary>Pitch and bank to hold a climb rate and turn toward a heading.</summary>
    public void Fly(float climbRate, float headingCmd, float dt, float pitchLimit = 14f)
    {
        float vs = rig.Body.Velocity.Y;
        float pitchCmd = Math.Clamp(2f + 2.2f * (climbRate - vs) + 0.8f * climbRate, -12f, pitchLimit);
        float bankCmd = Math.Clamp(1.2f * Wrap(headingCmd - Heading), -MaxBank, MaxBank);
        Attitude(pitchCmd, bankCmd, dt);
    }

    public void HoldSpeed(float speed, float dt, float baseThrottle = 0.55f)
    {
        float e = speed - rig.Speed;
        speedIntegral = Math.Clamp(speedIntegral + e * dt * 0.02f, -0.5f, 0.5f);
        SetThrottle(baseThrottle + 0.12f * e + speedIntegral);
    }

    /// <summary>Flies toward a point on the line through <paramref name="point"/> along <paramref name="direction"/>,
    /// at its height.</summary>
    public void FollowLine(Vector3 point, Vector3 direction, float height, float dt, float lookAhead = 300f)
    {
        Vector3 d = Vector3.Normalize(new Vector3(direction.X, 0f, direction.Z));
        Vector3 p = rig.Position;
        float s = Vector3.Dot(p - point, d);
        Vector3 aim = point + d * (s + lookAhead);
        float heading = MathF.Atan2(aim.X - p.X, aim.Z - p.Z) * 57.2958f;
        float climb = Math.Clamp(0.25f * (height - p.Y), -6f, 6f);
        Fly(climb, heading, dt);
    }

    public void Step(float dt) => rig.Engine.Step(1);

    /// <summary>Engine start, full throttle, a straight run on the centre line and the rotation at <see cref="RotateSpeed"/>
    /// until the wheels leave the runway and the aircraft climbs through <paramref name="height"/>.</summary>
    public void TakeOff(float height = 20f, float maxSeconds = 90f)
    {
        rig.StartEngine();
        SetThrottle(1f);
        for (int frame = 0, frames = (int)(maxSeconds * 60f); frame < frames && rig.Position.Y < height; frame++)
        {
            float dt = 1f / 60f;
            var p = rig.Position;
            if (rig.OnGround && rig.Speed < RotateSpeed)
            {
                // steer on the centre line with the nose wheel (the rudder)
                float aimHeading = MathF.Atan2(-p.X, 80f) * 57.2958f;
                float rudder = Math.Clamp(0.08f * Wrap(aimHeading - Heading) - 0.05f * YawRate, -1f, 1f);
                float aileron = Math.Clamp(0.035f * -Bank - 0.012f * RollRate, -1f, 1f);
                rig.Stick(0f, aileron, rudder);
            }
            else Attitude(9f, 0f, dt);
            Step(dt);
        }
    }

    /// <summary>The course: each ring in turn along its line, then the final approach, the landing and the stop.</summary>
    public void FlyGoal(float maxSeconds = 600f)
    {
        var goal = rig.Goal;
        int end = rig.Engine.Time.FrameCount + (int)(maxSeconds * 60f);
        TakeOff();
        bool gearUp = false;
        while (rig.Engine.Time.FrameCount < end && goal.Current == FlightGoal.Stage.TakeOff) { Fly(3f, 0f, 1f / 60f); HoldSpeed(CruiseSpeed, 1f / 60f, 1f); Step(0); }
        while (rig.Engine.Time.FrameCount < end && goal.Current == FlightGoal.Stage.Rings)
        {
            var ring = goal.Rings[goal.NextRing];
            if (!gearUp && rig.Position.Y > 40f) { rig.Hold(Key.G, 0.1f); gearUp = true; }
            FollowLine(ring.Transform.Position, ring.Transform.Forward, ring.Transform.Position.Y, 1f / 60f, 220f);
            HoldSpeed(CruiseSpeed, 1f / 60f);
            Step(0);
        }
        if (gearUp) rig.Hold(Key.G, 0.1f);
        Land(end);
    }

    /// <summary>Down the runway's extended centre line on a 3° slope to a touchdown 150 m past the threshold, the
    /// flare, the roll-out on the brakes.</summary>
    public void Land(int end)
    {
        var goal = rig.Goal;
        float touchdownZ = FlyingWorld.RunwayCentre.Z - FlyingWorld.RunwayLength * 0.5f + 150f;
        float rest = RestHeight();
        bool braking = false;
        while (rig.Engine.Time.FrameCount < end && goal.Current == FlightGoal.Stage.Land)
        {
            float dt = 1f / 60f;
            var p = rig.Position;
            float h = p.Y - rest;
            if (rig.OnGround && h < 0.5f)
            {
                SetThrottle(0f);
                float aimHeading = MathF.Atan2(-p.X, 80f) * 57.2958f;
                float rudder = Math.Clamp(0.06f * Wrap(aimHeading - Heading) - 0.05f * YawRate, -1f, 1f);
                float aileron = Math.Clamp(0.035f * -Bank - 0.012f * RollRate, -1f, 1f);
                rig.Stick(0f, aileron, rudder);
                if (!braking) { rig.Press(Key.B); braking = true; }
            }
            else if (h < 7f && p.Z > touchdownZ - 300f)
            {
                SetThrottle(0f);
                float climb = -MathF.Max(0.5f, h * 0.28f);
                float aimHeading = MathF.Atan2(-p.X, 200f) * 57.2958f;
                MaxBank = 8f;
                Fly(climb, aimHeading, dt, pitchLimit: 12f);
            }
            else
            {
                float slope = MathF.Max(0f, (touchdownZ - p.Z) * MathF.Tan(3f * MathF.PI / 180f));
                MaxBank = 25f;
                FollowLine(new Vector3(0f, 0f, touchdownZ), Vector3.UnitZ, rest + slope, dt, 250f);
                HoldSpeed(ApproachSpeed, dt, 0.3f);
            }
            Step(dt);
        }
        if (braking) rig.Release(Key.B);
    }

    /// <summary>The root's height over the ground when the aircraft stands on its wheels.</summary>
    float RestHeight()
    {
        float rest = float.MaxValue;
        foreach (var w in rig.Plane.Entity.GetComponentsInChildren<Platform.Physics.WheelCollider>(true))
        {
            var local = w.Transform.LocalPosition;
            rest = MathF.Min(rest, local.Y - w.SuspensionDistance * 0.5f - w.Radius);
        }
        return -rest;
    }
}
