using Platform.Core;

namespace Game.Flight;

/// <summary>A part of an aircraft that takes pilot input; the aircraft switches <see cref="Controllable"/> of all its
/// parts at once.</summary>
internal abstract class AircraftAttachment : Behaviour
{
    public bool Controllable;

    public void SetControllable(bool controllable) => Controllable = controllable;
}
