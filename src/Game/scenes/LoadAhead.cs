using Game.Scenes.Level;
using Platform.Audio;
using Platform.Core;

namespace Game.Scenes;

/// <summary>
/// What the first level load of a process would otherwise make itself, made ahead into the process-wide caches that
/// every load reads: the level's world and vehicles built once (<see cref="WorldAhead"/>), the physics world's first
/// steps compiled, the game's synthesised sounds and the level screens' painted icons. Thread-safe; the host runs
/// <see cref="RunWorld"/> on a thread from start-up on and <see cref="RunSoundsAndIcons"/> on another once the first
/// screen is up.
/// </summary>
public static class LoadAhead
{
    /// <summary>All of it, on the calling thread.</summary>
    /// <param name="options">The game engine's options: the scratch engine of the world build reads settings from the
    /// same data folder (and writes nothing).</param>
    public static void Run(EngineOptions options)
    {
        RunWorld(options);
        RunSoundsAndIcons();
    }

    /// <summary>The world and vehicles, the longest part (0.15 to 0.2 s of one core), then the physics warm-up.</summary>
    public static void RunWorld(EngineOptions options)
    {
        WorldAhead.Build(options);
        Platform.Physics.PhysicsWorld.WarmUp();
    }

    public static void RunSoundsAndIcons()
    {
        SoundBank.MakeGameSounds();
        LevelLook.PaintIcons();
    }
}
