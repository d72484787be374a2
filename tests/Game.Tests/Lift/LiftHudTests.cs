using Game.Level;
using Game.Tests.Level;

namespace Game.Tests.Lift;

public class LiftHudTests
{
    static (bool distance, bool map) Shown(Platform.Core.Engine engine)
    {
        var hud = engine.FindObjectOfType<GuidanceHud>()!;
        return (hud.Distance!.Transform.Parent!.Entity.ActiveSelf, hud.Map!.Entity.ActiveSelf);
    }

    [Fact]
    public void The_distance_and_minimap_show_only_where_a_vehicle_carries_a_guidance_arrow()
    {
        using (var lift = new LiftRig(1))
        {
            lift.StartLoading();
            lift.Seconds(1f);
            Assert.Equal((false, false), Shown(lift.Engine));
        }
        using var level = new LevelSceneRig(1);
        level.Start.startmission();
        level.Engine.Step(30);
        Assert.Equal((true, true), Shown(level.Engine));
    }
}
