using System.Numerics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Sprites;

/// <summary>
/// The game's own icon: a cream paw on a warm sunset tile with rounded corners. Painted afresh at every size
/// rather than shrunk from a big one, so the small sizes stay sharp; below 32 px the paw is a little bigger and the
/// tile fills the square, since a desktop panel shows those sizes at a glance.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop looks for (hicolor theme folders, window icons).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes handed to the window: enough for its title bar, task bar and switcher.</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128];

    private static readonly Color Top = Color.FromHex("#FFB547"), Bottom = Color.FromHex("#E76F51");
    private static readonly Color Rim = Color.FromHex("#B84A33"), Cream = Color.FromHex("#FFF4DF");
    private static readonly Color PawShadow = Color.FromHex("#8E3220");

    public static ImageData Paint(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), "Icon sizes run from 8 to 1024 pixels");
        float s = size;
        var p = new Painter(size, size);
        bool small = size < 32;

        // The tile: a soft shadow under it (big sizes only), then a top-to-bottom sunset with a darker rim.
        float inset = small ? 0f : s * 0.055f, radius = s * (small ? 0.2f : 0.21f);
        float x0 = inset, y0 = inset * 0.7f, x1 = s - inset, y1 = s - inset * 1.3f;
        if (!small)
            p.Fill(0, 0, s, s, (x, y) => Painter.RoundRect(x, y, x0, y0 + s * 0.025f, x1, y1 + s * 0.025f, radius), new Color(0.2f, 0.08f, 0.02f, 0.35f), soft: s * 0.03f);
        p.Fill(0, 0, s, s, (x, y) => Painter.RoundRect(x, y, x0, y0, x1, y1, radius), Rim);
        float rim = MathF.Max(0.75f, s * 0.018f);
        p.Fill(0, 0, s, s, (x, y) => Painter.RoundRect(x, y, x0 + rim, y0 + rim, x1 - rim, y1 - rim, radius - rim),
            (x, y) => Color.Lerp(Top, Bottom, Math.Clamp((y - y0) / (y1 - y0) * 1.1f - 0.05f, 0f, 1f)));
        // A glow at the top left, as if lit from there.
        if (!small)
            p.Fill(0, 0, s, s, (x, y) => MathF.Max(Painter.Circle(x, y, s * 0.3f, s * 0.22f, s * 0.34f), Painter.RoundRect(x, y, x0 + rim, y0 + rim, x1 - rim, y1 - rim, radius - rim)),
                new Color(1f, 0.95f, 0.8f, 0.22f), soft: s * 0.12f);

        // The paw, with its shadow a little below it.
        float k = small ? 1.15f : 1.06f;
        var centre = new Vector2(s * 0.5f, s * (small ? 0.5f : 0.49f));
        if (size >= 24) Paw(p, centre + new Vector2(0, s * 0.03f), s * k, PawShadow.WithAlpha(0.35f), soft: MathF.Max(1f, s * 0.02f));
        Paw(p, centre, s * k, Cream, soft: 1f);
        return p.ToImage("app-icon." + size);
    }

    /// <summary>A paw in a square of side <paramref name="s"/> about <paramref name="c"/>: a rounded pad and four toes.</summary>
    private static void Paw(Painter p, Vector2 c, float s, Color color, float soft)
    {
        Vector2 At(float x, float y) => c + new Vector2(x, y) * s;
        // The pad: a wide oval with two lobes below, blended smoothly into one soft rounded triangle.
        var pad = At(0f, 0.1f); var lobeL = At(-0.09f, 0.155f); var lobeR = At(0.09f, 0.155f);
        float padRx = 0.15f * s, padRy = 0.1f * s, lobeR0 = 0.085f * s, blend = 0.06f * s;
        var t0 = At(-0.255f, -0.055f); var t1 = At(-0.1f, -0.2f); var t2 = At(0.1f, -0.2f); var t3 = At(0.255f, -0.055f);
        float toeR = 0.078f * s, bigToeR = 0.088f * s;
        p.Fill(0, 0, p.Width, p.Height, (x, y) =>
        {
            var q = new Vector2((x - pad.X) / padRx, (y - pad.Y) / padRy);
            float d = (q.Length() - 1f) * MathF.Min(padRx, padRy);
            d = SmoothMin(d, Painter.Circle(x, y, lobeL.X, lobeL.Y, lobeR0), blend);
            d = SmoothMin(d, Painter.Circle(x, y, lobeR.X, lobeR.Y, lobeR0), blend);
            d = MathF.Min(d, Ellipse(x, y, t0, toeR, 0.35f));
            d = MathF.Min(d, Ellipse(x, y, t1, bigToeR, 0.12f));
            d = MathF.Min(d, Ellipse(x, y, t2, bigToeR, -0.12f));
            d = MathF.Min(d, Ellipse(x, y, t3, toeR, -0.35f));
            return d;
        }, color, soft: soft);
    }

    private static float SmoothMin(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    // A toe: a circle drawn out a fifth along its tilt towards the pad.
    private static float Ellipse(float x, float y, Vector2 c, float r, float tilt)
    {
        var q = new Vector2(x, y) - c;
        float cs = MathF.Cos(tilt), sn = MathF.Sin(tilt);
        var l = new Vector2(q.X * cs + q.Y * sn, -q.X * sn + q.Y * cs);
        return new Vector2(l.X, l.Y / 1.2f).Length() - r;
    }
}
