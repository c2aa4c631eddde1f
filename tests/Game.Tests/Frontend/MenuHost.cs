using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

/// <summary>Starts the real main menu with a hand-set clock, in its own data folder (or a given one, to play a relaunch).</summary>
public sealed class MenuHost : IDisposable
{
    public const string Play = "MainCanvas/PlayButton";
    public const string CoinButton = "MainCanvas/CoinButton";
    public const string Timer = "MainCanvas/coinstimer";
    public const string Confirm = "PopupCanvas/ConfirmPanel";
    public const string Reward = "PopupCanvas/RewardPanel";

    public static readonly DateTime Start = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    public static string NewDir() => TempData.NewDir();

    public MenuHost(DateTime? utcNow = null, string? dir = null, bool privacyAccepted = true, Action<HeadlessHost>? before = null, string scene = SceneNames.MainMenu, (int Width, int Height)? window = null, ConsentRegion region = ConsentRegion.OutsideEea)
    {
        Dir = dir ?? NewDir();
        Clock = new ManualClock(utcNow ?? Start);
        var size = window ?? (1280, 720);
        Host = new HeadlessHost(new HostOptions { DataDir = Dir, Scenes = GameScenes.Register, Clock = Clock, WindowWidth = size.Width, WindowHeight = size.Height, ConsentRegion = region });
        if (privacyAccepted) Host.Settings.SetInt(SettingsKeys.PrivacyPolicy, 1);
        // These tests drive the menu itself: no full-screen ad comes up between their clicks (the ad tests cover those).
        foreach (var network in new[] { AdNetwork.Primary, AdNetwork.Fallback })
            foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen })
                Host.Ads.SetFill(network, format, false);
        before?.Invoke(Host);
        Host.Start(scene);
    }

    public string Dir { get; }
    public ManualClock Clock { get; }
    public HeadlessHost Host { get; }

    public bool Shown(string path) => Host.Find(path)?.ActiveInHierarchy == true;
    public T Get<T>(string path) where T : class => Host.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + path);
    public string TextOf(string path) => Get<Text>(path).Content;
    public int Coins => Host.Settings.GetInt(SettingsKeys.TotalScore);

    /// <summary>Runs the first-entry bar until the menu is up and its play button has appeared.</summary>
    public void ReachMenu()
    {
        Assert.True(Host.RunUntil(() => Host.IsClickable(Play), 12f), "the main menu never offered Play");
    }

    /// <summary>What the ad manager does when a free-coins video pays: the menu collects it on its next frame.</summary>
    public void VideoPays()
    {
        Host.Settings.SetInt(SettingsKeys.WatchYes, 1);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
