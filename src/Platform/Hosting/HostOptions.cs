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

    /// <summary>The default data folder: $XDG_DATA_HOME/morvane, else ~/.local/share/morvane.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "morvane");
    }

    public string ResolvedDataDir => string.IsNullOrWhiteSpace(DataDir) ? DefaultDataDir() : Path.GetFullPath(DataDir);
}
