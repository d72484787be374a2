using Platform.Audio;
using Platform.Core;

namespace Game.Flow;

/// <summary>
/// The game's modes besides the main game, one row each, in the order the main menu's MODES panel lists them.
/// A row whose scene is not in the build list is left out of the panel.
/// </summary>
internal static class GameModes
{
    internal readonly record struct Mode(string Name, string Label, string Caption, string Scene);

    internal static readonly Mode[] All =
    [
        new("Lift", "LIFT GAME", "Load the cars onto the truck with the car lift", LiftRoles.LiftMissions),
        new("JetMissions", "JET MISSIONS", "Ten air strikes on bases and fleets", "JetMissions"),
        new("Flight", "FLIGHT", "Pick a plane, fly the rings, land", "PlaneSelection"),
        new("Bikes", "BIKES", "quad and motocross courses", SceneNames.HorseSelection),
    ];

    /// <summary>The rows a player can open in this build.</summary>
    internal static IEnumerable<Mode> Available(Engine engine) => All.Where(m => engine.Scenes.IndexOf(m.Scene) >= 0);
}

/// <summary>The MODES panel of the main menu: opens, closes on its close button or the back key, loads a mode's first screen.</summary>
internal sealed class ModesMenu : Behaviour
{
    public Entity? panel;
    public AudioClip? buttonSound;

    internal bool IsOpen => panel != null && panel.ActiveSelf;

    public void Open()
    {
        MenuSound.Play(this, buttonSound);
        panel?.SetActive(true);
    }

    public void Close()
    {
        MenuSound.Play(this, buttonSound);
        panel?.SetActive(false);
    }

    public void Load(string scene)
    {
        MenuSound.Play(this, buttonSound);
        Log.Info($"ModesMenu: {scene}");
        Engine.Scenes.Load(scene);
    }
}
