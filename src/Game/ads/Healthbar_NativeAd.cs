using Platform.Core;
using Platform.UI;

namespace Game.Ads;

/// <summary>A loading ring that fills from empty to full in <see cref="time"/> seconds of game time.</summary>
internal class Healthbar_NativeAd : Behaviour
{
    public Image? circularSilder;
    public float time = 3f;

    protected override void Start()
    {
        if (circularSilder != null) circularSilder.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (circularSilder == null) return;
        // a ring without a duration is full at once
        circularSilder.FillAmount = time > 0f ? circularSilder.FillAmount + Time.DeltaTime / time : 1f;
    }
}
