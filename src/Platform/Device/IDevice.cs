using Morvane.Platform.Core;

namespace Morvane.Platform.Device;

/// <summary>Internet reachability as the game sees it; 0 means no connection.</summary>
public enum Reachability { NotReachable = 0, ViaCarrier = 1, ViaLocalArea = 2 }

public enum ScreenOrientation { Landscape, Portrait }

public enum DevicePlatform { Linux, Windows, MacOS, Android }

/// <summary>What the game asks of the device: leave, open links, who and where it runs, toasts, sharing, clipboard.</summary>
public interface IDevice
{
    /// <summary>The running engine's device, for game code.</summary>
    static IDevice Current => Engine.Current.Service<IDevice>();

    /// <summary>Asks the host to end the app after this frame.</summary>
    void Quit();

    /// <summary>Hands an allow-listed address to the system; false (and a log line) when it is refused.</summary>
    bool OpenAddress(string? address);

    /// <summary>
    /// Shows the game's own data folder in the desktop's file manager; any other folder is refused (false and a log
    /// line), so nothing from outside can make it open a path of its choosing.
    /// </summary>
    bool OpenDataFolder(string? path);

    /// <summary>The app's version text, e.g. "1.0.0".</summary>
    string AppVersion { get; }

    DevicePlatform Platform { get; }
    string PlatformName { get; }

    Reachability Reachability { get; }

    /// <summary>The wanted orientation; a window host stays landscape whatever is asked.</summary>
    ScreenOrientation Orientation { get; set; }

    /// <summary>True where <see cref="ShowToast"/> shows something (the desktop shows an in-window toast).</summary>
    bool HasToasts { get; }

    /// <summary>A short message for about two seconds.</summary>
    void ShowToast(string message);

    /// <summary>Shares a subject and text (the desktop copies both to the clipboard and says so).</summary>
    void Share(string subject, string text);

    void SetClipboard(string text);
    string Clipboard { get; }
}
