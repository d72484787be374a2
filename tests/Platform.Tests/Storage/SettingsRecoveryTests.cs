/*
 * Checks what the settings store loads when its files are damaged or a save was cut short. Each
 * test arranges the main file, the temporary file and the backup in a folder of its own, then
 * opens a new engine on it and reads "level" to see which file won. In the usual setup 2 means the
 * main file, 1 the backup and 3 the temporary file. Reading Settings on the new engine brings on
 * the recovery, so the files must be in place before that.
 */
using System.Text;
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

public class SettingsRecoveryTests : IDisposable
{
    /// <summary>
    /// The test class is created anew for each test and each theory row, so no case sees another's
    /// files.
    /// </summary>
    readonly TempFolder folder = new();
    public void Dispose() => folder.Dispose();

    Engine NewEngine() => TestEngine.Create(o => o.DataDirectory = folder.Path);
    string Main => folder.File(SettingsStore.FileName);
    string Tmp => AtomicFile.TempPath(Main);
    string Bak => AtomicFile.BackupPath(Main);

    /// <summary>Two real saves: the file holds level = 2, the backup level = 1.</summary>
    void SaveTwoVersions()
    {
        // Save is called twice because the second save turns the first file into the backup.
        using var e = NewEngine();
        e.Settings.SetInt("level", 1); e.Settings.Save();
        e.Settings.SetInt("level", 2); e.Settings.Save();
    }

    /// <summary>The bytes a save with level = <paramref name="level"/> would write.</summary>
    byte[] SavedBytes(int level)
    {
        using var other = new TempFolder();
        // Nothing calls Save here: disposing the engine flushes the value, so the inner using must
        // end before the file is read. The separate folder keeps the one under test untouched.
        using (var e = TestEngine.Create(o => o.DataDirectory = other.Path)) e.Settings.SetInt("level", level);
        return File.ReadAllBytes(other.File(SettingsStore.FileName));
    }

    /// <summary>
    /// Each name needs a matching arm in Damaged, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Damage => new() { "truncated", "zero-filled", "garbage", "empty", "null", "wrong shape", "null string", "oversized" };

    /// <summary>
    /// Call this after a save and before the main file is overwritten, since it reads the good
    /// bytes first. The cases range from bytes that are not JSON to valid JSON of the wrong form.
    /// The oversized one is well formed and holds level 2, so reading 1 afterwards proves it was
    /// refused for its size.
    /// </summary>
    byte[] Damaged(string kind)
    {
        byte[] good = File.ReadAllBytes(Main);
        return kind switch
        {
            "truncated" => good[..(good.Length / 2)],
            "zero-filled" => new byte[4096],
            "garbage" => Garbage(),
            "empty" => Array.Empty<byte>(),
            "null" => "null"u8.ToArray(),
            "wrong shape" => "{\"ints\": {\"level\": \"two\"}}"u8.ToArray(),
            "null string" => "{\"strings\": {\"name\": null}}"u8.ToArray(),
            // well-formed, but more than a save ever writes
            "oversized" => Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"level\": 2}, \"floats\": {}, \"strings\": {\"pad\": \""
                + new string('x', SettingsStore.MaxFileBytes) + "\"}}"),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    static byte[] Garbage()
    {
        var b = new byte[777];
        new Random(4).NextBytes(b);
        return b;
    }

    string[] SetAsideFiles(string of) =>
        Directory.GetFiles(folder.Path, Path.GetFileName(of) + ".corrupt-*");

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_and_the_backup_is_used(string kind)
    {
        SaveTwoVersions();
        byte[] bad = Damaged(kind);
        File.WriteAllBytes(Main, bad);

        using var e = NewEngine();
        Assert.Equal(1, e.Settings.GetInt("level"));
        var aside = Assert.Single(SetAsideFiles(Main));
        // The damaged bytes must survive unchanged under the new name, so that they can still be
        // examined.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(e.Log.Recent, l => l.Contains("set aside"));
        Assert.Contains(e.Log.Recent, l => l.Contains("backup"));

        // the recovered values are written back as the file by the autosave
        e.RunFor(3.1);
        Assert.Contains("\"level\": 1", File.ReadAllText(Main));
    }

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_file_without_backup_gives_an_empty_store(string kind)
    {
        SaveTwoVersions();
        byte[] bad = Damaged(kind);
        File.Delete(Bak);
        File.WriteAllBytes(Main, bad);

        using var e = NewEngine();
        Assert.False(e.Settings.HasKey("level"));
        Assert.Single(SetAsideFiles(Main));
        Assert.Contains(e.Log.Recent, l => l.Contains("set aside"));
        // A store that started empty after damage must still be able to save and be read back.
        e.Settings.SetInt("level", 3);
        e.Settings.Save();
        Assert.Equal(3, NewEngine().Settings.GetInt("level"));
    }

    [Fact]
    public void A_store_over_the_size_limit_is_not_saved_and_the_last_readable_save_stays()
    {
        SaveTwoVersions();
        using (var e = NewEngine())
        {
            // The padding alone reaches the limit, so the names and braces around it push the file
            // over.
            e.Settings.SetString("pad", new string('x', SettingsStore.MaxFileBytes));
            e.Settings.Save();
            Assert.True(e.Settings.IsDirty);
            Assert.Contains(e.Log.Recent, l => l.Contains("over the limit"));
        }
        // Leaving the block disposed the dirty engine, which tries to save once more; level 2
        // shows that this attempt left the old file alone as well.
        using var next = NewEngine();
        Assert.Equal(2, next.Settings.GetInt("level"));
        Assert.Empty(SetAsideFiles(Main));
    }

    [Fact]
    public void A_damaged_file_and_backup_are_both_set_aside()
    {
        SaveTwoVersions();
        File.WriteAllBytes(Main, new byte[100]);
        File.WriteAllBytes(Bak, Garbage());
        using var e = NewEngine();
        Assert.False(e.Settings.HasKey("level"));
        Assert.Single(SetAsideFiles(Main));
        Assert.Single(SetAsideFiles(Bak));
        // Both files are moved, not copied, and loading alone writes no new one.
        Assert.False(File.Exists(Main) || File.Exists(Bak));
    }

    [Fact]
    public void Crash_before_the_rename_with_the_old_file_in_place_keeps_the_old_values()
    {
        SaveTwoVersions();
        File.WriteAllBytes(Tmp, SavedBytes(3)); // fully written and flushed, never renamed
        using var e = NewEngine();
        // A readable main file wins over a newer temporary one, even a complete one: 2 is loaded,
        // not 3, and the leftover is removed.
        Assert.Equal(2, e.Settings.GetInt("level"));
        Assert.False(File.Exists(Tmp));
        Assert.Empty(SetAsideFiles(Main));
    }

    [Fact]
    public void Crash_before_the_first_rename_recovers_the_complete_temp_file()
    {
        Directory.CreateDirectory(folder.Path);
        File.WriteAllBytes(Tmp, SavedBytes(3)); // first save ever: no file, no backup
        using (var e = NewEngine())
        {
            Assert.Equal(3, e.Settings.GetInt("level"));
            // The recovered values count as unsaved, so disposing the engine writes them to the
            // main file, as checked next.
            Assert.True(e.Settings.IsDirty);
        }
        Assert.True(File.Exists(Main));
        Assert.False(File.Exists(Tmp));
        Assert.Equal(3, NewEngine().Settings.GetInt("level"));
    }

    [Fact]
    public void Crash_while_writing_the_temp_file_with_the_target_missing_falls_back_to_the_backup()
    {
        SaveTwoVersions();
        File.Move(Main, folder.File("elsewhere"));
        byte[] partial = SavedBytes(3);
        // Without its last four bytes the JSON is not closed, so the temporary file cannot be used
        // and level 1 must come from the backup.
        File.WriteAllBytes(Tmp, partial[..(partial.Length - 4)]);
        using var e = NewEngine();
        Assert.Equal(1, e.Settings.GetInt("level"));
        Assert.False(File.Exists(Tmp));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        SaveTwoVersions();
        // The right-hand side is built completely before the write begins, so the file can be read
        // and replaced in one statement.
        File.WriteAllBytes(Main, [.. "\uFEFF"u8, .. File.ReadAllBytes(Main)]);
        using var e = NewEngine();
        Assert.Equal(2, e.Settings.GetInt("level"));
        Assert.Empty(SetAsideFiles(Main));
    }

    [Fact]
    public void A_hand_written_file_with_missing_tables_loads()
    {
        Directory.CreateDirectory(folder.Path);
        // Encoding.UTF8 puts a byte order mark in front here too, so this file has both the mark
        // and no ints, strings or version.
        File.WriteAllText(Main, "{\"floats\": {\"volume\": 0.75}}", Encoding.UTF8);
        using var e = NewEngine();
        Assert.Equal(0.75f, e.Settings.GetFloat("volume"));
    }
}
