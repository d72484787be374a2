/*
 * Tests the progress rules directly on a settings store, without loading a scene. ApplyUnlock
 * opens levels and chapters after a win, ApplyNext moves CurrentLevel on and names the scene to
 * load, and ResetLiftLevels rewrites the lift pattern. Many tests compare two views: Store holds
 * the values in memory, while OnDisk reads the file again and shows only what was saved. A
 * baseline is therefore saved before the rule runs, so that unsaved writes can be told from saved
 * ones.
 */
using Game.Flow;
using Platform.Core;
using Platform.Storage;

namespace Game.Tests.Flow;

public class ProgressTests : IDisposable
{
    readonly Engine engine = TestEngine.Create();
    SettingsStore Store => engine.Settings;

    public void Dispose() => engine.Dispose();

    /// <summary>What the file on disk holds (what survives a crash before the next automatic save).</summary>
    SettingsStore OnDisk() => new(Store.FilePath, new Log(toStderr: false), new Platform.Core.Time());

    // chapter: first level, maximum, key
    static readonly (int First, int Max, string Key)[] Book =
    [
        (1, 5, "LevelOpen"), (6, 6, "LevelOpen2"), (12, 5, "LevelOpen3"), (17, 4, "LevelOpen4"),
    ];

    /// <summary>
    /// Seeded into Tank1 before each unlock case; it must still be there whenever the level's
    /// chapter is not full.
    /// </summary>
    const int TankBefore = 3;

    public static IEnumerable<object[]> UnlockCases()
    {
        // every level of the game and just outside, with every open count from unset to above the maximum
        for (int level = -1; level <= 22; level++)
            for (int k = 0; k <= 8; k++)
                yield return [level, k];
        yield return [25, 5];
        yield return [100, 9];
    }

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Completing_a_level_applies_the_chapter_unlock_rule(int level, int openCount)
    {
        // All four keys start with the same count, so a write to the wrong chapter's key is
        // caught.
        foreach (var (_, _, key) in Book) Store.SetInt(key, openCount);
        Store.SetInt("Tank1", TankBefore);
        Store.Save();

        Progress.ApplyUnlock(Store, level);

        // Gives -1 for a level outside 1 to 20. No index then matches in the loop, and every key
        // must keep its count.
        int chapter = Array.FindIndex(Book, b => level >= b.First && level < b.First + b.Max);
        for (int c = 0; c < Book.Length; c++)
        {
            var (first, max, key) = Book[c];
            int expected = openCount;
            // Chapter 2 starts at level 6. With three levels open, completing level 8 (6 + 3 - 1)
            // opens a fourth, while level 7 changes nothing. The full check comes first: level 5
            // with five open would also fit the second rule and give 6, but must stay at 5.
            if (c == chapter && openCount >= max) expected = max;
            else if (c == chapter && level == first + openCount - 1) expected = openCount + 1;
            Assert.Equal(expected, Store.GetInt(key));
        }

        int chapterNumber = chapter + 1;
        bool full = chapter >= 0 && openCount >= Book[chapter].Max;
        bool opensOne = chapter >= 0 && !full && level == Book[chapter].First + openCount - 1;
        // A full chapter sets Tank1 to the next chapter's number, so chapter 1 gives 2; chapter 4
        // has no successor and stays at 4.
        Assert.Equal(full ? Math.Min(chapterNumber + 1, 4) : TankBefore, Store.GetInt("Tank1"));

        var disk = OnDisk();
        if (opensOne)
        {
            // an opened level is saved at once
            Assert.False(Store.IsDirty);
            Assert.Equal(openCount + 1, disk.GetInt(Book[chapter].Key));
        }
        else
        {
            // a full chapter's writes wait for the automatic save
            Assert.Equal(TankBefore, disk.GetInt("Tank1"));
            // For a level outside the chapters the first key stands in for the others.
            Assert.Equal(openCount, disk.GetInt(chapter >= 0 ? Book[chapter].Key : "LevelOpen"));
        }
    }

    [Fact]
    public void Replaying_a_chapter_one_level_sets_Tank1_back_to_two()
    {
        Store.SetInt("LevelOpen", 5);
        Store.SetInt("Tank1", 4);
        // Chapter 1 is already full, so winning any of its levels writes Tank1 = 2, even over a
        // higher value.
        Progress.ApplyUnlock(Store, 3);
        Assert.Equal(2, Store.GetInt("Tank1"));
        Assert.Equal(5, Store.GetInt("LevelOpen"));
    }

    [Theory]
    [InlineData(5, "mission", 6, 1)]
    [InlineData(11, "mission", 12, 3)]
    [InlineData(16, "mission", 17, 4)]
    [InlineData(20, "mission", 20, 1)]
    [InlineData(1, null, 2, 1)]
    [InlineData(10, null, 11, 1)]
    [InlineData(12, null, 13, 1)]
    [InlineData(19, null, 20, 1)]
    public void The_next_level_rule(int level, string? scene, int nextLevel, int tank)
    {
        Store.SetInt("Tank1", 1);
        Store.Save();

        // The result is the scene to load, or null within a chapter. The last level of a chapter
        // returns "mission"; 11 and 16 also raise Tank1 to 3 and 4, while 5 leaves it alone. After
        // 20 CurrentLevel stays at 20.
        Assert.Equal(scene, Progress.ApplyNext(Store, level));
        Assert.Equal(nextLevel, Store.GetInt("CurrentLevel"));
        Assert.Equal(tank, Store.GetInt("Tank1"));
    }

    [Theory]
    // the next level is saved at once; after 11 the chapter change is saved too; after 16 and 20 the last writes
    // wait for the automatic save, leaving the incremented level on disk until then
    [InlineData(4, 5, 1)]
    [InlineData(5, 6, 1)]
    [InlineData(11, 12, 3)]
    [InlineData(16, 17, 1)]
    [InlineData(20, 21, 1)]
    public void The_next_level_rule_saves_where_the_button_saves(int level, int levelOnDisk, int tankOnDisk)
    {
        Store.SetInt("Tank1", 1);
        Store.Save();
        Progress.ApplyNext(Store, level);
        var disk = OnDisk();
        // Level 20 shows the gap between the two views: the file holds 21, while the value in
        // memory has already gone back to 20.
        Assert.Equal(levelOnDisk, disk.GetInt("CurrentLevel"));
        Assert.Equal(tankOnDisk, disk.GetInt("Tank1"));
    }

    [Fact]
    public void Catalogue_levels_map_to_their_chapter_and_play_scene()
    {
        // Indexed by level. The zeros at 0 and 21 mean no chapter, matching the fallback for a
        // null ChapterOf.
        int[] chapterOf = [0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 4, 4, 4, 4, 0];
        for (int level = 0; level <= 21; level++)
            Assert.Equal(chapterOf[level], Progress.ChapterOf(level)?.Number ?? 0);
        Assert.Equal(["Final", "final", "final", "final"], Progress.Chapters.Select(c => c.PlayScene));
        Assert.Equal(["LevelSelection", "LevelSelection 1", "LevelSelection 2", "LevelSelection 3"],
            Progress.Chapters.Select(c => c.SelectionScene));
    }

    [Fact]
    public void The_lift_level_reset_writes_the_repeating_pattern_and_saves()
    {
        Store.SetInt("CarCount_Level7", 9);
        Store.SetInt("LiftCount_Level15", 9);
        Progress.ResetLiftLevels(Store);
        var disk = OnDisk();
        int[] cars = [0, 2, 4, 6, 8, 0, 2, 4, 6, 8, 0, 2, 4, 6, 8];
        int[] lifts = [0, 2, 1, 0, 2, 0, 2, 1, 0, 2, 0, 2, 1, 0, 2];
        for (int n = 1; n <= 15; n++)
        {
            // The default of -1 tells a missing key from a stored 0, which the pattern contains.
            Assert.Equal(cars[n - 1], disk.GetInt("CarCount_Level" + n, -1));
            Assert.Equal(lifts[n - 1], disk.GetInt("LiftCount_Level" + n, -1));
        }
        Assert.Equal(2, disk.GetInt("patterncounter"));
    }
}
