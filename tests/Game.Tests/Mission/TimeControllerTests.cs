/*
 * Covers TimeController: its limit per build index, the time display, the single opening of the
 * time-up dialog, and how pause and resume act on the countdown. The fixture leaves the timer
 * disabled, so most tests go through StartCountdown, which loads the level, enables the timer and
 * runs one frame; that frame already takes 1/60 s off. The pause and time-over flags are static
 * and outlive a scene, while the engine's time scale is a separate switch, and several tests set
 * the two apart on purpose.
 */
using Game.Mission;
using Platform.Audio;
using Platform.Packages.Ads;
using Platform.UI;

namespace Game.Tests.Mission;

public class TimeControllerTests : IDisposable
{
    readonly MissionFixture f = new();

    public void Dispose() => f.Dispose();

    int TimesUpShown => f.Engine.Ads.Calls.Count(c => c.Kind == AdCallKind.ShowInterstitial);

    /// <summary>Loads the level, starts the mission's countdown and runs its first frame.</summary>
    void StartCountdown(int[]? limits = null)
    {
        // Goes through the hook because the limit is read in the timer's first frame; the table
        // has to be replaced before that. The level scene uses the entry at index 2.
        if (limits != null) f.Extra = x => x.Timer.timeToCompleteLevels = limits;
        f.Load(1);
        f.Timer.Enabled = true;
        f.Step();
    }

    /// <summary>
    /// Minutes get a leading zero whatever their size: 125.4 s is 2 minutes and 5 seconds, "02:05",
    /// while 600 s gives "0" plus "10", hence "010:00". Seconds are cut, not rounded, so 69.99
    /// shows as "01:09".
    /// </summary>
    [Theory]
    [InlineData(125.4f, "02:05")]
    [InlineData(600f, "010:00")]
    [InlineData(3000f, "050:00")]
    [InlineData(69.99f, "01:09")]
    [InlineData(9.5f, "00:09")]
    [InlineData(10f, "00:10")]
    [InlineData(0.004f, "00:00")]  // runs out in this frame: shows the value from before the decrement
    [InlineData(-0.01f, "00:00")]  // just expired
    public void The_display_shows_minutes_after_a_leading_zero_and_two_digit_seconds(float remaining, string shown)
    {
        StartCountdown();
        // Written after the first frame, since start-up would overwrite it with the limit from the
        // table.
        f.Timer.timeToCompleteLevel = remaining;
        f.Step();
        Assert.Equal(shown, f.TimeText.Value);
    }

    [Fact]
    public void Start_up_takes_the_limit_of_the_build_index_clears_both_flags_and_loops_the_own_sound()
    {
        // Both statics are set to the wrong value first, so the test shows that start-up clears
        // them, even if an earlier scene left them on.
        TimeController.isGamePaused = true;
        TimeController.isTimeOver = true;
        f.Load(1);
        // Loading alone does not start the timer; the loop is set when it is enabled and a frame
        // runs.
        Assert.False(f.CameraAudio.Loop);
        f.Timer.Enabled = true;
        f.Step();
        Assert.False(TimeController.isGamePaused);
        Assert.False(TimeController.isTimeOver);
        Assert.True(f.CameraAudio.Loop);
        // build index 2 of the default table
        Assert.Equal(300f - 1f / 60f, f.Timer.timeToCompleteLevel, 0.001f);
        // The display is written before the frame's time is taken off; 299.98 s would read
        // "04:59".
        Assert.Equal("05:00", f.TimeText.Value);
    }

    [Fact]
    public void A_20_second_limit_opens_time_up_once_in_the_frame_the_value_drops_below_zero()
    {
        StartCountdown([0, 0, 20]);
        // Starts at 1 because StartCountdown has already run a frame.
        int frames = 1;
        while (f.Timer.timeToCompleteLevel >= 0f)
        {
            Assert.False(f.TimesUp.ActiveSelf);
            // 20 s take 1200 frames; the cap of 1205 turns a countdown that stands still into a
            // failure instead of an endless loop.
            Assert.True(frames++ < 20 * 60 + 5, "the countdown never ran out");
            f.Step();
        }
        Assert.True(f.TimesUp.ActiveSelf);
        Assert.True(TimeController.isTimeOver);
        Assert.Equal(1, TimesUpShown);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.Equal("00:00", f.TimeText.Value);

        // even with the game running again the dialog does not reopen
        f.Engine.Time.TimeScale = 1f;
        f.Step(120);
        Assert.Equal(1, TimesUpShown);
    }

    [Fact]
    public void A_limit_of_zero_opens_time_up_in_the_first_counting_frame()
    {
        // The first frame takes the value from 0 to below zero, and that is what opens the dialog,
        // so a limit of zero expires at once.
        StartCountdown([0, 0, 0]);
        Assert.True(f.TimesUp.ActiveSelf);
        Assert.Equal(1, TimesUpShown);
    }

    [Fact]
    public void The_countdown_stands_while_paused_and_under_time_scale_zero()
    {
        StartCountdown();
        f.Step(30);
        TimeController.isGamePaused = true;
        float held = f.Timer.timeToCompleteLevel;
        string shown = f.TimeText.Value;
        // The time scale is still 1 here, so the pause flag alone has to hold the countdown;
        // further down the roles are swapped.
        f.Step(120);
        Assert.Equal(held, f.Timer.timeToCompleteLevel);
        Assert.Equal(shown, f.TimeText.Value);

        TimeController.isGamePaused = false;
        f.Engine.Time.TimeScale = 0f;
        f.Step(120);
        Assert.Equal(held, f.Timer.timeToCompleteLevel);

        f.Engine.Time.TimeScale = 1f;
        f.Step(60);
        // Sixty frames take exactly one second from the held value, so neither kind of stop is
        // made up for afterwards.
        Assert.Equal(held - 1f, f.Timer.timeToCompleteLevel, 0.001f);
    }

    [Fact]
    public void A_scene_without_a_limit_for_its_index_keeps_the_countdown_off()
    {
        // The table ends at index 0 and the level scene has index 2. The timer switches itself off
        // instead of counting, although StartCountdown enabled it.
        StartCountdown([3000]);
        f.Step(10);
        Assert.False(f.Timer.Enabled);
        Assert.False(f.TimesUp.ActiveSelf);
        Assert.Equal(0, TimesUpShown);
    }

    [Fact]
    public void Pause_freezes_the_level_and_hides_the_controls_and_resume_alone_leaves_time_scale_zero()
    {
        StartCountdown();
        f.Timer.Pasue();

        Assert.True(TimeController.isGamePaused);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.True(f.Paused.ActiveSelf);
        Assert.False(f.ButtonPaused.ActiveSelf);
        Assert.False(f.GameControls.ActiveSelf);
        Assert.False(f.ZoomSprite.ActiveSelf);
        Assert.False(f.MobileControls.ActiveSelf);
        Assert.False(f.TimeBg.ActiveSelf);
        Assert.False(f.Follow.Enabled);
        Assert.True(f.VehicleBody.IsKinematic);

        f.Dialogs.Btn_Resume();
        Assert.False(TimeController.isGamePaused);
        // Btn_Resume clears the flag and brings back the controls, camera and physics but leaves
        // the time scale at zero. Restoring it belongs to the button wired through
        // BindResumeButton, tested next.
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.False(f.Paused.ActiveSelf);
        Assert.True(f.BtnPaused.ActiveSelf);
        Assert.True(f.MobileControls.ActiveSelf);
        Assert.True(f.Follow.Enabled);
        Assert.False(f.VehicleBody.IsKinematic);
    }

    [Fact]
    public void The_wired_resume_button_gives_the_game_its_time_back()
    {
        Button? resume = null;
        // The button must be created and bound inside the build, because the dialogs and the
        // paused panel do not exist before it.
        f.Extra = x =>
        {
            var e = x.Engine.CreateEntity("Btn_Resume", x.Paused);
            resume = e.AddComponent<Button>();
            x.Dialogs.BindResumeButton(resume);
        };
        f.Load(1);
        f.Timer.Enabled = true;
        f.Step(60);
        // Turned off by hand so that the check after the press shows the button enabling it again.
        f.CameraComponent.Enabled = false;

        f.Timer.Pasue();
        f.Step(60);
        float held = f.Timer.timeToCompleteLevel;
        Assert.Equal(0f, f.Engine.Time.TimeScale);

        resume!.Press();
        f.Step();
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.False(TimeController.isGamePaused);
        Assert.False(f.Paused.ActiveSelf);
        Assert.True(f.CameraComponent.Enabled);
        f.Step(60);
        // 61 frames: the one right after the press and the 60 that follow. The paused second
        // before the press costs nothing.
        Assert.Equal(held - 61f / 60f, f.Timer.timeToCompleteLevel, 0.001f);
    }

    [Fact]
    public void Delay_opens_time_up_after_its_seconds_of_game_time()
    {
        StartCountdown();
        // The argument is the delay in seconds. The level's own limit of 300 s is far off, so the
        // dialog can only come from this routine.
        f.Timer.StartRoutine(nameof(TimeController.Delay), 2f);
        f.Engine.Time.TimeScale = 0f;
        // Five seconds' worth of frames at time scale zero must not shorten the delay.
        f.Step(300);
        Assert.False(f.TimesUp.ActiveSelf);
        f.Engine.Time.TimeScale = 1f;
        // 100 frames are about 1.7 s, short of the 2 s; 30 more bring it to about 2.2 s.
        f.Step(100);
        Assert.False(f.TimesUp.ActiveSelf);
        f.Step(30);
        Assert.True(f.TimesUp.ActiveSelf);
    }
}
