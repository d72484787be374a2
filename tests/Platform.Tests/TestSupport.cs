using Platform.Core;

namespace Platform.Tests;

/// <summary>Engines for tests: a private data folder, exceptions rethrown, no log noise.</summary>
public static class TestEngine
{
    public static Engine Create(Action<EngineOptions>? configure = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ph-tests", Guid.NewGuid().ToString("N"));
        var o = new EngineOptions
        {
            DataDirectory = Path.Combine(dir, "data"),
            StreamingAssetsDirectory = Path.Combine(dir, "streaming"),
            RethrowExceptions = true,
            LogToStderr = false,
            Offline = true,
        };
        configure?.Invoke(o);
        return new Engine(o);
    }
}
