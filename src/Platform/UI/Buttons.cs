using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.UI;

/// <summary>
/// Listeners of a UI event. Each listener that throws is logged with the component that raised the event; the others
/// still run. Adding or removing during a call takes effect from the next call.
/// </summary>
public sealed class UiEvent
{
    private Action[] listeners = Array.Empty<Action>();
    private readonly Component owner;
    private readonly string name;

    internal UiEvent(Component owner, string name) { this.owner = owner; this.name = name; }

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action[listeners.Length + 1];
        listeners.CopyTo(a, 0);
        a[^1] = listener;
        listeners = a;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; false when it was not there.</summary>
    public bool RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return false;
        var a = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, a, 0, i);
        Array.Copy(listeners, i + 1, a, i, listeners.Length - i - 1);
        listeners = a;
        return true;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) { owner.Engine.Log.Exception(owner, name, ex); }
        }
    }
}

/// <summary>
/// What buttons share: the interactable switch, keys that work them, tints of a target image, and a slight shrink
/// while pressed. A non-interactable selectable still takes the pointer (its image stays a raycast target), so
/// presses on it never fall through to whatever is below.
/// </summary>
public abstract class Selectable : Behaviour
{
    private Key[] keys = Array.Empty<Key>();
    private string[] keyLabels = Array.Empty<string>();
    private GamepadButton[] padButtons = Array.Empty<GamepadButton>();
    private GameAction[] actions = Array.Empty<GameAction>();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the image on this object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale while pressed; big round buttons feel pushed in.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Draw a small badge naming the first key on the button (the desktop hint for a touch control).</summary>
    public bool ShowKeyBadge { get; set; } = true;

    /// <summary>
    /// Keys of its own that work this control as the pointer would: a menu's shortcuts (G for more games …). What the
    /// player may move to other keys is an action (<see cref="Actions"/>).
    /// </summary>
    public IReadOnlyList<Key> Keys => keys;

    /// <summary>Actions that work this control: every key and pad button bound to them does (pick up, brake …).</summary>
    public IReadOnlyList<GameAction> Actions => actions;

    public void SetActions(params GameAction[] newActions) => actions = (GameAction[])newActions.Clone();

    /// <summary>Short names of <see cref="Keys"/> as the badge shows them.</summary>
    public IReadOnlyList<string> KeyLabels => keyLabels;

    /// <summary>
    /// The action the badge names when it is read elsewhere, not by this control (the camera reads its own views
    /// key); None names the control's own actions or keys.
    /// </summary>
    public GameAction BadgeAction { get; set; }

    /// <summary>The action whose bindings the hints name: <see cref="BadgeAction"/>, else the first of <see cref="Actions"/>.</summary>
    public GameAction HintAction => BadgeAction != GameAction.None ? BadgeAction : actions.Length > 0 ? actions[0] : GameAction.None;

    /// <summary>
    /// What the key badge says: the key the player has bound the control's action to, else its first own key, else
    /// what else works the control; null for none.
    /// </summary>
    public virtual string? BadgeLabel
    {
        get
        {
            var a = HintAction;
            var words = IsAttachedLive ? Engine.Ui.Words : null;
            if (a != GameAction.None) return KeyNames.Short(IsAttachedLive ? Engine.Input.Bindings.KeyOf(a) : ActionBindings.DefaultKeys(a)[0], words);
            return keys.Length > 0 ? KeyNames.Short(keys[0], words) : null;
        }
    }

    public void SetKeys(params Key[] newKeys)
    {
        keys = (Key[])newKeys.Clone();
        keyLabels = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++) keyLabels[i] = KeyNames.Short(keys[i]);
    }

    /// <summary>Gamepad buttons that work this control as its keys do (a shoulder button for a race tap …).</summary>
    public IReadOnlyList<GamepadButton> PadButtons => padButtons;

    public void SetPadButtons(params GamepadButton[] buttons) => padButtons = (GamepadButton[])buttons.Clone();

    public RectTransform RectTransform { get; private set; } = null!;

    // Filled by the UI system while it walks the canvases this frame.
    internal int SeenFrame = -1;
    internal bool EffectiveInteractable;
    internal int ElementIndex;

    /// <summary>True when the pointer is over it this frame (and nothing covers it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while a press that began on it is held over it.</summary>
    public bool IsPressed { get; internal set; }

    internal override void OnAttached()
    {
        RectTransform = RectTransform.On(GameObject);
        if (RectTransform.Selectable != null && RectTransform.Selectable != this)
            throw new InvalidOperationException($"'{GameObject.Path}' already has a {RectTransform.Selectable.GetType().Name}; one button per object");
        RectTransform.Selectable = this;
    }

    internal override void EngineDeactivated() => Engine.Ui.SelectableGone(this);

    internal override void EngineDestroyed()
    {
        if (RectTransform.Selectable == this) RectTransform.Selectable = null;
    }

    internal Graphic? Target => TargetGraphic ?? RectTransform.Graphic;

    internal Color CurrentTint(bool focused)
    {
        if (!EffectiveInteractable) return DisabledColor;
        if (IsPressed) return PressedColor;
        if (IsHovered || focused) return HighlightedColor;
        return NormalColor;
    }
}

/// <summary>A button: clicked by a press and release on it, by one of its keys, or by Enter/Space when focused or default.</summary>
public sealed class Button : Selectable
{
    public Button() { OnClick = new UiEvent(this, "OnClick"); }

    public UiEvent OnClick { get; }

    /// <summary>Enter/Space click the top-most default button when no button has focus.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Esc (and a gamepad's East/Start) clicks the top-most cancel button.</summary>
    public bool IsCancel { get; set; }

    /// <summary>A default or cancel button without keys of its own still names the key that works it.</summary>
    public override string? BadgeLabel => base.BadgeLabel
        ?? (IsDefault ? KeyNames.Short(Key.Enter, IsAttachedLive ? Engine.Ui.Words : null)
            : IsCancel ? KeyNames.Short(Key.Escape, IsAttachedLive ? Engine.Ui.Words : null) : null);

    /// <summary>How many times it was clicked (the headless host checks a click really landed).</summary>
    public int ClickCount { get; private set; }

    internal void RaiseClick()
    {
        ClickCount++;
        OnClick.Invoke();
    }
}

/// <summary>
/// A press-and-hold control (pedals, zipline brake): <see cref="OnDown"/> when held by the pointer or any of its keys,
/// <see cref="OnUp"/> when let go. Sliding the pointer off, hiding it or making it non-interactable lets go too, so a
/// control never sticks down.
/// </summary>
public sealed class HoldButton : Selectable
{
    public HoldButton() { OnDown = new UiEvent(this, "OnDown"); OnUp = new UiEvent(this, "OnUp"); }

    public UiEvent OnDown { get; }
    public UiEvent OnUp { get; }
    public bool IsHeld { get; private set; }

    internal void SetHeld(bool held)
    {
        if (IsHeld == held) return;
        IsHeld = held;
        if (held) OnDown.Invoke(); else OnUp.Invoke();
    }

    internal override void EngineDeactivated()
    {
        base.EngineDeactivated();
        IsPressed = false;
        SetHeld(false);
    }
}

/// <summary>
/// The scene's back action for Esc and a gamepad's East/Start when no cancel button is on screen; the top-most enabled
/// one under an enabled canvas answers. It lives and dies with its scene.
/// </summary>
public sealed class BackKey : Behaviour
{
    public BackKey() { OnBack = new UiEvent(this, "OnBack"); }

    public UiEvent OnBack { get; }

    internal override void OnAttached() => RectTransform.On(GameObject).Back = this;

    internal override void EngineDestroyed()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt != null && rt.Back == this) rt.Back = null;
    }
}

/// <summary>Short key names for badges, built once.</summary>
public static class KeyNames
{
    private static readonly string[] names = Build();

    public static string Short(Key k) => (uint)k < (uint)names.Length ? names[(int)k] : "";

    /// <summary>The key of the tables' entry that names <paramref name="k"/> (Esc, Space …), or null for a key named by its own letter.</summary>
    public static string? TableKey(Key k) => k switch
    {
        Key.Escape => PlatformWords.KeyEscape, Key.Enter => PlatformWords.KeyEnter, Key.Backspace => PlatformWords.KeyBackspace,
        Key.LeftShift or Key.RightShift => PlatformWords.KeyShift,
        Key.LeftControl or Key.RightControl => PlatformWords.KeyControl,
        Key.LeftAlt or Key.RightAlt => PlatformWords.KeyAlt,
        Key.Space => PlatformWords.KeySpace,
        _ => null,
    };

    /// <summary>The short name of <paramref name="k"/> in the language of <paramref name="words"/> (English without).</summary>
    public static string Short(Key k, Words? words)
    {
        if (words == null) return Short(k);
        string? key = TableKey(k);
        return key == null ? Short(k) : words[key];
    }

    private static string[] Build()
    {
        var n = new string[(int)Key.Count];
        for (int i = 0; i < n.Length; i++)
        {
            var k = (Key)i;
            n[i] = k switch
            {
                >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
                Key.Left => "←", Key.Right => "→", Key.Up => "↑", Key.Down => "↓",
                Key.Escape => "Esc", Key.Enter => "Enter", Key.Backspace => "⌫",
                Key.LeftShift or Key.RightShift => "Shift",
                Key.LeftControl or Key.RightControl => "Ctrl",
                Key.LeftAlt or Key.RightAlt => "Alt",
                Key.None => "",
                _ => k.ToString(),
            };
        }
        return n;
    }
}
