using Platform.Core;
using Platform.Physics;

namespace Game.Vehicles;

/// <summary>The lift cabin's volume: what enters hides <see cref="f1"/>; what leaves sends the cabin back.</summary>
internal sealed class MainScript : Behaviour
{
    public const string CabinTag = "LIft";

    public Entity? f1;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info($"MainScript: {other.Entity.Name} in");
        f1?.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other) => Engine.FindWithTag(CabinTag)?.GetComponent<check>()?.down();
}
