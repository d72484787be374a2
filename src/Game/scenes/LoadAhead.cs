using Game.Scenes.Level;
using Platform.Audio;

namespace Game.Scenes;

/// <summary>
/// What the first level load of a process would otherwise make itself, made ahead into the process-wide caches that
/// every load reads: the game's synthesised sounds and the level screens' painted icons, and the physics world's
/// first-use set-up compiled. Thread-safe; the host runs it on a start-up thread while the splash and menus show.
/// </summary>
public static class LoadAhead
{
    public static void Run()
    {
        SoundBank.MakeGameSounds();
        LevelLook.PaintIcons();
        Platform.Physics.PhysicsWorld.WarmUp();
    }
}
