using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Platform.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>The simulated ad world: fill per network and format, reachability, the ad on screen, its buttons.</summary>
    public AdControl Ads => Engine.Service<AdControl>();

    /// <summary>Every analytics event of both channels, in order, with its parameters.</summary>
    public AnalyticsHub Analytics => Engine.Service<AnalyticsHub>();
}
