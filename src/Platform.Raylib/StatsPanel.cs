using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The frame-stats overlay (F3) in the bottom-left corner of the canvas; its numbers are written into a reused
/// buffer, so showing it allocates nothing per frame.
/// </summary>
internal sealed class StatsPanel
{
    private readonly UiBatches batches;
    private readonly UiText text;
    private readonly UiShapes shapes;
    private readonly UiAtlas atlas;
    private readonly char[] numberBuffer = new char[64];

    public StatsPanel(UiAtlas atlas, UiBatches batches, UiText text, UiShapes shapes) { this.atlas = atlas; this.batches = batches; this.text = text; this.shapes = shapes; }

    /// <summary>
    /// The frame-stats overlay (F3): a graph of the last frames' times against the 60 fps line, then the average and
    /// worst frame, draw calls, triangles, objects, managed bytes allocated per frame and the collections so far.
    /// </summary>
    public void Draw(FrameStats stats, int objects, bool trueType)
    {
        var r = FrameStatsPanel.Rect(new RectF(0, 0, batches.Box.Canvas.X, batches.Box.Canvas.Y));
        shapes.Panel(r, 12, new Color(0.08f, 0.09f, 0.12f, 0.95f), 6);
        batches.Use(atlas.White.Texture.Id);

        // The graph: one bar per frame, 0..33 ms tall; green under 16.7 ms, amber under 33 ms, red above.
        var g = new RectF(r.X + 14, r.Y + 14, FrameStats.Span * 2, 66);
        DrawRectangle((int)g.X, (int)g.Y, (int)g.Width, (int)g.Height, new Raylib_cs.Color(255, 255, 255, 18));
        int n = stats.Count;
        for (int i = 0; i < n; i++)
        {
            float ms = stats[i];
            float hgt = MathF.Min(1f, ms / 33.3f) * g.Height;
            var c = ms <= 16.7f ? new Raylib_cs.Color(110, 210, 120, 230) : ms <= 33.3f ? new Raylib_cs.Color(245, 190, 70, 230) : new Raylib_cs.Color(235, 90, 80, 240);
            DrawRectangle((int)g.X + (FrameStats.Span - n + i) * 2, (int)(g.Bottom - hgt), 2, (int)MathF.Ceiling(hgt), c);
        }
        DrawRectangle((int)g.X, (int)(g.Bottom - g.Height * 0.5f), (int)g.Width, 1, new Raylib_cs.Color(255, 255, 255, 90));

        float y = g.Bottom + 8;
        Stat("Frame (avg)", stats.AverageMs, 2, " ms");
        Stat("Frame (worst)", stats.WorstMs, 2, " ms");
        Stat("Draw calls", stats.DrawCalls, 0, "");
        Stat("Triangles", stats.Triangles, 0, "");
        Stat("Objects", objects, 0, "");
        Stat("Allocated/frame", stats.BytesPerFrame, 0, " B");
        Stat("GC 0/1/2", stats.Gc0, 0, "");
        int at = Format(stats.Gc0, 0, "/");
        at += Format(stats.Gc1, 0, "/", at);
        at += Format(stats.Gc2, 0, "", at);
        text.Draw(numberBuffer.AsSpan(0, at), null, new RectF(r.X + 14, y - 26, r.Width - 28, 26), 18, true, TextAlign.Right, false, Color.White, 0, default);
        if (!trueType) text.Draw("built-in font", null, new RectF(r.X + 14, r.Bottom - 22, 220, 20), 14, false, TextAlign.TopLeft, false, OverlayPainter.AdGold, 0, default);

        void Stat(string label, float value, int decimals, string unit)
        {
            var line = new RectF(r.X + 14, y, r.Width - 28, 26);
            text.Draw(label, null, line, 18, false, TextAlign.Left, false, new Color(0.75f, 0.8f, 0.88f), 0, default);
            if (label != "GC 0/1/2")
            {
                int len = Format(value, decimals, unit);
                text.Draw(numberBuffer.AsSpan(0, len), null, line, 18, true, TextAlign.Right, false, Color.White, 0, default);
            }
            y += 26;
        }
    }

    /// <summary>A number and its unit written into a reused buffer (no string per frame).</summary>
    internal int Format(float value, int decimals, string unit, int offset = 0)
    {
        var span = numberBuffer.AsSpan(offset);
        value.TryFormat(span, out int n, decimals == 0 ? "0" : "0.00", System.Globalization.CultureInfo.InvariantCulture);
        unit.AsSpan().CopyTo(span[n..]);
        return n + unit.Length;
    }
}
