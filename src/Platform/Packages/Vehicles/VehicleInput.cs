namespace Platform.Packages.Vehicles;

/// <summary>One physics step of driver input: throttle and steer in -1..1, brake in 0..1.</summary>
public readonly record struct VehicleInput(float Throttle, float Steer, float Brake = 0f, bool Handbrake = false);
