/*
 * Loads a lift level through a rig, drives it with key and button presses, and reads entity flags
 * after stepped frames. The three classes cover which HUD parts appear, the pause key as a toggle,
 * and the hint text with its backing. Frames run only when stepped, so an assertion sees a press's
 * effect only after a step.
 */
using Game.Level;
using Game.Tests.Level;

namespace Game.Tests.Lift;

public class LiftHudTests
{
    /// <summary>
    /// The distance is judged by its label's parent entity and the map by its own. Both read
    /// ActiveSelf, so a hidden ancestor would not show up here.
    /// </summary>
    static (bool distance, bool map) Shown(Platform.Core.Engine engine)
    {
        var hud = engine.FindObjectOfType<GuidanceHud>()!;
        return (hud.Distance!.Transform.Parent!.Entity.ActiveSelf, hud.Map!.Entity.ActiveSelf);
    }

    [Fact]
    public void The_distance_and_minimap_show_only_where_a_vehicle_carries_a_guidance_arrow()
    {
        // Closing this block disposes the lift level's engine before the second one is built.
        using (var lift = new LiftRig(1))
        {
            lift.StartLoading();
            lift.Seconds(1f);
            Assert.Equal((false, false), Shown(lift.Engine));
        }
        using var level = new LevelSceneRig(1);
        level.Start.startmission();
        level.Engine.Step(30);
        Assert.Equal((true, true), Shown(level.Engine));
    }
}

public class LiftPauseKeyTests
{
    /// <summary>
    /// The release gets a frame of its own, so a second tap arrives as a new press and not as a key
    /// still held.
    /// </summary>
    static void Tap(LiftRig rig, Platform.Input.Key key)
    {
        rig.Engine.Input.FeedKey(key, true);
        rig.Engine.Step(1);
        rig.Engine.Input.FeedKey(key, false);
        rig.Engine.Step(1);
    }

    [Fact]
    public void The_pause_key_pauses_the_level_and_takes_the_pause_back_off()
    {
        using var rig = new LiftRig(1);
        rig.StartLoading();
        rig.Seconds(1f);
        var paused = rig.Ui.Level.paused;
        Tap(rig, Game.Scenes.Lift.LiftUi.PauseKey);
        Assert.True(paused.ActiveInHierarchy, "the first press opens the pause panel, not both at once");
        rig.Seconds(1f);
        // Read one second into the pause; after the second tap the clock must move more than half
        // a second past it.
        float frozen = rig.Engine.Time.GameTime;
        Tap(rig, Game.Scenes.Lift.LiftUi.PauseKey);
        rig.Seconds(2f);
        Assert.False(paused.ActiveInHierarchy);
        Assert.True(rig.Engine.Time.GameTime > frozen + 0.5f, "the game runs again");
    }
}

public class LiftHintTests
{
    [Fact]
    public void The_next_step_shows_on_its_dark_backing_and_both_go_under_the_pause_panel()
    {
        using var rig = new LiftRig(1);
        var pill = rig.Ui.Root.Transform.Find("LiftHintPill")!.Entity;
        Assert.False(pill.ActiveSelf, "nothing to do before the trailer is loaded");
        rig.StartLoading();
        rig.Seconds(1f);
        Assert.Contains("trailer", rig.Ui.Hint.Value);
        Assert.True(pill.ActiveSelf);
        // With the second above this makes 19 s, beyond the 18.2 s the loading tests wait for the
        // trailer.
        rig.Seconds(18f);
        Assert.Contains("lift bay", rig.Ui.Hint.Value);
        Assert.True(pill.ActiveSelf);
        rig.Ui.Level.buttons.Pause.Press();
        rig.Engine.Step(2);
        Assert.Equal("", rig.Ui.Hint.Value);
        Assert.False(pill.ActiveSelf);
    }
}
