using Morvane.Platform.Audio;

namespace Morvane.Game.Content.Audio;

/// <summary>
/// Every sound and music clip by name, synthesised once per process. Music takes the longest, so it can be made on a
/// worker thread at start-up (<see cref="PrepareMusic"/>) and is then ready when the menu first asks for it.
/// </summary>
public static class SoundKit
{
    private static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task<AudioClip>> pending = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    public static IReadOnlyList<string> SoundNames => Sounds.Names;
    public static IReadOnlyList<string> MusicNames => Music.Names;

    public static AudioClip Get(string name)
    {
        Task<AudioClip>? task;
        lock (gate)
        {
            if (cache.TryGetValue(name, out var c)) return c;
            pending.TryGetValue(name, out task);
        }
        // A clip already being made on a worker is awaited rather than made twice.
        var clip = task != null ? task.GetAwaiter().GetResult() : Make(name);
        lock (gate)
        {
            if (cache.TryGetValue(name, out var c)) return c;
            cache[name] = clip;
            pending.Remove(name);
            return clip;
        }
    }

    private static AudioClip Make(string name) =>
        Array.IndexOf(Music.Names, name) >= 0 ? Music.Make(name) : Sounds.Make(name);

    /// <summary>Starts making both music loops on the thread pool; returns at once. Safe to call more than once.</summary>
    public static Task PrepareMusic()
    {
        var tasks = new List<Task>();
        lock (gate)
        {
            foreach (var n in Music.Names)
            {
                if (cache.ContainsKey(n)) continue;
                if (!pending.TryGetValue(n, out var t))
                {
                    var name = n;
                    pending[n] = t = Task.Run(() => Music.Make(name));
                }
                tasks.Add(t);
            }
        }
        return Task.WhenAll(tasks);
    }
}
