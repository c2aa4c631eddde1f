using System.Numerics;
using static Raylib_cs.Raylib;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The UI pass's frame: where the canvas sits in the window (a 2D camera scales canvas pixels into it) and how many
/// batches the draws so far cost — a new batch whenever the texture changes, a clip starts or ends, or the atlas
/// flushes early to re-upload a page.
/// </summary>
internal sealed class UiBatches
{
    private readonly UiAtlas atlas;
    private uint lastTexture = uint.MaxValue;
    private int flushesAtBegin;

    public UiBatches(UiAtlas atlas) { this.atlas = atlas; }

    public Letterbox Box { get; private set; }
    public int Count { get; private set; }

    public void Begin(Letterbox box)
    {
        Box = box;
        Count = 1;
        flushesAtBegin = atlas.EarlyFlushes;
        lastTexture = uint.MaxValue;
        BeginMode2D(new Raylib_cs.Camera2D(new Vector2(box.X, box.Y), Vector2.Zero, 0, box.Scale));
    }

    /// <summary>Leaves the canvas's 2D camera for a draw in window pixels (or into another target); <see cref="Resume"/> goes back.</summary>
    public void Suspend() => EndMode2D();

    public void Resume()
    {
        lastTexture = uint.MaxValue;
        BeginMode2D(new Raylib_cs.Camera2D(new Vector2(Box.X, Box.Y), Vector2.Zero, 0, Box.Scale));
    }

    public void End()
    {
        Count += atlas.EarlyFlushes - flushesAtBegin;
        EndMode2D();
    }

    /// <summary>The next draw samples <paramref name="id"/>: a batch of its own when the last one sampled another.</summary>
    public void Use(uint id)
    {
        if (id != lastTexture) { if (lastTexture != uint.MaxValue) Count++; lastTexture = id; }
    }

    /// <summary>A draw that breaks the batch by itself (a clip change, a fan of its own).</summary>
    public void Break(int batches = 1) => Count += batches;

    /// <summary>After a shader change the next texture starts a batch whatever it is.</summary>
    public void ForgetTexture() => lastTexture = uint.MaxValue;
}
