/*
 * Builds the level selection's object tree in code and hands the pieces to CLManager, which
 * decides at start what is shown. Build creates the controller first, because the meadow, board
 * and popup steps each store references in it and connect buttons to its methods. The per-level
 * arrays are created in BuildBoard, filled by Tile and BestStrip while the tiles are laid out, and
 * then read by CLManager and LevelBestMarks. Tile extras and popups start inactive; those two
 * components, or a click, turn them on.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Game.Ads;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Motion;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;
using Camera = Morvane.Platform.Rendering.Camera;
using Light = Morvane.Platform.Rendering.Light;

namespace Morvane.Game.Frontend.LevelMap;

/// <summary>
/// "crazylevelscene": the level selection. A meadow behind a board with the mode's fifteen tiles in a scroll view;
/// both modes' tiles are built, the controller shows the chosen mode's.
/// </summary>
public static class LevelSelectionScene
{
    /// <summary>
    /// Fifteen levels per mode in five columns give three rows.
    /// </summary>
    public const int Columns = 5;
    public static readonly Vector2 TileSize = new(208, 146);
    /// <summary>
    /// A row takes 5 * 208 + 4 * 20 = 1120 units of the 1150 wide view. Wider tiles or gaps must
    /// still fit, or the centring offset in Container turns negative and the outer tiles leave the
    /// view.
    /// </summary>
    private const float GapX = 20, GapY = 26, Pad = 14;
    private static readonly Vector2 ViewSize = new(1150, 468);

    /// <summary>The tile of <paramref name="level"/>, as a path from the scene root.</summary>
    public static string TilePath(int level) =>
        "LevelCanvas/Board/Scroll/" + (LevelTable.IsDogMode(level) ? "DogLevels" : "HumanLevels") + "/Level" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The controller's OnStart uses the music object, both containers and the scroll object
    /// without null checks, so all three build steps must have run before it starts.
    /// </summary>
    public static void Build(Scene scene)
    {
        ServicesBootstrap.Place(scene.Engine);
        var managerObject = new GameObject("LevelManager");
        var cl = managerObject.AddComponent<CLManager>();
        // Sits on the controller's own object because CLManager finds it there with GetComponent.
        // It has no clip of its own and only plays one-shots, hence no play on show.
        var clicks = managerObject.AddComponent<AudioSource>();
        clicks.PlayOnShow = false;
        // Replaces the controller's default key names with the ones the objective popup reads, so
        // the level stored by a tile is the level whose objective is typed.
        cl.levelKey = SettingsKeys.Level;
        cl.levelKey1 = SettingsKeys.Level1;
        cl.sound_touch = SoundKit.Get("click");
        cl.sound_unlock = SoundKit.Get("success");

        BuildMeadow(cl);
        BuildBoard(cl);
        BuildPopups(cl);
    }

    private static void BuildMeadow(CLManager cl)
    {
        var day = Palettes.Day;
        var camObject = new GameObject("Main Camera");
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Background = day.Sky;
        camObject.Transform.Position = new Vector3(0, 6f, -16f);
        camObject.Transform.LookAt(new Vector3(0, 2.5f, 10f));

        var lightObject = new GameObject("Light");
        var light = lightObject.AddComponent<Light>();
        light.Color = day.LightColor;
        light.Intensity = day.LightIntensity;
        light.Ambient = day.Ambient;
        light.Sky = day.Sky;
        // The fog is the sky colour moved a fifth of the way to white, so distant scenery fades
        // towards the background.
        light.FogColor = Color.Lerp(day.Sky, Color.White, 0.2f);
        light.FogStart = 30f;
        light.FogEnd = 120f;
        lightObject.Transform.EulerAngles = day.LightEuler;

        var world = new GameObject("Meadow");
        Scenery.Ground(world.Transform, 260, 260, day.Grass);
        Put(Scenery.Kennel(world.Transform), new Vector3(-7, 0, 6), 25);
        Put(Scenery.Fence(world.Transform, 14), new Vector3(-12, 0, 12), 10);
        // Twelve trees from x = -34 to 34.2, at depths that repeat every six trees: 22, 29, 32,
        // 24, 27, 34. Every third one is a pine. With the camera at z = -16 they stand 38 to 50
        // units deep, beyond the fog's start at 30.
        for (int k = 0; k < 12; k++)
        {
            float x = -34 + k * 6.2f;
            float z = 22 + (k % 3) * 5 + (k % 2) * 2;
            Put(k % 3 == 0 ? Scenery.Pine(world.Transform) : Scenery.Tree(world.Transform), new Vector3(x, 0, z), k * 37);
        }
        // In front of the board, along the bottom of the screen.
        Put(Scenery.FlowerBed(world.Transform, 5, 1.6f), new Vector3(-8.2f, 0, -3.2f), 8);
        Put(Scenery.FlowerBed(world.Transform, 5, 1.6f), new Vector3(8.2f, 0, -3.2f), -8);
        Put(Scenery.Oak(world.Transform), new Vector3(-13.5f, 0, 3f), 30);
        Put(Scenery.Oak(world.Transform), new Vector3(14f, 0, 4f), 200);
        var dog = Characters.Dog(world.Transform, 0, "MeadowDog", withMouthItems: false);
        Put(dog, new Vector3(-4.6f, 0, -5.2f), 150);
        var pup = Characters.Puppy(world.Transform, 1, "MeadowPup");
        Put(pup, new Vector3(4.4f, 0, -5.4f), 215);

        var music = new GameObject("bgMusic");
        var src = music.AddComponent<AudioSource>();
        src.Clip = SoundKit.Get("music.menu");
        src.Music = true;
        src.Loop = true;
        src.Volume = 0.6f;   // as loud as the main menu's music
        cl.bgMusic = music;
    }

    /// <summary>
    /// Position and yaw (in degrees) are relative to the parent. The meadow root stays at the
    /// origin, so here they equal world values.
    /// </summary>
    private static void Put(GameObject go, Vector3 at, float yaw)
    {
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
    }

    private static void BuildBoard(CLManager cl)
    {
        var canvas = Canvas("LevelCanvas", 10);
        // The back key and the on-screen Back button both lead to the controller's Back.
        var backKey = canvas.GameObject.AddComponent<BackKey>();
        backKey.OnBack.AddListener(cl.Back);

        RoundButton(canvas, "Back", icon: "arrow.left", accent: Content.Sprites.Accent.Blue, TopLeft, new Vector2(22, 16), 76, onClick: cl.Back).IsCancel = true;
        // Only the title and the first scroll content depend on the mode here; both tile sets are
        // built regardless, and CLManager.OnStart activates the right one.
        bool dog = mainmenu.Choice == 1;
        var ribbon = Image(canvas, "Title", SpriteKit.Button(Content.Sprites.Accent.Green), Color.White, Top, new Vector2(0, 18), new Vector2(440, 72));
        ribbon.RaycastTarget = false;
        var title = Label(ribbon, "Label", dog ? "levelmap.title.dog" : "levelmap.title.human", 34, Color.White, Center, Vector2.Zero, new Vector2(420, 64), TextAlign.Center, bold: true);
        title.Outline = 2f; title.OutlineColor = new Color(0, 0, 0, 0.3f);

        // The board is 40 units larger than the view each way, which leaves a 20-unit rim around
        // the centred tiles.
        var board = Panel(canvas, "Board", Top, new Vector2(0, 110), new Vector2(ViewSize.X + 40, ViewSize.Y + 40), new Color(1f, 0.973f, 0.925f, 0.92f));
        board.RaycastTarget = false;
        var viewport = Node(board, "Scroll", Center, Vector2.Zero, ViewSize);
        // An invisible surface, so the wheel and a drag work between the tiles too.
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        var scroll = viewport.GameObject.AddComponent<ScrollView>();
        cl.Scroll = viewport.GameObject;

        // Lock texts, buttons and marks are indexed by absolute level and shared by both modes, so
        // each needs room for all levels. The skip arrays are per mode and indexed from zero, with
        // one entry fewer than the mode has tiles.
        var lockTxt = new Text?[LevelTable.Count];
        var buttons = new Button?[LevelTable.Count];
        var skip1 = new GameObject?[LevelTable.LastHuman];
        var skip2 = new GameObject?[LevelTable.LastHuman];
        var marks = new GameObject?[LevelTable.Count];
        // The record component fills its strips once in OnStart, so its arrays must be complete by
        // then. It covers both modes, including the tiles that stay hidden.
        var bests = board.GameObject.AddComponent<LevelBestMarks>();
        bests.marks = new GameObject?[LevelTable.Count];
        bests.times = new Text?[LevelTable.Count];
        bests.paws = new Image[]?[LevelTable.Count];
        bests.watch = new GameObject?[LevelTable.Count];
        bests.cl = cl;
        var human = Container(viewport, "HumanLevels", LevelTable.FirstHuman, cl, lockTxt, buttons, skip1, marks, bests, iconsFromController: true);
        var dogs = Container(viewport, "DogLevels", LevelTable.FirstDog, cl, lockTxt, buttons, skip2, marks, bests, iconsFromController: false);
        cl.container1 = human.GameObject;
        cl.container2 = dogs.GameObject;
        cl.container1Scroll = human;
        cl.container2Scroll = dogs;
        scroll.Content = dog ? dogs : human;
        cl.lockTxt = lockTxt;
        cl.lvlButton = buttons;
        cl.skipbtns = skip1;
        cl.skipbtns2 = skip2;
        cl.currentMarks = marks;
        // Pictures for the human tiles only; the controller assigns them by child position, entry
        // 0 to the first tile.
        var icons = new Sprite[LevelTable.LastHuman + 1];
        for (int l = 0; l < icons.Length; l++) icons[l] = SpriteKit.LevelTile(l);
        cl.levelIcons = icons;

        var hint = Label(canvas, "Hint", "levelmap.scrollHint", 22, new Color(1, 1, 1, 0.95f), Bottom, new Vector2(0, -14), new Vector2(400, 30), TextAlign.Center, bold: true);
        hint.Outline = 2f;
        var hinting = canvas.GameObject.AddComponent<ScrollHint>();
        hinting.view = scroll;
        hinting.hint = hint.GameObject;
    }

    private static RectTransform Container(RectTransform viewport, string name, int first, CLManager cl,
        Text?[] lockTxt, Button?[] buttons, GameObject?[] skips, GameObject?[] marks, LevelBestMarks bests, bool iconsFromController)
    {
        // Rounds up to whole rows: (15 + 5 - 1) / 5 = 3. The height is then 28 + 3 * 146 + 2 * 26
        // = 518, against a view of 468, so 50 units are left to scroll.
        int rows = (LevelTable.LastHuman + 1 + Columns - 1) / Columns;
        var height = Pad * 2 + rows * TileSize.Y + (rows - 1) * GapY;
        var content = new GameObject(name, viewport.Transform).AddComponent<RectTransform>();
        content.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(ViewSize.X, height));
        float left = (ViewSize.X - (Columns * TileSize.X + (Columns - 1) * GapX)) / 2;
        for (int n = 0; n <= LevelTable.LastHuman; n++)
        {
            int level = first + n;
            // Column is the remainder and row the quotient. The eighth tile, n = 7, falls in
            // column 2 of row 1: x = 15 + 2 * 228 = 471, y = 14 + 172 = 186.
            var at = new Vector2(left + (n % Columns) * (TileSize.X + GapX), Pad + (n / Columns) * (TileSize.Y + GapY));
            Tile(content, level, n, at, cl, lockTxt, buttons, skips, marks, bests, iconsFromController);
        }
        // Both containers start hidden, and the controller shows one. It also walks the children
        // by index as if they were the levels in order, so nothing but tiles may be added to a
        // container, and only in level order.
        content.GameObject.SetActive(false);
        return content;
    }

    private static void Tile(RectTransform content, int level, int n, Vector2 at, CLManager cl,
        Text?[] lockTxt, Button?[] buttons, GameObject?[] skips, GameObject?[] marks, LevelBestMarks bests, bool iconsFromController)
    {
        // This name and those of the canvas, board, scroll and container make up the path that
        // TilePath returns; rename them together.
        var go = new GameObject("Level" + level.ToString(CultureInfo.InvariantCulture), content.Transform);
        var picture = go.AddComponent<Image>();
        // The human tiles get their pictures from the controller; the dog tiles carry theirs.
        picture.Sprite = iconsFromController ? null : SpriteKit.LevelTile(level);
        picture.Color = Color.White;
        Place(picture.RectTransform, TopLeft, at, TileSize);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = picture;
        // Tints the picture of a locked tile, whose button the controller makes non-interactable.
        button.DisabledColor = new Color(0.55f, 0.57f, 0.65f, 1f);
        // The listener passes the absolute level, not the position in the grid, because setLevel
        // checks it against the mode's range.
        int chosen = level;
        button.OnClick.AddListener(() => cl.setLevel(chosen));
        buttons[level] = button;

        var band = Image(picture, "Band", SpriteKit.Get("bar.track"), new Color(0.1f, 0.1f, 0.16f, 0.6f), Bottom, new Vector2(0, -6), new Vector2(TileSize.X - 14, 32));
        band.RaycastTarget = false;
        var name = Label(band, "Name", LevelTiles.Themes[level].TitleKey, 20, Color.White, Center, new Vector2(-10, 0), new Vector2(TileSize.X - 56, 30), TextAlign.Center, bold: true);
        name.Wrap = false;
        // A long name shrinks to stay on its band (the band is no taller than one line).
        name.MinFontSize = 15;

        var badge = Image(picture, "Number", SpriteKit.Get("circle"), Gold, TopLeft, new Vector2(-8, -8), new Vector2(48, 48));
        badge.RaycastTarget = false;
        // Numbering restarts in each mode, so the first dog tile also reads 1. The number is set
        // as content because it is not a text key.
        Label(badge, "Label", "", 26, Ink, Center, Vector2.Zero, new Vector2(44, 40), TextAlign.Center, bold: true).Content = (n + 1).ToString(CultureInfo.InvariantCulture);

        // Below the corner where the tile's key badge sits, above the best-time strip.
        var mark = Image(picture, "Current", SpriteKit.Button(Content.Sprites.Accent.Green), Color.White, TopRight, new Vector2(10, -10), new Vector2(48, 48));
        mark.RaycastTarget = false;
        // With the pivot in the middle, the position below gives the mark's centre, 14 units in
        // from the tile's right edge and 47 down, and replaces the corner offset passed above.
        mark.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        mark.RectTransform.AnchoredPosition = new Vector2(-14, 47);
        Icon(mark, "play", Center, new Vector2(2, 0), 26);
        mark.GameObject.AddComponent<Pulse>().Target = mark.RectTransform;
        mark.GameObject.SetActive(false);
        marks[level] = mark.GameObject;

        BestStrip(picture, level, bests);

        var lockText = Label(picture, "LockText", "levelmap.locked", 24, Color.White, Center, new Vector2(0, 12), new Vector2(180, 32), TextAlign.Center, bold: true);
        lockText.Outline = 3f;
        lockText.OutlineColor = new Color(0.1f, 0.1f, 0.16f, 0.8f);
        // The icon is a child of the lock text, so the controller's single switch in ShowLock
        // shows or hides both.
        var lockIcon = Icon(lockText, "lock", Center, new Vector2(0, -42), 48, Color.White);
        lockIcon.RaycastTarget = false;
        lockText.GameObject.SetActive(false);
        lockTxt[level] = lockText;

        // Entry n-1 of a mode's skip buttons offers this tile's level, so the first tile has none.
        if (n >= 1)
        {
            // Below the number in the corner and above the name at the foot.
            var skip = Button(picture, "Skip", label: "levelmap.unlock", icon: "video", accent: Content.Sprites.Accent.Orange, Center, new Vector2(0, 2), new Vector2(184, 56), onClick: null);
            skip.ShowKeyBadge = false;
            // The popup is looked up at the click, since BuildPopups runs after the tiles are
            // made. No level is passed on: the reward raises the mode's unlocked level by one,
            // which is this tile, as the controller shows skip only on the first locked one.
            skip.OnClick.AddListener(() =>
            {
                cl.Play_ButtonClickSound();
                cl.watchvideoUnlock.SetActive(true);
            });
            skip.GameObject.SetActive(false);
            // With human level 3 as the highest unlocked, the controller shows entry 3, which
            // belongs to the tile with n = 4.
            skips[n - 1] = skip.GameObject;
        }
    }

    /// <summary>Paws and best time of a won level, on a dark strip above the tile's name.</summary>
    private static void BestStrip(Image picture, int level, LevelBestMarks bests)
    {
        var strip = Image(picture, "Best", SpriteKit.Get("bar.track"), new Color(0.1f, 0.1f, 0.16f, 0.72f), Bottom, new Vector2(0, -42), new Vector2(176, 34));
        strip.RaycastTarget = false;
        // Paws start at 8, 36 and 64 and are 26 wide, so they end at 90, just where the 76-wide
        // time begins (176 - 10 - 76). A fourth paw or a wider time would overlap.
        var row = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            row[i] = Icon(strip, "paw", Left, new Vector2(8 + i * 28, 0), 26, GameManager.PawLit);
            row[i].GameObject.Name = "Paw" + i.ToString(CultureInfo.InvariantCulture);
        }
        var time = Label(strip, "Time", "", 21, Color.White, Right, new Vector2(-10, 0), new Vector2(76, 30), TextAlign.Right, bold: true);
        time.Wrap = false;
        strip.GameObject.SetActive(false);
        bests.marks[level] = strip.GameObject;

        // A won level whose best run is kept offers to watch it again.
        // Clear of the tile's number on its left; without a key badge, the label has the room up to the right edge.
        var watch = Button(picture, "Watch", label: "levelmap.watch", icon: "replay", accent: Content.Sprites.Accent.Blue, TopRight, new Vector2(-8, 30), new Vector2(156, 38), onClick: () => bests.Watch(level));
        watch.ShowKeyBadge = false;
        var label = LabelOf(watch);
        // Stretches the label from where it starts to 6 units before the button's right edge; one
        // starting at 40 would get 110. The 156 repeats the button's width above and must change
        // with it.
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(156 - label.RectTransform.AnchoredPosition.X - 6, label.RectTransform.SizeDelta.Y);
        label.MinFontSize = 13;
        label.Wrap = false;
        watch.GameObject.SetActive(false);
        bests.watch[level] = watch.GameObject;
        bests.times[level] = time;
        bests.paws[level] = row;
    }

    private static void BuildPopups(CLManager cl)
    {
        var canvas = Canvas("PopupCanvas", 20);

        var offer = Popup(canvas, "watchvideoUnlock", "levelmap.offer.title", new Vector2(620, 380), out var card);
        Icon(card, "video", Top, new Vector2(-50, 64), 70, Color.FromHex("#F4A261"));
        Icon(card, "lock", Top, new Vector2(50, 64), 70, Gold);
        Label(card, "Offer", "levelmap.offer.text", 28, Ink, Top, new Vector2(0, 150), new Vector2(540, 80));
        // UnlockYes does not close this offer. It stays active until Later is pressed or Congrats
        // hides it and reloads the scene, which rebuilds the tiles with the new level open.
        var watch = Button(card, "Watch", label: "common.watch", icon: "video", accent: Content.Sprites.Accent.Green, Bottom, new Vector2(-140, -30), new Vector2(240, 76), onClick: cl.UnlockYes);
        watch.IsDefault = true;
        var later = Button(card, "Later", label: "common.notNow", icon: "close", accent: Content.Sprites.Accent.Gray, Bottom, new Vector2(140, -30), new Vector2(240, 76), onClick: null);
        later.IsCancel = true;
        later.OnClick.AddListener(() => { cl.Play_ButtonClickSound(); offer.GameObject.SetActive(false); });
        Pop(offer, card);
        offer.GameObject.SetActive(false);
        cl.watchvideoUnlock = offer.GameObject;

        var done = Popup(canvas, "congratsPanel", "levelmap.unlocked.title", new Vector2(600, 360), out card);
        // The middle star is larger and set higher than its neighbours.
        for (int k = 0; k < 3; k++)
            Icon(card, "star", Top, new Vector2(-100 + k * 100, k == 1 ? 56 : 72), k == 1 ? 96 : 76, Gold);
        // Left empty here; RewardisGranted writes the unlocked level's number within its mode.
        cl.congratsText = Label(card, "Message", "", 30, Ink, Top, new Vector2(0, 176), new Vector2(540, 44), TextAlign.Center, bold: true);
        var go = Button(card, "Continue", label: "common.continue", icon: "arrow.right", accent: Content.Sprites.Accent.Green, Bottom, new Vector2(0, -30), new Vector2(280, 76), onClick: cl.Congrats);
        go.IsDefault = true;
        Pop(done, card);
        done.GameObject.SetActive(false);
        cl.congratsPanel = done.GameObject;
    }

    /// <summary>
    /// The animation component goes on the popup's root, the object that gets activated, but
    /// targets only the card, not the surface around it.
    /// </summary>
    private static void Pop(Image dim, Image card)
    {
        var pop = dim.GameObject.AddComponent<PopIn>();
        pop.Target = card.RectTransform;
    }
}
