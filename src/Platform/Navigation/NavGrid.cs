using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Platform.Navigation;

public enum NavPathStatus { Invalid, Partial, Complete }

/// <summary>
/// The walkable surface of the active scene as a grid of cells, baked lazily in chunks where searches go.
/// A cell is walkable where a solid box not on layer "Walls" offers an upward face and no solid collider stands in
/// the agent's column above it (from step height to agent height, widened by the agent radius). Neighbouring
/// cells connect when their heights differ by no more than the step height. The grid follows the active scene and
/// is thrown away when the scene changes or <see cref="Invalidate"/> is called (after moving level geometry).
/// </summary>
public sealed class NavGrid
{
    public const float CellSize = 0.5f;
    public const float StepHeight = 0.45f;
    public const float AgentHeight = 1.8f;
    public const float AgentRadius = 0.25f;
    private const int ChunkCells = 16;
    private const int MaxWindow = 768;       // cells per side a single search may span
    private const int SearchMargin = 24;     // cells around start and goal the search may wander into
    private const int MaxExpansions = 60000;

    private readonly Engine engine;
    // Baked chunks live in one slab sized for the level's extent when it is (re)baked, so baking cells in play
    // allocates nothing; a chunk outside the extent takes room from a grown slab only if the margin ran out.
    private readonly Dictionary<long, int> chunks = new();
    private float[] slab = Array.Empty<float>();
    private int slabUsed;
    private readonly List<Collider> chunkColliders = new(64);
    // The colliders that are level geometry, gathered when the object tree last changed: baking a chunk then needs
    // no parent walks per collider.
    private readonly List<Collider> geometry = new(256);
    // The chunk the last height came from: searches look up neighbours, nearly always in the same chunk.
    private long lastChunkKey = long.MinValue;
    private int lastChunkAt;
    private Scene? bakedFor;
    private int bakedColliderCount = -1;
    private int countedFor = -1;
    private float topY;

    // Search state, reused across searches; stamps spare clearing.
    private float[] gCost = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] openStamp = Array.Empty<int>();
    private int[] closedStamp = Array.Empty<int>();
    private int stamp;
    private int[] heapNode = new int[1024];
    private float[] heapKey = new float[1024];
    private int heapCount;
    private readonly List<int> cellPath = new(256);

    private NavGrid(Engine engine) { this.engine = engine; }

    /// <summary>The grid of an engine (one per engine, made on first use).</summary>
    public static NavGrid For(Engine engine)
    {
        var grid = engine.TryService<NavGrid>();
        if (grid == null)
        {
            grid = new NavGrid(engine);
            engine.SetService(grid);
        }
        return grid;
    }

    /// <summary>Forget every baked cell; the next search bakes again from the colliders as they are now.</summary>
    public void Invalidate()
    {
        chunks.Clear();
        lastChunkKey = long.MinValue;
        slabUsed = 0;
        bakedFor = null;
    }

    /// <summary>
    /// Makes room, now, for every cell and search the current level can need: call it as a level is loaded, so the
    /// first long search in play neither grows the chunk store nor the search state. The cells still bake as searches
    /// reach them.
    /// </summary>
    public void Reserve()
    {
        bakedFor = null;
        countedFor = -1;
        EnsureFresh();
    }

    private void EnsureFresh()
    {
        var scene = engine.Scenes.ActiveScene;
        // Which colliders are level geometry changes only with the object tree: count again only then.
        int version = engine.Structure.Version;
        if (bakedFor == scene && version == countedFor) return;
        countedFor = version;
        var cols = engine.Physics.Colliders;
        geometry.Clear();
        for (int i = 0; i < cols.Count; i++) if (IsLevelGeometry(cols[i])) geometry.Add(cols[i]);
        int count = geometry.Count;
        // Solid geometry appearing or going (a gated wall shown, a scene loaded) changes what is walkable.
        if (bakedFor == scene && bakedColliderCount == count) return;
        chunks.Clear();
        lastChunkKey = long.MinValue;
        slabUsed = 0;
        bakedFor = scene;
        bakedColliderCount = count;
        topY = 0;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < cols.Count; i++)
        {
            if (!IsLevelGeometry(cols[i])) continue;
            var b = cols[i].Bounds;
            topY = MathF.Max(topY, b.Max.Y);
            minX = MathF.Min(minX, b.Min.X); maxX = MathF.Max(maxX, b.Max.X);
            minZ = MathF.Min(minZ, b.Min.Z); maxZ = MathF.Max(maxZ, b.Max.Z);
        }
        topY += 1f;
        if (count > 0) ReserveFor(minX, minZ, maxX, maxZ);
    }

    /// <summary>Grows the chunk slab, the chunk table and the search state to what the extent can use (never shrinks).</summary>
    private void ReserveFor(float minX, float minZ, float maxX, float maxZ)
    {
        // a search may wander SearchMargin cells past its ends; a chunk more on each side covers the rounding
        const float limit = MaxWindow * CellSize;
        float spanX = MathF.Min(maxX - minX, limit), spanZ = MathF.Min(maxZ - minZ, limit);
        if (!float.IsFinite(spanX) || !float.IsFinite(spanZ)) return;
        int cellsX = (int)MathF.Ceiling(spanX / CellSize) + 2 * SearchMargin;
        int cellsZ = (int)MathF.Ceiling(spanZ / CellSize) + 2 * SearchMargin;
        int chunkCount = (cellsX / ChunkCells + 2) * (cellsZ / ChunkCells + 2);
        if (slab.Length < chunkCount * ChunkCells * ChunkCells) slab = new float[chunkCount * ChunkCells * ChunkCells];
        chunks.EnsureCapacity(chunkCount);
        int window = Math.Min(cellsX + 1, MaxWindow + 1) * Math.Min(cellsZ + 1, MaxWindow + 1);
        Prepare(window);
        int heap = Math.Min(window * 2, MaxExpansions * 8);
        if (heapNode.Length < heap)
        {
            heapNode = new int[heap];
            heapKey = new float[heap];
        }
    }

    /// <summary>Ground height of the cell at a world x/z, or NaN where nothing can stand.</summary>
    public float HeightAt(Vector3 world)
    {
        EnsureFresh();
        return Height(Cell(world.X), Cell(world.Z));
    }

    public bool IsWalkable(Vector3 world) => !float.IsNaN(HeightAt(world));

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private static float CellCenter(int c) => (c + 0.5f) * CellSize;

    private float Height(int cx, int cz)
    {
        int kx = FloorDiv(cx, ChunkCells), kz = FloorDiv(cz, ChunkCells);
        long key = ((long)kx << 32) | (uint)kz;
        int at;
        if (key == lastChunkKey) at = lastChunkAt;
        else
        {
            if (!chunks.TryGetValue(key, out at))
            {
                at = BakeChunk(kx, kz);
                chunks[key] = at;
            }
            lastChunkKey = key;
            lastChunkAt = at;
        }
        return slab[at + (cz - kz * ChunkCells) * ChunkCells + (cx - kx * ChunkCells)];
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    /// <summary>Bakes a chunk into the next free room of the slab and returns where it starts.</summary>
    private int BakeChunk(int kx, int kz)
    {
        const int size = ChunkCells * ChunkCells;
        if (slabUsed + size > slab.Length) Array.Resize(ref slab, Math.Max(slab.Length * 2, 16 * size));
        int at = slabUsed;
        slabUsed += size;
        float x0 = kx * ChunkCells * CellSize - 1f, z0 = kz * ChunkCells * CellSize - 1f;
        float x1 = x0 + ChunkCells * CellSize + 2f, z1 = z0 + ChunkCells * CellSize + 2f;
        chunkColliders.Clear();
        for (int i = 0; i < geometry.Count; i++)
        {
            var c = geometry[i];
            var b = c.Bounds;
            if (b.Max.X < x0 || b.Min.X > x1 || b.Max.Z < z0 || b.Min.Z > z1) continue;
            chunkColliders.Add(c);
        }
        for (int iz = 0; iz < ChunkCells; iz++)
            for (int ix = 0; ix < ChunkCells; ix++)
                slab[at + iz * ChunkCells + ix] = BakeCell(CellCenter(kx * ChunkCells + ix), CellCenter(kz * ChunkCells + iz));
        return at;
    }

    private float BakeCell(float x, float z)
    {
        if (chunkColliders.Count == 0) return float.NaN;
        var origin = new Vector3(x, topY, z);
        var down = -Vector3.UnitY;
        // Walk down through roofs and crowns until a ground face with a clear column above it is found.
        for (int tries = 0; tries < 6; tries++)
        {
            Collider? best = null; float bestD = float.MaxValue; Vector3 bestN = default;
            for (int i = 0; i < chunkColliders.Count; i++)
            {
                var c = chunkColliders[i];
                if (Geometry.Ray(c.Shape, origin, down, bestD, out float d, out var n) && d < bestD)
                {
                    best = c; bestD = d; bestN = n;
                }
            }
            if (best == null) return float.NaN;
            float h = origin.Y - bestD;
            if (best is BoxCollider && best.GameObject.Layer != Layers.Walls && bestN.Y >= PhysicsWorld.WalkableNormalY && ColumnClear(x, h, z))
                return h;
            origin = new Vector3(x, h - 1e-3f, z);
        }
        return float.NaN;
    }

    private bool ColumnClear(float x, float h, float z)
    {
        float half = CellSize * 0.5f + AgentRadius - 0.01f;
        float bottom = h + StepHeight, top = h + AgentHeight;
        var probe = WorldShape.Box(new Vector3(x, (bottom + top) * 0.5f, z), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ,
            new Vector3(half, (top - bottom) * 0.5f, half));
        for (int i = 0; i < chunkColliders.Count; i++)
            if (Geometry.Overlaps(probe, chunkColliders[i].Shape)) return false;
        return true;
    }

    /// <summary>Static solids shape the surface; bodies and agents move, so they never block cells.</summary>
    private static bool IsLevelGeometry(Collider c) =>
        !c.IsTrigger && c.GetComponentInParent<Rigidbody>() == null && c.GetComponentInParent<NavAgent>() == null;

    // ---- search ----

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="from"/> towards <paramref name="to"/>
    /// (first corner: the start). When the goal cannot be reached the path ends at the reachable cell nearest to it
    /// (<see cref="NavPathStatus.Partial"/>); when the start stands nowhere walkable, the path is empty.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!IsFinite(from) || !IsFinite(to)) return NavPathStatus.Invalid;
        EnsureFresh();
        int sx = Cell(from.X), sz = Cell(from.Z), gx = Cell(to.X), gz = Cell(to.Z);
        if (!NearestWalkable(ref sx, ref sz, 3)) return NavPathStatus.Invalid;
        bool goalOk = NearestWalkable(ref gx, ref gz, 4);
        if (!goalOk) { gx = Cell(to.X); gz = Cell(to.Z); }

        // The window the search may use: start and goal with a margin, clamped round the start.
        int minX = Math.Min(sx, gx) - SearchMargin, maxX = Math.Max(sx, gx) + SearchMargin;
        int minZ = Math.Min(sz, gz) - SearchMargin, maxZ = Math.Max(sz, gz) + SearchMargin;
        minX = Math.Max(minX, sx - MaxWindow / 2); maxX = Math.Min(maxX, sx + MaxWindow / 2);
        minZ = Math.Max(minZ, sz - MaxWindow / 2); maxZ = Math.Min(maxZ, sz + MaxWindow / 2);
        int w = maxX - minX + 1, hgt = maxZ - minZ + 1;
        Prepare(w * hgt);

        int start = (sz - minZ) * w + (sx - minX);
        bool goalInWindow = gx >= minX && gx <= maxX && gz >= minZ && gz <= maxZ;
        int goal = goalInWindow && goalOk ? (gz - minZ) * w + (gx - minX) : -1;

        stamp++;
        heapCount = 0;
        gCost[start] = 0; parent[start] = -1; openStamp[start] = stamp;
        Push(start, Heuristic(sx, sz, gx, gz));
        int nearest = start; float nearestH = Heuristic(sx, sz, gx, gz);
        int expansions = 0;
        bool reached = false;
        while (heapCount > 0 && expansions++ < MaxExpansions)
        {
            int node = Pop();
            if (closedStamp[node] == stamp) continue;
            closedStamp[node] = stamp;
            if (node == goal) { reached = true; nearest = node; break; }
            int cx = node % w + minX, cz = node / w + minZ;
            float hn = Heuristic(cx, cz, gx, gz);
            if (hn < nearestH) { nearestH = hn; nearest = node; }
            float ch = Height(cx, cz);
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < minX || nx > maxX || nz < minZ || nz > maxZ) continue;
                    int next = (nz - minZ) * w + (nx - minX);
                    if (closedStamp[next] == stamp) continue;
                    float nh = Height(nx, nz);
                    if (float.IsNaN(nh) || MathF.Abs(nh - ch) > StepHeight) continue;
                    if (dx != 0 && dz != 0)
                    {
                        // No corner cutting: both sides of a diagonal must be open.
                        float ah = Height(cx + dx, cz), bh = Height(cx, cz + dz);
                        if (float.IsNaN(ah) || float.IsNaN(bh) || MathF.Abs(ah - ch) > StepHeight || MathF.Abs(bh - ch) > StepHeight) continue;
                    }
                    float cost = gCost[node] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (openStamp[next] == stamp && cost >= gCost[next]) continue;
                    openStamp[next] = stamp;
                    gCost[next] = cost;
                    parent[next] = node;
                    Push(next, cost + Heuristic(nx, nz, gx, gz));
                }
        }

        cellPath.Clear();
        for (int n = nearest; n >= 0; n = parent[n]) cellPath.Add(n);
        cellPath.Reverse();
        corners.Add(from);
        int anchor = 0;
        // String-pull: keep only the cells where a straight walk would leave the walkable surface.
        while (anchor < cellPath.Count - 1)
        {
            // Gallop forward, then halve back: each check is as long as the stretch it tests, so on a long straight
            // path a cell-by-cell walk would cost the square of its length. Every corner kept is a checked line.
            int far = anchor + 1, step = 1, fail = -1;
            while (far + step < cellPath.Count)
            {
                if (!LineWalkable(cellPath[anchor], cellPath[far + step], w, minX, minZ)) { fail = far + step; break; }
                far += step;
                step *= 2;
            }
            if (fail < 0 && far < cellPath.Count - 1) fail = cellPath.Count;
            while (fail - far > 1)
            {
                int mid = (far + fail) / 2;
                if (LineWalkable(cellPath[anchor], cellPath[mid], w, minX, minZ)) far = mid; else fail = mid;
            }
            int c = cellPath[far];
            int px = c % w + minX, pz = c / w + minZ;
            corners.Add(new Vector3(CellCenter(px), Height(px, pz), CellCenter(pz)));
            anchor = far;
        }
        if (reached && Cell(to.X) == gx && Cell(to.Z) == gz)
        {
            // The goal cell itself was walkable: end on the exact point asked for.
            var last = corners[^1];
            if (corners.Count == 1) corners.Add(new Vector3(to.X, last.Y, to.Z));
            else corners[^1] = new Vector3(to.X, last.Y, to.Z);
        }
        if (corners.Count == 1)
        {
            // Already where the search ends: still a path, of (nearly) zero length, so arrival reads as distance 0.
            int c = cellPath[^1];
            int px = c % w + minX, pz = c / w + minZ;
            corners.Add(new Vector3(CellCenter(px), Height(px, pz), CellCenter(pz)));
        }
        return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private bool LineWalkable(int a, int b, int w, int minX, int minZ)
    {
        int ax = a % w + minX, az = a / w + minZ, bx = b % w + minX, bz = b / w + minZ;
        float x0 = CellCenter(ax), z0 = CellCenter(az), x1 = CellCenter(bx), z1 = CellCenter(bz);
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0));
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.25f)));
        float prev = Height(ax, az);
        int lastX = ax, lastZ = az;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            int cx = Cell(x0 + (x1 - x0) * t), cz = Cell(z0 + (z1 - z0) * t);
            if (cx == lastX && cz == lastZ) continue;
            // Moving diagonally between cells must not slip through a blocked corner.
            if (cx != lastX && cz != lastZ && (float.IsNaN(Height(cx, lastZ)) || float.IsNaN(Height(lastX, cz)))) return false;
            float h = Height(cx, cz);
            if (float.IsNaN(h) || MathF.Abs(h - prev) > StepHeight) return false;
            prev = h; lastX = cx; lastZ = cz;
        }
        return true;
    }

    private bool NearestWalkable(ref int cx, ref int cz, int radius)
    {
        if (!float.IsNaN(Height(cx, cz))) return true;
        for (int r = 1; r <= radius; r++)
        {
            int bestX = 0, bestZ = 0; int bestD = int.MaxValue;
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r) continue;
                    if (float.IsNaN(Height(cx + dx, cz + dz))) continue;
                    int d = dx * dx + dz * dz;
                    if (d < bestD) { bestD = d; bestX = cx + dx; bestZ = cz + dz; }
                }
            if (bestD != int.MaxValue) { cx = bestX; cz = bestZ; return true; }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Prepare(int size)
    {
        if (gCost.Length >= size) return;
        gCost = new float[size];
        parent = new int[size];
        openStamp = new int[size];
        closedStamp = new int[size];
        stamp = 0;
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapNode[i] = heapNode[p]; heapKey[i] = heapKey[p];
            i = p;
        }
        heapNode[i] = node; heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heapNode[0];
        heapCount--;
        if (heapCount > 0)
        {
            int node = heapNode[heapCount]; float key = heapKey[heapCount];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= heapCount) break;
                int r = l + 1;
                int m = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
                if (heapKey[m] >= key) break;
                heapNode[i] = heapNode[m]; heapKey[i] = heapKey[m];
                i = m;
            }
            heapNode[i] = node; heapKey[i] = key;
        }
        return top;
    }
}
