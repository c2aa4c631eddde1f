using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Settings;

namespace Morvane.Platform.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>The real store, in the options' data folder.</summary>
    public SettingsStore Settings => Engine.Service<SettingsStore>();

    /// <summary>Opened addresses, toasts, shares, clipboard, quit; reachability and platform to set.</summary>
    public RecordingDevice Device => device!;
}
