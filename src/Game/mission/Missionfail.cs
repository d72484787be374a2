using Platform.Core;
using Platform.Physics;

namespace Game.Mission;

/// <summary>A forbidden zone: the player's vehicle entering it fails the level at once.</summary>
internal sealed class Missionfail : Behaviour
{
    internal int FailRequests { get; private set; }
    /// <summary>What the failure panel says, if set.</summary>
    public string? Reason;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Tag != "Player") return;
        Log.Info($"Missionfail: {other.Entity.Name} entered {Name}");
        FailRequests++;
        LevelResult.Fail(Engine, Reason);
    }
}
