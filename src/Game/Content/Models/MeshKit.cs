using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Models;

/// <summary>
/// Every mesh of the kit, built once per process on first request and shared by every scene after that. Parametric
/// props (a house of a given size) are keyed by their parameters, so a scene reload finds them already built.
/// Process-wide on purpose, unlike anything a running game owns: what it holds is made the same every time, is
/// never changed once made, and is made thread-safely, so hosts side by side only save each other the work.
/// </summary>
public static class MeshKit
{
    private static readonly Dictionary<string, Mesh> cache = new(StringComparer.Ordinal);
    private static readonly MeshBuilder builder = new();
    private static readonly object gate = new();

    public static int Count { get { lock (gate) return cache.Count; } }

    public static Mesh Get(string key, Action<MeshBuilder> build)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            builder.Clear();
            build(builder);
            m = builder.Build(key);
            builder.Clear();
            cache[key] = m;
            return m;
        }
    }

    /// <summary>Every mesh built so far (for the gallery and checks over the whole kit).</summary>
    public static List<Mesh> Snapshot() { lock (gate) return new List<Mesh>(cache.Values); }
}
