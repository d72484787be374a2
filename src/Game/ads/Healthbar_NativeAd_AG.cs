namespace Game.Ads;

/// <summary>Twin of <see cref="Healthbar_NativeAd"/>.</summary>
public class Healthbar_NativeAd_AG : Healthbar_NativeAd
{
}
