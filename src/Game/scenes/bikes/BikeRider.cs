using System.Numerics;
using Game.Wheels;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.Bikes;

/// <summary>
/// The rider of a bike: the animated rider (bones of boxes, an animator with the lean state and IK), his ragdoll
/// (the same bones with bodies, colliders and character joints), the crash sensor, and the IK targets and markers
/// the rider behaviours look up under the bike.
/// </summary>
internal static class BikeRider
{
    /// <summary>Where the rider sits and holds on, in the bike's frame.</summary>
    internal readonly record struct Seat(Vector3 Hips, Vector3 Grip, float GripHalfWidth, Vector3 Peg, float PegHalfWidth, float Lean,
        float SensorHeight, float SensorReach);

    readonly record struct Bone(string Name, HumanBone? Human, int Parent, Vector3 Offset, Vector3 Size, float Mass);

    // offsets from the parent bone, the hips at the rider's origin; sizes of the box each bone is drawn and collides as
    static readonly Bone[] Bones =
    {
        new("Hips", HumanBone.Hips, -1, Vector3.Zero, new(0.34f, 0.2f, 0.22f), 10f),
        new("Spine", HumanBone.Spine, 0, new(0f, 0.12f, 0f), new(0.32f, 0.2f, 0.2f), 0f),
        new("Chest", HumanBone.Chest, 1, new(0f, 0.2f, 0f), new(0.38f, 0.3f, 0.22f), 12f),
        new("Neck", HumanBone.Neck, 2, new(0f, 0.2f, 0f), new(0.1f, 0.08f, 0.1f), 0f),
        new("Head", HumanBone.Head, 3, new(0f, 0.06f, 0f), new(0.24f, 0.26f, 0.26f), 4f),
        new("LeftUpperArm", HumanBone.LeftUpperArm, 2, new(-0.24f, 0.12f, 0f), new(0.1f, 0.28f, 0.1f), 2f),
        new("LeftLowerArm", HumanBone.LeftLowerArm, 5, new(0f, -0.28f, 0f), new(0.09f, 0.26f, 0.09f), 1.5f),
        new("LeftHand", HumanBone.LeftHand, 6, new(0f, -0.26f, 0f), new(0.09f, 0.1f, 0.09f), 0f),
        new("RightUpperArm", HumanBone.RightUpperArm, 2, new(0.24f, 0.12f, 0f), new(0.1f, 0.28f, 0.1f), 2f),
        new("RightLowerArm", HumanBone.RightLowerArm, 8, new(0f, -0.28f, 0f), new(0.09f, 0.26f, 0.09f), 1.5f),
        new("RightHand", HumanBone.RightHand, 9, new(0f, -0.26f, 0f), new(0.09f, 0.1f, 0.09f), 0f),
        new("LeftUpperLeg", HumanBone.LeftUpperLeg, 0, new(-0.11f, -0.06f, 0f), new(0.14f, 0.42f, 0.14f), 5f),
        new("LeftLowerLeg", HumanBone.LeftLowerLeg, 11, new(0f, -0.42f, 0f), new(0.12f, 0.4f, 0.12f), 3f),
        new("LeftFoot", HumanBone.LeftFoot, 12, new(0f, -0.4f, 0f), new(0.11f, 0.08f, 0.24f), 0f),
        new("RightUpperLeg", HumanBone.RightUpperLeg, 0, new(0.11f, -0.06f, 0f), new(0.14f, 0.42f, 0.14f), 5f),
        new("RightLowerLeg", HumanBone.RightLowerLeg, 14, new(0f, -0.42f, 0f), new(0.12f, 0.4f, 0.12f), 3f),
        new("RightFoot", HumanBone.RightFoot, 15, new(0f, -0.4f, 0f), new(0.11f, 0.08f, 0.24f), 0f),
    };

    internal sealed class Looks
    {
        public required Material Suit, Skin, Helmet, Visor, Boots;
    }

    /// <summary>Builds the rider on <paramref name="bike"/> and returns the rider behaviour (not yet woken).</summary>
    public static T Build<T>(Engine engine, Transform bike, Seat seat, Looks look) where T : Driver, new()
    {
        // markers and IK targets first: the rider finds them by name
        var ik = engine.CreateEntity("DriverIK", bike).Transform;
        float gw = seat.GripHalfWidth, pw = seat.PegHalfWidth;
        Target(engine, ik, "RightHandPivot", seat.Grip + new Vector3(gw, 0f, 0f), Rotations.Euler(0f, 0f, 90f));
        Target(engine, ik, "LeftHandPivot", seat.Grip + new Vector3(-gw, 0f, 0f), Rotations.Euler(0f, 0f, -90f));
        Marker(engine, ik, "RightElbow", seat.Grip + new Vector3(gw + 0.25f, 0.05f, -0.35f));
        Marker(engine, ik, "LeftElbow", seat.Grip + new Vector3(-gw - 0.25f, 0.05f, -0.35f));
        Target(engine, ik, "RightFootPivot", seat.Peg + new Vector3(pw, 0.04f, 0f), Quaternion.Identity);
        Target(engine, ik, "LeftFootPivot", seat.Peg + new Vector3(-pw, 0.04f, 0f), Quaternion.Identity);
        Vector3 knee = (seat.Hips + seat.Peg) * 0.5f + new Vector3(0f, 0.1f, 0.32f);
        Marker(engine, ik, "RightKnee", knee + new Vector3(pw + 0.02f, 0f, 0f));
        Marker(engine, ik, "LeftKnee", knee + new Vector3(-pw - 0.02f, 0f, 0f));

        var markers = engine.CreateEntity("Driver", bike).Transform;
        Marker(engine, markers, "RightRayChecker", seat.Peg + new Vector3(pw + 0.1f, 0.3f, -0.05f));
        Marker(engine, markers, "LefttRayChecker", seat.Peg + new Vector3(-pw - 0.1f, 0.3f, -0.05f));
        Marker(engine, markers, "RightKneeTurnPosition", knee + new Vector3(pw + 0.3f, -0.1f, 0f));
        Marker(engine, markers, "LeftKneeTurnPosition", knee + new Vector3(-pw - 0.3f, -0.1f, 0f));
        Marker(engine, markers, "RootPosition", seat.Hips + new Vector3(0f, 0.04f, 0.18f));

        var riderEntity = engine.CreateEntity("Rider", markers);
        riderEntity.Transform.Position = bike.TransformPoint(seat.Hips);
        var animator = riderEntity.AddComponent<Animator>();
        var bones = Skeleton(engine, riderEntity.Transform, look, ragdoll: false, seat.Lean);
        for (int i = 0; i < Bones.Length; i++)
            if (Bones[i].Human is { } h) animator.SetBone(h, bones[i]);
        animator.Controller = LeanController(seat.Lean);
        // the pose control holds the lean state at a time of its own every step
        animator.Speed = 0f;

        // the rider's upper body and the room ahead of it that a hard stop throws him into, clear of the bike
        var sensorEntity = engine.CreateEntity("CrashSensor", riderEntity);
        sensorEntity.Transform.LocalPosition = new Vector3(0f, seat.SensorHeight, seat.SensorReach * 0.5f - 0.1f);
        var sensor = sensorEntity.AddComponent<CapsuleCollider>();
        sensor.Direction = ColliderDirection.Z;
        sensor.Radius = 0.22f;
        sensor.Height = seat.SensorReach + 0.1f + 0.44f;
        sensor.IsTrigger = true;
        var sensorBody = sensorEntity.AddComponent<Rigidbody>();
        sensorBody.IsKinematic = true;
        sensorBody.UseGravity = false;
        sensorBody.Mass = 1f;
        var checker = sensorEntity.AddComponent<CrashChecker>();

        var ragdollEntity = engine.CreateEntity("Ragdoll", markers);
        ragdollEntity.Transform.Position = riderEntity.Transform.Position;
        var ragBones = Skeleton(engine, ragdollEntity.Transform, look, ragdoll: true, seat.Lean);
        var physics = ragdollEntity.AddComponent<DriverPhysics>();
        physics.driverPhysics = physics;
        physics.rootBody = ragBones[0].Entity.GetComponent<Rigidbody>();
        physics.crashChecker = checker;

        var rider = riderEntity.AddComponent<T>();
        rider.driverPhysics = physics;
        physics.driver = rider;
        var pose = riderEntity.AddComponent<DriverPoseControl>();
        pose.min01 = 0.2f;
        pose.max01 = 0.8f;
        return rider;
    }

    static Transform Target(Engine engine, Transform parent, string name, Vector3 local, Quaternion rotation)
    {
        var pivot = engine.CreateEntity(name, parent).Transform;
        pivot.LocalPosition = local;
        var goal = engine.CreateEntity(name.Replace("Pivot", ""), pivot).Transform;
        goal.LocalRotation = rotation;
        return pivot;
    }

    static Transform Marker(Engine engine, Transform parent, string name, Vector3 local)
    {
        var t = engine.CreateEntity(name, parent).Transform;
        t.LocalPosition = local;
        return t;
    }

    /// <summary>The bones in tree order: the animated rider and his ragdoll are built by this one walk, so bone i of
    /// one is bone i of the other.</summary>
    static Transform[] Skeleton(Engine engine, Transform root, Looks look, bool ragdoll, float lean)
    {
        var made = new Transform[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            var b = Bones[i];
            var parent = b.Parent < 0 ? root : made[b.Parent];
            var e = engine.CreateEntity(b.Name, parent);
            e.Transform.LocalPosition = b.Offset;
            if (b.Name == "Spine") e.Transform.LocalRotation = Rotations.Euler(lean, 0f, 0f);
            made[i] = e.Transform;
            var mat = b.Name == "Head" ? look.Helmet : b.Name.EndsWith("Hand") ? look.Skin : b.Name.EndsWith("Foot") ? look.Boots : look.Suit;
            var centre = BoneCentre(b);
            var mesh = Part(engine, "Mesh", e.Transform, PrimitiveType.Cube, centre, b.Size, mat);
            if (b.Name == "Head")
                Part(engine, "Visor", e.Transform, PrimitiveType.Cube, centre + new Vector3(0f, 0.02f, 0.12f), new(0.2f, 0.09f, 0.04f), look.Visor);
            if (!ragdoll || b.Mass <= 0f) continue;
            var box = e.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = b.Size;
            var rb = e.AddComponent<Rigidbody>();
            rb.Mass = b.Mass;
            rb.IsKinematic = true;
            rb.AngularDrag = 0.5f;
            if (b.Parent < 0) continue;
            var joint = e.AddComponent<CharacterJoint>();
            joint.ConnectedBody = BodyAbove(made, b.Parent);
            bool limb = b.Name.Contains("Arm") || b.Name.Contains("Leg");
            joint.Axis = limb ? -Vector3.UnitY : Vector3.UnitY;
            joint.SwingLimit = b.Name.Contains("Lower") ? 60f : limb ? 75f : 30f;
            joint.LowTwistLimit = -20f;
            joint.HighTwistLimit = 20f;
        }
        return made;
    }

    static Rigidbody? BodyAbove(Transform[] made, int index)
    {
        for (int i = index; i >= 0; i = Bones[i].Parent)
            if (made[i].Entity.GetComponent<Rigidbody>() is { } rb) return rb;
        return null;
    }

    /// <summary>Limbs hang from their joint; the trunk and head rise from theirs.</summary>
    static Vector3 BoneCentre(Bone b)
    {
        if (b.Name.Contains("Arm") || b.Name.Contains("Leg")) return new Vector3(0f, -b.Size.Y / 2f, 0f);
        if (b.Name.EndsWith("Foot")) return new Vector3(0f, -0.02f, 0.06f);
        if (b.Name.EndsWith("Hand")) return new Vector3(0f, -0.04f, 0f);
        if (b.Name == "Hips") return new Vector3(0f, 0.02f, 0f);
        return new Vector3(0f, b.Size.Y / 2f, 0f);
    }

    /// <summary>The lean state: its normalised time turns the spine from leaning back (0) to leaning forward (1).</summary>
    static AnimatorController LeanController(float lean)
    {
        var controller = new AnimatorController();
        foreach (var name in Enum.GetNames<PoseState>())
        {
            var clip = new AnimationClip(name);
            var curve = new AnimationCurve(new Keyframe(0f, lean - 25f), new Keyframe(1f, lean + 30f));
            clip.SetCurve("Hips/Spine", AnimatedProperty.EulerX, curve);
            controller.AddState(name, clip);
        }
        return controller;
    }
}
