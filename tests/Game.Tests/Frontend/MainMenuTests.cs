/*
 * Drives the main menu through a headless host and checks coins, the daily video lock, mode
 * choice, erasing, sound, exit, rating, promotions and memory use per frame. Most tests seed the
 * settings before the scene starts, wait until the menu is reached, then click controls by path
 * and read the panels, the settings or what the device was asked to do. Wall-clock time is a
 * separate clock that a test sets by hand, while animation and bars follow the frames the host
 * runs. The lock's count, flag and end time live in the settings, so they outlast a host, whereas
 * the mute switch is static and lasts for one run.
 */
using Morvane.Game.Tests.Level;
using Morvane.Game.Scenes;
using Morvane.Platform.Hosting;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.Frontend.Panels;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.UI;
using Morvane.TestSupport;

namespace Morvane.Game.Tests.Frontend;

public class MainMenuTests
{
    /// <summary>
    /// The stored end of the lock is in local time while the test clock is set in UTC, so expected
    /// ends are built from this.
    /// </summary>
    private static DateTime LocalStart => MenuHost.Start.ToLocalTime();

    [Fact]
    public void Three_videos_pay_then_the_button_locks_for_a_day_with_an_unpadded_countdown_and_opens_again()
    {
        // Starting from 40 coins shows that the reward is added to the balance: 140 after one
        // video, 340 after three.
        using var m = new MenuHost(before: h => h.Settings.SetInt(SettingsKeys.TotalScore, 40));
        m.ReachMenu();

        // The button asks first; the answer is the video, whose reward arrives through "WatchYes".
        m.Host.Click(MenuHost.CoinButton);
        Assert.True(m.Shown(MenuHost.Confirm));
        m.Host.Click("PopupCanvas/ConfirmPanel/Card/Watch");
        m.VideoPays();
        Assert.False(m.Shown(MenuHost.Confirm));
        Assert.True(m.Shown(MenuHost.Reward));
        Assert.Equal(140, m.Coins);
        Assert.Equal("140", m.TextOf("MainCanvas/CoinPanel/ScoreTxt"));
        // WatchYes is the signal that a reward is due. It has to be back at zero after the
        // payment, or the next frame would pay again.
        Assert.Equal(0, m.Host.Settings.GetInt(SettingsKeys.WatchYes));
        m.Host.Run(1f);
        Assert.Equal(140, m.Coins);   // paid once, not once per frame
        m.Host.Click("PopupCanvas/RewardPanel/Card/Collect");

        m.VideoPays();
        // Interactable is read here and not IsClickable, since the reward panel of the second
        // video may still lie over the button.
        Assert.True(m.Get<Button>(MenuHost.CoinButton).Interactable);
        m.VideoPays();
        Assert.Equal(340, m.Coins);
        Assert.Equal(1, m.Host.Settings.GetInt(SettingsKeys.watchtime));
        // The end is exactly one day after the start although seconds of frames have run: the wall
        // clock moves only when the test moves it.
        Assert.Equal(FreeCoinsLock.Write(LocalStart.AddDays(1)), m.Host.Settings.GetString(SettingsKeys.Firstdate));
        m.Clock.Advance(TimeSpan.FromMilliseconds(400));   // a full day would read 0:0:0: days are not shown
        m.Host.Step();
        Assert.True(m.Shown(MenuHost.Timer));
        Assert.False(m.Get<Button>(MenuHost.CoinButton).Interactable);
        // 23 hours, 59 minutes and 59.6 seconds are left; the fraction is cut, not rounded up.
        Assert.Equal("23:59:59", m.TextOf(MenuHost.Timer));

        // A fourth reward in the lock still swaps the panels but pays nothing.
        m.Host.Find(MenuHost.Reward)!.SetActive(false);
        // Sets the panels as they stand before a reward, so the swap checked below must come from
        // the video and not from the third one.
        m.Host.Find(MenuHost.Confirm)!.SetActive(true);
        m.VideoPays();
        Assert.True(m.Shown(MenuHost.Reward));
        Assert.False(m.Shown(MenuHost.Confirm));
        Assert.Equal(340, m.Coins);

        // Leaves 2 hours, 5 minutes and 9 seconds, each below ten, so any padding would show in
        // the text.
        m.Clock.UtcNow = MenuHost.Start.AddDays(1) - new TimeSpan(2, 5, 9);
        m.Host.Step();
        Assert.Equal("2:5:9", m.TextOf(MenuHost.Timer));

        // Exactly the stored end, not a moment later: the lock opens when nothing is left.
        m.Clock.UtcNow = MenuHost.Start.AddDays(1);
        m.Host.Step();
        Assert.False(m.Shown(MenuHost.Timer));
        // Puts away the panel of the fourth reward first, so the check below is about the button
        // alone.
        m.Host.Find(MenuHost.Reward)!.SetActive(false);
        Assert.True(m.Host.IsClickable(MenuHost.CoinButton));
        // Count, flag and end must all be cleared together. With the count left at three, the next
        // video would not be the first of a new round.
        Assert.Equal(0, m.Host.Settings.GetInt(SettingsKeys.watchv));
        Assert.Equal(0, m.Host.Settings.GetInt(SettingsKeys.watchtime));
        Assert.Equal("", m.Host.Settings.GetString(SettingsKeys.Firstdate));
        m.VideoPays();
        Assert.Equal(440, m.Coins);
    }

    /// <summary>
    /// In the rows with zero days the hours and seconds count back from the end of the lock; in the
    /// others they count from its start. Thus 0 and 12 means twelve hours before the end, while 5
    /// and 3 means five days and three hours after the start.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, false, "0:0:1")]       // a second before the end
    [InlineData(0, 12, 0, false, "12:0:0")]
    [InlineData(1, 0, 0, true, null)]           // the end itself counts as passed
    [InlineData(5, 3, 0, true, null)]           // closed for days: whole days never show, the lock just ends
    public void A_lock_left_when_the_app_closed_ends_or_counts_on_at_the_next_launch(int days, int hours, int secondsBefore, bool open, string? text)
    {
        string dir = MenuHost.NewDir();
        // The first host has to be closed before the second opens the same folder; only the stored
        // lock passes between them.
        using (var first = new MenuHost(dir: dir))
        {
            first.ReachMenu();
            for (int i = 0; i < 3; i++) first.VideoPays();
            Assert.False(first.Host.IsClickable(MenuHost.CoinButton));
        }

        var later = MenuHost.Start.AddDays(days).AddHours(hours) - TimeSpan.FromSeconds(secondsBefore);
        // Replaces the value above for the rows inside the lock. For 0, 0, 1 it gives one second
        // before the end, which must read 0:0:1.
        if (days == 0) later = MenuHost.Start.AddDays(1) - TimeSpan.FromHours(hours) - TimeSpan.FromSeconds(secondsBefore);
        using var next = new MenuHost(utcNow: later, dir: dir);
        next.ReachMenu();
        Assert.Equal(open, next.Host.IsClickable(MenuHost.CoinButton));
        Assert.Equal(!open, next.Shown(MenuHost.Timer));
        if (text != null) Assert.Equal(text, next.TextOf(MenuHost.Timer));
        // A lock that still runs keeps its count of three, and one that has ended is reset by the
        // launch itself, without a video.
        Assert.Equal(open ? 0 : 3, next.Host.Settings.GetInt(SettingsKeys.watchv));
    }

    /// <summary>
    /// Each row leaves a full count and a set flag with an end that cannot be read. Without the
    /// reset the button would stay locked for good, as there would be no moment at which to open
    /// it.
    /// </summary>
    [Theory]
    [InlineData("14/03/2026 09:30:00")]          // written by another culture's general form
    [InlineData("3/15/2026 9:30:00 AM")]
    [InlineData("")]                             // locked with no end at all
    public void An_unreadable_lock_end_gives_the_button_back_with_one_log_line(string stored)
    {
        using var m = new MenuHost(before: h =>
        {
            h.Settings.SetInt(SettingsKeys.watchv, 3);
            h.Settings.SetInt(SettingsKeys.watchtime, 1);
            h.Settings.SetString(SettingsKeys.Firstdate, stored);
        });
        m.ReachMenu();
        // A whole second of frames, so a message repeated per frame would break the check for a
        // single log line.
        m.Host.Run(1f);
        Assert.True(m.Host.IsClickable(MenuHost.CoinButton));
        Assert.False(m.Shown(MenuHost.Timer));
        Assert.Equal(0, m.Host.Settings.GetInt(SettingsKeys.watchv));
        Assert.Equal(0, m.Host.Settings.GetInt(SettingsKeys.watchtime));
        Assert.Equal("", m.Host.Settings.GetString(SettingsKeys.Firstdate));
        Assert.Single(m.Host.Log.Lines, l => l.Text.Contains("unreadable", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, 15)]
    [InlineData(22, 22)]
    public void The_menu_unlocks_the_first_dog_level_once_and_keeps_a_higher_one(int? stored, int expected)
    {
        // The null row leaves the key out altogether, as on a first launch; storing 0 would be a
        // different case.
        using var m = new MenuHost(before: h => { if (stored is int s) h.Settings.SetInt(SettingsKeys.SavedQuest1, s); });
        m.ReachMenu();
        Assert.Equal(expected, m.Host.Settings.GetInt(SettingsKeys.SavedQuest1));
    }

    [Fact]
    public void Play_comes_with_the_menu_and_opens_the_mode_choice()
    {
        // The first entry waits for the loading bar; from the frame the menu shows, Play is there with the rest.
        using var m = new MenuHost();
        // The bar takes about five seconds, so eight leave room without hiding a menu that never
        // comes.
        Assert.True(m.Host.RunUntil(() => m.Shown("MainCanvas"), 8f));
        m.Host.Step();
        Assert.True(m.Host.IsClickable(MenuHost.Play));
        Assert.True(m.Host.IsClickable("MainCanvas/ExitButton"));
        Assert.Equal("Version:" + m.Host.Device.AppVersion, m.TextOf("MainCanvas/Version"));

        m.Host.Click(MenuHost.Play);
        Assert.True(m.Host.IsClickable("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode"));
        Assert.Contains(m.Host.Analytics.Events, e => e.Name == "Button_Pressed" && e["buttonName"]?.Text == "Play_Button");
        // Back has to close the choice completely, so that Play can open it a second time below.
        m.Host.Click("Back");
        Assert.False(m.Host.IsClickable("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode"));

        m.Host.Click(MenuHost.Play);
        m.Host.Click("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode");
        Assert.Equal(1, mainmenu.Choice);
    }

    [Fact]
    public void Erase_all_clears_every_key_and_the_next_menu_start_restores_the_dog_level()
    {
        using var m = new MenuHost(before: h =>
        {
            // The seeds cover coins, level progress, a purchase-style flag and the tutorial, next
            // to the privacy answer stored for the host, so a reset that cleared only some keys
            // would leave a count above zero.
            h.Settings.SetInt(SettingsKeys.TotalScore, 900);
            h.Settings.SetInt(SettingsKeys.SavedQuest, 6);
            h.Settings.SetInt(SettingsKeys.car1, 1);
            h.Settings.SetInt(SettingsKeys.Tutorial, 0);
        });
        m.ReachMenu();
        m.Host.Click("MainCanvas/ResetButton");
        Assert.False(m.Host.IsClickable(MenuHost.Play));   // the question holds the menu
        m.Host.Click("PopupCanvas/ResetPopup/Card/Erase");
        m.Host.Step();

        // One step has run since the click, so the menu must not write any key back while it stays
        // open.
        Assert.Equal(0, m.Host.Settings.Count);
        Assert.Equal("0", m.TextOf("MainCanvas/CoinPanel/ScoreTxt"));
        Assert.Equal("900", m.TextOf("PlayerChoiceCanvas/PlayerChoicePanel/Card/Coins/score"));   // written at start only
        Assert.True(m.Host.IsClickable(MenuHost.Play));

        // The dog level is written when the menu starts, not while it runs, so it stays missing
        // until the scene is loaded again.
        Assert.False(m.Host.Settings.HasKey(SettingsKeys.SavedQuest1));
        m.Host.Engine.Scenes.LoadScene(SceneNames.MainMenu);
        m.Host.Step(2);
        Assert.True(m.Shown("PrivacyCanvas/PrivacyPanel"));   // the acceptance went with everything else
        m.Host.Click("PrivacyCanvas/PrivacyPanel/Card/Accept");
        m.ReachMenu();
        Assert.Equal(15, m.Host.Settings.GetInt(SettingsKeys.SavedQuest1));
    }

    [Fact]
    public void The_sound_switch_holds_in_every_scene_and_both_buttons_show_it()
    {
        // Set so that the gameplay scene later in the test comes up without the tutorial in the
        // way.
        using var m = new MenuHost(before: h => h.Settings.SetInt(SettingsKeys.Tutorial, 0));
        var rec = m.Host.Engine.Audio.Recorder!;
        m.ReachMenu();
        Assert.True(rec.IsAudible("music.menu"));
        m.Host.Click("MainCanvas/SoundButton");
        Assert.True(mainmenu.muted);
        Assert.False(rec.IsAudible("music.menu"));
        Assert.Same(SpriteKit.Icon("sound.off"), m.Get<Image>("MainCanvas/SoundButton/Icon").Sprite);

        // The character screen, with its own music, stays silent from its first frame.
        m.Host.Click(MenuHost.Play);
        m.Host.Step();
        m.Host.Click("PlayerChoiceCanvas/PlayerChoicePanel/Card/HumanMode");
        Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == SceneNames.CharacterSelection, 5f));
        // The check comes before each step, so frame 0 is the very first one after the switch; a
        // single audible frame would fail with its number.
        for (int i = 0; i < 30; i++) { Assert.False(rec.IsAudible("music.menu"), $"music heard on frame {i}"); m.Host.Step(); }

        m.Host.Engine.Scenes.LoadScene(SceneNames.Loading);
        Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == SceneNames.Gameplay, 5f));
        var level = LevelHost.Attach(m.Host);
        level.StartPlay();
        // Play has started, so the level's music would be heard now if the switch had not carried
        // over.
        Assert.False(rec.IsAudible("music.game"));
        Assert.Same(SpriteKit.Icon("sound.off"), m.Get<Image>("Subcanvas/Pause_PopUp/Card/Sound/Icon").Sprite);

        // In the pause panel the switch goes on: the music stays held by the pause, and comes back with play.
        m.Host.Click("PlayCanvas/PauseButton");
        m.Host.Step();
        m.Host.Click("Subcanvas/Pause_PopUp/Card/Sound");
        // Two things hold this music back, the switch and the pause. Turning the switch on lifts
        // only the first.
        Assert.False(rec.IsAudible("music.game"));
        Assert.Same(SpriteKit.Icon("sound.on"), m.Get<Image>("Subcanvas/Pause_PopUp/Card/Sound/Icon").Sprite);
        m.Host.Click("Subcanvas/Pause_PopUp/Card/Sound");
        m.Host.Click("Subcanvas/Pause_PopUp/Card/Sound");   // twice more: on again, and still paused
        Assert.False(rec.IsAudible("music.game"));
        m.Host.Click("Subcanvas/Pause_PopUp/Card/Resume");
        m.Host.Step();
        // The switch was left on and the pause is over, so neither holds the music any longer.
        Assert.True(rec.IsAudible("music.game"));

        m.Host.Engine.Scenes.LoadScene(SceneNames.MainMenu);
        m.ReachMenu();
        Assert.True(rec.IsAudible("music.menu"));   // switched on in the level: on in the menu
        Assert.Same(SpriteKit.Icon("sound.on"), m.Get<Image>("MainCanvas/SoundButton/Icon").Sprite);

        // Muted again just before closing, since otherwise the relaunch would have nothing to
        // reset.
        m.Host.Click("MainCanvas/SoundButton");
        m.Host.Dispose();                                 // the app closes (one copy per data folder)
        using var relaunch = new MenuHost(dir: m.Dir);   // a new process: sound is on again
        Assert.False(mainmenu.muted);
    }

    [Fact]
    public void Started_muted_nothing_is_heard_until_the_sound_button_brings_it_all_back()
    {
        // Mute is given to the host itself, before any scene starts, and silences effects as well
        // as music; the menu's button alone stops only the music.
        using var host = new HeadlessHost(new HostOptions { DataDir = TempData.NewDir(), Scenes = GameScenes.Register, Mute = true });
        // Stored before the start, so that only the loading bar comes ahead of the menu.
        host.Settings.SetInt(SettingsKeys.PrivacyPolicy, 1);
        host.Start(SceneNames.MainMenu);
        Assert.True(host.RunUntil(() => host.IsClickable(MenuHost.Play), 12f));
        var rec = host.Engine.Audio.Recorder!;
        // Looks the image up on each call, so every check reads the sprite shown at that moment.
        Image Icon() => host.Find("MainCanvas/SoundButton/Icon")!.GetComponent<Image>()!;
        // Whether a button's click was heard: played at a volume above zero.
        bool ClickHeard(string button)
        {
            // Cleared first, or an audible click from earlier would count for this button. The
            // volume is tested too, because a muted click can still be recorded as played.
            rec.ClearEvents();
            host.Click(button);
            return rec.Events.Any(e => e.Kind == AudioEventKind.Play && e.Clip == "click" && e.Volume > 0);
        }

        Assert.False(rec.IsAudible("music.menu"));
        Assert.Same(SpriteKit.Icon("sound.off"), Icon().Sprite);
        Assert.False(ClickHeard(MenuHost.Play));   // the effects are silent with the music
        // Closes the choice that Play opened, so the menu can be clicked again.
        Assert.False(ClickHeard("Back"));

        // The one switch the button shows brings every sound back.
        host.Click("MainCanvas/SoundButton");
        Assert.True(rec.IsAudible("music.menu"));
        Assert.Same(SpriteKit.Icon("sound.on"), Icon().Sprite);
        Assert.True(ClickHeard(MenuHost.Play));
        Assert.True(ClickHeard("Back"));

        // From then on it is the music switch it always is: off again, the clicks still sound.
        host.Click("MainCanvas/SoundButton");
        Assert.False(rec.IsAudible("music.menu"));
        Assert.Same(SpriteKit.Icon("sound.off"), Icon().Sprite);
        // Together with the silent music above, this tells the button's switch from the start
        // option, under which the same click was not heard.
        Assert.True(ClickHeard(MenuHost.Play));
    }

    [Fact]
    public void Exit_asks_first_and_quits_only_on_confirmation()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        m.Host.Click("MainCanvas/ExitButton");
        Assert.True(m.Host.IsClickable("ExitCanvas/ExitPopup/Card/Quit"));
        // Play is still there but covered: the open question must keep clicks from reaching the
        // menu.
        Assert.False(m.Host.IsClickable(MenuHost.Play));
        m.Host.Click("ExitCanvas/ExitPopup/Card/Stay");
        Assert.True(m.Host.IsClickable(MenuHost.Play));
        Assert.False(m.Host.Device.QuitRequested);

        m.Host.Tap(Platform.Input.Key.Escape);   // the back key asks too, and never quits by itself
        m.Host.Step();
        Assert.True(m.Host.IsClickable("ExitCanvas/ExitPopup/Card/Quit"));
        Assert.False(m.Host.Device.QuitRequested);
        m.Host.Click("ExitCanvas/ExitPopup/Card/Quit");
        Assert.True(m.Host.Device.QuitRequested);
        Assert.Contains(m.Host.Analytics.Events, e => e.Name == "Button_Pressed" && e["buttonName"]?.Text == "Exit_Button");
    }

    [Fact]
    public void The_star_dialog_offers_mail_for_few_stars_and_the_store_for_many_and_the_mail_keeps_its_texts()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        m.Host.Click("MainCanvas/ExitButton");
        m.Host.Click("ExitCanvas/ExitPopup/Card/RateUs");
        const string Card = "RateusCanvas/RateUs_PopUp/Card";
        Assert.True(m.Shown(Card));
        // No button is offered until a star is chosen, because the choice decides between mail and
        // store.
        Assert.False(m.Shown(Card + "/WriteButton"));
        var stars = m.Host.Find(Card + "/Stars")!.GetComponent<RateUsStarManager>()!;
        Assert.Equal(5, stars.stars.Length);

        // The stars are numbered from zero, so Star1 is the second and lights two; Star3 below
        // lights four.
        m.Host.Click(Card + "/Stars/Star1");
        // An unlit star stays active and is only made transparent, so it can still be clicked.
        Assert.Equal(new[] { 1f, 1f, 0f, 0f, 0f }, stars.stars.Select(s => s.GetComponent<Image>()!.Color.A));
        Assert.True(m.Host.IsClickable(Card + "/WriteButton"));
        Assert.False(m.Shown(Card + "/RateButton"));
        m.Host.Click(Card + "/WriteButton");
        string mail = Assert.Single(m.Host.Device.OpenedAddresses);
        Assert.StartsWith("mailto:" + stars.mailto + "?subject=", mail);
        // The subject holds an ampersand. Left unescaped it would split the query into three parts
        // instead of two.
        var query = mail[(mail.IndexOf('?') + 1)..].Split('&');   // escaped texts carry no raw "&"
        Assert.Equal(2, query.Length);
        Assert.Equal(stars.subject, Uri.UnescapeDataString(query[0]["subject=".Length..]));
        Assert.Equal(stars.body, Uri.UnescapeDataString(query[1]["body=".Length..]));
        // Guards the checks above: without an ampersand and a space in the texts, they would pass
        // even with no escaping.
        Assert.Contains('&', stars.subject);
        Assert.Contains(' ', stars.body);
        Assert.False(m.Shown(Card));
        Assert.True(m.Host.IsClickable(MenuHost.Play));

        m.Host.Click("MainCanvas/ExitButton");
        m.Host.Click("ExitCanvas/ExitPopup/Card/RateUs");
        // Four stars lead to the store. Opening the dialog again must also have dropped the
        // earlier choice, so the write button is gone.
        m.Host.Click(Card + "/Stars/Star3");
        Assert.False(m.Shown(Card + "/WriteButton"));
        m.Host.Click(Card + "/RateButton");
        // The last entry is read because the mail address from the first visit is still in the
        // list.
        Assert.Equal("https://play.google.com/store/apps/details?id=com.tandrel.morvane", m.Host.Device.OpenedAddresses[^1]);
    }

    [Fact]
    public void Promotions_rotate_every_three_real_seconds_showing_the_first_twice_and_open_their_page_once_per_click()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        var mgr = m.Host.Find("MainCanvas/MoreGamesCard")!.GetComponent<crosspromomanager>()!;
        // Returns the index of the promotion on show, or -1 for none, and fails if a second one is
        // active at the same time.
        int Shown() { int at = -1; for (int i = 0; i < mgr.crosspromobtns.Length; i++) if (mgr.crosspromobtns[i].ActiveInHierarchy) { Assert.Equal(-1, at); at = i; } return at; }

        var seen = new List<int>();
        float last = mgr.elapsed;
        // Nine turns of three seconds take 27 seconds; the cap of 2400 frames only ends the loop
        // if the timer stops resetting.
        for (int frame = 0; seen.Count < 9 && frame < 60 * 40; frame++)
        {
            // Frozen after the fourth turn, so the remaining five must come from real time; the
            // scale stays at zero until the loop is done.
            if (seen.Count == 4) m.Host.Engine.Time.TimeScale = 0f;   // frozen play does not stop it
            m.Host.Step();
            if (mgr.elapsed < last) seen.Add(Shown());   // a step just ran and started the next three seconds
            last = mgr.elapsed;
        }
        // The cycle has four turns, 0, 1, 2, 0, and then starts over with 0. The first promotion
        // is therefore on show for two turns running, six seconds.
        Assert.Equal(new[] { 0, 1, 2, 0, 0, 1, 2, 0, 0 }, seen);

        m.Host.Engine.Time.TimeScale = 1f;
        var first = mgr.crosspromobtns[0];
        // Showing a promotion wires its button. Five more showings must not add further handlers,
        // or one click would open the page several times.
        for (int i = 0; i < 5; i++) { first.SetActive(false); first.SetActive(true); }
        // Puts the next turn more than a hundred seconds away, so the rotation cannot swap the
        // promotion between the clicks.
        mgr.elapsed = -100f;
        foreach (var b in mgr.crosspromobtns) b.SetActive(b == first);
        m.Host.Step();
        m.Host.Click(first.Path);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.tandrel.puppyparkour" }, m.Host.Device.OpenedAddresses);
        m.Host.Click(first.Path);
        // The second click adds one address, so the handler neither piles up nor is used up by the
        // first.
        Assert.Equal(2, m.Host.Device.OpenedAddresses.Count);
    }

    [Fact]
    public void The_menu_allocates_nothing_per_frame_once_it_runs()
    {
        // A lock with five hours left keeps the countdown on show, so its update on every frame is
        // part of what is measured.
        using var m = new MenuHost(before: h => { h.Settings.SetInt(SettingsKeys.watchv, 3); h.Settings.SetInt(SettingsKeys.watchtime, 1); h.Settings.SetString(SettingsKeys.Firstdate, FreeCoinsLock.Write(LocalStart.AddHours(5))); });
        m.ReachMenu();
        m.Host.Run(13f);   // every promotion shown once: its first showing wires its button
        // Moves the countdown to a new second before measuring, so writing that text falls
        // outside. The clock then stands still, and the text has no reason to change.
        m.Clock.Advance(TimeSpan.FromSeconds(1));
        m.Host.Step();
        // Twelve seconds are four turns of three, one full cycle of promotions.
        Assert.Equal(0, SteadyAllocation.Least(() => m.Host.Run(12f)));   // whole rotation cycles
    }

    [Fact]
    public void Promotions_taking_their_first_turns_allocate_nothing()
    {
        // A promotion's first showing happens once per menu, so each measurement needs a newly
        // built one; repeating the run on the same menu would measure later showings.
        long least = SteadyAllocation.LeastOfFresh(() =>
        {
            var m = new MenuHost();
            m.ReachMenu();
            // The steps let the work of the menu's first frames finish before the measurement
            // begins.
            m.Host.Step(5);
            return m;
        }, m => m.Host.Run(12f));   // every promotion's first showing
        Assert.Equal(0, least);
    }
}
