/*
 * Plays the level HUD through real key and pointer input on a LevelUiFixture: the Escape pause,
 * the countdown and the skipping of the intro. Each test loads level 1, which leaves the briefing
 * open; those about the running level then press start. Time passes only through steps, 60 to the
 * second, so waits and expected clock values are worked out in frames.
 */
using System.Numerics;
using Game.Level;
using Game.Mission;
using Game.Scenes.Level;
using Platform.Input;
using Platform.Physics;
using Platform.UI;

namespace Game.Tests.LevelUiTests;

public class LevelHudTests
{
    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the key go down and then
    /// up; one tap takes two frames.
    /// </summary>
    static void Tap(LevelUiFixture f, Key key)
    {
        f.Engine.Input.FeedKey(key, true);
        f.Step(1);
        f.Engine.Input.FeedKey(key, false);
        f.Step(1);
    }

    [Theory]
    [InlineData("android")]
    [InlineData("desktop")]
    public void Escape_opens_the_pause_panel_a_second_Escape_resumes_and_the_vehicle_goes_on_as_it_was(string platform)
    {
        using var f = new LevelUiFixture(o => o.Platform = platform).Load(1);
        LevelControl.Of(f.Engine)!.Drive(f.Follow.Target!.Entity);
        f.StartMission();
        var body = f.Follow.TargetBody!;
        // The pause makes the body kinematic, so these speeds have to be kept meanwhile and put
        // back on resume; odd values on three axes show a mix-up.
        body.Velocity = new Vector3(3f, 0f, 14.8f);
        body.AngularVelocity = new Vector3(0f, 0.4f, 0f);
        f.Step(1);

        Tap(f, Key.Escape);
        Assert.True(f.Ui.paused.ActiveInHierarchy);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.True(body.IsKinematic);
        f.Step(60);
        Assert.True(f.Ui.paused.ActiveInHierarchy, "the pause holds");

        Tap(f, Key.Escape);
        // Waits out ResumeDelay, turned into frames at 60 a second, with two to spare.
        f.Step((int)(LevelUi.ResumeDelay * 60) + 2);
        Assert.False(f.Ui.paused.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.False(TimeController.isGamePaused);
        Assert.False(body.IsKinematic);
        Assert.Equal(14.8f, body.Velocity.Z, 2);
        Assert.Equal(3f, body.Velocity.X, 2);
        Assert.Equal(0.4f, body.AngularVelocity.Y, 2);
    }

    /// <summary>
    /// Covers two states in which Escape must not pause: the briefing before the start, and a level
    /// already ended by the failed dialog.
    /// </summary>
    [Fact]
    public void Escape_leaves_the_other_dialogs_alone()
    {
        using var f = new LevelUiFixture().Load(1);
        // the briefing: no pause yet
        Tap(f, Key.Escape);
        Assert.False(f.Ui.paused.ActiveSelf);
        f.StartMission();
        f.Dialogs.Dia_Failed();
        f.Step(2);
        Tap(f, Key.Escape);
        Assert.False(f.Ui.paused.ActiveSelf);
        Assert.True(f.Ui.failed.ActiveSelf);
    }

    /// <summary>Steps and collects the ticks that started meanwhile.</summary>
    static void StepCounting(LevelUiFixture f, int frames, HashSet<int> ticks, Action? each = null)
    {
        // A one-shot can stay listed for several frames, so its id goes into a set and one tick
        // counts once.
        var audio = f.Engine.Audio;
        for (int i = 0; i < frames; i++)
        {
            f.Step(1);
            for (int k = 0; k < audio.OneShotCount; k++)
                if (audio.GetOneShot(k) is { Clip.Name: "tick" } v) ticks.Add(v.Id);
            each?.Invoke();
        }
    }

    [Fact]
    public void The_bar_shows_the_time_left_and_the_last_30_seconds_turn_red_pulse_and_tick()
    {
        using var f = new LevelUiFixture().Load(1);
        f.StartMission();
        var rim = f.Ui.timebg.Transform.Find("Rim")!.Entity.GetComponent<Image>()!;
        var panel = f.Ui.timebg.Transform;
        var ticks = new HashSet<int>();
        StepCounting(f, 2, ticks);
        Assert.InRange(rim.FillAmount, 0.98f, 1f);
        // The level allows 300 s, so 150 s left fills half the rim.
        f.Timer.timeToCompleteLevel = 150f;
        StepCounting(f, 2, ticks);
        Assert.Equal(0.5f, rim.FillAmount, 2);
        Assert.False(f.Ui.Countdown.Warned);
        Assert.Equal(1f, panel.LocalScale.X);

        // One second of steps takes 31.5 down to 30.5, still above the 30 s limit, so no tick is
        // due yet.
        f.Timer.timeToCompleteLevel = 31.5f;
        StepCounting(f, 60, ticks);
        Assert.Empty(ticks);
        // Neither starting value passes the checks below, so the extremes must come from scales
        // seen while stepping.
        float scaleMax = 1f, scaleMin = 2f;
        StepCounting(f, 180, ticks, () =>
        {
            scaleMax = MathF.Max(scaleMax, panel.LocalScale.X);
            scaleMin = MathF.Min(scaleMin, panel.LocalScale.X);
        });
        Assert.True(f.Ui.Countdown.Warned);
        // Three more seconds take the clock from 30.5 to 27.5, past 30, 29 and 28: three ticks,
        // with room for one more.
        Assert.InRange(ticks.Count, 3, 4);
        Assert.True(f.Ui.timeTM.Color.R > 0.9f && f.Ui.timeTM.Color.G < 0.6f, $"digits {f.Ui.timeTM.Color}");
        Assert.True(rim.Color.G < 0.6f);
        Assert.True(scaleMax > 1.05f && scaleMin < 1.01f, $"pulses between {scaleMin} and {scaleMax}");
        Assert.Equal(27.5f / 300f, rim.FillAmount, 2);

        // paused: no ticks
        f.Click(f.Ui.buttons.Pause);
        // Ids already gathered stay in the set, so a tick still sounding from before does not
        // count as new.
        int before = ticks.Count;
        StepCounting(f, 180, ticks);
        Assert.Equal(before, ticks.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_or_a_click_skips_the_intro_shots_to_the_briefing(bool key)
    {
        using var f = new LevelUiFixture().Load(1);
        f.Click(f.Ui.buttons.Intro);
        Assert.True(f.Ui.animationstopbt.ActiveInHierarchy, "the intro runs");
        Assert.False(f.Ui.dialogmission.ActiveSelf);
        f.Step(30);
        Assert.True(f.Ui.animationstopbt.ActiveInHierarchy, "and goes on by itself");
        if (key) Tap(f, Key.Space);
        // anywhere on the picture: the briefing and its start button are hidden while the intro runs
        else f.Click(f.Ui.buttons.Start);
        Assert.False(f.Ui.animationstopbt.ActiveSelf);
        Assert.True(f.Ui.dialogmission.ActiveInHierarchy);
        Assert.False(f.Timer.Enabled, "the skip does not start the level");
    }
}
