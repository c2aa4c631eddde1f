using System.Numerics;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Where the UI canvas sits in the window: its top-left corner, the window pixels it covers and the canvas size.
/// <see cref="Fit"/> keeps the 1280×720 design size with bars; <see cref="Fill"/> covers the window with a canvas of
/// the window's own shape (the game's UI lays out on it).
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    public const float CanvasWidth = 1280f, CanvasHeight = 720f;

    /// <summary>The canvas size, in UI pixels.</summary>
    public Vector2 Canvas { get; init; } = new(CanvasWidth, CanvasHeight);

    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale => Width / Canvas.X;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        float cw = CanvasWidth * scale, ch = CanvasHeight * scale;
        return new Letterbox(MathF.Floor((w - cw) * 0.5f), MathF.Floor((h - ch) * 0.5f), cw, ch);
    }

    /// <summary>The whole window, showing a canvas of <paramref name="canvasWidth"/>×<paramref name="canvasHeight"/>.</summary>
    public static Letterbox Fill(int windowWidth, int windowHeight, float canvasWidth, float canvasHeight) =>
        new(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight)) { Canvas = new Vector2(canvasWidth, canvasHeight) };

    /// <summary>Window pixels to canvas pixels; points over the bars land outside the canvas.</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);
}
