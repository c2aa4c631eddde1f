namespace Morvane.Platform.Raylib;

/// <summary>
/// What the frame-stats overlay shows: the last frames' times for the graph, draw calls and triangles of the last
/// frame, managed bytes allocated per frame on the main thread (averaged over the graph's span) and the collections
/// so far. Kept in fixed arrays: recording a frame allocates nothing.
/// </summary>
internal sealed class FrameStats
{
    public const int Span = 120;
    private readonly float[] frameMs = new float[Span];
    private readonly long[] allocated = new long[Span];
    private long lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    private int next, filled;

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Frame time of the graph's column <paramref name="i"/>, oldest first.</summary>
    public float this[int i] => frameMs[(next - filled + i + Span) % Span];
    public int Count => filled;

    public float LastMs => filled == 0 ? 0 : frameMs[(next - 1 + Span) % Span];
    public float WorstMs { get { float w = 0; for (int i = 0; i < filled; i++) w = MathF.Max(w, frameMs[i]); return w; } }

    public float AverageMs
    {
        get { float s = 0; for (int i = 0; i < filled; i++) s += frameMs[i]; return filled == 0 ? 0 : s / filled; }
    }

    public float BytesPerFrame
    {
        get { long s = 0; for (int i = 0; i < filled; i++) s += allocated[i]; return filled == 0 ? 0 : s / (float)filled; }
    }

    public int Gc0 => GC.CollectionCount(0);
    public int Gc1 => GC.CollectionCount(1);
    public int Gc2 => GC.CollectionCount(2);

    public void Record(float ms, int drawCalls, int triangles)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        allocated[next] = now - lastAllocated;
        lastAllocated = now;
        frameMs[next] = ms;
        next = (next + 1) % Span;
        if (filled < Span) filled++;
        DrawCalls = drawCalls;
        Triangles = triangles;
    }
}
