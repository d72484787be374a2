using Platform.Core;
using Platform.Physics;
using LegacyAnimation = Platform.Animation.Animation;

namespace Game.Vehicles;

/// <summary>Plays the door's "open" clip when something enters the volume and "close" when it leaves.</summary>
internal sealed class Animated_Door : Behaviour
{
    public Entity? open_door;

    protected override void OnTriggerEnter(Collider other) => open_door?.GetComponent<LegacyAnimation>()?.Play("open");
    protected override void OnTriggerExit(Collider other) => open_door?.GetComponent<LegacyAnimation>()?.Play("close");
}
