/*
 * Builds a test engine, loads one jet mission's scene by number and gathers the components a test
 * drives or reads. The order in the constructor matters: the scene has to be registered, loaded
 * and stepped before its objects are looked up, and most handles are reached through the
 * JetMissionRun found first. The rig owns the engine, so disposing it ends the use of every
 * handle.
 */
using Game.Cameras;
using Game.JetMissions;
using Game.Mission;
using Game.Scenes;
using Platform.Core;
using Platform.Packages.Flight;

namespace Game.Tests.JetMissions;

/// <summary>A jet mission scene loaded through the build list, with the handles a test needs.</summary>
internal sealed class MissionRig : IDisposable
{
    public Engine Engine { get; }
    public int Number { get; }
    public JetMissionRun Run { get; }
    public GameDialogs Dialogs { get; }
    public TimeController Timer { get; }
    public JetFlightController Jet { get; }
    public PlayerController Player { get; }
    public JetWeapons Weapons { get; }
    public PlaneFail Crash { get; }
    public Missions Typewriter { get; }

    public MissionRig(int number, Action<Engine>? before = null)
    {
        Number = number;
        Engine = TestEngine.Create();
        BuildList.Register(Engine);
        // Runs before the scene loads, so a test can prepare engine state that the scene's own
        // start-up will meet.
        before?.Invoke(Engine);
        Engine.Scenes.Load(JetMissionCatalogue.SceneName(number));
        Engine.Step(2);
        Run = Engine.FindObjectOfType<JetMissionRun>()!;
        Dialogs = Run.GetComponent<GameDialogs>()!;
        Timer = Run.GetComponent<TimeController>()!;
        Player = Run.Player!;
        Jet = Player.flight!;
        Weapons = Run.Weapons!;
        Crash = Jet.GetComponent<PlaneFail>()!;
        Typewriter = Engine.FindObjectOfType<Missions>()!;
    }

    public IReadOnlyList<FlightTarget> Targets => Run.Targets;
    /// <summary>
    /// A missing dialog reads as not shown, because the pattern is false on null.
    /// </summary>
    public bool Succeeded => Dialogs.success is { ActiveSelf: true };
    public bool Failed => Dialogs.failed is { ActiveSelf: true };
    public bool TimedOut => Dialogs.timesup is { ActiveSelf: true };

    public void Dispose() => Engine.Dispose();
}
