using System.Globalization;
using System.Text;
using Morvane.Game.Texts;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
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
        VSyncKey = "VSync", FrameCapKey = "FrameCap", SmoothingKey = "Smoothing", RenderScaleKey = "RenderScale", PauseOnFocusLossKey = "PauseOnFocusLoss",
        MuteOnFocusLossKey = "MuteOnFocusLoss", CaptionsKey = "Captions", UiScaleKey = "UiScale",
        KeyBindingsKey = "KeyBindings", PadBindingsKey = "PadBindings", LanguageKey = "Language", GhostsKey = "Ghosts";

    /// <summary>Where the window was: its content's position and size as an ordinary window, and whether it was maximised.</summary>
    public const string WindowXKey = "WindowX", WindowYKey = "WindowY", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight",
        WindowMaximizedKey = "WindowMaximized";

    /// <summary>Multisampling on (1) or off (0), as kept before smoothing had more than two choices; read once when no <see cref="SmoothingKey"/> exists.</summary>
    public const string OldMsaaKey = "Msaa";

    /// <summary>
    /// Where the key bindings were kept before actions had names of their own: "W=J;J=W", the key that did an action
    /// by default = the key that does it now. Read once when no <see cref="KeyBindingsKey"/> exists, then replaced.
    /// </summary>
    public const string OldKeysKey = "Keys";

    /// <summary>The UI scales the options offer, in order: auto (0), then percentages.</summary>
    public static readonly int[] UiScales = [UiSystem.AutoScale, 100, 125, 150, 175, 200];

    /// <summary>The frame caps the options offer, in order.</summary>
    public static readonly int[] FrameCaps = [30, 60, 90, 120, 144, 165, 240];

    /// <summary>
    /// The actions a player may move to other keys and pad buttons, in the order the controls page lists them, with
    /// the text key of each one's name.
    /// </summary>
    public static readonly (GameAction Action, string NameKey)[] Actions =
    [
        (GameAction.MoveForward, "action.forward"), (GameAction.MoveBack, "action.back"), (GameAction.MoveLeft, "action.left"), (GameAction.MoveRight, "action.right"),
        (GameAction.Run, "action.run"), (GameAction.PickUp, "action.pickUp"), (GameAction.Water, "action.water"), (GameAction.Pause, "action.pause"),
        (GameAction.Brake, "action.brake"), (GameAction.Reset, "action.reset"), (GameAction.Music, "action.music"), (GameAction.MissionInfo, "action.missionInfo"),
        (GameAction.LeanLeft, "action.leanLeft"), (GameAction.LeanRight, "action.leanRight"), (GameAction.Camera, "action.camera"),
        (GameAction.RaceLeft, "action.raceLeft"), (GameAction.RaceRight, "action.raceRight"),
    ];

    /// <summary>Keys the game keeps for itself: back, confirm, full screen, the frame stats and the screenshot.</summary>
    public static bool Reserved(Key k) => ActionBindings.IsReserved(k);

    /// <summary>Pad buttons the game keeps for itself: confirm, back, pause and the d-pad.</summary>
    public static bool Reserved(GamepadButton b) => ActionBindings.IsReserved(b);

    // The first twelve actions of the old key list, by the key that did them by default.
    private static readonly (Key OldName, GameAction Action)[] OldActions =
    [
        (Key.W, GameAction.MoveForward), (Key.S, GameAction.MoveBack), (Key.A, GameAction.MoveLeft), (Key.D, GameAction.MoveRight),
        (Key.LeftShift, GameAction.Run), (Key.E, GameAction.PickUp), (Key.F, GameAction.Water), (Key.P, GameAction.Pause),
        (Key.Space, GameAction.Brake), (Key.R, GameAction.Reset), (Key.M, GameAction.Music), (Key.I, GameAction.MissionInfo),
    ];

    private readonly Engine engine;
    private readonly SettingsStore store;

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

    /// <summary>Where the window was when the game last closed (full screen included), read before a window opens; null when never kept.</summary>
    public static WindowPlacement? SavedWindow(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        return ReadWindow(new SettingsStore(dataDir, log, FileName));
    }

    private static WindowPlacement? ReadWindow(SettingsStore s)
    {
        if (!s.HasKey(WindowWidthKey) || !s.HasKey(WindowHeightKey)) return null;
        return new WindowPlacement(s.GetInt(WindowXKey), s.GetInt(WindowYKey),
            Math.Clamp(s.GetInt(WindowWidthKey), WindowPlacement.MinWidth, 16384), Math.Clamp(s.GetInt(WindowHeightKey), WindowPlacement.MinHeight, 16384),
            s.GetInt(WindowMaximizedKey) != 0, s.GetInt(FullscreenKey) != 0);
    }

    /// <summary>The window's place as the window host last reported it; the next start opens there.</summary>
    public WindowPlacement? SavedPlacement => ReadWindow(store);

    /// <summary>Keeps where the window is now, in one write.</summary>
    public void SaveWindow(WindowPlacement p)
    {
        using var batch = store.BeginBatch();
        store.SetInt(WindowXKey, p.X);
        store.SetInt(WindowYKey, p.Y);
        store.SetInt(WindowWidthKey, p.Width);
        store.SetInt(WindowHeightKey, p.Height);
        store.SetInt(WindowMaximizedKey, p.Maximized ? 1 : 0);
        store.SetInt(FullscreenKey, p.Fullscreen ? 1 : 0);
        batch.Commit();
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
    /// <summary>How the 3D view's edges are smoothed (auto by default: what suits the machine's renderer); applies at once.</summary>
    public Smoothing Smoothing
    {
        get => Window.Smoothing;
        set
        {
            Window.Smoothing = Enum.IsDefined(value) ? value : Smoothing.Auto;
            using var batch = store.BeginBatch();
            store.SetInt(SmoothingKey, (int)Window.Smoothing);
            store.DeleteKey(OldMsaaKey);
            batch.Commit();
        }
    }

    /// <summary>The 3D view's resolution in percent of the window (<see cref="RenderQuality.Scales"/>; 0, the default, holds the frame cap).</summary>
    public int RenderScale
    {
        get => Window.RenderScale;
        set { Window.RenderScale = RenderQuality.ValidScale(value); store.SetInt(RenderScaleKey, Window.RenderScale); }
    }

    /// <summary>A stored smoothing choice, or the old multisampling switch's, as a choice; null when neither was kept.</summary>
    private Smoothing? StoredSmoothing()
    {
        if (store.HasKey(SmoothingKey))
        {
            var v = (Smoothing)store.GetInt(SmoothingKey);
            return Enum.IsDefined(v) ? v : Smoothing.Auto;
        }
        if (store.HasKey(OldMsaaKey)) return store.GetInt(OldMsaaKey) != 0 ? Smoothing.Msaa : Smoothing.Off;
        return null;
    }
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

    /// <summary>
    /// The language every text is shown in: the one chosen here (kept in the options file), else the system's, else
    /// English. <c>--lang</c> beats the saved choice for one run; choosing here applies at once and is kept.
    /// </summary>
    public Language Language
    {
        get => Languages.Of(engine.Ui.Words.Language) ?? Languages.English;
        set
        {
            Languages.Use(engine, value);
            store.SetString(LanguageKey, value.Code);
        }
    }

    /// <summary>The language a start is shown in, by the rules of <see cref="Language"/>.</summary>
    private Language StartLanguage(LaunchChoices launch) =>
        Languages.Of(launch.Language) ?? Languages.Of(store.GetString(LanguageKey)) ?? Languages.Of(launch.SystemLanguage) ?? Languages.English;

    /// <summary>A level with a best run is raced against its ghost (on by default).</summary>
    public bool Ghosts { get => store.GetInt(GhostsKey, 1) != 0; set => store.SetInt(GhostsKey, value ? 1 : 0); }

    /// <summary>Short on-screen lines for the sounds a player needs (off by default).</summary>
    public bool Captions { get => store.GetInt(CaptionsKey) != 0; set => store.SetInt(CaptionsKey, value ? 1 : 0); }

    private ActionBindings Bindings => engine.Input.Bindings;

    /// <summary>The key that now does <paramref name="action"/> (the one the player chose, or its default).</summary>
    public Key KeyFor(GameAction action) => Bindings.KeyOf(action);

    /// <summary>The pad button that now does <paramref name="action"/>, or null.</summary>
    public GamepadButton? PadFor(GameAction action) => Bindings.PadOf(action);

    /// <summary>
    /// Moves an action to another key; an action used at the same time that had the key takes the action's old one.
    /// False for a key the game keeps.
    /// </summary>
    public bool Bind(GameAction action, Key key)
    {
        if (!Bindings.BindKey(action, key)) return false;
        SaveBindings();
        return true;
    }

    /// <summary>Moves an action to another pad button, on the rules of <see cref="Bind(GameAction, Key)"/>.</summary>
    public bool Bind(GameAction action, GamepadButton button)
    {
        if (!Bindings.BindPad(action, button)) return false;
        SaveBindings();
        return true;
    }

    /// <summary>Every key and pad button back to what it does by default.</summary>
    public void ResetControls()
    {
        Bindings.Reset();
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

    /// <summary>Everything saved applied again (after a replay, which plays with the run's keys and keeps none of its changes).</summary>
    internal void Reapply() => ApplyAll();

    private void ApplyAll()
    {
        ApplyVolumes();
        // Only what the player has changed: a window opened by the command line keeps its choices otherwise.
        // A choice given on the command line wins for this run.
        var launch = LaunchChoices.Of(engine);
        if (store.HasKey(FullscreenKey) && !launch.WindowMode) Window.Fullscreen = store.GetInt(FullscreenKey) != 0;
        // A rate asked for at launch is the run's rate: the display's refresh must not hold it down.
        if (launch.FrameCap) Window.VSync = false;
        else if (store.HasKey(VSyncKey)) Window.VSync = store.GetInt(VSyncKey) != 0;
        if (store.HasKey(FrameCapKey) && !launch.FrameCap) Window.FrameCap = store.GetInt(FrameCapKey);
        if ((launch.Smoothing ?? StoredSmoothing()) is { } smoothing) Window.Smoothing = smoothing;
        if (launch.RenderScale is { } scale3d) Window.RenderScale = scale3d;
        else if (store.HasKey(RenderScaleKey)) Window.RenderScale = RenderQuality.ValidScale(store.GetInt(RenderScaleKey));
        int scale = launch.UiScale ?? store.GetInt(UiScaleKey, UiSystem.AutoScale);
        engine.Ui.ScalePercent = Array.IndexOf(UiScales, scale) >= 0 ? scale : UiSystem.AutoScale;
        Focus.PauseOnFocusLoss = store.GetInt(PauseOnFocusLossKey, 1) != 0;
        Focus.MuteOnFocusLoss = store.GetInt(MuteOnFocusLossKey) != 0;
        Languages.Use(engine, StartLanguage(launch));
        LoadBindings();
    }

    // "MoveForward=J,Up;PickUp=K": an action = its keys, the chosen one first; pad buttons alike under their own key.
    // Only actions that differ from their defaults are written. Unknown names, reserved keys and fixed actions are
    // skipped, so a hand-edited or newer file never takes the player's way back or out.
    private void LoadBindings()
    {
        var b = Bindings;
        b.Reset();
        if (!store.HasKey(KeyBindingsKey) && store.HasKey(OldKeysKey))
        {
            LoadOldBindings(store.GetString(OldKeysKey));
            return;
        }
        // Room for repeats and unknown names, which the table leaves out before it keeps the first few.
        Span<Key> keys = stackalloc Key[16];
        foreach (var (action, list) in Entries(store.GetString(KeyBindingsKey)))
        {
            int n = 0;
            foreach (var name in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (n < keys.Length && Enum.TryParse<Key>(name, out var k) && !int.TryParse(name, out _)) keys[n++] = k;
            b.SetKeys(action, keys[..n]);
        }
        // An action may have no pad button ("Water="); one whose every button is unknown keeps its default.
        Span<GamepadButton> pads = stackalloc GamepadButton[16];
        foreach (var (action, list) in Entries(store.GetString(PadBindingsKey)))
        {
            int n = 0, named = 0;
            foreach (var name in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                named++;
                if (n < pads.Length && Enum.TryParse<GamepadButton>(name, out var p) && !int.TryParse(name, out _)
                    && Enum.IsDefined(p) && !Reserved(p)) pads[n++] = p;
            }
            if (named == 0 || n > 0) b.SetPads(action, pads[..n]);
        }
    }

    private static IEnumerable<(GameAction Action, string List)> Entries(string text)
    {
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) continue;
            var name = part[..eq].Trim();
            if (int.TryParse(name, out _) || !Enum.TryParse<GameAction>(name, out var action) || !ActionBindings.IsRemappable(action)) continue;
            yield return (action, part[(eq + 1)..]);
        }
    }

    // The old list moved keys, not actions: "W=J" put what W did on J, and whatever J did on W. Of its pairs only
    // those naming one of the twelve actions by its old default key mean something now; moving each the way a
    // player would gives every action the key it had, and an action that met it (the zipline's lean) the key the
    // swap gave it then.
    private void LoadOldBindings(string text)
    {
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0 || int.TryParse(part[(eq + 1)..], out _)) continue;
            if (!Enum.TryParse<Key>(part[..eq], out var from) || !Enum.TryParse<Key>(part[(eq + 1)..], out var to) || !Enum.IsDefined(to)) continue;
            foreach (var (oldName, action) in OldActions)
                if (oldName == from) Bindings.BindKey(action, to);
        }
        SaveBindings();
    }

    private void SaveBindings()
    {
        var b = Bindings;
        var keys = new StringBuilder();
        var pads = new StringBuilder();
        for (var a = GameAction.None + 1; a < GameAction.Count; a++)
        {
            if (!ActionBindings.IsRemappable(a)) continue;
            if (!b.KeysAreDefault(a))
            {
                if (keys.Length > 0) keys.Append(';');
                keys.Append(a.ToString()).Append('=');
                var list = b.Keys(a);
                for (int i = 0; i < list.Length; i++) keys.Append(i > 0 ? "," : "").Append(list[i].ToString());
            }
            if (!b.PadsAreDefault(a))
            {
                if (pads.Length > 0) pads.Append(';');
                pads.Append(a.ToString()).Append('=');
                var list = b.Pads(a);
                for (int i = 0; i < list.Length; i++) pads.Append(i > 0 ? "," : "").Append(list[i].ToString());
            }
        }
        // One save: a kill between the two never leaves keys of one choice beside pad buttons of another.
        using var batch = store.BeginBatch();
        store.SetString(KeyBindingsKey, keys.ToString());
        store.SetString(PadBindingsKey, pads.ToString());
        store.DeleteKey(OldKeysKey);
        batch.Commit();
    }

    /// <summary>How a pad button is named on screen (its glyph); a dash for none.</summary>
    public static string PadName(GamepadButton? b) => b is { } button ? UiSystem.PadGlyph(button) : "—";

    /// <summary>How a key is named in the options (in English without <paramref name="words"/>).</summary>
    public static string KeyName(Key k, Words? words = null)
    {
        string? key = k switch
        {
            Key.LeftShift => "keyname.leftShift", Key.RightShift => "keyname.rightShift", Key.LeftControl => "keyname.leftControl",
            Key.RightControl => "keyname.rightControl", Key.Space => "keyname.space", Key.Up => "keyname.up", Key.Down => "keyname.down",
            Key.Left => "keyname.left", Key.Right => "keyname.right", Key.Backspace => "keyname.backspace", Key.PageUp => "keyname.pageUp",
            Key.PageDown => "keyname.pageDown",
            _ => null,
        };
        if (key != null) return words != null ? words[key] : English.Table[key];
        return k switch
        {
            >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
            Key.None => "—",
            _ => k.ToString(),
        };
    }

}
