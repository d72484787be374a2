using Platform.Core;
using Platform.Rendering;

namespace Game.Mission;

/// <summary>Asks the dialogs on the entity tagged "MainCamera" for the level's result.</summary>
internal static class LevelResult
{
    public static GameDialogs? Dialogs(Engine engine) => engine.FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<GameDialogs>();

    public static void Fail(Engine engine) => Dialogs(engine)?.Dia_Failed();

    /// <summary>Fails the level, saying why where the failure panel has room for it.</summary>
    public static void Fail(Engine engine, string? reason)
    {
        if (reason == null) Fail(engine);
        else Dialogs(engine)?.Dia_Failed(reason);
    }

    public static void Succeed(Engine engine) => Dialogs(engine)?.Dia_Success();
}
