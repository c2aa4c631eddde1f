using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Game.Tests.Frontend;

/// <summary>Whatever the settings file holds (half a save from a kill, a hand edit, a clock moved back), play goes on.</summary>
public class StoredStateTests
{
    private static DateTime LocalStart => MenuHost.Start.ToLocalTime();

    /// <summary>Free-coins keys as a kill or an edit may have left them; whether the offer is then open.</summary>
    public static TheoryData<int, int, string, bool, int> FreeCoinsStates => new()
    {
        // watchv, watchtime, Firstdate ("+2h": two hours from now, "-1h" an hour ago), open?, coins the next 4 videos pay
        { 3, 0, "", true, 300 },          // killed after the count, before the lock: videos used to pay nothing, forever
        { 1, 1, "-1h", true, 300 },       // killed while reopening: the button used to stay locked at 0:0:0
        { 3, 1, "-1h", true, 300 },
        { 0, 1, "+2h", false, 0 },        // a lock with a good end counts as a whole lock
        { 3, 0, "+2h", false, 0 },
        { 4, 0, "", true, 300 },          // counts beyond the window are a full window
        { -1000, 0, "", true, 300 },      // and below it an empty one: three videos, then the lock
        { 2, 0, "+2h", true, 100 },       // a stray date without a lock is no lock
    };

    [Theory]
    [MemberData(nameof(FreeCoinsStates))]
    public void Any_half_written_free_coins_state_becomes_a_whole_lock_or_an_open_offer(int watchv, int watchtime, string end, bool open, int paid)
    {
        using var m = new MenuHost(before: h =>
        {
            h.Settings.SetInt(SettingsKeys.watchv, watchv);
            h.Settings.SetInt(SettingsKeys.watchtime, watchtime);
            if (end.Length > 0)
                h.Settings.SetString(SettingsKeys.Firstdate, FreeCoinsLock.Write(LocalStart.AddHours(int.Parse(end[..^1]))));
        });
        m.ReachMenu();
        Assert.Equal(open, m.Host.IsClickable(MenuHost.CoinButton));
        Assert.Equal(!open, m.Shown(MenuHost.Timer));
        if (!open)
        {
            Assert.Equal("1:59:55", Countdown(m));
            Assert.Equal((3, 1), (m.Host.Settings.GetInt(SettingsKeys.watchv), m.Host.Settings.GetInt(SettingsKeys.watchtime)));
        }
        int before = m.Coins;
        for (int i = 0; i < 4; i++) m.VideoPays();
        Assert.Equal(before + paid, m.Coins);
    }

    // The menu shows the countdown once the 2 s loading bar and the wait for Play have passed.
    private static string Countdown(MenuHost m)
    {
        m.Clock.UtcNow = MenuHost.Start.AddSeconds(5);
        m.Host.Step();
        return m.TextOf(MenuHost.Timer);
    }

    [Theory]
    [InlineData(9999)]     // a lock end far away: no lock lasts more than a day
    [InlineData(2027)]     // the clock was moved back a year after the lock began
    public void A_lock_end_beyond_one_day_is_brought_back_to_a_day_from_now(int year)
    {
        var far = new DateTime(year, 1, 1, 12, 0, 0);
        using var m = new MenuHost(before: h =>
        {
            h.Settings.SetInt(SettingsKeys.watchv, 3);
            h.Settings.SetInt(SettingsKeys.watchtime, 1);
            h.Settings.SetString(SettingsKeys.Firstdate, FreeCoinsLock.Write(far));
        });
        m.ReachMenu();
        Assert.False(m.Host.IsClickable(MenuHost.CoinButton));
        Assert.True(FreeCoinsLock.TryRead(m.Host.Settings.GetString(SettingsKeys.Firstdate), out var end));
        Assert.InRange(end, LocalStart, LocalStart.AddDays(1).AddSeconds(15));
        m.Clock.UtcNow = MenuHost.Start.AddDays(1).AddSeconds(20);
        m.Host.Step();
        Assert.True(m.Host.IsClickable(MenuHost.CoinButton));
    }

    [Fact]
    public void A_payment_and_the_lock_it_starts_are_one_durable_save()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        m.VideoPays();
        m.VideoPays();
        m.Host.Settings.SetInt(SettingsKeys.WatchYes, 1);   // what the ad routing writes when the video pays
        var store = m.Host.Settings;
        long durable = store.WholeSaves + store.JournalWrites;
        m.Host.Step();   // the third reward: hand-off, coins, count, lock and its end
        Assert.Equal(1, store.WholeSaves + store.JournalWrites - durable);

        // On disk, as a restart would find it: the whole group.
        var disk = new SettingsStore(m.Host.Settings.Folder, new Log());
        Assert.Equal(0, disk.GetInt(SettingsKeys.WatchYes));
        Assert.Equal(300, disk.GetInt(SettingsKeys.TotalScore));
        Assert.Equal(3, disk.GetInt(SettingsKeys.watchv));
        Assert.Equal(1, disk.GetInt(SettingsKeys.watchtime));
        Assert.Equal(FreeCoinsLock.Write(LocalStart.AddDays(1)), disk.GetString(SettingsKeys.Firstdate));
    }

    [Theory]
    [InlineData(2_147_483_600, int.MaxValue)]   // used to wrap to a large debt
    [InlineData(-5000, 100)]                    // a negative balance reads as none
    public void The_balance_saturates_instead_of_wrapping(int stored, int after)
    {
        using var m = new MenuHost(before: h => h.Settings.SetInt(SettingsKeys.TotalScore, stored));
        m.ReachMenu();
        Assert.Equal(Math.Max(0, stored).ToString(System.Globalization.CultureInfo.InvariantCulture), m.TextOf("MainCanvas/CoinPanel/ScoreTxt"));
        m.VideoPays();
        Assert.Equal(after, m.Coins);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), m.TextOf("MainCanvas/CoinPanel/ScoreTxt"));
    }

    [Fact]
    public void An_unreadable_lock_end_of_any_length_is_logged_cut_short()
    {
        using var m = new MenuHost(before: h =>
        {
            h.Settings.SetInt(SettingsKeys.watchv, 3);
            h.Settings.SetInt(SettingsKeys.watchtime, 1);
            h.Settings.SetString(SettingsKeys.Firstdate, new string('9', 12_000));
        });
        m.ReachMenu();
        var line = Assert.Single(m.Host.Log.Lines, l => l.Text.Contains("unreadable", StringComparison.Ordinal));
        Assert.True(line.Text.Length < 400, $"{line.Text.Length} characters");
        Assert.Contains("…", line.Text);
    }

    /// <summary>A stored highest level outside its mode; which tiles of the mode must then be open.</summary>
    [Theory]
    [InlineData(0, -5, 0)]        // below the mode: its first level is always playable
    [InlineData(0, 99, 14)]       // above it: the whole mode, nothing of the other
    [InlineData(1, 3, 15)]
    [InlineData(1, -40, 15)]
    [InlineData(1, 1000, 29)]
    public void A_highest_level_outside_its_mode_still_leaves_a_tile_to_click(int choice, int stored, int highestOpen)
    {
        using var host = FrontendHost.Start(SceneNames.LevelSelection, choice, s =>
        {
            s.SetInt(SettingsKeys.SavedQuest, choice == 0 ? stored : 0);
            s.SetInt(SettingsKeys.SavedQuest1, choice == 1 ? stored : 15);
        });
        int first = choice == 0 ? LevelTable.FirstHuman : LevelTable.FirstDog;
        for (int level = first; level < first + 15; level++)
            Assert.Equal(level <= highestOpen, host.IsClickable(LevelSelectionTests.Tile(level)));
        host.Click(LevelSelectionTests.Tile(first));
        Assert.True(host.RunUntil(() => host.ActiveScene.Name == SceneNames.Loading, 2f));
    }
}
