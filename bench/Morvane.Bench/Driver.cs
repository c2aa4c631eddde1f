using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Bench;

/// <summary>
/// Drives either host the way a player would (real buttons, real frames) through one step action, so the headless and
/// the window benches reach exactly the same state before they measure.
/// </summary>
public sealed class Driver
{
    public const string OkButton = "Subcanvas/LvlInfo_PopUp/Card/OkButton";

    private readonly Engine engine;
    private readonly Action step;

    public Driver(Engine engine, Action step) { this.engine = engine; this.step = step; }

    public Engine Engine => engine;
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) step(); }

    /// <summary>Settings a returning player has: privacy answered, tutorial seen, the level chosen.</summary>
    public static void Prepare(Engine engine, int? level)
    {
        var settings = engine.Service<SettingsStore>();
        settings.SetInt(SettingsKeys.PrivacyPolicy, 1);
        settings.SetInt(SettingsKeys.Tutorial, 0);
        if (level is int n) LevelStart.Prepare(engine, n);
    }

    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            step();
        }
        return condition();
    }

    public bool IsClickable(string path)
    {
        using var entered = engine.Enter();
        var s = engine.Find(path)?.GetComponent<Selectable>();
        return s != null && engine.Ui.WhyNotClickable(s, out _) == null;
    }

    public void Click(string path)
    {
        using var entered = engine.Enter();
        var s = engine.Find(path)?.GetComponent<Selectable>() ?? throw new InvalidOperationException($"no button at '{path}'");
        var why = engine.Ui.WhyNotClickable(s, out var centre);
        if (why != null) throw new InvalidOperationException($"cannot click '{path}': {why}");
        engine.Input.SetPointer(centre);
        engine.Input.SetPointerButton(true);
        step();
        engine.Input.SetPointerButton(false);
        step();
    }

    /// <summary>Ends whatever full-screen ad is up, as a player who watched it would.</summary>
    public void CloseAds()
    {
        var ads = engine.TryService<AdControl>();
        if (ads == null) return;
        for (int i = 0; i < 6; i++)
        {
            step();
            if (AnswerAds(ads)) step();
        }
    }

    /// <summary>Declines the consent form and ends a full-screen ad, as a player would; true when it did either.</summary>
    private static bool AnswerAds(AdControl? ads)
    {
        if (ads == null) return false;
        if (ads.IsOnScreen(OverlayKind.ConsentForm)) return ads.Press("decline");
        return ads.IsShowingFullScreen && ads.Finish(watchedToEnd: true);
    }

    /// <summary>From a freshly started gameplay scene: the intro, OK on the objective, any ad closed.</summary>
    public void IntoPlay()
    {
        var ads = engine.TryService<AdControl>();
        bool Ready()
        {
            AnswerAds(ads);
            return IsClickable(OkButton);
        }
        if (!RunUntil(Ready, 60 * 30)) throw new InvalidOperationException("the objective never offered OK");
        Click(OkButton);
        CloseAds();
        Step(30);
        string? why = WhyNotInPlay();
        if (why != null) throw new InvalidOperationException("not in play after OK: " + why);
    }

    /// <summary>Null while the level is being played: engine running, no full-screen ad, game time and the level timer running.</summary>
    public string? WhyNotInPlay()
    {
        if (engine.Suspended) return "the engine is suspended";
        if (engine.TryService<AdControl>() is { IsShowingFullScreen: true }) return "a full-screen ad is up";
        if (engine.Time.TimeScale <= 0) return "game time is stopped";
        if (GameManager.instance is not { decreasetime: true }) return "the level timer is not running";
        return null;
    }
}
