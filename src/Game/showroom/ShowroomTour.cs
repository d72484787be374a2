using Game.Scenes.Prefabs;
using Game.Vehicles;
using Platform.Core;
using Platform.Maths;

namespace Game.Showroom;

/// <summary>Drives the showroom by itself: the police car up the ramp onto the truck's deck, then the truck away.</summary>
internal sealed class ShowroomTour : Behaviour
{
    int phase;
    float clock;

    protected override void Update()
    {
        var d = GetComponent<ShowroomDirector>();
        var truck = d?.Truck;
        if (d == null || truck == null || d.Vehicles.Count == 0) return;
        var car = d.Vehicles[0];
        clock += Time.DeltaTime;
        switch (phase)
        {
            case 0:
                if (clock > 1f) { phase = 1; d.Select(0); }
                break;
            case 1:
                // up the ramp at a walk, until the car stands in the middle of the deck
                float onDeck = truck.Transform.InverseTransformPoint(car.Transform.Position).Z;
                car.SetInput(car.Speed < 3.5f ? 0.6f : 0f, 0f, 0f, false);
                if (onDeck > (VehiclePrefabs.DeckFrontZ + VehiclePrefabs.DeckRearZ) / 2f + 0.4f) { phase = 2; clock = 0f; }
                break;
            case 2:
                car.SetInput(0f, 0f, 1f, false);
                if (clock > 1.5f) { phase = 3; d.SelectTruck(); truck.GetComponent<TransporterRamp>()!.Lowered = false; clock = 0f; }
                break;
            case 3:
                float throttle = Mathx.Clamp01((10f - truck.Speed) * 0.8f);
                truck.SetInput(clock < 0.7f ? 0f : throttle, clock > 6f ? 0.3f : 0f, 0f, false);
                break;
        }
    }
}
