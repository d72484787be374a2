/*
 * Tests the level's screen UI in two classes. The first checks what LevelUi.Build and Wire
 * produce: names, parentage, initial visibility, layout and filled fields. The second plays the
 * dialogs on a LevelUiFixture: load a level, press start, open a dialog by its method or by a
 * click, step, then check panels, clock, settings and active scene. Loading a level builds its
 * scene anew and replaces the fixture's UI references, so the second class reads them through
 * properties instead of keeping them.
 */
using System.Numerics;
using System.Reflection;
using Game.Mission;
using Game.Scenes.Level;
using Platform.Animation;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.LevelUiTests;

/// <summary>
/// Most tests here need just an engine and the built UI; only the one for Wire loads the level
/// scene, because it needs the behaviours that Wire fills.
/// </summary>
public class LevelUiBuildTests
{
    // what shows before any behaviour has run: the briefing and the parts inside hidden holders
    public static TheoryData<string, bool> InitialVisibility => new()
    {
        { nameof(LevelUi.Root), true },
        { nameof(LevelUi.mobilecontrols), false }, { nameof(LevelUi.btn_Paused), false }, { nameof(LevelUi.timebg), false },
        { nameof(LevelUi.zoomSprite), true }, { nameof(LevelUi.KarCanvas), true }, { nameof(LevelUi.AircraftCanvas), false },
        { nameof(LevelUi.Plane_cam_switch), false },
        { nameof(LevelUi.dialogmission), true }, { nameof(LevelUi.animationstopbt), false }, { nameof(LevelUi.animbt), true },
        { nameof(LevelUi.success), false }, { nameof(LevelUi.failed), false }, { nameof(LevelUi.timesup), false },
        { nameof(LevelUi.gameover), false }, { nameof(LevelUi.paused), false }, { nameof(LevelUi.congratulations), false },
        { nameof(LevelUi.DiagetHealth), false }, { nameof(LevelUi.GetMoreNitros), false }, { nameof(LevelUi.rateUspanel), false },
        { nameof(LevelUi.liftmessage), false }, { nameof(LevelUi.DirectionPanal), false }, { nameof(LevelUi.Outer), true },
    };

    [Theory]
    [MemberData(nameof(InitialVisibility))]
    public void Build_creates_each_entity_with_its_initial_visibility(string field, bool active)
    {
        using var engine = TestEngine.Create();
        var ui = LevelUi.Build(engine);
        // The data names the fields with nameof, so a rename is caught when compiling; the value
        // is read by reflection, and GetField without flags finds public fields only.
        var e = (Entity?)typeof(LevelUi).GetField(field)!.GetValue(ui);
        Assert.NotNull(e);
        Assert.False(e!.IsDestroyed);
        // ActiveSelf is the entity's own switch, whatever its parents do: KarCanvas is expected on
        // although mobilecontrols, which holds it, is off.
        Assert.Equal(active, e.ActiveSelf);
        // everything hangs under the root, so the scene can find it in one tree
        Assert.True(e == ui.Root || IsUnder(e, ui.Root), $"{field} is not under the root");
    }

    [Fact]
    public void Build_names_the_entities_the_dialogs_and_hub_look_for_and_parks_the_rate_us_panel_above()
    {
        using var engine = TestEngine.Create();
        var ui = LevelUi.Build(engine);
        Assert.Same(ui.Outer, engine.Find("Outer"));
        Assert.Equal("KarCanvas", ui.KarCanvas.Name);
        Assert.Equal("AircraftCanvas", ui.AircraftCanvas.Name);
        // The animator brings in the dialog buttons when their delay is set, so it has to start
        // switched off.
        Assert.False(ui.Outer.GetComponent<Animator>()!.Enabled);
        Assert.True(IsUnder(ui.Plane_cam_switch, ui.AircraftCanvas));
        Assert.True(IsUnder(ui.KarCanvas, ui.mobilecontrols) && IsUnder(ui.AircraftCanvas, ui.mobilecontrols));
        Assert.True(IsUnder(ui.timeTM.Entity, ui.timebg));
        // the dialogs slide it down into (0, 0): it must start straight above
        var rate = ui.rateUspanel.GetComponent<RectTransform>()!.AnchoredPosition;
        // Y counts downwards on the canvas, so a negative Y lies above the resting place; X must
        // already be 0 for a straight slide.
        Assert.Equal(0f, rate.X);
        Assert.True(rate.Y < 0f);
        foreach (var p in new[] { ui.success, ui.failed, ui.timesup, ui.gameover, ui.paused })
            Assert.True(IsUnder(p, ui.Outer), $"{p.Name} is not under Outer");
    }

    [Fact]
    public void The_hud_keeps_the_banner_corner_free_and_stays_on_the_canvas()
    {
        using var engine = TestEngine.Create();
        var ui = LevelUi.Build(engine);
        engine.Step(1);
        var banner = new UiRect(0, 0, 340, 70);
        // The zoom button is measured through the first child of zoomSprite, not through the
        // holder itself.
        foreach (var e in new[] { ui.timebg, ui.btn_Paused, ui.zoomSprite.Transform.GetChild(0).Entity })
        {
            var r = e.GetComponent<RectTransform>()!.GetCanvasRect();
            // The banner starts at the canvas corner, so its far edges suffice for the overlap
            // test: a part at (350, 10) is clear because 350 lies past the banner's width of 340.
            // Parts with negative coordinates are caught by the next check.
            Assert.False(r.X < banner.X + banner.Width && r.Y < banner.Y + banner.Height, $"{e.Name} covers the banner at {r}");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 1280 && r.Y + r.Height <= 720, $"{e.Name} leaves the canvas: {r}");
        }
    }

    /// <summary>
    /// GameDialogs is searched by reflection, so a public Entity field added there fails this test
    /// until Wire sets it. Some dialog fields, and those of the timer, the start script and the
    /// player script, are then compared with the very objects Build made, which also catches two
    /// swapped fields.
    /// </summary>
    [Fact]
    public void Wire_sets_every_panel_and_text_field_of_the_four_behaviours()
    {
        using var f = new LevelUiFixture();
        f.Load(1);
        var ui = f.Ui;
        // all entity fields of the dialogs but the one they find for themselves
        foreach (var field in typeof(GameDialogs).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.FieldType == typeof(Entity) && field.Name != nameof(GameDialogs.outerr))
                Assert.True(field.GetValue(f.Dialogs) != null, $"GameDialogs.{field.Name} is not set");
        Assert.Same(ui.AircraftCanvas, f.Dialogs.PlaneCanvas);
        Assert.Same(ui.mobilecontrols, f.Dialogs.mobilecontrols);
        Assert.Same(ui.success, f.Dialogs.success);
        Assert.Same(ui.timeTM, f.Timer.timeTM);
        Assert.Same(ui.btn_Paused, f.Timer.buttonPaused);
        Assert.Same(ui.zoomSprite, f.Timer.zoomSprite);
        Assert.Same(ui.mobilecontrols, f.Timer.GameControls);
        Assert.Same(ui.dialogmission, f.Start.dialogmission);
        Assert.Same(ui.statementtxt, f.Start.statementtxt);
        Assert.Same(ui.animationstopbt, f.Start.animationstopbt);
        Assert.Same(ui.animbt, f.Start.animbt);
        Assert.Same(ui.KarCanvas, f.Player.Kar_Canvas);
    }

    /// <summary>
    /// The two scene names differ only in their first letter's case and are separate entries in the
    /// build list, so any comparison of them must respect case. Level 4 leads to level 5, which
    /// still belongs to "Final".
    /// </summary>
    [Theory]
    [InlineData(1, "Final")]
    [InlineData(4, "Final")]
    [InlineData(6, "final")]
    [InlineData(12, "final")]
    [InlineData(19, "final")]
    public void The_next_scene_is_the_level_scene_under_the_next_levels_chapter_name(int level, string scene) =>
        Assert.Equal(scene, LevelUi.NextSceneFor(level));

    /// <summary>
    /// The walk begins at the parent, so an entity is not under itself, which is why the root needs
    /// its own comparison in the visibility test. It ends with false once there is no further
    /// parent.
    /// </summary>
    static bool IsUnder(Entity e, Entity ancestor)
    {
        for (var t = e.Transform.Parent; t != null; t = t.Parent)
            if (t.Entity == ancestor) return true;
        return false;
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so each one starts with its own engine and
/// settings, and a setting written in one test does not reach the next.
/// </summary>
public class LevelUiButtonTests : IDisposable
{
    readonly LevelUiFixture f = new();
    /// <summary>
    /// Read from the fixture at each use: after a reload f.Ui is another LevelUi, and a reference
    /// kept from before would still point into the old scene.
    /// </summary>
    LevelUi Ui => f.Ui;
    LevelUi.Buttons B => f.Ui.buttons;
    float TimeScale => f.Engine.Time.TimeScale;

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_briefing_shows_the_level_text_and_start_opens_the_hud_and_runs_the_clock()
    {
        f.Load(3);
        Assert.True(Ui.dialogmission.ActiveInHierarchy);
        Assert.Equal("Drive Safe !! , Speed thrills but kills", Ui.statementtxt.Value);
        Assert.Equal("LEVEL 3", Ui.levelCaption.Value);
        Assert.False(Ui.timebg.ActiveInHierarchy);

        f.StartMission();
        Assert.False(Ui.dialogmission.ActiveSelf);
        Assert.True(f.Timer.Enabled);
        Assert.True(Ui.timebg.ActiveInHierarchy && Ui.btn_Paused.ActiveInHierarchy && Ui.mobilecontrols.ActiveInHierarchy);
        Assert.True(Ui.KarCanvas.ActiveInHierarchy);
        Assert.Equal("05:00", Ui.timeTM.Value);
        // 90 frames are 1.5 s, which leaves about 298.5 of the 300 s; the display reads that as
        // 04:58.
        f.Step(90);
        Assert.Equal("04:58", Ui.timeTM.Value);
    }

    [Fact]
    public void Pause_freezes_the_game_and_resume_gives_back_the_clock_the_controls_and_the_flight_canvas()
    {
        f.Load(6);
        f.StartMission();
        // a flying level: the hub shows the flight controls
        Ui.AircraftCanvas.SetActive(true);
        f.Click(B.Pause);
        Assert.Equal(0f, TimeScale);
        Assert.True(TimeController.isGamePaused);
        Assert.True(Ui.paused.ActiveInHierarchy);
        Assert.False(Ui.btn_Paused.ActiveSelf);
        Assert.False(Ui.mobilecontrols.ActiveSelf);
        // The text changes once a second, so the 120 frames stepped below, two seconds, would show
        // a clock that still runs; the same wait after the resume proves that it runs again.
        string frozen = Ui.timeTM.Value;
        f.Step(120);
        Assert.Equal(frozen, Ui.timeTM.Value);

        f.Click(B.Resume);
        f.Step((int)(LevelUi.ResumeDelay * 60) + 2);
        Assert.Equal(1f, TimeScale);
        Assert.False(TimeController.isGamePaused);
        Assert.False(Ui.paused.ActiveSelf);
        Assert.True(Ui.btn_Paused.ActiveInHierarchy && Ui.timebg.ActiveInHierarchy && Ui.mobilecontrols.ActiveInHierarchy);
        Assert.True(Ui.AircraftCanvas.ActiveInHierarchy);
        Assert.True(Ui.zoomSprite.ActiveInHierarchy);
        f.Step(120);
        Assert.NotEqual(frozen, Ui.timeTM.Value);
    }

    /// <summary>
    /// Nothing turned the flight canvas on before this pause, so a resume that simply showed both
    /// canvases would pass the flying test above and fail here.
    /// </summary>
    [Fact]
    public void Resume_leaves_the_flight_canvas_hidden_on_a_driving_level()
    {
        f.Load(3);
        f.StartMission();
        f.Click(B.Pause);
        f.Click(B.Resume);
        f.Step(10);
        Assert.False(Ui.AircraftCanvas.ActiveSelf);
        Assert.True(Ui.KarCanvas.ActiveInHierarchy);
    }

    /// <summary>
    /// Names the dialog that Open brings up. It is public because public test methods and theory
    /// data have it in their signatures.
    /// </summary>
    public enum Opening { Success, Failed, TimesUp, GameOver, Paused }

    /// <summary>
    /// Each row holds a dialog, the name of one of its buttons and the outcome. "reload" is no
    /// scene name but stands for the same level scene built once more; any other outcome is the
    /// name of the scene expected next.
    /// </summary>
    public static TheoryData<Opening, string, string> LeavingButtons => new()
    {
        { Opening.Success, nameof(LevelUi.Buttons.SuccessRestart), "reload" },
        { Opening.Success, nameof(LevelUi.Buttons.SuccessMain), "MainMenu" },
        { Opening.Failed, nameof(LevelUi.Buttons.FailedRestart), "reload" },
        { Opening.Failed, nameof(LevelUi.Buttons.FailedMain), "MainMenu" },
        { Opening.TimesUp, nameof(LevelUi.Buttons.TimesUpRestart), "reload" },
        { Opening.TimesUp, nameof(LevelUi.Buttons.TimesUpMain), "MainMenu" },
        { Opening.GameOver, nameof(LevelUi.Buttons.GameOverRestart), "reload" },
        { Opening.GameOver, nameof(LevelUi.Buttons.GameOverMain), "MainMenu" },
        { Opening.Paused, nameof(LevelUi.Buttons.PausedRestart), "reload" },
        { Opening.Paused, nameof(LevelUi.Buttons.PausedMain), "MainMenu" },
    };

    [Theory]
    [MemberData(nameof(LeavingButtons))]
    public void Restart_and_menu_buttons_of_each_dialog_leave_with_the_clock_running(Opening opening, string button, string outcome)
    {
        // Loaded by index, because the reload has to return to this same entry, 3, and not to the
        // similarly named "Final" at 2.
        f.Load(7, LevelUiFixture.FinalLowerIndex);
        f.StartMission();
        Open(opening);
        var panel = opening switch
        {
            Opening.Success => Ui.success, Opening.Failed => Ui.failed, Opening.TimesUp => Ui.timesup,
            Opening.GameOver => Ui.gameover, _ => Ui.paused,
        };
        Assert.True(panel.ActiveInHierarchy);
        // Taken after the level has loaded and the dialog is open, so that only the rebuild caused
        // by the button adds to it.
        int builds = f.Builds;
        var b = (Button)typeof(LevelUi.Buttons).GetField(button)!.GetValue(B)!;
        f.Click(b);
        f.Step(1);
        // Pausing sets the time scale to 0; a button that left it there would open the next scene
        // with its clock standing still.
        Assert.Equal(1f, TimeScale);
        if (outcome == "reload")
        {
            Assert.Equal(builds + 1, f.Builds);
            Assert.Equal(LevelUiFixture.FinalLowerIndex, f.Engine.Scenes.ActiveIndex);
            // f.Ui now belongs to the rebuilt scene, so this shows that the restart begins at the
            // briefing again.
            Assert.True(f.Ui.dialogmission.ActiveInHierarchy);
        }
        else Assert.Equal(outcome, f.Engine.Scenes.ActiveName);
    }

    /// <summary>
    /// Four dialogs are opened by calling GameDialogs directly, which spares playing the level to
    /// that end. The pause goes through its HUD button instead, so the mission must have been
    /// started first. The step afterwards gives the behaviours one frame to react.
    /// </summary>
    void Open(Opening o)
    {
        switch (o)
        {
            case Opening.Success: f.Dialogs.Dia_Success(); break;
            case Opening.Failed: f.Dialogs.Dia_Failed(); break;
            case Opening.TimesUp: f.Dialogs.Dia_TimesUp(); break;
            case Opening.GameOver: f.Dialogs.Dia_GameOver(); break;
            case Opening.Paused: f.Click(B.Pause); break;
        }
        f.Step(1);
    }

    /// <summary>
    /// Levels 5, 11 and 20 end a chapter and lead to the "mission" screen, the others straight to
    /// the next level. The stored level goes up by one, except after 20, where it stays at 20.
    /// </summary>
    [Theory]
    [InlineData(1, LevelUiFixture.FinalIndex, "Final", 2)]
    [InlineData(4, LevelUiFixture.FinalIndex, "Final", 5)]
    [InlineData(5, LevelUiFixture.FinalIndex, "mission", 6)]
    [InlineData(7, LevelUiFixture.FinalLowerIndex, "final", 8)]
    [InlineData(11, LevelUiFixture.FinalLowerIndex, "mission", 12)]
    [InlineData(20, LevelUiFixture.FinalLowerIndex, "mission", 20)]
    public void Next_on_the_success_panel_opens_the_next_level_or_the_chapter_screen(int level, int index, string scene, int nextLevel)
    {
        f.Load(level, index);
        f.StartMission();
        f.Dialogs.Dia_Success();
        f.Step(1);
        // chapter ends put the congratulations or the health offer over the panel; the player closes them first
        if (Ui.congratulations.ActiveSelf) f.Click(B.CongsOk);
        if (Ui.rateUspanel.ActiveSelf) f.Click(B.Later);
        if (Ui.DiagetHealth.ActiveSelf) f.Click(B.HealthCross);
        f.Click(B.Next);
        f.Step(1);
        Assert.Equal(scene, f.Engine.Scenes.ActiveName);
        Assert.Equal(nextLevel, f.Engine.Settings.GetInt("CurrentLevel"));
        // The caption belongs to the level UI, so it is read only when a level scene has opened.
        if (scene != "mission") Assert.Equal("LEVEL " + nextLevel, f.Ui.levelCaption.Value);
    }

    [Fact]
    public void Rate_us_slides_in_after_level_2_and_its_buttons_rate_or_put_it_off()
    {
        f.Load(2);
        f.StartMission();
        f.Dialogs.Dia_Success();
        // 90 frames, 1.5 s, give the panel time to slide down from above to its resting place at
        // (0, 0).
        f.Step(90);
        Assert.True(Ui.rateUspanel.ActiveSelf);
        Assert.Equal(Vector2.Zero, Ui.rateUspanel.GetComponent<RectTransform>()!.AnchoredPosition);
        f.Click(B.Later);
        Assert.False(Ui.rateUspanel.ActiveSelf);
        Assert.True(Ui.success.ActiveSelf);
        // Putting it off leaves the setting at 0, so the offer can come back in the second round
        // below; rating stores 1.
        Assert.Equal(0, f.Engine.Settings.GetInt("RateUsPanelCheck"));

        // the next level offering it again, this time rated
        f.Load(2);
        f.StartMission();
        f.Dialogs.Dia_Success();
        f.Step(90);
        f.Click(B.RateUs);
        Assert.Equal(1, f.Engine.Settings.GetInt("RateUsPanelCheck"));
        Assert.False(Ui.rateUspanel.ActiveSelf);
        Assert.True(Ui.success.ActiveSelf);
    }

    [Fact]
    public void Congratulations_after_level_5_closes_with_ok_or_goes_to_the_main_menu()
    {
        // Marks the game as rated beforehand, so that the rate-us offer does not join the
        // congratulations over the success panel.
        f.Engine.Settings.SetInt("RateUsPanelCheck", 1);
        f.Load(5);
        f.StartMission();
        f.Dialogs.Dia_Success();
        f.Step(1);
        Assert.True(Ui.congratulations.ActiveInHierarchy);
        f.Click(B.CongsOk);
        Assert.False(Ui.congratulations.ActiveSelf);
        Assert.True(Ui.success.ActiveInHierarchy);

        f.Load(5);
        f.StartMission();
        f.Dialogs.Dia_Success();
        f.Step(1);
        f.Click(B.CongsAll);
        f.Step(1);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_health_offer_after_level_20_closes_with_cross_or_resumes_driving()
    {
        f.Load(20, LevelUiFixture.FinalLowerIndex);
        f.StartMission();
        f.Dialogs.Dia_Success();
        f.Step(1);
        Assert.True(Ui.DiagetHealth.ActiveInHierarchy);
        f.Click(B.HealthCross);
        Assert.False(Ui.DiagetHealth.ActiveSelf);
        Assert.True(Ui.success.ActiveInHierarchy);

        // A second success call in the same scene brings the offer back for its other button,
        // which is expected to return the HUD and the following camera rather than just uncover
        // the success panel.
        f.Dialogs.Dia_Success();
        f.Step(1);
        Assert.True(Ui.DiagetHealth.ActiveInHierarchy);
        f.Click(B.HealthResume);
        Assert.False(Ui.DiagetHealth.ActiveSelf);
        Assert.True(Ui.timebg.ActiveInHierarchy && Ui.btn_Paused.ActiveInHierarchy);
        Assert.True(f.Follow.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_nitro_offer_closes_and_gives_back_the_hud_with_either_button(bool refill)
    {
        f.Load(3);
        f.StartMission();
        // Sets up by hand what the offer looks like on screen, with the panel shown and the timer
        // hidden; either button has to undo both.
        Ui.GetMoreNitros.SetActive(true);
        Ui.timebg.SetActive(false);
        f.Click(refill ? B.NitroResume : B.NitroCross);
        Assert.False(Ui.GetMoreNitros.ActiveSelf);
        Assert.True(Ui.timebg.ActiveInHierarchy && Ui.btn_Paused.ActiveInHierarchy);
    }

    [Fact]
    public void The_lift_message_closes_with_ok()
    {
        f.Load(3);
        f.StartMission();
        f.Dialogs.Dia_lift_message();
        f.Step(1);
        Assert.True(Ui.liftmessage.ActiveInHierarchy);
        f.Click(B.LiftOk);
        Assert.False(Ui.liftmessage.ActiveSelf);
    }

    [Fact]
    public void Controls_page_and_intro_lead_back_to_the_briefing()
    {
        f.Load(1);
        f.Click(B.Controls);
        Assert.True(Ui.DirectionPanal.ActiveInHierarchy);
        Assert.False(Ui.dialogmission.ActiveSelf);
        f.Click(B.PlayFromControls);
        Assert.False(Ui.DirectionPanal.ActiveSelf);
        Assert.True(Ui.dialogmission.ActiveInHierarchy);

        f.Click(B.Intro);
        Assert.False(Ui.dialogmission.ActiveSelf);
        Assert.False(Ui.animbt.ActiveSelf);
        Assert.True(Ui.animationstopbt.ActiveInHierarchy);
        // The fixture leaves the SmoothFollow camera disabled, so its switch tells whether the
        // intro has taken over the view and whether the skip has given it back.
        Assert.True(f.Smooth.Enabled);
        f.Click(B.Skip);
        Assert.True(Ui.dialogmission.ActiveInHierarchy);
        Assert.False(Ui.animationstopbt.ActiveSelf);
        Assert.False(f.Smooth.Enabled);
        Assert.False(f.Timer.Enabled);
    }

    [Fact]
    public void The_intro_ends_by_itself_on_the_briefing()
    {
        f.Load(1);
        f.Click(B.Intro);
        // 24 seconds at 60 frames each without any input; the intro has to run out within that
        // time.
        f.Step(60 * 24);
        Assert.True(Ui.dialogmission.ActiveInHierarchy);
        Assert.False(Ui.animationstopbt.ActiveSelf);
    }

    [Fact]
    public void Zoom_brings_the_car_camera_closer_and_back()
    {
        f.Load(3);
        f.StartMission();
        // Both presses are measured against the values from before the first one. A second press
        // that multiplied again would leave d * ZoomFactor * ZoomFactor and fail.
        float d = f.Follow.Distance, h = f.Follow.Height;
        f.Click(B.Zoom);
        Assert.Equal(d * LevelUi.ZoomFactor, f.Follow.Distance, 3);
        Assert.Equal(h * LevelUi.ZoomFactor, f.Follow.Height, 3);
        f.Click(B.Zoom);
        Assert.Equal(d, f.Follow.Distance, 3);
        Assert.Equal(h, f.Follow.Height, 3);
    }

    [Theory]
    [InlineData(Opening.Failed)]
    [InlineData(Opening.Success)]
    [InlineData(Opening.Paused)]
    public void With_the_button_delay_on_the_buttons_come_in_late_even_with_the_game_stopped(Opening opening)
    {
        f.Engine.Settings.SetInt("EnableDelayForbuttonsOnDialogs", 1);
        f.Load(3);
        f.StartMission();
        Open(opening);
        var (restart, row) = opening switch
        {
            Opening.Failed => (B.FailedRestart, Ui.failed),
            Opening.Success => (B.SuccessRestart, Ui.success),
            _ => (B.PausedRestart, Ui.paused),
        };
        // The buttons sit in a row that opens at scale 0 and is animated up to 1. In the paused
        // case the time scale is 0 throughout, so that animation must not depend on scaled game
        // time.
        var buttons = row.Transform.Find("Card/" + LevelLook.ButtonsRow)!;
        Assert.True(f.Ui.Outer.GetComponent<Animator>()!.Enabled);
        Assert.Equal(0f, buttons.LocalScale.X);
        int builds = f.Builds;
        // a press where the button will be does nothing yet
        f.Click(restart);
        Assert.Equal(builds, f.Builds);

        f.Step(60);
        Assert.Equal(1f, buttons.LocalScale.X, 3);
        // The same button as before, now at full size: no reload has happened in between, so the
        // reference still belongs to the current scene, and this press must cause exactly one
        // build.
        f.Click(restart);
        f.Step(1);
        Assert.Equal(builds + 1, f.Builds);
    }

    [Fact]
    public void The_button_intro_plays_again_for_the_next_dialog()
    {
        f.Engine.Settings.SetInt("EnableDelayForbuttonsOnDialogs", 1);
        f.Load(3);
        f.StartMission();
        var animator = Ui.Outer.GetComponent<Animator>()!;
        var row = Ui.paused.Transform.Find("Card/" + LevelLook.ButtonsRow)!;
        f.Click(B.Pause);
        f.Step(60);
        f.Click(B.Resume);
        // Five frames after the press the animator must be off with the row at full scale, ready
        // to start over. If it kept its finished state, the next pause would show its buttons at
        // once instead of from scale 0.
        f.Step(5);
        Assert.False(animator.Enabled);
        Assert.Equal(1f, row.LocalScale.X, 3);
        f.Click(B.Pause);
        f.Step(1);
        Assert.True(animator.Enabled);
        Assert.Equal(0f, row.LocalScale.X);
    }

    /// <summary>
    /// Counterpart to the delay tests: the setting is left untouched, so the animator stays off and
    /// the restart button already works one frame after the dialog opens.
    /// </summary>
    [Fact]
    public void Without_the_button_delay_the_buttons_work_at_once()
    {
        f.Load(3);
        f.StartMission();
        f.Dialogs.Dia_Failed();
        f.Step(1);
        Assert.False(Ui.Outer.GetComponent<Animator>()!.Enabled);
        int builds = f.Builds;
        f.Click(B.FailedRestart);
        f.Step(1);
        Assert.Equal(builds + 1, f.Builds);
    }
}
