using System.Numerics;
using Morvane.Platform.UI;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Where the UI canvas sits in the window: its top-left corner, the window pixels it covers and the canvas size.
/// The game's UI fills the window with a canvas of the window's own shape (<see cref="Fill"/>); a box made from a
/// target's size alone (a map picture) shows the design size.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    /// <summary>The canvas size, in UI pixels.</summary>
    public Vector2 Canvas { get; init; } = new(RectTransform.ReferenceWidth, RectTransform.ReferenceHeight);

    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale => Width / Canvas.X;

    /// <summary>The whole window, showing a canvas of <paramref name="canvasWidth"/>×<paramref name="canvasHeight"/>.</summary>
    public static Letterbox Fill(int windowWidth, int windowHeight, float canvasWidth, float canvasHeight) =>
        new(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight)) { Canvas = new Vector2(canvasWidth, canvasHeight) };

    /// <summary>Window pixels to canvas pixels.</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);
}
