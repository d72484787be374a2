/*
 * Runs after the quad rider's physics step: the base part acts first, then this one sets how the
 * handlebar responds, picks standing or riding, and turns the result into a roll torque. Awake
 * finds the rig's transforms by name and Start records their rest pose, from which both modes
 * work. Standing and Riding each write vehicleNeedDirection, the up direction wanted for the bike,
 * and pose the rider; FixedUpdate then compares that direction with the bike's real up. sleepMode
 * carries the choice of mode from one step to the next.
 */
using System.Numerics;
using Game.Wheels.WheelsSystem;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Wheels;

/// <summary>
/// The motorbike rider: holds the bike upright or leaned into the turn with a roll torque, counter-steers while the
/// bike slides, and puts a foot on the ground when the bike stands.
/// </summary>
internal sealed class MotoDriver : QuadDriver
{
    public float maxTilt = 35f;
    public float minTilt = 5f;
    public float stabilizingForce = 10f;
    public Transform? rightFootPivot, leftFootPivot;
    public Transform? footPivot;
    public Transform? rightRayChecker, leftRayChecker;
    public Transform? rightKneeTurnPosition, leftKneeTurnPosition;
    public Transform? rightKnee, leftKnee;
    public Transform? rootPosition;
    public Transform? rayChecker;
    public Vector3 rightFootStartPosition, leftFootStartPosition;
    public Quaternion rightFootStartRotation = Quaternion.Identity, leftFootStartRotation = Quaternion.Identity;
    /// <summary>
    /// Starts at zero, so the first blend gives a short vector along the target, and normalising it
    /// in FixedUpdate yields the target direction itself.
    /// </summary>
    public Vector3 vehicleNeedDirection;
    public Vector3 rightKneeStartPosition, leftKneeStartPosition;
    public Vector3 rootStartPosition;
    public bool sleepMode;
    /// <summary>
    /// Seconds gathered below speed 2.5 while sleepMode is off; one faster step sets it back to
    /// zero.
    /// </summary>
    public float sleepModeCalculator;
    public float reverseAngularVelocity = 2f;

    protected override void Awake()
    {
        base.Awake();
        sleepModeCalculator = 0f;
        // The base may already have disabled the component; without driverIK there is no rig to
        // pose, so it is disabled here too.
        if (!Enabled) return;
        if (driverIK == null) { Enabled = false; return; }
        rightFootPivot = FindBelow(driverIK, "RightFootPivot");
        leftFootPivot = FindBelow(driverIK, "LeftFootPivot");
        rightKnee = FindBelow(driverIK, "RightKnee");
        leftKnee = FindBelow(driverIK, "LeftKnee");
        if (driver != null)
        {
            rightRayChecker = FindBelow(driver, "RightRayChecker");
            leftRayChecker = FindBelow(driver, "LefttRayChecker");
            rightKneeTurnPosition = FindBelow(driver, "RightKneeTurnPosition");
            leftKneeTurnPosition = FindBelow(driver, "LeftKneeTurnPosition");
            rootPosition = FindBelow(driver, "RootPosition");
        }
    }

    /// <summary>
    /// Searches depth first and returns the first descendant whose name matches exactly, or null.
    /// The parent itself is not tested.
    /// </summary>
    internal static Transform? FindBelow(Transform parent, string name)
    {
        foreach (var c in parent.Children)
        {
            if (c.Entity.Name == name) return c;
            var d = FindBelow(c, name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Must run while the rig is still in its rest pose. Foot positions are kept in the vehicle's
    /// axes and knee positions in driverIK's, so they can be turned back into world points wherever
    /// the bike has moved; foot rotations stay local to their own parents.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        if (vehicle == null) return;
        var root = vehicle.Transform;
        if (rightFootPivot != null)
        {
            rightFootStartPosition = VectorOperator.getLocalPosition(rightFootPivot.Position, root);
            rightFootStartRotation = rightFootPivot.LocalRotation;
        }
        if (leftFootPivot != null)
        {
            leftFootStartPosition = VectorOperator.getLocalPosition(leftFootPivot.Position, root);
            leftFootStartRotation = leftFootPivot.LocalRotation;
        }
        if (driverIK != null)
        {
            if (rightKneeTurnPosition != null && rightKnee != null)
                rightKneeStartPosition = VectorOperator.getLocalPosition(rightKnee.Position, driverIK);
            if (leftKneeTurnPosition != null && leftKnee != null)
                leftKneeStartPosition = VectorOperator.getLocalPosition(leftKnee.Position, driverIK);
        }
        if (rootPosition != null) rootStartPosition = Transform.LocalPosition;
    }

    bool KneesComplete => rightKnee != null && leftKnee != null && rightKneeTurnPosition != null && leftKneeTurnPosition != null
        && driverIK != null;

    protected override void FixedUpdate()
    {
        // An early return in the base ends only the base part; the steps below still run.
        base.FixedUpdate();
        if (!Controlled || vehicle == null || Frame == null || vehicleController == null) return;
        float dt = Time.DeltaTime;
        var t = vehicle.Transform;
        Vector3 v = Frame.Velocity;
        float speedNow = v.Length();
        float turn = vehicleController.turn;

        if (steering != null)
        {
            if (speedNow > 2.7f)
            {
                float y = Vector3.Dot(Frame.AngularVelocity, Vector3.UnitY);
                float s = turn > 0f ? -1f : 1f;
                // Yaw against the sign chosen from turn clamps to 0, yaw with it counts up to
                // reverseAngularVelocity. With turn 0.5 and a yaw rate of -1, the factor is 1 / 2
                // = 0.5 and the handlebar's factor becomes 0, so it stops answering; at -2 it
                // becomes -1 and the handlebar turns the opposite way.
                driftFactor = Mathx.Clamp01(s * y / reverseAngularVelocity);
                steering.driftFactor = Mathx.Lerp(1f, -1f, driftFactor);
            }
            else steering.driftFactor = Mathx.Lerp(steering.driftFactor, 1f, dt * 15f);
        }

        // A tipped or sliding bike gets no pose and no roll torque in this step, and the standing
        // timer is left as it is.
        if (Tipped(out bool sliding) || sliding) return;

        // Standing needs more than a second of slow travel in a row, so a brief slowdown does not
        // put a foot down.
        if (!sleepMode)
        {
            if (speedNow < 2.5f)
            {
                sleepModeCalculator += dt;
                if (sleepModeCalculator > 1f) { sleepMode = true; sleepModeCalculator = 0f; }
            }
            else sleepModeCalculator = 0f;
        }

        if (sleepMode && speedNow < 2.5f) Standing(dt, t);
        else Riding(dt, t, turn);

        // The unit vector is stored back so that the next step blends from full length.
        Vector3 need = Vec.SafeNormalize(vehicleNeedDirection);
        vehicleNeedDirection = need;
        // The part of the bike's up that strays from the wanted direction, measured along its
        // level right axis, gives a torque that grows with the error and changes sign with its
        // side. With an upright target and a bike leaned 30 degrees to its right, the product is
        // 0.5 and the torque 0.5 * 10 = 5 times the mass, rolling it back.
        Vector3 a = Vec.ProjectOnPlane(t.Up, need);
        Vector3 b = Vec.SafeNormalize(Vec.ProjectOnPlane(t.Right, Vector3.UnitY));
        Frame.AddRelativeTorque(new Vector3(0f, 0f, Vector3.Dot(a, b) * stabilizingForce * Frame.Mass));
    }

    /// <summary>
    /// The handlebar picks the foot: a negative angle puts the right one down, while zero, positive
    /// or no steering puts the left one down. The bike leans towards that foot.
    /// </summary>
    void Standing(float dt, Transform t)
    {
        float r = steering?.rotationUnit ?? 0f;
        Vector3 side;
        Transform? other;
        Vector3 otherStart;
        Quaternion otherRotation;
        if (r < 0f)
        {
            rayChecker = rightRayChecker; footPivot = rightFootPivot; side = t.Right;
            other = leftFootPivot; otherStart = leftFootStartPosition; otherRotation = leftFootStartRotation;
        }
        else
        {
            rayChecker = leftRayChecker; footPivot = leftFootPivot; side = -t.Right;
            other = rightFootPivot; otherStart = rightFootStartPosition; otherRotation = rightFootStartRotation;
        }
        // This blends vectors, not angles: 5 / 90 = 0.056 of the side axis gives a lean of about
        // 3.4 degrees from an upright bike.
        Vector3 target = Vec.Lerp(Vector3.UnitY, side, minTilt / 90f);
        vehicleNeedDirection = Vec.Lerp(vehicleNeedDirection, target, dt * 15f);

        // The ray reaches 1 unit along the checker's own down axis. If it misses, neither foot is
        // moved in this step.
        if (rayChecker != null && footPivot != null
            && Engine.Physics.Raycast(rayChecker.Position, -rayChecker.Up, out RaycastHit hit, 1f))
        {
            footPivot.Position = Vec.Lerp(footPivot.Position, hit.Point, dt * 50f);
            Vector3 f = Vec.SafeNormalize(Vec.ProjectOnPlane(rayChecker.Forward, hit.Normal));
            // A checker facing straight along the ground normal leaves no forward direction to
            // look in, so the foot keeps its rotation.
            if (f != Vector3.Zero) footPivot.LookAt(footPivot.Position + f, hit.Normal);
            if (other != null)
            {
                other.Position = Vec.Lerp(other.Position, VectorOperator.getWordPosition(otherStart, t), dt * 10f);
                other.LocalRotation = otherRotation;
            }
        }
        if (KneesComplete)
        {
            rightKnee!.Position = Vec.Lerp(rightKnee.Position, VectorOperator.getWordPosition(rightKneeStartPosition, driverIK!), dt * 10f);
            leftKnee!.Position = Vec.Lerp(leftKnee.Position, VectorOperator.getWordPosition(leftKneeStartPosition, driverIK!), dt * 10f);
        }
        if (rootPosition != null) Transform.LocalPosition = Vec.Lerp(Transform.LocalPosition, rootStartPosition, dt * 10f);
    }

    /// <summary>
    /// Clearing sleepMode here makes a bike that has moved off wait out the full delay again before
    /// it stands.
    /// </summary>
    void Riding(float dt, Transform t, float turn)
    {
        sleepMode = false;
        if (rightFootPivot != null)
        {
            rightFootPivot.Position = Vec.Lerp(rightFootPivot.Position, VectorOperator.getWordPosition(rightFootStartPosition, t), dt * 10f);
            rightFootPivot.LocalRotation = rightFootStartRotation;
        }
        if (leftFootPivot != null)
        {
            leftFootPivot.Position = Vec.Lerp(leftFootPivot.Position, VectorOperator.getWordPosition(leftFootStartPosition, t), dt * 10f);
            leftFootPivot.LocalRotation = leftFootStartRotation;
        }
        Vector3 side = turn >= 0f ? -t.Right : t.Right;
        // The lean grows with the smoothed turn: at full turn the blend is 35 / 90 = 0.39, about
        // 32 degrees from an upright bike, and at half turn 0.19, about 14 degrees.
        Vector3 target = Vec.Lerp(Vector3.UnitY, side, maxTilt * MathF.Abs(turn) / 90f);
        vehicleNeedDirection = Vec.Lerp(vehicleNeedDirection, target, dt * 10f);

        if (KneesComplete)
        {
            var ik = driverIK!;
            // The knee on the inside of the turn is set directly from the turn, so at -0.5 the
            // right knee is halfway to its turn position, while the other one eases back to rest.
            // Between -0.1 and 0.1 neither is moved.
            if (turn < -0.1f)
            {
                rightKnee!.Position = Vec.Lerp(VectorOperator.getWordPosition(rightKneeStartPosition, ik), rightKneeTurnPosition!.Position, -turn);
                leftKnee!.Position = Vec.Lerp(leftKnee.Position, VectorOperator.getWordPosition(leftKneeStartPosition, ik), dt * 10f);
            }
            else if (turn > 0.1f)
            {
                leftKnee!.Position = Vec.Lerp(VectorOperator.getWordPosition(leftKneeStartPosition, ik), leftKneeTurnPosition!.Position, turn);
                rightKnee!.Position = Vec.Lerp(rightKnee.Position, VectorOperator.getWordPosition(rightKneeStartPosition, ik), dt * 10f);
            }
        }
        if (rootPosition != null && driver != null)
        {
            // Zero on level ground or nose down. With the nose 30 degrees up it is 0.5, which
            // moves the rider halfway from the rest position to the rootPosition point.
            float k = Mathx.Clamp01(Vector3.Dot(t.Forward, Vector3.UnitY));
            Transform.LocalPosition = Vec.Lerp(rootStartPosition, VectorOperator.getLocalPosition(rootPosition.Position, driver), k);
        }
    }
}
