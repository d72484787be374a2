namespace Platform.Packages.Vehicles;

/// <summary>Which wheels the engine turns.</summary>
public enum DriveWheels { Rear, Front, All }

/// <summary>Tuning of one kind of vehicle. Torques are at the wheels, in newton metres: <see cref="MotorTorque"/> is
/// shared among the driven wheels, the brake torques are per wheel.</summary>
public sealed record VehiclePreset
{
    public string Name { get; init; } = "";
    public float Mass { get; init; } = 1400f;
    public float MotorTorque { get; init; } = 1800f;
    /// <summary>Per wheel at full brake.</summary>
    public float BrakeTorque { get; init; } = 3000f;
    public float TopSpeedKmh { get; init; } = 120f;
    public float ReverseSpeedKmh { get; init; } = 25f;
    public float MaxSteerAngle { get; init; } = 35f;
    /// <summary>Steering angle left at top speed, as a fraction of <see cref="MaxSteerAngle"/>.</summary>
    public float HighSpeedSteerFraction { get; init; } = 0.3f;

    public DriveWheels Drive { get; init; } = DriveWheels.Rear;
    /// <summary>Share of <see cref="MotorTorque"/> available in reverse.</summary>
    public float ReverseTorqueFraction { get; init; } = 0.6f;
    /// <summary>Per rear wheel while the hand brake is pulled.</summary>
    public float HandbrakeTorque { get; init; } = 4000f;
    /// <summary>Deceleration the engine and the tyres' rolling give while coasting (no throttle, no brake), m/s²: from
    /// 15 m/s a car left alone stops in about 40 m.</summary>
    public float CoastDeceleration { get; init; } = 2.8f;
    /// <summary>Air drag in newtons per (m/s) squared.</summary>
    public float AirDrag { get; init; } = 0.4f;
    /// <summary>Downward force in newtons per (m/s) squared.</summary>
    public float Downforce { get; init; } = 0.6f;
    /// <summary>Anti-roll bar force per axle, newtons for a full travel of difference between its two wheels.</summary>
    public float AntiRoll { get; init; } = 9000f;
    /// <summary>Centre of mass above the vehicle's origin (the ground under its wheels at rest), metres.</summary>
    public float CenterOfMassHeight { get; init; } = 0.4f;
    /// <summary>Natural frequency of the suspension, hertz, and its damping ratio.</summary>
    public float SuspensionFrequency { get; init; } = 1.6f;
    public float SuspensionDamping { get; init; } = 0.55f;
    public float WheelMass { get; init; } = 20f;
    /// <summary>The tyres' side grip at its peak, times the load. Above 1 for the cars: their yaw then follows the
    /// steering keys at once instead of waiting for a 1 g side force to turn the body, which reads as slippery. The bus
    /// and the truck keep 1.</summary>
    public float SideGrip { get; init; } = 1.4f;

    public float TopSpeed => TopSpeedKmh / 3.6f;
    public float ReverseSpeed => ReverseSpeedKmh / 3.6f;

    public static readonly VehiclePreset PoliceCar = new()
    {
        Name = "PoliceCar", Mass = 1400f, MotorTorque = 2200f, BrakeTorque = 1300f, HandbrakeTorque = 2600f,
        TopSpeedKmh = 140f, ReverseSpeedKmh = 30f, MaxSteerAngle = 35f, HighSpeedSteerFraction = 0.25f,
        AntiRoll = 9000f, CenterOfMassHeight = 0.4f,
    };

    public static readonly VehiclePreset Jeep = new()
    {
        Name = "Jeep", Mass = 1800f, MotorTorque = 3000f, BrakeTorque = 1800f, HandbrakeTorque = 3600f,
        TopSpeedKmh = 110f, ReverseSpeedKmh = 28f, MaxSteerAngle = 34f, HighSpeedSteerFraction = 0.3f,
        Drive = DriveWheels.All, AirDrag = 0.6f, AntiRoll = 14000f, CenterOfMassHeight = 0.5f, WheelMass = 26f,
        SuspensionFrequency = 1.4f,
    };

    public static readonly VehiclePreset Limousine = new()
    {
        Name = "Limousine", Mass = 2200f, MotorTorque = 2900f, BrakeTorque = 1900f, HandbrakeTorque = 3800f,
        TopSpeedKmh = 120f, ReverseSpeedKmh = 25f, MaxSteerAngle = 33f, HighSpeedSteerFraction = 0.28f,
        AirDrag = 0.45f, AntiRoll = 14000f, CenterOfMassHeight = 0.4f, WheelMass = 24f, SuspensionFrequency = 1.3f,
    };

    public static readonly VehiclePreset CityBus = new()
    {
        Name = "CityBus", Mass = 9000f, MotorTorque = 10000f, BrakeTorque = 8500f, HandbrakeTorque = 17000f,
        TopSpeedKmh = 80f, ReverseSpeedKmh = 15f, MaxSteerAngle = 38f, HighSpeedSteerFraction = 0.4f,
        AirDrag = 2.5f, Downforce = 0f, AntiRoll = 90000f, CenterOfMassHeight = 0.8f, WheelMass = 80f,
        SuspensionFrequency = 1.3f, SideGrip = 1f,
    };

    public static readonly VehiclePreset TransporterTruck = new()
    {
        Name = "TransporterTruck", Mass = 12000f, MotorTorque = 13000f, BrakeTorque = 11000f, HandbrakeTorque = 22000f,
        TopSpeedKmh = 70f, ReverseSpeedKmh = 12f, MaxSteerAngle = 36f, HighSpeedSteerFraction = 0.4f,
        AirDrag = 3f, Downforce = 0f, AntiRoll = 120000f, CenterOfMassHeight = 0.7f, WheelMass = 100f,
        SuspensionFrequency = 1.5f, SideGrip = 1f,
    };

    public static readonly VehiclePreset QuadBike = new()
    {
        Name = "QuadBike", Mass = 380f, MotorTorque = 700f, BrakeTorque = 350f, HandbrakeTorque = 700f,
        TopSpeedKmh = 80f, ReverseSpeedKmh = 15f, MaxSteerAngle = 32f, HighSpeedSteerFraction = 0.35f,
        AirDrag = 0.35f, Downforce = 0.1f, AntiRoll = 3500f, CenterOfMassHeight = 0.35f, WheelMass = 10f,
        SuspensionFrequency = 1.8f,
    };

    /// <summary>The six presets, in showroom order.</summary>
    public static IReadOnlyList<VehiclePreset> All { get; } = [PoliceCar, Jeep, Limousine, CityBus, TransporterTruck, QuadBike];
}
