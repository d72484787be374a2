namespace Platform.Core;

/// <summary>A scene: a builder that creates its entities, behaviours and bindings, as a level designer would.</summary>
public abstract class SceneBuilder
{
    public abstract void Build(Engine engine);
}

/// <summary>An asynchronous scene load: progress, then done once the scene is active.</summary>
public sealed class SceneLoadRequest : IYieldRequest
{
    internal SceneLoadRequest(int index) => Index = index;
    public int Index { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load waits at 0.9 progress.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    internal int FramesLeft = 1;
}

/// <summary>The build list (index to name and builder) and scene loads, which take effect at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly List<(string Name, Func<SceneBuilder> Factory)> buildList = new();
    int pendingIndex = -1;
    SceneLoadRequest? pendingAsync;

    internal SceneManager(Engine engine) => this.engine = engine;

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => ActiveIndex >= 0 ? buildList[ActiveIndex].Name : "";
    public int Count => buildList.Count;
    public int LoadCount { get; private set; }
    public bool IsLoadPending => pendingIndex >= 0 || pendingAsync != null;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<string>? SceneLoaded;

    public int Add(string name, Func<SceneBuilder> factory)
    {
        buildList.Add((name, factory));
        return buildList.Count - 1;
    }

    public string NameOf(int index) => index >= 0 && index < buildList.Count ? buildList[index].Name : "";

    /// <summary>Index of a scene name: an exact match first, else one that differs only in case; -1 if none.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++)
            if (buildList[i].Name == name) return i;
        for (int i = 0; i < buildList.Count; i++)
            if (string.Equals(buildList[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { engine.Log.Error($"scene '{name}' is not in the build list"); return; }
        Load(i);
    }

    public void Load(int index)
    {
        if (index < 0 || index >= buildList.Count)
        {
            engine.Log.Error($"scene index {index} is not in the build list");
            return;
        }
        pendingIndex = index;
        if (!engine.InFrame) ProcessPendingLoad();
    }

    public SceneLoadRequest LoadAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            engine.Log.Error($"scene '{name}' is not in the build list");
            return new SceneLoadRequest(-1) { IsDone = true, Progress = 1f };
        }
        return LoadAsync(i);
    }

    public SceneLoadRequest LoadAsync(int index)
    {
        var req = new SceneLoadRequest(index);
        if (index < 0 || index >= buildList.Count)
        {
            engine.Log.Error($"scene index {index} is not in the build list");
            req.IsDone = true; req.Progress = 1f;
            return req;
        }
        pendingAsync = req;
        return req;
    }

    internal void ProcessPendingLoad()
    {
        if (pendingIndex >= 0)
        {
            int i = pendingIndex;
            pendingIndex = -1;
            LoadNow(i);
            return;
        }
        if (pendingAsync == null) return;
        var req = pendingAsync;
        if (req.FramesLeft > 0) { req.FramesLeft--; req.Progress = 0.5f; return; }
        req.Progress = 0.9f;
        if (!req.AllowSceneActivation) return;
        pendingAsync = null;
        LoadNow(req.Index);
        req.Progress = 1f;
        req.IsDone = true;
    }

    void LoadNow(int index)
    {
        engine.DestroySceneEntities();
        ActiveIndex = index;
        LoadCount++;
        var builder = buildList[index].Factory();
        engine.Build(() => builder.Build(engine));
        SceneLoaded?.Invoke(buildList[index].Name);
    }
}
