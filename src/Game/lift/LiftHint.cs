using Game.Scenes.Lift;
using Game.Vehicles;
using Platform.Core;
using Platform.UI;

namespace Game.Lift;

/// <summary>Over the lift buttons: which deck the car on the lift is going to, while the buttons are shown.</summary>
public sealed class LiftHint : Behaviour
{
    public LoadingController? controller;
    public Text? text;
    public Entity? buttons;

    int shownCar = -1;

    protected override void Update()
    {
        if (text == null || controller == null) return;
        bool show = buttons != null && buttons.ActiveSelf;
        int car = show ? controller.carcount : -1;
        if (car == shownCar) return;
        shownCar = car;
        text.Value = car < 0 ? "" : LiftLevels.UpperDeckCar(car)
            ? $"Car {car + 1} goes on the UPPER deck: lift it to {LiftLevels.UpperDeck:0.0} m"
            : $"Car {car + 1} goes on the LOWER deck: lift it to {LiftLevels.LowerDeck:0.0} m";
    }
}
