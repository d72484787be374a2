using Platform.Core;

namespace Game.Mission;

/// <summary>The level countdown.</summary>
public sealed class TimeController : Behaviour
{
    public static bool isGamePaused;
    public static bool isTimeOver;
}
