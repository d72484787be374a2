using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Game.Cameras;

/// <summary>The siren of a police vehicle: touching an "alarm" entity enables the vehicle's audio source. Nothing here
/// stops it.</summary>
internal sealed class alarm_script : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Entity.Tag != "alarm" && collision.Rigidbody?.Entity.Tag != "alarm") return;
        Log.Info("alarm");
        var source = GetComponent<AudioSource>();
        if (source != null) source.Enabled = true;
    }
}
