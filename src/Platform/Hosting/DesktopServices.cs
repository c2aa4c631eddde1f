using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Settings;
using Morvane.Platform.Web;

namespace Morvane.Platform.Hosting;

/// <summary>The window host's settings, device and web services.</summary>
public static class DesktopServices
{
    /// <param name="clipboard">The window's clipboard setter; null keeps shared text in memory only.</param>
    public static void InstallSettingsAndDevice(Engine engine, HostOptions options, Action<string>? clipboard)
    {
        engine.SetService(new SettingsStore(options.ResolvedDataDir, engine.Log));
        var device = new DesktopDevice(engine, ToastPresenter.Install(engine), new SystemUrlOpener(), clipboard);
        engine.SetService(device);
        engine.SetService<IDevice>(device);
        engine.SetService(new WebService(engine));
    }
}
