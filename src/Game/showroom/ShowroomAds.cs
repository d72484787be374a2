using Game.Scenes;
using Platform.Core;

namespace Game.Showroom;

/// <summary>Requests the showroom's test interstitial and shows it once it has loaded.</summary>
internal sealed class ShowroomAds : Behaviour
{
    bool waiting;

    public void RequestInterstitial()
    {
        Engine.Ads.RequestInterstitial(FlightShowroom.InterstitialUnit);
        waiting = true;
    }

    protected override void Update()
    {
        if (!waiting || !Engine.Ads.IsInterstitialLoaded(FlightShowroom.InterstitialUnit)) return;
        waiting = false;
        Engine.Ads.ShowInterstitial(FlightShowroom.InterstitialUnit);
    }
}
