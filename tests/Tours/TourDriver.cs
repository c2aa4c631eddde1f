using System.Numerics;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Tours;

/// <summary>
/// Plays one engine the way a player does — real clicks through the event system, real keys, real frames — for a
/// host that steps it (the headless host in tests, the window in the bench).
/// </summary>
public sealed class TourDriver
{
    private readonly Action step;

    /// <param name="engine">The engine, not started yet.</param>
    /// <param name="step">Runs one frame of the host.</param>
    /// <param name="frameSeconds">Real seconds one frame of the host stands for.</param>
    public TourDriver(Engine engine, Action step, float frameSeconds = 1f / 60)
    {
        Engine = engine;
        this.step = step;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }
    public float FrameSeconds { get; }

    /// <summary>What the walk found wrong besides the layout (a pause that did not give back the same controls …).</summary>
    public List<string> Problems { get; } = new();

    /// <summary>The frame-stats panel is up (the window's F3): layout checks count it as part of the screen.</summary>
    public bool ShowsStats { get; set; }

    public SettingsStore Settings => Engine.Service<SettingsStore>();
    public AdControl Ads => Engine.Service<AdControl>();

    /// <summary>
    /// Opens <paramref name="scene"/> as the first scene of a fresh engine, or loads it in one that runs already,
    /// after <paramref name="prepare"/> has set up the stored state a player would have by then.
    /// </summary>
    public void Begin(string scene, Action<SettingsStore>? prepare = null, int choice = 0)
    {
        using (Engine.Enter())
        {
            mainmenu.Choice = choice;
            prepare?.Invoke(Settings);
        }
        if (Engine.Scenes.ActiveScene == null) Engine.Start(scene);
        else
        {
            using (Engine.Enter()) Engine.Scenes.LoadScene(scene);
        }
        Step(2);
    }

    /// <summary>Full-screen ads off (or on again): legs that are about the menus are not interrupted by them.</summary>
    public void FullScreenAds(bool on)
    {
        foreach (var network in new[] { AdNetwork.Primary, AdNetwork.Fallback })
            foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen })
                Ads.SetFill(network, format, on);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) step();
    }

    public void Seconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / FrameSeconds)));

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> ran out.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (Holds(condition)) return true;
            step();
        }
        return Holds(condition);
    }

    private bool Holds(Func<bool> condition)
    {
        using var entered = Engine.Enter();
        return condition();
    }

    /// <summary>Waits for <paramref name="condition"/>, or fails saying what was awaited.</summary>
    public void Await(Func<bool> condition, string what, float maxSeconds = 20f)
    {
        if (!RunUntil(condition, maxSeconds)) throw new TourException($"gave up waiting {maxSeconds:0} s for {what} (scene {Engine.Scenes.ActiveScene?.Name})");
    }

    public bool Shown(string path)
    {
        using var entered = Engine.Enter();
        return Engine.Find(path)?.ActiveInHierarchy == true;
    }

    public bool Clickable(string path)
    {
        using var entered = Engine.Enter();
        var s = Engine.Find(path)?.GetComponent<Selectable>();
        return s != null && Engine.Ui.WhyNotClickable(s, out _) == null;
    }

    /// <summary>Presses and releases the pointer on the button at <paramref name="path"/>, a frame each.</summary>
    public void Click(string path)
    {
        Vector2 centre;
        using (Engine.Enter())
        {
            var s = Engine.Find(path)?.GetComponent<Selectable>() ?? throw new TourException($"no button at '{path}'");
            var why = Engine.Ui.WhyNotClickable(s, out centre);
            if (why != null) throw new TourException($"cannot click '{path}': {why}");
        }
        Engine.Input.SetPointer(centre);
        Engine.Input.SetPointerButton(true);
        step();
        Engine.Input.SetPointerButton(false);
        step();
    }

    /// <summary>Waits until the button can be clicked, then clicks it.</summary>
    public void ClickWhenReady(string path, float maxSeconds = 20f)
    {
        Await(() => ClickableInside(path), $"'{path}' to be clickable", maxSeconds);
        Click(path);
    }

    private bool ClickableInside(string path)
    {
        var s = Engine.Find(path)?.GetComponent<Selectable>();
        return s != null && Engine.Ui.WhyNotClickable(s, out _) == null;
    }

    public void Tap(Key k)
    {
        Engine.Input.SetKey(k, true);
        step();
        Engine.Input.SetKey(k, false);
        step();
    }

    /// <summary>Ends the full-screen ad on screen as a player who watched it would; true when there was one.</summary>
    public bool FinishAd()
    {
        using var entered = Engine.Enter();
        return Ads.IsShowingFullScreen && Ads.Finish(watchedToEnd: true);
    }

    /// <summary>Declines the consent form when it is up; true when it was.</summary>
    public bool AnswerConsent()
    {
        using var entered = Engine.Enter();
        return Ads.IsOnScreen(OverlayKind.ConsentForm) && Ads.Press("decline");
    }

    /// <summary>Closes whatever full-screen ad or consent form comes up in the next few frames.</summary>
    public void ClearAds(int frames = 8)
    {
        for (int i = 0; i < frames; i++)
        {
            step();
            if (AnswerConsent() || FinishAd()) step();
        }
    }
}

/// <summary>The tour could not reach a stop a player can reach: the message says where it got stuck.</summary>
public sealed class TourException(string message) : Exception(message);
