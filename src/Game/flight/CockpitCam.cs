namespace Game.Flight;

/// <summary>An older cockpit view kept for aircraft built with it: it remembers its start pose and does nothing per frame.</summary>
internal sealed class CockpitCam : CockpitCameraBase
{
    protected override void Start()
    {
        Remember();
    }
}
