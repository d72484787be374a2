using Game.Level;
using Game.Mission;
using Game.Vehicles;
using Platform.Core;
using Platform.Physics;
using Platform.UI;

namespace Game.Lift;

/// <summary>
/// Parking two cars on the parking destination: each car in turn is handed to the player with its arrow pointing at
/// its bay; a full bar there parks it (it stays, braked) and hands over the next. The last one asks for success.
/// </summary>
internal sealed class ParkingJob : Behaviour
{
    public List<Entity> cars = new();
    public List<ParkingSpot> spots = new();
    public Entity? Background, Foreground;
    public Text? hint;

    /// <summary>The car being parked, -1 before the job begins.</summary>
    public int current = -1;
    public int parked;

    public Entity? Current => current >= 0 && current < cars.Count ? cars[current] : null;
    public bool Done => parked >= cars.Count && cars.Count > 0;

    /// <summary>Bound to the briefing's start button.</summary>
    public void Begin()
    {
        if (current >= 0) return;
        foreach (var s in spots) s.Entity.SetActive(false);
        HandOver(0);
    }

    void HandOver(int i)
    {
        current = i;
        var car = Current;
        if (car == null) return;
        car.SetActive(true);
        var spot = i < spots.Count ? spots[i] : null;
        spot?.Entity.SetActive(true);
        var arrow = car.Transform.Find(LoadingController.ArrowName)?.Entity;
        if (arrow != null)
        {
            arrow.SetActive(true);
            arrow.GetComponent<TargetPod>()?.setarowtarget(spot?.Entity);
        }
        LevelControl.Of(Engine)?.Drive(car);
        if (hint != null) hint.Value = $"Park car {i + 1} of {cars.Count} in the yellow bay it points to and stop";
    }

    /// <summary>A spot's bar is full with the current car in it.</summary>
    public void Parked(ParkingSpot spot)
    {
        var car = Current;
        if (car == null || Done) return;
        car.Transform.Find(LoadingController.ArrowName)?.Entity.SetActive(false);
        // it stays where it was parked
        var body = car.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        spot.Entity.SetActive(false);
        ShowBar(false, 0f);
        parked++;
        if (!Done)
        {
            HandOver(current + 1);
            return;
        }
        if (hint != null) hint.Value = "";
        LevelResult.Succeed(Engine);
    }

    public void ShowBar(bool show, float fill)
    {
        Background?.SetActive(show);
        Foreground?.SetActive(show);
        if (Foreground?.GetComponent<Image>() is { } image) image.FillAmount = fill;
    }
}
