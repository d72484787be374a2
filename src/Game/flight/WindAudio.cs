/*
 * Start adds a looping source at volume 0 and sets it playing, then Update feeds the rigidbody's
 * speed, whatever its direction, through Volume and Pitch; without a clip or a rigidbody it does
 * nothing.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Game.Flight;

/// <summary>Wind noise on the aircraft's root, louder and higher with airspeed.</summary>
internal sealed class WindAudio : Behaviour
{
    public AudioClip? WindClip;
    public float VelocityForMaxVolume = 100f;
    public float MaxVolume = 0.5f;
    public float MinPitch = 0.5f;
    public float MaxPitch = 1.5f;
    public AudioSource? Wind;
    public Rigidbody? AicraftRigdbody;

    protected override void Start()
    {
        if (WindClip != null)
        {
            Wind = AircraftSound.Add(Entity, WindClip, loop: true, volume: 0f);
            Wind.Play();
        }
        AicraftRigdbody = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (AicraftRigdbody == null || Wind == null) return;
        float v = AicraftRigdbody.Velocity.Length();
        Wind.Volume = Volume(v);
        Wind.Pitch = Pitch(v);
    }

    internal float Volume(float speed) => Math.Clamp(speed / VelocityForMaxVolume * MaxVolume, 0f, 1f);

    /// <summary>
    /// Linear from MinPitch at rest: speed 50 gives 0.5 + 0.5 * 1 = 1, and 100 or more stays at
    /// 1.5. MinPitch must not exceed MaxPitch, or Math.Clamp throws.
    /// </summary>
    internal float Pitch(float speed) =>
        Math.Clamp(MinPitch + speed / VelocityForMaxVolume * (MaxPitch - MinPitch), MinPitch, MaxPitch);
}
