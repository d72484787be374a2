/*
 * Runs the unlock on a fresh settings store, without loading a level. Winning the highest open
 * level moves the selection on by one, up to 16: 9 gives 10, but level 3 with 6 open leaves 6.
 */
using Game.Flow;
using Game.Lift;

namespace Game.Tests.Lift;

public class LiftProgressTests
{
    [Theory]
    // level won, open before, open after, missions open after
    [InlineData(1, 1, 2, 1)]
    [InlineData(3, 6, 6, 1)]
    [InlineData(9, 9, 10, 1)]
    [InlineData(10, 10, 11, 2)]
    [InlineData(15, 15, 16, 2)]
    [InlineData(16, 16, 16, 1)]
    public void Winning_the_highest_open_lift_level_opens_the_next_and_level_10_opens_mission_2(int level, int open, int after, int missions)
    {
        using var engine = TestEngine.Create();
        var store = engine.Settings;
        store.SetInt(Progress.LevelOpenSelection, open);
        store.SetInt(Progress.MissionOpen, 1);
        // Seeded with 3 so the last assertion can show that a lift win leaves this key alone.
        store.SetInt(Progress.LevelOpen, 3);
        LiftProgress.ApplyUnlock(store, level);
        Assert.Equal(after, store.GetInt(Progress.LevelOpenSelection));
        Assert.Equal(missions, store.GetInt(Progress.MissionOpen));
        Assert.Equal(3, store.GetInt(Progress.LevelOpen));
    }
}
