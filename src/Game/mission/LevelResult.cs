using Platform.Core;

namespace Game.Mission;

/// <summary>Asks the dialogs on the entity tagged "MainCamera" for the level's result.</summary>
internal static class LevelResult
{
    public const string MainCameraTag = "MainCamera";

    public static GameDialogs? Dialogs(Engine engine) => engine.FindWithTag(MainCameraTag)?.GetComponent<GameDialogs>();

    public static void Fail(Engine engine) => Dialogs(engine)?.Dia_Failed();

    public static void Succeed(Engine engine) => Dialogs(engine)?.Dia_Success();
}
