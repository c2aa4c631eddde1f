using Morvane.Platform.Core;

namespace Morvane.Platform.Hosting;

public sealed class HostOptions
{
    /// <summary>Folder of the settings file, the analytics log and the log file. Null: the user's data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>Frames per second: the headless step, the window's cap.</summary>
    public int FrameRate { get; set; } = 60;

    /// <summary>Registers every scene (and the reset of process-wide game state).</summary>
    public Action<SceneRegistry>? Scenes { get; set; }

    /// <summary>Wall clock for date rules; the system clock when null.</summary>
    public IClock? Clock { get; set; }

    /// <summary>Mirror log lines to the console.</summary>
    public bool EchoLog { get; set; }

    /// <summary>Start with sound off.</summary>
    public bool Mute { get; set; }

    /// <summary>
    /// The default data folder: $XDG_DATA_HOME/morvane, else ~/.local/share/morvane. Without a usable home folder
    /// it throws <see cref="DataFolderException"/> rather than fall back to a relative path (which would put the
    /// saves wherever the game happened to be started).
    /// </summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "morvane");
        var home = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
            throw new DataFolderException("no data folder: HOME is not set (give --data-dir DIR or set XDG_DATA_HOME)");
        if (SafeFile.KindOf(home) != FileKind.Directory)
            throw new DataFolderException($"no data folder: the home folder '{LogText.Cut(home, 120)}' does not exist (give --data-dir DIR)");
        return Path.Combine(home, ".local", "share", "morvane");
    }

    public string ResolvedDataDir => string.IsNullOrWhiteSpace(DataDir) ? DefaultDataDir() : Path.GetFullPath(DataDir);
}
