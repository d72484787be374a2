/*
 * Checks the inverse-kinematics pass of the Animator on a stick figure built from bare transforms,
 * and the two-bone solver on its own. MakeRider creates the bones and registers them with the
 * animator; a behaviour on the same entity, LimbTarget or Looker, then sets its goals from
 * OnAnimatorIK while the engine steps. The tests compare the resulting world positions and
 * rotations with geometry worked out from the bone lengths. Goals last for one pass, so these
 * behaviours set them again whenever they are called.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;

namespace Platform.Tests.Animation;

public class InverseKinematicsTests
{
    /// <summary>Sets one limb goal (and its hint) in every inverse-kinematics pass.</summary>
    public sealed class LimbTarget : Behaviour
    {
        public AvatarIKGoal Goal;
        public Vector3 Position;
        /// <summary>
        /// Null leaves the rotation goal and its weight unset, so the end bone gets no rotation
        /// target.
        /// </summary>
        public Quaternion? Rotation;
        public Vector3? Hint;
        public float Weight = 1f;
        /// <summary>
        /// Records the layer index of each call, from which a test reads how often and for which
        /// layers the pass ran.
        /// </summary>
        public readonly List<int> Layers = new();

        protected override void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var a = GetComponent<Animator>()!;
            // The weight applies to the position goal; the rotation and hint weights below are
            // fixed at 1, so a half-weighted position can go with a full rotation.
            a.SetIKPositionWeight(Goal, Weight);
            a.SetIKPosition(Goal, Position);
            if (Rotation.HasValue)
            {
                a.SetIKRotationWeight(Goal, 1f);
                a.SetIKRotation(Goal, Rotation.Value);
            }
            if (Hint.HasValue)
            {
                // The cast picks the hint with the same number as the goal, so both enums must
                // list the limbs in the same order.
                a.SetIKHintPositionWeight((AvatarIKHint)(int)Goal, 1f);
                a.SetIKHintPosition((AvatarIKHint)(int)Goal, Hint.Value);
            }
        }
    }

    sealed class Rider
    {
        public Engine Engine = null!;
        public Animator Animator = null!;
        /// <summary>
        /// Keeps the transform for each bone, so tests can look up the joints they measure.
        /// </summary>
        public readonly Dictionary<HumanBone, Transform> Bones = new();
    }

    /// <summary>A stick rider facing +z: hips 1 m up, legs straight down (0.45 + 0.4 m), arms straight out
    /// sideways (0.3 + 0.25 m) from shoulders at 1.5 m.</summary>
    static Rider MakeRider(AnimatorController? controller = null)
    {
        var r = new Rider { Engine = TestEngine.Create() };
        var e = r.Engine;
        var root = e.CreateEntity("rider");
        // Creates a bone under its parent at an offset local to that parent and records it in
        // r.Bones, which is handed to the animator at the end.
        Transform Bone(HumanBone b, string name, Transform parent, Vector3 local)
        {
            var t = e.CreateEntity(name, parent).Transform;
            t.LocalPosition = local;
            r.Bones[b] = t;
            return t;
        }
        var hips = Bone(HumanBone.Hips, "hips", root.Transform, new Vector3(0, 1, 0));
        var chest = Bone(HumanBone.Chest, "chest", hips, new Vector3(0, 0.3f, 0));
        Bone(HumanBone.Head, "head", chest, new Vector3(0, 0.3f, 0));
        // The sign mirrors the x offsets: left bones lie at negative x and right bones at positive
        // x.
        foreach (var (side, sign) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            // The bone names are put together from text, so Enum.Parse throws if a HumanBone
            // member is renamed.
            var upperLeg = Bone(Enum.Parse<HumanBone>(side + "UpperLeg"), side + "UpperLeg", hips, new Vector3(0.1f * sign, 0, 0));
            var lowerLeg = Bone(Enum.Parse<HumanBone>(side + "LowerLeg"), side + "LowerLeg", upperLeg, new Vector3(0, -0.45f, 0));
            // The feet end up at a height of 1 - 0.45 - 0.4 = 0.15 m, a figure that later tests
            // expect.
            Bone(Enum.Parse<HumanBone>(side + "Foot"), side + "Foot", lowerLeg, new Vector3(0, -0.4f, 0));
            // The shoulder height is the sum of the offsets up the chain: 1 + 0.3 + 0.2 = 1.5 m.
            var upperArm = Bone(Enum.Parse<HumanBone>(side + "UpperArm"), side + "UpperArm", chest, new Vector3(0.2f * sign, 0.2f, 0));
            var lowerArm = Bone(Enum.Parse<HumanBone>(side + "LowerArm"), side + "LowerArm", upperArm, new Vector3(0.3f * sign, 0, 0));
            Bone(Enum.Parse<HumanBone>(side + "Hand"), side + "Hand", lowerArm, new Vector3(0.25f * sign, 0, 0));
        }
        r.Animator = root.AddComponent<Animator>();
        // Without a controller no clip writes the bones, so the solver starts from the pose built
        // above.
        if (controller != null) r.Animator.Controller = controller;
        foreach (var (b, t) in r.Bones) r.Animator.SetBone(b, t);
        return r;
    }

    /// <summary>
    /// Lists the joints from root to end; the default arm serves the right hand.
    /// </summary>
    static (HumanBone upper, HumanBone lower, HumanBone end) Chain(AvatarIKGoal g) => g switch
    {
        AvatarIKGoal.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        AvatarIKGoal.RightFoot => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        AvatarIKGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        _ => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
    };

    static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    /// <summary>
    /// Targets are in world space and lie within the limb's length of its root. The left foot
    /// target, for example, is about 0.67 m from the hip, and the leg measures 0.85 m.
    /// </summary>
    public static TheoryData<AvatarIKGoal, float[], float[]> Reachable => new()
    {
        // goal, target, hint
        { AvatarIKGoal.LeftFoot, [-0.1f, 0.4f, 0.3f], [-0.1f, 0.7f, 1f] },
        { AvatarIKGoal.RightFoot, [0.3f, 0.3f, -0.2f], [0.5f, 0.6f, 0.5f] },
        { AvatarIKGoal.LeftHand, [-0.35f, 1.3f, 0.3f], [-0.5f, 1.2f, -0.5f] },
        { AvatarIKGoal.RightHand, [0.5f, 1.6f, 0.2f], [0.4f, 1.0f, -0.3f] },
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void Limb_reaches_a_reachable_goal_bending_toward_its_hint(AvatarIKGoal goal, float[] targetXyz, float[] hintXyz)
    {
        var rider = MakeRider();
        var (u, l, e) = Chain(goal);
        Transform upper = rider.Bones[u], lower = rider.Bones[l], end = rider.Bones[e];
        // Measured before the step, to prove afterwards that the solver turned the bones and did
        // not stretch them.
        float l1 = Vector3.Distance(upper.Position, lower.Position), l2 = Vector3.Distance(lower.Position, end.Position);
        Vector3 target = V(targetXyz), hint = V(hintXyz);
        var driver = rider.Animator.Entity.AddComponent<LimbTarget>();
        driver.Goal = goal;
        driver.Position = target;
        driver.Hint = hint;
        rider.Engine.Step();

        Assert.True(Vector3.Distance(end.Position, target) < 1e-3f, $"end {end.Position} misses {target}");
        Assert.Equal(l1, Vector3.Distance(upper.Position, lower.Position), 4);
        Assert.Equal(l2, Vector3.Distance(lower.Position, end.Position), 4);

        // the middle joint lies in the plane of root, target and hint, on the hint's side of the root-target line
        Vector3 a = upper.Position, axis = Vector3.Normalize(target - a);
        // Removes the part of p - a that runs along the root-target line, leaving the offset at
        // right angles to it.
        Vector3 Off(Vector3 p) => (p - a) - axis * Vector3.Dot(p - a, axis);
        Vector3 mid = Off(lower.Position), toward = Off(hint);
        // The hint must lie off the root-target line; on it, the cross product would be zero and
        // could not be normalised.
        Vector3 normal = Vector3.Normalize(Vector3.Cross(axis, toward));
        // The normal has unit length, so the dot product is the joint's distance from the bend
        // plane in metres, and 1 mm is allowed.
        Assert.True(MathF.Abs(Vector3.Dot(mid, normal)) < 1e-3f, "the joint leaves the bend plane");
        Assert.True(Vector3.Dot(mid, toward) > 0f, "the joint bends away from the hint");

        // the other limbs were left alone
        var otherFoot = goal == AvatarIKGoal.RightFoot ? HumanBone.LeftFoot : HumanBone.RightFoot;
        // An untouched foot still stands at its built height of 0.15 m.
        Assert.Equal(0.15f, rider.Bones[otherFoot].Position.Y, 4);
    }

    [Fact]
    public void Unreachable_goal_stretches_the_limb_straight_toward_it()
    {
        var rider = MakeRider();
        var driver = rider.Animator.Entity.AddComponent<LimbTarget>();
        driver.Goal = AvatarIKGoal.LeftFoot;
        // About 5 m from the hip, while the leg reaches 0.85 m.
        driver.Position = new Vector3(-0.1f, 0.5f, 5f);
        // The hint lies off the line from hip to goal, yet the knee must end up on that line, as a
        // straight leg has no bend to steer.
        driver.Hint = new Vector3(-0.1f, 0.5f, 1f);
        rider.Engine.Step();

        Vector3 hip = rider.Bones[HumanBone.LeftUpperLeg].Position;
        Vector3 dir = Vector3.Normalize(driver.Position - hip);
        Vector3 foot = rider.Bones[HumanBone.LeftFoot].Position, knee = rider.Bones[HumanBone.LeftLowerLeg].Position;
        // The foot stops at the full leg length, 0.45 + 0.4 = 0.85 m, along the direction to the
        // goal.
        Assert.True(Vector3.Distance(foot, hip + dir * 0.85f) < 1e-3f, $"foot {foot}");
        Assert.True(Vector3.Distance(knee, hip + dir * 0.45f) < 1e-3f, $"knee {knee}");
    }

    [Fact]
    public void Weights_blend_from_the_animated_pose_and_rotation_goals_turn_the_end()
    {
        var rider = MakeRider();
        var driver = rider.Animator.Entity.AddComponent<LimbTarget>();
        driver.Goal = AvatarIKGoal.LeftFoot;
        // Read before the first step, while the leg is still in its built pose; the expected blend
        // is measured from here.
        Vector3 start = rider.Bones[HumanBone.LeftFoot].Position;
        driver.Position = start + new Vector3(0, 0.2f, 0.3f);
        // Half weight moves the foot half of the offset: (0, 0.2, 0.3) becomes (0, 0.1, 0.15).
        driver.Weight = 0.5f;
        var turn = Rotations.Euler(20, 30, 0);
        driver.Rotation = turn;
        rider.Engine.Step();

        Vector3 foot = rider.Bones[HumanBone.LeftFoot].Position;
        Assert.True(Vector3.Distance(foot, start + new Vector3(0, 0.1f, 0.15f)) < 1e-3f, $"foot {foot}");
        Assert.True(Rotations.Angle(turn, rider.Bones[HumanBone.LeftFoot].Rotation) < 0.05f);
    }

    [Fact]
    public void Goals_last_one_pass_so_the_clip_pose_returns_when_no_one_sets_them()
    {
        // a standing clip that keys every leg bone straight
        var stand = new AnimationClip("stand");
        // The clip writes straight rotations to the hip and knee joints that the solver bends,
        // which is what brings the leg back once the goal is gone.
        foreach (var path in new[] { "hips/LeftUpperLeg", "hips/LeftUpperLeg/LeftLowerLeg" })
            stand.Rotation(path, (0f, Quaternion.Identity), (1f, Quaternion.Identity));
        stand.WrapMode = WrapMode.Loop;
        var controller = new AnimatorController();
        controller.AddState("Stand", stand);
        // A second layer without an IK pass; if it had one, its index would appear in
        // driver.Layers.
        controller.AddLayer("Upper").IKPass = false;
        var rider = MakeRider(controller);
        var driver = rider.Animator.Entity.AddComponent<LimbTarget>();
        driver.Goal = AvatarIKGoal.LeftFoot;
        driver.Position = new Vector3(-0.1f, 0.5f, 0.3f);
        driver.Hint = new Vector3(-0.1f, 0.7f, 1f);
        rider.Engine.Step(3);
        Assert.True(Vector3.Distance(rider.Bones[HumanBone.LeftFoot].Position, driver.Position) < 1e-3f);
        Assert.Equal(new[] { 0, 0, 0 }, driver.Layers); // once per frame, only for the layer with an IK pass

        // A disabled driver no longer gets the callback, so this step runs without a goal and the
        // foot returns to 0.15 m.
        driver.Enabled = false;
        rider.Engine.Step();
        Assert.True(Vector3.Distance(rider.Bones[HumanBone.LeftFoot].Position, new Vector3(-0.1f, 0.15f, 0)) < 1e-4f);
    }

    public sealed class Looker : Behaviour
    {
        public Vector3 At;
        /// <summary>
        /// Limits the turn. A look 60 degrees aside is reached at 0.5 but stops at 45 degrees at
        /// 0.75, which agrees with a limit of 180 x (1 - clamp) degrees.
        /// </summary>
        public float Clamp;
        protected override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetLookAtWeight(1f, 0f, 1f, 0f, Clamp);
            a.SetLookAtPosition(At);
        }
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(0.5f, 60f)]
    [InlineData(0.75f, 45f)] // turns at most 45 degrees
    public void Head_turns_toward_the_look_at_point_within_its_clamp(float clamp, float expectedDegrees)
    {
        var rider = MakeRider();
        var head = rider.Bones[HumanBone.Head];
        var looker = rider.Animator.Entity.AddComponent<Looker>();
        looker.Clamp = clamp;
        // 60 degrees to the right of straight ahead, level with the head
        looker.At = head.Position + Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 60, 0)) * 3f;
        rider.Engine.Step();
        // The rider faces +z, so the angle from +z about the up axis is the head's turn, positive
        // to the right.
        Assert.Equal(expectedDegrees, Vec.SignedAngle(Vector3.UnitZ, head.Forward, Vector3.UnitY), 1);
    }

    /// <summary>
    /// Rows hold the fallback direction, then the distance from root to target. The limb is 1 m
    /// long, so a shorter reach needs a stronger bend.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0.6f)]
    [InlineData(1f, 0f, 0f, 0.9f)]
    [InlineData(0f, 0f, -1f, 0.3f)]
    [InlineData(0.6f, 0.5f, 0.6f, 0.5f)]
    public void A_straight_limb_without_a_hint_bends_the_fallback_way(float x, float y, float z, float reach)
    {
        var e = TestEngine.Create();
        var a = e.CreateEntity("a").Transform;
        var b = e.CreateEntity("b", a).Transform;
        b.LocalPosition = new Vector3(0, -0.5f, 0);
        var c = e.CreateEntity("c", b).Transform;
        c.LocalPosition = new Vector3(0, -0.5f, 0);
        var target = new Vector3(0, -reach, 0); // along the straight limb: its own bend says nothing
        var fallback = new Vector3(x, y, z);
        // Calls the solver directly, without an animator or a step: full goal weight, no hint, and
        // the fallback as the last argument.
        TwoBoneIK.Solve(a, b, c, target, 1f, null, 0f, fallback);
        Assert.True(Vector3.Distance(c.Position, target) < 1e-3f);
        // The root sits at the origin, so the length of b's position is the length of the upper
        // bone.
        Assert.Equal(0.5f, b.Position.Length(), 4);
        // Drops the part along the limb, which cannot tell a bend direction: (0.6, 0.5, 0.6)
        // becomes (0.6, 0, 0.6).
        Vector3 side = fallback with { Y = 0 };
        // The knee must stand clearly to that side. The smallest offset comes at reach 0.9: the
        // root of 0.5² - 0.45², about 0.22 m.
        Assert.True(Vector3.Dot(b.Position, Vector3.Normalize(side)) > 0.1f, $"knee {b.Position}");
    }
}
