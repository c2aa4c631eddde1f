/*
 * Creates the main menu's whole object tree in code and connects it to one mainmenu component,
 * whose methods serve as click handlers and whose fields receive the texts, buttons and panels it
 * works on. Build runs from top to bottom, and the order matters: the menu component comes first,
 * and a popup is built before the code that opens it or adds to it. Private helpers each make one
 * part and return it or pass it out for Build to hand to the menu. The canvas numbers rise from 10
 * for the menu to 40 for the privacy question, with the popups between. Control then passes from
 * the privacy question to the loading bar, which switches the main canvas on.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Game.Ads;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Frontend.Motion;
using Morvane.Game.Frontend.Options;
using Morvane.Game.Frontend.Panels;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.Frontend.Ui;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Frontend.MainMenu;

/// <summary>
/// The main menu over a small lit diorama: title, coins and free coins, play with the mode choice, sound, more games,
/// erase and exit; the privacy question and the loading bar of the first entry stand in front of it.
/// </summary>
public static class MainMenuScene
{
    private static readonly Color Accent1 = Color.FromHex("#F4A261");
    private static readonly Color Soft = new(0.35f, 0.36f, 0.42f);
    /// <summary>
    /// Shared size of the paired popup buttons. They sit at x -140 and 140, so 280 between centres
    /// less 230 of width leaves a gap of 50.
    /// </summary>
    private static readonly Vector2 Mid = new(230, 72);

    public static void Build(Scene scene)
    {
        ServicesBootstrap.Place(scene.Engine);
        PromoTiles.Feed(scene.Engine);
        var camera = FrontendPieces.Diorama(withMusic: true);

        // Main canvas; shown by the loading bar once it is full (at once on later entries).
        var main = Canvas("MainCanvas", 10, withGroup: true);
        // Added before any control because the buttons and helpers below take its methods as
        // handlers. Its fields are filled piece by piece until the end of Build, so a new field
        // must also be set here.
        var menu = main.GameObject.AddComponent<mainmenu>();
        var click = main.GameObject.AddComponent<AudioSource>();
        click.PlayOnShow = false;
        menu.sound_touch = SoundKit.Get("click");
        menu.Maincam = camera;
        menu.maincanvas = main;

        Title(main);

        // Coins, free coins and the sound switch.
        var coins = Panel(main, "CoinPanel", TopRight, new Vector2(-118, 22), new Vector2(240, 76));
        Icon(coins, "coin", Left, new Vector2(18, 0), 52, Gold);
        // The text starts empty because the number belongs to the menu code, which gets the label
        // through this field.
        menu.ScoreTxt = Label(coins, "ScoreTxt", "", 40, Ink, Right, new Vector2(-22, 0), new Vector2(160, 64), TextAlign.Right, bold: true);
        var sound = RoundButton(main, "SoundButton", icon: "sound.on", accent: Accent.Purple, TopRight, new Vector2(-22, 22), 76, onClick: null).WithActions(GameAction.Music);
        menu.Soundbutton = sound;
        menu.Mutesound = SpriteKit.Icon("sound.off");
        menu.UnMutesound = SpriteKit.Icon("sound.on");
        // The button was created with no handler so that two can be added by hand; Soundbtn is
        // registered ahead of Mute.
        sound.OnClick.AddListener(menu.Soundbtn);
        sound.OnClick.AddListener(menu.Mute);

        var popups = Canvas("PopupCanvas", 25);
        // Has to run before the coin button is wired, since that button's listener captures
        // confirm, and before ShopBalance, which adds a pill to the same popup.
        FreeCoins(popups, menu, out var confirm, out var reward);
        var coinButton = Button(main, "CoinButton", label: "menu.freeCoins", icon: "video", accent: Accent.Orange, TopRight, new Vector2(-118, 110), new Vector2(240, 68), onClick: null, Key.F);
        coinButton.OnClick.AddListener(menu.Play_ButtonClickSound);
        // Opening needs no menu method: the listener switches the popup's object on, and its "not
        // now" button switches the same object off.
        coinButton.OnClick.AddListener(() => confirm.SetActive(true));
        menu.CoinButton = coinButton.GameObject;
        menu.ConfirmPanel = confirm;
        menu.RewardPanel = reward;
        var timer = Label(main, "coinstimer", "", 28, Color.White, TopRight, new Vector2(-118, 186), new Vector2(240, 38), TextAlign.Center, bold: true);
        timer.Outline = 3f; timer.OutlineColor = new Color(0.1f, 0.1f, 0.2f, 0.75f);
        Icon(timer, "timer", Left, new Vector2(30, 0), 32, Gold);
        // Hidden until something switches it on; the menu receives the label through coinstimer.
        // The timer icon is a child of the label, so it hides and shows with it.
        timer.GameObject.SetActive(false);
        menu.coinstimer = timer;

        // Play.
        var play = Button(main, "PlayButton", label: "menu.play", icon: "play", accent: Accent.Green, Bottom, new Vector2(0, -96), new Vector2(340, 104), onClick: menu.PlayLevel, Key.Enter, Key.Space);
        play.IsDefault = true;
        menu.Play = play.GameObject;
        // AttractMode gets the play button because it counts idle time only while that button is
        // clickable. Without this assignment it would have no button to test.
        main.GameObject.AddComponent<AttractMode>().play = play;
        play.GameObject.AddComponent<PopIn>();
        play.GameObject.SetActive(false);   // the menu brings it in as it starts, with the rest of the menu

        // Small buttons along the bottom right, each with a caption.
        Small(main, "MoreButton", "menu.moreGames", "paw", Accent.Blue, -264, menu.more, Key.G);
        // Created without a handler because the popup it opens does not exist yet; its listeners
        // are added once ResetQuestion has returned.
        var reset = Small(main, "ResetButton", "menu.erase", "restart", Accent.Gray, -150, null, Key.E);
        var exit = Small(main, "ExitButton", "menu.exit", "close", Accent.Red, -36, menu.ExitScreen, Key.Q);
        // Built ahead of its button, which needs options.Open as its handler. It shares the popup
        // canvas with the free coins and erase questions.
        var options = OptionsPanel.Build(popups);
        var optionsButton = Small(main, "OptionsButton", "menu.options", "gear", Accent.Purple, -378, options.Open, Key.K);
        optionsButton.OnClick.AddListener(menu.Play_ButtonClickSound);
        var back = main.GameObject.AddComponent<BackKey>();
        // The back key takes the same route as the exit button, so both lead to ExitScreen and a
        // change there affects both.
        back.OnBack.AddListener(menu.ExitScreen);

        Promotions(main);
        FeedTiles(main);

        var version = Label(main, "Version", "", 20, Color.White, BottomLeft, new Vector2(24, -10), new Vector2(200, 26), TextAlign.Left);
        version.Outline = 2f; version.OutlineColor = new Color(0, 0, 0, 0.45f);
        // GameVersion looks for the Text on its own object, so it must be added to the label
        // itself, not to a parent. It fills the empty text when it starts.
        version.GameObject.AddComponent<GameVersion>();

        menu.PlayerChoicePanel = ModeChoice(menu, out var scoreText);
        menu.score = scoreText;
        // Works on the confirm popup made earlier by FreeCoins, so the balance appears beside the
        // offer and not on the menu.
        menu.shopScrTxt = ShopBalance(confirm);
        var resetPopup = ResetQuestion(popups, menu);
        // These listeners complete the button made further up: the click sound, then the menu's
        // own resetpopup step, then the question itself. The last one captures resetPopup, so it
        // can only be added after the popup is built.
        reset.OnClick.AddListener(menu.Play_ButtonClickSound);
        reset.OnClick.AddListener(menu.resetpopup);
        reset.OnClick.AddListener(() => resetPopup.SetActive(true));

        menu.exitscreen = ExitQuestion(menu);
        menu.RateusCanvas = RateUs(menu);

        // First entry: privacy question, then the loading bar; main canvas after it.
        var loadingCanvas = Canvas("LoadingCanvas", 35);
        // Only the fill image is kept. The percentage and tip are discarded because
        // LoadingOnMainMenu moves nothing but the bar.
        var loading = FrontendPieces.LoadingCard(loadingCanvas, "LoadingScreen", "menu.loading", out var fill, out _, out _);
        var bar = loading.GameObject.AddComponent<LoadingOnMainMenu>();
        bar.loadingBarFiller = fill.GameObject;
        bar.MainCanvas = main.GameObject;
        // The card and its canvas are switched off separately, so both must be on again before the
        // bar can be seen. That is why Privacy is given the two objects and not just the card.
        loading.GameObject.SetActive(false);
        loadingCanvas.GameObject.SetActive(false);
        Privacy(loading.GameObject, loadingCanvas.GameObject);

        main.GameObject.SetActive(false);
        FrontendPieces.FadeIn();
    }

    /// <summary>
    /// Makes one captioned round button of the bottom row. The x values -36, -150, -264 and -378
    /// step by 114, which leaves 36 between buttons 78 wide; a fifth button would go at -492. A
    /// null onClick is allowed, and the caller then adds listeners to the returned button.
    /// </summary>
    private static Button Small(Canvas main, string name, string caption, string icon, Accent accent, float x, Action? onClick, Key key)
    {
        var b = RoundButton(main, name, icon: icon, accent: accent, BottomRight, new Vector2(x, -44), 78, onClick: onClick, key);
        // Positive y points down. The button sits at -44, above the screen's lower edge, while its
        // caption at 30 hangs below the button's own lower edge. Being a child of the button, the
        // caption moves with it.
        var t = Label(b, "Caption", caption, 20, Color.White, Bottom, new Vector2(0, 30), new Vector2(130, 26), TextAlign.Center, bold: true);
        t.Outline = 2f; t.OutlineColor = new Color(0, 0, 0, 0.5f);
        return b;
    }

    private static void Title(Canvas main)
    {
        var plate = Panel(main, "TitlePlate", TopLeft, new Vector2(26, 22), new Vector2(430, 150), new Color(1, 1, 1, 0.92f));
        Icon(plate, "paw", Left, new Vector2(22, -8), 92, Accent1);
        var t = Label(plate, "Title", "game.name", 64, Ink, TopLeft, new Vector2(128, 16), new Vector2(298, 80), TextAlign.Left, bold: true);
        // Keeps the game's name on one line, since the subtitle ribbon begins right under the
        // title's box: 16 plus 80 is 96, the ribbon's y.
        t.Wrap = false;
        t.Outline = 0;
        var sub = Image(plate, "Ribbon", SpriteKit.Button(Accent.Orange), Color.White, TopLeft, new Vector2(128, 96), new Vector2(260, 40));
        sub.RaycastTarget = false;
        var st = Label(sub, "Subtitle", "game.subtitle", 24, Color.White, Center, Vector2.Zero, new Vector2(250, 36), TextAlign.Center, bold: true);
        st.Outline = 2f; st.OutlineColor = new Color(0, 0, 0, 0.25f);
    }

    /// <summary>
    /// Builds one button for each entry of PromoGames.All, stacked at the same spot on the card,
    /// and gives the whole array to crosspromomanager. Adding an entry to that list is enough to
    /// get another button.
    /// </summary>
    private static GameObject Promotions(Canvas main)
    {
        var card = Panel(main, "MoreGamesCard", BottomLeft, new Vector2(24, -46), new Vector2(300, 168), new Color(1, 1, 1, 0.94f));
        Label(card, "Caption", "menu.otherGames", 22, Soft, Top, new Vector2(0, 12), new Vector2(280, 28), TextAlign.Center, bold: true);
        var mgr = card.GameObject.AddComponent<crosspromomanager>();
        var buttons = new GameObject[PromoGames.All.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var e = PromoGames.All[i];
            var go = new GameObject("Promo" + i, card.Transform);
            var img = go.AddComponent<Image>();
            img.Sprite = SpriteKit.LevelTile(e.TileLevel);
            Place(img.RectTransform, Top, new Vector2(0, 46), new Vector2(272, 108));
            var b = go.AddComponent<Button>();
            b.TargetGraphic = img;
            b.SetKeys(Key.O);   // one of them shows at a time
            var name = Image(img, "NamePlate", SpriteKit.Button(Accent.Blue), Color.White, Bottom, new Vector2(0, -6), new Vector2(230, 38));
            name.RaycastTarget = false;
            var label = Label(name, "Label", e.TitleKey, 22, Color.White, Center, Vector2.Zero, new Vector2(220, 34), TextAlign.Center, bold: true);
            label.Outline = 2f; label.OutlineColor = new Color(0, 0, 0, 0.3f);
            // The game is assigned before Wire is called, so Wire finds it already set. Keep that
            // order.
            var link = go.AddComponent<CrossPromoLinks>();
            link.gamename = e.Game;
            link.Wire();
            // Only the first button starts visible. They share one position and one key, so two
            // active at once would cover each other and both claim the key.
            go.SetActive(i == 0);
            buttons[i] = go;
        }
        mgr.crosspromobtns = buttons;
        return card.GameObject;
    }

    /// <summary>Two tiles from the promotion feed; each shows with its plate only once its picture has arrived.</summary>
    private static void FeedTiles(Canvas main)
    {
        // The tile is a sibling of this plate, not a child, so its position is worked out from the
        // plate's by hand: 34 is 12 further in than 22, and 284 is 44 further down than 240, clear
        // of the caption that ends at 38. Move the two together.
        var featured = Panel(main, "FeaturedPlate", TopRight, new Vector2(-22, 240), new Vector2(344, 238), new Color(1, 1, 1, 0.94f));
        Label(featured, "Caption", "menu.featured", 22, Soft, Top, new Vector2(0, 10), new Vector2(320, 28), TextAlign.Center, bold: true);
        featured.RaycastTarget = false;
        PromoTiles.Tile(main, "FeaturedTile", AdType.Intersitital, TopRight, new Vector2(-34, 284), PromoTiles.InterstitialSize, Key.N, featured.GameObject);

        // Same arrangement at the left: the tile at (41, 240) lies 15 in and 50 down from the
        // plate at (26, 190).
        var native = Panel(main, "NativePlate", TopLeft, new Vector2(26, 190), new Vector2(180, 212), new Color(1, 1, 1, 0.94f));
        Label(native, "Caption", "menu.tryIt", 22, Soft, Top, new Vector2(0, 10), new Vector2(160, 28), TextAlign.Center, bold: true);
        native.RaycastTarget = false;
        PromoTiles.Tile(main, "NativeTile", AdType.Native, TopLeft, new Vector2(41, 240), PromoTiles.NativeSize, Key.T, native.GameObject);
    }

    /// <summary>
    /// Builds the mode question on a canvas of its own and returns that canvas, with the coin text
    /// passed out separately because the menu keeps the two in different fields.
    /// </summary>
    private static Canvas ModeChoice(mainmenu menu, out Text score)
    {
        var canvas = Canvas("PlayerChoiceCanvas", 20);
        // What is chosen here is the mode; the hero is chosen on the next screen.
        Popup(canvas, "PlayerChoicePanel", "mode.title", new Vector2(860, 470), out var card);
        card.GameObject.AddComponent<PopIn>();
        // The two tiles are 360 wide and centred at -200 and 200, so they leave 40 between them
        // and 50 to each side of the 860 wide card.
        Mode(card, "HumanMode", "mode.human.name", "mode.human.line", 0, -200, Accent.Blue, menu.Player1, Key.Digit1);
        Mode(card, "DogMode", "mode.dog.name", "mode.dog.line", 15, 200, Accent.Orange, menu.Player2, Key.Digit2);
        var pill = Panel(card, "Coins", TopRight, new Vector2(-22, 22), new Vector2(150, 48), new Color(0.96f, 0.92f, 0.84f));
        Icon(pill, "coin", Left, new Vector2(10, 0), 34, Gold);
        score = Label(pill, "score", "", 28, Ink, Right, new Vector2(-14, 0), new Vector2(100, 40), TextAlign.Right, bold: true);
        var back = Button(card, "Back", label: "common.back", icon: "arrow.left", accent: Accent.Gray, Bottom, new Vector2(0, -26), new Vector2(220, 64), onClick: menu.back);
        back.IsCancel = true;
        // Hidden through Enabled while its object stays active, so it is shown by setting Enabled
        // and not by SetActive.
        canvas.Enabled = false;
        return canvas;
    }

    /// <summary>
    /// Makes a large tile that is a button as a whole. Its parts stack from the top: the picture
    /// ends at 166, the title runs from 170 to 216 and the line from there to 260, inside a height
    /// of 270.
    /// </summary>
    private static void Mode(Image card, string name, string title, string line, int tile, float x, Accent accent, Action onClick, Key key)
    {
        var go = new GameObject(name, card.Transform);
        var img = go.AddComponent<Image>();
        img.Sprite = SpriteKit.Button(accent);
        Place(img.RectTransform, Center, new Vector2(x, -6), new Vector2(360, 270));
        var b = go.AddComponent<Button>();
        b.TargetGraphic = img;
        b.SetKeys(key);
        b.OnClick.AddListener(onClick);
        var pic = Image(img, "Picture", SpriteKit.LevelTile(tile), Color.White, Top, new Vector2(0, 16), new Vector2(326, 150));
        // The picture lets the pointer through, so a click on it reaches the button beneath.
        pic.RaycastTarget = false;
        var t = Label(img, "Label", title, 36, Color.White, Top, new Vector2(0, 170), new Vector2(330, 46), TextAlign.Center, bold: true);
        t.Outline = 2f; t.OutlineColor = new Color(0, 0, 0, 0.3f);
        var l = Label(img, "Line", line, 20, Color.White, Top, new Vector2(0, 216), new Vector2(330, 44), TextAlign.Center);
        l.Outline = 1.5f; l.OutlineColor = new Color(0, 0, 0, 0.3f);
    }

    /// <summary>
    /// Builds the offer and the reward popup, both hidden. The return value is the same object as
    /// confirm, so a caller may use either.
    /// </summary>
    private static GameObject FreeCoins(Canvas popups, mainmenu menu, out GameObject confirm, out GameObject reward)
    {
        var ask = Popup(popups, "ConfirmPanel", "menu.freeCoins", new Vector2(620, 380), out var card);
        card.GameObject.AddComponent<PopIn>();
        Icon(card, "video", Top, new Vector2(-200, 70), 96, Accent1);
        // The label starts empty because its text needs a number, which Say puts in. The State
        // prefix is required: inside this class the plain name FreeCoins means this method. The
        // reward popup reads the same value, so the offer and the thanks agree.
        Label(card, "Offer", "", 28, Ink, Top, new Vector2(60, 68), new Vector2(380, 110), TextAlign.Left, bold: true).Say("freeCoins.offer", State.FreeCoins.Reward);
        // Runs only menu.freecoins. Unlike the button beside it, it has no listener here that
        // closes the popup; the menu holds that object as ConfirmPanel.
        var watch = Button(card, "Watch", label: "common.watch", icon: "video", accent: Accent.Green, Bottom, new Vector2(-140, -30), Mid, onClick: menu.freecoins);
        watch.IsDefault = true;
        var no = Button(card, "NotNow", label: "common.notNow", icon: "close", accent: Accent.Gray, Bottom, new Vector2(140, -30), Mid, onClick: null);
        no.IsCancel = true;
        no.OnClick.AddListener(menu.Play_ButtonClickSound);
        no.OnClick.AddListener(() => ask.GameObject.SetActive(false));
        ask.GameObject.SetActive(false);
        confirm = ask.GameObject;

        // From here card is the second popup's card. The listeners above are unaffected because
        // they captured ask and not card.
        var got = Popup(popups, "RewardPanel", "reward.title", new Vector2(560, 360), out card);
        card.GameObject.AddComponent<PopIn>();
        Icon(card, "coin", Top, new Vector2(-100, 82), 104, Gold);
        Label(card, "Amount", "", 56, Ink, Top, new Vector2(70, 92), new Vector2(200, 80), TextAlign.Left, bold: true).Say("common.plus", State.FreeCoins.Reward);
        Label(card, "Thanks", "reward.thanks", 26, Soft, Top, new Vector2(0, 196), new Vector2(500, 36));
        var collect = Button(card, "Collect", label: "common.collect", icon: "check", accent: Accent.Green, Bottom, new Vector2(0, -30), Mid, onClick: null);
        // The popup has a single button, so it answers both confirm and cancel. Its listeners just
        // play the click and close; they add no coins.
        collect.IsDefault = true; collect.IsCancel = true;
        collect.OnClick.AddListener(menu.Play_ButtonClickSound);
        collect.OnClick.AddListener(() => got.GameObject.SetActive(false));
        got.GameObject.SetActive(false);
        reward = got.GameObject;
        return ask.GameObject;
    }

    /// <summary>
    /// Adds the balance pill to the finished offer popup and returns its number text. At y 190 with
    /// a height of 52 it fits between the offer, which ends at 178, and the buttons, whose top is
    /// at 278 in the 380 high card.
    /// </summary>
    private static Text ShopBalance(GameObject confirm)
    {
        // Finds the card by its child name "Card". The null checks are suppressed, so renaming
        // that child, or calling this before the popup exists, ends in a null reference while the
        // scene is being built.
        var card = confirm.Transform.Find("Card")!.GameObject.GetComponent<Image>()!;
        var pill = Panel(card, "Balance", Top, new Vector2(60, 190), new Vector2(220, 52), new Color(0.96f, 0.92f, 0.84f));
        Label(pill, "Have", "menu.youHave", 20, Soft, Left, new Vector2(14, 0), new Vector2(90, 40), TextAlign.Left);
        Icon(pill, "coin", Left, new Vector2(104, 0), 30, Gold);
        return Label(pill, "shopScrTxt", "", 28, Ink, Right, new Vector2(-14, 0), new Vector2(80, 40), TextAlign.Right, bold: true);
    }

    private static GameObject ResetQuestion(Canvas popups, mainmenu menu)
    {
        var q = Popup(popups, "ResetPopup", "erase.title", new Vector2(640, 380), out var card);
        card.GameObject.AddComponent<PopIn>();
        Icon(card, "restart", Top, new Vector2(0, 62), 80, Color.FromHex("#E63946"));
        Label(card, "Warning", "erase.warning", 26, Ink, Top, new Vector2(0, 150), new Vector2(560, 80));
        var yes = Button(card, "Erase", label: "menu.erase", icon: "restart", accent: Accent.Red, Bottom, new Vector2(-140, -30), Mid, onClick: null, Key.Y);
        // The order counts: click sound, the erase itself, then noreset and closing, which the
        // keep button runs too. Only this button calls BTN_Reset.
        yes.OnClick.AddListener(menu.Play_ButtonClickSound);
        yes.OnClick.AddListener(menu.BTN_Reset);
        yes.OnClick.AddListener(menu.noreset);
        yes.OnClick.AddListener(() => q.GameObject.SetActive(false));
        var keep = Button(card, "Keep", label: "erase.keep", icon: "check", accent: Accent.Green, Bottom, new Vector2(140, -30), Mid, onClick: null);
        // The harmless answer takes both confirm and cancel, so a hasty press of either does not
        // erase; erasing needs its own button or key.
        keep.IsCancel = true; keep.IsDefault = true;
        keep.OnClick.AddListener(menu.noreset);
        keep.OnClick.AddListener(() => q.GameObject.SetActive(false));
        q.GameObject.SetActive(false);
        return q.GameObject;
    }

    /// <summary>
    /// Asks before leaving, with staying as the answer to both confirm and cancel. Three buttons
    /// 190 wide at -210, 0 and 210 leave 20 between them. Quit has the same key as the menu's exit
    /// button, so one key can open the question and then answer it.
    /// </summary>
    private static Canvas ExitQuestion(mainmenu menu)
    {
        var canvas = Canvas("ExitCanvas", 30);
        Popup(canvas, "ExitPopup", "exit.title", new Vector2(680, 400), out var card);
        card.GameObject.AddComponent<PopIn>();
        Icon(card, "paw", Top, new Vector2(0, 60), 80, Accent1);
        Label(card, "Ask", "exit.ask", 28, Ink, Top, new Vector2(0, 150), new Vector2(580, 80));
        var stay = Button(card, "Stay", label: "exit.stay", icon: "check", accent: Accent.Green, Bottom, new Vector2(-210, -30), new Vector2(190, 72), onClick: menu.noexit);
        stay.IsCancel = true; stay.IsDefault = true;
        Button(card, "RateUs", label: "exit.rateUs", icon: "star", accent: Accent.Purple, Bottom, new Vector2(0, -30), new Vector2(190, 72), onClick: menu.Rateus, Key.R);
        Button(card, "Quit", label: "exit.quit", icon: "close", accent: Accent.Red, Bottom, new Vector2(210, -30), new Vector2(190, 72), onClick: menu.Exit, Key.Q);
        // Both the canvas and its object are off, so showing it takes two steps: SetActive on the
        // object and Enabled on the canvas. The mode question needs only the second.
        canvas.Enabled = false;
        canvas.GameObject.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Wraps the shared RateUsDialog for this menu. Its canvas number, 32, is above the exit
    /// question's 30 because the dialog can be opened from there.
    /// </summary>
    private static GameObject RateUs(mainmenu menu)
    {
        var canvas = Canvas("RateusCanvas", 32);
        var dialog = RateUsDialog.Build(canvas, "rate.title", "rate.ask");
        dialog.Root.Transform.Find("Card")!.GameObject.AddComponent<PopIn>();
        // Whichever of the three buttons is pressed, HideRateus runs, so no answer leaves the
        // dialog standing.
        dialog.Rate.OnClick.AddListener(menu.HideRateus);
        dialog.Write.OnClick.AddListener(menu.HideRateus);
        dialog.Later.OnClick.AddListener(menu.HideRateus);
        var mgr = dialog.Stars;
        mgr.mailto = FrontendPieces.FeedbackAddress;
        mgr.subjectKey = "rate.mail.subject";
        mgr.bodyKey = "rate.mail.body";
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }

    /// <summary>
    /// Builds the question that comes before the rest of the menu. Unlike the other popups it is
    /// not switched off after building.
    /// </summary>
    private static void Privacy(GameObject loading, GameObject loadingCanvas)
    {
        var canvas = Canvas("PrivacyCanvas", 40);
        // Titled apart from the ad network's own consent question, which follows it on a first start.
        var panel = Popup(canvas, "PrivacyPanel", "privacy.title", new Vector2(900, 520), out var card);
        var policy = panel.GameObject.AddComponent<PrivacyPolicy>();
        // These references let the policy script bring up the loading card, and through its bar
        // the menu. Without them the first entry could not get past this question.
        policy.loadingobj = loading;
        policy.LoadingCanvas = loadingCanvas;
        Icon(card, "info", TopLeft, new Vector2(36, 56), 56, Color.FromHex("#2A9D8F"));
        // The box ends at 54 plus 356, which is 410, and the buttons begin at 418 (520 less 30 and
        // 72). A longer text has just 8 to spare before it meets them.
        var text = Label(card, "Text", "", 22, Ink, Top, new Vector2(30, 54), new Vector2(760, 356), TextAlign.TopLeft);   // clear of the buttons
        text.Say("privacy.text", FrontendPieces.FeedbackAddress);
        text.RectTransform.Pivot = new Vector2(0.5f, 0);
        var accept = Button(card, "Accept", label: "privacy.accept", icon: "check", accent: Accent.Green, Bottom, new Vector2(150, -30), new Vector2(260, 72), onClick: policy.AcceptPolicy, Key.Enter);
        accept.IsDefault = true;
        Button(card, "Decline", label: "privacy.decline", icon: "close", accent: Accent.Gray, Bottom, new Vector2(-150, -30), new Vector2(260, 72), onClick: policy.Exit, Key.Q);
    }
}
