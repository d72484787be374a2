/*
 * Loads the Horse1 scene, samples the CameraControl and its target ten times at intervals of ten
 * steps, and hands the collected lines to Assert.Fail, so the log comes out as the test's failure
 * message.
 */
using System.Numerics;
using Game.Cameras;
using Game.Tests.Flow;

namespace Game.Tests.Wheels;

public class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var flow = new MenuFlow("android");
        flow.Engine.Scenes.Load("Horse1");
        var log = new System.Text.StringBuilder();
        for (int i = 0; i < 10; i++)
        {
            flow.Engine.Step(10);
            var c = flow.Engine.FindObjectOfType<CameraControl>()!;
            log.AppendLine($"{i} follow={c.isFollow} cam={c.Transform.Position} fwd={c.Transform.Forward} target={c.target?.Position} {c.target?.Entity.Name} parent={c.target?.Parent?.Entity.Name} active={c.target?.Entity.ActiveInHierarchy}");
        }
        Assert.Fail(log.ToString());
    }
}
