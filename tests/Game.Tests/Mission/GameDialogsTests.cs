/*
 * Exercises the level's dialogs on a loaded mission scene: success, failure, time up, pause and
 * game over, with the buttons that leave them. A test first writes the settings it needs, then
 * loads a level, calls the dialog and reads panels, cameras, time scale, stored progress and the
 * recorded ad calls. Success and failure share a once-guard, but their ad step and camera switch
 * lie outside it, which several tests pin down. Scene changes take effect only after a further
 * step.
 */
using System.Numerics;
using Game.Ads;
using Game.Mission;
using Platform.Packages.Ads;
using Platform.UI;

namespace Game.Tests.Mission;

public class GameDialogsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own engine,
    /// settings and ad record.
    /// </summary>
    readonly MissionFixture f = new();

    public void Dispose() => f.Dispose();

    Platform.Storage.SettingsStore Settings => f.Engine.Settings;

    /// <summary>
    /// Kind and unit in call order, so a test can compare the whole sequence and not just a count.
    /// </summary>
    List<(AdCallKind, string)> AdRecord => f.Engine.Ads.Calls.Select(c => (c.Kind, c.UnitId)).ToList();
    int Shows => f.Engine.Ads.Calls.Count(c => c.Kind == AdCallKind.ShowInterstitial);

    /// <summary>
    /// Settings and the Extra hook must be in place before this call, since it loads the scene and
    /// steps it once.
    /// </summary>
    MissionFixture Level(int level)
    {
        f.Load(level);
        f.Step();
        return f;
    }

    [Fact]
    public void Success_twice_applies_the_unlock_once_and_repeats_the_ad_step()
    {
        // Level 4 is the highest open one, so the first success raises the value to 5.
        Settings.SetInt("LevelOpen", 4);
        Settings.SetInt("Tank1", 1);
        Level(4);

        f.Dialogs.Dia_Success();
        Assert.Equal(5, Settings.GetInt("LevelOpen"));
        Assert.Equal(1, Settings.GetInt("Tank1"));

        // a second call would find the chapter full and set "Tank1" = 2
        f.Follow.Enabled = true;
        f.Dialogs.Dia_Success();
        Assert.Equal(5, Settings.GetInt("LevelOpen"));
        Assert.Equal(1, Settings.GetInt("Tank1"));
        // Two shows and the switched cameras prove that the second call still ran the unguarded
        // steps.
        Assert.Equal(2, Shows);
        Assert.False(f.Follow.Enabled);
        Assert.True(f.Smooth.Enabled);
    }

    [Fact]
    public void Success_freezes_by_the_pause_flag_only_and_hides_the_in_level_ui()
    {
        Settings.SetInt("LevelOpen", 3);
        Level(3);
        f.Dialogs.Dia_Success();

        Assert.True(f.Success.ActiveSelf);
        Assert.True(TimeController.isGamePaused);
        // The time scale stays at 1 on success; failure differs by setting it to 0.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.False(f.MobileControls.ActiveSelf);
        Assert.False(f.BtnPaused.ActiveSelf);
        Assert.False(f.TimeBg.ActiveSelf);
        Assert.False(f.PlaneCanvas.ActiveSelf);
        Assert.False(f.RateUs.ActiveSelf);
        Assert.False(f.Congratulations.ActiveSelf);
        Assert.False(f.DiagetHealth.ActiveSelf);
        Assert.Equal(4, Settings.GetInt("LevelOpen"));
        // The unlock must already be saved, not merely written to memory.
        Assert.False(Settings.IsDirty);
    }

    [Fact]
    public void Failure_after_success_shares_the_guard_but_repeats_the_ad_step_and_camera_switch()
    {
        Level(3);
        f.Dialogs.Dia_Success();
        // The cameras are put back to their driving state, so the switch seen below must come from
        // Dia_Failed and not from the success before it.
        f.Follow.Enabled = true;
        f.Smooth.Enabled = false;
        f.Dialogs.Dia_Failed();

        Assert.False(f.Failed.ActiveSelf);
        // The guard skips the part that shows the panel and stops time, so the scale is still 1.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(2, Shows);
        Assert.True(f.Smooth.Enabled);
        Assert.False(f.Follow.Enabled);
    }

    [Fact]
    public void Failure_first_shows_its_panel_stops_time_and_plays_the_fail_sound_and_blocks_a_later_success()
    {
        Settings.SetInt("LevelOpen", 3);
        Level(3);
        f.Dialogs.Dia_Failed();

        Assert.True(f.Failed.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.True(TimeController.isGamePaused);
        Assert.False(f.TimeBg.ActiveSelf);
        Assert.False(f.BtnPaused.ActiveSelf);
        Assert.False(f.MobileControls.ActiveSelf);
        // The fail clip plays on the camera's own source, and one further sound is counted as a
        // one-shot.
        Assert.Same(f.Dialogs.lvlfail, f.CameraAudio.Clip);
        Assert.NotNull(f.Dialogs.lvlfail);
        Assert.Equal(Platform.Audio.AudioPlayState.Playing, f.CameraAudio.State);
        Assert.Equal(1, f.Engine.Audio.OneShotCount);

        // Failure has used up the guard, so a later success neither shows its panel nor unlocks
        // level 4.
        f.Dialogs.Dia_Success();
        Assert.False(f.Success.ActiveSelf);
        Assert.Equal(3, Settings.GetInt("LevelOpen"));
    }

    [Theory]
    // level, "RateUsPanelCheck", rate-us panel shown, congratulations shown
    [InlineData(2, 0, true, false)]
    [InlineData(5, 0, true, true)]
    [InlineData(2, 1, false, false)]
    [InlineData(5, 1, false, true)]
    [InlineData(3, 0, false, false)]
    [InlineData(1, 0, false, false)]
    public void Success_after_levels_2_and_5_offers_rate_us_and_after_5_congratulates(int level, int rated, bool rateUs, bool congrats)
    {
        // Any congratulations depend on level 5 alone, while the offer also needs a game not yet
        // rated: level 5 with 1 stored congratulates without offering.
        Settings.SetInt("RateUsPanelCheck", rated);
        Level(level);
        f.Dialogs.Dia_Success();

        Assert.True(f.Success.ActiveSelf);
        Assert.Equal(rateUs, f.RateUs.ActiveSelf);
        Assert.Equal(rateUs, f.Dialogs.rateUspanel2);
        Assert.Equal(congrats, f.Congratulations.ActiveSelf);
        Assert.Equal(level, f.Dialogs.currentLevel);
    }

    [Fact]
    public void Without_a_rate_us_panel_level_5_shows_neither_offer_nor_congratulations()
    {
        // A missing panel drops the congratulations too, unlike a rated game, which still gets
        // them at level 5.
        f.Extra = x => x.Dialogs.rateUspanel = null;
        Level(5);
        f.Dialogs.Dia_Success();
        Assert.True(f.Success.ActiveSelf);
        Assert.False(f.Congratulations.ActiveSelf);
        Assert.False(f.Dialogs.rateUspanel2);
    }

    [Fact]
    public void The_rate_us_panel_slides_down_into_place_at_700_units_per_second()
    {
        RectTransform? rect = null;
        f.Extra = x =>
        {
            // The panel gets a rect 350 units below its resting place, added through the hook
            // while the level is set up.
            rect = x.RateUs.AddComponent<RectTransform>();
            rect.AnchoredPosition = new Vector2(0, -350);
        };
        Level(2);
        f.Dialogs.Dia_Success();

        // Five steps of 0.02 s at 700 units per second move it 14 units each, 70 in all, so y goes
        // from -350 to -280.
        f.Engine.Step(5, 0.02);
        Assert.Equal(-350f + 5 * 14f, rect!.AnchoredPosition.Y, 0.01f);
        // Thirty steps could cover 420 units with only 280 left, so the panel must stop at zero
        // and not overshoot.
        f.Engine.Step(30, 0.02);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        // a rated game does not slide it
        rect.AnchoredPosition = new Vector2(0, -350);
        Settings.SetInt("RateUsPanelCheck", 1);
        f.Engine.Step(5, 0.02);
        Assert.Equal(-350f, rect.AnchoredPosition.Y);
    }

    [Fact]
    public void Rate_us_link_and_later_close_the_offer_and_show_success()
    {
        // The store link is built from this stored identifier.
        Settings.SetString("BundleIdentifier", "com.patrolhauler.game");
        Level(2);
        f.Dialogs.Dia_Success();
        f.Dialogs.rateuslink();
        Assert.Equal(1, Settings.GetInt("RateUsPanelCheck"));
        Assert.False(f.RateUs.ActiveSelf);
        Assert.False(f.Dialogs.rateUspanel2);
        Assert.True(f.Success.ActiveSelf);
        Assert.Equal(["market://details?id=com.patrolhauler.game"], f.Engine.OpenedUrls);

        // The link has already closed the offer, so it is opened again by hand to give later()
        // something to close.
        f.RateUs.SetActive(true);
        f.Dialogs.rateUspanel2 = true;
        f.Dialogs.later();
        Assert.False(f.RateUs.ActiveSelf);
        Assert.False(f.Dialogs.rateUspanel2);
    }

    [Fact]
    public void A_downloaded_identifier_cannot_change_the_shape_of_the_store_link()
    {
        // The ampersand and equals sign must come out as %26 and %3D, so they stay part of the id
        // and add no second query parameter.
        Settings.SetString("BundleIdentifier", "com.x&referrer=y");
        Level(2);
        f.Dialogs.rateuslink();
        Assert.Equal(["market://details?id=com.x%26referrer%3Dy"], f.Engine.OpenedUrls);
    }

    [Fact]
    public void Success_at_level_20_shows_the_health_panel_on_every_call_and_next_returns_to_the_chapters()
    {
        // The last chapter has its own progress key, set here to 4 before level 20 is won.
        Settings.SetInt("LevelOpen4", 4);
        Level(20);
        f.Dialogs.Dia_Success();
        Assert.True(f.DiagetHealth.ActiveSelf);
        // Hidden by hand so that the second call has to show it again; this step is not held back
        // by the guard.
        f.DiagetHealth.SetActive(false);
        f.Dialogs.Dia_Success();
        Assert.True(f.DiagetHealth.ActiveSelf);
        Assert.Equal(4, Settings.GetInt("Tank1"));

        f.Dialogs.Btn_Next("final");
        f.Step();
        Assert.Equal("mission", f.Engine.Scenes.ActiveName);
        // The stored level stays at 20, and the chapter scene loads although "final" was asked
        // for.
        Assert.Equal(20, Settings.GetInt("CurrentLevel"));
    }

    [Fact]
    public void Success_below_level_20_leaves_the_health_panel_hidden()
    {
        Level(19);
        f.Dialogs.Dia_Success();
        Assert.False(f.DiagetHealth.ActiveSelf);
    }

    [Theory]
    [InlineData(5, "mission", 6, 1)]
    [InlineData(11, "mission", 12, 3)]
    [InlineData(16, "mission", 17, 4)]
    [InlineData(3, "final", 4, 1)]
    [InlineData(1, "Final", 2, 1)]
    public void Next_writes_the_next_level_and_loads_its_scene(int level, string scene, int next, int tank)
    {
        // Starting from 1, the rows show which steps raise the value: going on from 11 gives 3 and
        // from 16 gives 4, while 5 leaves it at 1. After these three levels the chapter scene
        // replaces the requested one.
        Settings.SetInt("Tank1", 1);
        Level(level);
        // Level 1 passes the capitalised name, and the active scene must carry the spelling that
        // was passed.
        f.Dialogs.Btn_Next(level == 1 ? "Final" : "final");
        f.Step();
        Assert.Equal(scene, f.Engine.Scenes.ActiveName);
        Assert.Equal(next, Settings.GetInt("CurrentLevel"));
        Assert.Equal(tank, Settings.GetInt("Tank1"));
    }

    [Fact]
    public void Next_inside_a_frame_loads_at_the_end_of_it_with_every_write_landed()
    {
        Settings.SetInt("Tank1", 1);
        Level(11);
        // Taken after the level's own load, so the difference counts only what the button causes.
        int loadsBefore = f.Engine.Scenes.LoadCount;
        var button = f.Engine.CreateEntity("next").AddComponent<Button>();
        button.OnClick.AddListener(() => f.Dialogs.Btn_Next("final"));
        // press from inside a frame, as the UI does
        f.Engine.GuiPassStarting += Press;
        f.Step();
        // Unsubscribed after one frame, so the button is pressed by a single GUI pass.
        f.Engine.GuiPassStarting -= Press;
        Assert.Equal(loadsBefore + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal("mission", f.Engine.Scenes.ActiveName);
        Assert.Equal(12, Settings.GetInt("CurrentLevel"));
        Assert.Equal(3, Settings.GetInt("Tank1"));
        Assert.False(Settings.IsDirty);

        void Press() => button.Press();
    }

    [Theory]
    [InlineData("Dia_Success", 1, true)]
    [InlineData("Dia_Failed", 1, true)]
    [InlineData("Dia_TimesUp", 1, true)]
    [InlineData("Dia_Paused", 1, true)]
    [InlineData("Dia_GameOver", 1, false)]
    [InlineData("Dia_Success", 0, false)]
    [InlineData("Dia_Failed", 2, false)]
    [InlineData("Dia_Paused", -1, false)]
    public void Dialogs_bring_in_their_buttons_through_the_Outer_animator_when_switched_on(string dialog, int setting, bool delayed)
    {
        // Only the value 1 turns the delay on; 0, 2 and -1 all leave it off, and game over ignores
        // it even at 1.
        Settings.SetInt("EnableDelayForbuttonsOnDialogs", setting);
        Level(3);
        Open(dialog);
        Assert.Equal(delayed, f.OuterAnimator.Enabled);
        Assert.Equal(delayed ? f.Outer : null, f.Dialogs.outerr);

        // on every call, also when the once-guard holds
        if (!delayed) return;
        // Switched off again so the second call has to enable it anew.
        f.OuterAnimator.Enabled = false;
        Open(dialog);
        Assert.True(f.OuterAnimator.Enabled);
    }

    /// <summary>
    /// Maps the theory's names to calls, with pause always opened as true. An unknown name would do
    /// nothing, so a new row needs a new case here.
    /// </summary>
    void Open(string dialog)
    {
        switch (dialog)
        {
            case "Dia_Success": f.Dialogs.Dia_Success(); break;
            case "Dia_Failed": f.Dialogs.Dia_Failed(); break;
            case "Dia_TimesUp": f.Dialogs.Dia_TimesUp(); break;
            case "Dia_Paused": f.Dialogs.Dia_Paused(true); break;
            case "Dia_GameOver": f.Dialogs.Dia_GameOver(); break;
        }
    }

    [Fact]
    public void Time_up_has_no_guard_stops_time_and_the_dialogs_own_routines()
    {
        Level(3);
        bool routineRan = false;
        f.Dialogs.StartRoutine(Later());
        f.Dialogs.Dia_TimesUp();
        f.Dialogs.Dia_TimesUp();
        // Time up has stopped the clock. It is set running again so that the half-second wait
        // could finish within 60 frames; otherwise a stopped clock would hide a routine that is
        // still alive.
        f.Engine.Time.TimeScale = 1f;
        f.Step(60);

        Assert.False(routineRan);
        Assert.True(f.TimesUp.ActiveSelf);
        Assert.True(TimeController.isGamePaused);
        // Unlike success and failure there is no guard, and each of the two calls shows an ad.
        Assert.Equal(2, Shows);
        Assert.False(f.MobileControls.ActiveSelf);
        Assert.Same(f.Dialogs.lvlfail, f.CameraAudio.Clip);

        System.Collections.IEnumerator Later()
        {
            yield return new Platform.Core.WaitSeconds(0.5f);
            routineRan = true;
        }
    }

    [Fact]
    public void Game_over_switches_cameras_and_pauses_without_touching_the_time_scale()
    {
        Level(3);
        f.Dialogs.Dia_GameOver();
        Assert.True(f.GameOver.ActiveSelf);
        Assert.True(f.Smooth.Enabled);
        Assert.False(f.Follow.Enabled);
        Assert.True(TimeController.isGamePaused);
        // Only the pause flag holds the game here, as on success.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(1, Shows);
        Assert.False(f.BtnPaused.ActiveSelf);
    }

    [Fact]
    public void Resume_keeps_a_vehicle_frozen_that_was_frozen_before_the_pause()
    {
        Level(3);
        // Frozen before the pause, so Resume has to restore the earlier state and not simply
        // release the body.
        f.VehicleBody.IsKinematic = true;
        f.Dialogs.Dia_Paused(true);
        f.Dialogs.Btn_Resume();
        Assert.True(f.VehicleBody.IsKinematic);
        Assert.True(f.Follow.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_and_main_menu_give_time_scale_one_and_load(bool restart)
    {
        Level(3);
        // Failure leaves the time scale at 0, so the 1 seen later must come from the button.
        f.Dialogs.Dia_Failed();
        int loads = f.Engine.Scenes.LoadCount;
        if (restart) f.Dialogs.Btn_Restart(); else f.Dialogs.Btn_Main();
        f.Step();
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(restart ? "Final" : "MainMenu", f.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Congratulations_all_loads_the_main_menu()
    {
        Level(5);
        f.Dialogs.congsOK();
        Assert.False(f.Congratulations.ActiveSelf);
        f.Dialogs.congsAll();
        f.Step();
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Game_resume_gives_the_drive_back_and_cross_fails_the_level()
    {
        Level(20);
        f.Dialogs.Dia_GameOver();
        f.GetMoreNitros.SetActive(true);
        f.DiagetHealth.SetActive(true);
        // Hidden first, so that its return below is Nitrocross's doing, like the two panels opened
        // above.
        f.ZoomSprite.SetActive(false);
        f.Dialogs.Nitrocross();

        Assert.False(f.GetMoreNitros.ActiveSelf);
        Assert.False(f.DiagetHealth.ActiveSelf);
        Assert.True(f.BtnPaused.ActiveSelf);
        Assert.True(f.TimeBg.ActiveSelf);
        Assert.True(f.MobileControls.ActiveSelf);
        Assert.True(f.ZoomSprite.ActiveSelf);
        // The cameras swap back from the game over view to the one that follows the drive.
        Assert.False(f.Smooth.Enabled);
        Assert.True(f.Follow.Enabled);

        f.DiagetHealth.SetActive(true);
        // Cross declines the offer: it closes the health panel and goes on to the failure panel.
        f.Dialogs.cross();
        Assert.False(f.DiagetHealth.ActiveSelf);
        Assert.True(f.Failed.ActiveSelf);
    }

    [Fact]
    public void Small_panel_operations()
    {
        Level(3);
        f.Dialogs.Dia_lift_message();
        Assert.True(f.LiftMessage.ActiveSelf);
        // The button undoes exactly what the message call opened.
        f.Dialogs.lift_message_Button();
        Assert.False(f.LiftMessage.ActiveSelf);
        f.Dialogs.PlayGame();
        Assert.False(f.DirectionPanal.ActiveSelf);
        Assert.True(f.DialogMission.ActiveSelf);
    }

    [Fact]
    public void Time_normalisation_restores_time_then_the_camera_and_ui_after_its_delay()
    {
        Level(3);
        // Interface, camera and clock are all taken away first, so each one that returns is
        // restored by the routine.
        f.Dialogs.ClearUI();
        f.CameraComponent.Enabled = false;
        f.Engine.Time.TimeScale = 0f;
        // Started by name with a delay of 1 s. The part before the wait runs at once, which is why
        // the time scale is checked without a step.
        f.Dialogs.StartRoutine(nameof(GameDialogs.TimeNormilization), 1f);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        f.Step(30);
        Assert.False(f.CameraComponent.Enabled);
        Assert.False(f.MobileControls.ActiveSelf);
        // 30 frames are half the delay and change nothing; 31 more make 61, just past the full
        // second.
        f.Step(31);
        Assert.True(f.CameraComponent.Enabled);
        Assert.True(f.MobileControls.ActiveSelf);
        Assert.True(f.BtnPaused.ActiveSelf);
    }

    [Fact]
    public void Dialog_ads_request_the_banner_once_per_run_and_reload_the_interstitial_after_every_show()
    {
        Level(3);
        f.Dialogs.Dia_Paused(true);
        f.Dialogs.Btn_Resume();
        f.Dialogs.Dia_Success();
        f.Dialogs.Btn_Restart();
        // The restart loads only on this step, and the failure below must run on the new scene's
        // dialogs.
        f.Step();
        // the reloaded scene's dialogs share the run's banner
        f.Dialogs.Dia_Failed();
        f.Dialogs.Btn_Main();

        (AdCallKind, string) banner = (AdCallKind.RequestBanner, "banner-unit");
        (AdCallKind, string) show = (AdCallKind.ShowInterstitial, "gpend-unit");
        (AdCallKind, string) reload = (AdCallKind.RequestInterstitial, "gpend-unit");
        // Pause, success and failure give one show each, followed by a reload; Resume, Restart and
        // Main add none. The banner stands first and does not come back after the scene reload.
        Assert.Equal([banner, show, reload, show, reload, show, reload], AdRecord);
        Assert.Equal(AdPosition.TopLeft, f.Engine.Ads.Calls[0].Position);
        Assert.True(OrvellAds.bannerInit);
    }
}
