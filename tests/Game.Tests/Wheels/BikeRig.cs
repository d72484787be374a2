/*
 * Builds an engine with a box floor and one bike, so that physics tests can drive it through
 * VehicleInput and step it by seconds. The constructor steps once, so a test begins with a bike
 * that has been through a frame. VehicleInput is static, so Dispose resets it along with the
 * engine; otherwise held controls would carry over into the next rig. FixedProbe serves the tests
 * that must set or read values inside a physics step.
 */
using System.Numerics;
using Game.Scenes.Bikes;
using Game.Wheels;
using Game.Wheels.WheelsSystem;
using Platform.Core;
using Platform.Physics;

namespace Game.Tests.Wheels;

/// <summary>A bike on flat ground (a box floor, or a wall ahead), stepped at 60 Hz with the shared bike controls.</summary>
public sealed class BikeRig : IDisposable
{
    public Engine Engine { get; }
    internal Vehicle Bike { get; }
    internal Rigidbody Frame => Bike.body!;
    internal VehicleUserController Hub => Bike.GetComponent<VehicleUserController>()!;
    internal Driver Rider => Bike.Entity.GetComponentInChildren<Driver>(true)!;
    internal DriverPhysics Ragdoll => Bike.Entity.GetComponentInChildren<DriverPhysics>(true)!;
    internal CrashChecker Sensor => Bike.Entity.GetComponentInChildren<CrashChecker>(true)!;

    public BikeRig(bool moto, Vector3? start = null, Quaternion? rotation = null, float groundSize = 600f)
    {
        Engine = TestEngine.Create();
        var floor = Engine.CreateEntity("Ground");
        // The box is 1 m thick and centred at -0.5 m, which puts its top at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(groundSize, 1f, groundSize);
        Vector3 p = start ?? new Vector3(0f, 0.02f, 0f);
        Quaternion q = rotation ?? Quaternion.Identity;
        Bike = moto ? BikePrefabs.Motocross(Engine, p, q) : BikePrefabs.SportQuad(Engine, p, q);
        Engine.Step(1);
    }

    public void Dispose()
    {
        Engine.Dispose();
        VehicleInput.ResetStatics();
    }

    public float Speed => Frame.Velocity.Length();
    /// <summary>
    /// Signed, so rolling backwards gives a negative value, unlike Speed.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Frame.Velocity, Bike.Transform.Forward);
    /// <summary>
    /// The cosine of the tilt: 1 upright, 0 on its side, -1 upside down.
    /// </summary>
    public float Upright => Vector3.Dot(Bike.Transform.Up, Vector3.UnitY);

    /// <summary>
    /// Rounds to whole frames: 3.1 s is 186 steps.
    /// </summary>
    public void Seconds(float s) => Engine.Step((int)MathF.Round(s * 60f));

    /// <summary>Steps while <paramref name="each"/> watches every frame.</summary>
    public void Seconds(float s, Action each)
    {
        int n = (int)MathF.Round(s * 60f);
        for (int i = 0; i < n; i++) { Engine.Step(1); each(); }
    }
}

/// <summary>Runs an action once inside a physics step (where the bike behaviours read the fixed step as their time).</summary>
internal sealed class FixedProbe : Platform.Core.Behaviour
{
    public Action? Once;

    protected override void FixedUpdate()
    {
        // Cleared before the call, so an action that sets Once again keeps its new value for the
        // next fixed step.
        var a = Once;
        Once = null;
        a?.Invoke();
    }

    public static void Run(Platform.Core.Engine engine, Action action)
    {
        var probe = engine.FindObjectOfType<FixedProbe>() ?? engine.CreateEntity("Probe").AddComponent<FixedProbe>();
        probe.Once = action;
        // A 60 Hz frame can pass without a fixed step, so this steps until the probe has taken the
        // action, for at most ten frames.
        for (int i = 0; i < 10 && probe.Once != null; i++) engine.Step(1);
    }
}
