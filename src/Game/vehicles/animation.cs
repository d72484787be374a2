using Platform.Core;
using Platform.Physics;
using LegacyAnimation = Platform.Animation.Animation;

namespace Game.Vehicles;

#pragma warning disable CS8981 // the scene binds the class by this name
/// <summary>Plays the door's "open" clip when something enters the volume and "close" when it leaves.</summary>
internal sealed class animation : Behaviour
{
    public Entity? thedoor;

    protected override void OnTriggerEnter(Collider other) => thedoor?.GetComponent<LegacyAnimation>()?.Play("open");
    protected override void OnTriggerExit(Collider other) => thedoor?.GetComponent<LegacyAnimation>()?.Play("close");
}
#pragma warning restore CS8981
