/*
 * Simulates a pile of boxes and a driven car twice from identical inputs and requires the final
 * positions to match exactly.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class DeterminismTests
{
    static List<Vector3> Run()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine, 60f, 12);
        var bodies = new List<Entity>();
        for (int i = 0; i < 12; i++)
        {
            // Placement depends on the index alone: i = 6 gives x = 0.4, y = 6.4, z = 0.6.
            var b = PhysicsScene.Box(engine, "B" + i, new Vector3((i % 4) * 0.7f - 1f, 1f + i * 0.9f, (i / 4) * 0.6f), mass: 1f + i);
            b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, i * 0.1f);
            bodies.Add(b);
        }
        var car = new TestCar(engine, new Vector3(8f, 0.6f, -20f));
        var positions = new List<Vector3>();
        for (int s = 0; s < 300; s++)
        {
            car.Drive(s < 150 ? 500f : 0f, s < 150 ? 0f : 1500f, s > 60 && s < 120 ? 15f : 0f);
            PhysicsScene.Steps(engine, 1);
        }
        foreach (var b in bodies) positions.Add(b.Transform.Position);
        // The car goes last because the test reads it as a[^1].
        positions.Add(car.Root.Transform.Position);
        return positions;
    }

    [Fact]
    public void TwoRunsAreIdentical()
    {
        var a = Run();
        var b = Run();
        Assert.Equal(a, b); // exact, bit for bit
        // Starting from z = -20, this rules out two runs that match because nothing moved.
        Assert.True(a[^1].Z > -10f, "the car drove");
    }
}
