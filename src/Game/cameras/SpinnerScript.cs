using Platform.Core;
using Platform.UI;

namespace Game.Cameras;

/// <summary>The loading spinner: a circular fill that goes round once every <see cref="time"/> seconds and starts
/// again from empty.</summary>
internal sealed class SpinnerScript : Behaviour
{
    public Image? circularSilder;
    /// <summary>Seconds per revolution.</summary>
    public float time = 1f;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (circularSilder != null) circularSilder.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (circularSilder == null || time <= 0f) return;
        float fill = circularSilder.FillAmount + Time.DeltaTime / time;
        circularSilder.FillAmount = fill >= 1f ? 0f : fill;
    }
}
