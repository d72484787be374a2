using Game.Flow;
using Game.Mission;
using Game.Scenes;
using Game.Scenes.Lift;
using Game.Vehicles;
using Platform.Core;
using Platform.Packages.Vehicles;

namespace Game.Tests.Lift;

/// <summary>A lift level loaded through the build list after the main menu's reset of the lift keys, with the
/// handles a test needs.</summary>
internal sealed class LiftRig : IDisposable
{
    public Engine Engine { get; }
    public int Level { get; }
    public LiftLevelScene.Built Scene { get; }
    public LoadingController Controller => Scene.Controller;
    public GameDialogs Dialogs => Scene.Dialogs;
    public LiftUi Ui => Scene.Ui;

    public LiftRig(int level, Action<Engine>? before = null)
    {
        Level = level;
        Engine = TestEngine.Create();
        BuildList.Register(Engine);
        Progress.ResetLiftLevels(Engine.Settings);
        before?.Invoke(Engine);
        Engine.Scenes.Load(LiftRoles.SceneOf(level));
        Engine.Step(2);
        Scene = Engine.FindWithTag("MainCamera")!.GetComponent<LiftLevelHandles>()!.Scene!;
    }

    public void Dispose() => Engine.Dispose();

    public bool Succeeded => Ui.Level.success.ActiveSelf;
    public bool Failed => Ui.Level.failed.ActiveSelf || Ui.Level.timesup.ActiveSelf;

    public Entity Car => Controller.cars[Controller.carcount];
    public VehicleController CarController => Car.GetComponent<VehicleController>()!;

    /// <summary>The briefing closed and the trailer started, as the player's two presses do.</summary>
    public void StartLoading()
    {
        Engine.StepUntil(() => Ui.Level.dialogmission.ActiveSelf, 400);
        Ui.Level.buttons.Start.Press();
        Engine.Step(1);
        Ui.StartLoading.Press();
        Engine.Step(1);
    }

    public void Seconds(float s) => Engine.Step((int)MathF.Round(s * 60f));
}
