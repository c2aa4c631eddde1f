using System.Globalization;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Texts;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Options;

/// <summary>A two-state switch of the options panel: its button, its On/Off text, and how to read and set it.</summary>
public sealed class OptionSwitch
{
    public required Button Button { get; init; }
    public required Text Label { get; init; }
    public required Func<GameOptions, bool> Get { get; init; }
    public required Action<GameOptions, bool> Set { get; init; }
    internal int shown = -1;
}

/// <summary>
/// The options panel of the main menu and the pause panel: sound, display, controls and files on four pages.
/// Every change goes to <see cref="GameOptions"/> at once, which applies and saves it. Each action of the controls
/// page has a key and a pad button: either waits for the next key (or pad button) pressed and moves the action there;
/// Esc, or the pad's B, cancels.
/// </summary>
public sealed class OptionsMenu : Script
{
    public GameObject panel = null!;
    public GameObject[] pages = Array.Empty<GameObject>();
    public Button[] tabs = Array.Empty<Button>();
    public Text musicValue = null!, effectsValue = null!, frameCapValue = null!, uiScaleValue = null!, smoothingValue = null!, renderScaleValue = null!;
    /// <summary>Name what "Auto" comes to on this machine: the smoothing its renderer gets, the 3D resolution drawn now.</summary>
    public Text smoothingCaption = null!, renderScaleCaption = null!;
    public readonly List<OptionSwitch> switches = new();
    /// <summary>Per action of <see cref="GameOptions.Actions"/>: the text of the button showing its key.</summary>
    public Text[] keyLabels = Array.Empty<Text>();
    /// <summary>Per action of <see cref="GameOptions.Actions"/>: the text of the button showing its pad button.</summary>
    public Text[] padLabels = Array.Empty<Text>();
    public GameObject listening = null!;
    public Text listeningText = null!;
    public Text dataPath = null!, logPath = null!;
    /// <summary>Names the scale the window shows now: a choice the window is too small for shows less.</summary>
    public Text uiScaleCaption = null!;
    /// <summary>Says why a key or pad button cannot be taken.</summary>
    public Text keyNote = null!;
    /// <summary>Per language of <see cref="Languages.All"/>: its button on the language page.</summary>
    public Button[] languageButtons = Array.Empty<Button>();
    public AudioSource? clicks;
    public AudioClip? sound_touch;

    /// <summary>The panel's button click.</summary>
    public void Play_ButtonClickSound()
    {
        if (clicks != null && sound_touch != null) clicks.PlayOneShot(sound_touch, 0.5f);
    }

    private GameOptions options = null!;
    private int page = -1, listenFor = -1, shownMusic = -1, shownEffects = -1, shownCap = -1, shownScale = -1, shownPixels = -1;
    private int shownBindings = -1, shownLanguage = -1, shownWords = -1, shownSmoothing = -1, shownSmoothingInUse = -1, shownRender = -1, shownRenderInUse = -1;
    private bool listenPad;

    /// <summary>The panel is up.</summary>
    public bool IsOpen => panel.ActiveSelf;

    /// <summary>The row whose new key (or pad button) is awaited, or -1.</summary>
    public int ListeningFor => listenFor;

    /// <summary>What is awaited is a pad button, not a key.</summary>
    public bool ListeningForPad => listenFor >= 0 && listenPad;

    protected override void OnCreate() => options = GameOptions.Of(Engine);

    public void Open()
    {
        panel.SetActive(true);
        ShowPage(page < 0 ? 0 : page);
        dataPath.Content = options.DataFolder;
        if (options.LogFile is { } log) logPath.Content = log;
        else logPath.Say("options.noLogFile");
        Refresh(force: true);
    }

    public void Close()
    {
        StopListening();
        panel.SetActive(false);
    }

    public void ShowPage(int index)
    {
        page = Math.Clamp(index, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == page);
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i].TargetGraphic is Image img) img.Sprite = SpriteKit.Button(i == page ? Accent.Orange : Accent.Gray);
    }

    public void StepMusic(int delta) { options.MusicVolume = Step(options.MusicVolume, delta); Refresh(); }
    public void StepEffects(int delta) { options.EffectsVolume = Step(options.EffectsVolume, delta); Refresh(); }
    public void StepFrameCap(int delta) { options.FrameCap = GameOptions.StepFrameCap(options.FrameCap, delta); Refresh(); }
    public void StepUiScale(int delta) { options.UiScale = GameOptions.StepUiScale(options.UiScale, delta); Refresh(); }
    public void StepSmoothing(int delta) { options.Smoothing = RenderQuality.StepSmoothing(options.Smoothing, delta); Refresh(); }
    public void StepRenderScale(int delta) { options.RenderScale = RenderQuality.StepScale(options.RenderScale, delta); Refresh(); }

    private static int Step(int value, int delta) => Math.Clamp((value + delta * 10) / 10 * 10, 0, 100);

    public void Flip(OptionSwitch s) { s.Set(options, !s.Get(options)); Refresh(); }

    /// <summary>Waits for the key the action of row <paramref name="row"/> (of <see cref="GameOptions.Actions"/>) moves to.</summary>
    public void Listen(int row) => Ask(row, pad: false);

    /// <summary>Waits for the pad button the action of row <paramref name="row"/> moves to.</summary>
    public void ListenPad(int row) => Ask(row, pad: true);

    private void Ask(int row, bool pad)
    {
        listenFor = row;
        listenPad = pad;
        listeningText.Say(pad ? "options.binding.askPad" : "options.binding.askKey", new Words.Ref(GameOptions.Actions[row].NameKey));
        keyNote.Content = "";
        listening.SetActive(true);
        // The press that asked is already down: the next new one is the answer, and nothing else sees it.
        Engine.Input.BeginCapture();
    }

    public void StopListening()
    {
        if (listenFor >= 0) Engine.Input.EndCapture();
        listenFor = -1;
        listening.SetActive(false);
    }

    public void ResetKeys()
    {
        options.ResetControls();
        Refresh();
    }

    public void OpenDataFolder() => Engine.Service<IDevice>().OpenDataFolder(options.DataFolder);

    protected override void OnUpdate()
    {
        if (!panel.ActiveInHierarchy) return;
        if (listenFor >= 0) Answer();
        // Full screen can also change by F11; the panel follows.
        Refresh();
    }

    protected override void OnDisable() => StopListening();

    // The caught press: Esc or the pad's B and Start cancel; a key the game keeps, or a pad button while a key is
    // awaited (and the other way round), asks again.
    private void Answer()
    {
        var input = Engine.Input;
        var key = input.CapturedKey;
        var pad = input.CapturedPad;
        if (key == Key.None && pad == null) return;
        var action = GameOptions.Actions[listenFor].Action;
        if (key == Key.Escape || pad is GamepadButton.East or GamepadButton.Start) { StopListening(); return; }
        if (!listenPad && key != Key.None)
        {
            if (options.Bind(action, key)) { StopListening(); Refresh(); return; }
            keyNote.Say("options.binding.kept", GameOptions.KeyName(key, Engine.Ui.Words));
        }
        else if (listenPad && pad is { } b)
        {
            if (options.Bind(action, b)) { StopListening(); Refresh(); return; }
            keyNote.Say("options.binding.kept", GameOptions.PadName(b));
        }
        else keyNote.Say(listenPad ? "options.binding.wantPad" : "options.binding.wantKey");
        input.BeginCapture();
    }

    private void Refresh(bool force = false)
    {
        // Texts composed here follow the language like the keyed ones: a change of language writes them again.
        if (Engine.Ui.Words.Version != shownWords) { force = true; shownWords = Engine.Ui.Words.Version; }
        if (force)
        {
            shownMusic = shownEffects = shownCap = shownScale = shownPixels = shownBindings = shownLanguage = -1;
            shownSmoothing = shownSmoothingInUse = shownRender = shownRenderInUse = -1;
            foreach (var s in switches) s.shown = -1;
        }
        Show(musicValue, options.MusicVolume, ref shownMusic, "options.percent", percent: true);
        Show(effectsValue, options.EffectsVolume, ref shownEffects, "options.percent", percent: true);
        Show(frameCapValue, options.FrameCap, ref shownCap, "options.fps", percent: false);
        if (options.UiScale != shownScale)
        {
            shownScale = options.UiScale;
            if (shownScale == UiSystem.AutoScale) uiScaleValue.Say("options.auto");
            else uiScaleValue.Say("options.percent", new Words.Pct(shownScale));
        }
        int pixels = (int)MathF.Round(Engine.Ui.CanvasScale * 100f);
        if (pixels != shownPixels)
        {
            shownPixels = pixels;
            uiScaleCaption.Say("options.uiScaleNow", new Words.Pct(pixels));
        }
        ShowPicture();
        int language = Array.IndexOf(Languages.All, options.Language);
        if (language != shownLanguage)
        {
            shownLanguage = language;
            for (int i = 0; i < languageButtons.Length; i++)
                if (languageButtons[i].TargetGraphic is Image img) img.Sprite = SpriteKit.Button(i == language ? Accent.Green : Accent.Blue);
        }
        foreach (var s in switches)
        {
            int on = s.Get(options) ? 1 : 0;
            if (on == s.shown) continue;
            s.shown = on;
            s.Label.Say(on == 1 ? "options.on" : "options.off");
            if (s.Button.TargetGraphic is Image img) img.Sprite = SpriteKit.Button(on == 1 ? Accent.Green : Accent.Gray);
        }
        int version = Engine.Input.Bindings.Version;
        if (version != shownBindings)
        {
            shownBindings = version;
            for (int i = 0; i < keyLabels.Length; i++) keyLabels[i].Content = GameOptions.KeyName(options.KeyFor(GameOptions.Actions[i].Action), Engine.Ui.Words);
            for (int i = 0; i < padLabels.Length; i++) padLabels[i].Content = GameOptions.PadName(options.PadFor(GameOptions.Actions[i].Action));
        }
    }

    // The smoothing and 3D resolution rows: the choice on the value, and on the caption what "Auto" comes to here
    // (the 3D resolution's moves while the game holds the frame cap, so it is looked at every frame the panel is up).
    private void ShowPicture()
    {
        var window = Engine.Service<IWindowSettings>();
        var smoothing = options.Smoothing;
        if ((int)smoothing != shownSmoothing)
        {
            shownSmoothing = (int)smoothing;
            smoothingValue.Say(SmoothingKey(smoothing));
        }
        int inUse = smoothing == Smoothing.Auto ? (int)window.SmoothingInUse : -2;
        if (inUse != shownSmoothingInUse)
        {
            shownSmoothingInUse = inUse;
            if (smoothing == Smoothing.Auto) smoothingCaption.Say("options.smoothingAuto", new Words.Ref(SmoothingKey(window.SmoothingInUse)));
            else smoothingCaption.Say("options.smoothing");
        }
        int render = options.RenderScale;
        if (render != shownRender)
        {
            shownRender = render;
            if (render == RenderQuality.AutoScale) renderScaleValue.Say("options.auto");
            else renderScaleValue.Say("options.percent", new Words.Pct(render));
        }
        int drawn = render == RenderQuality.AutoScale ? window.RenderScaleInUse : -2;
        if (drawn != shownRenderInUse)
        {
            shownRenderInUse = drawn;
            if (drawn >= 0) renderScaleCaption.Say("options.renderScaleNow", new Words.Pct(drawn));
            else renderScaleCaption.Say("options.renderScale");
        }
    }

    private static string SmoothingKey(Smoothing s) => s switch
    {
        Smoothing.Off => "options.smoothing.off",
        Smoothing.Fxaa => "options.smoothing.fxaa",
        Smoothing.Msaa => "options.smoothing.msaa",
        _ => "options.auto",
    };

    private static void Show(Text t, int value, ref int shown, string key, bool percent)
    {
        if (value == shown) return;
        shown = value;
        if (percent) t.Say(key, new Words.Pct(value));
        else t.Say(key, value);
    }

    /// <summary>Shows every text in <paramref name="language"/> from now on, and keeps the choice.</summary>
    public void ChooseLanguage(Language language)
    {
        options.Language = language;
        Refresh();
    }
}
