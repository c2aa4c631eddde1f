namespace Morvane.Platform.Raylib;

/// <summary>
/// GPU copies made on demand, one per key, each stamped with the last frame that used it. After a scene change
/// whatever the new scene's first frame did not use is released, so textures and targets of scenes that are gone
/// (and the pictures or cameras that key them) do not pile up over a session.
/// </summary>
internal sealed class GpuCache<TKey, TValue> where TKey : class
{
    private sealed class Entry { public TValue Value = default!; public int LastUsed; }

    private readonly Dictionary<TKey, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Action<TValue> release;
    private int frame;

    public GpuCache(Action<TValue> release) { this.release = release; }

    public int Count => entries.Count;

    public bool Contains(TKey key) => entries.ContainsKey(key);

    /// <summary>The copy for <paramref name="key"/>, marked as used this frame.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        if (entries.TryGetValue(key, out var e))
        {
            e.LastUsed = frame;
            value = e.Value;
            return true;
        }
        value = default!;
        return false;
    }

    public void Add(TKey key, TValue value) => entries.Add(key, new Entry { Value = value, LastUsed = frame });

    /// <summary>Closes a frame; with <paramref name="releaseUnused"/> (the first frame of a new scene) drops what it did not use.</summary>
    public void EndFrame(bool releaseUnused)
    {
        if (releaseUnused)
        {
            foreach (var (key, e) in entries)
            {
                if (e.LastUsed == frame) continue;
                release(e.Value);
                entries.Remove(key);   // removing the current entry is allowed while enumerating
            }
        }
        frame++;
    }

    public void Clear()
    {
        foreach (var e in entries.Values) release(e.Value);
        entries.Clear();
    }
}
