/*
 * These tests run the character selection screen headless and drive it by clicks, keys and direct
 * calls. FrontendHost starts a scene on a fresh data folder; the tests then read the screen's
 * gameplay component, the settings store and the visible objects. Characters are numbered 0 to 2:
 * the first is free, and the other two count as owned once car1 or car2 is 1 in the settings. The
 * selected number lives in the static gameplay.count, which is how it reaches the level, and
 * mainmenu.Choice and mainmenu.muted are static too, so they are set before the scene starts. Time
 * for the free coins comes from a ManualClock that the tests move by hand.
 */
using Morvane.Game.Content.Models;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Shop;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;
using Morvane.TestSupport;

namespace Morvane.Game.Tests.Frontend;

/// <summary>Starts a front-end scene of the real game on a fresh settings folder.</summary>
internal static class FrontendHost
{
    /// <summary>
    /// The scene <paramref name="scene"/> after its first frame, in mode <paramref name="choice"/>. Screens these
    /// ones lead to that are not built yet stand in as empty scenes, so a test can see the load happen.
    /// </summary>
    public static HeadlessHost Start(string scene, int choice = 0, Action<SettingsStore>? settings = null, IClock? clock = null)
    {
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = TempData.NewDir(),
            Clock = clock,
            Scenes = r =>
            {
                GameScenes.Register(r);
                // Runs after the real registration and adds a name only when it is missing, so an
                // existing scene is not replaced by an empty one.
                foreach (var name in new[] { SceneNames.MainMenu, SceneNames.Loading })
                    if (r.IndexOf(name) < 0) r.Add(name, static _ => { });
            },
        });
        // The choice and the settings must be in place before Start, because the scene reads them
        // as it comes up. Choice is static and outlives a host, so it is set on each start, even
        // to 0, to drop what an earlier test left.
        mainmenu.Choice = choice;
        settings?.Invoke(host.Settings);
        host.Start(scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// A path that finds nothing gives null, and null == true is false, so a missing object counts
    /// as not shown instead of throwing.
    /// </summary>
    public static bool Shown(this HeadlessHost host, string path) => host.Find(path)?.ActiveInHierarchy == true;

    public static void AssertNoAllocationsPerFrame(HeadlessHost host)
    {
        host.Step(600);   // warm-up: first frames size their buffers, and the ad start-up (consent, loads) settles
        Assert.Equal(0, SteadyAllocation.Least(() => host.Step(300)));
    }
}

public class CharacterSelectionTests
{
    private const string Next = "MainCanvas/NextArrow", Prev = "MainCanvas/BackArrow", Buy = "MainCanvas/Buy", Play = "MainCanvas/Play";
    private const string Yes = "BuyCanvas/Dialog/Card/Yes", NotEnoughOk = "NotEnoughCanvas/Dialog/Card/Ok";

    private static gameplay Shop(HeadlessHost host) => host.Find("Shop")!.GetComponent<gameplay>()!;

    /// <summary>
    /// Checks that the pieces which hold the selection agree: the static count, the component's own
    /// p, the one active model and the name on screen. The name is compared through the word table,
    /// so the check does not depend on the language.
    /// </summary>
    private static void AssertShowing(HeadlessHost host, int character)
    {
        var shop = Shop(host);
        Assert.Equal(character, gameplay.count);
        Assert.Equal(character, shop.p);
        // Covers the inactive models too: for character 1 the expected states are off, on, off.
        for (int c = 0; c < shop.bikes.Length; c++) Assert.Equal(c == character, shop.bikes[c].ActiveSelf);
        Assert.Equal(host.Engine.Ui.Words[shop.characterNames[character]], shop.characterName!.Content);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Entry_shows_the_free_character_of_the_mode_ready_to_play(int choice)
    {
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, choice, s => s.SetInt(SettingsKeys.TotalScore, 450));
        var shop = Shop(host);
        AssertShowing(host, 0);
        Assert.Equal(choice == 1 ? "Biscuit" : "Sam", shop.characterName!.Content);
        // The free character has no price, lock or Buy button, and as the first in the row it has
        // no arrow back.
        Assert.False(host.Shown("MainCanvas/Prices"));
        Assert.False(host.Shown(Prev));
        Assert.False(host.Shown(Buy));
        Assert.False(host.Shown("MainCanvas/LockedBadge"));
        Assert.True(host.IsClickable(Play));
        Assert.True(host.IsClickable(Next));
        Assert.Equal("450", shop.shopScrTxt.Content);
        Assert.Equal("450", shop.ScoreTxt.Content);
        Assert.False(shop.buycar.Enabled || shop.notEnoughscr.Enabled || shop.popup.Enabled);
    }

    /// <summary>
    /// Walks 0, 1, 2 and back to 0, checking at each stop what belongs to a locked or a free
    /// character. At both ends the arrow is hidden, so nextteam and backteam are called directly to
    /// show that the handlers themselves keep the range.
    /// </summary>
    [Fact]
    public void Arrows_step_through_the_three_characters_and_stop_at_either_end()
    {
        // Far past the levels the lock texts name: they still only unlock by purchase.
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, settings: s => s.SetInt(SettingsKeys.SavedQuest, 10));
        var shop = Shop(host);

        host.Click(Next);
        AssertShowing(host, 1);
        Assert.True(host.Shown("MainCanvas/Prices"));
        Assert.True(host.Shown("MainCanvas/LockedBadge"));
        Assert.Equal("1,200", shop.carprice.Content);
        Assert.True(host.IsClickable(Buy));
        Assert.False(host.Shown(Play));
        Assert.True(host.IsClickable(Prev));
        // The lock text says how the item is really had, with what a level pays in red.
        Assert.Equal("Buy it with coins: every level you finish pays 200 coins.", shop.unlocktext.VisibleText);
        // Exactly one coloured run is allowed, and cutting its start and length out of the visible
        // text proves that it covers the amount and no neighbouring word.
        var run = Assert.Single(shop.unlocktext.Runs!);
        Assert.Equal("200 coins", shop.unlocktext.VisibleText.Substring(run.Start, run.Length));
        Assert.True(run.Color.R > 0.9f && run.Color.G < 0.1f && run.Color.B < 0.1f);

        host.Click(Next);
        AssertShowing(host, 2);
        Assert.Equal("2,000", shop.carprice.Content);
        Assert.Contains("200 coins", shop.unlocktext.VisibleText);
        Assert.False(host.Shown(Next));

        // Past the last one nothing wraps round: the press only clicks.
        shop.nextteam();
        host.Step();
        AssertShowing(host, 2);

        host.Click(Prev);
        host.Click(Prev);
        AssertShowing(host, 0);
        Assert.False(host.Shown(Prev));
        Assert.True(host.Shown(Next));
        Assert.False(host.Shown("MainCanvas/Prices"));
        shop.backteam();
        host.Step();
        AssertShowing(host, 0);
    }

    /// <summary>
    /// The cases sit on the boundary: coins equal to the price buy, one coin fewer does not. An
    /// off-by-one in the comparison would flip one of each pair.
    /// </summary>
    [Theory]
    [InlineData(1, 1200, true)]
    [InlineData(1, 1199, false)]
    [InlineData(2, 2000, true)]
    [InlineData(2, 1999, false)]
    public void Buying_takes_exactly_the_price_or_says_there_are_too_few_coins(int character, int coins, bool enough)
    {
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, settings: s => s.SetInt(SettingsKeys.TotalScore, coins));
        var shop = Shop(host);
        string key = character == 1 ? SettingsKeys.car1 : SettingsKeys.car2;
        for (int i = 0; i < character; i++) host.Click(Next);

        host.Click(Buy);
        // The main canvas gives way to one dialog, and which of the two it is depends only on the
        // balance.
        Assert.False(shop.maincanvas.Enabled);
        Assert.Equal(enough, shop.buycar.Enabled);
        Assert.Equal(!enough, shop.notEnoughscr.Enabled);
        if (enough)
        {
            host.Click(Yes);
            // The balance was exactly the price, so 0 is left; 1200 − 1200 for character 1.
            Assert.Equal(0, host.Settings.GetInt(SettingsKeys.TotalScore));
            Assert.Equal(1, host.Settings.GetInt(key));
            Assert.True(shop.maincanvas.Enabled);
            Assert.False(shop.buycar.Enabled);
            Assert.True(host.IsClickable(Play));
            Assert.False(host.Shown(Buy));
            Assert.False(host.Shown("MainCanvas/Prices"));
            Assert.False(host.Shown("MainCanvas/LockedBadge"));
            // The stored balance changes at once, while the label is read after one more frame has
            // had the chance to refresh it.
            host.Step();
            Assert.Equal("0", shop.shopScrTxt.Content);

            // A second confirmation of the same character charges nothing more.
            host.Settings.SetInt(SettingsKeys.TotalScore, 5000);
            // Called directly because Buy is hidden by now. With 5000 coins either price could be
            // paid, so an unchanged balance is not due to a lack of coins.
            shop.BUYCAR();
            Assert.Equal(5000, host.Settings.GetInt(SettingsKeys.TotalScore));
        }
        else
        {
            host.Click(NotEnoughOk);
            Assert.Equal(coins, host.Settings.GetInt(SettingsKeys.TotalScore));
            // Stronger than reading 0: a refused purchase must not write the key at all.
            Assert.False(host.Settings.HasKey(key));
            Assert.True(shop.maincanvas.Enabled);
            Assert.True(host.IsClickable(Buy));
        }
    }

    /// <summary>
    /// 1500 coins less the price of 1200 leave 300. The scene is then loaded again within the same
    /// host, so ownership has to come from the settings and the selection has to go back to 0
    /// although the static count stood at 1.
    /// </summary>
    [Fact]
    public void A_bought_character_stays_unlocked_on_later_visits_which_start_from_the_first_again()
    {
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, settings: s => s.SetInt(SettingsKeys.TotalScore, 1500));
        host.Click(Next);
        host.Click(Buy);
        host.Click(Yes);
        Assert.Equal(300, host.Settings.GetInt(SettingsKeys.TotalScore));

        host.Engine.Scenes.LoadScene(SceneNames.CharacterSelection);
        host.Step(2);
        AssertShowing(host, 0);
        host.Click(Next);
        Assert.True(host.IsClickable(Play));
        Assert.False(host.Shown(Buy));
        // Buying one character must not unlock the next, which is still for sale.
        host.Click(Next);
        Assert.True(host.IsClickable(Buy));
    }

    /// <summary>
    /// Exercises both outcomes of a video unlock through the screen's callbacks. The unpaid one
    /// runs on a character already owned and must leave its 1 in place; the paid one runs on a
    /// locked character and unlocks it without any coins in the account.
    /// </summary>
    [Fact]
    public void An_unlock_that_did_not_pay_never_takes_back_a_bought_character()
    {
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, settings: s => s.SetInt(SettingsKeys.car1, 1));
        var shop = Shop(host);
        host.Click(Next);
        shop.ifVideoNotWatched();
        Assert.Equal(1, host.Settings.GetInt(SettingsKeys.car1));
        Assert.True(host.IsClickable(Play));

        host.Click(Next);
        shop.ifVideoWatched();
        Assert.Equal(1, host.Settings.GetInt(SettingsKeys.car2));
        Assert.True(host.IsClickable(Play));
        Assert.True(shop.maincanvas.Enabled);
    }

    [Fact]
    public void Play_carries_the_character_into_the_level_where_it_dresses_the_player()
    {
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, settings: s =>
        {
            // Play is offered only for an owned character, so the third one is marked as bought
            // before the screen opens.
            s.SetInt(SettingsKeys.car2, 1);
            s.SetInt(SettingsKeys.Tutorial, 0);
        });
        host.Click(Next);
        host.Click(Next);
        host.Click(Play);
        host.Step();
        Assert.Equal(SceneNames.LevelSelection, host.ActiveScene.Name);
        // The selection has to survive the scene change, since the level reads it later.
        Assert.Equal(2, gameplay.count);
        Assert.Equal(1f, host.Engine.Time.TimeScale);

        // The level selection starts level 0; the loading screen would then open the gameplay scene.
        host.Click(LevelSelectionTests.Tile(0));
        Assert.Equal(SceneNames.Loading, host.ActiveScene.Name);
        host.Engine.Scenes.LoadScene(SceneNames.Gameplay);
        host.Step(2);
        var gm = GameManager.instance!;
        // The same index as the chosen character, so the expected materials are those of skin 2.
        var leo = Skins.People[2];
        // A foreach over an empty array would pass without checking anything.
        Assert.NotEmpty(gm.model);
        // Assert.Same works because the kit hands back one shared material for the same skin, part
        // and colour; a material made afresh for each call would fail here.
        foreach (var part in gm.model)
            Assert.Same(Skins.Mat(leo, "shirt", leo.Shirt), part.GetComponent<MeshRenderer>()!.Material);
        foreach (var part in gm.models)
            Assert.Same(Skins.Mat(leo, "trousers", leo.Trousers), part.GetComponent<MeshRenderer>()!.Material);
    }

    /// <summary>
    /// The Home button leaves at once. Escape needs two presses when a dialog is open: with no
    /// coins on the fresh folder, Buy opens the not-enough dialog, the first press closes it and
    /// the second goes to the menu.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_and_Esc_lead_to_the_main_menu_but_Esc_first_closes_a_dialog(bool byKey)
    {
        using var host = FrontendHost.Start(SceneNames.CharacterSelection);
        if (byKey)
        {
            host.Click(Next);
            host.Click(Buy);
            host.Tap(Key.Escape);   // the not-enough-coins dialog answers first
            host.Step();
            Assert.Equal(SceneNames.CharacterSelection, host.ActiveScene.Name);
            Assert.True(Shop(host).maincanvas.Enabled);
            host.Tap(Key.Escape);
            host.Step(2);
        }
        else host.Click("MainCanvas/Home");
        Assert.Equal(SceneNames.MainMenu, host.ActiveScene.Name);
    }

    /// <summary>
    /// Muting silences the music without stopping it: the source reports playing in both cases, and
    /// only what the recorder hears differs. The static switch is set in the settings callback
    /// because that runs before the scene starts.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_follows_the_main_menu_switch(bool muted)
    {
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, settings: _ => mainmenu.muted = muted);
        host.Step();
        Assert.True(host.Find("bgMusic")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(!muted, host.Engine.Audio.Recorder!.IsAudible("music.menu"));
    }

    /// <summary>
    /// A fixed start in UTC makes the stored date and the countdown the same on any machine and at
    /// any hour.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Follows one day of free coins from start to end. Three rewards of 100 lift 950 to 1250, the
    /// third sets the lock, a fourth pays nothing, and the lock is released once a full day has
    /// passed on the clock.
    /// </summary>
    [Fact]
    public void Free_coins_pay_three_times_then_lock_for_a_day_shared_through_the_settings()
    {
        var clock = new ManualClock(Noon);
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, settings: s => s.SetInt(SettingsKeys.TotalScore, 950), clock: clock);
        var shop = Shop(host);

        host.Click("MainCanvas/CoinButton");
        Assert.True(host.Shown("CoinCanvas/ConfirmPanel"));
        for (int paid = 1; paid <= 3; paid++)
        {
            // The screen picks the flag up on the next frame, pays and sets it back to 0. Without
            // that reset the same video would pay again on each frame.
            host.Settings.SetInt(SettingsKeys.WatchYes, 1);   // what the ad routing leaves for a paid video
            host.Step();
            Assert.Equal(950 + paid * 100, host.Settings.GetInt(SettingsKeys.TotalScore));
            Assert.Equal(paid, host.Settings.GetInt(SettingsKeys.watchv));
            Assert.Equal(0, host.Settings.GetInt(SettingsKeys.WatchYes));
            Assert.False(host.Shown("CoinCanvas/ConfirmPanel"));
            Assert.True(host.Shown("CoinCanvas/RewardPanel"));
            Assert.Equal("+100 coins!", shop.rewardMessage!.Content);
            // Closes the panel, so that the next pass proves it was opened anew.
            host.Click("CoinCanvas/RewardPanel/Card/Collect");
        }
        Assert.Equal("1250", shop.shopScrTxt.Content);
        // watchtime marks the lock as active and Firstdate holds its end, one day after the
        // clock's present time, not its start.
        Assert.Equal(1, host.Settings.GetInt(SettingsKeys.watchtime));
        Assert.Equal(FreeCoins.FormatDate(clock.Now + TimeSpan.FromDays(1)), host.Settings.GetString(SettingsKeys.Firstdate));
        Assert.False(host.IsClickable("MainCanvas/CoinButton"));
        Assert.True(host.Shown("MainCanvas/CoinsTimer"));

        // The coins just earned pay for the next purchase.
        host.Click(Next);
        host.Click(Buy);
        host.Click(Yes);
        // 1250 − 1200 = 50, so the earned coins are real balance and not just a figure on the
        // label.
        Assert.Equal(50, host.Settings.GetInt(SettingsKeys.TotalScore));

        // A fourth reward inside the day shows the panel but pays nothing.
        host.Settings.SetInt(SettingsKeys.WatchYes, 1);
        host.Step();
        Assert.Equal(50, host.Settings.GetInt(SettingsKeys.TotalScore));
        Assert.True(host.Shown("CoinCanvas/RewardPanel"));
        Assert.Equal("That's all for today. Come back when the timer runs out!", shop.rewardMessage!.Content);
        host.Click("CoinCanvas/RewardPanel/Card/Collect");

        // Of the 24 hours, 21:54:51 have passed, which leaves 2 h 5 min 9 s. The countdown shows
        // its parts without leading zeros, hence 2:5:9 and not 2:05:09.
        clock.Advance(TimeSpan.FromHours(21) + TimeSpan.FromMinutes(54) + TimeSpan.FromSeconds(51));
        host.Step();
        Assert.Equal("2:5:9", shop.coinstimer.Content);

        // The total is now 24:54:51, past the end of the lock, so the next frame must clear all
        // three keys and offer the button again.
        clock.Advance(TimeSpan.FromHours(3));
        host.Step();
        Assert.Equal(0, host.Settings.GetInt(SettingsKeys.watchv));
        Assert.Equal(0, host.Settings.GetInt(SettingsKeys.watchtime));
        Assert.Equal("", host.Settings.GetString(SettingsKeys.Firstdate));
        Assert.False(host.Shown("MainCanvas/CoinsTimer"));
        Assert.True(host.IsClickable("MainCanvas/CoinButton"));
    }

    /// <summary>
    /// Each case starts with all three videos used up and an end date that cannot be parsed: plain
    /// words, an empty string, or a date and time out of range. The last has watchtime at 0, so the
    /// lock must also be lifted when only the count says it is on. A warning in the log has to
    /// record it.
    /// </summary>
    [Theory]
    [InlineData("not a date", 1)]
    [InlineData("", 1)]
    [InlineData("31/31/31 99:99", 0)]
    public void A_lock_whose_end_cannot_be_read_is_lifted_rather_than_kept_for_ever(string firstdate, int watchtime)
    {
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, settings: s =>
        {
            s.SetInt(SettingsKeys.watchv, 3);
            s.SetInt(SettingsKeys.watchtime, watchtime);
            s.SetString(SettingsKeys.Firstdate, firstdate);
        });
        host.Step();
        Assert.Equal(0, host.Settings.GetInt(SettingsKeys.watchv));
        Assert.Equal(0, host.Settings.GetInt(SettingsKeys.watchtime));
        Assert.True(host.IsClickable("MainCanvas/CoinButton"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("unreadable"));
    }

    [Fact]
    public void Steady_frames_allocate_nothing_even_with_the_countdown_up()
    {
        var clock = new ManualClock(Noon);
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, settings: s =>
        {
            s.SetInt(SettingsKeys.watchv, 3);
            s.SetInt(SettingsKeys.watchtime, 1);
            // An end five hours ahead keeps the lock and its countdown up for the whole
            // measurement. The clock variable is captured, so the date is formed from the same
            // clock the host runs on.
            s.SetString(SettingsKeys.Firstdate, FreeCoins.FormatDate(clock.Now + TimeSpan.FromHours(5)));
        }, clock: clock);
        // Moves on to a locked character, so the price and lock text are on screen during the
        // measured frames as well.
        host.Click(Next);
        Assert.True(host.Shown("MainCanvas/CoinsTimer"));
        FrontendHost.AssertNoAllocationsPerFrame(host);
    }
}
