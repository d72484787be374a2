/*
 * Start adds a looping source at volume 0 and sets it playing; from then on Update only moves its
 * volume with the wheel's spin, and does nothing when the clip or the collider is missing.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Game.Flight;

/// <summary>Rolling noise of one wheel, by its spin, while it is down and on the ground.</summary>
internal sealed class WheelAudio : Behaviour
{
    public AudioClip? WheelRollClip;
    public float RPMForMaxVolume = 1000f;
    public float MaxVolume = 0.25f;
    public AudioSource? WheelRoll;
    public WheelCollider? Wheel;

    protected override void Start()
    {
        if (WheelRollClip != null)
        {
            WheelRoll = AircraftSound.Add(Entity, WheelRollClip, loop: true, volume: 0f);
            WheelRoll.Play();
        }
        Wheel = GetComponent<WheelCollider>();
    }

    protected override void Update()
    {
        if (Wheel == null || WheelRoll == null) return;
        WheelRoll.Volume = Volume(Wheel.Enabled && Wheel.IsGrounded, Wheel.Rpm);
    }

    /// <summary>
    /// MaxVolume is the level reached at RPMForMaxVolume: 500 rpm gives 500 / 1000 * 0.25 = 0.125.
    /// Backward spin clamps to 0.
    /// </summary>
    internal float Volume(bool onGround, float rpm) => onGround ? Math.Clamp(rpm / RPMForMaxVolume * MaxVolume, 0f, 1f) : 0f;
}
