using Platform.Packages.Ads;

namespace Platform.Core;

public sealed partial class Engine
{
    /// <summary>The ad mediation service, created on first use; it lives as long as the engine, across scenes.</summary>
    public AdMediation Ads
    {
        get
        {
            var ads = GetSystem<AdMediation>();
            if (ads == null) AddSystem(ads = new AdMediation(this));
            return ads;
        }
    }
}
