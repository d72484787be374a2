using Game.Mission;
using Platform.Core;
using Platform.Physics;
using LegacyAnimation = Platform.Animation.Animation;

namespace Game.Vehicles;

#pragma warning disable CS8981 // the scene binds the class by this name
/// <summary>The lift door sensor: shows the lift's <see cref="elevator"/> entity at the door volumes and gives the
/// driving controls back at a floor's exit.</summary>
internal sealed class door1 : Behaviour
{
    public Entity? thedoor, elevator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Tag == "dooropen")
        {
            elevator?.SetActive(true);
            thedoor?.SetActive(false);
            LevelResult.Dialogs(Engine)?.mobilecontrols?.SetActive(true);
        }
        else if (other.Entity.Tag == "SF_Door") elevator?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Entity.Tag == "SF_Door") elevator?.SetActive(false);
        else if (other.Entity.Tag == "dooropen") Log.Info("door1: left the exit");
    }

    public void doorop() => thedoor?.GetComponent<LegacyAnimation>()?.Play("open");
}
#pragma warning restore CS8981
