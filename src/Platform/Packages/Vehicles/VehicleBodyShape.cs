using System.Numerics;

namespace Platform.Packages.Vehicles;

/// <summary>Dimensions of a vehicle built by <see cref="VehicleRig"/>, in metres, in the vehicle's frame: origin on the
/// ground under the middle of the wheelbase at rest, +z forward.</summary>
public sealed record VehicleBodyShape
{
    /// <summary>The chassis collider.</summary>
    public Vector3 ChassisSize { get; init; } = new(1.8f, 0.7f, 4.3f);
    public Vector3 ChassisCenter { get; init; } = new(0f, 0.72f, 0f);
    public float WheelRadius { get; init; } = 0.34f;
    public float WheelWidth { get; init; } = 0.26f;
    /// <summary>Distance between the left and right wheel centres.</summary>
    public float Track { get; init; } = 1.56f;
    public float FrontAxle { get; init; } = 1.35f;
    public float RearAxle { get; init; } = -1.35f;
    public float SuspensionTravel { get; init; } = 0.24f;

    public static readonly VehicleBodyShape Car = new();

    public static readonly VehicleBodyShape Jeep = new()
    {
        ChassisSize = new(1.9f, 0.9f, 4.2f), ChassisCenter = new(0f, 0.95f, 0f), WheelRadius = 0.42f, WheelWidth = 0.32f,
        Track = 1.64f, FrontAxle = 1.3f, RearAxle = -1.3f, SuspensionTravel = 0.3f,
    };

    public static readonly VehicleBodyShape Limousine = new()
    {
        ChassisSize = new(1.9f, 0.7f, 6.2f), ChassisCenter = new(0f, 0.72f, 0f), WheelRadius = 0.35f, WheelWidth = 0.27f,
        Track = 1.62f, FrontAxle = 2.2f, RearAxle = -2.2f, SuspensionTravel = 0.24f,
    };

    public static readonly VehicleBodyShape Bus = new()
    {
        ChassisSize = new(2.5f, 2.4f, 11f), ChassisCenter = new(0f, 1.85f, 0f), WheelRadius = 0.5f, WheelWidth = 0.38f,
        Track = 2.1f, FrontAxle = 3.4f, RearAxle = -2.6f, SuspensionTravel = 0.28f,
    };

    /// <summary>The truck's cab and frame; the deck and ramp are added by the game's prefab.</summary>
    public static readonly VehicleBodyShape Truck = new()
    {
        ChassisSize = new(2.4f, 0.5f, 11f), ChassisCenter = new(0f, 0.75f, -0.3f), WheelRadius = 0.5f, WheelWidth = 0.4f,
        Track = 2.1f, FrontAxle = 3.9f, RearAxle = -3.6f, SuspensionTravel = 0.26f,
    };

    public static readonly VehicleBodyShape Quad = new()
    {
        ChassisSize = new(1.1f, 0.5f, 1.9f), ChassisCenter = new(0f, 0.62f, 0f), WheelRadius = 0.29f, WheelWidth = 0.24f,
        Track = 1.0f, FrontAxle = 0.62f, RearAxle = -0.62f, SuspensionTravel = 0.2f,
    };
}
