using System.Collections.Concurrent;
using Morvane.Platform.Audio;

namespace Morvane.Game.Content.Audio;

/// <summary>
/// Every sound and music clip by name, synthesised once per process. Music takes the longest, so it can be made on a
/// worker thread at start-up (<see cref="PrepareMusic"/>); asking for a clip that a worker is still making waits for
/// that work instead of repeating it.
/// Process-wide on purpose, unlike anything a running game owns: what it holds is made the same every time, is
/// never changed once made, and is made thread-safely, so hosts side by side only save each other the work.
/// </summary>
public static class SoundKit
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> known = new(Sounds.Names.Concat(Music.Names), StringComparer.Ordinal);

    public static IReadOnlyList<string> SoundNames => Sounds.Names;
    public static IReadOnlyList<string> MusicNames => Music.Names;

    public static AudioClip Get(string name) => Entry(name).Value;

    private static Lazy<AudioClip> Entry(string name)
    {
        if (cache.TryGetValue(name, out var e)) return e;
        if (!known.Contains(name)) throw new ArgumentException("No sound called '" + name + "'", nameof(name));
        return cache.GetOrAdd(name, static n => new Lazy<AudioClip>(
            () => Array.IndexOf(Music.Names, n) >= 0 ? Music.Make(n) : Sounds.Make(n), LazyThreadSafetyMode.ExecutionAndPublication));
    }

    /// <summary>Starts making both music loops on the thread pool and returns at once. Safe to call more than once.</summary>
    public static Task PrepareMusic()
    {
        var tasks = new Task[Music.Names.Length];
        for (int i = 0; i < tasks.Length; i++)
        {
            var e = Entry(Music.Names[i]);
            tasks[i] = e.IsValueCreated ? Task.CompletedTask : Task.Run(() => e.Value);
        }
        return Task.WhenAll(tasks);
    }
}
