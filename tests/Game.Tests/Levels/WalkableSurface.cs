using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Levels;

/// <summary>How a kind of body gets about, for a flood over a level's walkable surface.</summary>
/// <param name="Radius">half its width on the ground</param>
/// <param name="Height">how much room it needs over its feet</param>
/// <param name="Step">the tallest ledge it steps or rolls up onto</param>
/// <param name="Float">a craft held at one height on the water (no ground, no falls): its bottom is at <paramref name="FloatBottom"/></param>
/// <param name="TakenBack">deep water and the world's edge take it back to firm ground (the walkers)</param>
public sealed record BodyKind(string Name, float Radius, float Height, float Step, bool TakenBack, bool Float = false, float FloatBottom = 0f)
{
    public static readonly BodyKind Person = new("person", 0.3f, 1.8f, 0.4f, TakenBack: true);
    public static readonly BodyKind Giant = new("giant", 0.9f, 5.4f, 0.4f, TakenBack: true);
    public static readonly BodyKind Dog = new("dog", 0.2f, 0.8f, 0.4f, TakenBack: true);
    public static readonly BodyKind Bike = new("bike", 0.25f, 1.5f, 0.3f, TakenBack: false);
    public static readonly BodyKind Van = new("van", 1.1f, 1.9f, 0.3f, TakenBack: false);
    public static readonly BodyKind Board = new("skateboard", 0.2f, 1.5f, 0.2f, TakenBack: false);
    public static readonly BodyKind Jetski = new("jetski", 0.5f, 0.6f, 0f, TakenBack: false, Float: true, FloatBottom: 0.12f);
    public static readonly BodyKind Boat = new("toy boat", 0.6f, 0.45f, 0f, TakenBack: false, Float: true, FloatBottom: 0.05f);
}

/// <summary>
/// A level's walkable surface for one kind of body, found from the level's solid colliders alone: a grid of 0.5 m
/// cells, in each the heights a body of that kind can stand at (an upward face with room above it), and the moves
/// between neighbouring cells: up no more than its step (or along a walkable slope), down any drop (it falls).
/// Deep water and, for walkers, the world's edge are hazards: a body that gets there is taken back.
/// </summary>
public sealed class WalkableSurface
{
    public const float Cell = 0.5f;
    private const float Walkable = PhysicsWorld.WalkableNormalY;

    private readonly struct Solid
    {
        public Solid(Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, Collider source)
        {
            C = c; X = ax; Y = ay; Z = az; H = half; Source = source;
            var e = new Vector3(
                MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y + MathF.Abs(az.X) * half.Z,
                MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y + MathF.Abs(az.Y) * half.Z,
                MathF.Abs(ax.Z) * half.X + MathF.Abs(ay.Z) * half.Y + MathF.Abs(az.Z) * half.Z);
            Min = c - e; Max = c + e;
        }
        public readonly Vector3 C, X, Y, Z, H, Min, Max;
        public readonly Collider Source;
        public Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;
        public float Half(int i) => i == 0 ? H.X : i == 1 ? H.Y : H.Z;
    }

    private readonly List<Solid> solids = new();
    private readonly List<Solid> hazards = new();
    private readonly BodyKind body;
    private readonly float x0, z0;
    private readonly int nx, nz;
    private readonly List<int>[] buckets;
    private const float BucketSize = 4f;
    private readonly int bx, bz;

    // nodes: a standing height in a cell
    private readonly int[] cellStart;
    private readonly List<float> nodeY = new();
    private readonly List<float> nodeNy = new();
    private readonly List<int> nodeCell = new();
    private bool[] hazard = Array.Empty<bool>();
    private bool[] grounded = Array.Empty<bool>();   // per cell: some solid lies under it (else it is over the world's edge)

    public WalkableSurface(IEnumerable<Collider> colliders, Vector3 min, Vector3 max, BodyKind body)
    {
        this.body = body;
        foreach (var c in colliders)
        {
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            if (c.IsTrigger)
            {
                if (c.GameObject.CompareTag(Morvane.Game.Mechanics.Controls.FallBack.DeepTag) && Shape(c) is { } h) hazards.Add(h);
                continue;
            }
            if (c.AttachedRigidbody != null) continue; // bodies move; they are not the level
            if (Shape(c) is { } s) solids.Add(s);
        }
        x0 = MathF.Floor(min.X) - 1; z0 = MathF.Floor(min.Z) - 1;
        nx = (int)MathF.Ceiling((max.X + 1 - x0) / Cell);
        nz = (int)MathF.Ceiling((max.Z + 1 - z0) / Cell);
        bx = (int)MathF.Ceiling(nx * Cell / BucketSize) + 1;
        bz = (int)MathF.Ceiling(nz * Cell / BucketSize) + 1;
        buckets = new List<int>[bx * bz];
        for (int i = 0; i < solids.Count; i++)
        {
            var s = solids[i];
            int ax = Bucket(s.Min.X - x0, bx), az = Bucket(s.Min.Z - z0, bz), cx = Bucket(s.Max.X - x0, bx), cz = Bucket(s.Max.Z - z0, bz);
            for (int j = az; j <= cz; j++)
                for (int k = ax; k <= cx; k++)
                    (buckets[j * bx + k] ??= new List<int>()).Add(i);
        }
        cellStart = new int[nx * nz + 1];
        Build();
    }

    private static int Bucket(float d, int n) => Math.Clamp((int)(d / BucketSize), 0, n - 1);

    private static Solid? Shape(Collider c)
    {
        var m = c.Transform.LocalToWorld;
        var ax = new Vector3(m.M11, m.M12, m.M13); var ay = new Vector3(m.M21, m.M22, m.M23); var az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        if (sx < 1e-6f || sy < 1e-6f || sz < 1e-6f) return null;
        if (c is BoxCollider b)
        {
            var centre = Vector3.Transform(b.Center, m);
            return new Solid(centre, ax / sx, ay / sy, az / sz, new Vector3(b.Size.X * sx, b.Size.Y * sy, b.Size.Z * sz) / 2, c);
        }
        if (c is SphereCollider sp)
        {
            // a sphere is stood on and bumped into as the box round it: close enough for rocks and buoys
            float r = sp.Radius * MathF.Max(sx, MathF.Max(sy, sz));
            return new Solid(Vector3.Transform(sp.Center, m), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(r), c);
        }
        return null;
    }

    public BodyKind Body => body;
    public int NodeCount => nodeY.Count;

    public Vector3 PointOf(int node)
    {
        int c = nodeCell[node];
        return new Vector3(x0 + (c % nx + 0.5f) * Cell, nodeY[node], z0 + (c / nx + 0.5f) * Cell);
    }

    public bool IsHazard(int node) => hazard[node];

    private IEnumerable<int> Near(float x, float z)
    {
        int k = Bucket(x - x0, bx), j = Bucket(z - z0, bz);
        return buckets[j * bx + k] ?? (IEnumerable<int>)Array.Empty<int>();
    }

    private void Build()
    {
        var heights = new List<(float Y, float Ny)>();
        grounded = new bool[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int cell = j * nx + i;
                cellStart[cell] = nodeY.Count;
                float x = x0 + (i + 0.5f) * Cell, z = z0 + (j + 0.5f) * Cell;
                heights.Clear();
                if (body.Float)
                {
                    if (Clear(x, z, body.FloatBottom, body.FloatBottom + body.Height)) heights.Add((body.FloatBottom, 1f));
                }
                else
                {
                    foreach (int si in Near(x, z))
                    {
                        var s = solids[si];
                        if (x < s.Min.X || x > s.Max.X || z < s.Min.Z || z > s.Max.Z) continue;
                        if (!TopAt(s, x, z, out float y, out float ny)) continue;
                        grounded[cell] = true;
                        if (ny < Walkable) continue;
                        bool dup = false;
                        foreach (var h in heights) if (MathF.Abs(h.Y - y) < 0.05f) { dup = true; break; }
                        if (!dup && Clear(x, z, y + body.Step + 0.02f, y + body.Height)) heights.Add((y, ny));
                    }
                    heights.Sort((a, b) => a.Y.CompareTo(b.Y));
                }
                foreach (var (y, ny) in heights)
                {
                    nodeY.Add(y); nodeNy.Add(ny); nodeCell.Add(cell);
                }
            }
        cellStart[nx * nz] = nodeY.Count;
        hazard = new bool[nodeY.Count];
        for (int n = 0; n < hazard.Length; n++)
        {
            var p = PointOf(n) + new Vector3(0, 0.05f, 0);
            foreach (var h in hazards) if (Inside(h, p)) { hazard[n] = true; break; }
        }
    }

    /// <summary>Where a ray straight down at (x, z) first enters the box, and the entry face's upward part.</summary>
    private static bool TopAt(in Solid s, float x, float z, out float y, out float ny)
    {
        y = 0; ny = 0;
        var origin = new Vector3(x, s.Max.Y + 1f, z);
        var rel = origin - s.C;
        var dir = -Vector3.UnitY;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enter = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            var a = s.Axis(i);
            float o = Vector3.Dot(rel, a), d = Vector3.Dot(dir, a), h = s.Half(i);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d, sg = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1; }
            if (t1 > tMin) { tMin = t1; enter = i; sign = sg; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (enter < 0 || tMin < 0) return false;
        y = origin.Y - tMin;
        ny = (s.Axis(enter) * sign).Y;
        return true;
    }

    private static bool Inside(in Solid s, Vector3 p)
    {
        var r = p - s.C;
        for (int i = 0; i < 3; i++) if (MathF.Abs(Vector3.Dot(r, s.Axis(i))) > s.Half(i)) return false;
        return true;
    }

    /// <summary>Whether the body's column over (x, z) from <paramref name="bottom"/> to <paramref name="top"/> is free of solids.</summary>
    private bool Clear(float x, float z, float bottom, float top)
    {
        if (top <= bottom) return true;
        var c = new Vector3(x, (bottom + top) / 2, z);
        var h = new Vector3(body.Radius, (top - bottom) / 2, body.Radius);
        foreach (int si in Near(x, z))
        {
            var s = solids[si];
            if (s.Max.X < c.X - h.X || s.Min.X > c.X + h.X || s.Max.Y < bottom || s.Min.Y > top || s.Max.Z < c.Z - h.Z || s.Min.Z > c.Z + h.Z) continue;
            if (Overlaps(s, c, h)) return false;
        }
        // a box near a bucket edge may sit in the next bucket over: look there too
        if (h.X > 0)
            foreach (var (dx, dz) in new[] { (h.X, 0f), (-h.X, 0f), (0f, h.Z), (0f, -h.Z) })
                foreach (int si in Near(x + dx, z + dz))
                {
                    var s = solids[si];
                    if (s.Max.X < c.X - h.X || s.Min.X > c.X + h.X || s.Max.Y < bottom || s.Min.Y > top || s.Max.Z < c.Z - h.Z || s.Min.Z > c.Z + h.Z) continue;
                    if (Overlaps(s, c, h)) return false;
                }
        return true;
    }

    /// <summary>Separating-axis test of a box against an axis-aligned box (centre <paramref name="c"/>, half sizes <paramref name="h"/>).</summary>
    private static bool Overlaps(in Solid s, Vector3 c, Vector3 h)
    {
        var t = s.C - c;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = Vector3.UnitX; axes[1] = Vector3.UnitY; axes[2] = Vector3.UnitZ;
        axes[3] = s.X; axes[4] = s.Y; axes[5] = s.Z;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var a = Vector3.Cross(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, s.Axis(j));
                if (a.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(a);
            }
        for (int k = 0; k < n; k++)
        {
            var a = axes[k];
            float ra = MathF.Abs(a.X) * h.X + MathF.Abs(a.Y) * h.Y + MathF.Abs(a.Z) * h.Z;
            float rb = MathF.Abs(Vector3.Dot(s.X, a)) * s.H.X + MathF.Abs(Vector3.Dot(s.Y, a)) * s.H.Y + MathF.Abs(Vector3.Dot(s.Z, a)) * s.H.Z;
            // a hair of overlap is a touch (a walker standing against a wall), not being inside it
            if (MathF.Abs(Vector3.Dot(t, a)) >= ra + rb - 0.01f) return false;
        }
        return true;
    }

    /// <summary>The standing node nearest below <paramref name="p"/> (within a metre above or below), or −1.</summary>
    public int NodeAt(Vector3 p)
    {
        int i = (int)MathF.Floor((p.X - x0) / Cell), j = (int)MathF.Floor((p.Z - z0) / Cell);
        int best = -1; float bestD = float.MaxValue;
        for (int dj = -1; dj <= 1; dj++)
            for (int di = -1; di <= 1; di++)
            {
                int ci = i + di, cj = j + dj;
                if (ci < 0 || cj < 0 || ci >= nx || cj >= nz) continue;
                int cell = cj * nx + ci;
                for (int n = cellStart[cell]; n < cellStart[cell + 1]; n++)
                {
                    float d = MathF.Abs(nodeY[n] - p.Y) + (di != 0 || dj != 0 ? 0.5f : 0f);
                    if (nodeY[n] <= p.Y + 1f && d < bestD) { bestD = d; best = n; }
                }
            }
        return best;
    }

    /// <summary>Nodes whose point lies in the box (a zone), standing within its height or a little under it.</summary>
    public List<int> NodesIn(BoxCollider zone)
    {
        var list = new List<int>();
        var t = zone.Transform;
        var half = zone.Size / 2;
        for (int n = 0; n < nodeY.Count; n++)
        {
            var p = t.InverseTransformPoint(PointOf(n) + new Vector3(0, 0.1f, 0)) - zone.Center;
            if (MathF.Abs(p.X) <= half.X && MathF.Abs(p.Z) <= half.Z && p.Y <= half.Y && p.Y >= -half.Y - 1.5f) list.Add(n);
        }
        return list;
    }

    /// <summary>
    /// The moves from <paramref name="node"/>: into each neighbouring cell, onto the highest height it can reach there
    /// (up to a step, or along a slope; any height below, falling). <paramref name="off"/> says it could leave the
    /// world there (a neighbouring cell with nowhere at all to stand).
    /// </summary>
    public void Moves(int node, List<int> into, out bool off)
    {
        into.Clear();
        off = false;
        int cell = nodeCell[node];
        int i = cell % nx, j = cell / nx;
        float y = nodeY[node];
        for (int d = 0; d < 4; d++)
        {
            int ci = i + (d == 0 ? 1 : d == 1 ? -1 : 0), cj = j + (d == 2 ? 1 : d == 3 ? -1 : 0);
            if (ci < 0 || cj < 0 || ci >= nx || cj >= nz) { off = true; continue; }
            int c = cj * nx + ci;
            int start = cellStart[c], end = cellStart[c + 1];
            if (start == end)
            {
                // nothing at all under it: over the world's edge, unless a wall stands in the way
                float x = x0 + (ci + 0.5f) * Cell, z = z0 + (cj + 0.5f) * Cell;
                if (!body.Float && !grounded[c] && Clear(x, z, y + body.Step + 0.02f, y + body.Height)) off = true;
                continue;
            }
            int pick = -1;
            for (int n = end - 1; n >= start; n--)
            {
                float ny = nodeY[n];
                float climb = body.Step + 0.02f;
                // along a walkable slope the ground rises more than a step over a cell
                float slope = MathF.Min(nodeNy[n], nodeNy[node]);
                if (slope < 0.999f) climb += Cell * MathF.Sqrt(1 - slope * slope) / slope + 0.05f;
                if (ny <= y + climb) { pick = n; break; }
            }
            if (pick < 0) continue;
            if (nodeY[pick] < y - 0.05f)
            {
                // stepping off a ledge: the body must first fit into the next cell at its own height
                float x = x0 + (ci + 0.5f) * Cell, z = z0 + (cj + 0.5f) * Cell;
                if (!Clear(x, z, y + body.Step + 0.02f, y + body.Height)) continue;
            }
            into.Add(pick);
        }
    }

    /// <summary>
    /// From <paramref name="start"/>: every node the body can get to (a hazard is got to but never left: the body is
    /// taken back from it), and whether it can get off the world's edge.
    /// </summary>
    public bool[] Reach(int start, out List<Vector3> offAt)
    {
        var seen = new bool[nodeY.Count];
        offAt = new List<Vector3>();
        var queue = new Queue<int>();
        var moves = new List<int>();
        seen[start] = true;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            int n = queue.Dequeue();
            if (hazard[n]) continue;
            Moves(n, moves, out bool off);
            if (off && offAt.Count < 50) offAt.Add(PointOf(n));
            foreach (int m in moves)
                if (!seen[m]) { seen[m] = true; queue.Enqueue(m); }
        }
        return seen;
    }

    /// <summary>Every node from which the body can get to one of <paramref name="targets"/> without passing a hazard.</summary>
    public bool[] CanReach(IEnumerable<int> targets)
    {
        var back = new List<int>[nodeY.Count];
        var moves = new List<int>();
        for (int n = 0; n < nodeY.Count; n++)
        {
            if (hazard[n]) continue;
            Moves(n, moves, out _);
            foreach (int m in moves) (back[m] ??= new List<int>(4)).Add(n);
        }
        var ok = new bool[nodeY.Count];
        var queue = new Queue<int>();
        foreach (int t in targets) if (!ok[t]) { ok[t] = true; queue.Enqueue(t); }
        while (queue.Count > 0)
        {
            int n = queue.Dequeue();
            if (back[n] == null) continue;
            foreach (int p in back[n])
                if (!ok[p] && !hazard[p]) { ok[p] = true; queue.Enqueue(p); }
        }
        return ok;
    }
}
