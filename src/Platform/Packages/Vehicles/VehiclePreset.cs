namespace Platform.Packages.Vehicles;

/// <summary>Tuning of one kind of vehicle.</summary>
public sealed record VehiclePreset
{
    public string Name { get; init; } = "";
    public float Mass { get; init; } = 1400f;
    public float MotorTorque { get; init; } = 1800f;
    public float BrakeTorque { get; init; } = 3000f;
    public float TopSpeedKmh { get; init; } = 120f;
    public float ReverseSpeedKmh { get; init; } = 25f;
    public float MaxSteerAngle { get; init; } = 35f;
    /// <summary>Steering angle left at top speed, as a fraction of <see cref="MaxSteerAngle"/>.</summary>
    public float HighSpeedSteerFraction { get; init; } = 0.3f;

    public static readonly VehiclePreset PoliceCar = new() { Name = "PoliceCar" };
    public static readonly VehiclePreset Jeep = new() { Name = "Jeep", Mass = 1800f, MotorTorque = 2200f, TopSpeedKmh = 100f };
    public static readonly VehiclePreset Limousine = new() { Name = "Limousine", Mass = 2200f, MotorTorque = 2400f, TopSpeedKmh = 110f, MaxSteerAngle = 30f };
    public static readonly VehiclePreset CityBus = new() { Name = "CityBus", Mass = 9000f, MotorTorque = 9000f, BrakeTorque = 14000f, TopSpeedKmh = 70f, MaxSteerAngle = 30f };
    public static readonly VehiclePreset TransporterTruck = new() { Name = "TransporterTruck", Mass = 12000f, MotorTorque = 12000f, BrakeTorque = 20000f, TopSpeedKmh = 65f, MaxSteerAngle = 28f };
    public static readonly VehiclePreset QuadBike = new() { Name = "QuadBike", Mass = 350f, MotorTorque = 500f, BrakeTorque = 900f, TopSpeedKmh = 75f, MaxSteerAngle = 32f };
}
