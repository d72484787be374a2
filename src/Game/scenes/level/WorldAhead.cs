using Platform.Core;

namespace Game.Scenes.Level;

/// <summary>
/// The level scene's once-per-process work, done ahead: the districts' merged meshes, the parked cars, the vehicles'
/// and planes' models (the caches of <see cref="LevelWorld"/> and <c>BodyKit</c>). It builds the world and the vehicles
/// in a scratch engine of its own and drops it: the scratch engine runs no frame and is never disposed, so it saves no
/// settings.
/// </summary>
/// <remarks>Whichever comes first claims the work: <see cref="Build"/> on a start-up thread, or the first level load
/// (<see cref="Wait"/>), which then builds the caches itself. A load that finds the build under way waits for it.</remarks>
internal static class WorldAhead
{
    static readonly object gate = new();
    static Task? claimed;

    /// <summary>An ahead build or a level load has claimed the work.</summary>
    internal static bool Claimed
    {
        get { lock (gate) return claimed != null; }
    }

    /// <summary>Runs the build on the calling thread unless a build or a level load has claimed it; the scratch engine
    /// reads its settings from <paramref name="options"/>' data folder.</summary>
    public static void Build(EngineOptions options)
    {
        Task task;
        lock (gate)
        {
            if (claimed != null) return;
            claimed = task = new Task(() => Scratch(options));
        }
        task.RunSynchronously();
    }

    /// <summary>Waits for an ahead build under way; with none claimed yet, claims the work for the caller's load.</summary>
    public static void Wait(Engine engine)
    {
        Task? task;
        lock (gate)
        {
            task = claimed;
            claimed ??= Task.CompletedTask;
        }
        if (task == null) return;
        try { task.Wait(); }
        // a failed build leaves caches that are each whole or empty: the load builds what is missing
        catch (AggregateException ex) { engine.Log.Warning($"the level's build ahead failed: {ex.InnerException?.Message}"); }
    }

    /// <summary>Forgets the claim (after waiting for a build under way), so that the next level load builds again.</summary>
    internal static void ResetStatics()
    {
        Task? task;
        lock (gate)
        {
            task = claimed;
            claimed = null;
        }
        try { task?.Wait(); }
        catch (AggregateException) { }
    }

    static void Scratch(EngineOptions options)
    {
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = options.DataDirectory,
            StreamingAssetsDirectory = options.StreamingAssetsDirectory,
            Platform = options.Platform,
            Offline = true,
            LogToStderr = false,
        });
        engine.Build(() => LevelVehicles.Build(engine, LevelWorld.Build(engine)));
        // its colliders were only registered, never made into bodies: the physics code is warmed by PhysicsWorld.WarmUp
        engine.Physics.Dispose();
    }
}
