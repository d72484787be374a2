using Platform.Core;

namespace Game.Flight;

/// <summary>Base of an aircraft's cameras: the aircraft keeps exactly one of them active.</summary>
internal abstract class AircraftCamera : Behaviour
{
    public bool CameraActive;

    public virtual void OnCameraEnabled() { }
    public virtual void OnCameraDisabled() { }

    public void SetCameraActive(bool active)
    {
        if (active == CameraActive) return;
        CameraActive = active;
        if (active) OnCameraEnabled();
        else OnCameraDisabled();
    }
}
