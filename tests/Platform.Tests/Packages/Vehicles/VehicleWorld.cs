/*
 * Builds the test world for the vehicle tests: an engine with a wide flat ground box, plus methods
 * that add vehicles through VehicleRig and advance time. Steps and Seconds run whole frames of one
 * physics step, so tests can count in steps. The world owns its engine and disposes it, which is
 * why tests hold it in a using declaration.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Platform.Physics;

namespace Platform.Tests.Packages.Vehicles;

/// <summary>Flat ground and vehicles built by the rig, stepped in whole physics steps.</summary>
sealed class VehicleWorld : IDisposable
{
    public const float Dt = Time.DefaultFixedDeltaTime;
    public readonly Engine Engine;

    public VehicleWorld(float halfSize = 1500f)
    {
        Engine = TestEngine.Create();
        var ground = Engine.CreateEntity("Ground");
        // The box is 2 m thick and centred at y = -1, so its top is at y = 0, the height the tests
        // measure from.
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2f * halfSize, 2f, 2f * halfSize);
    }

    public static (VehiclePreset preset, VehicleBodyShape shape) Kind(string name) => name switch
    {
        "PoliceCar" => (VehiclePreset.PoliceCar, VehicleBodyShape.Car),
        "Jeep" => (VehiclePreset.Jeep, VehicleBodyShape.Jeep),
        "Limousine" => (VehiclePreset.Limousine, VehicleBodyShape.Limousine),
        "CityBus" => (VehiclePreset.CityBus, VehicleBodyShape.Bus),
        "TransporterTruck" => (VehiclePreset.TransporterTruck, VehicleBodyShape.Truck),
        "QuadBike" => (VehiclePreset.QuadBike, VehicleBodyShape.Quad),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The kind picks both preset and body shape, and also serves as the name handed to the rig. An
    /// unknown kind throws before anything is built.
    /// </summary>
    public VehicleController Vehicle(string kind, Vector3 position, float yaw = 0f)
    {
        var (preset, shape) = Kind(kind);
        return VehicleRig.Build(Engine, kind, preset, shape, position, Rotations.Euler(0f, yaw, 0f));
    }

    /// <summary>A transporter truck with a deck over its rear and a ramp down behind it.</summary>
    public VehicleController Transporter(Vector3 position, out BoxCollider deck)
    {
        var truck = Vehicle("TransporterTruck", position);
        var t = truck.Transform;
        // The top lies at 1.15 + 0.1 = 1.25 and the rear edge at -1.6 - 4.3 = -5.9. The ramp below
        // repeats both numbers, so change them together.
        deck = VehicleRig.AddBox(Engine, t, "Deck", new Vector3(0f, 1.15f, -1.6f), new Vector3(2.6f, 0.2f, 8.6f));
        VehicleRig.AddBox(Engine, t, "Rail L", new Vector3(-1.25f, 1.4f, -1.6f), new Vector3(0.1f, 0.3f, 8.6f));
        VehicleRig.AddBox(Engine, t, "Rail R", new Vector3(1.25f, 1.4f, -1.6f), new Vector3(0.1f, 0.3f, 8.6f));
        VehicleRig.AddBox(Engine, t, "Cab", new Vector3(0f, 2f, 4.6f), new Vector3(2.5f, 2.4f, 2.2f));
        float deckEnd = -5.9f, top = 1.25f, run = 6f;
        // The ramp climbs from 0.06 to 1.25 over 6 m, about 11.2 degrees.
        float angle = MathF.Atan2(top - 0.06f, run);
        float len = MathF.Sqrt(run * run + top * top);
        // The height is the middle of the sloping top surface less half the box's thickness
        // measured upright, about 0.557, so the surface rather than the box's centre meets the
        // deck.
        var mid = new Vector3(0f, (top + 0.06f) / 2f - 0.1f * MathF.Cos(angle), deckEnd - run / 2f);
        VehicleRig.AddBox(Engine, t, "Ramp", mid, new Vector3(2.4f, 0.2f, len), rotation: Rotations.Euler(-angle * Mathx.Rad2Deg, 0f, 0f));
        return truck;
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Dt);
    }

    /// <summary>
    /// Rounds to the nearest whole step, so a quotient just under a whole number doesn't lose one.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / Dt));

    public void Dispose() => Engine.Dispose();
}
