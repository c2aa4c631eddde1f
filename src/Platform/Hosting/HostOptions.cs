using Morvane.Platform.Core;

namespace Morvane.Platform.Hosting;

/// <summary>Where the player is, as the consent rules see it.</summary>
public enum ConsentRegion
{
    /// <summary>No consent is required.</summary>
    OutsideEea,
    /// <summary>Consent is asked before personalised ads.</summary>
    Eea,
}

public sealed class HostOptions
{
    /// <summary>The game's name: the default data folder is named after it, and so are the log file and the window.</summary>
    public string AppName { get; set; } = "";

    /// <summary>Where the consent rules place the player; tests choose, the desktop game says EEA.</summary>
    public ConsentRegion ConsentRegion { get; set; } = ConsentRegion.OutsideEea;

    /// <summary>Folder of the settings file, the analytics log and the log file. Null: the user's data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>Frames per second: the headless step, the window's cap.</summary>
    public int FrameRate { get; set; } = 60;

    /// <summary>Registers every scene.</summary>
    public Action<SceneRegistry>? Scenes { get; set; }

    /// <summary>Wall clock for date rules; the system clock when null.</summary>
    public IClock? Clock { get; set; }

    /// <summary>Mirror log lines to the console.</summary>
    public bool EchoLog { get; set; }

    /// <summary>The headless host's window size in pixels; the canvas and UI scale follow from it as in a window.</summary>
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    /// <summary>Start with no sound at all: the game's sound switch off, effects held with the music until the player switches it on.</summary>
    public bool Mute { get; set; }

    /// <summary>
    /// The default data folder of an app: $XDG_DATA_HOME/name, else ~/.local/share/name (the name in lower case).
    /// Without a usable home folder it throws <see cref="DataFolderException"/> rather than fall back to a relative
    /// path (which would put the saves wherever the game happened to be started).
    /// </summary>
    public static string DefaultDataDir(string appName)
    {
        if (string.IsNullOrWhiteSpace(appName)) throw new DataFolderException("no data folder: give a data folder or the app's name to find the default one");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FileNameOf(appName));
        var home = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home))
            throw new DataFolderException("no data folder: HOME is not set (give --data-dir DIR or set XDG_DATA_HOME)");
        if (!Path.IsPathRooted(home))
            throw new DataFolderException($"no data folder: HOME is not an absolute path ('{LogText.Cut(home, 120)}'); give --data-dir DIR or set XDG_DATA_HOME");
        if (SafeFile.KindOf(home) != FileKind.Directory)
            throw new DataFolderException($"no data folder: the home folder '{LogText.Cut(home, 120)}' does not exist (give --data-dir DIR)");
        return Path.Combine(home, ".local", "share", FileNameOf(appName));
    }

    public string ResolvedDataDir => string.IsNullOrWhiteSpace(DataDir) ? DefaultDataDir(AppName) : Path.GetFullPath(DataDir);

    /// <summary>The log file in the data folder: "name.log", or "app.log" for a host without a name (tests).</summary>
    public string LogFileName => (string.IsNullOrWhiteSpace(AppName) ? "app" : FileNameOf(AppName)) + ".log";

    // Letters, digits, '-' and '_' only, so a name never walks out of its folder.
    private static string FileNameOf(string appName)
    {
        var chars = appName.Trim().ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '-').ToArray();
        return new string(chars);
    }
}
