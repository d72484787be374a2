using Game.Mission;
using Platform.Core;
using Platform.Input;

namespace Game.Level;

/// <summary>While the intro shots run (their skip button is shown), any key or click skips them to the briefing,
/// as the skip button does. The press that started the intro does not count.</summary>
internal sealed class IntroSkip : Behaviour
{
    public Start_game? Start;
    /// <summary>The skip button's entity: shown while the intro runs.</summary>
    public Entity? SkipButton;

    bool running;

    protected override void Update()
    {
        bool shown = SkipButton is { ActiveInHierarchy: true };
        bool was = running;
        running = shown;
        if (!shown || !was || Start == null) return;
        var input = Input;
        if (input.AnyKeyDown || input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right)
            || input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
            Start.stopstartanim();
    }
}
