/*
 * Update runs the handler of the current state, which sets DesiredRPM, and then lets CurrentRPM
 * follow it. CurrentRPM drives the loop's pitch and volume, the propeller models and, in
 * FixedUpdate, the thrust. Start must find a rigid body on the root of the tree, since both
 * updates return without one. Controllable, inherited from AircraftAttachment, decides whether the
 * pilot's inputs are obeyed.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Flight;

/// <summary>
/// A propeller engine: off, starting while the start button is held for the starter's sound, running with an RPM
/// that follows the throttle with a lag. Its thrust pushes the aircraft along the engine's axis at the engine;
/// it also plays the engine sound and swaps and spins the propeller models.
/// </summary>
internal sealed class Engine : AircraftAttachment
{
    /// <summary>
    /// Finer than the 1.94 the HUD uses, so at 100 m/s the engine works with 194.4 knots.
    /// </summary>
    const float KnotsPerMeterPerSecond = 1.9438444f;

    public Transform? AnimatedPropellerPivot;
    public Vector3 AnimatedPropellerPivotRotateAxis = new(0f, 0f, 1f);
    public Entity? SlowPropeller, FastPropeller;
    public float RPMToUseFastProp = 300f;
    public float IdleRPM = 400f;
    public float MaxRPM = 2800f;
    public float ForceAtMaxRPM = 4000f;
    public AnimationCurve PercentageForceAppliedVSAirspeedKTS = AnimationCurve.Linear(0f, 100f, 300f, 100f);
    public float RPMToAddPerKTOfSpeed = 10f;
    public float RPMLerpSpeed = 1.5f;
    public AudioClip? EngineStartClip, EngineRunClip;
    public float PitchAtIdleRPM = 0.5f;
    public float PitchAtMaxRPM = 1f;
    public EngineState CurrentEngineState = EngineState.Off;
    public Vector3 Thrust;
    public InputController ThrottleController = new();
    public InputController EngineStartController = new();
    public float CurrentRPM;
    public Rigidbody? Parent;
    public float DesiredRPM;
    public AudioSource? EngineStart, EngineRun;
    public float EngineRunVolume;
    /// <summary>The running loop's volume when the engine starts: the volume a designer gives the loop.</summary>
    public float RunVolume = 0.8f;

    protected override void Awake()
    {
        ThrottleController.Attach(this);
        EngineStartController.Attach(this);
    }

    protected override void Start()
    {
        Parent = Transform.Root.Entity.GetComponent<Rigidbody>();
        if (EngineStartClip != null)
        {
            EngineStart = AircraftSound.Add(Entity, EngineStartClip, loop: false, volume: 1f);
        }
        if (EngineRunClip != null)
        {
            EngineRun = AircraftSound.Add(Entity, EngineRunClip, loop: true, volume: RunVolume);
            // The full volume is saved before the source is muted. The loop then plays from the
            // start, and Update makes it heard by raising its volume with the RPM.
            EngineRunVolume = EngineRun.Volume;
            EngineRun.Volume = 0f;
            EngineRun.Play();
        }
    }

    public float GetRPM() => CurrentRPM;

    /// <summary>The starter has run its course: its sound ended, or there is none to wait for.</summary>
    bool StarterPlaying => EngineStart != null && EngineStart.IsPlaying;

    protected override void Update()
    {
        if (Parent == null) return;
        switch (CurrentEngineState)
        {
            case EngineState.Off: UpdateOff(); break;
            case EngineState.Starting: UpdateStarting(); break;
            default: UpdateRunning(); break;
        }
        // Closes a share of the gap each frame: from 0 toward 400 RPM at speed 1.5 and a 0.02 s
        // frame, 3% or 12 RPM. The clamp stops a long frame from overshooting.
        CurrentRPM += (DesiredRPM - CurrentRPM) * Math.Clamp(RPMLerpSpeed * Time.DeltaTime, 0f, 1f);

        if (EngineRun != null)
        {
            float knots = Parent.Velocity.Length() * KnotsPerMeterPerSecond;
            EngineRun.Pitch = RunPitch(knots);
            EngineRun.Volume = RunLoopVolume();
        }
        // Without both models there is nothing to swap, and their renderers are left as they are.
        if (SlowPropeller != null && FastPropeller != null)
        {
            bool fast = CurrentRPM > RPMToUseFastProp;
            SetRenderers(FastPropeller, fast);
            SetRenderers(SlowPropeller, !fast);
        }
        // One revolution per minute is 6 degrees per second, so 300 RPM turns the pivot 1800
        // degrees in a second.
        AnimatedPropellerPivot?.Rotate(AnimatedPropellerPivotRotateAxis, Time.DeltaTime * CurrentRPM * 360f / 60f);
    }

    /// <summary>
    /// Airspeed counts as extra RPM, and the result is not clamped. With the default values, 400
    /// RPM at rest gives 0.5, 2800 RPM at rest gives 1, and 2800 RPM at 100 knots about 1.21.
    /// </summary>
    internal float RunPitch(float knots) =>
        PitchAtIdleRPM + (CurrentRPM + knots * RPMToAddPerKTOfSpeed - IdleRPM) / (MaxRPM - IdleRPM) * (PitchAtMaxRPM - PitchAtIdleRPM);

    /// <summary>
    /// Full volume from idle up, silence below a tenth of idle, and in proportion between: 200 RPM
    /// with an idle of 400 plays at half.
    /// </summary>
    internal float RunLoopVolume()
    {
        if (CurrentRPM >= IdleRPM) return EngineRunVolume;
        if (CurrentRPM < 0.1f * IdleRPM) return 0f;
        return CurrentRPM / IdleRPM * EngineRunVolume;
    }

    /// <summary>
    /// Reaches the entity itself and its direct children, not deeper levels.
    /// </summary>
    static void SetRenderers(Entity e, bool on)
    {
        var own = e.GetComponent<MeshRenderer>();
        if (own != null) own.Enabled = on;
        for (int i = 0; i < e.Transform.ChildCount; i++)
            if (e.Transform.GetChild(i).Entity.GetComponent<MeshRenderer>() is { } r) r.Enabled = on;
    }

    void UpdateOff()
    {
        // Stopping a leftover starter sound has to come before the Play below, or it would cut off
        // the new start.
        if (StarterPlaying) EngineStart!.Stop();
        if (Controllable && EngineStartController.GetButton())
        {
            EngineStart?.Play();
            CurrentEngineState = EngineState.Starting;
        }
        DesiredRPM = 0f;
    }

    void UpdateStarting()
    {
        // The button must stay held until the starter sound ends; letting go or losing control
        // returns the engine to Off. Without a start clip the first pass here goes straight to
        // Running.
        if (Controllable && EngineStartController.GetButton())
        {
            if (!StarterPlaying) CurrentEngineState = EngineState.Running;
        }
        else
        {
            EngineStart?.Stop();
            CurrentEngineState = EngineState.Off;
        }
        DesiredRPM = IdleRPM;
    }

    void UpdateRunning()
    {
        if (StarterPlaying) EngineStart!.Stop();
        // Without pilot control DesiredRPM keeps its last value, so a running engine holds its
        // speed.
        if (!Controllable) return;
        // Half throttle with the default values asks for 400 + 0.5 * 2400 = 1600 RPM.
        DesiredRPM = IdleRPM + Math.Clamp(ThrottleController.GetAxisInput(), 0f, 1f) * (MaxRPM - IdleRPM);
        // The start button is still held when Running begins, so reading it with GetButton here
        // would switch the engine off at once.
        if (EngineStartController.GetButtonPressed()) CurrentEngineState = EngineState.Off;
    }

    protected override void FixedUpdate()
    {
        if (Parent == null) return;
        // Zero up to idle and 1 at MaxRPM; 1600 RPM gives 0.5, or 2000 of the default 4000 force.
        // The curve below is in percent, hence the 0.01.
        float power = Math.Clamp((CurrentRPM - IdleRPM) / (MaxRPM - IdleRPM), 0f, 1f);
        float factor = PercentageForceAppliedVSAirspeedKTS.Evaluate(Parent.Velocity.Length() * KnotsPerMeterPerSecond) * 0.01f;
        Thrust = Transform.Forward * (power * ForceAtMaxRPM) * factor;
        // Returning before the wake-up lets an aircraft with an idling engine stay asleep.
        if (Thrust == Vector3.Zero) return;
        // an aircraft left standing falls asleep, and a sleeping body takes no force
        if (Parent.IsSleeping) Parent.WakeUp();
        // Applied at the engine's position, so an engine off the centre of mass also turns the
        // aircraft.
        Parent.AddForceAtPosition(Thrust, Transform.Position);
    }
}
