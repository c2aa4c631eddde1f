/*
 * Builds the canvases of the gameplay scene in code and hands their parts to the GameManager that
 * runs the level. The popups are built without a manager, so a button that needs one is queued by
 * On, and Wire later attaches the queued calls and fills the manager's popup fields. The HUD,
 * controls and tutorial builders take the manager and set its fields themselves. Wire must
 * therefore come after BuildPopups and after any other builder that queues a button, since it goes
 * through the queue just once.
 */
using System.Numerics;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Motion;
using Morvane.Game.Frontend.Options;
using Morvane.Game.Frontend.Panels;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.Frontend.Ui;
using Morvane.Game.Level;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Scenes.Gameplay;

/// <summary>The gameplay scene's canvases: play HUD, map, per-kind controls, popups, tutorial and the black fade.</summary>
internal sealed class GameplayHud
{
    /// <summary>
    /// These fields are filled by the Build methods, not by a constructor, and null! only quiets
    /// the compiler. Wire reads several of them through .GameObject, so calling it before
    /// BuildPopups ends in a null reference.
    /// </summary>
    private Canvas popups = null!;
    private Image lvlInfo = null!, pause = null!, congra = null!, success = null!, failed = null!, skip = null!, unlocked = null!;
    private GameObject rateUs = null!, congrats = null!, doubleConfirm = null!, skipButton = null!;
    private GameObject[] promo = Array.Empty<GameObject>();
    private Canvas rateCanvas = null!;
    private Button okButton = null!, soundButton = null!;
    /// <summary>
    /// Buttons whose click needs the GameManager, each with its call, waiting for Wire. The list is
    /// not cleared there: a pair added after Wire gets no listener, and a second Wire would give
    /// each button a second one, so that one click would act twice.
    /// </summary>
    private readonly List<(Button Button, Action<GameManager> Call)> wiring = new();
    /// <summary>
    /// Gates that show or hide the Run button. BuildHud adds them, and BuildControls points them at
    /// the joystick once that object exists.
    /// </summary>
    private readonly List<MirrorActive> runGates = new();

    /// <summary>
    /// Null until BuildHud has run. No picture is assigned here: the builder only places the image,
    /// and whoever draws the map supplies the content through this property.
    /// </summary>
    public RawImage MapImage { get; private set; } = null!;

    private static readonly Vector2 Wide = new(300, 76), Mid = new(250, 72);


    /// <summary>
    /// The canvas comes first because the builders put their popups on it, and the typer comes
    /// before the level information, which completes it. A popup must also start hidden: seven are
    /// hidden in the loop at the end, while the skip offer, the granted skip and the doubled coins
    /// hide themselves in their own builders. A new popup needs one or the other.
    /// </summary>
    public void BuildPopups()
    {
        // The number is the canvas's place in the stack, higher in front: map 9, play HUD 10,
        // joystick and vehicle controls 11, ziplines 12, captions 19, popups 20, rating 22,
        // tutorial 25, black fade 40. Choose a new canvas's number against this list, or it may
        // cover, or be covered by, the wrong one.
        popups = Canvas("Subcanvas", 20);
        var typer = BuildObjectiveTyper();
        BuildLevelInfo(typer);
        BuildPause();
        BuildCongratulation();
        BuildSuccess();
        BuildFailure();
        BuildSkipOffer();
        BuildSkipGranted();
        BuildDoubleCoins();
        BuildUnlocked();
        BuildRateUs();
        options = OptionsPanel.Build(popups);
        // Every popup starts hidden; the controller shows them as play goes.
        foreach (var popup in new[] { lvlInfo.GameObject, pause.GameObject, congra.GameObject, success.GameObject, failed.GameObject, unlocked.GameObject, rateUs })
            popup.SetActive(false);
    }

    /// <summary>The objective typer on the popup canvas, with every level's objective text.</summary>
    private InstructionPanelTextList BuildObjectiveTyper()
    {
        // The component sits on the popup canvas and is only half set up here. BuildLevelInfo
        // gives it the text field to type into and the OK button, which do not exist yet.
        var typer = popups.GameObject.AddComponent<InstructionPanelTextList>();
        var typing = popups.GameObject.AddComponent<AudioSource>();
        typing.Clip = SoundKit.Get("tick");
        typing.PlayOnShow = false;
        typer.typing_sound = typing;
        typer.TickSound = SoundKit.Get("tick");
        // One entry for each level, at the level's own index from 0 to Count - 1. The entries are
        // what ObjectiveKey returns, so a level added to LevelTable needs its key in LevelCatalog
        // as well.
        var objectives = new string[LevelTable.Count];
        for (int l = 0; l < objectives.Length; l++) objectives[l] = LevelCatalog.ObjectiveKey(l);
        typer.List_of_objectives = objectives;
        return typer;
    }

    /// <summary>Level information: the typed objective and OK.</summary>
    private void BuildLevelInfo(InstructionPanelTextList typer)
    {
        lvlInfo = Popup(popups, "LvlInfo_PopUp", "mission.title", new Vector2(760, 400), out var card);
        Icon(card, "paw", TopLeft, new Vector2(40, 60), 64, Color.FromHex("#F4A261"));
        var field = Label(card, "Objective", "", 30, Ink, Top, new Vector2(40, 70), new Vector2(600, 210), TextAlign.TopLeft);
        // The pivot becomes the middle of the field's top edge, and the position is then given
        // again for that pivot. The field is 600 wide and 40 right of the card's centre, so on the
        // 760 wide card it runs from 120 to 720 and clears the paw, which ends at 40 + 64 = 104.
        field.RectTransform.Pivot = new Vector2(0.5f, 0);
        field.RectTransform.AnchoredPosition = new Vector2(40, 70);
        typer.objective_textField = field;
        okButton = Button(card, "OkButton", label: "mission.ok", icon: "play", accent: Accent.Green, Bottom, new Vector2(0, -36), Wide, onClick: null, Key.Enter);
        okButton.IsDefault = true;
        On(okButton, g => g.startok());
        typer.ok_btn = okButton.GameObject;
    }

    private void BuildPause()
    {
        pause = Popup(popups, "Pause_PopUp", "pause.title", new Vector2(560, 470), out var card);
        // P toggles: the key that paused resumes.
        var resume = Button(card, "Resume", label: "pause.resume", icon: "play", accent: Accent.Green, Top, new Vector2(0, 78), Wide, onClick: null).WithActions(GameAction.Pause);
        // Resume is both the default and the cancel button, so confirming and backing out of the
        // pause panel do the same thing.
        resume.IsCancel = true; resume.IsDefault = true;
        On(resume, g => g.Resume());
        On(Button(card, "Restart", label: "pause.restart", icon: "restart", accent: Accent.Orange, Top, new Vector2(0, 172), Wide, onClick: null).WithActions(GameAction.Reset), g => g.Restart());
        On(Button(card, "Home", label: "common.home", icon: "home", accent: Accent.Blue, Top, new Vector2(0, 266), Wide, onClick: null, Key.H), g => g.Home());
        soundButton = RoundButton(card, "Sound", icon: mainmenu.muted ? "sound.off" : "sound.on", accent: Accent.Purple, Bottom, new Vector2(-56, -30), 72, onClick: null).WithActions(GameAction.Music);
        // This click needs no manager, so it is attached at once and not queued. The lambda reads
        // the options field when clicked. That matters because BuildPopups builds the options
        // panel last: the field is still null here, and passing options.Open directly would fail.
        RoundButton(card, "Options", icon: "gear", accent: Accent.Blue, Bottom, new Vector2(56, -30), 72, onClick: () => options.Open(), Key.O);
        // One click does two things in order: the manager's soundbtn, then ToggleMusic, which
        // flips the shared flag and redraws this button's icon.
        On(soundButton, g => { g.soundbtn(); ToggleMusic(); });
    }

    /// <summary>The congratulation the success panel follows.</summary>
    private void BuildCongratulation()
    {
        congra = Popup(popups, "Congra_PopUp", "congra.title", new Vector2(600, 380), out var card);
        // The run's paws, as the success panel that follows shows them, and what the run did.
        congratsPaws = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 the paws stand at x = -110, 0 and 110. The middle one is larger but
            // starts higher, so all three end on one line: 56 + 100 and 72 + 84 are both 156.
            // Change a size and its offset together.
            congratsPaws[i] = Icon(card, "paw", Top, new Vector2(-110 + i * 110, i == 1 ? 56 : 72), i == 1 ? 100 : 84, GameManager.PawLit);
            congratsPaws[i].GameObject.Name = "Paw" + i;
        }
        doneText = Label(card, "Saved", "", 26, Ink, Top, new Vector2(0, 180), new Vector2(540, 70), TextAlign.Center, bold: true);
        var cont = Button(card, "Continue", label: "common.continue", icon: "arrow.right", accent: Accent.Green, Bottom, new Vector2(0, -34), Wide, onClick: null);
        cont.IsDefault = true;
        On(cont, g => g.ShowSuccessPanel());
    }

    private void BuildSuccess()
    {
        // Narrow enough to clear the medium-rectangle banner the success panel brings up at the left.
        success = Popup(popups, "Success_PopUp", "success.title", new Vector2(640, 540), out var card);
        Icon(card, "coin", Top, new Vector2(-80, 80), 72, Gold);
        // The label is created empty and then filled through Say, which takes a text key and its
        // argument. The amount comes from GameManager.LevelReward, so the panel follows the
        // constant without a second edit.
        Label(card, "Reward", "", 48, Ink, Top, new Vector2(64, 80), new Vector2(200, 72), TextAlign.Left, bold: true).Say("common.plus", GameManager.LevelReward);
        BuildRunTime(card);
        var next = Button(card, "Next", label: "common.next", icon: "arrow.right", accent: Accent.Green, Top, new Vector2(-145, 270), Mid, onClick: null);
        next.IsDefault = true;
        On(next, g => g.next());
        On(Button(card, "DoubleCoins", label: "success.double", icon: "video", accent: Accent.Orange, Top, new Vector2(145, 270), Mid, onClick: null, Key.V), g => g.DoubleCoins());
        var promoRow = Node(card, "MoreGames", Bottom, new Vector2(0, -24), new Vector2(580, 100));
        // Centred while the row holds only Share; the banner, when a feed brings one, takes the right side.
        var share = Button(promoRow, "Share", label: "success.share", icon: "share", accent: Accent.Blue, Center, Vector2.Zero, new Vector2(220, 68), onClick: null, Key.S);
        var sharer = share.GameObject.AddComponent<sharetext>();
        sharer.subjectKey = "share.subject";
        sharer.bodyKey = "share.body";
        sharer.bodyArgument = PromoSettings.StorePagePrefix(card.GameObject.Engine) + ids.PACKAGE_NAME;
        // Sharing needs only the component on the button itself, so its listener is added directly
        // and works without Wire.
        share.OnClick.AddListener(sharer.shareText);
        var caption = Label(promoRow, "Caption", "menu.moreGames", 20, new Color(0.3f, 0.3f, 0.35f), TopRight, new Vector2(-2, -6), new Vector2(304, 24), TextAlign.Left, bold: true);
        caption.GameObject.SetActive(false);
        // The caption carries the two places Share can take. In the middle of the 580 wide row,
        // Share spans 180 to 400 and would overlap the 304 wide banner, which begins at 276. Moved
        // 190 left it ends at 210 and leaves a gap. A change to the banner's or button's width
        // calls for a new offset.
        var room = caption.GameObject.AddComponent<MakeRoom>();
        room.Neighbour = share.RectTransform;
        room.WhileShown = new Vector2(-190, 0);
        room.WhileHidden = Vector2.Zero;
        var banner = PromoTiles.Tile(promoRow, "PromoBanner", AdType.Banner, BottomRight, Vector2.Zero, new Vector2(304, 76), Key.G, caption.GameObject);
        promo = new[] { banner.GameObject };
    }

    /// <summary>The walker in play (the dog in dog levels, else the person) when the joystick drives it, else null.</summary>
    private static GameObject? WalkerOnStick(GameManager g)
    {
        // An active dog wins over the person, even if both are active. If neither is active there
        // is no walker, and the result is null. The method reads the manager's Joystick without a
        // null check, so BuildControls must have set it before the first call.
        var walker = g.Dog.ActiveInHierarchy ? g.Dog : g.Player;
        if (!walker.ActiveInHierarchy) return null;
        var stick = g.Joystick.GetComponent<Joystick>();
        // A missing Joystick component or an unset YAxisTarget counts as the walker being driven;
        // only a target that is some other body gives null. With the dog active and the target on
        // a craft, for example, the result is null, and the Run button is hidden and its click
        // does nothing.
        return stick == null || stick.YAxisTarget == null || stick.YAxisTarget == walker.Transform ? walker : null;
    }

    private OptionsMenu options = null!;
    private Text runTime = null!, bestTime = null!;
    private GameObject newBest = null!;
    private Image[] runPaws = Array.Empty<Image>(), congratsPaws = Array.Empty<Image>();
    private Text doneText = null!, failText = null!;
    private Image failIcon = null!;

    /// <summary>The run's paws, its time against the level's best, and the "New best!" ribbon.</summary>
    private void BuildRunTime(Image card)
    {
        // The 580 wide row is shared by three groups: paws at 20, 70 and 120, the last ending at
        // 164; the two time lines from 180 to 380; and the ribbon from 384 to 564. Only 4 units
        // separate the times from the ribbon, so widening one means moving the other.
        var row = Panel(card, "RunTime", Top, new Vector2(0, 170), new Vector2(580, 80), new Color(0.96f, 0.91f, 0.82f));
        row.RaycastTarget = false;
        runPaws = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            runPaws[i] = Icon(row, "paw", Left, new Vector2(20 + i * 50, 0), 44, GameManager.PawLit);
            runPaws[i].GameObject.Name = "Paw" + i;
        }
        runTime = Label(row, "Time", "", 28, Ink, Left, new Vector2(180, -16), new Vector2(200, 36), TextAlign.Left, bold: true);
        bestTime = Label(row, "Best", "", 24, new Color(0.3f, 0.3f, 0.36f), Left, new Vector2(180, 18), new Vector2(200, 32), TextAlign.Left, bold: true);
        var tag = Image(row, "NewBest", SpriteKit.Button(Accent.Yellow), Color.White, Right, new Vector2(-16, 0), new Vector2(180, 56));
        tag.RaycastTarget = false;
        Label(tag, "Label", "success.newBest", 26, Ink, Center, Vector2.Zero, new Vector2(170, 50), TextAlign.Center, bold: true);
        tag.GameObject.AddComponent<Pulse>().Target = tag.RectTransform;
        newBest = tag.GameObject;
        // The ribbon starts hidden, and both time texts start empty. Wire passes them to the
        // manager, which has the run's result.
        newBest.SetActive(false);
    }

    private void BuildFailure()
    {
        failed = Popup(popups, "Failed_PopUp", "failed.title", new Vector2(640, 440), out var card);
        // The picture and the line say why the level was lost; the controller fills them in.
        failIcon = Icon(card, "timer", Top, new Vector2(0, 70), 84, Color.FromHex("#E63946"));
        failText = Label(card, "Why", "failed.why", 26, Ink, Top, new Vector2(0, 160), new Vector2(580, 62));
        var again = Button(card, "Restart", label: "failed.again", icon: "restart", accent: Accent.Green, Top, new Vector2(-150, 232), Mid, onClick: null).WithActions(GameAction.Reset);
        again.IsDefault = true;
        On(again, g => g.Restart());
        On(Button(card, "Home", label: "common.home", icon: "home", accent: Accent.Blue, Top, new Vector2(150, 232), Mid, onClick: null, Key.H), g => g.Home());
        var skipBtn = Button(card, "Skip", label: "failed.skip", icon: "skip", accent: Accent.Orange, Bottom, new Vector2(0, -30), Wide, onClick: null, Key.K);
        // This only swaps one panel for the other, so it needs no manager. The lambda looks up
        // skip on the click, because BuildSkipOffer runs after this method and the field is still
        // null now.
        skipBtn.OnClick.AddListener(() => { failed.GameObject.SetActive(false); skip.GameObject.SetActive(true); });
        skipButton = skipBtn.GameObject;
    }

    /// <summary>The offer to skip a failed level for a rewarded video.</summary>
    private void BuildSkipOffer()
    {
        skip = Popup(popups, "SkipLevel_PopUp", "skip.title", new Vector2(620, 360), out var card);
        Label(card, "Offer", "skip.offer", 28, Ink, Top, new Vector2(0, 80), new Vector2(540, 110));
        var watch = Button(card, "Watch", label: "common.watch", icon: "video", accent: Accent.Green, Bottom, new Vector2(-140, -34), Mid, onClick: null);
        watch.IsDefault = true;
        On(watch, g => g.UnlockYes());
        var cancel = Button(card, "Cancel", label: "common.cancel", icon: "close", accent: Accent.Gray, Bottom, new Vector2(140, -34), Mid, onClick: null);
        cancel.IsCancel = true;
        On(cancel, g => g.skiplevelcancel());
        skip.GameObject.SetActive(false);
    }

    /// <summary>The skip was paid for: on to the next level.</summary>
    private void BuildSkipGranted()
    {
        var granted = Popup(popups, "congratsPanel", "skipped.title", new Vector2(600, 340), out var card);
        Icon(card, "check", Top, new Vector2(0, 72), 84, Color.FromHex("#2A9D8F"));
        var go = Button(card, "Continue", label: "skipped.next", icon: "arrow.right", accent: Accent.Green, Bottom, new Vector2(0, -34), Wide, onClick: null);
        go.IsDefault = true;
        On(go, g => g.Congrats());
        congrats = granted.GameObject;
        congrats.SetActive(false);
    }

    private void BuildDoubleCoins()
    {
        var doubled = Popup(popups, "DoubleCoinConfirm", "doubled.title", new Vector2(520, 320), out var card);
        Icon(card, "coin", Top, new Vector2(-70, 80), 80, Gold);
        Label(card, "Reward", "", 48, Ink, Top, new Vector2(70, 84), new Vector2(180, 72), TextAlign.Left, bold: true).Say("common.plus", GameManager.LevelReward);
        var close = Button(card, "Close", label: "common.ok", icon: "check", accent: Accent.Green, Bottom, new Vector2(0, -30), Mid, onClick: null);
        close.IsDefault = true; close.IsCancel = true;
        // The lambda reads doubleConfirm when clicked, not now; the field is assigned on the line
        // after this one. Closing only hides the dialog, so it is not queued for Wire.
        close.OnClick.AddListener(() => doubleConfirm.SetActive(false));
        doubleConfirm = doubled.GameObject;
        doubleConfirm.SetActive(false);
    }

    private void BuildUnlocked()
    {
        unlocked = Popup(popups, "Unlocked_PopUp", "unlocked.title", new Vector2(560, 320), out var card);
        Icon(card, "lock", Top, new Vector2(0, 80), 84, Gold);
        var ok2 = Button(card, "Ok", label: "common.ok", icon: "check", accent: Accent.Green, Bottom, new Vector2(0, -30), Mid, onClick: null);
        ok2.IsDefault = true;
        On(ok2, g => g.unlockedok());
    }

    private void BuildRateUs()
    {
        // The car levels ask for a rating as play starts, when the popup canvas is already down: the dialog has a
        // canvas of its own.
        rateCanvas = Canvas("RateusCanvas", 22);
        var dialog = RateUsDialog.Build(rateCanvas, "rate.title", "rate.askLevel");
        // Whichever of the three answers is given, the manager makes the same two calls in the
        // same order, so the dialog is hidden and closed even when the player declines. What sets
        // the answers apart is left to the dialog.
        On(dialog.Rate, g => { g.HideRateus(); g.rateusclose(); });
        On(dialog.Write, g => { g.HideRateus(); g.rateusclose(); });
        On(dialog.Later, g => { g.HideRateus(); g.rateusclose(); });
        var mgr = dialog.Stars;
        mgr.mailto = "support@tandrel.games";
        mgr.subjectKey = "rate.mail.subjectLevel";
        mgr.bodyKey = "rate.mail.body";
        rateUs = dialog.Root;
    }

    /// <summary>
    /// The manager given to Wire, null until then. The back key and the focus listener are attached
    /// earlier, in BuildHud, and check this field so that they do nothing before the wiring is
    /// done.
    /// </summary>
    private GameManager? bound;

    /// <summary>
    /// Queues a click for Wire instead of adding a listener, as there may be no manager yet.
    /// Calling this after Wire has run leaves the button without its action.
    /// </summary>
    private void On(Button b, Action<GameManager> call) => wiring.Add((b, call));

    /// <summary>
    /// The player's music switch, the same one the main menu's sound button shows. It never touches the music's
    /// own mute, which the pause holds: switching twice inside the pause panel leaves the paused music silent.
    /// </summary>
    private void ToggleMusic()
    {
        // The flag flips first, so the icon is picked from the new state: going from unmuted to
        // muted shows "sound.off". The picture is found as a child named "Icon"; if there is none,
        // the switch still changes and only the drawing is skipped.
        mainmenu.muted = !mainmenu.muted;
        var icon = soundButton.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        if (icon != null) icon.Sprite = SpriteKit.Icon(mainmenu.muted ? "sound.off" : "sound.on");
    }

    public void BuildHud(GameManager gm)
    {
        var play = Canvas("PlayCanvas", 10, withGroup: true);
        gm.othercanvas = play;
        var bar = Panel(play, "Timebar", Top, new Vector2(0, 14), new Vector2(250, 70));
        Icon(bar, "timer", Left, new Vector2(22, 0), 44, Color.FromHex("#E76F51"));
        var time = Label(bar, "Timeremain", "", 38, Ink, Center, new Vector2(26, 0), new Vector2(150, 60), TextAlign.Center, bold: true);
        // Shown until the manager writes a time through Timeremain.
        time.Content = "00:00";
        gm.Timebar = bar.GameObject;
        gm.Timeremain = time;
        var pauseBtn = RoundButton(play, "PauseButton", icon: "pause", accent: Accent.Blue, TopRight, new Vector2(-20, 14), 76, onClick: null).WithActions(GameAction.Pause);
        var infoBtn = RoundButton(play, "InstructionButton", icon: "info", accent: Accent.Yellow, TopRight, new Vector2(-108, 14), 76, onClick: null).WithActions(GameAction.MissionInfo);
        On(pauseBtn, g => g.PauseMenu());
        On(infoBtn, g => g.Instruction());
        gm.Pause_button = pauseBtn.GetComponent<Image>()!;
        gm.Instruct_button = infoBtn.GetComponent<Image>()!;
        // The order is a rule: information at 0, pause at 1. PauseIfPlaying below reads index 1 to
        // learn whether pausing is allowed, so swapping the two would make it test the wrong
        // button.
        gm.infopause = new[] { infoBtn, pauseBtn };
        // Run: a toggle for the walker in play (the dog in dog levels, else the person); Shift works it too.
        var run = Button(play, "RunButton", label: "hud.run", icon: "arrow.up", accent: Accent.Orange, BottomRight, new Vector2(-44, -190), new Vector2(200, 84), onClick: null).WithActions(GameAction.Run);
        // Only walking runs: while the stick drives a craft the button is hidden and Shift does nothing.
        On(run, g => { if (WalkerOnStick(g) is { } walker) walker.GetComponent<JoystickEvent>()?.Run(); });
        // The gate sits on the canvas and not on the button it switches. Its condition is asked
        // through a lambda, so it follows a change of walker or craft during the level and is not
        // fixed at build time.
        var runGate = play.GameObject.AddComponent<MirrorActive>();
        runGate.target = run.GameObject;
        // The joystick may not exist yet. If BuildHud runs first, the gate takes the button itself
        // as its source until BuildControls replaces it; if BuildControls ran first, the joystick
        // is already here. The result is the same in either order.
        runGate.source = gm.Joystick ?? run.GameObject;
        runGate.condition = () => WalkerOnStick(gm) != null;
        runGates.Add(runGate);
        var back = play.GameObject.AddComponent<BackKey>();
        // Not before the level is set up (the scene marks it -1 until the controller's first frame).
        void PauseIfPlaying()
        {
            // Three checks guard a pause that does not come from a click on the button: the
            // manager is wired, the pause button is visible, and it is interactable. The back key
            // and the loss of focus share this function, so both are refused in the same
            // situations, for example while the button is hidden.
            if (bound != null && bound.Pause_button.GameObject.ActiveInHierarchy && bound.infopause[1].Interactable) bound.PauseMenu();
        }
        back.OnBack.AddListener(PauseIfPlaying);
        play.GameObject.AddComponent<FocusPause>().PauseIfPlaying = PauseIfPlaying;

        // Captions sit above the play controls and below the popups.
        var captionCanvas = Canvas("CaptionCanvas", 19);
        var captionBox = Panel(captionCanvas, "Caption", Bottom, new Vector2(0, -120), new Vector2(440, 56), Dim);
        captionBox.RaycastTarget = false;
        var captionLine = Label(captionBox, "Line", "", 28, Color.White, Center, Vector2.Zero, new Vector2(420, 50), TextAlign.Center, bold: true);
        captionLine.RaycastTarget = false;
        var captions = captionCanvas.GameObject.AddComponent<Captions>();
        captions.box = captionBox.GameObject;
        captions.line = captionLine;
        // The Captions component is on the canvas, which stays active, while only the box is
        // hidden. It keeps the box and the line to show and fill when there is something to say.
        captionBox.GameObject.SetActive(false);

        var map = Canvas("MapCanvas", 9);
        var frame = Panel(map, "MapFrame", TopLeft, new Vector2(18, 14), new Vector2(190, 190));
        var raw = new GameObject("Map", frame.Transform).AddComponent<RawImage>();
        raw.RectTransform.Stretch(10);
        raw.RaycastTarget = false;
        // No fixed "you" pip over the picture: the followed body draws its own arrowhead, which also shows its heading.
        MapImage = raw;
        gm.MapCanvas = map;
    }

    public void BuildControls(GameManager gm)
    {
        var stickCanvas = Canvas("JoystickCanvas", 11);
        var stick = new GameObject("Joystick", stickCanvas.Transform);
        var baseImg = stick.AddComponent<Image>();
        baseImg.Sprite = SpriteKit.Get("circle");
        baseImg.Color = new Color(1, 1, 1, 0.35f);
        Place(baseImg.RectTransform, BottomLeft, new Vector2(60, -50), new Vector2(220, 220));
        // A dark rim around the light disc and the thumb: one or the other reads on any ground, snow included.
        var rim = new Color(0.1f, 0.12f, 0.18f, 0.6f);
        Image(baseImg, "Outline", SpriteKit.Get("ring"), rim, Center, Vector2.Zero, new Vector2(220, 220)).RaycastTarget = false;
        var thumb = Image(baseImg, "Thumb", SpriteKit.Get("circle"), new Color(1, 1, 1, 0.9f), Center, Vector2.Zero, new Vector2(96, 96));
        thumb.RaycastTarget = false;
        Image(thumb, "Outline", SpriteKit.Get("ring"), rim, Center, Vector2.Zero, new Vector2(96, 96)).RaycastTarget = false;
        var kit = stick.AddComponent<Joystick>();
        kit.Thumb = thumb.RectTransform;
        kit.ForwardSpeed = 5f;
        gm.Joystick = stick;
        // The stick starts hidden and is handed to the manager, which has it from here on. The Run
        // button's gates take it as their source next, so they too start from the hidden state.
        stick.SetActive(false);
        foreach (var gate in runGates) gate.source = stick;

        gm.BikeCanvas = VehicleCanvas(gm, "BikeCanvas", bike: true, out var bikeReset);
        gm.CarCanvas = VehicleCanvas(gm, "CarCanvas", bike: false, out _);
        // Only the bike's reset button is kept by the manager. The car's is discarded here, but
        // still works, because its click is attached inside VehicleCanvas.
        gm.reset = bikeReset;
        gm.zipline = Canvas("zipline", 12);
        gm.zipline2 = Canvas("zipline2", 12);
    }

    /// <summary>
    /// Pedals and steering for the vehicle of the level: hold Accelerate (W/↑), Brake (S/↓/Space, reverse once
    /// stopped), Left (A/←) and Right (D/→), or a pad's triggers and stick; Reset (R) stands the vehicle upright; the
    /// car set adds the camera views (C, which the camera reads itself).
    /// </summary>
    private Canvas VehicleCanvas(GameManager gm, string name, bool bike, out GameObject reset)
    {
        // Builds the same pedals for both vehicles. The bike flag changes two things: which
        // vehicle the controls ask the manager for, and whether the camera button is added, which
        // only the car gets.
        var c = Canvas(name, 11);
        var pad = new Vector2(120, 120);
        // Makes one pedal. These are held, not clicked, so nothing goes into the queue:
        // VehicleControls gets the HoldButton itself. Several actions may work one pedal, as
        // MoveBack and Brake both do for the brake.
        HoldButton Hold(string n, string icon, Vector2 anchor, Vector2 offset, params GameAction[] actions)
        {
            var go = new GameObject(n, c.Transform);
            var img = go.AddComponent<Image>();
            img.Sprite = SpriteKit.Button(Accent.Blue);
            Place(img.RectTransform, anchor, offset, pad);
            var h = go.AddComponent<HoldButton>();
            h.TargetGraphic = img;
            h.SetActions(actions);
            Icon(img, icon, Center, Vector2.Zero, 64);
            return h;
        }
        var controls = c.GameObject.AddComponent<VehicleControls>();
        // Each pad is 120 wide, so offsets of 40 and 180 from a screen edge give 40 to 160 and 180
        // to 300, with 20 between them. Reset and the camera button start 180 above the bottom,
        // just over the pads.
        controls.Left = Hold("Left", "arrow.left", BottomLeft, new Vector2(40, -40), GameAction.MoveLeft);
        controls.Right = Hold("Right", "arrow.right", BottomLeft, new Vector2(180, -40), GameAction.MoveRight);
        controls.BrakeButton = Hold("Brake", "arrow.down", BottomRight, new Vector2(-180, -40), GameAction.MoveBack, GameAction.Brake);
        controls.Accelerate = Hold("Accelerate", "arrow.up", BottomRight, new Vector2(-40, -40), GameAction.MoveForward);
        // The vehicle is looked up through a lambda whenever the controls ask, so it need not
        // exist while the canvas is built. ResetPlace below works the same way and gives null when
        // there is no current wayfinder or it finds no place.
        controls.Resolve = () => gm.VehicleFor(bike);
        // Reset puts the vehicle back on the level's way, facing along it: wedged or lost, the player goes on from there.
        controls.ResetPlace = v => Mechanics.View.Wayfinder.Current is { } way && way.ResetPlace(v.Transform.Position, out var at, out float yaw)
            ? (at, yaw) : null;
        var r = RoundButton(c, "Reset", icon: "restart", accent: Accent.Orange, BottomRight, new Vector2(-40, -180), 76, onClick: controls.ResetVehicle).WithActions(GameAction.Reset);
        reset = r.GameObject;
        if (!bike)
        {
            var cam = RoundButton(c, "CameraSwitch", icon: "video", accent: Accent.Purple, BottomRight, new Vector2(-130, -180), 76, onClick: null);
            // Only the badge is set, without WithActions as on the other buttons, because the
            // camera reads its key itself. Binding the key here as well would let one press switch
            // the view twice.
            cam.BadgeAction = GameAction.Camera;
            On(cam, g => g.SecCamera.GetComponent<VehicleCamera>()?.CamSwitch());
        }
        // The whole canvas is switched off through Enabled, while its pedals stay active objects.
        // Showing the controls therefore means enabling the canvas.
        c.Enabled = false;
        return c;
    }

    public void BuildTutorial(Tutorials tutorials, GameManager gm)
    {
        var canvas = Canvas("TutorialCanvas", 25);
        var panelObject = new GameObject("TutorialPanel", canvas.Transform);
        var panel = panelObject.AddComponent<Image>();
        panel.Color = Dim;
        panel.RectTransform.Stretch();
        panel.RectTransform.Modal = true;
        // The keys the player has now, named as the buttons' badges name them (in the language in force).
        var bindings = gm.Engine.Input.Bindings;
        // Keys are read once, while the pages are built. A binding changed later does not alter
        // the texts already made.
        Key K(GameAction a) => bindings.KeyOf(a);
        (string Icon, string Page, object[] Keys)[] pages =
        {
            ("paw", "tutorial.move", [K(GameAction.MoveForward), K(GameAction.MoveLeft), K(GameAction.MoveBack), K(GameAction.MoveRight)]),
            ("arrow.up", "tutorial.run", [K(GameAction.Run)]),
            ("check", "tutorial.pickUp", [K(GameAction.PickUp)]),
            ("timer", "tutorial.clock", []),
            ("pause", "tutorial.pause", []),
        };
        for (int i = 0; i < pages.Length; i++)
        {
            var (icon, key, keys) = pages[i];
            var page = Panel(panel, "Step" + i, Center, Vector2.Zero, new Vector2(720, 420), Paper);
            Label(page, "Step", "", 22, new Color(0.4f, 0.4f, 0.45f), TopRight, new Vector2(-28, 22), new Vector2(100, 30), TextAlign.Right)
                .Say("tutorial.step", i + 1, pages.Length);
            Icon(page, icon, Top, new Vector2(0, 40), 96, Color.FromHex("#F4A261"));
            Label(page, "Title", key + ".title", 40, Ink, Top, new Vector2(0, 146), new Vector2(640, 54), TextAlign.Center, bold: true);
            var text = Label(page, "Text", "", 28, Ink, Top, new Vector2(0, 206), new Vector2(620, 110));
            // The keys fill the text by position, so the order in the table above must match the
            // translated text: forward, left, back, right on the first page. Pages that name no
            // key pass an empty array.
            text.Say(key + ".text", keys);
            // The pick-up text and its key are also given to Tutorials, which can then word this
            // page anew. The page is recognised by its text key, so renaming that key in the table
            // must be done here too.
            if (key == "tutorial.pickUp") { tutorials.pickUpText = text; tutorials.pickUpKey = K(GameAction.PickUp); }
            // Each page's button calls the same tutorialOk; the last one differs only in its
            // label. With five pages, i = 4 reads "tutorial.play" and the others "common.next", so
            // pages can be added without touching this line.
            var nextBtn = Button(page, "Next", label: i == pages.Length - 1 ? "tutorial.play" : "common.next", icon: "arrow.right", accent: Accent.Green, BottomRight, new Vector2(-30, -28), new Vector2(220, 72), onClick: tutorials.tutorialOk);
            nextBtn.IsDefault = true;
            var skipBtn = Button(page, "Skip", label: "tutorial.skip", icon: null, accent: Accent.Gray, BottomLeft, new Vector2(30, -28), new Vector2(200, 72), onClick: tutorials.CompleteTutorial);
            skipBtn.IsCancel = true;
            page.GameObject.SetActive(false);
        }
        panelObject.SetActive(false);
        tutorials.tutorialPanel = panel;

        var fade = Canvas("FadeCanvas", 40);
        var black = Image(fade, "blackscreen", null, Color.Black, TopLeft, Vector2.Zero, new Vector2(1280, 720));
        // Stretching replaces the fixed 1280 by 720 size, so the black covers the canvas whatever
        // its shape. It starts inactive, or it would hide the scene from the first frame.
        black.RectTransform.Stretch();
        black.GameObject.SetActive(false);
        gm.blackscreen = black;
    }

    public void Wire(GameManager gm)
    {
        bound = gm;
        // Each pass of the loop has its own button and call, so each listener keeps the right pair
        // along with this manager. Buttons queued in BuildHud and BuildControls are served here
        // too.
        foreach (var (b, call) in wiring) b.OnClick.AddListener(() => call(gm));
        gm.Subcanvas = popups;
        gm.LvlInfo_PopUp = lvlInfo;
        gm.Pause_PopUp = pause;
        gm.Congra_PopUp = congra;
        gm.Success_PopUp = success;
        gm.RunTimeText = runTime;
        gm.BestTimeText = bestTime;
        gm.NewBestTag = newBest;
        gm.RunPaws = runPaws;
        gm.CongratsPaws = congratsPaws;
        gm.DoneText = doneText;
        gm.FailIcon = failIcon;
        gm.FailText = failText;
        gm.Failed_PopUp = failed;
        gm.SkipLevel_PopUp = skip;
        gm.Unlocked_PopUp = unlocked;
        gm.RateUs_PopUp = rateUs;
        gm.RateusCanvas = rateCanvas.GameObject;
        gm.congratsPanel = congrats;
        // The same object as SkipLevel_PopUp, under a second field: hiding it through one hides it
        // for the other.
        gm.watchvideoUnlock = skip.GameObject;
        gm.DoubleCoinConfirm = doubleConfirm;
        gm.skipBtn = skipButton;
        gm.CrossPromo = promo;
    }
}
