using Game.Mission;
using Platform.Core;

namespace Game.Lift;

/// <summary>Starts the lift level's briefing routine as the scene starts.</summary>
internal sealed class LiftLevelOpening : Behaviour
{
    public startmission? start;

    protected override void Start() => start?.StartRoutine(nameof(startmission.missionstart));
}
