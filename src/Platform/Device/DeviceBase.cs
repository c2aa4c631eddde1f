using System.Reflection;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Device;

/// <summary>What every device does the same way: the address check, quitting, the version, the clipboard fallback.</summary>
public abstract class DeviceBase : IDevice
{
    /// <summary>
    /// Last text set through this device, not what other programs copied. An override of
    /// SetClipboardOnMain must call the base method to keep it current.
    /// </summary>
    private string clipboard = "";

    protected DeviceBase(Engine engine, ToastPresenter? toasts)
    {
        Engine = engine;
        Presenter = toasts;
        // AppVersion is virtual, so an override's setter runs here before the subclass's
        // constructor body.
        AppVersion = ReadAppVersion();
    }

    protected Engine Engine { get; }
    protected ToastPresenter? Presenter { get; }

    public void Quit() => Engine.RequestQuit();

    /// <summary>What the player is told when a link they chose did not open.</summary>
    public static readonly string OpenFailedToast = PlatformWords.English[PlatformWords.ToastLinkFailed];

    /// <summary>
    /// While set (a replay plays), what the run did outside the game — links opened, shares, the clipboard — is not
    /// done again: it was the player's doing then, not now.
    /// </summary>
    public bool HeldBack { get; set; }

    private bool Holds(string what)
    {
        if (HeldBack) Engine.Log.Info($"Not done during a replay: {what}");
        return HeldBack;
    }

    public bool OpenAddress(string? address)
    {
        if (Holds("open " + AddressPolicy.Printable(address))) return true;
        if (!AddressPolicy.IsAllowed(address, out var reason))
        {
            Engine.Log.Warning($"Address refused ({reason}): {AddressPolicy.Printable(address)}");
            ShowToast(Engine.Ui.Words[PlatformWords.ToastLinkFailed]);
            return false;
        }
        try
        {
            Open(address!);
            return true;
        }
        catch (Exception ex)
        {
            OpenFailed(address!, ex.Message);
            return false;
        }
    }

    /// <summary>
    /// An address that passed the rules did not open (no handler, or the handler gave up on it, perhaps seconds
    /// later): logged, and the player is told, since nothing else on screen would show it.
    /// </summary>
    protected void OpenFailed(string address, string why)
    {
        Engine.Log.Error($"Address could not be opened: {AddressPolicy.Printable(address)}: {why}");
        ShowToast(Engine.Ui.Words[PlatformWords.ToastLinkFailed]);
    }

    public bool OpenDataFolder(string? path)
    {
        if (Holds("open the data folder")) return true;
        string? own = Engine.TryService<Settings.SettingsStore>()?.Folder;
        string? full = null;
        try { if (!string.IsNullOrEmpty(path)) full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { }
        if (own == null || full == null || full != Path.TrimEndingDirectorySeparator(Path.GetFullPath(own)) || !Directory.Exists(full))
        {
            Engine.Log.Warning("Folder refused (not the game's data folder): " + AddressPolicy.Printable(path));
            return false;
        }
        try
        {
            // A file address, handed over as one argument like any other, never through a shell.
            Open(new Uri(full + Path.DirectorySeparatorChar).AbsoluteUri);
            return true;
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"Folder could not be opened: {AddressPolicy.Printable(path)}: {ex.Message}");
            ShowToast(Engine.Ui.Words[PlatformWords.ToastLinkFailed]);
            return false;
        }
    }

    /// <summary>Opens an address that passed the allow-list.</summary>
    protected abstract void Open(string address);

    public virtual string AppVersion { get; set; }

    public abstract DevicePlatform Platform { get; }
    public string PlatformName => Platform switch
    {
        DevicePlatform.Linux => "LinuxPlayer",
        DevicePlatform.Windows => "WindowsPlayer",
        DevicePlatform.MacOS => "OSXPlayer",
        DevicePlatform.Android => "Android",
        _ => "Unknown",
    };

    public abstract Reachability Reachability { get; }

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Landscape;

    public bool HasToasts => Presenter != null;

    // Toasts, shares and the clipboard may be asked for from other threads (SDK callbacks); overlays and the
    // window clipboard belong to the main thread, so such calls wait for the start of the next frame.

    public void ShowToast(string message)
    {
        message ??= "";
        // On the main thread the toast is requested before this returns; from another thread the
        // call returns first.
        if (Engine.IsMainThread) ShowToastOnMain(message);
        else Engine.Post(() => ShowToastOnMain(message));
    }

    public void Share(string subject, string text)
    {
        if (Holds("share")) return;
        subject ??= "";
        text ??= "";
        if (Engine.IsMainThread) ShareOnMain(subject, text);
        else Engine.Post(() => ShareOnMain(subject, text));
    }

    public void SetClipboard(string text)
    {
        if (Holds("copy to the clipboard")) return;
        text ??= "";
        if (Engine.IsMainThread) SetClipboardOnMain(text);
        else Engine.Post(() => SetClipboardOnMain(text));
    }

    /// <summary>
    /// After a SetClipboard from another thread this still returns the old text until the posted
    /// call has run.
    /// </summary>
    public string Clipboard => clipboard;

    protected virtual void ShowToastOnMain(string message) => Presenter?.Show(message);

    protected virtual void ShareOnMain(string subject, string text)
    {
        SetClipboardOnMain(subject + "\n" + text);
        ShowToastOnMain(Engine.Ui.Words[PlatformWords.ToastCopied]);
    }

    protected virtual void SetClipboardOnMain(string text) => clipboard = text;

    /// <summary>The entry program's informational version without the build's source suffix ("1.0.0+abc" → "1.0.0").</summary>
    public static string ReadAppVersion(Assembly? assembly = null)
    {
        // There may be no entry assembly, as when native code hosts the runtime; the result is
        // then "1.0.0".
        assembly ??= Assembly.GetEntryAssembly();
        var info = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            int plus = info.IndexOf('+');
            // A '+' in first place is not cut, as that would leave an empty version.
            return plus > 0 ? info[..plus] : info;
        }
        var v = assembly?.GetName().Version;
        // Build is -1 when the version has only two parts, so 2.1 becomes "2.1.0".
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    /// <summary>
    /// Whatever is neither Windows nor macOS counts as Linux, so an Android device must report its
    /// platform itself.
    /// </summary>
    protected static DevicePlatform CurrentOs() =>
        OperatingSystem.IsWindows() ? DevicePlatform.Windows : OperatingSystem.IsMacOS() ? DevicePlatform.MacOS : DevicePlatform.Linux;
}
