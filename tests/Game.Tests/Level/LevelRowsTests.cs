/*
 * Checks the table of level rows for consistency without running an engine: each of the 20 levels
 * has a row that shows its own marker and hands over a single vehicle, and numbers outside 1 to 20
 * give null.
 */
using Game.Level;

namespace Game.Tests.Level;

public class LevelRowsTests
{
    [Fact]
    public void Every_row_shows_its_own_marker_and_hands_exactly_one_vehicle_over()
    {
        Assert.Equal(20, LevelRows.All.Length);
        for (int level = 1; level <= 20; level++)
        {
            var row = LevelRows.Of(level)!;
            // Levels count from 1 and markers from 0, so level 20 uses marker 19.
            Assert.Equal(level - 1, row.Marker);
            Assert.Contains(row.Steps, s => s is { Op: LevelOp.Show, Thing: LevelThing.Marker } && s.Index == row.Marker);
            var handOvers = row.Steps.Where(s => s.Op is LevelOp.Drive or LevelOp.Fly).ToArray();
            Assert.Single(handOvers);
            // Works both ways: levels 6 and 17 must fly, and all others must drive.
            Assert.Equal(level is 6 or 17, handOvers[0].Op == LevelOp.Fly);
            // the vehicle handed over gets its guidance arrow in the same row
            var h = handOvers[0];
            // Thing and Index must both match, so an arrow on another car of the same kind doesn't
            // pass. Level 1 is exempt.
            Assert.True(level == 1 || row.Steps.Any(s => s.Op == LevelOp.Arrow && s.Thing == h.Thing && s.Index == h.Index),
                $"level {level}: the arrow sits on the vehicle handed over");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-1)]
    public void Outside_the_twenty_levels_there_is_no_row(int level) => Assert.Null(LevelRows.Of(level));
}
