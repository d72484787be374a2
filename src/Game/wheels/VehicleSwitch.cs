using Game.Cameras;
using Game.Wheels.WheelsSystem;
using Platform.Core;

namespace Game.Wheels;

/// <summary>Points the bike camera at a bike's "CameraTarget".</summary>
internal sealed class VehicleSwitch : Behaviour
{
    public CameraControl? cameraControl;

    public void SwitchVehicle(Vehicle vehicle)
    {
        if (cameraControl == null) return;
        cameraControl.target = vehicle.Transform.Find("CameraTarget");
    }
}
