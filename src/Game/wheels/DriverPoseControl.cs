/*
 * Awake looks up the grip, peg, elbow and knee targets under the bike's DriverIK node, and Start
 * hangs the hand and foot pivots on the parts they must move with. From then on FixedUpdate sets
 * the body pose from the bike's pitch, and OnAnimatorIK pulls the limbs to the targets on top of
 * it. A missing target only leaves its own limb to the animation, but without a vehicle or
 * animator the component disables itself.
 */
using System.Numerics;
using Game.Wheels.WheelsSystem;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;

namespace Game.Wheels;

/// <summary>
/// Holds the rider's hands on the handlebar and feet on the pegs through the animator's IK, and leans his upper body
/// with the bike's pitch by scrubbing one animation state.
/// </summary>
internal sealed class DriverPoseControl : Behaviour
{
    public Animator? animator;
    public Vehicle? vehicle;
    public Transform? driverIK;
    public Transform? rightHand, leftHand, rightElbow, leftElbow;
    public Transform? rightFoot, leftFoot, leftKnee, rightKnee;
    public PoseState oldState = PoseState.FrontBack;
    public PoseState state = PoseState.FrontBack;
    public float min01 = 0f;
    public float max01 = 1f;
    public float animTime;

    /// <summary>
    /// Indexed by the numeric value of state, so PoseState's values must run from 0 without gaps.
    /// </summary>
    static readonly string[] StateNames = Enum.GetNames<PoseState>();

    protected override void Awake()
    {
        vehicle = GetComponentInParent<Vehicle>();
        if (vehicle == null) { Enabled = false; return; }
        driverIK = vehicle.Transform.Find("DriverIK");
        if (driverIK != null)
        {
            // The IK target is the pivot's first child, not the pivot; a missing or childless
            // pivot gives null.
            rightHand = FirstChild(MotoDriver.FindBelow(driverIK, "RightHandPivot"));
            leftHand = FirstChild(MotoDriver.FindBelow(driverIK, "LeftHandPivot"));
            rightElbow = MotoDriver.FindBelow(driverIK, "RightElbow");
            leftElbow = MotoDriver.FindBelow(driverIK, "LeftElbow");
            rightFoot = FirstChild(MotoDriver.FindBelow(driverIK, "RightFootPivot"));
            leftFoot = FirstChild(MotoDriver.FindBelow(driverIK, "LeftFootPivot"));
            leftKnee = MotoDriver.FindBelow(driverIK, "LeftKnee");
            rightKnee = MotoDriver.FindBelow(driverIK, "RightKnee");
        }
        animator = GetComponent<Animator>();
        if (animator == null) Enabled = false;
    }

    static Transform? FirstChild(Transform? pivot) => pivot != null && pivot.ChildCount > 0 ? pivot.GetChild(0) : null;

    protected override void Start()
    {
        if (vehicle == null) return;
        var bar = vehicle.steering?.Transform;
        if (bar != null)
        {
            // The pivot is moved, not the target, so the target keeps its offset and the hands
            // turn with the handlebar. The lookups in Awake search below DriverIK, so they must be
            // done before the pivots leave it.
            rightHand?.Parent?.SetParent(bar, true);
            leftHand?.Parent?.SetParent(bar, true);
        }
        rightFoot?.Parent?.SetParent(vehicle.Transform, true);
        leftFoot?.Parent?.SetParent(vehicle.Transform, true);
    }

    protected override void FixedUpdate()
    {
        if (vehicle == null || animator == null) return;
        float dt = Time.DeltaTime;
        float f = Vector3.Dot(vehicle.Transform.Forward, Vector3.UnitY);
        float span = max01 - min01;
        // f is the sine of the pitch. With the range 0 to 1, a level bike gives 0.5, nose up 30
        // degrees gives 0 and nose down 30 degrees gives 1. An empty range skips the division and
        // clamps to its single value.
        float target = Mathx.Clamp(span != 0f ? (0.5f - f) / span : 0.5f, min01, max01);
        animTime = Mathx.Lerp(animTime, target, dt * 15f);
        // Playing the state again at a chosen time every step makes pitch, not the clock, decide
        // the frame shown.
        animator.Play(StateNames[(int)state], 0, animTime);
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator == null || vehicle == null) return;
        animator.SetLookAtWeight(0.5f);
        Vector3 v = vehicle.body?.Velocity ?? Vector3.Zero;
        // The rider looks along the direction of travel, up to 20 m ahead: at 8 m/s the point is 8
        // m from the bike, at 30 m/s still 20 m.
        animator.SetLookAtPosition(vehicle.Transform.Position + Vec.ClampMagnitude(v, 20f));
        SetIK(rightHand, AvatarIKGoal.RightHand);
        SetIK(leftHand, AvatarIKGoal.LeftHand);
        SetIK(rightFoot, AvatarIKGoal.RightFoot);
        SetIK(leftFoot, AvatarIKGoal.LeftFoot);
        Hint(leftElbow, AvatarIKHint.LeftElbow);
        Hint(rightElbow, AvatarIKHint.RightElbow);
        Hint(leftKnee, AvatarIKHint.LeftKnee);
        Hint(rightKnee, AvatarIKHint.RightKnee);
    }

    void SetIK(Transform? target, AvatarIKGoal goal)
    {
        if (target == null || animator == null) return;
        // Full weight puts the hand or foot on its target whatever the lean animation does.
        animator.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }

    void Hint(Transform? hint, AvatarIKHint which)
    {
        if (hint == null || animator == null) return;
        // A hint only steers which way the elbow or knee bends; the hand or foot stays on its
        // goal.
        animator.SetIKHintPositionWeight(which, 1f);
        animator.SetIKHintPosition(which, hint.Position);
    }
}
