/*
 * Runs the gear cycle from Update in two steps: a press starts or reverses the animation and flips
 * the gear state, then a check on the clip's time ends the cycle. Start collects the wheels, body
 * and sound source that Update uses. GearDown holds the state being moved to, and CycleFinished
 * tells the next press whether to set the clip's start time.
 */
using Platform.Animation;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Game.Flight;

/// <summary>
/// Retractable gear, on the aircraft's root: each press of its button plays the gear animation one way, sounds the
/// gear motor, switches the wheel colliders and changes the body's linear drag. A press during a cycle reverses it.
/// </summary>
internal sealed class LandingGear : Behaviour
{
    public AudioClip? ToggleLandingGearClip;
    public Entity? AnimatedEntity;
    public string ToggleLandingGearAnimationName = "";
    public float GearDownDrag = 5.05f;
    public float GearUpDrag = 5.04f;
    public InputController LandingGearController = new();
    public WheelCollider[] AircraftWheels = [];
    public AudioSource? ToggleLandingGear;
    public bool GearDown = true;
    public bool CycleFinished;

    Rigidbody? body;

    protected override void Awake() => LandingGearController.Attach(this);

    protected override void Start()
    {
        AircraftWheels = Entity.GetComponentsInChildren<WheelCollider>(true).ToArray();
        body = GetComponent<Rigidbody>() ?? Transform.Root.Entity.GetComponent<Rigidbody>();
        if (ToggleLandingGearClip != null)
        {
            ToggleLandingGear = AircraftSound.Add(Entity, ToggleLandingGearClip, loop: false, volume: 1f);
        }
    }

    AnimationState? Clip()
    {
        if (ToggleLandingGearAnimationName.Length == 0) return null;
        return AnimatedEntity?.GetComponent<Animation>()?[ToggleLandingGearAnimationName];
    }

    protected override void Update()
    {
        if (LandingGearController.GetButtonPressed())
        {
            ToggleLandingGear?.Play();
            var state = Clip();
            if (state != null)
            {
                // The end check below waits for a time outside 0 to 1, so the clip has to run on
                // past its ends.
                state.WrapMode = WrapMode.ClampForever;
                state.Speed = GearDown ? 1f : -1f;
                // Only a finished cycle gets a new start time. During a cycle the time is kept, so
                // a press at 0.4 runs back from 0.4.
                if (CycleFinished) state.NormalizedTime = GearDown ? 0f : 1f;
                AnimatedEntity!.GetComponent<Animation>()!.Play(ToggleLandingGearAnimationName);
            }
            // Flipped after the animation has used the old state; drag and wheel colliders take
            // the new one at once, without waiting for the clip.
            GearDown = !GearDown;
            if (body != null) body.Drag = GearDown ? GearDownDrag : GearUpDrag;
            foreach (var w in AircraftWheels) w.Enabled = GearDown;
            CycleFinished = false;
        }
        var clip = Clip();
        if (clip != null && (clip.NormalizedTime < 0f || clip.NormalizedTime > 1f))
        {
            AnimatedEntity!.GetComponent<Animation>()!.Stop(ToggleLandingGearAnimationName);
            ToggleLandingGear?.Stop();
            if (ToggleLandingGear != null) ToggleLandingGear.Time = 0f;
            CycleFinished = true;
        }
    }
}
