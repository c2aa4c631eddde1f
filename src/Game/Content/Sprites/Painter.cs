using System.Numerics;
using System.Runtime.CompilerServices;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Sprites;

/// <summary>
/// Paints anti-aliased shapes into an RGBA picture from signed distances: each pixel takes the shape's colour in
/// proportion to how much of it lies inside (half a pixel either side of the edge), composited "over" what is there.
/// Work is limited to each shape's bounding box.
/// </summary>
public sealed class Painter
{
    private readonly float[] rgba; // straight (not premultiplied) colour, 0..1
    public int Width { get; }
    public int Height { get; }

    public Painter(int width, int height)
    {
        Width = width; Height = height;
        rgba = new float[width * height * 4];
    }

    public delegate float Sdf(float x, float y);
    public delegate Color Paint(float x, float y);

    /// <summary>Fills where <paramref name="sdf"/> &lt; 0, softening the edge over <paramref name="soft"/> pixels (1 = crisp AA).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(float x0, float y0, float x1, float y1, Sdf sdf, Paint paint, float soft = 1f, float opacity = 1f)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - soft)), iy0 = Math.Max(0, (int)MathF.Floor(y0 - soft));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1 + soft)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1 + soft));
        float inv = 1f / MathF.Max(soft, 1e-3f);
        for (int y = iy0; y <= iy1; y++)
        {
            float py = y + 0.5f;
            int row = y * Width;
            for (int x = ix0; x <= ix1; x++)
            {
                float px = x + 0.5f;
                float d = sdf(px, py);
                float cov = Math.Clamp(0.5f - d * inv, 0f, 1f);
                if (cov <= 0f) continue;
                var c = paint(px, py);
                Blend((row + x) * 4, c, cov * opacity);
            }
        }
    }

    public void Fill(float x0, float y0, float x1, float y1, Sdf sdf, Color color, float soft = 1f, float opacity = 1f) =>
        Fill(x0, y0, x1, y1, sdf, (_, _) => color, soft, opacity);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int i, Color c, float cov)
    {
        float sa = c.A * cov;
        if (sa <= 0f) return;
        float da = rgba[i + 3];
        float oa = sa + da * (1 - sa);
        if (oa <= 1e-6f) return;
        rgba[i] = (c.R * sa + rgba[i] * da * (1 - sa)) / oa;
        rgba[i + 1] = (c.G * sa + rgba[i + 1] * da * (1 - sa)) / oa;
        rgba[i + 2] = (c.B * sa + rgba[i + 2] * da * (1 - sa)) / oa;
        rgba[i + 3] = oa;
    }

    /// <summary>Clears to transparent everywhere the shape is not (cuts rounded corners out of a finished picture).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mask(Sdf sdf)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Math.Clamp(0.5f - sdf(x + 0.5f, y + 0.5f), 0f, 1f);
                rgba[(y * Width + x) * 4 + 3] *= cov;
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ImageData ToImage(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)(rgba[i] * 255f + 0.5f), 0, 255);
        // Colour is kept straight (not premultiplied) and left as painted under partial alpha, so edges filter
        // towards the shape's own colour rather than towards black.
        return new ImageData(Width, Height, bytes, name);
    }

    // ----- distance functions (pixels; negative inside) -----

    public static float Circle(float px, float py, float cx, float cy, float r) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;

    public static float RoundRect(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f, hx = (x1 - x0) * 0.5f - r, hy = (y1 - y0) * 0.5f - r;
        float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Distance to a segment a–b with round ends of radius r (strokes, arrows, ticks).</summary>
    public static float Capsule(float px, float py, Vector2 a, Vector2 b, float r)
    {
        var pa = new Vector2(px, py) - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Distance to a convex polygon (any winding); exact outside near edges, good enough for one-pixel anti-aliasing.</summary>
    public static float Convex(float px, float py, ReadOnlySpan<Vector2> pts)
    {
        float sign = 0;
        for (int i = 0; i < pts.Length && sign == 0; i++)
        {
            var e = pts[(i + 1) % pts.Length] - pts[i]; var f = pts[(i + 2) % pts.Length] - pts[i];
            sign = MathF.Sign(e.X * f.Y - e.Y * f.X);
        }
        float d = float.MinValue;
        var p = new Vector2(px, py);
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            var e = b - a; var n = Vector2.Normalize(new Vector2(e.Y, -e.X)) * sign;
            d = MathF.Max(d, Vector2.Dot(p - a, n));
        }
        return d;
    }
}
