using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Settings;
using Morvane.Platform.Web;

namespace Morvane.Platform.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>The real store, in the options' data folder.</summary>
    public SettingsStore Settings => Engine.Service<SettingsStore>();

    /// <summary>Opened addresses, toasts, shares, clipboard, quit; reachability and platform to set.</summary>
    public RecordingDevice Device => Engine.Service<RecordingDevice>();

    static partial void InstallSettingsAndDevice(Engine engine, HostOptions options)
    {
        engine.SetService(new SettingsStore(options.ResolvedDataDir, engine.Log));
        var device = new RecordingDevice(engine, ToastPresenter.Install(engine));
        engine.SetService(device);
        engine.SetService<IDevice>(device);
        // Real requests, but to this machine only: a test never depends on the outside network.
        engine.SetService(new WebService(engine, loopbackOnly: true));
    }
}
