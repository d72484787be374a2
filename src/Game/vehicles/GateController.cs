using Platform.Animation;
using Platform.Core;
using Platform.Physics;

namespace Game.Vehicles;

/// <summary>Opens the gate when an object tagged "fails" enters the volume; nothing closes it again.</summary>
internal sealed class GateController : Behaviour
{
    public Animator? Gate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Tag == "fails") Gate?.SetBool("Open", true);
    }
}
