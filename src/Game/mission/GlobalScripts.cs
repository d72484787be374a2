using Platform.Core;

namespace Game.Mission;

/// <summary>Holds the lift-game level index chosen on the mission screens, for the whole process.</summary>
internal sealed class GlobalScripts : Behaviour
{
    public static int CurrLevelIndex;

    internal static void ResetStatics() => CurrLevelIndex = 0;
}
