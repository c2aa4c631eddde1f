namespace Morvane.Platform.Input;

/// <summary>
/// Which keys and pad buttons make each <see cref="GameAction"/>: up to <see cref="MaxKeys"/> keys and
/// <see cref="MaxPads"/> pad buttons per action, the first of each being the one the player chose (or the default)
/// and the one hints name. One table per engine's input; it starts at the defaults below, the desktop layout of
/// the phone game's controls.
/// </summary>
/// <remarks>
/// Moving an action onto a key keeps the two rules a player relies on: a key does one thing where it is used (an
/// action whose scope meets the moved one's gives the key up: it takes the moved action's old key when the key was
/// its first, else it just drops it; see <see cref="Swap"/>), and no movable action is ever left without a key.
/// </remarks>
public sealed class ActionBindings
{
    public const int MaxKeys = 3, MaxPads = 2;
    private const int Count = (int)GameAction.Count;

    private readonly record struct Definition(ActionScope Scope, bool Fixed, Key[] Keys, GamepadButton[] Pads);

    private static readonly Definition[] Definitions = Define();

    private static Definition[] Define()
    {
        var d = new Definition[Count];
        const ActionScope Foot = ActionScope.Walking, Ride = ActionScope.Riding, Race = ActionScope.Racing;
        void Fixed(GameAction a, Key[] keys, GamepadButton[] pads) => d[(int)a] = new(ActionScope.Everywhere, true, keys, pads);
        void Free(GameAction a, ActionScope scope, Key[] keys, GamepadButton[] pads) => d[(int)a] = new(scope, false, keys, pads);
        d[0] = new(ActionScope.None, true, [], []);

        Fixed(GameAction.Confirm, [Key.Enter, Key.Space], [GamepadButton.South]);
        Fixed(GameAction.Back, [Key.Escape], [GamepadButton.East, GamepadButton.Start]);
        Fixed(GameAction.FocusNext, [Key.Tab], []);
        Fixed(GameAction.NavigateUp, [Key.Up], [GamepadButton.DpadUp]);
        Fixed(GameAction.NavigateDown, [Key.Down], [GamepadButton.DpadDown]);
        Fixed(GameAction.NavigateLeft, [Key.Left], [GamepadButton.DpadLeft]);
        Fixed(GameAction.NavigateRight, [Key.Right], [GamepadButton.DpadRight]);
        Fixed(GameAction.FullScreen, [Key.F11], []);
        Fixed(GameAction.Stats, [Key.F3], []);
        Fixed(GameAction.Screenshot, [Key.F12], []);

        // Walking and riding both steer with these; the pad's stick does it there.
        Free(GameAction.MoveForward, Foot | Ride, [Key.W, Key.Up], []);
        Free(GameAction.MoveBack, Foot | Ride, [Key.S, Key.Down], []);
        Free(GameAction.MoveLeft, Foot | Ride, [Key.A, Key.Left], []);
        Free(GameAction.MoveRight, Foot | Ride, [Key.D, Key.Right], []);
        Free(GameAction.Run, Foot, [Key.LeftShift, Key.RightShift], [GamepadButton.LeftShoulder]);
        Free(GameAction.PickUp, Foot, [Key.E], [GamepadButton.West]);
        Free(GameAction.Water, Foot, [Key.F], [GamepadButton.North]);
        // Pause also resumes from the pause panel, Reset restarts from it, Music works the menu's sound switch.
        Free(GameAction.Pause, ActionScope.Everywhere, [Key.P], []);
        Free(GameAction.Brake, Ride, [Key.Space], [GamepadButton.West]);
        Free(GameAction.Reset, Ride | ActionScope.Menus, [Key.R], [GamepadButton.North]);
        Free(GameAction.Music, ActionScope.Everywhere, [Key.M], []);
        Free(GameAction.MissionInfo, ActionScope.Play, [Key.I], []);
        Free(GameAction.LeanLeft, Ride, [Key.Q], [GamepadButton.LeftShoulder]);
        Free(GameAction.LeanRight, Ride, [Key.E], [GamepadButton.RightShoulder]);
        Free(GameAction.Camera, Ride, [Key.C], [GamepadButton.Select]);
        Free(GameAction.RaceLeft, Race, [Key.Left], [GamepadButton.LeftShoulder]);
        Free(GameAction.RaceRight, Race, [Key.Right], [GamepadButton.RightShoulder]);
        return d;
    }

    private readonly Key[] keys = new Key[Count * MaxKeys];
    private readonly byte[] keyCount = new byte[Count];
    private readonly GamepadButton[] pads = new GamepadButton[Count * MaxPads];
    private readonly byte[] padCount = new byte[Count];

    public ActionBindings() => Reset();

    /// <summary>Moves on every change, so what shows a binding can tell when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the player may move <paramref name="action"/> (the menus' and the window's own stay put).</summary>
    public static bool IsRemappable(GameAction action) => Valid(action) && !Definitions[(int)action].Fixed;

    public static ActionScope ScopeOf(GameAction action) => Valid(action) ? Definitions[(int)action].Scope : ActionScope.None;

    /// <summary>Two actions that can be wanted at the same moment.</summary>
    public static bool Meet(GameAction a, GameAction b) => (ScopeOf(a) & ScopeOf(b)) != 0;

    /// <summary>Keys only the fixed actions have: back, confirm, full screen (with Alt), the frame stats and the screenshot.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Escape or Key.Enter or Key.F3 or Key.F11 or Key.F12 or Key.LeftAlt or Key.RightAlt || (uint)key >= (uint)Key.Count;

    /// <summary>Pad buttons only the fixed actions have: confirm, back and the d-pad that moves the focus.</summary>
    public static bool IsReserved(GamepadButton button) =>
        button is GamepadButton.South or GamepadButton.East or GamepadButton.Start
            or GamepadButton.DpadUp or GamepadButton.DpadDown or GamepadButton.DpadLeft or GamepadButton.DpadRight
        || (uint)button >= (uint)GamepadButton.Count;

    public static ReadOnlySpan<Key> DefaultKeys(GameAction action) => Valid(action) ? Definitions[(int)action].Keys : default;
    public static ReadOnlySpan<GamepadButton> DefaultPads(GameAction action) => Valid(action) ? Definitions[(int)action].Pads : default;

    /// <summary>The keys that make <paramref name="action"/> now, the chosen one first.</summary>
    public ReadOnlySpan<Key> Keys(GameAction action) =>
        Valid(action) ? new ReadOnlySpan<Key>(keys, (int)action * MaxKeys, keyCount[(int)action]) : default;

    /// <summary>The pad buttons that make <paramref name="action"/> now, the chosen one first.</summary>
    public ReadOnlySpan<GamepadButton> Pads(GameAction action) =>
        Valid(action) ? new ReadOnlySpan<GamepadButton>(pads, (int)action * MaxPads, padCount[(int)action]) : default;

    /// <summary>The key hints name for <paramref name="action"/>; <see cref="Key.None"/> when it has none.</summary>
    public Key KeyOf(GameAction action) => Keys(action) is { Length: > 0 } k ? k[0] : Key.None;

    /// <summary>The pad button hints name for <paramref name="action"/>, or null.</summary>
    public GamepadButton? PadOf(GameAction action) => Pads(action) is { Length: > 0 } p ? p[0] : null;

    public bool IsBound(GameAction action, Key key) => Has(Keys(action), key);
    public bool IsBound(GameAction action, GamepadButton button) => Has(Pads(action), button);

    public bool KeysAreDefault(GameAction action) => Same(Keys(action), DefaultKeys(action));
    public bool PadsAreDefault(GameAction action) => Same(Pads(action), DefaultPads(action));

    /// <summary>Every action back to its default keys and pad buttons.</summary>
    public void Reset()
    {
        for (int a = 1; a < Count; a++)
        {
            var d = Definitions[a];
            d.Keys.CopyTo(keys, a * MaxKeys);
            keyCount[a] = (byte)d.Keys.Length;
            d.Pads.CopyTo(pads, a * MaxPads);
            padCount[a] = (byte)d.Pads.Length;
        }
        Version++;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the chosen key of <paramref name="action"/>. False (and nothing changes) for a
    /// fixed action or a reserved key.
    /// </summary>
    public bool BindKey(GameAction action, Key key)
    {
        if (!IsRemappable(action) || IsReserved(key)) return false;
        Key old = keys[(int)action * MaxKeys];
        if (old == key) return true;
        Swap(keys, keyCount, MaxKeys, action, key, old, hasOld: true);
        Version++;
        return true;
    }

    /// <summary>
    /// Makes <paramref name="button"/> the chosen pad button of <paramref name="action"/>, on the same rules as keys;
    /// an action may be left without a pad button (the stick and the focus still reach everything).
    /// </summary>
    public bool BindPad(GameAction action, GamepadButton button)
    {
        if (!IsRemappable(action) || IsReserved(button)) return false;
        int a = (int)action;
        bool hasOld = padCount[a] > 0;
        var old = hasOld ? pads[a * MaxPads] : default;
        if (hasOld && old == button) return true;
        Swap(pads, padCount, MaxPads, action, button, old, hasOld);
        Version++;
        return true;
    }

    /// <summary>
    /// Gives <paramref name="action"/> <paramref name="chosen"/> as its first binding, and swaps <paramref name="chosen"/>
    /// and its old first (<paramref name="old"/>) for every action that would now clash: one that meets it and had
    /// <paramref name="chosen"/> first takes <paramref name="old"/>, and so on from there (one that meets that one and had
    /// <paramref name="old"/> first takes <paramref name="chosen"/> …); a clashing binding that was not first is dropped.
    /// Each action changes once at most, so it ends.
    /// </summary>
    private static void Swap<T>(T[] list, byte[] counts, int max, GameAction action, T chosen, T old, bool hasOld) where T : struct, Enum
    {
        Span<bool> seen = stackalloc bool[Count];
        Span<int> queue = stackalloc int[Count];
        int head = 0, tail = 0;
        int a = (int)action;
        Remove(list, counts, a, max, chosen);
        if (counts[a] == 0) counts[a] = 1;
        list[a * max] = chosen;
        seen[a] = true;
        queue[tail++] = a;
        var cmp = EqualityComparer<T>.Default;
        while (head < tail)
        {
            int x = queue[head++];
            T held = list[x * max];
            bool tookChosen = cmp.Equals(held, chosen);
            bool canGive = tookChosen ? hasOld : true;
            T give = tookChosen ? old : chosen;
            for (int y = 1; y < Count; y++)
            {
                if (seen[y] || !IsRemappable((GameAction)y) || !Meet((GameAction)x, (GameAction)y)) continue;
                int at = IndexOf(list, y * max, counts[y], held);
                if (at < 0) continue;
                if (at > 0 || !canGive) { Remove(list, counts, y, max, held); continue; }
                Remove(list, counts, y, max, give);
                list[y * max] = give;
                seen[y] = true;
                queue[tail++] = y;
            }
        }
    }

    /// <summary>
    /// Sets every key of <paramref name="action"/> at once (reading stored bindings). Reserved, unknown and repeated
    /// keys are left out, and so is anything past <see cref="MaxKeys"/>; false, with nothing changed, when that
    /// leaves none or the action is fixed.
    /// </summary>
    public bool SetKeys(GameAction action, ReadOnlySpan<Key> list)
    {
        if (!IsRemappable(action)) return false;
        Span<Key> kept = stackalloc Key[MaxKeys];
        int n = 0;
        foreach (var k in list)
            if (n < MaxKeys && !IsReserved(k) && Enum.IsDefined(k) && !Has(kept[..n], k)) kept[n++] = k;
        if (n == 0) return false;
        kept[..n].CopyTo(keys.AsSpan((int)action * MaxKeys));
        keyCount[(int)action] = (byte)n;
        Version++;
        return true;
    }

    /// <summary>Sets every pad button of <paramref name="action"/> at once, on the rules of <see cref="SetKeys"/>; none is allowed.</summary>
    public bool SetPads(GameAction action, ReadOnlySpan<GamepadButton> list)
    {
        if (!IsRemappable(action)) return false;
        Span<GamepadButton> kept = stackalloc GamepadButton[MaxPads];
        int n = 0;
        foreach (var b in list)
            if (n < MaxPads && !IsReserved(b) && Enum.IsDefined(b) && !Has(kept[..n], b)) kept[n++] = b;
        kept[..n].CopyTo(pads.AsSpan((int)action * MaxPads));
        padCount[(int)action] = (byte)n;
        Version++;
        return true;
    }

    private static bool Valid(GameAction a) => a > GameAction.None && a < GameAction.Count;

    // Enums are not IEquatable, so the span helpers do not take them; these lists hold three items at most.
    private static bool Has<T>(ReadOnlySpan<T> list, T item) where T : struct, Enum
    {
        foreach (var x in list) if (EqualityComparer<T>.Default.Equals(x, item)) return true;
        return false;
    }

    private static bool Has<T>(Span<T> list, T item) where T : struct, Enum => Has((ReadOnlySpan<T>)list, item);

    private static bool Same<T>(ReadOnlySpan<T> a, ReadOnlySpan<T> b) where T : struct, Enum
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (!EqualityComparer<T>.Default.Equals(a[i], b[i])) return false;
        return true;
    }

    private static int IndexOf<T>(T[] list, int start, int n, T item) where T : struct, Enum
    {
        int i = Array.IndexOf(list, item, start, n);
        return i < 0 ? -1 : i - start;
    }

    private static void Remove<T>(T[] list, byte[] counts, int action, int max, T item) where T : struct, Enum
    {
        int start = action * max, n = counts[action];
        int at = Array.IndexOf(list, item, start, n);
        if (at < 0) return;
        Array.Copy(list, at + 1, list, at, start + n - at - 1);
        counts[action] = (byte)(n - 1);
    }
}
