/*
 * Checks that disposing a test engine leaves no unsaved settings and no root folder, the parent of
 * its data path; the second SetInt makes the store dirty so that Dispose has something to save.
 */
using Platform.Storage;

namespace Platform.Tests.Core;

public class TestEngineTests
{
    [Fact]
    public void Disposing_a_test_engine_removes_its_folder_after_the_last_settings_save()
    {
        var engine = TestEngine.Create();
        string data = engine.PersistentDataPath;
        string root = Path.GetDirectoryName(data)!;
        engine.Settings.SetInt("saved", 1);
        engine.Settings.Save();
        engine.Settings.SetInt("unsaved", 2);
        Assert.True(File.Exists(Path.Combine(data, SettingsStore.FileName)));

        engine.Dispose();

        Assert.False(engine.Settings.IsDirty);
        Assert.False(Directory.Exists(root));
    }
}
