/*
 * Builds the whole options window once, in code, and hands back the OptionsMenu component that
 * runs it. Build makes a popup, lays five tabs and five pages over its card, and fills the pages
 * through the Stepper, Switch and Language helpers. Nothing here reads or writes a setting: each
 * control gets a handler that calls the menu, and the texts and buttons the menu must update later
 * are stored in its fields. Positions are fixed numbers measured from the card's edges, so rows,
 * columns and bottom buttons depend on one another. Build finishes by collecting the buttons for
 * the click sound, and then hides the panel.
 */
using System.Numerics;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Sprites;
using Morvane.Platform.Audio;
using Morvane.Game.Frontend.Motion;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Frontend.Options;

/// <summary>Builds the options panel (hidden) on a popup canvas; the main menu and the pause panel open it.</summary>
public static class OptionsPanel
{
    public const string Name = "OptionsPanel";
    /// <summary>
    /// The height is what limits the rows: the sixth starts at 128 + 5 * 64 = 448 and ends at 502,
    /// while Done, 64 high and 28 off the bottom, starts at 620 - 28 - 64 = 528.
    /// </summary>
    private static readonly Vector2 CardSize = new(980, 620);
    private static readonly Color Soft = new(0.3f, 0.31f, 0.37f);
    // Six rows fit between the tabs and Done; the card may not grow (it would meet the top banner).
    private const float RowTop = 128, RowStep = 64, RowHeight = 54;

    public static OptionsMenu Build(Component canvas)
    {
        var dim = Popup(canvas, Name, "options.title", CardSize, out var card);
        // Added before any control is made, since the handlers below capture this menu and Switch
        // adds to its list.
        var menu = dim.GameObject.AddComponent<OptionsMenu>();
        menu.panel = dim.GameObject;

        // These three arrays run in parallel, and their order also fixes the page numbers: the
        // code below fills pages[0] as Sound through pages[4] as Language, and tab i gets digit
        // key i + 1. Moving a name means moving its label, its icon and that index too.
        string[] names = ["Sound", "Display", "Controls", "Files", "Language"];
        string[] labels = ["options.tab.sound", "options.tab.display", "options.tab.controls", "options.tab.files", "options.tab.language"];
        string[] icons = ["sound.on", "play", "arrow.up", "home", "globe"];
        menu.tabs = new Button[names.Length];
        menu.pages = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // A for loop has a single i shared by all its lambdas, so without this copy every tab
            // would ask for page 5, the value i has when the loop ends.
            int index = i;
            // Offsets are centred on the middle tab: i - 2 times 192 gives -384, -192, 0, 192 and
            // 384. With tabs 182 wide, that leaves 10 between neighbours and 15 at either side of
            // the card.
            menu.tabs[i] = Button(card, names[i] + "Tab", label: labels[i], icon: icons[i], accent: Accent.Gray, Top,
                new Vector2((i - (names.Length - 1) / 2f) * TabStep, 46), new Vector2(TabWidth, 64), onClick: () => menu.ShowPage(index), Key.Digit1 + i);
            // Five tabs share the card: the icon keeps close to the edge so a long name (Commandes) has the room.
            var tabIcon = menu.tabs[i].Transform.Find("Icon")!.GameObject.GetComponent<RectTransform>()!;
            tabIcon.AnchoredPosition = new Vector2(12, 0);
            var tabLabel = LabelOf(menu.tabs[i]).RectTransform;
            // The label takes what the icon leaves: an icon 30 wide puts it at 12 + 30 + 5 = 47,
            // with 182 - 47 - 10 = 125 for the text.
            float labelLeft = 12 + tabIcon.SizeDelta.X + 5;
            tabLabel.AnchoredPosition = new Vector2(labelLeft, 0);
            tabLabel.SizeDelta = new Vector2(TabWidth - labelLeft - 10, tabLabel.SizeDelta.Y);
            menu.pages[i] = FullNode(card, names[i] + "Page").GameObject;
        }

        var sound = menu.pages[0].GetComponent<RectTransform>()!;
        // The last two arguments are the keys for down and up. Each shortcut in this panel belongs
        // to one control only, across all pages, so check the other pages before giving out a
        // letter.
        menu.musicValue = Stepper(sound, "Music", "options.musicVolume", 0, d => menu.StepMusic(d), Key.Q, Key.W);
        menu.effectsValue = Stepper(sound, "Effects", "options.effectsVolume", 1, d => menu.StepEffects(d), Key.A, Key.S);
        // The getter and setter receive the GameOptions when they are called, so no options object
        // is captured while the panel is being built.
        Switch(menu, sound, "Captions", "options.captions", 2, o => o.Captions, (o, v) => o.Captions = v, Key.C);
        Switch(menu, sound, "MuteUnfocused", "options.muteUnfocused", 3, o => o.MuteOnFocusLoss, (o, v) => o.MuteOnFocusLoss = v, Key.M);
        // Beside its twin: what the game does while the window is in the background.
        Switch(menu, sound, "PauseUnfocused", "options.pauseUnfocused", 4, o => o.PauseOnFocusLoss, (o, v) => o.PauseOnFocusLoss = v, Key.P);
        Switch(menu, sound, "Ghosts", "options.ghosts", 5, o => o.Ghosts, (o, v) => o.Ghosts = v, Key.G);

        var display = menu.pages[1].GetComponent<RectTransform>()!;
        Switch(menu, display, "Fullscreen", "options.fullscreen", 0, o => o.Fullscreen, (o, v) => o.Fullscreen = v, Key.F);
        Switch(menu, display, "VSync", "options.vsync", 1, o => o.VSync, (o, v) => o.VSync = v, Key.V);
        menu.frameCapValue = Stepper(display, "FrameCap", "options.frameCap", 2, d => menu.StepFrameCap(d), Key.Z, Key.X);
        menu.smoothingValue = Stepper(display, "Smoothing", "options.smoothing", 3, d => menu.StepSmoothing(d), Key.E, Key.R);
        // Stepper returns only the value text, so the caption is looked up by the name Stepper
        // gives it, the row's name plus "Caption". Renaming the row in one place alone makes Find
        // return null and Build fail here.
        menu.smoothingCaption = display.Transform.Find("SmoothingCaption")!.GameObject.GetComponent<Text>()!;
        menu.renderScaleValue = Stepper(display, "RenderScale", "options.renderScale", 4, d => menu.StepRenderScale(d), Key.B, Key.N);
        menu.renderScaleCaption = display.Transform.Find("RenderScaleCaption")!.GameObject.GetComponent<Text>()!;
        menu.uiScaleValue = Stepper(display, "UiScale", "options.uiScale", 5, d => menu.StepUiScale(d), Key.U, Key.I);
        menu.uiScaleCaption = display.Transform.Find("UiScaleCaption")!.GameObject.GetComponent<Text>()!;

        var controls = menu.pages[2].GetComponent<RectTransform>()!;
        var rows = FullNode(controls, "Bindings");
        // Rounded up, so an odd count puts the extra action on the left: 17 actions make 9 and 8.
        int count = GameOptions.Actions.Length, perColumn = (count + 1) / 2;
        menu.keyLabels = new Text[count];
        menu.padLabels = new Text[count];
        for (int i = 0; i < count; i++)
        {
            int index = i;
            // With 9 to a column, action 10 lands in the right column, second row: x 504, y 114 +
            // 45 = 159. The ninth row ends at 114 + 8 * 45 + 42 = 516, just above the Defaults
            // button at 528; a tenth would run into it.
            float x = i < perColumn ? 44 : 504, y = BindTop + (i % perColumn) * BindStep;
            Label(rows, "Key" + i + "Name", GameOptions.Actions[i].NameKey, 22, Ink, TopLeft, new Vector2(x, y + (BindHeight - 30) / 2), new Vector2(196, 30), TextAlign.Left, bold: true);
            // Rows are picked with the arrows or the d-pad and Enter or A: a key for each of 34 buttons would be noise.
            var key = Button(rows, "Key" + i, label: "", icon: "keyboard", accent: Accent.Blue, TopLeft, new Vector2(x + 196, y), new Vector2(136, BindHeight), onClick: () => menu.Listen(index));
            key.ShowKeyBadge = false;
            menu.keyLabels[i] = key.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
            menu.keyLabels[i].FontSize = 22;
            // A key's name in words ("Leertaste", "Izquierda") shrinks onto the key rather than wrapping.
            menu.keyLabels[i].MinFontSize = 15;
            menu.keyLabels[i].Wrap = false;
            var pad = Button(rows, "Pad" + i, label: "", icon: "gamepad", accent: Accent.Purple, TopLeft, new Vector2(x + 340, y), new Vector2(108, BindHeight), onClick: () => menu.ListenPad(index));
            pad.ShowKeyBadge = false;
            menu.padLabels[i] = pad.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
            menu.padLabels[i].FontSize = 20;
        }
        var reset = Button(controls, "ResetKeys", label: "options.defaults", icon: "restart", accent: Accent.Orange, BottomLeft, new Vector2(40, -28), new Vector2(240, 64), onClick: menu.ResetKeys, Key.Backspace);

        var files = menu.pages[3].GetComponent<RectTransform>()!;
        Label(files, "DataCaption", "options.dataCaption", 24, Soft, TopLeft, new Vector2(50, 140), new Vector2(600, 32), TextAlign.Left, bold: true);
        var dataBox = Panel(files, "DataBox", TopLeft, new Vector2(50, 176), new Vector2(880, 64), new Color(0.95f, 0.9f, 0.8f));
        menu.dataPath = Label(dataBox, "Path", "", 22, Ink, Left, new Vector2(18, 0), new Vector2(840, 56), TextAlign.Left);
        Label(files, "LogCaption", "options.logCaption", 24, Soft, TopLeft, new Vector2(50, 262), new Vector2(600, 32), TextAlign.Left, bold: true);
        var logBox = Panel(files, "LogBox", TopLeft, new Vector2(50, 298), new Vector2(880, 64), new Color(0.95f, 0.9f, 0.8f));
        menu.logPath = Label(logBox, "Path", "", 22, Ink, Left, new Vector2(18, 0), new Vector2(840, 56), TextAlign.Left);
        var open = Button(files, "OpenFolder", label: "options.openFolder", icon: "home", accent: Accent.Blue, TopLeft, new Vector2(50, 390), new Vector2(280, 66), onClick: menu.OpenDataFolder, Key.O);

        Language(menu, menu.pages[4].GetComponent<RectTransform>()!);

        var done = Button(card, "Done", label: "common.done", icon: "check", accent: Accent.Green, BottomRight, new Vector2(-40, -28), new Vector2(220, 64), onClick: menu.Close);
        done.IsCancel = true;

        // Parented to the dimmed root and not to the card, so it hides along with the panel. It is
        // also switched off by itself below, so opening the panel doesn't bring it up.
        var listen = Popup(dim, "Listening", "options.binding.title", new Vector2(720, 300), out var listenCard);
        menu.listeningText = Label(listenCard, "Ask", "", 28, Ink, Top, new Vector2(0, 70), new Vector2(680, 40), TextAlign.Center, bold: true);
        menu.keyNote = Label(listenCard, "Note", "", 22, new Color(0.75f, 0.2f, 0.2f), Top, new Vector2(0, 124), new Vector2(680, 32), TextAlign.Center);
        var cancel = Button(listenCard, "Cancel", label: "common.cancel", icon: "close", accent: Accent.Gray, Bottom, new Vector2(0, -28), new Vector2(240, 72), onClick: menu.StopListening);
        cancel.IsCancel = true;
        menu.listening = listen.GameObject;
        listen.GameObject.SetActive(false);

        var pop = dim.GameObject.AddComponent<PopIn>();
        pop.Target = card.RectTransform;

        // Every button of the panel clicks, the arrows too. The source sits beside the panel, not on it, so the
        // click of Done rings out after the panel has gone.
        var clicks = new GameObject("OptionsClicks", canvas.Transform).AddComponent<AudioSource>();
        clicks.PlayOnShow = false;
        menu.clicks = clicks;
        menu.sound_touch = SoundKit.Get("click");
        var buttons = new List<Button>();
        // Must come after the last button is made, as a button added later would get no click.
        // Inactive objects are included because the listening popup is already off, and its Cancel
        // would otherwise be missed.
        dim.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons) b.OnClick.AddListener(menu.Play_ButtonClickSound);
        dim.GameObject.SetActive(false);
        return menu;
    }

    // Five tabs across the card.
    private const float TabWidth = 182, TabStep = 192;

    // The languages in two columns of three, each named in itself, so a player finds theirs whatever is shown now.
    private static void Language(OptionsMenu menu, RectTransform page)
    {
        Label(page, "LanguageCaption", "options.language.caption", 26, Ink, Top, new Vector2(0, RowTop), new Vector2(860, 36), TextAlign.Center, bold: true);
        var all = Texts.Languages.All;
        // Kept in the order of Languages.All, so button i stands for language i.
        menu.languageButtons = new Button[all.Length];
        int perColumn = (all.Length + 1) / 2;
        for (int i = 0; i < all.Length; i++)
        {
            var language = all[i];
            // Six languages give rows at 190, 282 and 374. The columns are centred 440 apart and
            // the buttons are 400 wide, leaving a gap of 40.
            float x = i < perColumn ? -220 : 220, y = RowTop + 62 + (i % perColumn) * 92;
            var b = Button(page, "Language_" + language.Code, label: "language." + language.Code, icon: null, accent: Accent.Blue, Top,
                new Vector2(x, y), new Vector2(400, 76), onClick: () => menu.ChooseLanguage(language));
            b.ShowKeyBadge = false;
            menu.languageButtons[i] = b;
        }
    }

    // Nine rows of bindings a column between the tabs and the Defaults button.
    private const float BindTop = 114, BindStep = 45, BindHeight = 42;

    /// <summary>
    /// Lays out one row, numbered 0 to 5 from the top, and returns its value text, which starts
    /// empty. The step handler gets only a direction, -1 or 1; the size of a step and its limits
    /// are up to the menu's method.
    /// </summary>
    private static Text Stepper(RectTransform page, string name, string caption, int row, Action<int> step, Key down, Key up)
    {
        float y = RowTop + row * RowStep;
        Label(page, name + "Caption", caption, 26, Ink, TopLeft, new Vector2(60, y + (RowHeight - 36) / 2), new Vector2(600, 36), TextAlign.Left, bold: true);
        // The arrows are a little wider than tall, with the arrow left of centre: the key badge takes the top-right corner.
        var less = StepButton(page, name + "Down", "arrow.left", -248, y, () => step(-1), down);
        // Fits between the arrows, measured from the right edge: the arrows cover 314 to 248 and
        // 116 to 50, the value 242 to 122, so 6 stays free on each side.
        var value = Label(page, name + "Value", "", 26, Ink, TopRight, new Vector2(-122, y + (RowHeight - 36) / 2), new Vector2(120, 36), TextAlign.Center, bold: true);
        var more = StepButton(page, name + "Up", "arrow.right", -50, y, () => step(1), up);
        return value;
    }

    private static Button StepButton(RectTransform page, string name, string icon, float x, float y, Action onClick, Key key)
    {
        var b = Button(page, name, label: null, icon: icon, accent: Accent.Blue, TopRight, new Vector2(x, y), new Vector2(RowHeight + 12, RowHeight), onClick: onClick, key);
        b.GameObject.Transform.Find("Icon")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-6, 0);
        return b;
    }

    /// <summary>
    /// Lays out one on/off row and registers it in the menu's switches. The getter isn't called
    /// here, so "options.off" is only a starting text and says nothing about the setting.
    /// </summary>
    private static void Switch(OptionsMenu menu, RectTransform page, string name, string caption, int row, Func<GameOptions, bool> get, Action<GameOptions, bool> set, Key key)
    {
        float y = RowTop + row * RowStep;
        Label(page, name + "Caption", caption, 26, Ink, TopLeft, new Vector2(60, y + (RowHeight - 36) / 2), new Vector2(640, 36), TextAlign.Left, bold: true);
        // The button's handler needs the switch and the switch needs the button. The lambda
        // captures the variable, not its null, so by the time of a click it finds the object
        // assigned below.
        OptionSwitch? s = null;
        var b = Button(page, name, label: "options.off", icon: null, accent: Accent.Gray, TopRight, new Vector2(-50, y), new Vector2(160, RowHeight), onClick: () => menu.Flip(s!), key);
        // The label is taken by position, as the button's first child, which relies on this button
        // having no icon.
        s = new OptionSwitch { Button = b, Label = b.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!, Get = get, Set = set };
        menu.switches.Add(s);
    }
}
