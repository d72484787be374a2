/*
 * Assembles a vehicle from a tuning preset and a set of dimensions. Build creates the root with
 * its chassis and body first, derives one suspension spring from the preset's mass and frequency,
 * then makes four wheel colliders with their visible counterparts, and adds the controller last.
 * AddBox extends a finished vehicle with further colliders, and both methods get their visible
 * pieces from Part. No state is kept between calls, so the caller holds the result through the
 * returned controller or collider.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Packages.Vehicles;

/// <summary>
/// Builds a drivable vehicle: the root carries the rigid body, the chassis box collider and the
/// <see cref="VehicleController"/>; children "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" carry the wheel colliders,
/// "Wheel FL Mesh" ... the visible wheels posed from them every frame, and "Body" is the empty parent for the look.
/// </summary>
public static class VehicleRig
{
    /// <summary>
    /// The order matters: the wheel loop takes side and axle from the index, even for left and
    /// below 2 for front.
    /// </summary>
    static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    public static VehicleController Build(Engine engine, string name, VehiclePreset preset, VehicleBodyShape shape,
        Vector3 position = default, Quaternion? rotation = null, Transform? parent = null, Material? tyre = null)
    {
        // Assigned inside the callback, so the return value relies on engine.Build having run it
        // by then.
        VehicleController controller = null!;
        engine.Build(() =>
        {
            var root = engine.CreateEntity(name, parent);
            // A missing rotation becomes identity here because a default Quaternion is all zeros,
            // which is no valid rotation.
            root.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
            var chassis = root.AddComponent<BoxCollider>();
            chassis.Size = shape.ChassisSize;
            chassis.Center = shape.ChassisCenter;
            var body = root.AddComponent<Rigidbody>();
            body.Mass = preset.Mass;
            // Midway between the axles, so each wheel carries about a quarter of the mass, as the
            // spring calculation assumes. The bus gets z = (3.4 - 2.6) / 2 = 0.4.
            body.CenterOfMass = new Vector3(0f, preset.CenterOfMassHeight, (shape.FrontAxle + shape.RearAxle) / 2f);
            body.AngularDrag = 0.1f;
            engine.CreateEntity("Body", root.Transform);

            tyre ??= new Material(Color.FromHex(0x26272B), "Tyre");
            var hubMaterial = new Material(Color.FromHex(0x9A9EA6), "Hub");
            var spokeMaterial = new Material(Color.FromHex(0x3A3D42), "Spoke");
            float sprung = preset.Mass / 4f;
            // Mass-spring formulas: stiffness is m·ω² and damping 2·ζ·m·ω. For PoliceCar, 350 kg
            // per wheel at 1.6 Hz gives ω ≈ 10.05, about 35,400 N/m and 3,870 N·s/m.
            float omega = 2f * MathF.PI * preset.SuspensionFrequency;
            var spring = new JointSpring
            {
                Spring = sprung * omega * omega,
                Damper = 2f * preset.SuspensionDamping * sprung * omega,
                TargetPosition = 0.5f,
            };
            // With the suspension extended by half its travel, the wheel centre sits one radius
            // above the ground. For Car the mount is at 0.34 + 0.24 × 0.5 = 0.46 m.
            float mountY = shape.WheelRadius + shape.SuspensionTravel * spring.TargetPosition;
            for (int i = 0; i < 4; i++)
            {
                float x = (i % 2 == 0 ? -0.5f : 0.5f) * shape.Track;
                float z = i < 2 ? shape.FrontAxle : shape.RearAxle;
                var we = engine.CreateEntity("Wheel " + WheelNames[i], root.Transform);
                we.Transform.LocalPosition = new Vector3(x, mountY, z);
                var wheel = we.AddComponent<WheelCollider>();
                wheel.Radius = shape.WheelRadius;
                wheel.SuspensionDistance = shape.SuspensionTravel;
                wheel.SuspensionSpring = spring;
                wheel.Mass = preset.WheelMass;
                wheel.ForwardFriction = WheelFrictionCurve.DefaultForward;
                // Only the two grip values change, on a copy; the slip points stay at their
                // defaults. A SideGrip of 1.4 falls to 1.05 once the tyre slides.
                wheel.SidewaysFriction = WheelFrictionCurve.DefaultSideways with
                {
                    ExtremumValue = preset.SideGrip, AsymptoteValue = 0.75f * preset.SideGrip,
                };

                // Parented to the root rather than to the collider's entity, and started at the
                // resting wheel height until WheelVisual poses it.
                var look = engine.CreateEntity("Wheel " + WheelNames[i] + " Mesh", root.Transform);
                look.Transform.LocalPosition = new Vector3(x, shape.WheelRadius, z);
                look.AddComponent<WheelVisual>().Wheel = wheel;
                float d = 2f * shape.WheelRadius;
                var t = Part(engine, "Tyre", look.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(d, shape.WheelWidth, d), tyre);
                // Turns the cylinder's y axis, which carries the tyre width, onto the x axis of
                // the axle.
                t.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
                // a rim, and a bar across the hub that shows the wheel turning
                float side = x < 0 ? -1f : 1f;
                var rim = Part(engine, "Rim", look.Transform, PrimitiveType.Cylinder, new Vector3(side * 0.01f, 0f, 0f),
                    new Vector3(d * 0.6f, shape.WheelWidth, d * 0.6f), hubMaterial);
                rim.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
                // Long and narrow (0.56 by 0.12 of the diameter), so its rotation can be seen, and
                // placed just beyond the tyre's outer face.
                Part(engine, "Hub", look.Transform, PrimitiveType.Cube, new Vector3(side * (shape.WheelWidth / 2f + 0.01f), 0f, 0f),
                    new Vector3(0.02f, d * 0.56f, d * 0.12f), spokeMaterial);
            }
            controller = root.AddComponent<VehicleController>();
            // Set after the component is added; until then the controller holds its own default
            // preset.
            controller.Preset = preset;
        });
        return controller;
    }

    /// <summary>Adds a box collider on a child of the vehicle (it becomes part of the vehicle's body) with a look of the
    /// same size, for decks, ramps, rails and cabs.</summary>
    public static BoxCollider AddBox(Engine engine, Transform vehicle, string name, Vector3 center, Vector3 size,
        Material? material = null, Quaternion? rotation = null)
    {
        var e = engine.CreateEntity(name, vehicle);
        e.Transform.LocalPosition = center;
        e.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var box = e.AddComponent<BoxCollider>();
        box.Size = size;
        // The size goes on a child's scale, leaving the collider's entity unscaled so the box is
        // not enlarged twice. Without a material the box is collider only.
        if (material != null)
            Part(engine, "Look", e.Transform, PrimitiveType.Cube, Vector3.Zero, size, material);
        return box;
    }

    static MeshRenderer Part(Engine engine, string name, Transform parent, PrimitiveType kind, Vector3 localPosition, Vector3 scale, Material material)
    {
        var e = engine.CreateEntity(name, parent);
        e.Transform.LocalPosition = localPosition;
        e.Transform.LocalScale = scale;
        return e.AddComponent<MeshRenderer>().Set(kind, material);
    }
}
