using Morvane.Platform.Input;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Key changes worked out from what raylib keeps between two frames: each key's state, and its queue of the keys
/// pressed since. A key in the queue that is up again was tapped; one in the queue that was already down was let go
/// and pressed again in between.
/// </summary>
internal sealed class PolledKeys
{
    private readonly bool[] down = new bool[(int)Key.Count];

    /// <summary>A key whose state means nothing (the screenshot key, held down for raylib): its presses are taps.</summary>
    public Key Untracked { get; init; }

    /// <param name="pressed">The queue of presses, oldest first.</param>
    /// <param name="isDown">raylib's state of a key now.</param>
    public void Read(ReadOnlySpan<Key> pressed, Func<Key, bool> isDown, InputEvents events)
    {
        foreach (var k in pressed)
        {
            if (k <= Key.None || k >= Key.Count) continue;
            if (down[(int)k]) events.KeyChanged(k, false);
            events.KeyChanged(k, true);
            down[(int)k] = true;
        }
        for (int i = 1; i < down.Length; i++)
        {
            var k = (Key)i;
            bool now = k != Untracked && isDown(k);
            if (now == down[i]) continue;
            events.KeyChanged(k, now);
            down[i] = now;
        }
    }
}
