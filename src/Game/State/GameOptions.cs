using System.Globalization;
using System.Text;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.State;

/// <summary>
/// The player's options, in a file of their own beside the game's settings ("options.dat"), so erasing the
/// progress leaves them alone and no progress key is touched. Every change applies at once and is saved before
/// the call returns. One per engine: <see cref="Of"/> makes it and applies what was saved.
/// </summary>
public sealed class GameOptions
{
    public const string FileName = "options.dat";
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume", FullscreenKey = "Fullscreen",
        VSyncKey = "VSync", FrameCapKey = "FrameCap", MsaaKey = "Msaa", PauseOnFocusLossKey = "PauseOnFocusLoss",
        MuteOnFocusLossKey = "MuteOnFocusLoss", CaptionsKey = "Captions", KeysKey = "Keys", UiScaleKey = "UiScale";

    /// <summary>The UI scales the options offer, in order: auto (0), then percentages.</summary>
    public static readonly int[] UiScales = [UiSystem.AutoScale, 100, 125, 150, 175, 200];

    /// <summary>The frame caps the options offer, in order.</summary>
    public static readonly int[] FrameCaps = [30, 60, 90, 120, 144, 165, 240];

    /// <summary>The actions a player may move to other keys, by the key that does them by default.</summary>
    public static readonly (Key Action, string Name)[] Actions =
    [
        (Key.W, "Forward"), (Key.S, "Back"), (Key.A, "Left"), (Key.D, "Right"),
        (Key.LeftShift, "Run"), (Key.E, "Pick up"), (Key.F, "Water"), (Key.P, "Pause"),
        (Key.Space, "Brake"), (Key.R, "Reset / restart"), (Key.M, "Music on/off"), (Key.I, "Mission info"),
    ];

    /// <summary>Keys the game keeps for itself: back, confirm, full screen and the frame stats.</summary>
    public static bool Reserved(Key k) => k is Key.None or Key.Escape or Key.Enter or Key.F3 or Key.F11 or Key.LeftAlt or Key.RightAlt or >= Key.Count;

    private readonly Engine engine;
    private readonly SettingsStore store;
    private readonly List<(Key, Key)> bindings = new();

    private GameOptions(Engine engine, SettingsStore store)
    {
        this.engine = engine;
        this.store = store;
    }

    /// <summary>The options of <paramref name="engine"/>, read and applied the first time they are asked for.</summary>
    public static GameOptions Of(Engine engine)
    {
        var o = engine.TryService<GameOptions>();
        if (o != null) return o;
        var main = engine.Service<SettingsStore>();
        o = new GameOptions(engine, new SettingsStore(main.Folder, engine.Log, FileName));
        engine.SetService(o);
        o.ApplyAll();
        return o;
    }

    /// <summary>Whether multisampling was chosen, read before a window opens; null when never set.</summary>
    public static bool? SavedMsaa(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        var s = new SettingsStore(dataDir, log, FileName);
        return s.HasKey(MsaaKey) ? s.GetInt(MsaaKey) != 0 : null;
    }

    public SettingsStore Store => store;
    public string DataFolder => store.Folder;
    public string? LogFile => engine.Log.FilePath;

    private IWindowSettings Window => engine.Service<IWindowSettings>();
    private FocusPolicy Focus => engine.Service<FocusPolicy>();

    /// <summary>Music volume in percent, 0 to 100 (default 100).</summary>
    public int MusicVolume { get => Percent(MusicVolumeKey); set => SetPercent(MusicVolumeKey, value); }
    /// <summary>Effects volume in percent, 0 to 100 (default 100).</summary>
    public int EffectsVolume { get => Percent(EffectsVolumeKey); set => SetPercent(EffectsVolumeKey, value); }

    public bool Fullscreen { get => Window.Fullscreen; set { Window.Fullscreen = value; store.SetInt(FullscreenKey, value ? 1 : 0); } }
    public bool VSync { get => Window.VSync; set { Window.VSync = value; store.SetInt(VSyncKey, value ? 1 : 0); } }
    public int FrameCap { get => Window.FrameCap; set { Window.FrameCap = value; store.SetInt(FrameCapKey, Window.FrameCap); } }
    /// <summary>Smooth edges; the window takes it from the next start.</summary>
    public bool Msaa { get => Window.Msaa; set { Window.Msaa = value; store.SetInt(MsaaKey, value ? 1 : 0); } }
    public bool PauseOnFocusLoss { get => Focus.PauseOnFocusLoss; set { Focus.PauseOnFocusLoss = value; store.SetInt(PauseOnFocusLossKey, value ? 1 : 0); } }
    public bool MuteOnFocusLoss { get => Focus.MuteOnFocusLoss; set { Focus.MuteOnFocusLoss = value; store.SetInt(MuteOnFocusLossKey, value ? 1 : 0); } }
    /// <summary>
    /// UI scale: <see cref="UiSystem.AutoScale"/> (the default: the design size fits the window) or 100–200 %.
    /// A scale the window is too small for is lowered to what fits while it lasts; the choice is kept.
    /// </summary>
    public int UiScale
    {
        get => engine.Ui.ScalePercent;
        set { engine.Ui.ScalePercent = Array.IndexOf(UiScales, value) >= 0 ? value : UiSystem.AutoScale; store.SetInt(UiScaleKey, engine.Ui.ScalePercent); }
    }

    /// <summary>The next scale in <see cref="UiScales"/>, stopping at either end.</summary>
    public static int StepUiScale(int current, int step)
    {
        int i = Array.IndexOf(UiScales, current);
        if (i < 0) i = 0;
        return UiScales[Math.Clamp(i + step, 0, UiScales.Length - 1)];
    }

    /// <summary>How a UI scale is named on screen.</summary>
    public static string UiScaleName(int percent) =>
        percent == UiSystem.AutoScale ? "Auto" : percent.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Short on-screen lines for the sounds a player needs (off by default).</summary>
    public bool Captions { get => store.GetInt(CaptionsKey) != 0; set => store.SetInt(CaptionsKey, value ? 1 : 0); }

    /// <summary>The key that now does <paramref name="action"/>.</summary>
    public Key KeyFor(Key action) => engine.Input.BoundTo(action);

    /// <summary>Moves an action to another key (whatever that key did moves to the action's old key).</summary>
    public bool Bind(Key action, Key key)
    {
        if (Reserved(key)) return false;
        engine.Input.Bind(action, key);
        SaveBindings();
        return true;
    }

    public void ResetKeys()
    {
        engine.Input.ResetBindings();
        SaveBindings();
    }

    /// <summary>The next frame step in <see cref="FrameCaps"/> from the current cap, wrapping round.</summary>
    public static int StepFrameCap(int current, int step)
    {
        int i = Array.IndexOf(FrameCaps, current);
        if (i < 0) { i = 0; while (i < FrameCaps.Length - 1 && FrameCaps[i] < current) i++; if (step > 0) i--; }
        return FrameCaps[Math.Clamp(i + step, 0, FrameCaps.Length - 1)];
    }

    private int Percent(string key) => Math.Clamp(store.GetInt(key, 100), 0, 100);

    private void SetPercent(string key, int value)
    {
        value = Math.Clamp(value, 0, 100);
        store.SetInt(key, value);
        ApplyVolumes();
    }

    private void ApplyVolumes()
    {
        engine.Audio.MusicVolume = Percent(MusicVolumeKey) / 100f;
        engine.Audio.EffectsVolume = Percent(EffectsVolumeKey) / 100f;
    }

    private void ApplyAll()
    {
        ApplyVolumes();
        // Only what the player has changed: a window opened by the command line keeps its choices otherwise.
        // A choice given on the command line wins for this run.
        var launch = LaunchChoices.Of(engine);
        if (store.HasKey(FullscreenKey) && !launch.WindowMode) Window.Fullscreen = store.GetInt(FullscreenKey) != 0;
        if (store.HasKey(VSyncKey)) Window.VSync = store.GetInt(VSyncKey) != 0;
        if (store.HasKey(FrameCapKey) && !launch.FrameCap) Window.FrameCap = store.GetInt(FrameCapKey);
        if (store.HasKey(MsaaKey)) Window.Msaa = store.GetInt(MsaaKey) != 0;
        int scale = launch.UiScale ?? store.GetInt(UiScaleKey, UiSystem.AutoScale);
        engine.Ui.ScalePercent = Array.IndexOf(UiScales, scale) >= 0 ? scale : UiSystem.AutoScale;
        Focus.PauseOnFocusLoss = store.GetInt(PauseOnFocusLossKey, 1) != 0;
        Focus.MuteOnFocusLoss = store.GetInt(MuteOnFocusLossKey) != 0;
        LoadBindings(store.GetString(KeysKey));
    }

    // "W=I;S=K": action key = physical key, by the keys' names. Unknown or reserved names are skipped.
    private void LoadBindings(string text)
    {
        engine.Input.ResetBindings();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) continue;
            if (!Enum.TryParse<Key>(part[..eq], out var action) || !Enum.TryParse<Key>(part[(eq + 1)..], out var key)) continue;
            if (!Enum.IsDefined(action) || !Enum.IsDefined(key) || Reserved(action) || Reserved(key)) continue;
            engine.Input.Bind(action, key);
        }
    }

    private void SaveBindings()
    {
        engine.Input.CopyBindings(bindings);
        var sb = new StringBuilder();
        foreach (var (action, key) in bindings)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(action.ToString()).Append('=').Append(key.ToString());
        }
        store.SetString(KeysKey, sb.ToString());
    }

    /// <summary>How a key is named on screen.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.LeftShift => "L-Shift", Key.RightShift => "R-Shift", Key.LeftControl => "L-Ctrl", Key.RightControl => "R-Ctrl",
        Key.Space => "Space", Key.Up => "Up", Key.Down => "Down", Key.Left => "Left", Key.Right => "Right",
        Key.Backspace => "Backspace", Key.PageUp => "PgUp", Key.PageDown => "PgDn",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.None => "—",
        _ => k.ToString(),
    };
}
