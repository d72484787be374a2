/*
 * Lets an autopilot ride the three courses with both bikes and checks that it reaches the finish
 * in time. Open stores the bike, loads the scene and steps it; the test then starts the course and
 * alternates one Steer with one engine step until the course is finished or the time is up. The
 * lowest height over the ground is checked at the end, while the crash count only goes into the
 * failure message.
 */
using System.Numerics;
using Game.Courses;
using Game.Flow;
using Game.Scenes.Bikes;
using Game.Tests.Flow;
using Game.Wheels;
using Game.Wheels.WheelsSystem;
using Platform.Core;

namespace Game.Tests.Wheels;

public class CourseTests
{
    static BikeCourse Open(MenuFlow flow, string scene, int bike)
    {
        // Has to be stored before the load, because the scene takes its bike from this setting.
        flow.Engine.Settings.SetInt(HorseSelection.SelectedHorse, bike);
        flow.Engine.Scenes.Load(scene);
        flow.Engine.Step(3);
        return flow.Engine.FindObjectOfType<BikeCourse>()!;
    }

    [Theory]
    [InlineData("Horse1", 0)]
    [InlineData("Horse2", 0)]
    [InlineData("Horse3", 0)]
    [InlineData("Horse1", 1)]
    [InlineData("Horse2", 1)]
    [InlineData("Horse3", 1)]
    public void AutopilotRidesTheCourseToItsFinish(string scene, int bike)
    {
        using var flow = new MenuFlow("android");
        var course = Open(flow, scene, bike);
        var layout = CourseLayout.For(course.course);
        var pilot = new BikeAutopilot(layout);
        var ridden = course.Ridden!;
        Assert.Equal(bike == 1 ? BikePrefabs.Quad : BikePrefabs.Moto, ridden.Name);
        course.StartCourse();
        var engine = flow.Engine;
        float lowest = float.MaxValue;
        int crashes = 0;
        bool crashed = false;
        var physics = ridden.Entity.GetComponentInChildren<DriverPhysics>(true)!;
        // TimeLimit is in seconds, at 60 frames each, so a pilot that gets stuck still ends the
        // loop.
        for (int frame = 0; frame < 60 * layout.TimeLimit && !course.finished; frame++)
        {
            pilot.Steer(ridden);
            engine.Step(1);
            var p = ridden.Transform.Position;
            lowest = MathF.Min(lowest, p.Y - layout.GroundAt(p.X, p.Z));
            // Counts only the change to active, so a ragdoll that stays active for many frames is
            // one crash.
            if (physics.IsActive && !crashed) crashes++;
            crashed = physics.IsActive;
        }
        // Called before the asserts, since a failing one would leave the method without it.
        pilot.Release();
        Assert.True(course.finished, $"{scene}: stopped at {ridden.Transform.Position} after gate {course.nextGate}, {crashes} crashes");
        Assert.Equal(layout.Gates.Length, course.nextGate);
        Assert.True(lowest > -0.5f, $"sank {lowest} m into the ground");
        Assert.True(engine.Find("success")!.ActiveSelf);
        // Finishing course 1 stores 2; the count stops at 4.
        Assert.Equal(Math.Min(course.course + 1, 4), engine.Settings.GetInt(HorselevelSelection.OpenKey));
        Assert.True(engine.Time.GameTime < layout.TimeLimit);
    }
}
