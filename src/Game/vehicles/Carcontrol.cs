using Platform.Core;

namespace Game.Vehicles;

/// <summary>Prepares the level scene for the level being played.</summary>
public sealed class Carcontrol : Behaviour
{
    public void onupdatecarcontrol() { }
}
