using System.Collections;
using System.Numerics;
using Morvane.Game.Demo;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// A level's way through, start first: the points its autopilot walks, rides or is carried through, so the route the
/// intro flies over and the checks walk is the one the autopilot plays to a win. A point the level puts the player at
/// (a mount, a craft taking over, the mirror's jump) is a hand-over: the leg into it is not travelled.
/// </summary>
public sealed class LevelRoute : IReadOnlyList<Vector3>
{
    private readonly Vector3[] points;
    private readonly bool[] handOver;

    private LevelRoute(Vector3[] points, bool[] handOver)
    {
        this.points = points;
        this.handOver = handOver;
        Mid = Midpoint(points);
    }

    /// <summary>The route of a level starting at <paramref name="spawn"/> (on the ground below it) and played by <paramref name="steps"/>.</summary>
    public static LevelRoute Of(Vector3 spawn, IReadOnlyList<AutoStep> steps)
    {
        var points = new List<Vector3> { new(spawn.X, 0, spawn.Z) };
        var jumps = new List<bool> { false };
        foreach (var step in steps)
            foreach (var p in step.Way)
            {
                points.Add(p.At);
                jumps.Add(p.HandOver);
            }
        return new LevelRoute([.. points], [.. jumps]);
    }

    public Vector3 this[int index] => points[index];
    public int Count => points.Length;

    /// <summary>Leg <paramref name="leg"/> (from point <paramref name="leg"/> to the next) is travelled, not a hand-over.</summary>
    public bool Travelled(int leg) => !handOver[leg + 1];

    /// <summary>The point halfway along the route by length, for the intro's overhead view.</summary>
    public Vector3 Mid { get; }

    public IEnumerator<Vector3> GetEnumerator() => ((IEnumerable<Vector3>)points).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static Vector3 Midpoint(Vector3[] route)
    {
        if (route.Length == 0) return Vector3.Zero;
        float total = 0;
        for (int i = 0; i + 1 < route.Length; i++) total += Vector3.Distance(route[i], route[i + 1]);
        float half = total / 2;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float seg = Vector3.Distance(route[i], route[i + 1]);
            if (half <= seg && seg > 0) return Vector3.Lerp(route[i], route[i + 1], half / seg);
            half -= seg;
        }
        return route[^1];
    }
}
