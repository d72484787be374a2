using System.Numerics;
using Game.Scenes.Lift;
using PatrolHauler.Testing;
using Platform.Core;
using Game.Vehicles;
using Platform.Packages.Vehicles;

namespace Game.Tests.Lift;

/// <summary>
/// Plays a lift level as a player would: presses the briefing's start and the trailer start, drives each car on the
/// real vehicle physics onto its bay (<see cref="Autopilot"/>), presses the lift button of the car's deck height,
/// waits for the ride, drives the car along the deck to its truck point, and in the truck levels drives the released
/// truck into the delivery zone, or in a parking job drives each car into its parking bay. It moves no vehicle itself and calls no controller operation: only buttons.
/// </summary>
internal sealed class LiftPilot
{
    readonly Engine engine;
    readonly LiftLevelScene.Built scene;
    Autopilot? pilot;
    VehicleController? driving;
    string phase = "";

    public LiftPilot(Engine engine, LiftLevelScene.Built scene)
    {
        this.engine = engine;
        this.scene = scene;
    }

    /// <summary>Whether the level has ended in success.</summary>
    public bool Succeeded => scene.Ui.Level.success.ActiveSelf;

    /// <summary>What happened, for the test's output.</summary>
    public List<string> Log { get; } = new();

    public void Step()
    {
        var c = scene.Controller;
        var ui = scene.Ui;
        if (ui.Level.dialogmission.ActiveSelf) { Press(ui.Level.buttons.Start, "briefing start"); return; }
        if (ui.animbt.ActiveSelf) { Press(ui.StartLoading, "trailer start"); return; }
        if (ui.Level.liftmessage.ActiveSelf) { Press(ui.Level.buttons.LiftOk, "wrong height ok"); return; }
        if (scene.Parking is { } job)
        {
            if (job.Current is { } parkCar && !job.Done)
            {
                var vc = parkCar.GetComponent<VehicleController>()!;
                var at = LiftLevelScene.ParkingBays[job.current];
                var from = vc.Transform.Position;
                Drive(vc, $"car {job.current} to parking bay", new Vector3(from.X, 0f, from.Z + 5f), new Vector3(at.X - 10f, 0f, -14f),
                    new Vector3(at.X, 0f, -4f), new Vector3(at.X, 0f, at.Z - 6f), at);
            }
            return;
        }
        if (c.LoadingOver)
        {
            var truck = scene.Truck;
            if (scene.DeliveryZone.ActiveSelf && !truck.GetComponent<Platform.Physics.Rigidbody>()!.IsKinematic)
                Drive(truck, "truck to delivery", truck.Transform.Position + new Vector3(0f, 0f, 6f), LiftLevelScene.DeliveryPoint);
            return;
        }
        var carEntity = c.cars[c.carcount];
        if (c.liftupcheck || !carEntity.ActiveSelf) return;
        var car = carEntity.GetComponent<VehicleController>()!;
        if (c.liftempty)
        {
            var bay = new Vector3(LiftLevelScene.BayX[c.liftcount], 0f, LiftLevelScene.BayZ);
            var from = car.Transform.Position;
            Drive(car, $"car {c.carcount} to bay {c.liftcount}", new Vector3(from.X, 0f, from.Z + 5f),
                new Vector3(bay.X, 0f, bay.Z - 10f), new Vector3(bay.X, 0f, bay.Z - 5f), bay);
            return;
        }
        if (ui.animbt2.ActiveSelf)
        {
            int button = LiftLevels.UpperDeckCar(c.carcount) ? 2 : 0;
            if (c is not CarController) button = 0;
            Press(ui.Lift[button], $"lift button {button + 1} for car {c.carcount}");
            return;
        }
        var point = c.truckparkingpts[c.carcount];
        if (point.ActiveSelf)
        {
            var at = point.Transform.Position;
            var from = car.Transform.Position;
            Drive(car, $"car {c.carcount} onto the truck", from + new Vector3(0f, 0f, 1f), at);
        }
    }

    void Press(Platform.UI.Button b, string what)
    {
        if (phase == what) return;
        phase = what;
        Log.Add($"{engine.Time.GameTime:F1}s {what}");
        b.Press();
    }

    void Drive(VehicleController vc, string what, params Vector3[] route)
    {
        if (phase == what && driving == vc) return;
        if (driving != null && driving != vc) driving.ExternalInput = null;
        phase = what;
        driving = vc;
        Log.Add($"{engine.Time.GameTime:F1}s {what}");
        pilot = new Autopilot(vc, route, []);
    }
}
