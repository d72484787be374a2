using Game.Ads;
using PatrolHauler.Testing;
using Platform.Core;

// the game keeps process-wide state in statics (identifier store, flags); tests must not overlap
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>Engines for tests: a private data folder (removed when the engine is disposed), exceptions rethrown, no
/// log noise, the game's process-wide state reset and the ad classes attached to the new engine.</summary>
public static class TestEngine
{
    public static Engine Create(Action<EngineOptions>? configure = null)
    {
        GameStatics.ResetAll();
        var engine = TestEngines.Create(configure, "ph-game-tests");
        AdsHost.Attach(engine);
        return engine;
    }

    /// <summary>Steps 60 Hz frames until the condition holds; fails the test instead of hanging.</summary>
    public static void StepUntil(this Engine engine, Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            engine.Step(1);
        }
        Assert.Fail($"condition not met within {maxFrames} frames");
    }
}
