using Platform.Core;

namespace PatrolHauler.Testing;

/// <summary>Engines for tests: a private data folder, exceptions rethrown, no log noise, offline.</summary>
public static class TestEngines
{
    /// <summary>Options for a test engine whose data and streaming-assets folders lie inside <paramref name="root"/>.</summary>
    public static EngineOptions Options(string root) => new()
    {
        DataDirectory = Path.Combine(root, "data"),
        StreamingAssetsDirectory = Path.Combine(root, "streaming"),
        RethrowExceptions = true,
        LogToStderr = false,
        Offline = true,
    };

    /// <summary>A test engine; its temporary folder is deleted when the engine is disposed.</summary>
    public static Engine Create(Action<EngineOptions>? configure = null, string group = "ph-tests")
    {
        var folder = new TempFolder(group);
        var options = Options(folder.Path);
        configure?.Invoke(options);
        var engine = new Engine(options);
        engine.AddSystem(new FolderRemoval(engine, folder));
        return engine;
    }

    /// <summary>Deletes the engine's temporary folder on dispose. The engine disposes its systems in the order they
    /// were added and this one comes first, so it disposes the later ones itself beforehand (their disposal is
    /// idempotent) to let their last writes, such as a settings save, land before the folder goes.</summary>
    sealed class FolderRemoval(Engine engine, TempFolder folder) : IEngineSystem, IDisposable
    {
        public void Dispose()
        {
            var systems = engine.Systems;
            for (int i = 0; i < systems.Count; i++)
                if (!ReferenceEquals(systems[i], this)) (systems[i] as IDisposable)?.Dispose();
            folder.Dispose();
        }
    }
}
