using System.Numerics;

namespace Morvane.Platform.Raylib;

/// <summary>The 1280×720 reference canvas fitted, aspect kept, into a window of any size, centred with bars.</summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    public const float CanvasWidth = 1280f, CanvasHeight = 720f;

    public float Scale => Width / CanvasWidth;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        float cw = CanvasWidth * scale, ch = CanvasHeight * scale;
        return new Letterbox(MathF.Floor((w - cw) * 0.5f), MathF.Floor((h - ch) * 0.5f), cw, ch);
    }

    /// <summary>Window pixels to canvas pixels; points over the bars land outside 0..1280 × 0..720.</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);
}
