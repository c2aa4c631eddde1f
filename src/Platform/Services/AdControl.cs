using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.UI;

namespace Morvane.Platform.Services;

/// <summary>Work the simulation finishes after a real-time delay (an ad load, a consent update, an initialisation).</summary>
internal interface IPendingWork
{
    void Complete(AdControl control);
}

/// <summary>A full-screen thing the simulation puts up: an interstitial, a rewarded video, an app-open ad, the consent form.</summary>
internal interface IFullScreenContent
{
    AdNetwork Network { get; }
    OverlayKind Kind { get; }
    /// <summary>Ads send the app to the background and back; the consent form is a dialog and does not.</summary>
    bool PausesApp { get; }
    void RaiseOpened();
    void RaiseImpression();
    /// <summary>The player pressed the ad itself ("Learn more").</summary>
    void RaiseClicked();
    /// <summary>After the resume notification: reward (when earned) and closed.</summary>
    void RaiseEnded(bool watchedToEnd, string button);
}

/// <summary>
/// The simulated ad world of one engine: fill per network and format, load delays, reachability, and the one
/// full-screen ad on screen with its overlay. Ticks in real time, so it runs while game frames are suspended.
/// Tests and the headless host steer it; the desktop host shows what it puts up.
/// </summary>
public sealed class AdControl : IRealTimeTicker
{
    /// <summary>The design canvas every overlay is given on; the overlay layer keeps them in place on a bigger one.</summary>
    public const float CanvasWidth = 1280f, CanvasHeight = 720f;

    private readonly Engine engine;
    private readonly bool[,] fill = new bool[2, 5];
    private readonly List<(IPendingWork Work, float Remaining)> pending = new();
    private readonly List<IPendingWork?> due = new();
    private readonly Random random = new(7919);   // fixed seed: the same run gives the same delays
    private Session? session;

    public AdControl(Engine engine, OverlayLayer overlays, ServiceWorkers? workers = null)
    {
        this.engine = engine;
        Workers = workers ?? new ServiceWorkers(engine.Log);
        Overlays = overlays;
        for (int n = 0; n < 2; n++) for (int f = 0; f < 5; f++) fill[n, f] = true;
    }

    internal Engine Engine => engine;
    internal Log Log => engine.Log;
    public OverlayLayer Overlays { get; }

    /// <summary>Whether the device reaches the internet. Offline, every load and consent update fails.</summary>
    public bool Online { get; set; } = true;

    /// <summary>Each load takes a real-time delay drawn between these bounds.</summary>
    public float MinLoadDelay { get; set; } = 0.5f;
    public float MaxLoadDelay { get; set; } = 1.5f;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>Length of a rewarded video; closing before its end forfeits the reward.</summary>
    public float RewardedDuration { get; set; } = 6f;

    /// <summary>What a primary rewarded ad pays; the network's unit configuration, not the game's.</summary>
    public Reward Reward { get; set; } = new("coins", 1);

    /// <summary>Revenue reported by each full-screen impression, in millionths of USD; null reports a paid event without a value.</summary>
    public long? PaidValueMicros { get; set; } = 1250;

    public void SetFill(AdNetwork network, AdFormat format, bool filled) => fill[(int)network, (int)format] = filled;
    public bool GetFill(AdNetwork network, AdFormat format) => fill[(int)network, (int)format];

    public void SetFill(AdNetwork network, bool filled)
    {
        for (int f = 0; f < 5; f++) fill[(int)network, f] = filled;
    }

    /// <summary>The consent state the simulated device holds; persisted by the desktop host.</summary>
    public ConsentSimulation Consent { get; } = new();

    /// <summary>Loads, updates and initialisations still under way.</summary>
    public int PendingCount => pending.Count;

    // ---- what is on screen ----

    public IReadOnlyList<Overlay> OnScreen => Overlays.Items;
    public bool IsShowingFullScreen => session != null;
    public Overlay? FullScreen => session?.Overlay;
    public OverlayKind? FullScreenKind => session?.Content.Kind;
    public AdNetwork? FullScreenNetwork => session?.Content.Network;

    /// <summary>True when an overlay of <paramref name="kind"/> is on screen.</summary>
    public bool IsOnScreen(OverlayKind kind)
    {
        var items = Overlays.Items;
        for (int i = 0; i < items.Count; i++) if (items[i].Kind == kind) return true;
        return false;
    }

    /// <summary>Presses a visible overlay button by id ("close", "accept", "decline", "ad"); false when none is on top.</summary>
    public bool Press(string buttonId) => Overlays.Press(buttonId);

    /// <summary>Ends the full-screen ad on screen as if the player watched it to the end, or closed it early.</summary>
    public bool Finish(bool watchedToEnd)
    {
        if (session == null || session.Content.Kind == OverlayKind.ConsentForm) return false;
        End(session, watchedToEnd, "close");
        return true;
    }

    // ---- scheduling ----

    internal float NextDelay() =>
        MinLoadDelay + (float)random.NextDouble() * MathF.Max(0f, MaxLoadDelay - MinLoadDelay);

    internal void Schedule(IPendingWork work, float delay) => pending.Add((work, MathF.Max(0f, delay)));

    internal void Cancel(IPendingWork work)
    {
        for (int i = pending.Count - 1; i >= 0; i--) if (ReferenceEquals(pending[i].Work, work)) pending.RemoveAt(i);
        // A handler that reloads or destroys another ad due in the same tick must not see that ad finish early.
        for (int i = 0; i < due.Count; i++) if (ReferenceEquals(due[i], work)) due[i] = null;
    }

    /// <summary>The outcome of a load finishing now: null when filled, else the error the network reports.</summary>
    internal LoadAdError? LoadOutcome(AdNetwork network, AdFormat format)
    {
        if (!Online) return new LoadAdError(LoadAdError.NetworkError, "Network error: the device is offline");
        if (!GetFill(network, format)) return new LoadAdError(LoadAdError.NoFill, "No fill");
        return null;
    }

    public void Tick(float realDelta)
    {
        // The open comes first: what the game did in the frame of the show happened after it on a phone.
        if (session != null && session.OpenPending) DeliverOpened(session);
        if (pending.Count > 0)
        {
            due.Clear();
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                var (work, left) = pending[i];
                left -= realDelta;
                if (left <= 1e-6f) { due.Add(work); pending.RemoveAt(i); }
                else pending[i] = (work, left);
            }
            // Oldest first, so loads started together finish in the order they were asked for.
            for (int i = due.Count - 1; i >= 0; i--)
            {
                var w = due[i];
                if (w == null) continue;
                due[i] = null;
                try { w.Complete(this); } catch (Exception ex) { Log.Exception(w, "load completion", ex); }
            }
            due.Clear();
        }
        if (session != null) Advance(session, realDelta);
    }

    /// <summary>Where SDK completions that come from worker threads run.</summary>
    public ServiceWorkers Workers { get; }

    // ---- full-screen content ----

    /// <summary>
    /// No full-screen ad comes up while set (a replay plays: what the ads did to the run is on its tape); the consent
    /// question still may, since it is the player's to answer.
    /// </summary>
    public bool HeldBack { get; set; }

    /// <summary>Puts <paramref name="content"/> on screen; null when shown, else why it cannot be.</summary>
    internal AdError? ShowFullScreen(IFullScreenContent content)
    {
        if (HeldBack && content.Kind != OverlayKind.ConsentForm) return new AdError(AdError.NotReady, "Ads are held back while a replay plays");
        if (session != null) return new AdError(AdError.AnotherAdShowing, "Another full-screen ad is showing");
        var s = new Session(this, content, BuildOverlay(content));
        session = s;
        Overlays.Show(s.Overlay, s.OnPress);
        engine.Suspended = true;
        // Opened and the pause notification come on the next tick, never inside the game's own show call or
        // inside a pause notification that is still being delivered.
        s.OpenPending = true;
        return null;
    }

    private Overlay BuildOverlay(IFullScreenContent c)
    {
        var w = engine.Ui.Words;
        string source = c.Network == AdNetwork.Primary ? "primary" : "fallback";
        // An ad covers the whole screen, its buttons keep to their corners; the consent card stays centred.
        var o = new Overlay(c.Kind, Title(c.Kind, w)) { Source = source, Rect = new RectF(0, 0, CanvasWidth, CanvasHeight), Stretches = c.Kind != OverlayKind.ConsentForm };
        // Wide enough for the X beside the key tag on its corner.
        var closeRect = new RectF(CanvasWidth - 144, 24, 120, 64);
        if (c.Kind != OverlayKind.ConsentForm)
            o.Buttons.Add(new OverlayButton("learn", w[PlatformWords.AdLearnMore]) { Rect = new RectF(CanvasWidth * 0.5f - 140, CanvasHeight - 120, 280, 72), Anchor = new(0.5f, 1f) });
        switch (c.Kind)
        {
            case OverlayKind.Interstitial:
                o.Body = w[PlatformWords.AdInterstitialBody];
                o.Buttons.Add(new OverlayButton("close", "X") { Rect = closeRect, Anchor = new(1f, 0f), Visible = InterstitialCloseDelay <= 0, Actions = CloseActions });
                break;
            case OverlayKind.Rewarded:
                o.Body = w[PlatformWords.AdRewardedBody];
                o.Progress = 0f;
                o.Buttons.Add(new OverlayButton("close", w[PlatformWords.AdClose]) { Rect = new RectF(CanvasWidth - 184, 24, 160, 64), Anchor = new(1f, 0f), Actions = CloseActions });
                break;
            case OverlayKind.AppOpen:
                o.Body = w[PlatformWords.AdAppOpenBody];
                o.Buttons.Add(new OverlayButton("close", w[PlatformWords.AdContinue]) { Rect = new RectF(CanvasWidth - 304, CanvasHeight - 96, 280, 64), Anchor = Vector2.One, Actions = [GameAction.Confirm, GameAction.Back] });
                break;
            case OverlayKind.ConsentForm:
                o.Body = w[PlatformWords.ConsentBody];
                LayOutConsent(o, w);
                break;
        }
        foreach (var b in o.Buttons) b.Words = w;
        o.Retext = () => Rewrite(o, w);
        return o;
    }

    /// <summary>Writes an ad's or the consent card's texts again in the language in force (the card is laid out anew for its body).</summary>
    private static void Rewrite(Overlay o, Words w)
    {
        o.Title = Title(o.Kind, w);
        bool earned = o.Kind == OverlayKind.Rewarded && o.Progress >= 1f;
        o.Body = o.Kind switch
        {
            OverlayKind.Interstitial => w[PlatformWords.AdInterstitialBody],
            OverlayKind.Rewarded => w[earned ? PlatformWords.AdRewardEarned : PlatformWords.AdRewardedBody],
            OverlayKind.AppOpen => w[PlatformWords.AdAppOpenBody],
            OverlayKind.ConsentForm => w[PlatformWords.ConsentBody],
            _ => o.Body,
        };
        if (o.Kind == OverlayKind.ConsentForm)
        {
            o.Buttons.Clear();
            LayOutConsent(o, w);
            foreach (var b in o.Buttons) b.Words = w;
            o.PlaceButtons();
            return;
        }
        foreach (var b in o.Buttons)
            b.Label = b.Id switch
            {
                "learn" => w[PlatformWords.AdLearnMore],
                "close" when o.Kind == OverlayKind.Rewarded => w[PlatformWords.AdClose],
                "close" when o.Kind == OverlayKind.AppOpen => w[PlatformWords.AdContinue],
                _ => b.Label,
            };
    }

    // Esc closes an ad as it closes any screen; a pad's East is its back button.
    private static readonly GameAction[] CloseActions = [GameAction.Back];

    // The consent card: as wide as the game's own cards, as tall as its text needs.
    public const float ConsentWidth = 720f, ConsentPadding = 36f, ConsentHeader = 64f, ConsentFontSize = 22f,
        ConsentLineHeight = 30f, ConsentButtonHeight = 72f, ConsentFootnoteHeight = 34f, ConsentFootnoteSize = 20f;

    /// <summary>Lines <paramref name="text"/> takes at the consent card's body size: measured with the game's font, else a generous estimate of the glyph width.</summary>
    public static int ConsentLines(string text)
    {
        if (FontMetrics.Regular is { } font)
        {
            var measured = new TextLayout.Line[8];
            return Math.Max(1, TextLayout.Break(text, font, ConsentFontSize, ConsentWidth - 2 * ConsentPadding - 72f, ref measured, out _));
        }
        float perLine = (ConsentWidth - 2 * ConsentPadding - 72f) / (ConsentFontSize * 0.56f);
        int lines = 1, run = 0;
        foreach (var word in text.Split(' '))
        {
            int need = run == 0 ? word.Length : run + 1 + word.Length;
            if (need > perLine && run > 0) { lines++; run = word.Length; }
            else run = need;
        }
        return lines;
    }

    /// <summary>The icon and the body text beside it: the taller of the two.</summary>
    public static float ConsentContentHeight(string body) => MathF.Max(ConsentHeader, 22f + ConsentLines(body) * ConsentLineHeight);

    private static void LayOutConsent(Overlay o, Words w)
    {
        float h = ConsentPadding + ConsentContentHeight(o.Body) + 28f + ConsentButtonHeight + ConsentFootnoteHeight + ConsentPadding;
        var r = new RectF((CanvasWidth - ConsentWidth) / 2, MathF.Round((CanvasHeight - h) / 2), ConsentWidth, h);
        o.Rect = r;
        float by = r.Bottom - ConsentPadding - ConsentFootnoteHeight - ConsentButtonHeight, bw = 280f;
        // N and Y rather than Esc and Enter: neither answer is the one a player gives by reflex.
        o.Buttons.Add(new OverlayButton("decline", w[PlatformWords.ConsentDecline]) { Rect = new RectF(r.X + r.Width / 2 - 16 - bw, by, bw, ConsentButtonHeight), Keys = [Key.N], PadButtons = [GamepadButton.East] });
        o.Buttons.Add(new OverlayButton("accept", w[PlatformWords.ConsentAccept]) { Rect = new RectF(r.X + r.Width / 2 + 16, by, bw, ConsentButtonHeight), Keys = [Key.Y], PadButtons = [GamepadButton.South] });
        // Nothing else moves while the question is up (a demo behind it waits too): the card says what answers it.
        o.Footnote = w.Format(PlatformWords.ConsentFootnote, Answers(o, "accept", w), Answers(o, "decline", w));
    }

    /// <summary>"Y (pad A)": the first key and pad button of the answer <paramref name="id"/>.</summary>
    private static string Answers(Overlay o, string id, Words w)
    {
        var b = Find(o, id)!;
        return w.Format(PlatformWords.ConsentPad, KeyNames.Short(b.Keys[0], w), UiSystem.PadGlyph(b.PadButtons[0]));
    }

    private static string Title(OverlayKind kind, Words w) => kind switch
    {
        OverlayKind.Interstitial => w[PlatformWords.AdTitle],
        OverlayKind.Rewarded => w[PlatformWords.AdRewardedTitle],
        OverlayKind.AppOpen => w[PlatformWords.AdTitle],
        OverlayKind.ConsentForm => w[PlatformWords.ConsentTitle],
        _ => "",
    };

    private void Advance(Session s, float realDelta)
    {
        if (s.OpenPending) DeliverOpened(s);
        if (session != s) return;
        s.Overlay.Elapsed += realDelta;
        float t = s.Overlay.Elapsed;
        switch (s.Content.Kind)
        {
            case OverlayKind.Interstitial:
                if (t >= InterstitialCloseDelay && !s.CloseShown) { s.CloseShown = true; s.Close!.Visible = true; }
                break;
            case OverlayKind.Rewarded:
                s.Overlay.Progress = RewardedDuration <= 0 ? 1f : MathF.Min(1f, t / RewardedDuration);
                if (s.Overlay.Progress >= 1f && !s.Watched)
                {
                    s.Watched = true;
                    s.Overlay.Body = engine.Ui.Words[PlatformWords.AdRewardEarned];
                }
                break;
        }
    }

    private void DeliverOpened(Session s)
    {
        s.OpenPending = false;
        s.Content.RaiseOpened();
        if (s.Content.PausesApp) engine.RaisePause(true);
        s.Content.RaiseImpression();
    }

    private static OverlayButton? Find(Overlay o, string id)
    {
        foreach (var b in o.Buttons) if (b.Id == id) return b;
        return null;
    }

    private void OnButton(Session s, string id)
    {
        if (session != s) return;
        if (id == "learn") { s.Content.RaiseClicked(); return; }
        switch (s.Content.Kind)
        {
            case OverlayKind.ConsentForm:
                if (id is "accept" or "decline") End(s, true, id);
                break;
            case OverlayKind.Interstitial:
                if (id == "close" && s.Overlay.Elapsed >= InterstitialCloseDelay) End(s, true, id);
                break;
            default:
                if (id == "close") End(s, s.Content.Kind != OverlayKind.Rewarded || s.Watched, id);
                break;
        }
    }

    private void End(Session s, bool watchedToEnd, string button)
    {
        if (s.OpenPending) DeliverOpened(s);
        if (session != s) return;
        session = null;
        Overlays.Hide(s.Overlay);
        engine.Suspended = false;
        if (s.Content.PausesApp) engine.RaisePause(false);
        s.Content.RaiseEnded(watchedToEnd, button);
    }

    /// <summary>Takes content off screen with no events (its ad object was destroyed while up).</summary>
    internal void Dismiss(IFullScreenContent content)
    {
        var s = session;
        if (s == null || !ReferenceEquals(s.Content, content)) return;
        session = null;
        Overlays.Hide(s.Overlay);
        engine.Suspended = false;
        if (content.PausesApp && !s.OpenPending) engine.RaisePause(false);
    }

    private sealed class Session
    {
        private readonly AdControl owner;
        public Session(AdControl owner, IFullScreenContent content, Overlay overlay)
        {
            this.owner = owner; Content = content; Overlay = overlay;
            OnPress = id => owner.OnButton(this, id);
        }
        public IFullScreenContent Content { get; }
        public Overlay Overlay { get; }
        public Action<string> OnPress { get; }
        public bool OpenPending;
        public bool Watched;
        public bool CloseShown;
        public OverlayButton? Close => Find(Overlay, "close");
    }
}
