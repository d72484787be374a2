using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Wheels;

/// <summary>
/// The rider's ragdoll: hidden and kinematic while he rides; on a crash it takes the animated pose, the bike's
/// motion and falls freely.
/// </summary>
internal sealed class DriverPhysics : Behaviour
{
    public Driver? driver;
    public DriverPhysics? driverPhysics;
    public Rigidbody? rootBody;
    public List<Renderer> ragdollRender = new();
    public List<Renderer> driverRender = new();
    public List<Transform> driverTransforms = new();
    public List<Transform> ragdollTransforms = new();
    public CrashChecker? crashChecker;
    public List<Collider> colliders = new();
    public List<Rigidbody> bodyes = new();

    // the limbs' joints hold only a thrown ragdoll; off while it rides hidden
    readonly List<Joint> joints = new();

    /// <summary>The ragdoll is on.</summary>
    public bool IsActive { get; private set; }

    public void OnAwake()
    {
        var rag = driverPhysics ?? this;
        ragdollRender.Clear(); driverRender.Clear(); colliders.Clear(); bodyes.Clear();
        rag.Entity.GetComponentsInChildren(true, ragdollRender);
        if (driver != null) driver.Entity.GetComponentsInChildren(true, driverRender);
        Entity.GetComponentsInChildren(true, colliders);
        Entity.GetComponentsInChildren(true, bodyes);
        joints.Clear();
        Entity.GetComponentsInChildren(true, joints);
        driverTransforms.Clear(); ragdollTransforms.Clear();
        if (driver != null) Collect(driver.Transform, driverTransforms);
        Collect(rag.Transform, ragdollTransforms);
    }

    static void Collect(Transform t, List<Transform> into)
    {
        foreach (var c in t.Children)
        {
            into.Add(c);
            Collect(c, into);
        }
    }

    public void SetActive(bool value)
    {
        IsActive = value;
        foreach (var r in ragdollRender) r.Enabled = value;
        foreach (var r in driverRender) r.Enabled = !value;
        foreach (var c in colliders) c.Enabled = value;
        foreach (var b in bodyes)
        {
            b.IsKinematic = !value;
            // a hidden ragdoll leaves the physics world altogether: nothing of it is stepped while he rides
            b.Enabled = value;
        }

        var rag = (driverPhysics ?? this).Transform;
        if (driver != null)
        {
            rag.SetLocalPositionAndRotation(driver.Transform.LocalPosition, driver.Transform.LocalRotation);
            for (int i = 0; i < ragdollTransforms.Count && i < driverTransforms.Count; i++)
                ragdollTransforms[i].SetLocalPositionAndRotation(driverTransforms[i].LocalPosition, driverTransforms[i].LocalRotation);
        }
        // after the pose: a joint switched on takes the bodies' pose as its rest pose
        foreach (var j in joints) j.Enabled = value;
        if (!value || rootBody == null) return;
        var vehicle = driver?.vehicleController?.vehicle;
        var frame = vehicle?.body;
        if (frame == null || vehicle == null) return;
        Vector3 com = vehicle.centerOfMass?.Position ?? frame.WorldCenterOfMass;
        Vector3 n = rootBody.Transform.Position - com;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;
        rootBody.Velocity = frame.Velocity + Vector3.Cross(frame.AngularVelocity, n);
        // the rest of the body starts with the bike's motion too, the pelvis with its own
        foreach (var b in bodyes)
            if (b != rootBody) b.Velocity = frame.GetPointVelocity(b.Transform.Position);
    }
}
