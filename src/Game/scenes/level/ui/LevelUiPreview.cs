/*
 * Builds the demo scene, adds the level's dialog, timer and mission components, and wires LevelUi
 * to them, so that one state of the UI can be shown without playing up to it. Build only
 * assembles; the nested Driver later enters the chosen state by pressing the UI's own buttons,
 * calling the dialogs or switching canvases. The demo scene has to come first, because the camera
 * that carries the dialogs is looked up in it by tag.
 */
using Game.Mission;
using Platform.Core;

namespace Game.Scenes.Level;

/// <summary>
/// A look at the level UI over the demo yard, for screenshots: <paramref name="show"/> is "briefing" (as the level
/// opens), "hud" (after START), "jet", "controls", "success", "failed", "timesup", "paused", "rateus", "congs" or "health". Not in the build list.
/// </summary>
public sealed class LevelUiPreview(string show, int level = 1) : SceneBuilder
{
    public override void Build(Engine engine)
    {
        // Written before anything is built, so code that reads CurrentLevel while building sees
        // the chosen level; it replaces the value held in the engine's settings.
        engine.Settings.SetInt("CurrentLevel", level);
        new DemoScene().Build(engine);
        var cam = engine.FindWithTag("MainCamera")!;
        var dialogs = cam.AddComponent<GameDialogs>();
        var timer = cam.AddComponent<TimeController>();
        timer.Enabled = false;
        timer.timeToCompleteLevels = Enumerable.Repeat(185, 64).ToArray();
        var game = engine.CreateEntity("GameManager");
        var start = game.AddComponent<Start_game>();
        var player = game.AddComponent<GamePlayerScript>();
        var ui = LevelUi.Build(engine);
        ui.Wire(dialogs, timer, start, player);
        var driver = game.AddComponent<Driver>();
        driver.show = show;
        driver.ui = ui;
        driver.dialogs = dialogs;
    }

    sealed class Driver : Behaviour
    {
        public string show = "";
        public LevelUi ui = null!;
        public GameDialogs dialogs = null!;
        int frame;

        protected override void Update()
        {
            // Acts on the third update only: the first two leave the new components time to run,
            // and later ones return here, so the state is entered once.
            if (++frame != 3) return;
            // "briefing" and "controls" stay on the opening screen. A value without a case below,
            // such as "hud", ends with this press.
            if (show is not ("briefing" or "controls")) ui.buttons.Start.Press();
            switch (show)
            {
                case "success": dialogs.Dia_Success(); break;
                case "failed": dialogs.Dia_Failed(); break;
                case "timesup": dialogs.Dia_TimesUp(); break;
                case "paused": ui.buttons.Pause.Press(); break;
                case "jet":
                    ui.KarCanvas.SetActive(false);
                    ui.AircraftCanvas.SetActive(true);
                    ui.Plane_cam_switch.SetActive(true);
                    break;
                case "controls": ui.buttons.Controls.Press(); break;
                // This case and the two below differ from "success" only in the settings they
                // write just before the same call, which replace the level given to the
                // constructor.
                case "congs":
                    Engine.Settings.SetInt("RateUsPanelCheck", 1);
                    Engine.Settings.SetInt("CurrentLevel", 5);
                    dialogs.Dia_Success();
                    break;
                case "health":
                    Engine.Settings.SetInt("CurrentLevel", 20);
                    dialogs.Dia_Success();
                    break;
                case "rateus":
                    Engine.Settings.SetInt("CurrentLevel", 2);
                    dialogs.Dia_Success();
                    break;
            }
        }
    }
}
