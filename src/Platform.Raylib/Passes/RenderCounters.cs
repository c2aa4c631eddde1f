namespace Morvane.Platform.Raylib.Passes;

/// <summary>Draw calls and triangles of the frame being drawn (instances counted one by one), every pass.</summary>
internal sealed class RenderCounters
{
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public void Reset() { DrawCalls = 0; Triangles = 0; }

    public void Add(int calls, int triangles) { DrawCalls += calls; Triangles += triangles; }
}
