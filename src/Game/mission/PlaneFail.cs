using Platform.Core;
using Platform.Maths;
using Platform.Packages.Flight;
using Platform.Physics;

namespace Game.Mission;

/// <summary>On the player's plane: a crash into a "Player" entity stops it, shows the fire and fails the level 3 s of
/// game time later; a "parking" zone slows it a little on each entry.</summary>
internal sealed class PlaneFail : Behaviour
{
    public const float FailDelay = 3f;

    public Entity? sideFireJoy;
    /// <summary>The crash has been handled.</summary>
    public bool fail;

    internal int FailRequests { get; private set; }

    protected override void Start() => fail = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Tag != "parking") return;
        if (GetComponent<JetFlightController>() is { } jet)
            jet.CurrentSpeed = Mathx.Lerp(jet.CurrentSpeed, jet.MinSpeed, jet.SmoothTime * Time.DeltaTime);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (fail || !Contact.Tagged(collision, "Player")) return;
        Invoke(nameof(msfails), FailDelay);
        fail = true;
        sideFireJoy?.SetActive(true);
        if (GetComponent<JetFlightController>() is { } jet) jet.CurrentSpeed = 0f;
        // a wreck answers no controls: the engine lever would speed it up again
        if (GetComponent<Game.Cameras.PlayerController>() is { } controls) controls.Enabled = false;
    }

    public void msfails()
    {
        FailRequests++;
        LevelResult.Fail(Engine);
    }
}
