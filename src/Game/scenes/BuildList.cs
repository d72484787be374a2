using Game.Flow;
using Game.JetMissions;
using Game.Scenes.Jet;
using Platform.Core;

namespace Game.Scenes;

/// <summary>
/// The scenes of the game in build order: index 0 is the one the game starts in. The order carries the relative
/// loads of the flow:
///   0 "Splash"            moves on to index 1;
///   1 "MainMenu"          play loads index + 1, the chapter screen;
///   2 "mission"           back loads index − 1, the main menu;
///   3 "LevelSelection"    chapter 1; 4 "LevelSelection 1" chapter 2; 5 "LevelSelection 2" chapter 3;
///   6 "LevelSelection 3"  chapter 4. All four go back to "mission" by name (only chapter 1 sits right after it);
///   7 "Final", 8 "final"  the level scene as chapter 1 and chapters 2 to 4 load it; restart reloads its own index;
///   9 "VorMissionSelection", 10 "VorLevelSelection", 11 to 25 "level1" to "level15": the lift game, opened from the
///                         main menu's GAME MODES panel. Its rules keyed to build indices go to the scenes playing those
///                         roles (<see cref="LiftRoles"/>): lift motion and the delivery zone act in indices 2 to 40,
///                         where every lift level sits; the lift level screen's back key ("index 4") and the third
///                         mission screen's go to "VorMissionSelection"; the mission screens' "index 1" is the menu;
///                         the bus barrier ("index 4") belongs to "level4"; CarController1's lift ("index 2") to
///                         "level11", the level that carries it; the lift mission screen's "index − 1" is the menu. The
///                         typewriter texts of the build indices 3 to 12 belong to the jet missions; no lift scene
///                         carries them. Every lift scene has a 420 s limit in its timer's table at its own index;
///   26 "MissionTwoSelection", 27 "The City 2", 28 "MissionThreeSelection", 29 "The City 3": the city screens (opened
///                         from the lift mission screen) and their scenes, in the lift range too. A city scene plays the
///                         job of GlobalScripts.CurrLevelIndex on the lift yard; the screens' "index 1" is the menu, the
///                         third screen's back key ("index 4") the lift mission screen; a job done opens the next
///                         button ("Tank2"/"Tank3", <see cref="Lift.CityJobs"/>);
///   then the scenes outside the flow.
/// Then the jet missions: "JetMissions" (their selection screen, opened from the main menu's modes) and
/// "JetMission1" to "JetMission10". The mission texts, keyed to build indices 3 to 12, are given to these scenes
/// by <see cref="MissionsIndex"/>: mission n plays the role of build index n + 2.
/// Then the flight mode the GAME MODES panel opens: "PlaneSelection" and right after it "Flying" (the selection's
/// play button loads index + 1).
/// The bike mode's block, after them: "HorseSelection" (the carousel; its next loads index + 1, its back loads
/// "MainMenu" by name, as the scene before it belongs to another block), "HorselevelSelection" right after it (back
/// loads build index 1, the main menu), then the courses "Horse1" to "Horse3", which the course screen loads by name.
/// </summary>
public static class BuildList
{
    /// <summary>The assemblies of the game's code, for compiling ahead (<see cref="Platform.Core.Prejit"/>).</summary>
    public static System.Reflection.Assembly[] GameAssemblies =>
        [typeof(BuildList).Assembly, typeof(Engine).Assembly, typeof(Jitter2.World).Assembly];

    public static void Register(Engine engine)
    {
        engine.Scenes.Add(SceneNames.Splash, static () => new SplashScene());
        engine.Scenes.Add(SceneNames.MainMenu, static () => new MainMenuSceneBuilder());
        engine.Scenes.Add(SceneNames.Mission, static () => new MissionScene());
        engine.Scenes.Add(SceneNames.Chapter1, static () => new LevelSelectionScene<LevelSelection>(1, 1, 5));
        engine.Scenes.Add(SceneNames.Chapter2, static () => new LevelSelectionScene<LevelSelection2>(2, 6, 6));
        engine.Scenes.Add(SceneNames.Chapter3, static () => new LevelSelectionScene<LevelSelection3>(3, 12, 5));
        engine.Scenes.Add(SceneNames.Chapter4, static () => new LevelSelectionScene<LevelSelection4>(4, 17, 4));
        engine.Scenes.Add(SceneNames.Final, static () => new LevelScene());
        engine.Scenes.Add(SceneNames.FinalLower, static () => new LevelScene());
        engine.Scenes.Add(LiftRoles.LiftMissions, static () => new Lift.LiftMissionsScene());
        engine.Scenes.Add(LiftRoles.LiftLevels, static () => new Lift.LiftLevelsScene());
        for (int n = 1; n <= LiftRoles.LiftLevelCount; n++)
        {
            int level = n;
            engine.Scenes.Add(LiftRoles.SceneOf(level), () => new Lift.LiftLevelScene(level));
        }
        engine.Scenes.Add(Lift.CityJobs.CityTwoScreen, static () => new Lift.CityScreensScene(2));
        engine.Scenes.Add(MissionTwoSelection.PlayScene, static () => new Lift.CityScene(2));
        engine.Scenes.Add(Lift.CityJobs.CityThreeScreen, static () => new Lift.CityScreensScene(3));
        engine.Scenes.Add(MissionThreeSelection.PlayScene, static () => new Lift.CityScene(3));
        engine.Scenes.Add("Demo", static () => new DemoScene());
        engine.Scenes.Add("Showroom", static () => new ShowroomScene());
        engine.Scenes.Add("ShowroomTour", static () => new ShowroomScene { Tour = true });
        engine.Scenes.Add("FlightShowroom", static () => new FlightShowroom());
        engine.Scenes.Add(JetMissionCatalogue.SelectionScene, static () => new JetMissionSelectionScene());
        for (int n = 1; n <= JetMissionCatalogue.Count; n++)
        {
            int mission = n;
            engine.Scenes.Add(JetMissionCatalogue.SceneName(n), () => new JetMissionScene(mission));
        }
        // free flight: the plane selection's play button loads its index + 1, the flying scene
        engine.Scenes.Add(Flying.PlaneSelectionScene.Name, static () => new Flying.PlaneSelectionScene());
        engine.Scenes.Add(Flying.FlyingScene.Name, static () => new Flying.FlyingScene());
        engine.Scenes.Add(SceneNames.HorseSelection, static () => new Bikes.HorseSelectionScene());
        engine.Scenes.Add(SceneNames.HorselevelSelection, static () => new Bikes.HorselevelSelectionScene());
        engine.Scenes.Add(SceneNames.Horse1, static () => new Bikes.BikeCourseScene(1));
        engine.Scenes.Add(SceneNames.Horse2, static () => new Bikes.BikeCourseScene(2));
        engine.Scenes.Add(SceneNames.Horse3, static () => new Bikes.BikeCourseScene(3));
    }

    /// <summary>The build index whose mission text the active scene types: a jet mission's role index (3 to 12),
    /// otherwise the scene's own index.</summary>
    internal static int MissionsIndex(Engine engine)
    {
        var name = engine.Scenes.ActiveName;
        for (int n = 1; n <= JetMissionCatalogue.Count; n++)
            if (name == JetMissionCatalogue.SceneName(n)) return n + 2;
        return engine.Scenes.ActiveIndex;
    }
}
