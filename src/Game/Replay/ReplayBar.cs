using System.Numerics;
using Morvane.Game.Content.Sprites;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Replay;

/// <summary>
/// The REPLAY tag at the foot of a replay: what is playing, how far it has come, and its three controls (pause,
/// 2×, leave) with their keys; at the end a card with how the run ended and whether the replay went exactly as
/// recorded, to watch again or leave. Nothing of it is a button the game's UI answers: the recorded input runs
/// the scene, and the watcher's own clicks and keys are read by the replay before the recorded frames run.
/// </summary>
public sealed class ReplayBar : Script
{
    public enum Control { None, Pause, Speed, Leave, Again }

    public const string CanvasName = "ReplayCanvas";
    private const float BadgeFont = 20f;
    private static readonly Color Accent = Color.FromHex("#7FD1FF");
    private static readonly Color Good = Color.FromHex("#7BE08A"), Warn = Color.FromHex("#FFB454");

    private Image pauseIcon = null!, fill = null!;
    private Text subtitle = null!, speedLabel = null!, outcome = null!, verdict = null!;
    private GameObject card = null!;
    private RectTransform pause = null!, speed = null!, leave = null!, again = null!, leaveCard = null!;
    private Control pressed;
    private bool shownPaused, shownFast, shownOver;
    private int shownPercent = -1;

    /// <summary>Builds the tag on a canvas of its own in the replay's scene.</summary>
    internal static ReplayBar Place(Engine engine, ReplaySession session)
    {
        var canvas = Canvas(CanvasName, 45);
        var bar = canvas.GameObject.AddComponent<ReplayBar>();
        bar.Build(canvas, session);
        return bar;
    }

    private void Build(Canvas canvas, ReplaySession session)
    {
        // The end: how the run ended, and whether this replay went as it did.
        var dim = Image(canvas, "Over", null, new Color(0.05f, 0.07f, 0.12f, 0.3f), TopLeft, Vector2.Zero, Vector2.Zero);
        dim.RectTransform.Stretch();
        dim.RaycastTarget = false;
        var c = Panel(dim, "Card", Center, new Vector2(0, -40), new Vector2(640, 300), Paper);
        c.RaycastTarget = false;
        var ribbon = Image(c, "Ribbon", SpriteKit.Button(Content.Sprites.Accent.Blue), Color.White, Top, Vector2.Zero, new Vector2(420, 64));
        ribbon.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        ribbon.RaycastTarget = false;
        var t = Label(ribbon, "Title", "replay.over", 32, Color.White, Center, Vector2.Zero, new Vector2(400, 60), TextAlign.Center, bold: true);
        t.Outline = 2f; t.OutlineColor = new Color(0, 0, 0, 0.3f);
        outcome = Label(c, "Outcome", "", 34, Ink, Top, new Vector2(0, 58), new Vector2(580, 46), TextAlign.Center, bold: true);
        verdict = Label(c, "Verdict", "", 22, Ink, Top, new Vector2(0, 112), new Vector2(580, 64), TextAlign.Center);
        again = CardButton(c, "Again", "replay.again", "restart", Content.Sprites.Accent.Green, Key.R, new Vector2(-140, -30));
        leaveCard = CardButton(c, "Leave", "replay.leave", "close", Content.Sprites.Accent.Gray, Key.Escape, new Vector2(140, -30));
        card = dim.GameObject;
        card.SetActive(false);
        var pill = Panel(canvas, "Tag", Bottom, new Vector2(0, -14), new Vector2(660, 92), Dim);
        pill.RaycastTarget = false;
        var name = Label(pill, "Title", "replay.title", 28, Gold, TopLeft, new Vector2(24, 10), new Vector2(330, 36), TextAlign.Left, bold: true);
        name.RaycastTarget = false;
        subtitle = Label(pill, "What", "", 20, Paper, TopLeft, new Vector2(24, 46), new Vector2(340, 28), TextAlign.Left);
        subtitle.RaycastTarget = false;
        subtitle.Wrap = false;

        pause = Control_(pill, "Pause", "pause", null, Key.Space, new Vector2(-204, 8), out pauseIcon, out _);
        speed = Control_(pill, "Speed", null, "replay.fast", Key.F, new Vector2(-114, 8), out _, out speedLabel);
        leave = Control_(pill, "Leave", "close", null, Key.Escape, new Vector2(-24, 8), out _, out _);

        var track = Image(pill, "Progress", SpriteKit.Get("bar.track"), new Color(1, 1, 1, 0.18f), BottomLeft, new Vector2(24, -12), new Vector2(330, 8));
        track.RaycastTarget = false;
        fill = Image(track, "Fill", SpriteKit.Get("bar.fill"), Accent, Left, Vector2.Zero, new Vector2(330, 8));
        fill.RaycastTarget = false;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0;

        Show(session);
    }

    private RectTransform Control_(Image pill, string name, string? icon, string? label, Key key, Vector2 offset, out Image iconImage, out Text text)
    {
        var b = Image(pill, name, SpriteKit.Button(Content.Sprites.Accent.Blue), Color.White, Right, offset, new Vector2(70, 62));
        b.RectTransform.Pivot = new Vector2(1f, 0.5f);
        b.RaycastTarget = false;
        iconImage = null!;
        text = null!;
        // Low enough in the button to stay clear of the key's tag on its corner, as the label is.
        if (icon != null) iconImage = Icon(b, icon, Center, new Vector2(0, 6), 30);
        if (label != null)
        {
            text = Label(b, "Label", label, 24, Color.White, Center, new Vector2(0, 7), new Vector2(66, 40), TextAlign.Center, bold: true);
            text.RaycastTarget = false;
        }
        Badge(b, key);
        return b.RectTransform;
    }

    private RectTransform CardButton(Image card, string name, string label, string icon, Content.Sprites.Accent accent, Key key, Vector2 offset)
    {
        var img = Image(card, name, SpriteKit.Button(accent), Color.White, Bottom, offset, new Vector2(240, 72));
        img.RaycastTarget = false;
        Icon(img, icon, Left, new Vector2(22, 0), 36);
        var t = Label(img, "Label", label, 26, Color.White, Center, new Vector2(16, 0), new Vector2(176, 64), TextAlign.Center, bold: true);
        t.Outline = 2f; t.OutlineColor = new Color(0, 0, 0, 0.25f);
        t.MinFontSize = MinTextSize;
        t.RaycastTarget = false;
        Badge(img, key);
        return img.RectTransform;
    }

    // The key that works a control, in the dark tag the game's buttons wear.
    private void Badge(Image on, Key key)
    {
        var tag = Image(on, "Key", null, new Color(0.08f, 0.08f, 0.1f, 0.8f), TopRight, new Vector2(8, -8), new Vector2(30, 30));
        tag.RectTransform.Pivot = new Vector2(1f, 0f);
        tag.RaycastTarget = false;
        var text = Label(tag, "Label", "", BadgeFont, Color.White, Center, Vector2.Zero, new Vector2(30, 30), TextAlign.Center, bold: true);
        text.MinFontSize = 0;
        text.RaycastTarget = false;
        badges.Add((tag.RectTransform, text, key));
        NameKey(tag.RectTransform, text, key);
    }

    private readonly List<(RectTransform Tag, Text Text, Key Key)> badges = new(5);
    private int badgesVersion = -1;

    // A key's name in the language in force ("Leertaste"): the name from the tables where it has one, the key's own
    // letter otherwise, and the tag as wide as the name.
    private void NameKey(RectTransform tag, Text text, Key key)
    {
        string? entry = KeyNames.TableKey(key);
        if (entry != null) text.Say(entry);
        else text.Content = KeyNames.Short(key);
        string name = entry != null ? Engine.Ui.Words[entry] : text.Content;
        float w = MathF.Max(30f, 12f + (FontMetrics.Bold is { } font ? TextLayout.Measure(name, font, BadgeFont) : 13f * name.Length));
        tag.SizeDelta = new Vector2(w, 30);
        text.RectTransform.SizeDelta = new Vector2(w, 30);
    }

    /// <summary>Brings the tag up to date with the replay; texts are written only when what they say changes.</summary>
    internal void Show(ReplaySession s)
    {
        if (IsDestroyed) return;
        if (Engine.Ui.Words.Version != badgesVersion)
        {
            badgesVersion = Engine.Ui.Words.Version;
            foreach (var (tag, text, key) in badges) NameKey(tag, text, key);
        }
        var p = s.Player;
        bool paused = s.Paused && p is { Finished: false };
        if (paused != shownPaused || shownPercent < 0)
        {
            shownPaused = paused;
            pauseIcon.Sprite = SpriteKit.Icon(paused ? "play" : "pause");
            if (paused) subtitle.Say("replay.paused");
            else subtitle.Say("replay.what", new Words.Ref(LevelTiles.Themes[s.Run.Level].TitleKey), ClockText(Engine.Ui.Words, s.Run.Clock));
        }
        if (s.Fast != shownFast || shownPercent < 0)
        {
            shownFast = s.Fast;
            speedLabel.Say(s.Fast ? "replay.normal" : "replay.fast");
        }
        int percent = p == null || p.Total == 0 ? 0 : (int)(100L * p.Played / p.Total);
        if (percent != shownPercent)
        {
            shownPercent = percent;
            fill.FillAmount = percent / 100f;
        }
        bool over = s.HoldingStill && s.Verdict != null;
        if (over != shownOver)
        {
            shownOver = over;
            card.SetActive(over);
            // Nothing is left to pause or hurry: the card's own two ways on are what count.
            pause.GameObject.SetActive(!over);
            speed.GameObject.SetActive(!over);
            if (over) WriteVerdict(s);
        }
    }

    private void WriteVerdict(ReplaySession s)
    {
        var run = s.Run;
        string time = ClockText(Engine.Ui.Words, run.Clock);
        outcome.Say(run.Outcome == RunOutcome.Won ? "replay.won" : "replay.lost", time);
        if (s.Verdict!.Same)
        {
            verdict.Say("replay.same");
            verdict.Color = new Color(0.15f, 0.5f, 0.25f);
        }
        else
        {
            verdict.Say("replay.differs", ClockText(Engine.Ui.Words, DivergedClock(s)));
            verdict.Color = new Color(0.7f, 0.35f, 0.05f);
        }
    }

    private static float DivergedClock(ReplaySession s) => s.DivergedClock;

    /// <summary>"01:23.4", with the language's decimal sign.</summary>
    public static string ClockText(Words w, float seconds)
    {
        seconds = MathF.Max(0, seconds);
        int tenths = (int)MathF.Round(seconds * 10f);
        int m = tenths / 600, sec = tenths / 10 % 60, t = tenths % 10;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{m:D2}:{sec:D2}{w.Style.DecimalSeparator}{t}");
    }

    /// <summary>
    /// A control the watcher clicked (pressed and let go on it) this frame, by the host's own pointer; the one under
    /// the pointer lights up, the one held down sinks a little, as the game's buttons do.
    /// </summary>
    internal Control Clicked(InputState input)
    {
        if (IsDestroyed) return Control.None;
        var at = input.Pointer;
        var over = input.PointerPresent ? Hit(at) : Control.None;
        if (input.PointerPressed) pressed = over;
        var hit = Control.None;
        if (input.PointerReleased)
        {
            if (over == pressed) hit = pressed;
            pressed = Control.None;
        }
        if (over != hovered || (input.PointerDown ? pressed : Control.None) != sunk)
        {
            hovered = over;
            sunk = input.PointerDown ? pressed : Control.None;
            Feedback(Control.Pause, pause); Feedback(Control.Speed, speed); Feedback(Control.Leave, leave);
            Feedback(Control.Again, again); Feedback(Control.Leave, leaveCard);
        }
        return hit;
    }

    private Control hovered, sunk;

    private void Feedback(Control c, RectTransform rt)
    {
        var img = rt.GetComponent<Image>();
        bool down = c == sunk && c == hovered;
        // The tints of the game's own buttons.
        if (img != null) img.Color = down ? new Color(0.78f, 0.78f, 0.78f) : c == hovered ? new Color(0.92f, 0.92f, 0.92f) : Color.White;
        rt.Scale = down ? new Vector2(0.94f, 0.94f) : Vector2.One;
    }

    /// <summary>The controls shown now, by object and centre (for a scripted player: they answer the pointer like buttons).</summary>
    public void Targets(List<(GameObject Target, Vector2 Centre)> into)
    {
        if (IsDestroyed) return;
        void Add(RectTransform rt) { if (rt.GameObject.ActiveInHierarchy) into.Add((rt.GameObject, rt.ScreenRect.Center)); }
        Add(pause); Add(speed); Add(leave);
        if (shownOver) { Add(again); Add(leaveCard); }
    }

    private Control Hit(Vector2 at)
    {
        if (shownOver)
        {
            if (again.ScreenRect.Contains(at)) return Control.Again;
            if (leaveCard.ScreenRect.Contains(at)) return Control.Leave;
        }
        // A control put away at the end answers no more.
        if (pause.GameObject.ActiveInHierarchy && pause.ScreenRect.Contains(at)) return Control.Pause;
        if (speed.GameObject.ActiveInHierarchy && speed.ScreenRect.Contains(at)) return Control.Speed;
        if (leave.ScreenRect.Contains(at)) return Control.Leave;
        return Control.None;
    }
}
