using System.Numerics;
using Game.Wheels;

namespace Game.Tests.Wheels;

public class ScratchTests
{
    static string Off(BikeRig rig)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var w in rig.Bike.wheels)
        {
            var a = w.body!.Transform.Right; var om = w.body.AngularVelocity;
            var o = om - Vector3.Dot(om, a) * a;
            sb.Append($"{Vector3.Dot(om, a):F0}/{o.Length():F1} ");
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scratch(bool moto)
    {
        using var rig = new BikeRig(moto);
        var log = new System.Text.StringBuilder();
        void P(string tag) => log.AppendLine($"{tag} t={rig.Engine.Time.GameTime:F1} pos={rig.Bike.Transform.Position} v={rig.ForwardSpeed:F2} up={rig.Upright:F3} cmd={rig.Bike.velocityMPS:F1} steer={rig.Bike.steering!.rotation:F2} tj={rig.Bike.wheels[0].turnJoint!.Angle:F2} off={Off(rig)} yaw={rig.Frame.AngularVelocity.Y:F3} fr={rig.Bike.Transform.Right.Y:F2} wr={rig.Bike.wheels[^1].body!.Transform.Right.Y:F2} wf={rig.Bike.wheels[0].body!.Transform.Right.Y:F2} need={(rig.Rider as Game.Wheels.MotoDriver)?.vehicleNeedDirection} turn={rig.Hub.turn:F2}");
        rig.Seconds(2f); P("rest");
        VehicleInput.gas = 1f;
        for (int i = 0; i < 10; i++) { rig.Seconds(1f); P("gas"); }
        VehicleInput.steering = -1f;
        for (int i = 0; i < 4; i++) { rig.Seconds(1f); P("left"); }
        VehicleInput.steering = 0f; VehicleInput.gas = 0f; VehicleInput.frontBrake = 1f; VehicleInput.backBrake = 1f;
        for (int i = 0; i < 5; i++) { rig.Seconds(1f); P("brake"); }
        Assert.Fail(log.ToString());
    }
}
