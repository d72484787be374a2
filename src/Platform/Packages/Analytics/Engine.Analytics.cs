/*
 * Exposes analytics as an engine property backed by the engine's own system lookup, with no
 * separate field.
 */
using Platform.Packages.Analytics;

namespace Platform.Core;

public sealed partial class Engine
{
    /// <summary>The analytics service, created on first use.</summary>
    public AnalyticsClient Analytics
    {
        get
        {
            var analytics = GetSystem<AnalyticsClient>();
            // Added as a system so later reads find this client.
            if (analytics == null) AddSystem(analytics = new AnalyticsClient(this));
            return analytics;
        }
    }
}
