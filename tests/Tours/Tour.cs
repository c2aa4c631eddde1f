using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Race;
using Morvane.Game.Frontend.LevelMap;
using Morvane.Game.Frontend.Options;
using Morvane.Game.Level;
using Morvane.Game.Replay;
using Morvane.Game.Scenes;
using Morvane.Game.Scenes.Levels;
using Morvane.Platform.Hosting;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Tours;

/// <summary>
/// Every screen and panel state a player reaches by clicks, in legs that each start from a fresh engine: the first
/// start with its privacy questions, the main menu and its popups, the options pages, the shop in both modes, the
/// level map, the loading screen, every level from its tutorial and objective through play (each set of controls the
/// autopilot meets on its way is a stop), pause, options and mission info to the goal, the success panel and its
/// offers, a failure and the skip offer, and the service overlays (ads, consent). A leg yields the name of each stop
/// when the screen stands there; the caller looks at it (a layout check, a screenshot) before the walk goes on.
/// </summary>
public static class Tour
{
    public const string Ok = "Subcanvas/LvlInfo_PopUp/Card/OkButton";
    private const string RateLater = "RateusCanvas/RateUs_PopUp/Card/Later";

    /// <summary>The legs, by name: "first-start", "menu", "shop-0", "shop-1", "map-0", "map-1", "ads", "replay", "level-N".</summary>
    public static IReadOnlyList<string> Legs { get; } = BuildLegs();

    private static List<string> BuildLegs()
    {
        var legs = new List<string> { "first-start", "menu", "shop-0", "shop-1", "map-0", "map-1", "ads", "replay" };
        for (int i = 0; i < LevelCatalog.Count; i++) legs.Add("level-" + i);
        return legs;
    }

    /// <summary>
    /// How a host for <paramref name="leg"/> is set up: the game's scenes, a data folder of its own, and for the first
    /// start the consent region the desktop game runs in (where the ad network asks for consent).
    /// </summary>
    public static HostOptions Options(string leg, string dataDir, int width = 1280, int height = 720) => new()
    {
        DataDir = dataDir,
        Scenes = GameScenes.Register,
        WindowWidth = width,
        WindowHeight = height,
        Mute = true,
        ConsentRegion = leg == "first-start" ? ConsentRegion.Eea : ConsentRegion.OutsideEea,
    };

    /// <summary>Walks leg <paramref name="leg"/> on a fresh engine, yielding each stop's name when the screen stands there.</summary>
    public static IEnumerable<string> Walk(TourDriver d, string leg)
    {
        if (leg.StartsWith("level-", StringComparison.Ordinal)) return Level(d, int.Parse(leg.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture));
        return leg switch
        {
            "first-start" => FirstStart(d),
            "menu" => Menu(d),
            "shop-0" => Shop(d, 0),
            "shop-1" => Shop(d, 1),
            "map-0" => Map(d, 0),
            "map-1" => Map(d, 1),
            "ads" => Ads(d),
            "replay" => Replay(d),
            _ => throw new ArgumentException("no leg " + leg, nameof(leg)),
        };
    }

    private static void Returning(SettingsStore s)
    {
        s.SetInt(SettingsKeys.PrivacyPolicy, 1);
        s.SetInt(SettingsKeys.Tutorial, 0);
    }

    // ---- front end ----

    private static IEnumerable<string> FirstStart(TourDriver d)
    {
        d.Begin(SceneNames.MainMenu);
        d.Await(() => d.Shown("PrivacyCanvas/PrivacyPanel"), "the privacy question");
        d.Seconds(0.5f);
        yield return "privacy question";
        // The ad network's own consent question may come up on a first start too.
        if (d.RunUntil(() => d.Ads.IsOnScreen(OverlayKind.ConsentForm), 4f))
        {
            d.Seconds(0.3f);
            yield return "ad consent question";
            d.AnswerConsent();
            d.Step(2);
        }
        d.ClickWhenReady("PrivacyCanvas/PrivacyPanel/Card/Accept");
        if (d.RunUntil(() => d.Ads.IsOnScreen(OverlayKind.ConsentForm), 4f))
        {
            d.Seconds(0.3f);
            yield return "ad consent question after the privacy answer";
            d.AnswerConsent();
        }
        d.Await(() => d.Shown("LoadingCanvas/LoadingScreen"), "the first loading bar");
        d.Seconds(0.5f);
        yield return "first loading bar";
        d.Await(() => d.Shown("MainCanvas"), "the main menu after the bar", 15f);
        d.Seconds(0.3f);
        yield return "main menu, first entry";
    }

    private const string Exit = "ExitCanvas/ExitPopup/Card/", Rate = "RateusCanvas/RateUs_PopUp/Card/", OptionsCard = "PopupCanvas/" + OptionsPanel.Name + "/Card/";

    private static IEnumerable<string> Menu(TourDriver d)
    {
        d.Begin(SceneNames.MainMenu, Returning);
        d.FullScreenAds(false);
        d.Await(() => d.Clickable("MainCanvas/PlayButton"), "the menu's Play");
        d.Seconds(1f);
        yield return "main menu";

        d.Click("MainCanvas/PlayButton");
        d.Seconds(0.5f);
        yield return "mode choice";
        d.Click("PlayerChoiceCanvas/PlayerChoicePanel/Card/Back");

        d.Click("MainCanvas/CoinButton");
        d.Seconds(0.5f);
        yield return "free coins question";
        d.Click("PopupCanvas/ConfirmPanel/Card/NotNow");
        d.Settings.SetInt(SettingsKeys.WatchYes, 1);
        d.Seconds(0.5f);
        yield return "free coins reward";
        d.Click("PopupCanvas/RewardPanel/Card/Collect");

        d.Click("MainCanvas/ResetButton");
        d.Seconds(0.5f);
        yield return "erase question";
        d.Click("PopupCanvas/ResetPopup/Card/Keep");

        d.Click("MainCanvas/ExitButton");
        d.Seconds(1.5f);
        yield return "exit question";
        d.Click(Exit + "RateUs");
        d.Seconds(1f);
        yield return "rate us";
        d.Click(Rate + "Stars/Star4");
        d.Seconds(0.3f);
        yield return "rate us, five stars";
        d.Click(Rate + "Stars/Star1");
        d.Seconds(0.3f);
        yield return "rate us, two stars";
        d.Click(Rate + "Later");
        d.Step(5);
        if (d.Clickable(Exit + "Stay")) d.Click(Exit + "Stay");
        d.Step(5);

        d.ClickWhenReady("MainCanvas/OptionsButton");
        d.Seconds(0.5f);
        foreach (var tab in new[] { "Sound", "Display", "Controls", "Files" })
        {
            d.Click(OptionsCard + tab + "Tab");
            d.Seconds(0.3f);
            yield return "options, " + tab.ToLowerInvariant();
        }
        d.Click(OptionsCard + "ControlsTab");
        d.Click(OptionsCard + "ControlsPage/Bindings/Key0");
        d.Seconds(0.3f);
        yield return "options, asking for a key";
        d.Click("PopupCanvas/" + OptionsPanel.Name + "/Listening/Card/Cancel");
        d.Click(OptionsCard + "Done");
        d.Seconds(0.5f);
        yield return "main menu again";
    }

    private static IEnumerable<string> Shop(TourDriver d, int mode)
    {
        d.Begin(SceneNames.CharacterSelection, Returning, mode);
        d.FullScreenAds(false);
        d.Seconds(1f);
        string who = mode == 0 ? "hero" : "dog";
        yield return $"shop, first {who}";
        d.Click("MainCanvas/NextArrow");
        d.Seconds(0.5f);
        yield return $"shop, second {who} (locked)";
        d.Click("MainCanvas/Buy");
        d.Seconds(0.5f);
        yield return "shop, not enough coins";
        d.Click("NotEnoughCanvas/Dialog/Card/Ok");
        d.Click("MainCanvas/NextArrow");
        d.Seconds(0.5f);
        yield return $"shop, third {who} (locked)";
        d.Click("MainCanvas/CoinButton");
        d.Seconds(0.5f);
        yield return "shop, free coins question";
        d.Click("CoinCanvas/ConfirmPanel/Card/Later");
        d.Settings.SetInt(SettingsKeys.TotalScore, 5000);
        d.Settings.SetInt(SettingsKeys.WatchYes, 1);
        d.Seconds(0.5f);
        yield return "shop, free coins reward";
        d.Click("CoinCanvas/RewardPanel/Card/Collect");
        d.Click("MainCanvas/Buy");
        d.Seconds(0.5f);
        yield return "shop, buy question";
        d.Click("BuyCanvas/Dialog/Card/Yes");
        d.Seconds(0.5f);
        yield return $"shop, third {who} bought";
    }

    private static IEnumerable<string> Map(TourDriver d, int mode)
    {
        int first = mode == 0 ? LevelTable.FirstHuman : LevelTable.FirstDog;
        d.Begin(SceneNames.LevelSelection, s =>
        {
            Returning(s);
            s.SetInt(SettingsKeys.SavedQuest, 3);
            s.SetInt(SettingsKeys.SavedQuest1, LevelTable.FirstDog + 3);
            LevelBests.Record(s, first, 20f, LevelCatalog.Get(first).Spec.TimeLeft);
        }, mode);
        d.FullScreenAds(false);
        d.Ads.SetFill(AdNetwork.Primary, AdFormat.Rewarded, true);
        d.Seconds(1f);
        yield return "level map";
        string skip = LevelSelectionScene.TilePath(first + 4) + "/Skip";
        d.ClickWhenReady(skip);
        d.Seconds(0.5f);
        yield return "level map, unlock offer";
        d.Click("PopupCanvas/watchvideoUnlock/Card/Watch");
        d.Await(() => d.Ads.IsShowingFullScreen, "the unlock video");
        d.Seconds(0.5f);
        yield return "rewarded video";
        d.FinishAd();
        d.Await(() => d.Shown("PopupCanvas/congratsPanel"), "the level unlocked panel");
        d.Seconds(0.5f);
        yield return "level map, level unlocked";
        d.Click("PopupCanvas/congratsPanel/Card/Continue");
        d.Seconds(0.5f);
        d.Click(LevelSelectionScene.TilePath(first));
        d.Await(() => d.Engine.Scenes.ActiveScene?.Name == SceneNames.Loading, "the loading screen", 5f);
        d.Step(2);
        yield return "loading screen";
    }

    /// <summary>
    /// A level won, its best run watched from the level map (playing, paused, at twice the speed, over) and then
    /// raced: the ghost's line at the first stop.
    /// </summary>
    private static IEnumerable<string> Replay(TourDriver d)
    {
        const int level = 0;
        d.Begin(SceneNames.Gameplay, s => { Returning(s); LevelStart.Prepare(d.Engine, level); });
        d.FullScreenAds(false);
        AutoDriver driver;
        using (d.Engine.Enter()) driver = AutoDriver.Attach(d.Engine, level);
        d.Await(() => driver.Outcome != AutoOutcome.Playing, "the autopilot's run", LevelCatalog.Get(level).Spec.TimeLeft + 30f);
        if (driver.Outcome != AutoOutcome.Won) throw new TourException($"level {level} was not won by the autopilot: {driver.Summary}");
        d.ClickWhenReady("Subcanvas/Success_PopUp/Card/Next");
        string watch = LevelSelectionScene.TilePath(level) + "/Watch";
        d.Await(() => d.Clickable(watch), "the won tile's Watch best run", 10f);
        d.Seconds(0.5f);
        yield return "level map, watch best run";

        d.Click(watch);
        d.Await(() => ReplaySession.Current(d.Engine)?.Bar != null, "the replay's tag", 10f);
        var session = ReplaySession.Current(d.Engine)!;
        d.Seconds(2f);
        yield return "replay";
        d.Tap(Platform.Input.Key.Space);
        d.Seconds(0.5f);
        yield return "replay paused";
        d.Tap(Platform.Input.Key.Space);
        d.Tap(Platform.Input.Key.F);
        d.Seconds(0.5f);
        yield return "replay at twice the speed";
        d.Await(() => session.HoldingStill && session.Verdict != null, "the replay's end", 30f);
        d.Seconds(0.5f);
        yield return "replay over";
        d.Tap(Platform.Input.Key.Escape);
        d.Await(() => session.Ended && d.Clickable(LevelSelectionScene.TilePath(level)), "the level map after the replay", 10f);

        // Raced a second later than the best run: the ghost's line at the first stop says so.
        d.Click(LevelSelectionScene.TilePath(level));
        d.Await(() => d.Engine.Scenes.ActiveScene?.Name == SceneNames.Gameplay && GameManager.instance != null, "the level again", 20f);
        using (d.Engine.Enter()) driver = AutoDriver.Attach(d.Engine, level, route: [Auto.Wait(1f), .. LevelCatalog.Get(level).Autopilot]);
        d.Await(() => d.Shown("GhostCanvas/Gap"), "the ghost's line", LevelCatalog.Get(level).Spec.TimeLeft + 10f);
        d.Seconds(0.3f);
        yield return "ghost's line at a stop";
    }

    private static IEnumerable<string> Ads(TourDriver d)
    {
        d.Begin(SceneNames.MainMenu, Returning);
        d.FullScreenAds(true);
        d.Await(() => d.Clickable("MainCanvas/PlayButton") || d.Ads.IsShowingFullScreen, "the menu");
        d.ClearAds();
        d.Await(() => d.Clickable("MainCanvas/PlayButton"), "the menu's Play");
        d.Seconds(2f);
        yield return "main menu with banners";

        d.Click("MainCanvas/CoinButton");
        d.Click("PopupCanvas/ConfirmPanel/Card/Watch");
        d.Await(() => d.Ads.IsShowingFullScreen, "the rewarded video");
        d.Seconds(1f);
        yield return "rewarded video playing";
        d.FinishAd();
        d.ClickWhenReady("PopupCanvas/RewardPanel/Card/Collect");
        d.Step(5);

        d.Click("MainCanvas/ExitButton");
        if (d.RunUntil(() => d.Ads.IsShowingFullScreen, 3f))
        {
            d.Seconds(0.5f);
            yield return "interstitial, close not yet offered";
            d.Await(() => d.Ads.FullScreen!.Buttons.Exists(b => b.Id == "close" && b.Visible), "the interstitial's close button", 10f);
            d.Step(2);
            yield return "interstitial with its close button";
            d.FinishAd();
        }
        d.Seconds(1f);
        yield return "exit question with the native ad";
        d.Click(Exit + "Stay");
        d.Step(5);

        using (d.Engine.Enter()) d.Engine.RaisePause(true);
        d.Step(2);
        using (d.Engine.Enter()) d.Engine.RaisePause(false);
        if (d.RunUntil(() => d.Ads.IsShowingFullScreen, 3f))
        {
            d.Seconds(0.5f);
            yield return "app-open ad";
            d.FinishAd();
        }
    }

    // ---- a level ----

    /// <summary>Seconds of play between two looks at the controls on screen.</summary>
    private const float LookEvery = 0.1f;

    private static IEnumerable<string> Level(TourDriver d, int level)
    {
        // The first level is met as a new player meets it: the tutorial first.
        bool tutorial = level == 0;
        d.Begin(SceneNames.Gameplay, s =>
        {
            s.SetInt(SettingsKeys.PrivacyPolicy, 1);
            if (!tutorial) s.SetInt(SettingsKeys.Tutorial, 0);
            s.SetInt(SettingsKeys.TotalScore, 40);
            LevelStart.Prepare(d.Engine, level);
        }, LevelTable.IsDogMode(level) ? 1 : 0);
        d.FullScreenAds(false);
        d.Ads.SetFill(AdNetwork.Primary, AdFormat.Rewarded, true);
        if (tutorial)
        {
            for (int page = 0; page < 5; page++)
            {
                string next = $"TutorialCanvas/TutorialPanel/Step{page}/Next";
                d.Await(() => d.Clickable(next), "tutorial page " + (page + 1));
                d.Seconds(0.3f);
                yield return "tutorial page " + (page + 1);
                d.Click(next);
            }
        }
        d.Seconds(1f);
        yield return "intro";
        d.ClickWhenReady(Ok, 40f);
        d.ClearAds();
        d.Seconds(1f);
        // The car levels ask for a rating as play starts.
        if (d.Clickable(RateLater))
        {
            yield return "rating asked as play starts";
            d.Click(RateLater);
            d.Step(3);
        }
        // The race's countdown holds the pause button.
        d.Await(() => d.Clickable("PlayCanvas/PauseButton"), "the pause button", 10f);
        yield return "play";
        d.ShowsStats = true;
        yield return "play with the frame stats";
        d.ShowsStats = false;

        d.Click("PlayCanvas/PauseButton");
        d.Seconds(0.5f);
        yield return "pause";
        d.Click("Subcanvas/Pause_PopUp/Card/Options");
        d.Seconds(0.5f);
        yield return "options over the pause";
        d.Click("Subcanvas/" + OptionsPanel.Name + "/Card/Done");
        d.Click("Subcanvas/Pause_PopUp/Card/Resume");
        d.Step(3);
        d.ClickWhenReady("PlayCanvas/InstructionButton");
        d.Seconds(0.5f);
        yield return "mission info";

        // The autopilot takes it from the mission's OK; each new set of controls on its way is a stop.
        AutoDriver driver;
        using (d.Engine.Enter()) driver = AutoDriver.Attach(d.Engine, level);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string last = Signature(d);
        float limit = LevelCatalog.Get(level).Spec.TimeLeft + 40f, played = 0;
        bool won = false;
        while (played < limit)
        {
            d.Seconds(LookEvery);
            played += LookEvery;
            if (driver.Outcome != AutoOutcome.Playing) { won = driver.Outcome == AutoOutcome.Won; break; }
            // The goal stops the clock: from here the success sequence runs.
            if (GameManager.instance is { decreasetime: false }) break;
            string now = Signature(d);
            if (now == last) continue;
            // Let a popup finish coming in before it is looked at.
            d.Seconds(0.3f);
            played += 0.3f;
            now = Signature(d);
            last = now;
            if (!seen.Add(now)) continue;
            yield return "play: " + now;
            // A pause and a resume bring back exactly the controls that were there.
            // A new set of controls (on foot, a ride, the race) is paused once; not while the autopilot is at an
            // action's button, which it is about to press.
            if (driver.CurrentStep?.What.StartsWith("press", StringComparison.Ordinal) == true || ActionOffered(now)) continue;
            if (!d.Clickable("PlayCanvas/PauseButton") || GameManager.instance is not { decreasetime: true }) continue;
            d.Click("PlayCanvas/PauseButton");
            d.Seconds(0.3f);
            yield return "paused: " + now;
            d.ClickWhenReady("Subcanvas/Pause_PopUp/Card/Resume");
            d.Seconds(0.3f);
            played += 0.6f;
            string back = Signature(d);
            if (back != now) d.Problems.Add($"level {level}: the controls after a pause and a resume are [{back}], before the pause [{now}]");
            yield return "resumed: " + back;
            // So does the mission's popup, opened and confirmed again.
            if (d.Clickable("PlayCanvas/InstructionButton"))
            {
                d.Click("PlayCanvas/InstructionButton");
                d.ClickWhenReady(Ok);
                d.Seconds(0.3f);
                string after = Signature(d);
                if (after != now) d.Problems.Add($"level {level}: the controls after the mission's popup are [{after}], before it [{now}]");
                yield return "after the mission's popup: " + after;
                back = after;
            }
            last = back;
        }

        // The goal: the camera's orbit, the congratulation, the success panel and its offers.
        if (!won && GameManager.instance is not { decreasetime: false, failer: false })
            throw new TourException($"level {level} was not won by the autopilot: {driver.Summary}");
        using (d.Engine.Enter()) driver.HandBack();
        if (!d.Shown("Subcanvas/Congra_PopUp") && !d.Shown("Subcanvas/Success_PopUp"))
        {
            d.Seconds(1.5f);
            NoPlayControls(d, level, "the goal's orbit");
            yield return "goal orbit";
            d.Await(() => d.Shown("Subcanvas/Congra_PopUp") || d.Shown("Subcanvas/Success_PopUp"), "the congratulation", 8f);
        }
        if (d.Shown("Subcanvas/Congra_PopUp"))
        {
            d.Seconds(0.6f);
            NoPlayControls(d, level, "the congratulation");
            yield return "congratulation";
            d.Click("Subcanvas/Congra_PopUp/Card/Continue");
        }
        d.Await(() => d.Clickable("Subcanvas/Success_PopUp/Card/Next"), "the success panel");
        d.Seconds(0.6f);
        NoPlayControls(d, level, "the success panel");
        yield return "success panel";
        d.Click("Subcanvas/Success_PopUp/Card/DoubleCoins");
        if (d.RunUntil(() => d.Ads.IsShowingFullScreen, 3f))
        {
            d.FinishAd();
            d.Await(() => d.Shown("Subcanvas/DoubleCoinConfirm"), "the doubled coins");
            d.Seconds(0.5f);
            yield return "coins doubled";
            d.Click("Subcanvas/DoubleCoinConfirm/Card/Close");
        }

        // A second run that is lost: the failure and the skip offer. A race is lost the way a race is (the
        // autopilot runs it, against quicker rivals); any other level runs out of time.
        d.Begin(SceneNames.Gameplay, s => LevelStart.Prepare(d.Engine, level), LevelTable.IsDogMode(level) ? 1 : 0);
        d.FullScreenAds(false);
        d.Ads.SetFill(AdNetwork.Primary, AdFormat.Rewarded, true);
        d.Await(() => d.Clickable(Ok), "the mission's OK", 40f);
        bool race = LevelCatalog.Get(level).Spec.Kind == ControlKind.DogRunner;
        if (race)
            using (d.Engine.Enter())
            {
                foreach (var kid in d.Engine.FindObjectsOfType<KidRunning>()) kid.Speed *= 3f;
                // The autopilot starts by pressing the mission's OK.
                AutoDriver.Attach(d.Engine, level);
            }
        if (!race) d.Click(Ok);
        d.ClearAds();
        d.Seconds(0.5f);
        if (d.Clickable(RateLater)) d.Click(RateLater);
        if (!race) using (d.Engine.Enter()) GameManager.instance!.timeleft[level] = 0.05f;
        d.Await(() => d.Clickable("Subcanvas/Failed_PopUp/Card/Restart"), "the failure panel", race ? 60f : 20f);
        d.Seconds(0.5f);
        yield return race ? "failure panel, race lost" : "failure panel";
        if (d.Clickable("Subcanvas/Failed_PopUp/Card/Skip"))
        {
            d.Click("Subcanvas/Failed_PopUp/Card/Skip");
            d.Seconds(0.5f);
            yield return "skip offer";
            d.Click("Subcanvas/SkipLevel_PopUp/Card/Watch");
            if (d.RunUntil(() => d.Ads.IsShowingFullScreen, 3f))
            {
                d.FinishAd();
                d.Await(() => d.Shown("Subcanvas/congratsPanel"), "the skip granted panel");
                d.Seconds(0.5f);
                yield return "level skipped";
            }
        }
    }

    private static readonly string[] PlayCanvases = ["PlayCanvas/", "JoystickCanvas/", "zipline/", "zipline2/", "CarCanvas/", "BikeCanvas/"];

    /// <summary>Once the level is won nothing of play stays on screen: no stick, no pedals, no zipline buttons.</summary>
    private static void NoPlayControls(TourDriver d, int level, string when)
    {
        using var entered = d.Engine.Enter();
        foreach (var p in d.Engine.Ui.VisibleParts())
        {
            if (p.Kind is not (UiPartKind.Control or UiPartKind.Panel)) continue;
            foreach (var c in PlayCanvases)
                if (p.Name.StartsWith(c, StringComparison.Ordinal)) d.Problems.Add($"level {level}: {p.Name} is still on screen during {when}");
        }
    }

    private static bool ActionOffered(string signature) =>
        signature.Contains("Zone", StringComparison.Ordinal) || signature.Contains("Fire", StringComparison.Ordinal) || signature.Contains("Pick", StringComparison.Ordinal);

    /// <summary>The controls on screen now, by name, in drawing order: what a stop of play is told apart by.</summary>
    private static string Signature(TourDriver d)
    {
        using var entered = d.Engine.Enter();
        var names = new List<string>();
        foreach (var p in d.Engine.Ui.VisibleParts())
        {
            if (p.Kind != UiPartKind.Control) continue;
            var n = p.Name;
            int slash = n.LastIndexOf('/');
            names.Add(slash >= 0 ? n[(slash + 1)..] : n);
        }
        names.Sort(StringComparer.Ordinal);
        return string.Join(", ", names);
    }
}
