using Morvane.Platform.Core;

namespace Morvane.Platform.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>Installs the recording stand-ins of every service into a new engine.</summary>
    private static void InstallHeadlessServices(Engine engine, HostOptions options)
    {
        InstallSettingsAndDevice(engine, options);
        InstallAdsAndAnalytics(engine, options);
    }

    // Each service family installs its headless kind in its own file.
    static partial void InstallSettingsAndDevice(Engine engine, HostOptions options);
    static partial void InstallAdsAndAnalytics(Engine engine, HostOptions options);
}
