using System.Numerics;

namespace Morvane.Platform.Input;

/// <summary>
/// The presses and releases that came in since the last frame, in the order they came, handed to the input state a
/// frame at a time. A frame reads one state per key and one for the pointer, so a quick tap (pressed and let go
/// between two frames) would read as nothing at all: here each key and the pointer change at most once a frame, and
/// one new press is taken a frame, so what came after waits for the next one. A tap is then down for one frame and
/// up the next, a double click is two clicks, a key let go and pressed again inside a frame is a new press, and two
/// keys tapped in turn (the race's left and right) are pressed in the order they were.
/// </summary>
public sealed class InputEvents
{
    private readonly record struct Change(Key Key, bool Down, Vector2 At);

    /// <summary>Where a pointer change sits in <see cref="Change.Key"/>: one past the keys.</summary>
    private const Key PointerSlot = Key.Count;

    /// <summary>More than this waiting means frames have stopped being read: the rest is applied at once.</summary>
    public const int MaxWaiting = 256;

    private readonly List<Change> waiting = new();
    private readonly bool[] blocked = new bool[(int)Key.Count + 1];

    /// <summary>Changes not handed on yet.</summary>
    public int Count => waiting.Count;

    /// <summary>A key went down or up.</summary>
    public void KeyChanged(Key key, bool down)
    {
        if (key <= Key.None || key >= Key.Count) return;
        waiting.Add(new Change(key, down, default));
    }

    /// <summary>The pointer's button went down or up at <paramref name="at"/> (canvas pixels).</summary>
    public void PointerChanged(bool down, Vector2 at) => waiting.Add(new Change(PointerSlot, down, at));

    /// <summary>Forgets everything waiting (focus lost: what is held is let go anyway).</summary>
    public void Clear() => waiting.Clear();

    /// <summary>
    /// Hands this frame's share to <paramref name="input"/>: in the order they came, each key's first waiting change,
    /// as long as no other press was taken this frame. The pointer's share, if any, comes back in
    /// <paramref name="pointerDown"/> and <paramref name="pointerAt"/> for the host to route (an overlay may take it);
    /// false when the pointer has nothing new this frame.
    /// </summary>
    public bool Deliver(InputState input, out bool pointerDown, out Vector2 pointerAt)
    {
        pointerDown = false;
        pointerAt = default;
        bool pointer = false, pressAhead = false;
        bool flood = waiting.Count > MaxWaiting;
        int kept = 0;
        for (int i = 0; i < waiting.Count; i++)
        {
            var c = waiting[i];
            int slot = (int)c.Key;
            bool wait = !flood && (blocked[slot] || (c.Down && pressAhead));
            // A press taken or waiting goes before every later press; a change that waits holds back the later
            // changes of its own key, so each key's changes stay in order.
            pressAhead |= c.Down;
            blocked[slot] = true;
            if (wait)
            {
                waiting[kept++] = c;
                continue;
            }
            if (c.Key == PointerSlot) { pointer = true; pointerDown = c.Down; pointerAt = c.At; }
            else input.SetKey(c.Key, c.Down);
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
        Array.Clear(blocked);
        return pointer;
    }

    /// <summary>True when <paramref name="key"/> has a change waiting.</summary>
    public bool IsWaiting(Key key)
    {
        foreach (var c in waiting) if (c.Key == key) return true;
        return false;
    }
}
