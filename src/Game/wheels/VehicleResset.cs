using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Wheels;

/// <summary>Puts a bike that lies on its side back on its wheels where it last stood upright.</summary>
internal sealed class VehicleResset : Behaviour
{
    public List<CrashChecker> crashCheckers = new();
    public Vector3 checkPosition;
    public Quaternion checkRotation = Quaternion.Identity;

    static readonly WaitSeconds SampleWait = Wait.Seconds(3f), CheckWait = Wait.Seconds(2f);

    bool sampled;
    readonly List<Collider> colliderScratch = new();

    protected override void Awake() => crashCheckers = Engine.FindObjectsOfType<CrashChecker>(true);

    protected override void OnEnable()
    {
        // before the first upright sample the bike goes back to where it started
        if (!sampled) { checkPosition = Transform.Position; checkRotation = Transform.Rotation; }
        StartRoutine(StartCheck());
    }

    float Upright => Vector3.Dot(Transform.Up, Vector3.UnitY);

    IEnumerator StartCheck()
    {
        while (true)
        {
            yield return SampleWait;
            if (Upright < 0.2f) yield return Check();
            else if (Upright > 0.5f)
            {
                checkPosition = Transform.Position;
                checkRotation = Transform.Rotation;
                sampled = true;
            }
        }
    }

    IEnumerator Check()
    {
        yield return CheckWait;
        if (Upright < 0.2f) Resset();
    }

    public void Resset()
    {
        TriggerColliders(false);
        Transform.SetPositionAndRotation(checkPosition + new Vector3(0f, 2f, 0f), checkRotation);
        foreach (var rb in Entity.GetComponentsInChildren<Rigidbody>())
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        foreach (var c in crashCheckers)
            if (c != null && !c.IsDestroyed) StartRoutine(c.Resset());
        TriggerColliders(true);
    }

    /// <summary>Switches the bike's colliders off, or back on: only those that were on when they were switched off
    /// (the hidden ragdoll's and a crashed rider's sensor stay off).</summary>
    public void TriggerColliders(bool isOn)
    {
        if (!isOn)
        {
            colliderScratch.Clear();
            Entity.GetComponentsInChildren(true, colliderScratch);
            for (int i = colliderScratch.Count - 1; i >= 0; i--)
            {
                if (colliderScratch[i].Enabled) colliderScratch[i].Enabled = false;
                else colliderScratch.RemoveAt(i);
            }
            return;
        }
        foreach (var c in colliderScratch) c.Enabled = true;
        colliderScratch.Clear();
    }
}
