/*
 * Lays out the six job tiles of one city's mission screen and connects them to a MissionScreen
 * component, which handles the presses. Build adds that component first, because the tiles' click
 * handlers capture it, and then hands it the sound, the tiles and the loading panel. Task names
 * come from CityJobs.Of, the lookup CityScene also uses to choose the job it plays. A click goes
 * through Press to the matching OnBtnLevel method.
 */
using Game.Flow;
using Game.Lift;
using Game.Scenes.UI;
using Platform.Core;
using Platform.UI;

namespace Game.Scenes.Lift;

/// <summary>The mission screen of "The City 2" or "The City 3": six job tiles, open as far as "Tank2" or "Tank3" says;
/// a tile sets the job's level index and plays the city. Back returns to the main menu.</summary>
internal sealed class CityScreensScene(int city) : SceneBuilder
{
    public override void Build(Engine engine)
    {
        MenuScreen.MainCamera(engine, MenuLook.SkyTop);
        var name = city == 2 ? CityJobs.CityTwoScreen : CityJobs.CityThreeScreen;
        var screen = engine.CreateEntity(name);
        MissionScreen sel = city == 2 ? screen.AddComponent<MissionTwoSelection>() : screen.AddComponent<MissionThreeSelection>();
        sel.buttonSound = MenuScreen.Sound(screen);

        var canvas = UiBuild.Canvas(engine).Entity;
        var bg = MenuLook.Backdrop(canvas);
        MenuLook.Title(bg, "THE CITY " + city);
        UiBuild.Label(bg, "Subtitle", new UiRect(0, 150, 1280, 40), "SELECT A JOB", MenuLook.SmallSize + 4, TextAnchor.MiddleCenter,
            MenuLook.Gold, bold: true);
        var lockIcon = MenuTextures.Lock();
        var tiles = new Entity[6];
        const float size = 150f, gap = 26f;
        // Six tiles and five gaps take 900 + 130 = 1030, which leaves a margin of 125 on each side
        // of the 1280 width.
        float x0 = (1280f - (6 * size + 5 * gap)) / 2f;
        // one holder for the row and its captions, so a wide window keeps it together in the middle
        var row = UiBuild.Element(canvas, "Tiles", new UiRect(x0 - 8, 250, 6 * size + 5 * gap + 16, 198));
        for (int k = 0; k < 6; k++)
        {
            // Declared inside the loop so that each click handler captures its own number;
            // capturing k would give them all its final value, 6.
            int button = k + 1;
            // Reverses CityJob.Button: button 3 is index 7 in city 2 and index 12 in city 3, both
            // driving jobs.
            var job = CityJobs.Of(city, (city == 2 ? 4 : 9) + button);
            // The holder is 8 wider than the tiles on each side, because a task label reaches 8
            // past its tile; the first label therefore starts at 0.
            float x = 8 + k * (size + gap);
            var tile = MenuLook.LevelTile(row, "Level" + button, new UiRect(x, 0, size, size), button, () => Press(sel, button), lockIcon);
            LiftMissionsScene.Caption(tile, "JOB");
            UiBuild.Label(row, "Task" + button, new UiRect(x - 8, 168, size + 16, 30), TaskName(job), MenuLook.SmallSize - 2,
                TextAnchor.MiddleCenter, MenuLook.Gold, bold: true);
            tiles[k] = tile.Entity;
        }
        sel.levelsContent = tiles;
        UiBuild.Label(canvas, "Hint", new UiRect(0, 566, 1280, 32), "Click a job.  A job done opens the next.", MenuLook.SmallSize,
            TextAnchor.MiddleCenter, new Platform.Rendering.Color(1f, 1f, 1f, 0.7f));
        MenuLook.BackButton(canvas, sel.OnBtnBack);
        sel.loading = MenuLook.LoadingPanel(canvas, out _);
    }

    static void Press(MissionScreen sel, int button)
    {
        // The handlers are called on the concrete screen type, hence one table for each. Buttons
        // count from 1 and the tables from 0.
        switch (sel)
        {
            case MissionTwoSelection two:
                Action[] t = [two.OnBtnLevel1, two.OnBtnLevel2, two.OnBtnLevel3, two.OnBtnLevel4, two.OnBtnLevel5, two.OnBtnLevel6];
                t[button - 1]();
                break;
            case MissionThreeSelection three:
                Action[] h = [three.OnBtnLevel1, three.OnBtnLevel2, three.OnBtnLevel3, three.OnBtnLevel4, three.OnBtnLevel5, three.OnBtnLevel6];
                h[button - 1]();
                break;
        }
    }

    /// <summary>
    /// Driving jobs ignore the car, so city 3's police car job also reads "DRIVE TRUCK"; in the
    /// other tasks any car but a jeep is named as a limo.
    /// </summary>
    static string TaskName(CityJob job) => job.Task switch
    {
        CityTask.Load => job.Car == Platform.Packages.Vehicles.VehiclePreset.Jeep ? "LOAD JEEPS" : "LOAD LIMOS",
        CityTask.Drive => "DRIVE TRUCK",
        _ => job.Car == Platform.Packages.Vehicles.VehiclePreset.Jeep ? "PARK JEEPS" : "PARK LIMOS",
    };
}
