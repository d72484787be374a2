using Game.Flow;
using Platform.Core;

namespace Game.Vehicles;

#pragma warning disable CS8981 // the scene binds the class by this name
/// <summary>Shows the car and bike already standing on a trailer in the levels that carry them.</summary>
internal sealed class trailerhandler : Behaviour
{
    public Entity? ParkedCarDum, ParkedBikeDum;

    protected override void Start()
    {
        int level = Engine.Settings.GetInt(Progress.CurrentLevel);
        if (level is 2 or 3 or 4 or 20) ParkedCarDum?.SetActive(true);
        if (level is 3 or 20) ParkedBikeDum?.SetActive(true);
    }
}
#pragma warning restore CS8981
