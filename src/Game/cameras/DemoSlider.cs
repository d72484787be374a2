using Platform.Core;
using Platform.UI;

namespace Game.Cameras;

/// <summary>A loading bar that fills by a tenth per second for the first 10 s it plays (from its start-up, when its
/// panel is first shown).</summary>
internal sealed class DemoSlider : Behaviour
{
    public const float PlaySeconds = 10f;

    public Entity? loading;

    Slider? slider;
    float played;

    protected override void Start() => slider = loading?.GetComponentInChildren<Slider>(true);

    protected override void Update()
    {
        if (slider == null || played > PlaySeconds) return;
        played += Time.DeltaTime;
        slider.Value += 0.1f * Time.DeltaTime;
        Log.Debug("DemoSlider: loading");
    }
}
