using Platform.Core;

namespace Game.Ads;

/// <summary>A loading ring that fills from empty to full in <see cref="time"/> seconds of game time.</summary>
public class Healthbar_NativeAd : Behaviour
{
    public RadialFill? circularSilder;
    public float time = 3f;

    protected override void Start()
    {
        if (circularSilder != null) circularSilder.fillAmount = 0f;
    }

    protected override void Update()
    {
        if (circularSilder == null) return;
        // a ring without a duration is full at once
        circularSilder.fillAmount = time > 0f ? circularSilder.fillAmount + Time.DeltaTime / time : 1f;
    }
}

/// <summary>Twin of <see cref="Healthbar_NativeAd"/>.</summary>
public class Healthbar_NativeAd_AG : Healthbar_NativeAd
{
}
