using Xunit.Abstractions;

namespace Game.Tests.Flight;

public sealed class TuningProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Probe(int plane)
    {
        using var rig = new FlightRig(plane);
        rig.Step(0.5f);
        output.WriteLine($"rest y {rig.Position.Y:0.00} ground {rig.OnGround}");
        rig.StartEngine();
        output.WriteLine($"engine running at {rig.Seconds:0.0}s rpm {rig.FirstEngine.CurrentRPM:0}");
        rig.ThrottleTo(1f);
        var start = rig.Position;
        for (int i = 0; i < 90; i++)
        {
            if (rig.Speed * 1.94f > 55f * (plane == 1 ? 1.8f : 1f)) rig.Stick(-0.6f, 0f);
            rig.Step(0.5f);
            if (i % 2 == 0)
                output.WriteLine($"t {rig.Seconds:0.0} dist {rig.Position.Z - start.Z:0} y {rig.Position.Y:0.0} v {rig.Speed:0.0} pitch {rig.PitchDegrees:0.0} bank {rig.BankDegrees:0.0} vy {rig.Body.Velocity.Y:0.0} ground {rig.OnGround} liftoff {rig.Goal.LiftOffDistance:0} aoa {rig.Plane.Entity.Transform.Find("Wing Right")!.Entity.GetComponent<Game.Flight.Wing>()!.AngleOfAttack:0.0}");
            if (!rig.OnGround && rig.Position.Y > 15f) rig.Stick(0f, 0f);
        }
    }
}
