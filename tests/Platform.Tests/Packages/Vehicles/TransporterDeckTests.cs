/*
 * Checks that a car parked on a transporter's deck is carried by the truck instead of sliding off.
 * Both tests build the same truck in a VehicleWorld, let it settle, and compare the car's place in
 * the truck's own frame before and after driving. One sets the car on the deck at the start, the
 * other drives it up the ramp first. Input must be given again for each physics step, so the loops
 * pair one SetInput with one step.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Xunit.Abstractions;

namespace Platform.Tests.Packages.Vehicles;

public class TransporterDeckTests(ITestOutputHelper output)
{
    /// <summary>Holds the truck near a target speed with a steer, one physics step.</summary>
    static void TruckStep(VehicleWorld w, VehicleController truck, float targetSpeed, float steer, float brake = 0f)
    {
        // Proportional throttle: a target of 10 m/s gives full throttle up to 8.75 m/s, 0.4 at 9.5
        // m/s and none above 10 m/s. It never brakes to hold the speed, and any brake cuts the
        // throttle.
        float throttle = brake > 0f ? 0f : Math.Clamp((targetSpeed - truck.Speed) * 0.8f, 0f, 1f);
        truck.SetInput(throttle, steer, brake, false);
        w.Steps(1);
    }

    /// <summary>
    /// Taking the position in the truck's frame cancels the truck's travel and turning, so what
    /// changes is the car's movement over the deck.
    /// </summary>
    static Vector3 OnDeck(VehicleController truck, VehicleController car) => truck.Transform.InverseTransformPoint(car.Transform.Position);

    [Fact]
    public void ParkedCarStaysOnTheDeckWhileTheTruckDrivesTurnsAndBrakes()
    {
        using var w = new VehicleWorld();
        var truck = w.Transporter(new Vector3(0f, 0.05f, 0f), out var deck);
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 1.3f, -2f));
        car.InputEnabled = false;
        w.Seconds(2f);
        Assert.All(car.Wheels, wh => Assert.True(wh.GetGroundHit(out var hit) && hit.Collider == deck));
        Vector3 start = OnDeck(truck, car);
        float worst = 0f, fastest = 0f, turned = 0f, last = truck.Transform.EulerAngles.Y;
        void Watch()
        {
            worst = MathF.Max(worst, Vector3.Distance(start, OnDeck(truck, car)));
            fastest = MathF.Max(fastest, truck.Speed);
            float y = truck.Transform.EulerAngles.Y;
            // Adding up the signed change per step keeps the total right when the yaw wraps past
            // 360 degrees, so this has to run after every step.
            turned += Mathx.DeltaAngle(last, y); last = y;
        }
        for (int i = 0; i < 500; i++) { TruckStep(w, truck, 10f, 0f); Watch(); }
        Assert.InRange(truck.Speed, 9f, 11f);
        for (int i = 0; i < 600; i++) { TruckStep(w, truck, 10f, 0.5f); Watch(); }
        Assert.True(turned > 120f, $"turned {turned} degrees");
        for (int i = 0; i < 150; i++) { TruckStep(w, truck, 10f, 0f); Watch(); }
        // Stops early once the truck stands, and the step cap keeps the loop finite if it doesn't.
        for (int i = 0; i < 300 && truck.Speed > 0.05f; i++) { TruckStep(w, truck, 0f, 0f, brake: 0.5f); Watch(); }
        w.Seconds(1f);
        Watch();
        output.WriteLine($"truck top {fastest:F2} m/s, car moved {worst:F3} m on the deck, turned {turned:F0}");
        Assert.True(worst < 0.25f, $"the car moved {worst} m on the deck");
        Assert.True(car.Transform.Up.Y > 0.98f);
        Assert.All(car.Wheels, wh => Assert.True(wh.GetGroundHit(out var hit) && hit.Collider == deck));
    }

    [Fact]
    public void CarDrivesUpTheRampOntoTheDeckAndRidesAway()
    {
        using var w = new VehicleWorld();
        var truck = w.Transporter(new Vector3(0f, 0.05f, 0f), out var deck);
        // Input off keeps the truck braked while the car's wheels push against the ramp.
        truck.InputEnabled = false;
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 0.05f, -18f));
        w.Seconds(1f);
        // up the ramp at a crawl, then stop on the deck
        for (int i = 0; i < 2000 && car.Transform.Position.Z < -1f; i++)
        {
            float throttle = car.Speed < 3f ? 0.6f : 0f;
            car.SetInput(throttle, 0f, 0f, false);
            w.Steps(1);
        }
        for (int i = 0; i < 150; i++) { car.SetInput(0f, 0f, 1f, false); w.Steps(1); }
        output.WriteLine($"car at {car.Transform.Position}, truck at {truck.Transform.Position}");
        // The collider must be the deck itself, so a wheel left on the ramp fails and is named.
        Assert.All(car.Wheels, wh => Assert.True(wh.GetGroundHit(out var hit) && hit.Collider == deck, wh.Entity.Name));
        Assert.InRange(car.Transform.Position.Y, 1.2f, 1.35f);
        Assert.True(Vector3.Distance(truck.Transform.Position, new Vector3(0f, 0f, 0f)) < 0.3f, "the parked truck stood");

        // hand over: the car parks, the truck drives
        car.InputEnabled = false;
        truck.InputEnabled = true;
        Vector3 start = OnDeck(truck, car);
        // Steps 0 to 300 run straight, the remaining 299 with a steady steer.
        for (int i = 0; i < 600; i++) TruckStep(w, truck, 10f, i > 300 ? 0.4f : 0f);
        Assert.True(truck.Transform.Position.Length() > 30f);
        Assert.True(Vector3.Distance(start, OnDeck(truck, car)) < 0.25f);
    }
}
