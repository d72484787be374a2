using Game.Scenes.Level;
using Platform.Audio;
using Platform.Core;

namespace Game.Scenes;

/// <summary>
/// What the first level load of a process would otherwise make itself, made ahead into the process-wide caches that
/// every load reads: the level's world and vehicles built once (<see cref="WorldAhead"/>), the physics world's first
/// steps compiled, the game's synthesised sounds and the level screens' painted icons. Thread-safe; the host runs
/// <see cref="RunWorld"/> on a thread from start-up on and <see cref="Run"/> on another once the first screen is up.
/// </summary>
public static class LoadAhead
{
    /// <summary>The world and vehicles alone, the longest part (about 0.1 s of one core).</summary>
    /// <param name="options">The game engine's options: the scratch engine of the world build reads settings from the
    /// same data folder (and writes nothing).</param>
    public static void RunWorld(EngineOptions options) => WorldAhead.Build(options);

    /// <summary>All of it; the world is left to a build already under way.</summary>
    public static void Run(EngineOptions options)
    {
        Platform.Physics.PhysicsWorld.WarmUp();
        SoundBank.MakeGameSounds();
        LevelLook.PaintIcons();
        RunWorld(options);
    }
}
