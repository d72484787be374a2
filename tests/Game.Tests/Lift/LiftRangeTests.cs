/*
 * Puts the same lift scene at a chosen build index and plays it up to the first lift press. Each
 * row then checks that the camera view changes, while the lift's rise and the truck point depend
 * on the index.
 */
using Game.Flow;
using Game.Scenes.Lift;
using Platform.Core;

namespace Game.Tests.Lift;

/// <summary>A lift level placed outside build indices 2 to 40: the lift buttons switch the camera but the lift stays.</summary>
public class LiftRangeTests
{
    sealed class Empty : SceneBuilder
    {
        public override void Build(Engine engine) { }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(40, true)]
    [InlineData(41, false)]
    public void The_lift_moves_only_at_build_indices_2_to_40(int index, bool moves)
    {
        using var engine = TestEngine.Create();
        // Fillers take indices 0 to index - 1, so the lift scene added next lands exactly on the
        // index under test.
        for (int i = 0; i < index; i++) engine.Scenes.Add("filler" + i, static () => new Empty());
        engine.Scenes.Add(LiftRoles.SceneOf(1), static () => new LiftLevelScene(1));
        Progress.ResetLiftLevels(engine.Settings);
        engine.Scenes.Load(index);
        engine.Step(2);
        var scene = engine.FindWithTag("MainCamera")!.GetComponent<LiftLevelHandles>()!.Scene!;
        engine.StepUntil(() => scene.Ui.Level.dialogmission.ActiveSelf, 400);
        scene.Ui.Level.buttons.Start.Press();
        engine.Step(1);
        scene.Ui.StartLoading.Press();
        // 1092 frames are 18.2 s, enough for the trailer stretch to end.
        engine.Step(60 * 18 + 12);
        var c = scene.Controller;
        c.onupdatecarcontrol();
        scene.Ui.Lift[0].Press();
        Assert.Equal(Game.Level.LevelView.Cinematic, Game.Level.LevelControl.Of(engine)!.View);
        // 16 s outlasts the 15 s ride to the first button's height.
        engine.Step(60 * 16);
        Assert.Equal(moves, c.liftobjs[0].Transform.Position.Y > 1f);
        Assert.Equal(moves, c.truckparkingpts[0].ActiveSelf);
    }
}
