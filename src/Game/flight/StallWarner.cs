using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Game.Flight;

/// <summary>The stall horn, on a wing's entity: sounds while the wing's angle of attack is at or above the trigger
/// angle and the aircraft moves.</summary>
internal sealed class StallWarner : Behaviour
{
    public AudioClip? StallWarnerClip;
    public float AngleOfAttackToTrigger = 12f;
    public Wing? AttachedWing;
    public AudioSource? StallWarnerSource;
    public Rigidbody? Parent;

    protected override void Start()
    {
        AttachedWing = GetComponent<Wing>();
        Parent = Transform.Root.Entity.GetComponent<Rigidbody>();
        if (StallWarnerClip == null) return;
        StallWarnerSource = AircraftSound.Add(Entity, StallWarnerClip, loop: true, volume: 10f);
    }

    internal bool Sounding => StallWarnerSource is { IsPlaying: true };

    protected override void Update()
    {
        if (AttachedWing == null || StallWarnerSource == null) return;
        if (AttachedWing.AngleOfAttack >= AngleOfAttackToTrigger)
        {
            if (!StallWarnerSource.IsPlaying && Parent != null && Parent.Velocity.Length() > 0.1f) StallWarnerSource.Play();
        }
        else if (StallWarnerSource.IsPlaying) StallWarnerSource.Stop();
    }
}
