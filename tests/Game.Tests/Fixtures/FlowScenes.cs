using Game.Ads;
using Platform.Core;

namespace Game.Tests.Fixtures;

/// <summary>An engine with the scenes the level dialogs load: trivial "MainMenu" and "mission", and "Final"/"final"
/// built by the fixture (indices 2 and 3), with test ad units for the wrapper to request.</summary>
static class FlowScenes
{
    public static Engine CreateEngine(Action<Engine> buildLevel, Action<EngineOptions>? options = null)
    {
        var engine = TestEngine.Create(options);
        AdIDs._bannerAdUnitId = "banner-unit";
        AdIDs._interstitialOnGpEndId = "gpend-unit";
        engine.Scenes.Add("MainMenu", () => new Scene(e => e.CreateEntity("Root")));
        engine.Scenes.Add("mission", () => new Scene(e => e.CreateEntity("Root")));
        engine.Scenes.Add("Final", () => new Scene(buildLevel));
        engine.Scenes.Add("final", () => new Scene(buildLevel));
        return engine;
    }

    sealed class Scene(Action<Engine> build) : SceneBuilder
    {
        public override void Build(Engine engine) => build(engine);
    }
}
