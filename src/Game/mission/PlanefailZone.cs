using Platform.Core;
using Platform.Packages.Paths;
using Platform.Physics;

namespace Game.Mission;

/// <summary>On a zone or obstacle of the plane's route: the plane entering it fails the level at once. On an entity
/// moved along a path: touching a "fails" surface pauses the path and fails the level 3 s of game time later, once
/// per contact.</summary>
internal sealed class Planefail : Behaviour
{
    public const float FailDelay = 3f;

    internal int FailRequests { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Tag != "Plane") return;
        Log.Info($"Planefail: {other.Entity.Name} entered {Name}");
        msfails();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Contact.Tagged(collision, "fails")) return;
        Log.Info($"Planefail: {Name} hit {collision.Entity.Name}");
        Invoke(nameof(msfails), FailDelay);
        GetComponent<PathMover>()?.Pause();
    }

    public void msfails()
    {
        FailRequests++;
        LevelResult.Fail(Engine);
    }
}
