using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Services;

namespace Morvane.Platform.UI;

/// <summary>
/// Canvases of one engine and the pointer/keyboard event system. Each frame the canvases are laid out back to front
/// (<see cref="UiLayout"/>), then the pointer (<see cref="UiPointer"/>), hold buttons (<see cref="UiHolds"/>) and keys
/// (<see cref="UiKeys"/>, which hands focus keys to <see cref="UiFocus"/>) are routed, in that order.
/// Pointer: a press and a release on the same top-most target click it. Top-most means the highest canvas sort order,
/// then the later object in hierarchy order (drawn later). Inactive objects and disabled canvases get nothing and block
/// nothing; a raycast-target graphic blocks everything below it, including when it belongs to a non-interactable
/// button or group (a locked screen under a popup backdrop stays locked). Service overlays above the game take the
/// pointer first.
/// Keys: the keys and pad buttons bound to a control's actions click it, then its own ones do (the top-most control
/// per key); Confirm (Enter/Space, a pad's A) clicks the focused button, else the top-most default button; FocusNext
/// (Tab, Shift+Tab) moves focus, and so do the arrows once a button has focus (before that they belong to the game)
/// and the d-pad; Back (Esc, a pad's B/Start) clicks the top-most cancel button, else raises the top-most
/// <see cref="BackKey"/>.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly UiScale scale;
    private readonly CanvasOrder canvases = new();
    private readonly UiLayout layout = new();
    private readonly UiFades fades = new();
    private readonly UiFocus focus;
    private readonly UiPointer pointer;
    private readonly UiKeys keys;
    private readonly UiHolds holds;
    private readonly UiDrawBuilder draw;

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
        scale = new UiScale((w, h) => engine.TryService<OverlayLayer>()?.SetCanvas(w, h));
        focus = new UiFocus(layout);
        pointer = new UiPointer(layout, focus);
        keys = new UiKeys(layout, focus);
        holds = new UiHolds(layout, keys);
        draw = new UiDrawBuilder(layout, this);
        Words = new Words(engine.Log);
    }

    internal Engine Engine => engine;

    /// <summary>Every text a player reads, in the language in force.</summary>
    public Words Words { get; }

    /// <summary>The button Enter/Space click; set by Tab and the arrows, cleared by a pointer press.</summary>
    public Button? Focused => focus.Focused;

    public void SetFocus(Button? button) => focus.Set(button);

    /// <summary>Canvases enabled now, nested ones included.</summary>
    public int CanvasCount => canvases.Count;

    // ---- the logical canvas ----

    /// <summary><see cref="ScalePercent"/> value that fits the design size (1280×720) into the window.</summary>
    public const int AutoScale = 0;
    public const int MinScalePercent = 100, MaxScalePercent = 200;

    /// <summary>
    /// The canvas every root canvas lays out on, origin top-left, in UI pixels: the window divided by
    /// <see cref="CanvasScale"/>. Never smaller than the design size (1280×720) in either direction.
    /// </summary>
    public RectF Canvas => scale.Canvas;

    /// <summary>Window pixels per canvas pixel.</summary>
    public float CanvasScale => scale.Scale;

    /// <summary>Moves whenever <see cref="Canvas"/> changes size; root rects compare it.</summary>
    internal int CanvasVersion => scale.Version;

    public int WindowWidth => scale.WindowWidth;
    public int WindowHeight => scale.WindowHeight;

    /// <summary>The player's UI scale: <see cref="AutoScale"/>, or 100 to 200 percent (capped by what the window fits).</summary>
    public int ScalePercent
    {
        get => scale.Percent;
        set => scale.Percent = value;
    }

    /// <summary>Hosts report the drawable size of the window (pixels) before each frame; unchanged sizes cost nothing.</summary>
    public void SetWindowSize(int width, int height) => scale.SetWindowSize(width, height);

    /// <summary>
    /// Lays the UI out on a canvas of exactly this size whatever the window (the window shows it letterboxed), so a
    /// replay's recorded pointer meets what it met; null gives the canvas back to the window and the UI scale.
    /// </summary>
    /// <summary>Presses no control answered are not offered once more in the next frame (see <see cref="UiKeys"/>).</summary>
    public void ForgetUnansweredPresses() => keys.ForgetCarried();

    public (float Width, float Height)? PinnedCanvas
    {
        get => scale.Pinned;
        set => scale.Pinned = value is { } p && p.Width >= 1 && p.Height >= 1 && float.IsFinite(p.Width) && float.IsFinite(p.Height) ? p : null;
    }

    /// <inheritdoc cref="UiScale.Fit"/>
    public static (float Width, float Height, float Scale) Fit(int windowWidth, int windowHeight, int percent) =>
        UiScale.Fit(windowWidth, windowHeight, percent);

    // ---- registration ----
    internal void AddCanvas(Canvas c) => canvases.Add(c);
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void CanvasOrderChanged() => canvases.Changed();

    internal void StartFade(Graphic g) => fades.Start(g);
    internal void StopFade(Graphic g) => fades.Stop(g);

    internal void SelectableGone(Selectable s)
    {
        s.IsHovered = s.IsPressed = false;
        if (s.RectTransform is { IsDestroyed: false } rt) rt.FeedbackScale = 1f;
        pointer.Gone(s);
        focus.Gone(s);
        holds.Gone(s);
    }

    // ---- the frame ----

    /// <summary>Frame step 1: routes this frame's pointer and key input to the UI (button clicks run here).</summary>
    internal void Dispatch()
    {
        fades.Step(engine.Time.DeltaTime, engine.Time.UnscaledDeltaTime);
        layout.Gather(canvases);
        var input = engine.Input;
        keys.BeginFrame();
        pointer.Route(input, engine.TryService<OverlayLayer>());
        holds.Step(input);
        keys.Step(input);
        Feedback();
    }

    /// <summary>A pressed or held control shrinks a little.</summary>
    private void Feedback()
    {
        for (int i = 0; i < layout.Count; i++)
        {
            var s = layout[i].Rt.Selectable;
            if (s == null) continue;
            bool down = s.IsPressed || s is HoldButton { IsHeld: true };
            s.RectTransform.FeedbackScale = down && s.EffectiveInteractable ? s.PressedScale : 1f;
        }
    }

    // ---- drawing ----

    /// <summary>Fills <paramref name="list"/> with this frame's UI, back to front; allocation-free once warmed up.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        layout.Gather(canvases);
        draw.Build(list);
    }

    /// <summary>The pad glyph of a button, e.g. "A" for South.</summary>
    public static string PadGlyph(GamepadButton b) => UiHints.PadGlyph(b);

    /// <summary>
    /// What a control's hint badge says: its key while the keyboard or pointer was used last; while the pad was,
    /// the pad button that works it — A for the focused (or default) button, B for the cancel one — or nothing.
    /// </summary>
    public string? HintOf(Selectable s) => UiHints.HintOf(s, engine.Input, focus.Focused);

    // ---- questions for hosts and tests ----

    /// <summary>Lays out the UI as it stands now (between frames), so the questions below see the current state.</summary>
    public void Refresh() => layout.Gather(canvases);

    /// <summary>
    /// Adds to <paramref name="into"/> every text on screen now that does not fit its box as it is drawn: wider or
    /// taller than the box, a word cut, or a character the font lacks. Measured with the game's TrueType font.
    /// </summary>
    public void CheckTexts(List<TextProblem> into)
    {
        layout.Gather(canvases);
        UiTextCheck.Check(layout, into);
    }

    /// <summary>Adds to <paramref name="into"/> every text a player sees now, in drawing order.</summary>
    public void ShownTexts(List<Text> into)
    {
        layout.Gather(canvases);
        for (int i = 0; i < layout.Count; i++)
            if (UiTextCheck.Shown(layout, i, out var t)) into.Add(t);
    }

    /// <summary>
    /// Everything visible on screen now as parts (controls, the ink of texts, icons, key badges, the service overlays),
    /// laid out as the next frame draws them, for layout checks (<see cref="UiOverlaps"/>).
    /// </summary>
    /// <param name="withStats">The window's frame-stats panel is up: it is part of the play screen.</param>
    public List<UiPart> VisibleParts(bool withStats = false)
    {
        Refresh();
        var parts = new List<UiPart>();
        UiPartCollector.Collect(layout, this, engine.TryService<OverlayLayer>(), parts);
        if (withStats) parts.Add(new UiPart(UiPartKind.Overlay, "frame stats", FrameStatsPanel.Rect(Canvas), 0, (GameObject?)null, null) { Order = 2_000_000 });
        return parts;
    }

    /// <summary>The object of the top-most raycast target at <paramref name="p"/> as of the last walk, or null.</summary>
    public GameObject? TargetAt(Vector2 p)
    {
        int i = UiHitTest.Raycast(layout, p);
        return i < 0 ? null : layout[i].Rt.GameObject;
    }

    /// <summary>A press and release at its centre would work <paramref name="s"/> now (as <see cref="WhyNotClickable"/>, without building the reason).</summary>
    public bool IsClickable(Selectable s)
    {
        if (s.IsDestroyed || !s.GameObject.ActiveInHierarchy || !s.Enabled) return false;
        Refresh();
        return UiClickCheck.IsClickable(layout, Canvas, engine.TryService<OverlayLayer>(), s);
    }

    /// <summary>
    /// Why a press and release at its centre would not work <paramref name="s"/> now, or null when it would.
    /// <paramref name="centre"/> is where to press, in reference pixels.
    /// </summary>
    public string? WhyNotClickable(Selectable s, out Vector2 centre)
    {
        centre = default;
        if (UiClickCheck.WhyNotShown(s) is { } why) return why;
        Refresh();
        return UiClickCheck.WhyNotInPlace(layout, Canvas, engine.TryService<OverlayLayer>(), s, out centre);
    }
}
