/*
 * Follows a rewarded video from the request to its payout in a running game. The usual path is to
 * wait for the ad managers, request a video by a click or through ShowAdmobRewardedVideo, end it
 * with Ads.Finish, step a frame, and then read coins, panels and flags. Where the reward goes
 * depends on state that outlives the request: the DoubleCoin setting, the static
 * GameManager.unlockLvl and the pending mode unlock behind LevelSelectionRewards, with WatchYes
 * marking free coins. Turning fill off for a network decides which one serves the video.
 */
using Morvane.Game.Ads;
using Morvane.Game.Level;
using Morvane.Game.Scenes.Inspect;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Game.Tests.Ads;

/// <summary>Rewarded videos requested from the real level screens, watched or closed, and where their reward goes.</summary>
public class RewardedVideoTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Double_coins_pay_200_more_only_when_the_video_is_watched_to_the_end(bool watched)
    {
        // Interstitials have no fill here, so the full-screen ad the test meets is the rewarded
        // video and not one shown between screens.
        using var h = new AdsHost(level: 3, before: AdsHost.NoInterstitials);
        h.ReachSuccessPanel();
        int afterLevel = h.Coins;
        Assert.Equal(200, afterLevel);

        h.Host.Click(AdsHost.DoubleCoins);
        h.Host.Step();
        Assert.Equal(OverlayKind.Rewarded, h.Ads.FullScreenKind);
        Assert.Equal(AdNetwork.Primary, h.Ads.FullScreenNetwork);
        Assert.True(h.Ads.Finish(watched));
        h.Host.Step();

        // The level itself has paid 200, so a watched video ends at 400 and a closed one stays at
        // 200.
        Assert.Equal(watched ? afterLevel + 200 : afterLevel, h.Coins);
        // The click sets this flag and only a payout clears it, so after a closed video it is
        // still 1.
        Assert.Equal(watched ? 0 : 1, h.Host.Settings.GetInt(SettingsKeys.DoubleCoin));
        Assert.Equal(watched, h.Host.Find("Subcanvas/DoubleCoinConfirm")!.ActiveInHierarchy);
        // WatchYes belongs to the free-coins path; finding it at 0 shows that the same video was
        // not paid out there as well.
        Assert.Equal(0, h.Host.Settings.GetInt(SettingsKeys.WatchYes));
        // A fresh rewarded ad is on its way for the next request either way.
        Assert.True(h.Host.RunUntil(() => h.M0.rewardedAd!.IsLoaded(), 2f));
    }

    /// <summary>
    /// Fails level 7, takes the skip offer, watches the video and continues. The video only clears
    /// the flag and opens the congratulation panel; the move to level 8 happens on Continue.
    /// </summary>
    [Fact]
    public void A_paid_level_skip_reloads_the_scene_into_the_next_level()
    {
        using var h = new AdsHost(level: 7, before: AdsHost.NoInterstitials);
        h.WaitReady();
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(AdsHost.OkButton), 20f));
        h.Host.Click(AdsHost.OkButton);
        h.Host.Step();
        GameManager.instance!.showfailure();
        h.Host.Step();
        h.Host.Click("Subcanvas/Failed_PopUp/Card/Skip");
        h.Host.Step();
        h.Host.Click("Subcanvas/SkipLevel_PopUp/Card/Watch");
        h.Host.Step();
        // The flag is up while the video plays, because it is what later tells the payout that
        // this video was for a level skip.
        Assert.True(GameManager.unlockLvl);
        h.Ads.Finish(true);
        h.Host.Step();

        Assert.False(GameManager.unlockLvl);
        // Kept so that the NotSame check below can prove the scene was rebuilt with a new
        // controller, and not that the old one merely raised its level number.
        var first = GameManager.instance;
        h.Host.Click("Subcanvas/congratsPanel/Card/Continue");
        h.Host.Step(2);
        Assert.NotSame(first, GameManager.instance);
        Assert.Equal(8, GameManager.instance!.Lvl);
        Assert.Equal(8, h.Host.Settings.GetInt(SettingsKeys.Level));
        // The managers came through the reload.
        Assert.False(h.M0.IsDestroyed);
        Assert.Equal(0, h.Host.Settings.GetInt(SettingsKeys.WatchYes));
    }

    public enum Flag { None, DoubleCoin, UnlockMode, UnlockLvl }

    /// <summary>
    /// Each pair of flags and all three together fix the order DoubleCoin, then UnlockMode, then
    /// UnlockLvl. The empty set covers the free-coins case.
    /// </summary>
    public static TheoryData<Flag[], Flag> Routing => new()
    {
        { new Flag[0], Flag.None },
        { new[] { Flag.DoubleCoin, Flag.UnlockMode }, Flag.DoubleCoin },
        { new[] { Flag.DoubleCoin, Flag.UnlockLvl }, Flag.DoubleCoin },
        { new[] { Flag.UnlockMode, Flag.UnlockLvl }, Flag.UnlockMode },
        { new[] { Flag.DoubleCoin, Flag.UnlockMode, Flag.UnlockLvl }, Flag.DoubleCoin },
    };

    /// <summary>
    /// One video pays one purpose. For UnlockMode with UnlockLvl, Grants becomes 1 and Pending
    /// turns false, while unlockLvl stays true, the coins do not change, the congratulation panel
    /// stays hidden and WatchYes stays 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routing))]
    public void A_paid_video_goes_to_the_first_purpose_set_and_leaves_the_later_flags_for_the_next(Flag[] set, Flag paid)
    {
        using var h = new AdsHost(level: 3, before: AdsHost.NoInterstitials);
        var selection = new FakeLevelSelection();
        h.ReachSuccessPanel();
        // Taken after the success panel is reached, so the level's own coins are already in the
        // starting sum.
        int coins = h.Coins;
        if (Array.IndexOf(set, Flag.DoubleCoin) >= 0) h.Host.Settings.SetInt(SettingsKeys.DoubleCoin, 1);
        selection.Pending = Array.IndexOf(set, Flag.UnlockMode) >= 0;
        // A static field outlives a test, so it is written in both directions and a value left by
        // an earlier case cannot leak in.
        GameManager.unlockLvl = Array.IndexOf(set, Flag.UnlockLvl) >= 0;

        // Called directly because the double-coins button would set its own flag and spoil the
        // chosen combination.
        MediationManager.Instance!.ShowAdmobRewardedVideo();
        h.Host.Step();
        h.Ads.Finish(true);
        h.Host.Step();

        Assert.Equal(paid == Flag.DoubleCoin ? coins + 200 : coins, h.Coins);
        Assert.Equal(paid == Flag.UnlockMode ? 1 : 0, selection.Grants);
        Assert.Equal(paid == Flag.UnlockLvl, h.Host.Find("Subcanvas/congratsPanel")!.ActiveInHierarchy);
        Assert.Equal(paid == Flag.None ? 1 : 0, h.Host.Settings.GetInt(SettingsKeys.WatchYes));
        // The paying flag is cleared; every other flag keeps its value.
        Assert.Equal(Array.IndexOf(set, Flag.DoubleCoin) >= 0 && paid != Flag.DoubleCoin ? 1 : 0, h.Host.Settings.GetInt(SettingsKeys.DoubleCoin));
        Assert.Equal(Array.IndexOf(set, Flag.UnlockMode) >= 0 && paid != Flag.UnlockMode, selection.Pending);
        Assert.Equal(Array.IndexOf(set, Flag.UnlockLvl) >= 0 && paid != Flag.UnlockLvl, GameManager.unlockLvl);
        Assert.DoesNotContain(h.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Free_coins_set_WatchYes_and_say_so_when_the_video_closes()
    {
        // With no level given the host stays in the boot scene, where no purpose is pending, so
        // the reward falls through to free coins.
        using var h = new AdsHost(before: AdsHost.NoInterstitials);
        h.WaitReady();
        h.M0.ShowAdmobRewardedVideo();
        h.Host.Step();
        h.Ads.Finish(true);
        h.Host.Step();
        Assert.Equal(1, h.Host.Settings.GetInt(SettingsKeys.WatchYes));
        Assert.Equal(0, h.Host.Settings.GetInt(SettingsKeys.DoubleCoin));
        Assert.Contains("You Win 100 Coins", h.Host.Device.Toasts);
    }

    [Theory]
    [InlineData(Flag.DoubleCoin)]
    [InlineData(Flag.UnlockLvl)]
    [InlineData(Flag.UnlockMode)]
    public void A_flag_whose_screen_is_gone_is_cleared_and_the_video_pays_free_coins(Flag stale)
    {
        using var h = new AdsHost(level: 3, before: AdsHost.NoInterstitials);
        var selection = new FakeLevelSelection();
        h.WaitReady();
        var old = GameManager.instance!;
        // Leave the level: the controller (and the level selection that asked) no longer exist.
        h.Host.Engine.Scenes.LoadScene(RenderCheckScene.Name);
        h.Host.Step(2);
        // The static instance still refers to the destroyed controller, so a null test on it would
        // not reveal that the level is gone; IsDestroyed does.
        Assert.True(old.IsDestroyed);
        Assert.Same(old, GameManager.instance);
        selection.Alive = false;
        // Set only after the scene change, so that the flag is certain to be stale when the video
        // is requested.
        switch (stale)
        {
            case Flag.DoubleCoin: h.Host.Settings.SetInt(SettingsKeys.DoubleCoin, 1); break;
            case Flag.UnlockLvl: GameManager.unlockLvl = true; break;
            case Flag.UnlockMode: selection.Pending = true; break;
        }

        h.M0.ShowAdmobRewardedVideo();
        h.Host.Step();
        h.Ads.Finish(true);
        h.Host.Step();

        Assert.Equal(1, h.Host.Settings.GetInt(SettingsKeys.WatchYes));
        // All three flags must be down whichever one was stale, and Grants stays 0 because a
        // screen that is gone must not be paid.
        Assert.Equal(0, h.Host.Settings.GetInt(SettingsKeys.DoubleCoin));
        Assert.False(GameManager.unlockLvl);
        Assert.False(selection.Pending);
        Assert.Equal(0, selection.Grants);
        Assert.DoesNotContain(h.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_reward_reported_off_the_main_thread_is_paid_on_it_in_the_next_frame()
    {
        using var h = new AdsHost(before: AdsHost.NoInterstitials);
        h.WaitReady();
        // An SDK thread of its own: a pooled thread may be the very one that ran the last frame.
        var sdk = new Thread(() => h.M0.HandleUserEarnedReward(new Reward("coins", 1)));
        sdk.Start();
        sdk.Join();
        // Join guarantees that the handler has returned, so a value of 0 here means the reward is
        // waiting for the next frame and not that the thread was slow.
        Assert.Equal(0, h.Host.Settings.GetInt(SettingsKeys.WatchYes));
        h.Host.Step();
        Assert.Equal(1, h.Host.Settings.GetInt(SettingsKeys.WatchYes));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]   // skipped: this network pays all the same
    public void Without_a_primary_video_the_fallback_serves_it_and_pays_free_coins_watched_or_skipped(bool watched, bool paid)
    {
        // Fill is set before the first scene runs, so the primary managers never hold a rewarded
        // video and the click has to fall through to the other network. The host takes a single
        // callback, which is why NoInterstitials is called inside it.
        using var h = new AdsHost(level: 3, before: host =>
        {
            AdsHost.NoInterstitials(host);
            host.Ads.SetFill(AdNetwork.Primary, AdFormat.Rewarded, false);
        });
        h.ReachSuccessPanel();
        int coins = h.Coins;
        h.Host.Click(AdsHost.DoubleCoins);
        h.Host.Step();
        Assert.Equal(AdNetwork.Fallback, h.Ads.FullScreenNetwork);
        Assert.True(AppResumeAdHook.notopenAdcall);
        h.Ads.Finish(watched);
        h.Host.Step();

        // The fallback video does not pay for the doubled coins that were asked for; it sets
        // WatchYes and shows the free-coins toast instead.
        Assert.Equal(coins, h.Coins);
        Assert.Equal(paid ? 1 : 0, h.Host.Settings.GetInt(SettingsKeys.WatchYes));
        Assert.Equal(paid, h.Host.Device.Toasts.Contains("You Win 100 Coins"));
        // The double-coins flag waits for a primary video; the fallback placement is loaded again.
        Assert.Equal(1, h.Host.Settings.GetInt(SettingsKeys.DoubleCoin));
        // Read before any further frames: the placement was used up by the video just shown, and
        // the next line waits for it to load again.
        Assert.False(h.Fallback.isvideoLoaded);
        Assert.True(h.Host.RunUntil(() => h.Fallback.isvideoLoaded, 2f));
    }

    [Fact]
    public void With_no_video_anywhere_each_request_shows_the_not_loaded_toast_and_loads_nothing()
    {
        using var h = new AdsHost(before: host =>
        {
            AdsHost.NoInterstitials(host);
            host.Ads.SetFill(AdNetwork.Primary, AdFormat.Rewarded, false);
            host.Ads.SetFill(AdNetwork.Fallback, AdFormat.Rewarded, false);
        });
        // WaitReady asks only for formats that have fill, so it completes here although no
        // rewarded video exists.
        h.WaitReady();
        // Loads take at most 0.2 seconds on this host, so after half a second those still under
        // way have ended and the count below is a steady baseline.
        h.Host.Run(0.5f);
        int pending = h.Ads.PendingCount;
        h.M0.ShowAdmobRewardedVideo();
        h.M0.ShowAdmobRewardedVideo();
        h.Host.Step();
        Assert.False(h.Ads.IsShowingFullScreen);
        Assert.Equal(2, h.Host.Device.Toasts.Count(t => t == "Rewarded Video Not Loaded! Please Try Again Later"));
        // Only the primary manager's fresh rewarded ad is loading (the second replaced the first); the fallback
        // network is not asked to load.
        Assert.Equal(pending + 1, h.Ads.PendingCount);
        Assert.Equal(0, h.Host.Settings.GetInt(SettingsKeys.WatchYes));
    }
}

/// <summary>The level selection's side of the reward seam, connected in the running engine as its controller does.</summary>
internal sealed class FakeLevelSelection
{
    public bool Pending;
    public bool Alive = true;
    /// <summary>
    /// A count and not a yes or no, so that a reward granted twice would show.
    /// </summary>
    public int Grants;

    /// <summary>
    /// The hooks are static, so the newest instance takes over from whatever was connected before
    /// and stays connected after its test. They read the fields at each call, which lets a test
    /// change Pending or Alive after construction.
    /// </summary>
    public FakeLevelSelection()
    {
        LevelSelectionRewards.UnlockModePending = () => Pending;
        LevelSelectionRewards.ScreenAlive = () => Alive;
        LevelSelectionRewards.Grant = () => Grants++;
        LevelSelectionRewards.ClearPending = () => Pending = false;
    }
}
