/*
 * Runs the flying scene for tests and gives them a pilot's controls and instrument readings. The
 * constructor loads the scene and finds the goal, plane, body and throttle lever; after that,
 * callers feed keys or stick axes, step the engine and read position, speed and attitude. Time
 * only moves when a method steps the engine, so Press, Release and Stick have no effect until the
 * next step.
 */
using System.Numerics;
using Game.Flight;
using Game.Flow;
using Game.Flying;
using Game.Scenes;
using Game.Scenes.Flying;
using Platform.Core;
using Platform.Input;
using Platform.Physics;

namespace Game.Tests.Flight;

/// <summary>The flying scene with a chosen plane, started past the briefing; the pilot's hands are key holds and
/// the on-screen stick's axes (as a touch would set them), nothing else.</summary>
public sealed class FlightRig : IDisposable
{
    /// <summary>
    /// The order matters: the plane is chosen before the scene loads, and a frame runs before the
    /// lookups so that the scene's objects exist. Pass begin as false to stay at the briefing.
    /// </summary>
    public FlightRig(int plane = 0, bool begin = true)
    {
        Engine = TestEngine.Create(o => o.Platform = "desktop");
        BuildList.Register(Engine);
        HorseSelection1.PlaneSelected = plane;
        Engine.Scenes.Load(FlyingScene.Name);
        Engine.Step(1);
        Goal = Engine.FindObjectOfType<FlightGoal>()!;
        Plane = Goal.Plane!;
        Body = Plane.GetComponent<Rigidbody>()!;
        Throttle = Engine.FindObjectOfType<ThrottleLever>()!;
        Engine.Step(1);
        if (begin) Goal.Begin();
    }

    public Platform.Core.Engine Engine { get; }
    internal FlightGoal Goal { get; }
    internal Aircraft Plane { get; }
    public Rigidbody Body { get; }
    internal ThrottleLever Throttle { get; }
    internal Game.Flight.Engine FirstEngine => Plane.AircraftEngines[0];

    public Vector3 Position => Plane.Transform.Position;
    public float Speed => Body.Velocity.Length();
    public float Seconds => Engine.Time.GameTime;

    public void Dispose() => Engine.Dispose();

    /// <summary>
    /// Converts to whole frames at 60 per second: 0.1 s is 6 frames, and anything under half a
    /// frame steps none.
    /// </summary>
    public void Step(float seconds) => Engine.Step((int)MathF.Round(seconds * 60f));

    public void Press(Key k) => Engine.Input.FeedKey(k, true);
    public void Release(Key k) => Engine.Input.FeedKey(k, false);

    public void Hold(Key k, float seconds)
    {
        Press(k);
        Step(seconds);
        Release(k);
        // The extra frame lets the release register before the caller presses the same key again.
        Engine.Step(1);
    }

    /// <summary>Holds the start key until the engine runs.</summary>
    public void StartEngine()
    {
        // Waits on the first engine only, for at most 600 frames, or ten seconds.
        Press(Key.I);
        Engine.StepUntil(() => FirstEngine.CurrentEngineState == EngineState.Running, 600);
        Release(Key.I);
        Engine.Step(1);
    }

    /// <summary>Holds R until the throttle stands at the value.</summary>
    public void ThrottleTo(float value)
    {
        // F lowers the lever when the target is at or below the current value; an equal target
        // already meets the stop condition.
        Key k = value > Throttle.Value ? Key.R : Key.F;
        Press(k);
        Engine.StepUntil(() => k == Key.R ? Throttle.Value >= value : Throttle.Value <= value, 600);
        Release(k);
        Engine.Step(1);
    }

    /// <summary>The stick as the on-screen joystick publishes it (−1..1; "Pitch" +1 nose down).</summary>
    public void Stick(float pitch, float roll, float yaw = 0f)
    {
        Engine.Input.SetVirtualAxis(PlaneBuilder.Pitch, pitch);
        Engine.Input.SetVirtualAxis(PlaneBuilder.Roll, roll);
        Engine.Input.SetVirtualAxis(PlaneBuilder.Yaw, yaw);
    }

    /// <summary>
    /// The two minus signs cancel, so nose up is positive: a forward Y of 0.5 reads +30. This is
    /// opposite to Stick, where positive pitch is nose down.
    /// </summary>
    public float PitchDegrees => -MathF.Asin(Math.Clamp(Plane.Transform.Forward.Y, -1f, 1f)) * -57.29578f;
    public float BankDegrees
    {
        get
        {
            // Moves angles above 180 to the negative side, so 350 reads as −10.
            float b = Plane.GetBankDegrees();
            return b > 180f ? b - 360f : b;
        }
    }
    public float HeadingDegrees => Plane.GetHeadingDegrees();
    public bool OnGround
    {
        get
        {
            // One wheel touching is enough, so this is already true when a landing has only part
            // of the gear down.
            foreach (var w in Plane.Entity.GetComponentsInChildren<WheelCollider>()) if (w.IsGrounded) return true;
            return false;
        }
    }
}
