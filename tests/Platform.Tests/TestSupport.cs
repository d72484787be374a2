using PatrolHauler.Testing;
using Platform.Core;

namespace Platform.Tests;

/// <summary>Engines for tests: a private data folder (removed when the engine is disposed), exceptions rethrown, no
/// log noise.</summary>
public static class TestEngine
{
    public static Engine Create(Action<EngineOptions>? configure = null) => TestEngines.Create(configure, "ph-tests");
}
