using System.Net.NetworkInformation;
using Morvane.Platform.Core;

namespace Morvane.Platform.Device;

/// <summary>The device of the window host: the system's URL handler, an in-window toast, the window's clipboard.</summary>
public sealed class DesktopDevice : DeviceBase
{
    private readonly IUrlOpener opener;
    private Reachability reachability;
    private long nextCheckMs = long.MinValue;

    public DesktopDevice(Engine engine, ToastPresenter toasts, IUrlOpener? opener = null, Action<string>? clipboard = null)
        : base(engine, toasts)
    {
        this.opener = opener ?? new SystemUrlOpener();
        ClipboardSink = clipboard;
    }

    /// <summary>The window's real clipboard; without one the text stays in memory only.</summary>
    public Action<string>? ClipboardSink { get; set; }

    public override DevicePlatform Platform => CurrentOs();

    // The handler's verdict may come seconds later on another thread; the player hears of it on the main thread.
    protected override void Open(string address) => opener.Open(address, why => Engine.Post(() => OpenFailed(address, why)));

    /// <summary>A cheap check, cached for a few seconds: is any network interface other than loopback up.</summary>
    public override Reachability Reachability
    {
        get
        {
            long now = Environment.TickCount64;
            if (now >= nextCheckMs)
            {
                reachability = AnyInterfaceUp() ? Reachability.ViaLocalArea : Reachability.NotReachable;
                nextCheckMs = now + 5000;
            }
            return reachability;
        }
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
            }
        }
        catch (NetworkInformationException) { }
        return false;
    }

    protected override void SetClipboardOnMain(string text)
    {
        base.SetClipboardOnMain(text);
        var sink = ClipboardSink;
        if (sink == null) return;
        try { sink(text); }
        catch (Exception ex) { Engine.Log.Exception(this, "clipboard", ex); }
    }
}
