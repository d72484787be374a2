/*
 * Checks the settings store in normal use: defaults, one type per key, saving, autosave and the
 * folder it lives in. Engines made by NewEngine within a test share one temporary folder, so a
 * second engine shows what the first really put on disk. Values get there through Save, through
 * the autosave that RunFor reaches, or through disposing the engine. IsDirty tells whether
 * something still waits to be written.
 */
using Platform.Core;
using Platform.Storage;

namespace Platform.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A new instance, and with it a new folder, is made for each test, so every test begins
    /// without a settings file.
    /// </summary>
    readonly TempFolder folder = new();
    public void Dispose() => folder.Dispose();

    Engine NewEngine() => TestEngine.Create(o => o.DataDirectory = folder.Path);
    string SettingsFile => folder.File(SettingsStore.FileName);

    [Fact]
    public void Missing_keys_read_as_the_defaults()
    {
        var s = NewEngine().Settings;
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(0f, s.GetFloat("a"));
        Assert.Equal("", s.GetString("a"));
        Assert.Equal(7, s.GetInt("a", 7));
        Assert.Equal(1.5f, s.GetFloat("a", 1.5f));
        Assert.Equal("x", s.GetString("a", "x"));
        Assert.False(s.HasKey("a"));
    }

    /// <summary>
    /// HasKey ignores the type, while a getter of another type acts as if the key were missing; the
    /// unusual defaults -1 and "none" make that visible.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_key_holds_one_type_and_other_getters_return_their_default(string type)
    {
        var s = NewEngine().Settings;
        switch (type)
        {
            case "int": s.SetInt("k", 5); break;
            case "float": s.SetFloat("k", 2.25f); break;
            case "string": s.SetString("k", "five"); break;
        }
        Assert.True(s.HasKey("k"));
        Assert.Equal(type == "int" ? 5 : -1, s.GetInt("k", -1));
        Assert.Equal(type == "float" ? 2.25f : -1f, s.GetFloat("k", -1f));
        Assert.Equal(type == "string" ? "five" : "none", s.GetString("k", "none"));
    }

    [Fact]
    public void Setting_another_type_replaces_the_value()
    {
        var s = NewEngine().Settings;
        s.SetInt("k", 3);
        s.SetString("k", "three");
        // The old int must be gone and not merely hidden: a key lives in one type's table at a
        // time, so the getter falls back to 0.
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("three", s.GetString("k"));
    }

    [Fact]
    public void Delete_key_and_delete_all()
    {
        var s = NewEngine().Settings;
        s.SetInt("a", 1); s.SetFloat("b", 2); s.SetString("c", "3");
        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        Assert.True(s.HasKey("b"));
        s.DeleteAll();
        Assert.False(s.HasKey("b") || s.HasKey("c"));
    }

    [Fact]
    public void Saved_values_load_in_a_new_engine_with_their_types()
    {
        using (var e = NewEngine())
        {
            var s = e.Settings;
            s.SetInt("CurrentLevel", 12);
            s.SetInt("min", int.MinValue);
            // One third has no exact decimal form, so it checks that a float comes back to the
            // last bit.
            s.SetFloat("third", 1f / 3f);
            // NaN and infinity have no JSON number, so these two check that the file format has
            // its own way to keep them.
            s.SetFloat("nan", float.NaN);
            s.SetFloat("inf", float.NegativeInfinity);
            s.SetString("url", "market://details?id=a.b");
            // Quotes, a line break and a zero character need escaping in JSON; the text after the
            // zero shows that nothing is cut off there.
            s.SetString("text", "ünï \"quoted\"\n\0end");
            s.SetString("null", null);
            s.Save();
            Assert.False(s.IsDirty);
        }
        var r = NewEngine().Settings;
        Assert.Equal(12, r.GetInt("CurrentLevel"));
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal(1f / 3f, r.GetFloat("third"));
        Assert.True(float.IsNaN(r.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("inf"));
        Assert.Equal("market://details?id=a.b", r.GetString("url"));
        Assert.Equal("ünï \"quoted\"\n\0end", r.GetString("text"));
        Assert.True(r.HasKey("null"));
        // A null string is stored as an empty one: the key exists, so "" comes back and not the
        // default "x".
        Assert.Equal("", r.GetString("null", "x"));
        // The type survives the file as well: a string key still gives the int getter's default.
        Assert.Equal(0, r.GetInt("url"));
    }

    [Fact]
    public void Deletions_persist()
    {
        // No Save call is made in either block, so both the writes and the deletion depend on the
        // flush when the engine is disposed. A deletion must therefore make the store dirty.
        using (var e = NewEngine()) { e.Settings.SetInt("a", 1); e.Settings.SetInt("b", 2); }
        using (var e = NewEngine()) { e.Settings.DeleteKey("a"); }
        var r = NewEngine().Settings;
        Assert.False(r.HasKey("a"));
        Assert.Equal(2, r.GetInt("b"));
    }

    [Fact]
    public void A_save_keeps_the_previous_file_as_backup_and_leaves_no_temp_file()
    {
        using var e = NewEngine();
        e.Settings.SetInt("v", 1); e.Settings.Save();
        e.Settings.SetInt("v", 2); e.Settings.Save();
        Assert.False(File.Exists(AtomicFile.TempPath(SettingsFile)));
        Assert.Contains("\"v\": 2", File.ReadAllText(SettingsFile));
        // The second save moved the first file to the backup, so the two files are always one save
        // apart here.
        Assert.Contains("\"v\": 1", File.ReadAllText(AtomicFile.BackupPath(SettingsFile)));
    }

    [Fact]
    public void Writes_are_saved_after_three_seconds_of_real_time_while_dirty()
    {
        using var e = NewEngine();
        e.Settings.SetInt("v", 1);
        // 2.9 s is just short of the 3 s delay and the next 0.2 s passes it, which pins the delay
        // from both sides.
        e.RunFor(2.9);
        Assert.False(File.Exists(SettingsFile));
        Assert.True(e.Settings.IsDirty);
        e.RunFor(0.2);
        Assert.True(File.Exists(SettingsFile));
        Assert.False(e.Settings.IsDirty);
        Assert.Equal(1, NewEngine().Settings.GetInt("v"));

        // a clean store writes nothing
        File.Delete(SettingsFile);
        // The deleted file would come back if the autosave wrote without a change, and 10 s is
        // time for several rounds.
        e.RunFor(10);
        Assert.False(File.Exists(SettingsFile));
    }

    [Fact]
    public void Autosave_runs_on_real_time_when_the_time_scale_is_zero()
    {
        using var e = NewEngine();
        // With the scale at zero game time stands still, so an autosave counted in game time would
        // never come due in a paused game.
        e.Time.TimeScale = 0f;
        e.Settings.SetFloat("v", 0.5f);
        e.RunFor(3.1);
        Assert.False(e.Settings.IsDirty);
        Assert.Equal(0.5f, NewEngine().Settings.GetFloat("v"));
    }

    [Fact]
    public void Setting_an_equal_value_does_not_make_the_store_dirty()
    {
        using var e = NewEngine();
        e.Settings.SetInt("v", 1); e.Settings.SetString("s", "a");
        e.Settings.Save();
        // The same values are set again after the save. Without the comparison, code that sets a
        // value each frame would keep the autosave writing.
        e.Settings.SetInt("v", 1); e.Settings.SetString("s", "a");
        Assert.False(e.Settings.IsDirty);
    }

    [Fact]
    public void Unsaved_writes_are_flushed_when_the_engine_is_disposed()
    {
        var e = NewEngine();
        e.Settings.SetString("name", "unit 7");
        // One step is far less than the autosave delay, so the value can reach the disk only
        // through Dispose.
        e.Step(1);
        e.Dispose();
        Assert.Equal("unit 7", NewEngine().Settings.GetString("name"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_kept_pending()
    {
        using var e = NewEngine();
        Directory.CreateDirectory(SettingsFile); // a folder in the file's place cannot be replaced by a file
        e.Settings.SetInt("v", 1);
        e.Settings.Save();
        // The store stays dirty after a failure, so the change remains in memory and a later save
        // can still write it.
        Assert.True(e.Settings.IsDirty);
        Assert.Contains(e.Log.Recent, l => l.Contains("save failed"));
    }

    [Fact]
    public void The_data_folder_is_created_on_demand()
    {
        string nested = Path.Combine(folder.Path, "a", "b");
        using var e = TestEngine.Create(o => o.DataDirectory = nested);
        // Creating the engine touches nothing on disk; reading PersistentDataPath is what makes
        // the folder, including its missing parents.
        Assert.False(Directory.Exists(nested));
        Assert.Equal(Path.GetFullPath(nested), e.PersistentDataPath);
        Assert.True(Directory.Exists(nested));
    }

    [Fact]
    public void The_store_is_one_engine_system()
    {
        using var e = NewEngine();
        Assert.Same(e.Settings, e.Settings);
        // The property and the system lookup must give one instance; with two, changes made
        // through one would be unknown to the other.
        Assert.Same(e.Settings, e.GetSystem<SettingsStore>());
    }
}
