using System.Numerics;
using Morvane.Platform.Rendering;
using Morvane.Platform.Services;
using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using Texture2D = Raylib_cs.Texture2D;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The UI pass: the game's UI draw list, then the service overlays (<see cref="OverlayPainter"/>) and the frame-stats
/// panel (<see cref="StatsPanel"/>), in canvas pixels (a 2D camera scales the canvas into the window). Text is laid
/// out by <see cref="UiText"/> glyph by glyph, so nothing is allocated per frame.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly UiAtlas atlas;
    private readonly UiBatches batches;
    private readonly UiText text;
    private readonly OverlayPainter overlays;
    private readonly StatsPanel statsPanel;
    private readonly UiCanvasCache still;

    public UiRenderer(Textures textures)
    {
        atlas = textures.Atlas;
        batches = new UiBatches(atlas);
        text = new UiText(atlas, batches);
        var shapes = new UiShapes(atlas, batches);
        overlays = new OverlayPainter(batches, text, shapes);
        statsPanel = new StatsPanel(atlas, batches, text, shapes);
        still = new UiCanvasCache(InkOf);
        // Panels, rounded shapes and plain quads draw from the atlas's white block, beside the sprites and glyphs,
        // so switching between them does not break the batch. The middle texels: no edge filtering.
        SetShapesTexture(atlas.Page0, atlas.WhiteCore);
    }

    public bool HasTrueTypeFont => text.HasTrueTypeFont;
    /// <summary>Batches the UI pass of the last frame cost.</summary>
    public int Batches => batches.Count;

    public void Begin(Letterbox letterbox) => batches.Begin(letterbox);
    public void End() => batches.End();

    public void DrawOverlays(OverlayLayer layer) => overlays.Draw(layer);

    public void DrawDebug(FrameStats stats, int objects, bool trueType) => statsPanel.Draw(stats, objects, trueType);

    /// <summary>The UI picture's figures: frames drawn from it, pictures made, parts of one drawn again.</summary>
    public (int Frames, int Pictures, int Repaints) StillCanvas => (still.FramesFromPicture, still.PicturesMade, still.Repaints);

    /// <summary>
    /// Draws the game's UI list into a window of <paramref name="width"/>×<paramref name="height"/>; a list that holds
    /// still and covers the window over and over is drawn from a picture of it (<see cref="UiCanvasCache"/>).
    /// </summary>
    public void Draw(UiDrawList list, Func<Camera, Raylib_cs.RenderTexture2D?> cameraTexture, int width, int height)
    {
        var plan = still.Track(list, batches.Box, width, height);
        if (plan == UiCanvasCache.Plan.Direct) { DrawList(list, cameraTexture, null, false); return; }
        batches.Suspend();
        if (plan == UiCanvasCache.Plan.Record)
        {
            still.BeginRecording(width, height);
            batches.Resume();
            DrawList(list, cameraTexture, null, false);
            batches.Suspend();
            still.EndRecording();
        }
        else if (plan == UiCanvasCache.Plan.Repaint)
        {
            still.BeginRepaint(WindowRect(still.Dirty));
            batches.Resume();
            DrawList(list, cameraTexture, still.Dirty, true);
            batches.Suspend();
            still.EndRepaint();
        }
        batches.Break();
        still.Draw();
        batches.Resume();
    }

    private RectF InkOf(ref UiDrawCommand c)
    {
        RectF ink;
        if (c.Kind == UiDrawKind.Text && c.Text != null) ink = text.InkBounds(c.Text, c.Rect, c.FontSize, c.Bold, c.Align, c.Wrap, c.Outline);
        else
        {
            ink = c.Rect;
            if (c.Rotation != 0)
            {
                // Turned about its pivot: anywhere within the reach of its furthest corner.
                var p = new Vector2(ink.X + c.Pivot.X * ink.Width, ink.Y + c.Pivot.Y * ink.Height);
                float dx = MathF.Max(c.Pivot.X, 1 - c.Pivot.X) * ink.Width, dy = MathF.Max(c.Pivot.Y, 1 - c.Pivot.Y) * ink.Height;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                ink = new RectF(p.X - r, p.Y - r, 2 * r, 2 * r);
            }
        }
        return c.HasClip ? UiCanvasCache.Intersect(ink, c.Clip) : ink;
    }

    /// <summary>A canvas rectangle as the window's scissor takes it.</summary>
    private (int X, int Y, int W, int H) Scissor(RectF r)
    {
        var tl = batches.Box.ToWindow(new Vector2(r.X, r.Y));
        return ((int)tl.X, (int)tl.Y, (int)MathF.Ceiling(r.Width * batches.Box.Scale), (int)MathF.Ceiling(r.Height * batches.Box.Scale));
    }

    private static (int X, int Y, int W, int H) Meet((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        int x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        return (x, y, Math.Max(0, Math.Min(a.X + a.W, b.X + b.W) - x), Math.Max(0, Math.Min(a.Y + a.H, b.Y + b.H) - y));
    }

    private Rectangle WindowRect(RectF r)
    {
        var s = Scissor(r);
        return new Rectangle(s.X, s.Y, s.W, s.H);
    }

    /// <summary>
    /// The list's draws, in order; with <paramref name="within"/> only inside it (a repaint of the picture) and with
    /// <paramref name="onlyMeeting"/> only the commands the picture says reach into it.
    /// </summary>
    private void DrawList(UiDrawList list, Func<Camera, Raylib_cs.RenderTexture2D?> cameraTexture, RectF? within, bool onlyMeeting)
    {
        // Scissors in window pixels, so a clip inside a repaint never reaches past the part that was cleared.
        (int X, int Y, int W, int H)? outer = within is { } w ? Scissor(w) : null, active = null;
        for (int i = 0; i < list.Count; i++)
        {
            if (onlyMeeting && !still.Meets(i)) continue;
            ref var c = ref list[i];
            var want = c.HasClip ? (outer is { } o ? Meet(Scissor(c.Clip), o) : Scissor(c.Clip)) : outer;
            if (want != active)
            {
                Rlgl.DrawRenderBatchActive();
                if (active != null) EndScissorMode();
                if (want is { } r) BeginScissorMode(r.X, r.Y, r.W, r.H);
                active = want; batches.Break();
            }
            if (c.Color.A <= 0.001f) continue;
            switch (c.Kind)
            {
                case UiDrawKind.Quad: DrawQuad(ref c); break;
                case UiDrawKind.Text:
                    if (c.Text != null) text.Draw(c.Text, c.Runs, c.Rect, c.FontSize, c.Bold, c.Align, c.Wrap, c.Color, c.Outline, c.OutlineColor);
                    break;
                case UiDrawKind.CameraTexture:
                    if (c.Camera != null && cameraTexture(c.Camera) is { } rt)
                    {
                        batches.Use(rt.Texture.Id);
                        DrawTexturePro(rt.Texture, new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height),
                            new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0, c.Color.ToRl());
                    }
                    break;
            }
        }
        if (active != null) { Rlgl.DrawRenderBatchActive(); EndScissorMode(); }
    }

    private void DrawQuad(ref UiDrawCommand c)
    {
        var rect = c.Rect;
        var tint = c.Color.ToRl();
        var region = c.Sprite != null ? atlas.Sprite(c.Sprite.Image) : atlas.White;
        var tex = region.Texture;
        batches.Use(tex.Id);
        // Source rectangles are in the page's texels, offset to the entry.
        float ox = region.X, oy = region.Y;
        float tw = region.Width, th = region.Height;
        if (c.Sprite == null) { ox += 2; oy += 2; tw -= 4; th -= 4; }
        if (c.Sprite != null && c.PreserveAspect)
        {
            float s = MathF.Min(rect.Width / tw, rect.Height / th);
            rect = new RectF(rect.X + (rect.Width - tw * s) * 0.5f, rect.Y + (rect.Height - th * s) * 0.5f, tw * s, th * s);
        }
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        switch (c.Fill)
        {
            case FillMethod.Horizontal:
            {
                if (amount <= 0) return;
                // Grows from the left edge, like a progress bar.
                var src = new Rectangle(ox, oy, tw * amount, th);
                var dst = new Rectangle(rect.X, rect.Y, rect.Width * amount, rect.Height);
                DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
                return;
            }
            case FillMethod.Vertical:
            {
                if (amount <= 0) return;
                // Fills upwards from the bottom edge, like a gauge.
                var src = new Rectangle(ox, oy + th * (1 - amount), tw, th * amount);
                var dst = new Rectangle(rect.X, rect.Y + rect.Height * (1 - amount), rect.Width, rect.Height * amount);
                DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
                return;
            }
            case FillMethod.Radial360:
                DrawRadial(tex, new Rectangle(ox, oy, tw, th), rect, amount, c.FillClockwise, tint);
                batches.Break(2);   // its own call, and a fresh batch for what follows
                return;
        }
        var origin = new Vector2(c.Pivot.X * rect.Width, c.Pivot.Y * rect.Height);
        var dest = new Rectangle(rect.X + origin.X, rect.Y + origin.Y, rect.Width, rect.Height);
        if (c.Sprite is { IsSliced: true } sp)
        {
            var b = sp.Border;
            var info = new Raylib_cs.NPatchInfo
            {
                Source = new Rectangle(ox, oy, tw, th),
                Left = (int)b.X, Top = (int)b.Y, Right = (int)b.Z, Bottom = (int)b.W,
                Layout = Raylib_cs.NPatchLayout.NinePatch,
            };
            DrawTextureNPatch(tex, info, dest, origin, c.Rotation, tint);
        }
        else
        {
            DrawTexturePro(tex, new Rectangle(ox, oy, tw, th), dest, origin, c.Rotation, tint);
        }
    }

    /// <summary>A pie of the picture starting at twelve o'clock, as a fan of textured triangles.</summary>
    private static void DrawRadial(Texture2D tex, Rectangle src, RectF rect, float amount, bool clockwise, RlColor tint)
    {
        if (amount <= 0) return;
        // A full turn has 48 steps of 7.5 degrees. On a square the corners at 45, 135, 225 and 315
        // degrees fall on steps 6, 18, 30 and 42, so a full pie reaches into them.
        const int steps = 48;
        // Rounded up, with the last triangle cut short by the Min in the loop: 0.3 gives 14.4, so
        // 15 triangles, the last ending at exactly 0.3.
        int n = Math.Max(1, (int)MathF.Ceiling(steps * amount));
        var centre = rect.Center;
        float half = MathF.Max(rect.Width, rect.Height);
        // Culling is GPU state that applies at submission, so earlier shapes are sent before it
        // changes. The fan is likewise flushed below before culling comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // rlgl resets the texture when the draw mode changes, so it is set after Begin.
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(0);
        for (int i = 1; i <= n; i++)
        {
            var next = EdgePoint(MathF.Min(amount, (float)i / steps));
            // Makes room for three vertices, so a full buffer is flushed between triangles and not
            // in the middle of one.
            Rlgl.CheckRenderBatchLimit(3);
            // Screen y points down, so counter-clockwise in GL terms is this order for a clockwise sweep.
            if (clockwise) { V(centre); V(next); V(prev); } else { V(centre); V(prev); V(next); }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        // Returns the border point at fraction t of a turn. On a 100x100 rectangle, clockwise t =
        // 0.125 gives direction (0.707, -0.707) and s = 70.7, which is the top right corner.
        Vector2 EdgePoint(float t)
        {
            float a = t * MathF.Tau * (clockwise ? 1 : -1);
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Scale the direction out to the rectangle's border.
            float sx = MathF.Abs(d.X) > 1e-5f ? rect.Width * 0.5f / MathF.Abs(d.X) : float.MaxValue;
            // A direction along one axis has a near-zero component. The huge value avoids dividing
            // by it and leaves the other axis to decide the distance.
            float sy = MathF.Abs(d.Y) > 1e-5f ? rect.Height * 0.5f / MathF.Abs(d.Y) : float.MaxValue;
            float s = MathF.Min(MathF.Min(sx, sy), half * 4);
            return centre + d * s;
        }

        void V(Vector2 p)
        {
            // Maps the position within the rectangle to the same relative place in the source,
            // then to 0..1 of the whole texture. The texture coordinate must be set before the
            // vertex, which takes the current one.
            float u = src.X + (p.X - rect.X) / rect.Width * src.Width, v = src.Y + (p.Y - rect.Y) / rect.Height * src.Height;
            Rlgl.TexCoord2f(u / tex.Width, v / tex.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    public void Dispose()
    {
        SetShapesTexture(default, default);   // back to raylib's own before the white picture goes
        text.Dispose();
        still.Dispose();
    }
}
