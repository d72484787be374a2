using Game.Scenes.Level;
using Platform.Audio;
using Platform.Core;

namespace Game.Scenes;

/// <summary>
/// What the first level load of a process would otherwise make itself, made ahead into the process-wide caches that
/// every load reads: the game's synthesised sounds, the level screens' painted icons, the physics world's first-use
/// set-up compiled, and the level's world and vehicles built once (<see cref="WorldAhead"/>). Thread-safe; the host
/// runs it on a start-up thread while the splash and menus show.
/// </summary>
public static class LoadAhead
{
    /// <param name="options">The game engine's options: the scratch engine of the world build reads settings from the
    /// same data folder (and writes nothing).</param>
    public static void Run(EngineOptions options)
    {
        SoundBank.MakeGameSounds();
        LevelLook.PaintIcons();
        Platform.Physics.PhysicsWorld.WarmUp();
        WorldAhead.Build(options);
    }
}
