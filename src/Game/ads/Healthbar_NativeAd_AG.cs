namespace Game.Ads;

/// <summary>Twin of <see cref="Healthbar_NativeAd"/>.</summary>
internal class Healthbar_NativeAd_AG : Healthbar_NativeAd
{
}
