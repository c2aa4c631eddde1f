using System.Numerics;
using Morvane.Platform.Input;
using Morvane.Platform.UI;

namespace Morvane.Platform.Services;

/// <summary>What an overlay is. <see cref="Banner"/> is a strip at any other position (the fallback network's).</summary>
public enum OverlayKind { TopBanner, MediumRectangle, Interstitial, Rewarded, AppOpen, ConsentForm, Toast, Banner }

/// <summary>
/// A button of a service overlay (close, accept, skip …). Its rect is given on the 1280×720 design canvas and read
/// where it is now: it moves with its overlay, and in an overlay that grows with the canvas it keeps to
/// <see cref="Anchor"/> (1,0: the top-right corner).
/// </summary>
public sealed class OverlayButton
{
    private RectF rect;
    internal Vector2 Shift;

    public OverlayButton(string id, string label) { Id = id; Label = label; }
    public string Id { get; }
    public string Label { get; set; }
    public RectF Rect { get => new(rect.X + Shift.X, rect.Y + Shift.Y, rect.Width, rect.Height); set => rect = value; }
    /// <summary>Where in its overlay it stays when the overlay grows: (0,0) top-left … (1,1) bottom-right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public bool Visible { get; set; } = true;

    /// <summary>Keys that press it while its overlay is the top full-screen one; the first is shown on it.</summary>
    public Key[] Keys { get; init; } = [];

    /// <summary>Gamepad buttons that press it as its keys do.</summary>
    public GamepadButton[] PadButtons { get; init; } = [];

    /// <summary>Fixed actions that press it (an ad's close answers back); shown before its own keys.</summary>
    public GameAction[] Actions { get; init; } = [];

    /// <summary>The first key that presses it, or None.</summary>
    public Key FirstKey =>
        Actions.Length > 0 && ActionBindings.DefaultKeys(Actions[0]) is { Length: > 0 } k ? k[0]
        : Keys.Length > 0 ? Keys[0] : Key.None;

    /// <summary>The name of its first key for the badge drawn on it (in the language of <see cref="Words"/>); null when it has none.</summary>
    public string? KeyLabel => FirstKey is var k && k != Key.None ? KeyNames.Short(k, Words) : null;

    /// <summary>The texts its key badge is named from; English when none is given.</summary>
    public Words? Words { get; set; }
}

/// <summary>
/// Something a service puts on screen above the game: a banner, a full-screen ad, the consent form, a toast.
/// Services own the state; hosts only draw it and pass presses to <see cref="OverlayLayer.Press"/>.
/// </summary>
public sealed class Overlay
{
    private RectF rect;
    private Vector2 extra;

    public Overlay(OverlayKind kind, string title) { Kind = kind; Title = title; }

    public OverlayKind Kind { get; }
    public string Title { get; set; }
    public string Body { get; set; } = "";
    /// <summary>A small line at the foot of a card (which keys answer it); empty for none.</summary>
    public string Footnote { get; set; } = "";
    /// <summary>Who shows it ("primary", "fallback", "device" …), drawn small in a corner.</summary>
    public string Source { get; set; } = "";
    /// <summary>
    /// Given on the 1280×720 design canvas; read where it is on the canvas now. On a bigger canvas the overlay keeps
    /// to <see cref="Anchor"/> of it (a top banner stays at the top centre), or grows with it when it
    /// <see cref="Stretches"/> (a full-screen ad covers the whole screen).
    /// </summary>
    public RectF Rect
    {
        get => Stretches
            ? new RectF(rect.X, rect.Y, rect.Width + extra.X, rect.Height + extra.Y)
            : new RectF(rect.X + Anchor.X * extra.X, rect.Y + Anchor.Y * extra.Y, rect.Width, rect.Height);
        set { rect = value; Place(); }
    }

    /// <summary>Where on the canvas it stays: (0,0) top-left … (1,1) bottom-right; the centre by default.</summary>
    public Vector2 Anchor { get => anchor; set { anchor = value; Place(); } }
    private Vector2 anchor = new(0.5f, 0.5f);

    /// <summary>Grows with the canvas (buttons keep to their anchors) instead of keeping its size.</summary>
    public bool Stretches { get => stretches; set { stretches = value; Place(); } }
    private bool stretches;

    /// <summary>The canvas it is on: how much bigger than the design size it is.</summary>
    internal void OnCanvas(float width, float height)
    {
        extra = new Vector2(MathF.Max(0, width - AdControl.CanvasWidth), MathF.Max(0, height - AdControl.CanvasHeight));
        Place();
    }

    /// <summary>Places buttons added since it was shown where the overlay is now.</summary>
    internal void PlaceButtons() => Place();

    /// <summary>Moves every button with the overlay (buttons added later are moved when the overlay is shown).</summary>
    private void Place()
    {
        var move = Stretches ? Vector2.Zero : anchor * extra;
        var grow = Stretches ? extra : Vector2.Zero;
        foreach (var b in Buttons) b.Shift = move + b.Anchor * grow;
    }

    /// <summary>0..1 for a rewarded video's progress bar; negative when there is none.</summary>
    public float Progress { get; set; } = -1f;
    public float Elapsed { get; set; }
    public List<OverlayButton> Buttons { get; } = new();
    /// <summary>Full-screen overlays stop game frames while up.</summary>
    public bool IsFullScreen => Kind is OverlayKind.Interstitial or OverlayKind.Rewarded or OverlayKind.AppOpen or OverlayKind.ConsentForm;
    internal Action<string>? OnPress;

    /// <summary>Writes its texts again in the language in force; the layer calls it when the language changes.</summary>
    public Action? Retext { get; set; }
}

/// <summary>The overlays on screen now, in drawing order (bottom first). One per engine, a service like the others.</summary>
public sealed class OverlayLayer
{
    private readonly List<Overlay> items = new();

    public IReadOnlyList<Overlay> Items => items;

    public bool HasFullScreen
    {
        get { foreach (var o in items) if (o.IsFullScreen) return true; return false; }
    }

    public Overlay? TopFullScreen
    {
        get { for (int i = items.Count - 1; i >= 0; i--) if (items[i].IsFullScreen) return items[i]; return null; }
    }

    private float canvasWidth = AdControl.CanvasWidth, canvasHeight = AdControl.CanvasHeight;

    public OverlayLayer() { }

    /// <summary>A layer whose overlays are written again when the language of <paramref name="words"/> changes.</summary>
    public OverlayLayer(Words words)
    {
        words.Changed += () => { for (int i = 0; i < items.Count; i++) items[i].Retext?.Invoke(); };
    }

    /// <summary>The canvas size now (the UI reports it when the window or the UI scale changes).</summary>
    public void SetCanvas(float width, float height)
    {
        canvasWidth = width; canvasHeight = height;
        foreach (var o in items) o.OnCanvas(width, height);
    }

    public void Show(Overlay overlay, Action<string>? onPress)
    {
        overlay.OnPress = onPress;
        // One hidden while the language changed (a banner between two screens) comes back in the new one.
        if (!items.Contains(overlay)) overlay.Retext?.Invoke();
        overlay.OnCanvas(canvasWidth, canvasHeight);
        if (items.Contains(overlay)) return;
        // A banner that arrives while a full-screen ad or the consent form is up goes beneath it, as on a phone;
        // toasts stay on top of everything.
        if (!overlay.IsFullScreen && overlay.Kind != OverlayKind.Toast)
        {
            for (int i = 0; i < items.Count; i++)
                if (items[i].IsFullScreen) { items.Insert(i, overlay); return; }
        }
        items.Add(overlay);
    }

    public void Hide(Overlay overlay) => items.Remove(overlay);

    /// <summary>Presses a button of the top-most overlay that has one with this id; false when none has.</summary>
    public bool Press(string buttonId)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var o = items[i];
            foreach (var b in o.Buttons)
            {
                if (b.Visible && b.Id == buttonId) { o.OnPress?.Invoke(buttonId); return true; }
            }
            if (o.IsFullScreen) return false;   // nothing below a full-screen overlay can be reached
        }
        return false;
    }

    /// <summary>
    /// Lets the keyboard and a gamepad answer the top full-screen overlay (an ad or the consent form), which a
    /// mouse-only overlay would leave a keyboard or pad player stuck behind. True when a button was pressed.
    /// </summary>
    public bool PressKeys(InputState input)
    {
        var o = TopFullScreen;
        if (o == null) return false;
        foreach (var b in o.Buttons)
        {
            if (!b.Visible) continue;
            foreach (var a in b.Actions)
                if (input.WasPressed(a)) { o.OnPress?.Invoke(b.Id); return true; }
            foreach (var k in b.Keys)
                if (input.WasPressed(k)) { o.OnPress?.Invoke(b.Id); return true; }
            foreach (var p in b.PadButtons)
                if (input.WasPressed(p)) { o.OnPress?.Invoke(b.Id); return true; }
        }
        return false;
    }

    /// <summary>Routes a pointer release at <paramref name="p"/>; true when an overlay took it (the game must not see it).</summary>
    public bool PressAt(Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var o = items[i];
            foreach (var b in o.Buttons)
            {
                if (b.Visible && b.Rect.Contains(p)) { o.OnPress?.Invoke(b.Id); return true; }
            }
            if (o.IsFullScreen || (o.Kind != OverlayKind.Toast && o.Rect.Contains(p))) return true;
        }
        return false;
    }

    /// <summary>True when a pointer at <paramref name="p"/> is over an overlay (so the game UI must not take it).</summary>
    public bool Blocks(Vector2 p)
    {
        foreach (var o in items)
            if (o.IsFullScreen || (o.Kind != OverlayKind.Toast && o.Rect.Contains(p))) return true;
        return false;
    }
}
