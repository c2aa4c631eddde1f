using Morvane.Platform.Core;

namespace Morvane.Platform.Device;

/// <summary>
/// The headless host's device: applies the same address rules as the desktop, then records instead of opening;
/// shows toasts as overlays like the desktop and remembers them; reachability and platform are set by the test.
/// </summary>
public sealed class RecordingDevice : DeviceBase
{
    private readonly List<string> opened = new();
    private readonly List<string> toasts = new();
    private readonly List<(string Subject, string Text)> shares = new();

    public RecordingDevice(Engine engine, ToastPresenter? toasts) : base(engine, toasts)
    {
        AppVersion = "1.0.0";
    }

    public IReadOnlyList<string> OpenedAddresses => opened;
    public IReadOnlyList<string> Toasts => toasts;
    public IReadOnlyList<(string Subject, string Text)> Shares => shares;
    public bool QuitRequested => Engine.QuitRequested;

    public DevicePlatform PlatformValue { get; set; } = CurrentOs();
    public override DevicePlatform Platform => PlatformValue;

    public Reachability ReachabilityValue { get; set; } = Reachability.ViaLocalArea;
    public override Reachability Reachability => ReachabilityValue;

    protected override void Open(string address) => opened.Add(address);

    protected override void ShowToastOnMain(string message)
    {
        toasts.Add(message);
        base.ShowToastOnMain(message);
    }

    protected override void ShareOnMain(string subject, string text)
    {
        shares.Add((subject, text));
        base.ShareOnMain(subject, text);
    }
}
