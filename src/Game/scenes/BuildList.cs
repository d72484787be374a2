using Platform.Core;

namespace Game.Scenes;

/// <summary>The scenes of the game in build order: index 0 is the one the game starts in.</summary>
public static class BuildList
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Add("Demo", static () => new DemoScene());
        engine.Scenes.Add("Showroom", static () => new ShowroomScene());
        engine.Scenes.Add("ShowroomTour", static () => new ShowroomScene { Tour = true });
        engine.Scenes.Add("FlightShowroom", static () => new FlightShowroom());
    }
}
