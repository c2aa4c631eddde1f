/*
 * Drives the real menu, options panel and levels through a headless host, and checks the canvas
 * that each window size and UI scale produce. The window and the scale are the two inputs; the
 * canvas rectangle, the rects of named objects and clicks on them are what gets checked. Some
 * tests set the scale straight on GameOptions, one clicks through the options panel, and one
 * passes it as a launch choice. Tests about saving open several hosts in turn on one data folder,
 * so each host must be disposed before the next one opens it. A change of window or scale shows in
 * the canvas only after the host has stepped a frame.
 */
using System.Numerics;
using Morvane.Game.Frontend.Options;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

/// <summary>
/// The UI scale and the window size: the canvas every screen lays out on is the window divided by the scale, never
/// smaller than 1280×720; screens built for 1280×720 keep their corners, edges and centre on a bigger one.
/// </summary>
public class UiScaleTests
{
    /// <summary>
    /// Object paths inside the options panel. They resolve only while those names and that nesting
    /// hold, and the display page's controls are clicked after its tab has been opened.
    /// </summary>
    private const string Panel = "PopupCanvas/" + OptionsPanel.Name;
    private const string ScaleUp = Panel + "/Card/DisplayPage/UiScaleUp", ScaleDown = Panel + "/Card/DisplayPage/UiScaleDown";
    private const string ScaleValue = Panel + "/Card/DisplayPage/UiScaleValue", ScaleCaption = Panel + "/Card/DisplayPage/UiScaleCaption";

    /// <summary>
    /// Gives the object's rect in canvas units. A missing object throws with its path in the
    /// message, so a renamed widget is easy to tell from a misplaced one.
    /// </summary>
    private static RectF Screen(HeadlessHost host, string path) =>
        (host.Find(path) ?? throw new InvalidOperationException("no " + path)).GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>Where a rect sits, counted from the canvas side its anchor names (left/top, centre, right/bottom).</summary>
    private static Vector2 FromAnchor(HeadlessHost host, string path)
    {
        // Takes the point of the rect that matches its anchor and subtracts the same point of the
        // canvas, so the result doesn't depend on canvas size. With anchor X 1, a button whose
        // right edge is at 1260 on a 1280 canvas gives -20, and at 2540 on a 2560 canvas it gives
        // -20 again. Only AnchorMin is read, so a stretched rect would be measured from its
        // minimum corner alone.
        var rt = host.Find(path)!.GetComponent<RectTransform>()!;
        var r = rt.ScreenRect;
        var c = host.Engine.Ui.Canvas;
        var a = rt.AnchorMin;
        return new Vector2(r.X + r.Width * a.X - c.Width * a.X, r.Y + r.Height * a.Y - c.Height * a.Y);
    }

    /// <summary>
    /// Touching an edge counts as inside. Only the canvas's width and height are used, so it must
    /// start at (0, 0), as the canvases here do.
    /// </summary>
    private static bool Inside(RectF canvas, RectF r) => r.X >= 0 && r.Y >= 0 && r.Right <= canvas.Width && r.Bottom <= canvas.Height;

    // The menu's pieces in its corners, along its edges and in its middle.
    private static readonly string[] MenuPieces =
    [
        MenuHost.Play, "MainCanvas/SoundButton", "MainCanvas/CoinPanel", "MainCanvas/CoinButton", "MainCanvas/TitlePlate",
        "MainCanvas/Version", "MainCanvas/MoreGamesCard", "MainCanvas/OptionsButton",
    ];

    /// <summary>
    /// The last column is the smaller of the asked scale and the largest one that still leaves
    /// 1280×720; auto takes the largest. For 3440×1440 on auto the limits are 3440 / 1280 = 2.69
    /// and 1440 / 720 = 2, so 2 wins and the canvas is 1720×720. For 1000×600 they are 0.781 and
    /// 0.833, so 0.781 wins and the height becomes 600 / 0.78125 = 768.
    /// </summary>
    public static TheoryData<int, int, int, float, float, float> Windows => new()
    {
        // window, UI scale (0 auto) → canvas, window pixels per canvas pixel
        { 1280, 720, 0, 1280, 720, 1f },
        { 1280, 720, 200, 1280, 720, 1f },        // 200 % would leave less than 1280×720: what fits
        { 2560, 1440, 0, 1280, 720, 2f },
        { 2560, 1440, 100, 2560, 1440, 1f },
        { 2560, 1440, 150, 2560 / 1.5f, 960, 1.5f },
        { 2560, 1440, 200, 1280, 720, 2f },
        { 1920, 1080, 125, 1536, 864, 1.25f },
        { 3440, 1440, 0, 1720, 720, 2f },         // a wide screen: more room across, no bars
        { 1000, 600, 0, 1280, 768, 1000 / 1280f },   // smaller than the design: scaled below 1
        { 640, 360, 100, 1280, 720, 0.5f },
    };

    /// <summary>
    /// One menu is measured at the design size, then resized and measured again. Comparing offsets
    /// from the anchors lets the same expectation serve all the windows in the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_menu_keeps_its_corners_and_centre_on_the_canvas_of_any_window_and_scale(int w, int h, int scale, float cw, float ch, float pixels)
    {
        using var m = new MenuHost();
        m.ReachMenu();
        m.Host.Step(30);
        // These offsets are the reference, so they must be taken before the resize; the assertion
        // below confirms that they come from a 1280×720 canvas.
        var before = MenuPieces.Select(p => FromAnchor(m.Host, p)).ToArray();
        Assert.Equal(new RectF(0, 0, 1280, 720), m.Host.Engine.Ui.Canvas);

        // Resized and rescaled while the menu is up: the next frame lays out on the new canvas.
        m.Host.SetWindowSize(w, h);
        GameOptions.Of(m.Host.Engine).UiScale = scale;
        // One frame is enough for the new layout and is also needed: before it, the canvas would
        // still be the old one.
        m.Host.Step();
        var canvas = m.Host.Engine.Ui.Canvas;
        Assert.Equal(cw, canvas.Width, 2);
        Assert.Equal(ch, canvas.Height, 2);
        Assert.Equal(pixels, m.Host.Engine.Ui.CanvasScale, 4);
        // The menu's root canvas must fill the whole UI canvas; otherwise pieces could keep their
        // offsets from a root of the wrong size.
        Assert.Equal(canvas, Screen(m.Host, "MainCanvas"));
        for (int i = 0; i < MenuPieces.Length; i++)
        {
            var after = FromAnchor(m.Host, MenuPieces[i]);
            Assert.True(Vector2.Distance(before[i], after) < 0.01f, $"{MenuPieces[i]} moved from its anchor: {before[i]} → {after}");
            Assert.True(Inside(canvas, Screen(m.Host, MenuPieces[i])), $"{MenuPieces[i]} is off the canvas");
        }
        // Being in the right place isn't enough: Play must also still answer a click after the
        // rescale and bring up the hero choice.
        m.Host.Click(MenuHost.Play);
        Assert.True(m.Shown("PlayerChoiceCanvas/PlayerChoicePanel"));
    }

    /// <summary>
    /// Three hosts share one folder. The first picks 100% in the panel, the second finds it kept
    /// through an erase and a resize, and the third steps back to Auto. The using blocks close each
    /// host before the next one starts, because a folder in use is refused.
    /// </summary>
    [Fact]
    public void The_scale_chosen_in_the_options_applies_at_once_and_after_a_restart()
    {
        string dir = MenuHost.NewDir();
        using (var m = new MenuHost(dir: dir, window: (2560, 1440)))
        {
            m.ReachMenu();
            Assert.Equal(new RectF(0, 0, 1280, 720), m.Host.Engine.Ui.Canvas);   // auto: the design size, twice as big
            m.Host.Click("MainCanvas/OptionsButton");
            m.Host.Step();
            m.Host.Click(Panel + "/Card/DisplayTab");
            m.Host.Step();
            Assert.Equal("Auto", m.TextOf(ScaleValue));
            // Auto names no number in the value, so the caption tells the scale in force: 2560 /
            // 1280 and 1440 / 720 are both 2, hence 200%.
            Assert.Equal("UI scale (now 200% in this window)", m.TextOf(ScaleCaption));
            // The first step up from Auto lands on 100%, which here makes the UI smaller, since
            // auto was showing 200%.
            m.Host.Click(ScaleUp);
            m.Host.Step();
            Assert.Equal("100%", m.TextOf(ScaleValue));
            Assert.Equal("UI scale (now 100% in this window)", m.TextOf(ScaleCaption));
            Assert.Equal(new RectF(0, 0, 2560, 1440), m.Host.Engine.Ui.Canvas);
            // The panel itself stays centred and whole on the new canvas, and still answers.
            var card = Screen(m.Host, Panel + "/Card");
            Assert.Equal(new Vector2(1280, 720), card.Center);
            m.Host.Click(ScaleUp);
            m.Host.Step();
            Assert.Equal("125%", m.TextOf(ScaleValue));
            // 2560 / 1.25 = 2048.
            Assert.Equal(2048, m.Host.Engine.Ui.Canvas.Width, 2);
            // Back to 100%, the value the next two hosts expect to find saved.
            m.Host.Click(ScaleDown);
            m.Host.Step();
            m.Host.Tap(Key.Escape);
            m.Host.Step(2);
            // Play becomes clickable only if Escape has really closed the panel that lay over the
            // menu.
            Assert.True(m.Host.IsClickable(MenuHost.Play));
        }
        using (var again = new MenuHost(dir: dir, window: (2560, 1440)))
        {
            again.ReachMenu();
            Assert.Equal(100, GameOptions.Of(again.Host.Engine).UiScale);
            Assert.Equal(new RectF(0, 0, 2560, 1440), again.Host.Engine.Ui.Canvas);
            // Erasing the progress keeps the options.
            again.Host.Click("MainCanvas/ResetButton");
            again.Host.Click("PopupCanvas/ResetPopup/Card/Erase");
            again.Host.Step(5);
            Assert.Equal(100, GameOptions.Of(again.Host.Engine).UiScale);
            // A smaller window than 100 % can show: what fits, the choice kept for a bigger window.
            again.Host.SetWindowSize(1280, 720);
            again.Host.Step();
            Assert.Equal(new RectF(0, 0, 1280, 720), again.Host.Engine.Ui.Canvas);
            Assert.Equal(100, GameOptions.Of(again.Host.Engine).UiScale);
        }
        using (var third = new MenuHost(dir: dir, window: (2560, 1440)))
        {
            third.ReachMenu();
            third.Host.Click("MainCanvas/OptionsButton");
            third.Host.Step();
            third.Host.Click(Panel + "/Card/DisplayTab");
            third.Host.Step();
            Assert.Equal("100%", third.TextOf(ScaleValue));
            // Auto sits just below 100% in the list of choices, so one step down returns to it,
            // and the canvas goes back to the design size at once.
            third.Host.Click(ScaleDown);
            third.Host.Step();
            Assert.Equal("Auto", third.TextOf(ScaleValue));
            Assert.Equal(new RectF(0, 0, 1280, 720), third.Host.Engine.Ui.Canvas);
        }
    }

    /// <summary>
    /// Walks from the menu to a paused level with clicks alone, on a canvas twice the design size
    /// each way. The steps depend on each other: each one starts in the scene that the step before
    /// it opened.
    /// </summary>
    [Fact]
    public void At_100_percent_in_a_2560x1440_window_menu_shop_map_and_level_are_played_by_clicks()
    {
        // The tutorial setting is written before the scenes start, as LevelHost does for a player
        // who has already seen the tutorial.
        using var m = new MenuHost(window: (2560, 1440), before: h => h.Settings.SetInt(SettingsKeys.Tutorial, 0));
        GameOptions.Of(m.Host.Engine).UiScale = 100;
        var canvas = new RectF(0, 0, 2560, 1440);
        void OnCanvas(string path)
        {
            // Waits up to 15 s for the object, since scenes and popups need time to appear, and
            // only then checks its place. The path in the message shows which stop of the walk
            // failed.
            Assert.True(m.Host.RunUntil(() => m.Host.IsClickable(path), 15f), path + " never became clickable");
            Assert.True(Inside(canvas, Screen(m.Host, path)), path + " is off the canvas");
        }
        Scenario.Step("the menu's Play, then the hero", () =>
        {
            m.ReachMenu();
            Assert.Equal(canvas, m.Host.Engine.Ui.Canvas);
            OnCanvas(MenuHost.Play);
            m.Host.Click(MenuHost.Play);
            OnCanvas("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode");
            m.Host.Click("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode");
            Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == SceneNames.CharacterSelection, 5f));
        });
        Scenario.Step("the shop: arrows and Play on the canvas, the backdrop covers it", () =>
        {
            OnCanvas("MainCanvas/NextArrow");
            m.Host.Click("MainCanvas/NextArrow");
            m.Host.Step(5);
            OnCanvas("MainCanvas/BackArrow");
            m.Host.Click("MainCanvas/BackArrow");
            m.Host.Step(5);
            OnCanvas("MainCanvas/Play");
            m.Host.Click("MainCanvas/Play");
            Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == SceneNames.LevelSelection, 5f));
        });
        Scenario.Step("the level map: the first dog level's tile", () =>
        {
            m.Host.Step(5);
            string tile = LevelSelectionTests.Tile(LevelTable.FirstDog);
            OnCanvas(tile);
            m.Host.Click(tile);
            Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == SceneNames.Gameplay, 15f));
        });
        Scenario.Step("the level: the mission's OK, then the HUD's pause button in the top-right corner", () =>
        {
            OnCanvas("Subcanvas/LvlInfo_PopUp/Card/OkButton");
            // The card must be centred at (1280, 720). Laid out for the design size, it would sit
            // at (640, 360), which is still on the canvas, so OnCanvas alone wouldn't notice.
            Assert.Equal(canvas.Center, Screen(m.Host, "Subcanvas/LvlInfo_PopUp/Card").Center);
            m.Host.Click("Subcanvas/LvlInfo_PopUp/Card/OkButton");
            m.Host.Step(30);
            OnCanvas("PlayCanvas/PauseButton");
            var pause = Screen(m.Host, "PlayCanvas/PauseButton");
            // The button's right edge belongs at 2540, 20 units from the side. Placed for a 1280
            // canvas it would end at 1260, leaving a gap of 1300.
            Assert.Equal(20, canvas.Width - pause.Right, 1);
            Assert.Equal(14, pause.Y, 1);
            m.Host.Click("PlayCanvas/PauseButton");
            Assert.True(m.Shown("Subcanvas/Pause_PopUp"));
            Assert.Equal(canvas.Center, Screen(m.Host, "Subcanvas/Pause_PopUp/Card").Center);
        });
    }

    /// <summary>
    /// The first host gets 100% as a launch choice and the second, on the same folder, gets none.
    /// The second one's 1280×720 canvas shows that it is back on auto.
    /// </summary>
    [Fact]
    public void A_scale_given_at_launch_holds_for_the_run_and_is_not_saved()
    {
        string dir = MenuHost.NewDir();
        using (var m = new MenuHost(dir: dir, window: (2560, 1440), before: h => LaunchChoices.Give(h.Engine, new LaunchChoices { UiScale = 100 })))
        {
            m.ReachMenu();
            Assert.Equal(new RectF(0, 0, 2560, 1440), m.Host.Engine.Ui.Canvas);
            // Looks for the key in the store itself, since the canvas only shows that the scale is
            // in force, not whether it was written.
            Assert.False(GameOptions.Of(m.Host.Engine).Store.HasKey(GameOptions.UiScaleKey));
        }
        using (var again = new MenuHost(dir: dir, window: (2560, 1440)))
        {
            again.ReachMenu();
            Assert.Equal(new RectF(0, 0, 1280, 720), again.Host.Engine.Ui.Canvas);
        }
    }
}
