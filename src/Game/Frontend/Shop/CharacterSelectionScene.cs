using System.Globalization;
using System.Numerics;
using Morvane.Game.Ads;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Motion;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;
using Camera = Morvane.Platform.Rendering.Camera;
using Light = Morvane.Platform.Rendering.Light;

namespace Morvane.Game.Frontend.Shop;

/// <summary>
/// "inapppurchase": the character selection. A lit stage with the mode's three characters on a turning pedestal,
/// the shop's panels around it and its dialogs, each on a canvas of its own.
/// </summary>
public static class CharacterSelectionScene
{
    public static readonly Color Accent = Color.FromHex("#8E6CCF");
    private static readonly Color Backdrop = Color.FromHex("#EADFF7");
    private static readonly Color Floor = Color.FromHex("#F6EEE4");
    private static readonly Color Muted = new(0.35f, 0.36f, 0.45f);

    public static void Build(Scene scene)
    {
        ServicesBootstrap.Place(scene.Engine);
        var shopObject = new GameObject("Shop");
        var shop = shopObject.AddComponent<gameplay>();
        var clicks = shopObject.AddComponent<AudioSource>();
        clicks.PlayOnShow = false;
        shop.sound_touch = SoundKit.Get("click");
        shop.sound_buy = SoundKit.Get("coin");

        bool dog = mainmenu.Choice == 1;
        BuildStage(shop, dog);
        BuildMain(shop, dog);
        BuildDialogs(shop);
        BuildCoinPopups(shop);
    }

    // ---- the 3D stage ----

    private static void BuildStage(gameplay shop, bool dog)
    {
        var camObject = new GameObject("Main Camera");
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.Background = Backdrop;
        // The person stands 1.8 m tall, the dog 0.8 m: frame each so it fills the middle of the screen.
        camObject.Transform.Position = dog ? new Vector3(0, 1.5f, -4.1f) : new Vector3(0, 1.65f, -4.7f);
        camObject.Transform.LookAt(dog ? new Vector3(0, 0.62f, 0) : new Vector3(0, 1.05f, 0));

        var lightObject = new GameObject("Light");
        var light = lightObject.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF3E0");
        light.Intensity = 1.05f;
        light.Ambient = Color.FromHex("#8C86A8");
        light.Sky = Backdrop;
        light.FogColor = Backdrop;
        light.FogStart = 14f;
        light.FogEnd = 40f;
        lightObject.Transform.EulerAngles = new Vector3(42, -28, 0);

        Static("Floor", new MeshBuilder().Disc(Vector3.Zero, 26f, 40, Floor), Vector3.Zero);
        Static("Rug", new MeshBuilder().Disc(new Vector3(0, 0.01f, 0), 1.7f, 36, MeshBuilder.Shade(Accent, 1.35f)), Vector3.Zero);
        Static("Pedestal", new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.95f, 0.88f, 0.26f, 32, Accent)
            .Cylinder(new Vector3(0, 0.26f, 0), 0.89f, 0.89f, 0.05f, 32, Gold), Vector3.Zero);

        // Columns topped with balls in a wide arc behind the pedestal, and balloons either side, in the shop's colours.
        Color[] tones = { Color.FromHex("#FF8FA3"), Color.FromHex("#FFD23F"), Color.FromHex("#7BDFF2"), Color.FromHex("#B2F7A1"), Accent };
        for (int k = 0; k < 9; k++)
        {
            float a = (-64 + k * 16) * Transform.Deg2Rad;
            var at = new Vector3(MathF.Sin(a) * 10f, 0, MathF.Cos(a) * 8f + 3f);
            var c = tones[k % tones.Length];
            float h = 2.2f + (k % 2) * 0.7f;
            Static("Column" + k, new MeshBuilder()
                .Cylinder(Vector3.Zero, 0.42f, 0.42f, 0.2f, 12, MeshBuilder.Shade(c, 0.8f))
                .Cylinder(new Vector3(0, 0.2f, 0), 0.3f, 0.26f, h, 12, MeshBuilder.Shade(c, 0.95f))
                .Sphere(new Vector3(0, h + 0.62f, 0), 0.5f, 12, c), at);
        }
        for (int k = 0; k < 6; k++)
        {
            float side = k < 3 ? -1 : 1;
            var c = tones[(k + 2) % tones.Length];
            Static("Balloon" + k, new MeshBuilder()
                .Ellipsoid(Vector3.Zero, new Vector3(0.3f, 0.38f, 0.3f), 12, c)
                .Cone(new Vector3(0, -0.44f, 0), 0.06f, 0.08f, 6, MeshBuilder.Shade(c, 0.8f))
                .Cylinder(new Vector3(0, -1.7f, 0), 0.008f, 0.008f, 1.3f, 4, Color.FromHex("#9A9AA6")),
                new Vector3(side * (2.6f + (k % 3) * 0.75f), 2.4f + (k % 3) * 0.4f, 2.2f + (k % 2) * 0.8f));
        }

        // The turning top carries the three characters; only one is shown at a time.
        var top = new GameObject("Turntable");
        top.Transform.Position = new Vector3(0, 0.31f, 0);
        Static("Plate", new MeshBuilder().Cylinder(Vector3.Zero, 0.8f, 0.8f, 0.04f, 32, Color.FromHex("#FFF8EC")), Vector3.Zero, default, top.Transform);
        // The stage's own soft shadow on the plate: the ground blob would sit under the pedestal, out of sight.
        var shade = new GameObject("Shadow", top.Transform);
        shade.Transform.LocalPosition = new Vector3(0, 0.045f, 0);
        var shadeRenderer = shade.AddComponent<MeshRenderer>();
        shadeRenderer.Mesh = new MeshBuilder().Disc(Vector3.Zero, dog ? 0.55f : 0.42f, 24, Color.White).Build("StageShadow");
        shadeRenderer.Material = new Material("StageShadow", new Color(0.12f, 0.08f, 0.2f, 0.28f)) { Unlit = true };
        var turn = top.AddComponent<Turntable>();
        var bikes = new GameObject[gameplay.Characters];
        var riders = new Transform[gameplay.Characters];
        var names = new string[gameplay.Characters];
        for (int c = 0; c < gameplay.Characters; c++)
        {
            var body = dog
                ? Characters.Dog(top.Transform, c, "Character" + c, withMouthItems: false)
                : Characters.Person(top.Transform, c, "Character" + c, withCarriedPup: false);
            body.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
            body.SetBlobShadows(false);
            bikes[c] = body;
            riders[c] = body.Transform;
            names[c] = (dog ? "character.dog." : "character.person.") + c.ToString(CultureInfo.InvariantCulture);
        }
        turn.Riders = riders;
        shop.stage = turn;
        shop.bikes = bikes;
        shop.characterNames = names;

        var music = new GameObject("bgMusic");
        var src = music.AddComponent<AudioSource>();
        src.Clip = SoundKit.Get("music.menu");
        src.Music = true;
        src.Loop = true;
        src.Volume = 0.6f;   // as loud as the main menu's music
        shop.bgMusic = music;
    }

    private static void Static(string name, MeshBuilder b, Vector3 at, Vector3 euler = default, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.Build(name);
        r.Material = new Material(name, Color.White);
        r.IsStatic = parent == null;
    }

    // ---- the main canvas ----

    private static void BuildMain(gameplay shop, bool dog)
    {
        var main = Canvas("MainCanvas", 10);
        shop.maincanvas = main;
        var backKey = main.GameObject.AddComponent<BackKey>();
        backKey.OnBack.AddListener(shop.Back);

        RoundButton(main, "Home", icon: "home", accent: Content.Sprites.Accent.Blue, TopLeft, new Vector2(22, 16), 76, onClick: shop.Back).IsCancel = true;

        var ribbon = Image(main, "Title", SpriteKit.Button(Content.Sprites.Accent.Purple), Color.White, TopLeft, new Vector2(116, 18), new Vector2(400, 72));
        ribbon.RaycastTarget = false;
        var title = Label(ribbon, "Label", dog ? "shop.title.dog" : "shop.title.human", 34, Color.White, Center, Vector2.Zero, new Vector2(400, 64), TextAlign.Center, bold: true);
        title.Outline = 2f; title.OutlineColor = new Color(0, 0, 0, 0.3f);

        // Coins: balance pill and the free-coins button with its countdown under it.
        var pill = Panel(main, "Coins", TopRight, new Vector2(-22, 18), new Vector2(210, 70));
        Icon(pill, "coin", Left, new Vector2(14, 0), 48);
        shop.shopScrTxt = Label(pill, "Balance", "", 34, Ink, Center, new Vector2(26, 0), new Vector2(140, 60), TextAlign.Center, bold: true);
        var coinBtn = Button(main, "CoinButton", label: "common.plus", icon: "video", accent: Content.Sprites.Accent.Green, TopRight, new Vector2(-250, 18), new Vector2(190, 70), onClick: null, Key.F);
        LabelOf(coinBtn).Say("common.plus", FreeCoins.Reward);
        shop.CoinButton = coinBtn.GameObject;
        var timer = Label(main, "CoinsTimer", "", 24, Ink, TopRight, new Vector2(-250, 96), new Vector2(150, 32), TextAlign.Left, bold: true);
        timer.Outline = 3f;
        timer.OutlineColor = Paper;
        Icon(timer, "timer", Left, new Vector2(-38, 0), 30, Color.FromHex("#E76F51"));
        timer.GameObject.SetActive(false);
        shop.coinstimer = timer;

        // Arrows either side of the pedestal.
        // Close enough to the pedestal to leave the price card beside them its own room, badges included.
        var prev = RoundButton(main, "BackArrow", icon: "arrow.left", accent: Content.Sprites.Accent.Purple, Center, new Vector2(-240, -10), 100, onClick: shop.backteam, Key.Left, Key.A);
        var nextBtn = RoundButton(main, "NextArrow", icon: "arrow.right", accent: Content.Sprites.Accent.Purple, Center, new Vector2(240, -10), 100, onClick: shop.nextteam, Key.Right, Key.D);
        shop.back = prev.GameObject;
        shop.next = nextBtn.GameObject;

        // Lock badge over a locked character.
        var badge = Image(main, "LockedBadge", SpriteKit.Get("circle"), Ink, Center, new Vector2(130, -170), new Vector2(84, 84));
        badge.RaycastTarget = false;
        Icon(badge, "lock", Center, Vector2.Zero, 52, Gold);
        shop.LockedBike = badge.GameObject;
        badge.GameObject.SetActive(false);

        var nameTag = Label(main, "CharacterName", "", 44, Color.White, Bottom, new Vector2(0, -132), new Vector2(500, 56), TextAlign.Center, bold: true);
        nameTag.Outline = 3f; nameTag.OutlineColor = new Color(0.2f, 0.12f, 0.35f, 0.85f);
        shop.characterName = nameTag;

        // Price card beside the stage for a locked character.
        var card = Panel(main, "Prices", Right, new Vector2(-28, 30), new Vector2(300, 250), Paper);
        card.RaycastTarget = false;
        Label(card, "Caption", "shop.priceCaption", 26, Muted, Top, new Vector2(0, 22), new Vector2(290, 34), TextAlign.Center, bold: true);
        Icon(card, "coin", Top, new Vector2(-78, 64), 56);
        shop.carprice = Label(card, "Price", "", 46, Ink, Top, new Vector2(30, 62), new Vector2(190, 60), TextAlign.Center, bold: true);
        var lockLine = Label(card, "LockText", "", 22, Ink, Top, new Vector2(0, 140), new Vector2(280, 108), TextAlign.Center);
        shop.unlocktext = lockLine;
        shop.prices = card.GameObject;

        var buyBtn = Button(main, "Buy", label: "shop.buy", icon: "coin", accent: Content.Sprites.Accent.Orange, Bottom, new Vector2(0, -34), new Vector2(320, 84), onClick: shop.bikeselect, Key.B);
        buyBtn.IsDefault = true;
        shop.buy = buyBtn;
        var playBtn = Button(main, "Play", label: "menu.play", icon: "play", accent: Content.Sprites.Accent.Green, Bottom, new Vector2(0, -34), new Vector2(320, 84), onClick: shop.playlevel);
        playBtn.IsDefault = true;
        shop.play = playBtn;
    }

    // ---- purchase dialogs: canvases that take the main canvas's place while they are up ----

    private static void BuildDialogs(gameplay shop)
    {
        var buy = DialogCanvas("BuyCanvas", "shop.buy.title", new Vector2(620, 380), out var card);
        Icon(card, "lock", Top, new Vector2(0, 62), 76, Accent);
        shop.buyQuestion = Label(card, "Ask", "", 28, Ink, Top, new Vector2(0, 150), new Vector2(560, 40));
        var have = Node(card, "Have", Top, new Vector2(0, 196), new Vector2(360, 44));
        Label(have, "Caption", "menu.youHave", 26, Muted, Left, new Vector2(0, 0), new Vector2(130, 40), TextAlign.Left);
        Icon(have, "coin", Left, new Vector2(138, 0), 36);
        shop.score = Label(have, "Score", "", 30, Ink, Left, new Vector2(182, 0), new Vector2(170, 40), TextAlign.Left, bold: true);
        var yes = Button(card, "Yes", label: "shop.buy", icon: "check", accent: Content.Sprites.Accent.Green, Bottom, new Vector2(-140, -30), new Vector2(240, 76), onClick: shop.BUYCAR);
        yes.IsDefault = true;
        var no = Button(card, "No", label: "common.no", icon: "close", accent: Content.Sprites.Accent.Gray, Bottom, new Vector2(140, -30), new Vector2(240, 76), onClick: shop.DNTBUYCAR);
        no.IsCancel = true;
        shop.buycar = buy;

        var poor = DialogCanvas("NotEnoughCanvas", "shop.poor.title", new Vector2(640, 400), out card, Color.White);
        Icon(card, "coin", Top, new Vector2(0, 62), 80);
        Label(card, "Why", "", 27, Ink, Top, new Vector2(0, 150), new Vector2(560, 90)).Say("shop.poor.text", FreeCoins.Reward);
        var free = Button(card, "FreeCoins", label: "menu.freeCoins", icon: "video", accent: Content.Sprites.Accent.Orange, Bottom, new Vector2(-145, -30), new Vector2(260, 76), onClick: null, Key.F);
        var ok = Button(card, "Ok", label: "common.ok", icon: "check", accent: Content.Sprites.Accent.Green, Bottom, new Vector2(145, -30), new Vector2(240, 76), onClick: shop.OK);
        ok.IsDefault = true; ok.IsCancel = true;
        shop.notEnoughscr = poor;
        free.OnClick.AddListener(() => { shop.OK(); shop.ConfirmPanel.SetActive(true); });

        var note = DialogCanvas("PopupCanvas", "shop.news.title", new Vector2(600, 340), out card);
        Icon(card, "star", Top, new Vector2(0, 64), 76, Gold);
        Label(card, "Message", "shop.news.text", 27, Ink, Top, new Vector2(0, 150), new Vector2(540, 80));
        var gotIt = Button(card, "Ok", label: "common.ok", icon: "check", accent: Content.Sprites.Accent.Green, Bottom, new Vector2(0, -30), new Vector2(240, 76), onClick: shop.popupok);
        gotIt.IsDefault = true; gotIt.IsCancel = true;
        shop.popup = note;
    }

    private static Canvas DialogCanvas(string name, string title, Vector2 size, out Image card, Color? titleColor = null)
    {
        var canvas = Canvas(name, 20);
        Popup(canvas, "Dialog", title, size, out card, titleColor);
        var pop = canvas.GameObject.AddComponent<PopIn>();
        pop.Target = card.RectTransform;
        pop.Watch = canvas;
        return canvas;
    }

    // ---- free coins: question and reward, over whatever is up ----

    private static void BuildCoinPopups(gameplay shop)
    {
        var canvas = Canvas("CoinCanvas", 24);

        var ask = Popup(canvas, "ConfirmPanel", "menu.freeCoins", new Vector2(600, 360), out var card);
        Icon(card, "video", Top, new Vector2(-50, 64), 70, Accent);
        Icon(card, "coin", Top, new Vector2(50, 64), 70);
        Label(card, "Ask", "", 27, Ink, Top, new Vector2(0, 148), new Vector2(540, 80)).Say("shop.freeCoins.text", FreeCoins.Reward);
        var watch = Button(card, "Watch", label: "common.watch", icon: "video", accent: Content.Sprites.Accent.Green, Bottom, new Vector2(-140, -30), new Vector2(240, 76), onClick: shop.freecoins);
        watch.IsDefault = true;
        var later = Button(card, "Later", label: "common.later", icon: "close", accent: Content.Sprites.Accent.Gray, Bottom, new Vector2(140, -30), new Vector2(240, 76), onClick: null);
        later.IsCancel = true;
        later.OnClick.AddListener(() => { shop.Play_ButtonClickSound(); ask.GameObject.SetActive(false); });
        Pop(ask, card);
        ask.GameObject.SetActive(false);
        shop.ConfirmPanel = ask.GameObject;

        var reward = Popup(canvas, "RewardPanel", "shop.reward.title", new Vector2(560, 380), out card);
        Icon(card, "coin", Top, new Vector2(0, 56), 84);
        shop.rewardMessage = Label(card, "Message", "", 30, Ink, Top, new Vector2(0, 150), new Vector2(500, 70), TextAlign.Center, bold: true);
        shop.rewardMessage.Say(gameplay.RewardPaidText, FreeCoins.Reward);
        var balance = Node(card, "Balance", Top, new Vector2(0, 216), new Vector2(300, 40));
        Label(balance, "Caption", "shop.balance", 24, Muted, Left, Vector2.Zero, new Vector2(110, 36), TextAlign.Left);
        Icon(balance, "coin", Left, new Vector2(118, 0), 32);
        shop.ScoreTxt = Label(balance, "Score", "", 28, Ink, Left, new Vector2(158, 0), new Vector2(140, 36), TextAlign.Left, bold: true);
        var collect = Button(card, "Collect", label: "common.ok", icon: "check", accent: Content.Sprites.Accent.Green, Bottom, new Vector2(0, -30), new Vector2(240, 76), onClick: null);
        collect.IsDefault = true; collect.IsCancel = true;
        collect.OnClick.AddListener(() => { shop.Play_ButtonClickSound(); reward.GameObject.SetActive(false); });
        Pop(reward, card);
        reward.GameObject.SetActive(false);
        shop.RewardPanel = reward.GameObject;

        // The free-coins button asks first; the balance on the question is the live one.
        var coinBtn = shop.CoinButton.GetComponent<Button>()!;
        coinBtn.OnClick.AddListener(() => { shop.Play_ButtonClickSound(); ask.GameObject.SetActive(true); });
    }

    private static void Pop(Image dim, Image card)
    {
        var pop = dim.GameObject.AddComponent<PopIn>();
        pop.Target = card.RectTransform;
    }
}
