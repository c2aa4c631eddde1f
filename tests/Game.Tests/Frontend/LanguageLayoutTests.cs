/*
 * Drives the menu, the shop, the level map and the loading screen without a display through the
 * states a player can reach, and has a ScreenTour look at each one. The steps form one path: every
 * click relies on the state the previous steps left, so a card must be closed before the next is
 * opened. AssertClean at the end of a tour is what fails the test. Toasts take another way: each
 * message is raised on the device in each language and measured with OverlayLayout.
 */
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Shop;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

/// <summary>
/// Every screen outside the levels, in every language, at 1280×720 and in the smallest window the game opens
/// (640×360, where the design canvas is drawn at half size): no text is wider or taller than its box, cut, or
/// drawn without its glyphs.
/// </summary>
public class LanguageLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 640, 360 } };

    private const string Options = "PopupCanvas/OptionsPanel";

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_main_menu_its_popups_and_the_options_fit_in_every_language(int width, int height)
    {
        // Both cards of the first start are needed here: privacy is not yet accepted, and the
        // region is one where the ad network asks for consent. With either changed, the waits
        // below would run out.
        using var m = new MenuHost(privacyAccepted: false, window: (width, height), region: ConsentRegion.Eea);
        var tour = new ScreenTour(m.Host);
        // The game's privacy card first, the ad network's consent question once it is answered.
        Assert.True(m.Host.RunUntil(() => m.Host.IsClickable("PrivacyCanvas/PrivacyPanel/Card/Accept"), 5f));
        tour.Look("the privacy card");
        m.Host.Click("PrivacyCanvas/PrivacyPanel/Card/Accept");
        // The consent form is a full-screen ad overlay, not an object of the scene, so it is
        // awaited through Ads and answered with Ads.Press instead of a click on a path.
        Assert.True(m.Host.RunUntil(() => m.Host.Ads.FullScreenKind == OverlayKind.ConsentForm, 5f), "no consent question");
        tour.Look("the consent question");
        m.Host.Ads.Press("accept");
        m.Host.Run(1f);
        // This look has to come before ReachMenu, which waits until the loading bar has given way
        // to the menu.
        tour.Look("the first loading bar");
        m.ReachMenu();
        tour.Look("the main menu");

        m.Host.Click(MenuHost.Play);
        m.Host.Step(20);
        tour.Look("the mode choice");
        m.Host.Click("PlayerChoiceCanvas/PlayerChoicePanel/Card/Back");
        m.Host.Step(5);

        m.Host.Click(MenuHost.CoinButton);
        m.Host.Step(20);
        tour.Look("the free coins question");
        m.Host.Click(MenuHost.Confirm + "/Card/NotNow");
        // The question was declined just above; the reward card comes up because a video pays,
        // whichever way it was started.
        m.VideoPays();
        m.Host.Step(20);
        tour.Look("the free coins reward");
        m.Host.Click(MenuHost.Reward + "/Card/Collect");
        m.Host.Step(5);
        tour.Look("the coins timer");

        m.Host.Click("MainCanvas/ResetButton");
        m.Host.Step(20);
        tour.Look("the erase question");
        m.Host.Click("PopupCanvas/ResetPopup/Card/Keep");
        m.Host.Step(5);

        // The exit question has no button in this tour: Escape on the bare menu raises it, which
        // is why the erase question is closed first.
        m.Host.Tap(Key.Escape);
        m.Host.Step(20);
        tour.Look("the exit question");
        m.Host.Click("ExitCanvas/ExitPopup/Card/RateUs");
        m.Host.Step(20);
        tour.Look("the rating card");
        // A rating changes what the card shows, so the card is looked at once before and once
        // after the star is picked.
        m.Host.Click("RateusCanvas/RateUs_PopUp/Card/Stars/Star0");
        m.Host.Step(5);
        tour.Look("the rating card with one star");
        m.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later");
        m.Host.Step(5);

        m.Host.Click("MainCanvas/OptionsButton");
        m.Host.Step(20);
        // The names double as parts of the object paths: "Sound" opens the page through
        // "SoundTab".
        foreach (var tab in new[] { "Sound", "Display", "Controls", "Files", "Language" })
        {
            m.Host.Click($"{Options}/Card/{tab}Tab");
            m.Host.Step(2);
            tour.Look($"the options' {tab} page");
        }
        m.Host.Click($"{Options}/Card/ControlsTab");
        // The binding button opens a question that waits for a key. F11 is refused and leaves it
        // open with its note, which is the longer state to measure; Escape then closes it so that
        // Pad9 can be clicked.
        m.Host.Click($"{Options}/Card/ControlsPage/Bindings/Key9");
        m.Host.Step(2);
        m.Host.Tap(Key.F11);   // kept for the game: the note says so
        m.Host.Step(2);
        tour.Look("the question for a new key");
        m.Host.Tap(Key.Escape);
        m.Host.Step(2);
        m.Host.Click($"{Options}/Card/ControlsPage/Bindings/Pad9");
        m.Host.Step(2);
        // The same for a pad button: a keyboard key does not answer the question, so it is still
        // open when the tour looks.
        m.Host.Tap(Key.Q);       // a key while a pad button is awaited
        m.Host.Step(2);
        tour.Look("the question for a new pad button");
        // Guards the tour itself: had the consent form or the top banner never been on screen
        // during a look, a clean result would say nothing about them.
        Assert.Contains(OverlayKind.ConsentForm, tour.OverlaysSeen);
        Assert.Contains(OverlayKind.TopBanner, tour.OverlaysSeen);
        tour.AssertClean();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_shop_fits_in_every_language_for_both_modes(int width, int height)
    {
        // 0 is the mode with people, 1 the one with dogs; each has its own characters and
        // therefore its own names to fit.
        foreach (int choice in new[] { 0, 1 })
        {
            // 1500 coins are enough for the second character but not for the third (Mia costs
            // 1,200), so the same Buy button leads first to the question and then to the refusal.
            // Answering No keeps the coins at 1500 between the two.
            using var host = FrontendHost.Start(SceneNames.CharacterSelection, choice, s => s.SetInt(SettingsKeys.TotalScore, 1500));
            host.SetWindowSize(width, height);
            var tour = new ScreenTour(host);
            string mode = choice == 0 ? "people" : "dogs";
            tour.Look($"the shop's {mode}");
            host.Click("MainCanvas/NextArrow");
            tour.Look($"the shop's second of the {mode}");
            host.Click("MainCanvas/Buy");
            tour.Look($"the question to buy the second of the {mode}");
            host.Click("BuyCanvas/Dialog/Card/No");
            host.Click("MainCanvas/NextArrow");
            tour.Look($"the shop's third of the {mode}");
            host.Click("MainCanvas/Buy");
            tour.Look("not enough coins");
            host.Click("NotEnoughCanvas/Dialog/Card/Ok");
            host.Click("MainCanvas/CoinButton");
            host.Step(5);
            tour.Look("the shop's free coins question");
            host.Click("CoinCanvas/ConfirmPanel/Card/Later");
            // Setting WatchYes to 1 takes the place of a video that paid; the scene picks it up in
            // the next frames. Rounds 0 to 2 show the ordinary reward and round 3 the one that
            // uses up the day's coins. Collect must close the card before the next round.
            for (int i = 0; i < 4; i++)
            {
                host.Settings.SetInt(SettingsKeys.WatchYes, 1);
                host.Step(3);
                tour.Look(i < 3 ? "the shop's free coins paid" : "the day's free coins all paid");
                host.Click("CoinCanvas/RewardPanel/Card/Collect");
                host.Step(2);
            }
            tour.Look("the shop's coins timer");
            tour.AssertClean();
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_level_map_and_the_loading_screen_fit_in_every_language(int width, int height)
    {
        foreach (int choice in new[] { 0, 1 })
        {
            using var host = FrontendHost.Start(SceneNames.LevelSelection, choice, s =>
            {
                // The highest open levels are 3 for people and 18 for dogs, so the skip buttons
                // clicked below sit on tiles 4 and 19.
                s.SetInt(SettingsKeys.SavedQuest, 3);
                s.SetInt(SettingsKeys.SavedQuest1, 18);
                // Won levels show their paws and best time on the tile.
                LevelBests.Record(s, 1, 20.5f, 35f);
                // Level 1 belongs to the people's map and 16 to the dogs', so either pass has a
                // won tile with its paws and time to measure.
                LevelBests.Record(s, 16, 28.25f, 40f);
            });
            host.SetWindowSize(width, height);
            var tour = new ScreenTour(host);
            string mode = choice == 0 ? "rescue missions" : "dog adventures";
            tour.Look($"the map of the {mode}");
            var cl = Morvane.Game.Frontend.LevelMap.CLManager.ins!;
            // Every tile's name in its own box, however far down the list it is.
            host.Click(Morvane.Game.Frontend.LevelMap.LevelSelectionScene.TilePath(choice == 0 ? 4 : 19) + "/Skip");
            host.Step(5);
            tour.Look("the offer to unlock a level");
            host.Click("PopupCanvas/watchvideoUnlock/Card/Watch");
            // Grants the unlock directly, in place of the ad routing, while the unlock card is
            // still open.
            using (host.Engine.Enter()) cl.RewardisGranted();
            host.Step(5);
            tour.Look("a level unlocked");
            tour.AssertClean();
        }

        // The loading screen is started without a mode, so one look outside the loop covers it.
        using var loading = FrontendHost.Start(SceneNames.Loading);
        loading.SetWindowSize(width, height);
        var screen = new ScreenTour(loading);
        screen.Look("the loading screen");
        screen.AssertClean();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_toast_fits_in_every_language(int width, int height)
    {
        using var m = new MenuHost(window: (width, height));
        m.ReachMenu();
        var words = m.Host.Engine.Ui.Words;
        var device = m.Host.Engine.Service<Platform.Device.IDevice>();
        var layer = m.Host.Engine.Service<OverlayLayer>();
        // Each key comes with the arguments its text formats; "Bilder" is a sample folder name for
        // the screenshot message.
        var toasts = new (string Key, object[] Args)[]
        {
            ("toast.freeCoins", []), ("toast.videoNotLoaded", []), (PlatformWords.ToastLinkFailed, []), (PlatformWords.ToastCopied, []),
            (PlatformWords.ToastScreenshotSaved, ["Bilder"]), (PlatformWords.ToastScreenshotFailed, []), (PlatformWords.ToastSavedAgain, []),
        };
        // A failed save has one text with the reason filled in, so it is tried once per reason.
        // The reason goes in as a Words.Ref rather than as finished text, so that it is worded in
        // the language in force.
        var all = toasts.Concat(PlatformWords.SaveReasons.Values.Select(r => (PlatformWords.ToastSaveFailed, new object[] { new Words.Ref(r) }))).ToList();
        var problems = new List<string>();
        foreach (var language in Morvane.Game.Texts.Languages.All)
        {
            // The language has to change before Format runs below, since words answers in the
            // language in force.
            using (m.Host.Engine.Enter()) Morvane.Game.Texts.Languages.Use(m.Host.Engine, language);
            foreach (var (key, args) in all)
            {
                string text = words.Format(key, args);
                using (m.Host.Engine.Enter()) device.ShowToast(text);
                m.Host.Step();
                // Exactly one toast may be up. This holds only because the end of each round waits
                // for the toast to go.
                var toast = Assert.Single(layer.Items, o => o.Kind == OverlayKind.Toast);
                Assert.Equal(text, toast.Title);
                foreach (var (why, what) in OverlayLayout.Problems(toast)) problems.Add($"[{language.Code}] {key}: {why}: \"{what}\"");
                // The pill stays on the canvas however long the message.
                var lines = new TextLayout.Line[4];
                var pill = OverlayLayout.Toast(toast, ref lines);
                // Checks the left, right and top edges in canvas units. Unlike the text problems,
                // which are gathered and listed together at the end, a pill off the canvas stops
                // the test at once.
                Assert.True(pill.X >= 0 && pill.Right <= m.Host.Engine.Ui.Canvas.Width && pill.Y >= 0, $"[{language.Code}] {key}: off the canvas");
                Assert.True(m.Host.RunUntil(() => !layer.Items.Contains(toast), 5f));
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
