using Game.Scenes.Lift;
using Game.Vehicles;
using Platform.Core;
using Platform.UI;

namespace Game.Lift;

/// <summary>The line over the lift controls: what the player is to do next (wait for the trailer, drive onto the bay,
/// pick the deck's height, drive along the deck, drive the truck to the zone). Written only when it changes.</summary>
internal sealed class LiftHint : Behaviour
{
    public LoadingController? controller;
    public Text? text;
    /// <summary>The backing behind the line, shown while there is a line.</summary>
    public Entity? pill;
    public Entity? buttons;

    enum Step { None, Trailer, ToBay, Lift, Riding, ToTruck, Truck }

    Step shown = Step.None;
    int shownCar = -1;

    protected override void Update()
    {
        var c = controller;
        if (text == null || c == null) return;
        Step step = Now(c);
        int car = c.carcount;
        if (step == shown && car == shownCar) return;
        shown = step;
        shownCar = car;
        string deck = LiftLevels.UpperDeckCar(car)
            ? $"the UPPER deck: lift it to {LiftLevels.UpperDeck:0.0} m"
            : $"the LOWER deck: lift it to {LiftLevels.LowerDeck:0.0} m";
        text.Value = step switch
        {
            Step.Trailer => "The trailer is getting ready: its upper deck comes down",
            Step.ToBay => "Drive the car onto the yellow marker of its lift bay and stop",
            Step.Lift => c is CarController ? $"Car {car + 1} goes on {deck}" : "Raise the lift",
            Step.ToTruck => "Drive along the deck onto the yellow marker and stop",
            Step.Truck => "Drive the truck into the green zone down the road",
            _ => "",
        };
        pill?.SetActive(text.Value.Length > 0);
    }

    Step Now(LoadingController c)
    {
        // nothing to do under a result or pause panel
        if (Game.Mission.TimeController.isGamePaused) return Step.None;
        if (c.TrailerReadying) return Step.Trailer;
        if (c.LoadingOver) return c.truckParking is { ActiveSelf: true } ? Step.Truck : Step.None;
        if (c.carcount < 0 || c.carcount >= c.cars.Count || !c.cars[c.carcount].ActiveSelf) return Step.None;
        if (buttons != null && buttons.ActiveSelf) return Step.Lift;
        if (c.liftupcheck) return Step.Riding;
        if (c.liftempty) return Step.ToBay;
        return c.carcount < c.truckparkingpts.Count && c.truckparkingpts[c.carcount].ActiveSelf ? Step.ToTruck : Step.Riding;
    }
}
