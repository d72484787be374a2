namespace Game.Wheels;

/// <summary>The bike controls; 0 means no control has been reported yet.</summary>
internal enum VehiclesInputType
{
    Gas = 1,
    BackGas = 2,
    FrontBrake = 3,
    BackBrake = 4,
    LeftSteering = 5,
    RightSteering = 6,
    ForceAccelerate = 7,
}

internal delegate void VehicleInputHandler(VehiclesInputType type);
