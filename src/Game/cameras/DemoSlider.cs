using Platform.Core;
using Platform.UI;

namespace Game.Cameras;

/// <summary>A loading bar that fills by a tenth per second for the first 10 s of play.</summary>
public sealed class DemoSlider : Behaviour
{
    public Entity? loading;

    Slider? slider;

    protected override void Start() => slider = loading?.GetComponentInChildren<Slider>(true);

    protected override void Update()
    {
        float played = Time.GameTime;
        if (slider == null || played > 10f) return;
        slider.Value += 0.1f * Time.DeltaTime;
        Log.Debug("DemoSlider: played " + played);
    }
}
