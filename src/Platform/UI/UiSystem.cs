using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.Services;

namespace Morvane.Platform.UI;

/// <summary>One laid-out UI object of this frame, in drawing order.</summary>
internal struct UiElement
{
    public RectTransform Rt;
    public RectF Screen;
    public RectF Clip;
    public bool HasClip;
    public float Alpha;
    public bool Interactable;
    public bool Blocks;
    /// <summary>Index one past this element's last descendant.</summary>
    public int End;

    public readonly void Fill(ref UiDrawCommand c)
    {
        c.Rect = Screen;
        c.Pivot = Rt.Pivot;
        c.Rotation = 0;
        c.HasClip = HasClip;
        c.Clip = Clip;
    }
}

/// <summary>
/// Canvases of one engine and the pointer/keyboard event system.
/// Pointer: a press and a release on the same top-most target click it. Top-most means the highest canvas sort order,
/// then the later object in hierarchy order (drawn later). Inactive objects and disabled canvases get nothing and block
/// nothing; a raycast-target graphic blocks everything below it, including when it belongs to a non-interactable
/// button or group (a locked screen under a popup backdrop stays locked). Service overlays above the game take the
/// pointer first.
/// Keys: a button's own keys and gamepad buttons click it (the top-most one per key); Enter/Space and a gamepad's South click the focused
/// button, else the top-most default button; Tab (Shift+Tab) moves focus, and so do the arrows and the d-pad once a
/// button has focus (before that they belong to the game); Esc and a gamepad's East/Start click the top-most cancel
/// button, else raise the top-most <see cref="BackKey"/>.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private bool orderDirty;
    private int enableSerial;

    private UiElement[] elements = new UiElement[256];
    private int count;
    private int serial;

    private readonly List<Graphic> fading = new();
    private readonly List<HoldButton> held = new();
    private readonly bool[] keyTaken = new bool[(int)Key.Count];
    // Presses no control answered last frame, offered once more (see Keys).
    private readonly bool[] carried = new bool[(int)Key.Count];
    private readonly bool[] padTaken = new bool[(int)GamepadButton.Count];
    private int[] badgeStack = new int[16];

    private Selectable? hovered, pressed;
    private ScrollView? dragScroll;
    private bool dragging;
    private Vector2 pressStart, lastPointer;

    internal UiSystem(Engine engine) { this.engine = engine; }

    internal Engine Engine => engine;

    /// <summary>The button Enter/Space click; set by Tab and the arrows, cleared by a pointer press.</summary>
    public Button? Focused { get; private set; }

    public void SetFocus(Button? button) => Focused = button;

    /// <summary>Canvases enabled now, nested ones included.</summary>
    public int CanvasCount => canvases.Count;

    // ---- the logical canvas ----

    /// <summary><see cref="ScalePercent"/> value that fits the design size (1280×720) into the window.</summary>
    public const int AutoScale = 0;
    public const int MinScalePercent = 100, MaxScalePercent = 200;

    private int windowWidth = (int)RectTransform.ReferenceWidth, windowHeight = (int)RectTransform.ReferenceHeight, scalePercent;

    /// <summary>
    /// The canvas every root canvas lays out on, origin top-left, in UI pixels: the window divided by
    /// <see cref="CanvasScale"/>. Never smaller than the design size (1280×720) in either direction.
    /// </summary>
    public RectF Canvas { get; private set; } = RectTransform.ReferenceRect;

    /// <summary>Window pixels per canvas pixel.</summary>
    public float CanvasScale { get; private set; } = 1f;

    /// <summary>Moves whenever <see cref="Canvas"/> changes size; root rects compare it.</summary>
    internal int CanvasVersion { get; private set; }

    public int WindowWidth => windowWidth;
    public int WindowHeight => windowHeight;

    /// <summary>The player's UI scale: <see cref="AutoScale"/>, or 100 to 200 percent (capped by what the window fits).</summary>
    public int ScalePercent
    {
        get => scalePercent;
        set { scalePercent = value == AutoScale ? AutoScale : Math.Clamp(value, MinScalePercent, MaxScalePercent); Refit(); }
    }

    /// <summary>Hosts report the drawable size of the window (pixels) before each frame; unchanged sizes cost nothing.</summary>
    public void SetWindowSize(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (width == windowWidth && height == windowHeight) return;
        windowWidth = width; windowHeight = height;
        Refit();
    }

    /// <summary>
    /// The canvas size and scale for a window: "auto" is the scale at which the design size just fits (below 1 in a
    /// small window); a chosen percentage is kept when the canvas it gives is at least the design size, else it is
    /// lowered to the auto scale, since every screen is built for at least 1280×720.
    /// </summary>
    public static (float Width, float Height, float Scale) Fit(int windowWidth, int windowHeight, int percent)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float fit = MathF.Min(w / RectTransform.ReferenceWidth, h / RectTransform.ReferenceHeight);
        float scale = percent == AutoScale ? fit : MathF.Min(fit, Math.Clamp(percent, MinScalePercent, MaxScalePercent) / 100f);
        // The side that limits the fit comes out at exactly the design size, not a rounding error beside it.
        float cw = Snap(w / scale, RectTransform.ReferenceWidth), ch = Snap(h / scale, RectTransform.ReferenceHeight);
        return (MathF.Max(cw, RectTransform.ReferenceWidth), MathF.Max(ch, RectTransform.ReferenceHeight), scale);
    }

    private static float Snap(float v, float design) => MathF.Abs(v - design) < 0.01f ? design : v;

    private void Refit()
    {
        var (w, h, scale) = Fit(windowWidth, windowHeight, scalePercent);
        CanvasScale = scale;
        if (w == Canvas.Width && h == Canvas.Height) return;
        Canvas = new RectF(0, 0, w, h);
        CanvasVersion++;
        engine.TryService<OverlayLayer>()?.SetCanvas(w, h);
    }

    // ---- registration ----
    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.EnableSerial = ++enableSerial;
        canvases.Add(c);
        orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c) { if (canvases.Remove(c)) orderDirty = true; }
    internal void CanvasOrderChanged() => orderDirty = true;

    internal void StartFade(Graphic g) { if (!fading.Contains(g)) fading.Add(g); }
    internal void StopFade(Graphic g) => fading.Remove(g);

    internal void SelectableGone(Selectable s)
    {
        s.IsHovered = s.IsPressed = false;
        if (s.RectTransform is { IsDestroyed: false } rt) rt.FeedbackScale = 1f;
        if (hovered == s) hovered = null;
        if (pressed == s) pressed = null;
        if (Focused == s) Focused = null;
        if (s is HoldButton h) held.Remove(h);
    }

    // ---- the frame ----

    /// <summary>Frame step 1: routes this frame's pointer and key input to the UI (button clicks run here).</summary>
    internal void Dispatch()
    {
        TickFades();
        Gather();
        var input = engine.Input;
        Array.Clear(keyTaken);
        Pointer(input);
        Holds(input);
        Keys(input);
        Feedback();
    }

    private void TickFades()
    {
        float dt = engine.Time.DeltaTime, real = engine.Time.UnscaledDeltaTime;
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var g = fading[i];
            if (g.IsDestroyed || !g.StepFade(dt, real))
            {
                fading[i] = fading[^1];
                fading.RemoveAt(fading.Count - 1);
            }
        }
    }

    private void Pointer(InputState input)
    {
        var p = input.Pointer;
        var overlay = engine.TryService<OverlayLayer>();
        bool free = input.PointerPresent && (overlay == null || !overlay.Blocks(p));
        int hit = free ? Raycast(p) : -1;
        var hitSel = hit >= 0 ? SelectableOf(hit) : null;
        var hover = hitSel != null && hitSel.EffectiveInteractable ? hitSel : null;
        if (hovered != hover)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = hover;
            if (hover != null) hover.IsHovered = true;
        }

        if (input.PointerPressed)
        {
            pressed = hover;
            pressStart = lastPointer = p;
            dragScroll = hit >= 0 ? ScrollOf(hit) : null;
            dragging = false;
            Focused = null;
        }

        if (input.PointerDown && dragScroll != null)
        {
            if (!dragging && Vector2.Distance(p, pressStart) > dragScroll.DragThreshold) dragging = true;
            if (dragging)
            {
                if (pressed != null) { pressed.IsPressed = false; pressed = null; }
                dragScroll.ScrollBy(p - lastPointer);
            }
        }
        lastPointer = p;

        if (pressed != null && !IsLiveAndInteractable(pressed)) { pressed.IsPressed = false; pressed = null; }
        if (pressed != null) pressed.IsPressed = hitSel == pressed && (input.PointerDown || input.PointerReleased);

        if (free && input.Wheel != 0 && hit >= 0)
        {
            var sv = ScrollOf(hit);
            sv?.ScrollBy(new Vector2(0, input.Wheel * sv.WheelStep));   // wheel down (negative) moves the content up
        }

        if (input.PointerReleased)
        {
            var target = pressed;
            if (target != null) target.IsPressed = false;
            pressed = null;
            dragScroll = null;
            bool wasDrag = dragging;
            dragging = false;
            if (!wasDrag && target is Button b && hitSel == b) b.RaiseClick();
        }
    }

    private bool IsLiveAndInteractable(Selectable s) =>
        !s.IsDestroyed && s.IsActiveAndEnabled && s.SeenFrame == serial && s.EffectiveInteractable;

    private void Holds(InputState input)
    {
        for (int i = 0; i < count; i++)
        {
            if (elements[i].Rt.Selectable is not HoldButton h || h.SeenFrame != serial || !h.IsActiveAndEnabled) continue;
            bool down = h.EffectiveInteractable && (h.IsPressed || AnyDown(input, h.Keys));
            if (h.EffectiveInteractable) TakePressed(input, h.Keys);
            if (down && !h.IsHeld) held.Add(h);
            else if (!down && h.IsHeld) held.Remove(h);
            h.SetHeld(down);
        }
        // Held ones that left the screen this frame let go.
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var h = held[i];
            if (h.SeenFrame == serial && h.IsActiveAndEnabled && !h.IsDestroyed) continue;
            held.RemoveAt(i);
            h.SetHeld(false);
        }
    }

    private static bool AnyDown(InputState input, IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++) if (input.IsDown(keys[i])) return true;
        return false;
    }

    private void TakePressed(InputState input, IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++) if (input.WasPressed(keys[i])) keyTaken[(int)keys[i]] = true;
    }

    /// <summary>Pressed this frame, or pressed last frame when nothing answered it then.</summary>
    private bool Pressed(InputState input, Key k) => input.WasPressed(k) || carried[(int)k];

    private void Keys(InputState input)
    {
        Array.Clear(padTaken);
        // Own keys: top-most button first, one click per key.
        for (int i = count - 1; i >= 0; i--)
        {
            var s = elements[i].Rt.Selectable;
            if (s == null || (s.Keys.Count == 0 && s.PadButtons.Count == 0) || s.SeenFrame != serial || !s.IsActiveAndEnabled) continue;
            var keys = s.Keys;
            bool hitKey = false;
            for (int k = 0; k < keys.Count; k++)
            {
                if (!Pressed(input, keys[k]) || keyTaken[(int)keys[k]]) continue;
                keyTaken[(int)keys[k]] = true;
                hitKey = true;
            }
            var pads = s.PadButtons;
            for (int k = 0; k < pads.Count; k++)
            {
                if (!input.WasPressed(pads[k]) || padTaken[(int)pads[k]]) continue;
                padTaken[(int)pads[k]] = true;
                hitKey = true;
            }
            if (hitKey && s.EffectiveInteractable && s is Button b) b.RaiseClick();
        }

        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        bool submit = (Pressed(input, Key.Enter) && !alt && !keyTaken[(int)Key.Enter])
                      || (Pressed(input, Key.Space) && !keyTaken[(int)Key.Space])
                      || input.WasPressed(GamepadButton.South);
        bool back = (Pressed(input, Key.Escape) && !keyTaken[(int)Key.Escape])
                    || input.WasPressed(GamepadButton.East) || input.WasPressed(GamepadButton.Start);

        if (Focused != null && !IsLiveAndInteractable(Focused)) Focused = null;

        if (input.WasPressed(Key.Tab) && !keyTaken[(int)Key.Tab]) MoveFocus(input.AnyShift ? -1 : 1);
        else if (Focused != null)
        {
            if (ArrowPressed(input, Key.Down, GamepadButton.DpadDown) || ArrowPressed(input, Key.Right, GamepadButton.DpadRight)) MoveFocus(1);
            else if (ArrowPressed(input, Key.Up, GamepadButton.DpadUp) || ArrowPressed(input, Key.Left, GamepadButton.DpadLeft)) MoveFocus(-1);
        }
        else if (input.WasPressed(GamepadButton.DpadDown) || input.WasPressed(GamepadButton.DpadRight)) MoveFocus(1);
        else if (input.WasPressed(GamepadButton.DpadUp) || input.WasPressed(GamepadButton.DpadLeft)) MoveFocus(-1);

        bool submitAnswered = false, backAnswered = false;
        if (submit)
        {
            var b = Focused ?? TopButton(cancel: false);
            b?.RaiseClick();
            submitAnswered = b != null;
        }
        if (back)
        {
            var b = TopButton(cancel: true);
            if (b != null) b.RaiseClick();
            else
            {
                var k = TopBackKey();
                k?.OnBack.Invoke();
                backAnswered = k != null;
            }
            backAnswered |= b != null;
        }

        // Clicks run at the start of the frame, but a popup's button may come up later in it (a sequence or an
        // update shows it). A press nothing answered is offered once more next frame, so the player's key is not
        // lost to a button that became clickable in the frame it went down. Focus keys are not kept.
        for (int k = 1; k < carried.Length; k++)
        {
            var key = (Key)k;
            bool answered = keyTaken[k]
                            || ((key is Key.Enter or Key.Space) && submitAnswered)
                            || (key == Key.Escape && backAnswered)
                            || key is Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right
                            || (key == Key.Enter && alt);
            carried[k] = input.WasPressed(key) && !answered;
        }
    }

    private bool ArrowPressed(InputState input, Key key, GamepadButton pad) =>
        (input.WasPressed(key) && !keyTaken[(int)key]) || input.WasPressed(pad);

    private Button? TopButton(bool cancel)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            if (elements[i].Rt.Selectable is Button b && (cancel ? b.IsCancel : b.IsDefault) && IsLiveAndInteractable(b)) return b;
        }
        return null;
    }

    private BackKey? TopBackKey()
    {
        for (int i = count - 1; i >= 0; i--)
        {
            var k = elements[i].Rt.Back;
            if (k != null && k.IsActiveAndEnabled) return k;
        }
        return null;
    }

    private void MoveFocus(int dir)
    {
        int start = Focused != null && Focused.SeenFrame == serial ? Focused.ElementIndex : (dir > 0 ? -1 : count);
        for (int step = 1; step <= count; step++)
        {
            int i = ((start + dir * step) % count + count) % count;
            if (elements[i].Rt.Selectable is Button b && IsLiveAndInteractable(b)) { Focused = b; return; }
        }
    }

    private void Feedback()
    {
        for (int i = 0; i < count; i++)
        {
            var s = elements[i].Rt.Selectable;
            if (s == null) continue;
            bool down = s.IsPressed || s is HoldButton { IsHeld: true };
            s.RectTransform.FeedbackScale = down && s.EffectiveInteractable ? s.PressedScale : 1f;
        }
    }

    // ---- walking the canvases ----

    /// <summary>Lays out and lists every visible UI object of every enabled canvas, back to front.</summary>
    private void Gather()
    {
        serial++;
        count = 0;
        if (orderDirty) SortCanvases();
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            Walk(canvas.GameObject, 1f, true, true, default, false);
        }
    }

    private static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(x, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
        orderDirty = false;
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableSerial < b.EnableSerial;

    private void Walk(GameObject go, float alpha, bool interactable, bool blocks, RectF clip, bool hasClip)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        int index = -1;
        if (rt != null)
        {
            if (rt.Canvas != null && !rt.Canvas.IsActiveAndEnabled) return;
            var g = rt.Group;
            if (g != null && g.IsActiveAndEnabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
            rt.Ensure();
            if (count == elements.Length) Array.Resize(ref elements, elements.Length * 2);
            index = count++;
            ref var e = ref elements[index];
            e.Rt = rt;
            e.Screen = rt.ScreenRect;
            e.Clip = clip;
            e.HasClip = hasClip;
            e.Alpha = alpha;
            e.Interactable = interactable;
            e.Blocks = blocks;

            var s = rt.Selectable;
            if (s != null && s.IsActiveAndEnabled)
            {
                s.SeenFrame = serial;
                s.EffectiveInteractable = interactable && s.Interactable;
                s.ElementIndex = index;
                var target = s.Target;
                if (target != null) { target.TintedBy = s; target.TintFrame = serial; }
            }
            var sv = rt.Scroll;
            if (sv != null && sv.IsActiveAndEnabled)
            {
                sv.Clamp();
                clip = hasClip ? clip.Intersect(rt.ScreenRect) : rt.ScreenRect;
                hasClip = true;
            }
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].GameObject, alpha, interactable, blocks, clip, hasClip);
        if (index >= 0) elements[index].End = count;
    }

    private int Raycast(Vector2 p)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            ref var e = ref elements[i];
            var g = e.Rt.Graphic;
            if (g == null || !e.Blocks || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (!e.Screen.Contains(p) || (e.HasClip && !e.Clip.Contains(p))) continue;
            return i;
        }
        return -1;
    }

    private Selectable? SelectableOf(int index)
    {
        for (var rt = elements[index].Rt; rt != null; rt = rt.ParentRect)
        {
            var s = rt.Selectable;
            if (s != null && s.IsActiveAndEnabled && s.SeenFrame == serial) return s;
            if (rt.Canvas != null) break;
        }
        return null;
    }

    private ScrollView? ScrollOf(int index)
    {
        for (var rt = elements[index].Rt; rt != null; rt = rt.ParentRect)
        {
            var s = rt.Scroll;
            if (s != null && s.IsActiveAndEnabled) return s;
            if (rt.Canvas != null) break;
        }
        return null;
    }

    // ---- drawing ----

    /// <summary>Fills <paramref name="list"/> with this frame's UI, back to front; allocation-free once warmed up.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        Gather();
        int badges = 0;
        for (int i = 0; i < count; i++)
        {
            while (badges > 0 && elements[badgeStack[badges - 1]].End <= i) EmitBadge(list, badgeStack[--badges]);
            ref var e = ref elements[i];
            if (e.HasClip && (e.Clip.Width <= 0 || e.Clip.Height <= 0)) continue;
            var g = e.Rt.Graphic;
            if (g != null && g.IsActiveAndEnabled)
            {
                var tint = g.Color;
                if (g.TintFrame == serial && g.TintedBy is { } s) tint *= s.CurrentTint(s == Focused);
                tint = tint with { A = tint.A * e.Alpha * g.FadeAlphaValue };
                if (tint.A > 0.001f) g.Emit(list, e, tint);
            }
            var sel = e.Rt.Selectable;
            if (sel != null && sel == Focused && sel.SeenFrame == serial) EmitRing(list, e);
            if (sel != null && sel.ShowKeyBadge && HintOf(sel) != null && sel.SeenFrame == serial)
            {
                if (badges == badgeStack.Length) Array.Resize(ref badgeStack, badges * 2);
                badgeStack[badges++] = i;
            }
        }
        while (badges > 0) EmitBadge(list, badgeStack[--badges]);
    }

    private static readonly Color BadgeBack = new(0.08f, 0.08f, 0.1f, 0.8f);
    private static readonly Color RingColor = new(1f, 0.82f, 0.25f, 1f);

    private static readonly string[] PadGlyphs = Build();

    private static string[] Build()
    {
        var g = new string[(int)GamepadButton.Count];
        g[(int)GamepadButton.South] = "A"; g[(int)GamepadButton.East] = "B"; g[(int)GamepadButton.West] = "X"; g[(int)GamepadButton.North] = "Y";
        g[(int)GamepadButton.Start] = "Start"; g[(int)GamepadButton.Select] = "Back";
        g[(int)GamepadButton.LeftShoulder] = "LB"; g[(int)GamepadButton.RightShoulder] = "RB";
        g[(int)GamepadButton.DpadUp] = "D↑"; g[(int)GamepadButton.DpadDown] = "D↓"; g[(int)GamepadButton.DpadLeft] = "D←"; g[(int)GamepadButton.DpadRight] = "D→";
        return g;
    }

    /// <summary>The pad glyph of a button, e.g. "A" for South.</summary>
    public static string PadGlyph(GamepadButton b) => PadGlyphs[(int)b];

    /// <summary>
    /// What a control's hint badge says: its key while the keyboard or pointer was used last; while the pad was,
    /// the pad button that works it — A for the focused (or default) button, B for the cancel one — or nothing.
    /// </summary>
    public string? HintOf(Selectable s)
    {
        if (!engine.Input.PadInUse) return s.BadgeLabel;
        if (s.PadButtons.Count > 0) return PadGlyphs[(int)s.PadButtons[0]];
        if (s is Button b)
        {
            if (b == Focused || (Focused == null && b.IsDefault)) return PadGlyphs[(int)GamepadButton.South];
            if (b.IsCancel) return PadGlyphs[(int)GamepadButton.East];
        }
        return null;
    }

    /// <summary>The focus ring: a gold frame just outside the focused control, so a pad or keyboard player sees where A goes.</summary>
    private void EmitRing(UiDrawList list, in UiElement e)
    {
        if (e.Alpha <= 0.001f) return;
        const float gap = 5f, w = 4f;
        var r = e.Screen;
        float x0 = r.X - gap - w, y0 = r.Y - gap - w, x1 = r.Right + gap, y1 = r.Bottom + gap, width = x1 + w - x0;
        Bar(list, e, new RectF(x0, y0, width, w));
        Bar(list, e, new RectF(x0, y1, width, w));
        Bar(list, e, new RectF(x0, y0, w, y1 - y0));
        Bar(list, e, new RectF(x1, y0, w, y1 - y0));
    }

    private static void Bar(UiDrawList list, in UiElement e, RectF r)
    {
        ref var q = ref list.Add();
        q.Kind = UiDrawKind.Quad;
        q.Rect = r; q.Pivot = new Vector2(0.5f, 0.5f); q.HasClip = e.HasClip; q.Clip = e.Clip;
        q.Color = RingColor with { A = e.Alpha };
        q.FillAmount = 1f;
    }

    /// <summary>A small dark tag at the button's top-right corner naming its first key.</summary>
    private void EmitBadge(UiDrawList list, int index)
    {
        ref var e = ref elements[index];
        if (e.Alpha <= 0.001f) return;
        var label = HintOf(e.Rt.Selectable!)!;
        float w = MathF.Max(30f, 12f + 13f * label.Length), h = 30f;
        var r = new RectF(e.Screen.Right - w + 8f, e.Screen.Y - 8f, w, h);
        ref var q = ref list.Add();
        q.Kind = UiDrawKind.Quad;
        q.Rect = r; q.Pivot = new Vector2(0.5f, 0.5f); q.HasClip = e.HasClip; q.Clip = e.Clip;
        q.Color = BadgeBack with { A = BadgeBack.A * e.Alpha };
        q.FillAmount = 1f;
        ref var t = ref list.Add();
        t.Kind = UiDrawKind.Text;
        t.Rect = r; t.Pivot = new Vector2(0.5f, 0.5f); t.HasClip = e.HasClip; t.Clip = e.Clip;
        t.Color = Color.White with { A = e.Alpha };
        t.Text = label;
        t.FontSize = 20f;
        t.Bold = true;
        t.Align = TextAlign.Center;
    }

    // ---- questions for hosts and tests ----

    /// <summary>Lays out the UI as it stands now (between frames), so the questions below see the current state.</summary>
    public void Refresh() => Gather();

    /// <summary>The object of the top-most raycast target at <paramref name="p"/> as of the last walk, or null.</summary>
    public GameObject? TargetAt(Vector2 p)
    {
        int i = Raycast(p);
        return i < 0 ? null : elements[i].Rt.GameObject;
    }

    /// <summary>A press and release at its centre would work <paramref name="s"/> now (as <see cref="WhyNotClickable"/>, without building the reason).</summary>
    public bool IsClickable(Selectable s)
    {
        if (s.IsDestroyed || !s.GameObject.ActiveInHierarchy || !s.Enabled) return false;
        Refresh();
        if (s.SeenFrame != serial || !s.Interactable || !s.EffectiveInteractable) return false;
        ref var e = ref elements[s.ElementIndex];
        var centre = e.Screen.Center;
        if (!Canvas.Contains(centre) || (e.HasClip && !e.Clip.Contains(centre))) return false;
        var overlay = engine.TryService<OverlayLayer>();
        if (overlay != null && overlay.Blocks(centre)) return false;
        int hit = Raycast(centre);
        return hit >= 0 && SelectableOf(hit) == s;
    }

    /// <summary>
    /// Why a press and release at its centre would not work <paramref name="s"/> now, or null when it would.
    /// <paramref name="centre"/> is where to press, in reference pixels.
    /// </summary>
    public string? WhyNotClickable(Selectable s, out Vector2 centre)
    {
        centre = default;
        if (s.IsDestroyed) return "it was destroyed";
        var go = s.GameObject;
        if (!go.ActiveInHierarchy)
        {
            var t = go.Transform;
            while (t.Parent != null && !t.Parent.GameObject.ActiveInHierarchy) t = t.Parent;
            return t == go.Transform ? "it is hidden" : $"it is hidden ('{t.GameObject.Path}' is not active)";
        }
        if (!s.Enabled) return $"its {s.GetType().Name} component is disabled";
        Refresh();
        if (s.SeenFrame != serial)
        {
            for (var t = go.Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && !c.Enabled) return $"its canvas '{c.GameObject.Path}' is disabled";
            }
            return go.GetComponentInParent<Canvas>() == null ? "it is not under a canvas" : "it is not shown";
        }
        if (!s.Interactable) return "it is not interactable";
        if (!s.EffectiveInteractable)
        {
            for (var t = go.Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled && !g.Interactable) return $"it is not interactable (canvas group on '{g.GameObject.Path}')";
            }
            return "it is not interactable";
        }
        ref var e = ref elements[s.ElementIndex];
        centre = e.Screen.Center;
        if (!Canvas.Contains(centre)) return $"it is off screen (centre at {centre.X:0},{centre.Y:0})";
        if (e.HasClip && !e.Clip.Contains(centre)) return "it is scrolled out of view";
        var overlay = engine.TryService<OverlayLayer>();
        if (overlay != null && overlay.Blocks(centre))
        {
            for (int i = overlay.Items.Count - 1; i >= 0; i--)
            {
                var o = overlay.Items[i];
                if (o.IsFullScreen || (o.Kind != OverlayKind.Toast && o.Rect.Contains(centre))) return $"it is covered by the {o.Kind} overlay '{o.Title}'";
            }
        }
        int hit = Raycast(centre);
        if (hit < 0) return "nothing at its centre takes the pointer (no raycast-target graphic)";
        var hs = SelectableOf(hit);
        if (hs != s) return $"it is covered by '{elements[hit].Rt.GameObject.Path}'";
        return null;
    }
}
