using Game.Scenes.Level;

namespace Game.Tests.World;

/// <summary>The level's world and vehicles built ahead on another thread fill the caches a level load then reads; the
/// first of the two claims the work, and a load waits for a build under way.</summary>
public class WorldAheadTests
{
    // a build from the caches allocates about 2 MB, a first build about 40 MB
    const long CachedBuildBytes = 10_000_000;

    static long BytesOf(Action build)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        build();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_load_during_the_build_ahead_waits_for_it_and_builds_from_its_caches()
    {
        using var engine = TestEngine.Create();
        var ahead = new Thread(() => WorldAhead.Build(engine.Options));
        ahead.Start();
        SpinWait.SpinUntil(() => WorldAhead.Claimed, TimeSpan.FromSeconds(10));

        WorldAhead.Wait(engine);
        long bytes = BytesOf(() => LevelVehicles.Build(engine, LevelWorld.Build(engine)));

        Assert.True(ahead.Join(TimeSpan.FromSeconds(10)));
        Assert.True(bytes < CachedBuildBytes, $"the load built the world itself ({bytes / 1024} KiB)");
    }

    [Fact]
    public void A_load_that_comes_first_claims_the_work_and_the_build_ahead_then_does_nothing()
    {
        using var engine = TestEngine.Create();
        WorldAhead.Wait(engine);
        long first = BytesOf(() => LevelWorld.Build(engine));
        long ahead = BytesOf(() => WorldAhead.Build(engine.Options));

        Assert.True(first > CachedBuildBytes, $"the first build allocated only {first / 1024} KiB");
        Assert.True(ahead < 100_000, $"the build ahead ran after the load had claimed it ({ahead / 1024} KiB)");
    }

    [Fact]
    public void The_build_ahead_saves_no_settings_and_the_level_scene_loads_from_it()
    {
        using var engine = TestEngine.Create();
        string file = Path.Combine(engine.PersistentDataPath, Platform.Storage.SettingsStore.FileName);
        WorldAhead.Build(engine.Options);
        Assert.False(File.Exists(file));

        engine.Settings.SetInt(Game.Flow.Progress.CurrentLevel, 1);
        Game.Scenes.BuildList.Register(engine);
        long bytes = BytesOf(() => engine.Scenes.Load("Final"));
        engine.Step(2);

        Assert.True(bytes < CachedBuildBytes, $"the level scene built the world itself ({bytes / 1024} KiB)");
        Assert.Equal("Final", engine.Scenes.ActiveName);
        Assert.NotNull(engine.Find("Vehicles"));
    }
}
