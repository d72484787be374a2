/*
 * Plays city jobs from scene load to the success panel, with an autopilot acting as the player,
 * and checks what a finished job leaves behind. The level index chosen before loading decides the
 * job, and the task kind decides which end state is checked. A second test covers the rule for
 * opening the next button without loading a scene.
 */
using Game.Flow;
using Game.Mission;
using Game.Scenes;
using Game.Scenes.Lift;
using Platform.Core;
using Xunit.Abstractions;

namespace Game.Tests.Lift;

/// <summary>The city scenes: each job played on the real physics by the lift autopilot to its success, which opens the
/// city screen's next button.</summary>
public class CityJobTests(ITestOutputHelper output)
{
    [Theory]
    // scene, level index, the job's kind, its mission text
    [InlineData("The City 2", 5, "Load", "Park Two Jeep on Truck")]
    [InlineData("The City 2", 8, "Park", "Park Two Jeep on Parking Destination")]
    [InlineData("The City 3", 10, "Load", "Park Two Limo on Truck")]
    [InlineData("The City 3", 12, "Drive", "Follow Arrow, Drive Truck to Destination")]
    [InlineData("The City 3", 13, "Park", "Park Two Limo on Parking Destination")]
    public void A_player_finishes_the_job_of_the_index_in_its_time(string sceneName, int index, string kind, string text)
    {
        using var engine = TestEngine.Create();
        BuildList.Register(engine);
        Progress.ResetLiftLevels(engine.Settings);
        // The index is set before the load, because the scene is built for the job it selects.
        GlobalScripts.CurrLevelIndex = index;
        engine.Scenes.Load(sceneName);
        engine.Step(2);
        var scene = engine.FindWithTag("MainCamera")!.GetComponent<LiftLevelHandles>()!.Scene!;
        var ui = scene.Ui;
        var task = Enum.Parse<CityTask>(kind);
        engine.StepUntil(() => ui.Level.dialogmission.ActiveSelf, 400);
        Assert.Equal(text, ui.Level.statementtxt.Value);
        Assert.Equal(task == CityTask.Park, scene.Parking != null);

        var pilot = new LiftPilot(engine, scene);
        var timer = scene.Timer;
        // The pilot acts first and the engine then advances one step, until a result panel shows
        // or 420 s of game time pass. Failure and time-up also end the loop, so success is
        // asserted separately below.
        while (!ui.Level.success.ActiveSelf && !ui.Level.failed.ActiveSelf && !ui.Level.timesup.ActiveSelf && engine.Time.GameTime < 420f)
        {
            pilot.Step();
            engine.Step(1);
        }
        foreach (var line in pilot.Log) output.WriteLine(line);
        output.WriteLine($"{sceneName} {index}: {engine.Time.GameTime:F1} s");
        if (scene.Parking?.Current is { } car) output.WriteLine($"car {scene.Parking.current} at {car.Transform.Position}");
        Assert.True(ui.Level.success.ActiveSelf, "success panel shown");
        Assert.Equal(sceneName, engine.Scenes.ActiveName);
        // Parking must count both cars, driving must leave the truck within 15 m of the delivery
        // point along Z, and loading must be marked over.
        if (task == CityTask.Park) Assert.Equal(2, scene.Parking!.parked);
        else if (task == CityTask.Drive)
            Assert.InRange(scene.Truck.Transform.Position.Z, LiftLevelScene.DeliveryPoint.Z - 15f, LiftLevelScene.DeliveryPoint.Z + 15f);
        else Assert.True(scene.Controller.LoadingOver);
        var job = CityJobs.Of(sceneName == "The City 2" ? 2 : 3, index);
        // The job's own button number plus one is stored, so finishing button 1 stores 2.
        Assert.Equal(job.Button + 1, engine.Settings.GetInt(job.OpenKey));
        // the lift game's own progress stays where it was
        Assert.Equal(0, engine.Settings.GetInt(Progress.LevelOpenSelection));
    }

    [Theory]
    // open before, button done, open after
    [InlineData(0, 1, 2)]
    [InlineData(3, 3, 4)]
    [InlineData(4, 2, 4)]
    [InlineData(5, 5, 5)]
    public void A_job_done_opens_the_next_button_up_to_five(int before, int button, int after)
    {
        using var engine = TestEngine.Create();
        engine.Settings.SetInt(Progress.Tank3, before);
        // The stored count becomes the larger of its old value and button + 1, capped at five: 3
        // with button 3 gives 4, 4 with button 2 stays 4, and 5 with button 5 stays 5.
        CityJobs.Completed(engine.Settings, Progress.Tank3, button);
        Assert.Equal(after, engine.Settings.GetInt(Progress.Tank3));
    }
}
