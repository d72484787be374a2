using System.Numerics;
using Game.Wheels;

namespace Game.Tests.Wheels;

public class ScratchTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scratch(bool moto)
    {
        using var rig = new BikeRig(moto, groundSize: 3000f);
        var log = new System.Text.StringBuilder();
        void P(string tag) => log.AppendLine($"{tag} t={rig.Engine.Time.GameTime:F1} pos={rig.Bike.Transform.Position} v={rig.ForwardSpeed:F2} up={rig.Upright:F3} fr={rig.Bike.Transform.Right.Y:F2} yaw={rig.Frame.AngularVelocity.Y:F2} pitch={rig.Bike.Transform.Forward.Y:F2} tj={rig.Bike.wheels[0].turnJoint!.Angle:F1} steer={rig.Bike.steering!.rotation:F1} turn={rig.Hub.turn:F2}");
        rig.Seconds(2f); P("rest");
        VehicleInput.gas = 1f;
        for (int i = 0; i < 24; i++) { rig.Seconds(1f); P("gas"); }
        VehicleInput.gas = 0f; VehicleInput.Down(VehiclesInputType.FrontBrake); VehicleInput.Down(VehiclesInputType.BackBrake);
        for (int i = 0; i < 12; i++) { rig.Seconds(0.5f); P("brake"); }
        Assert.Fail(log.ToString());
    }
}
