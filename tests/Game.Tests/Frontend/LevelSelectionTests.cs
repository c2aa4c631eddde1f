/*
 * Runs the level selection scene without a display on chosen saved progress and checks its tiles,
 * skip button, unlock video, wheel scrolling and scroll hint. Progress is written to the settings
 * before the scene starts; the tests then act through the host and read back settings, log and
 * active scene. CLManager.ins and CLManager.unlockMode are static and outlive the scene that set
 * them, which the tests of late and stale rewards depend on.
 */
using Morvane.Game.Content.Sprites;
using Morvane.Game.Frontend.LevelMap;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

/// <summary>
/// Choice 0 is the human mode with levels 0 to 14, choice 1 the dog mode with levels 15 to 29. Each
/// mode keeps its own highest open level, in SavedQuest and SavedQuest1.
/// </summary>
public class LevelSelectionTests
{
    public static string Tile(int level) => LevelSelectionScene.TilePath(level);
    private static string Skip(int level) => Tile(level) + "/Skip";
    private const string Watch = "PopupCanvas/watchvideoUnlock/Card/Watch", Continue = "PopupCanvas/congratsPanel/Card/Continue";

    private static HeadlessHost Start(int choice, int savedQuest, int savedQuest1 = 15) =>
        FrontendHost.Start(SceneNames.LevelSelection, choice, s =>
        {
            if (savedQuest != 0) s.SetInt(SettingsKeys.SavedQuest, savedQuest);   // 0: never written, as on a first start
            s.SetInt(SettingsKeys.SavedQuest1, savedQuest1);   // the main menu creates it with 15
        });

    /// <summary>The unlocked highest level of the mode, and where the one skip button should be (-1: none).</summary>
    public static TheoryData<int, int, int, int> Unlocks => new()
    {
        // choice, SavedQuest, SavedQuest1, skip on level
        { 0, 0, 15, 1 },
        { 0, 7, 15, 8 },
        { 0, 14, 15, -1 },
        { 1, 0, 15, 16 },      // first start in dog mode
        { 1, 15, 22, 23 },
        { 1, 15, 29, -1 },
        { 1, 15, 15, 16 },     // a human count past its last level leaves the dog tiles alone
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void Tiles_open_up_to_the_highest_unlocked_level_and_the_next_one_offers_a_skip(int choice, int savedQuest, int savedQuest1, int skipOn)
    {
        using var host = Start(choice, savedQuest, savedQuest1);
        var cl = CLManager.ins!;
        int first = choice == 0 ? Morvane.Game.State.LevelTable.FirstHuman : Morvane.Game.State.LevelTable.FirstDog;
        // Only the count of the chosen mode matters: the row with choice 1 and SavedQuest 15 still
        // expects dog level 15 to be the newest one open.
        int unlocked = choice == 0 ? savedQuest : savedQuest1;

        Assert.True(host.Shown(choice == 0 ? "LevelCanvas/Board/Scroll/HumanLevels" : "LevelCanvas/Board/Scroll/DogLevels"));
        Assert.False(host.Shown(choice == 0 ? "LevelCanvas/Board/Scroll/DogLevels" : "LevelCanvas/Board/Scroll/HumanLevels"));
        // The scroll view must hold the visible list; otherwise the wheel would move the hidden
        // one.
        Assert.Same(choice == 0 ? cl.container1Scroll : cl.container2Scroll, host.Find("LevelCanvas/Board/Scroll")!.GetComponent<ScrollView>()!.Content);

        // Each tile is in one of three states. With choice 0 and SavedQuest 7, levels 0 to 7 are
        // open and 7 is marked current, 8 offers the skip, and 9 to 14 show the lock text.
        for (int level = first; level < first + 15; level++)
        {
            bool open = level <= unlocked;
            Assert.Equal(open, host.IsClickable(Tile(level)));
            Assert.Equal(level == skipOn, host.Shown(Skip(level)));
            Assert.Equal(!open && level != skipOn, host.Shown(Tile(level) + "/LockText"));
            Assert.Same(SpriteKit.LevelTile(level), host.Find(Tile(level))!.GetComponent<Image>()!.Sprite);
            Assert.Equal(level == unlocked, host.Shown(Tile(level) + "/Current"));
        }
        // Shown is not enough: the button must also take a click, although the tile it sits on
        // does not.
        if (skipOn >= 0) Assert.True(host.IsClickable(Skip(skipOn)));
    }

    [Theory]
    [InlineData(0, 7, 5, SettingsKeys.Level)]
    [InlineData(0, 14, 14, SettingsKeys.Level)]
    [InlineData(1, 20, 18, SettingsKeys.Level1)]
    public void An_open_tile_stores_its_level_for_the_level_controller_and_opens_the_loading_screen(int choice, int unlocked, int level, string key)
    {
        // The unlocked level goes to the count of the chosen mode, while the other count keeps its
        // value of a first start: unwritten for humans, 15 for dogs.
        using var host = Start(choice, choice == 0 ? unlocked : 0, choice == 1 ? unlocked : 15);
        host.Click(Tile(level));
        Assert.Equal(level, host.Settings.GetInt(key));
        // The chosen level belongs under Level or Level1; the similar keys Quest and Quest1 must
        // stay unwritten.
        Assert.False(host.Settings.HasKey("Quest") || host.Settings.HasKey("Quest1"));
        Assert.Equal(SceneNames.Loading, host.ActiveScene.Name);
    }

    [Theory]
    [InlineData(0, 7, 7, SettingsKeys.Level)]
    [InlineData(1, 15, 15, SettingsKeys.Level1)]
    public void Enter_starts_the_newest_open_level(int choice, int unlocked, int level, string key)
    {
        // No tile is pointed at or selected beforehand: Enter alone picks the highest open level.
        using var host = Start(choice, choice == 0 ? unlocked : 0, choice == 1 ? unlocked : 15);
        host.Tap(Platform.Input.Key.Enter);
        host.Step();
        Assert.Equal(level, host.Settings.GetInt(key));
        Assert.Equal(SceneNames.Loading, host.ActiveScene.Name);
    }

    [Theory]
    [InlineData(0, 3, 4)]
    [InlineData(0, 3, 14)]
    [InlineData(1, 15, 16)]
    [InlineData(1, 29, 3)]     // a level of the other mode is not this mode's to start
    [InlineData(0, 14, 20)]
    public void A_locked_level_is_refused_with_a_log_line(int choice, int unlocked, int level)
    {
        using var host = Start(choice, choice == 0 ? unlocked : 0, choice == 1 ? unlocked : 15);
        // Called directly because a locked tile takes no click. The row with 29 open and level 3
        // shows why comparing numbers is not enough: 3 is below 29 but belongs to the other mode.
        CLManager.ins!.setLevel(level);
        host.Step();
        Assert.Contains(CLManager.LockedLog, host.Log.Texts);
        // A refusal must leave no trace: neither key is written and the scene stays.
        Assert.False(host.Settings.HasKey(SettingsKeys.Level) || host.Settings.HasKey(SettingsKeys.Level1));
        Assert.Equal(SceneNames.LevelSelection, host.ActiveScene.Name);
    }

    // What the ad routing does when a video pays while a level unlock is pending.
    private static void RouteReward()
    {
        // Without a pending unlock a reward does nothing here. The flag is cleared after the
        // grant, so one video opens at most one level.
        if (!CLManager.unlockMode) return;
        CLManager.ins!.RewardisGranted();
        CLManager.unlockMode = false;
    }

    [Theory]
    [InlineData(0, 3, 4)]
    [InlineData(1, 15, 16)]
    [InlineData(0, 13, 14)]
    public void A_paid_unlock_video_opens_exactly_one_more_level_and_rebuilds_the_list(int choice, int unlocked, int after)
    {
        using var host = Start(choice, choice == 0 ? unlocked : 0, choice == 1 ? unlocked : 15);
        string key = choice == 0 ? SettingsKeys.SavedQuest : SettingsKeys.SavedQuest1;
        // Kept for comparison: Continue loads a scene of the same name, so only a new CLManager
        // proves that the list was built again.
        var before = CLManager.ins!;

        // The skip button sits on the first locked level, for example on 4 when 3 is the highest
        // open.
        host.Click(Skip(unlocked + 1));
        Assert.True(host.Shown("PopupCanvas/watchvideoUnlock"));
        host.Click(Watch);
        Assert.True(CLManager.unlockMode);
        Assert.Equal(unlocked, host.Settings.GetInt(key));   // nothing before the video pays

        RouteReward();
        Assert.False(CLManager.unlockMode);
        Assert.Equal(after, host.Settings.GetInt(key));
        Assert.True(host.Shown("PopupCanvas/congratsPanel"));

        host.Click(Continue);
        host.Step();
        Assert.Equal(SceneNames.LevelSelection, host.ActiveScene.Name);
        Assert.NotSame(before, CLManager.ins);
        Assert.False(host.Shown("PopupCanvas/congratsPanel"));
        Assert.True(host.IsClickable(Tile(after)));
        // After the mode's last level there is no further tile to carry a skip, so that case
        // checks that the button on the level just opened is gone.
        bool last = after == (choice == 0 ? Morvane.Game.State.LevelTable.LastHuman : Morvane.Game.State.LevelTable.LastDog);
        if (!last) Assert.True(host.IsClickable(Skip(after + 1)));
        else Assert.False(host.Shown(Skip(after)));
    }

    [Fact]
    public void A_stale_unlock_reward_on_a_fully_open_mode_opens_nothing_of_the_other_mode()
    {
        // 14 is the last human level; one more would be 15, the number of the first dog level.
        using var host = Start(0, 14);
        CLManager.unlockMode = true;   // left set by an earlier video that never paid
        RouteReward();
        Assert.Equal(14, host.Settings.GetInt(SettingsKeys.SavedQuest));
    }

    [Fact]
    public void An_unlock_reward_that_arrives_after_leaving_is_ignored_and_logged()
    {
        using var host = Start(0, 3);
        host.Click(Skip(4));
        host.Click(Watch);
        // Later closes the card but leaves unlockMode set, so the reward routed below still
        // reaches the manager.
        host.Click("PopupCanvas/watchvideoUnlock/Card/Later");
        host.Click("LevelCanvas/Back");
        Assert.Equal(SceneNames.CharacterSelection, host.ActiveScene.Name);
        // The static reference still points at the destroyed manager, which therefore has to
        // notice by itself that its scene is gone.
        Assert.True(CLManager.ins!.IsDestroyed);

        RouteReward();
        host.Step();
        Assert.False(CLManager.unlockMode);
        Assert.Equal(3, host.Settings.GetInt(SettingsKeys.SavedQuest));
        Assert.Contains(CLManager.LateRewardLog, host.Log.Texts);
        // A late reward is an expected event: it leaves its log line, but not as an error.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == Platform.Core.LogLevel.Error);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_from_anywhere_on_the_board_and_stops_at_its_end()
    {
        using var host = Start(0, 14);
        var content = CLManager.ins!.container1Scroll;
        var view = host.Find("LevelCanvas/Board/Scroll")!.GetComponent<RectTransform>()!.Rect;
        // Between two tiles of the first row: no tile under the pointer.
        var gap = new System.Numerics.Vector2(view.X + 14 + LevelSelectionScene.TileSize.X + 10, view.Y + 60);
        host.Engine.Input.SetPointer(gap);
        host.Engine.Input.AddWheel(-1);
        host.Step();
        // A negative wheel step scrolls down and moves the content towards negative Y.
        Assert.True(content.AnchoredPosition.Y < 0);
        // Far more steps than the list is long. The content must stop with its bottom edge on that
        // of the view, compared to one decimal, which leaves the last tile in reach.
        host.Engine.Input.AddWheel(-20);
        host.Step();
        Assert.Equal(view.Y + view.Height, content.Rect.Y + content.Rect.Height, 1);
        Assert.True(host.IsClickable(Tile(14)));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        // With dog level 21 open, the scene holds open tiles, a skip button and locked tiles at
        // once, so the frames measured cover all three.
        using var host = Start(1, 0, 21);
        FrontendHost.AssertNoAllocationsPerFrame(host);
    }
}

/// <summary>
/// Watches the hint at the foot of the list in both modes, from the top of the list to its end and
/// back.
/// </summary>
public class LevelSelectionHintTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_scroll_hint_shows_only_while_more_levels_lie_below(int choice)
    {
        using var host = FrontendHost.Start(SceneNames.LevelSelection, choice, s => s.SetInt(SettingsKeys.SavedQuest1, 15));
        host.Step(2);
        Assert.True(host.Shown("LevelCanvas/Hint"));
        var view = host.Find("LevelCanvas/Board/Scroll")!.GetComponent<ScrollView>()!;
        // Wheel steps go to what lies under the pointer, so it is placed on the list first.
        host.Engine.Input.SetPointer(view.RectTransform.ScreenRect.Center);
        // Scrolls one step per frame until the end is reached; the limit of 40 turns a list that
        // never gets there into a failed assertion instead of an endless loop.
        for (int i = 0; i < 40 && !view.AtEnd; i++)
        {
            host.Engine.Input.AddWheel(-1);
            host.Step();
        }
        Assert.True(view.AtEnd, "the wheel never reached the end of the list");
        // One more frame lets the hint react to the end having been reached.
        host.Step();
        Assert.False(host.Shown("LevelCanvas/Hint"));
        // Back up: the hint returns.
        host.Engine.Input.AddWheel(3);
        // The three steps up leave levels below the view again, so the hint is due once more.
        host.Step(2);
        Assert.True(host.Shown("LevelCanvas/Hint"));
    }
}
