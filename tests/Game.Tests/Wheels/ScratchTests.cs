using System.Numerics;
using Game.Courses;
using Game.Flow;
using Game.Scenes.Bikes;
using Game.Tests.Flow;
using Game.Wheels;

namespace Game.Tests.Wheels;

public class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var flow = new MenuFlow("android");
        flow.Engine.Settings.SetInt(HorseSelection.SelectedHorse, 1);
        flow.Engine.Scenes.Load("Horse3");
        flow.Engine.Step(3);
        var course = flow.Engine.FindObjectOfType<BikeCourse>()!;
        var layout = CourseLayout.For(3);
        var pilot = new BikeAutopilot(layout);
        var bike = course.Ridden!;
        course.StartCourse();
        var log = new System.Text.StringBuilder();
        for (int f = 0; f < 60 * 30; f++)
        {
            pilot.Steer(bike);
            flow.Engine.Step(1);
            if (f % 30 == 0) log.AppendLine($"f={f} t={flow.Engine.Time.GameTime:F1} p={bike.Transform.Position} fwd={bike.Transform.Forward} st={VehicleInput.steering:F2} gas={VehicleInput.gas:F1} v={bike.body!.Velocity.Length():F1} up={Vector3.Dot(bike.Transform.Up, Vector3.UnitY):F2} turn={bike.vehicleController!.turn:F2} rot={bike.steering!.rotation:F1} gate={course.nextGate} hub={bike.vehicleController.IsActiveAndEnabled} main={bike.vehicleController.isMain}");
        }
        Assert.Fail(log.ToString());
    }
}
