using System.Numerics;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib;

/// <summary>Panels and plain shapes, drawn from the atlas's white block and shadow so they share a batch with sprites and glyphs.</summary>
internal sealed class UiShapes
{
    private readonly UiBatches batches;
    private readonly UiAtlas atlas;

    public UiShapes(UiAtlas atlas, UiBatches batches) { this.atlas = atlas; this.batches = batches; }

    /// <summary>
    /// A rounded panel lifted off the background by a soft shadow, mostly below it, <paramref name="shadow"/> canvas
    /// pixels deep: one draw of the atlas's shadow in nine slices, its corners as wide as the panel's round plus
    /// the shadow's reach.
    /// </summary>
    public void Panel(RectF r, float radius, Color fill, float shadow = 10f)
    {
        batches.Use(atlas.White.Texture.Id);
        // Reaching half the depth out at the sides and the whole of it below, as far as the shadow's fading edge.
        if (shadow > 0 && fill.A > 0.001f)
            Shadow(new RectF(r.X - shadow * 0.5f, r.Y + shadow * 0.05f, r.Width + shadow, r.Height + shadow), MathF.Max(shadow * 1.25f, radius + shadow * 0.5f), fill.A);
        Rounded(r, radius, fill);
    }

    private void Shadow(RectF d, float corner, float alpha)
    {
        var s = atlas.Shadow;
        float c = MathF.Min(corner, MathF.Min(d.Width, d.Height) * 0.5f);
        float sc = UiAtlas.ShadowSize / 2f;
        var tint = new RlColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
        // Three columns and rows each of picture and panel: corner, stretched middle, corner.
        Span<float> sx = [s.X, s.X + sc, s.X + sc, s.X + 2 * sc];
        Span<float> sy = [s.Y, s.Y + sc, s.Y + sc, s.Y + 2 * sc];
        Span<float> dx = [d.X, d.X + c, d.Right - c, d.Right];
        Span<float> dy = [d.Y, d.Y + c, d.Bottom - c, d.Bottom];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (dx[i + 1] <= dx[i] || dy[j + 1] <= dy[j]) continue;
                // The middle texels of the picture's middle: no filtering towards its edges where it is stretched.
                float u0 = i == 1 ? sx[1] - 0.5f : sx[i], u1 = i == 1 ? sx[2] + 0.5f : sx[i + 1];
                float v0 = j == 1 ? sy[1] - 0.5f : sy[j], v1 = j == 1 ? sy[2] + 0.5f : sy[j + 1];
                DrawTexturePro(s.Texture, new Rectangle(u0, v0, u1 - u0, v1 - v0), new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]), Vector2.Zero, 0, tint);
            }
    }

    public static void Rounded(RectF r, float radius, Color c)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (m <= 0) return;
        float roundness = Math.Clamp(radius * 2 / m, 0f, 1f);
        DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 10, c.ToRl());
    }

    public static void Gradient(RectF r, Color top, Color bottom) =>
        DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, top.ToRl(), bottom.ToRl());
}
