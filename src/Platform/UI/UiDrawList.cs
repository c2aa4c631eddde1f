using System.Numerics;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.UI;

/// <summary>A rectangle in reference-canvas pixels (1280×720, origin top-left, y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public RectF Intersect(RectF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>A picture for UI images: the pixels and an optional nine-slice border (pixels kept unscaled at each edge).</summary>
public sealed class Sprite
{
    public Sprite(string name, ImageData image, float borderLeft = 0, float borderTop = 0, float borderRight = 0, float borderBottom = 0)
    {
        Name = name; Image = image;
        Border = new Vector4(borderLeft, borderTop, borderRight, borderBottom);
    }

    public string Name { get; }
    public ImageData Image { get; }

    /// <summary>Left, top, right, bottom border in pixels of <see cref="Image"/>; zero means stretch the whole picture.</summary>
    public Vector4 Border { get; }
    public bool IsSliced => Border != Vector4.Zero;

    private RectF? inked;

    /// <summary>
    /// The part of the picture that is drawn (not clear), as shares of its width and height: an icon's shape inside
    /// its square. Worked out once.
    /// </summary>
    public RectF Inked => inked ??= FindInked();

    private RectF FindInked()
    {
        int w = Image.Width, h = Image.Height, x0 = w, y0 = h, x1 = -1, y1 = -1;
        var px = Image.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (px[(y * w + x) * 4 + 3] < 32) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        if (x1 < 0) return default;
        return new RectF((float)x0 / w, (float)y0 / h, (float)(x1 + 1 - x0) / w, (float)(y1 + 1 - y0) / h);
    }
}

public enum UiDrawKind : byte { Quad, Text, CameraTexture }

public enum FillMethod : byte { None, Horizontal, Vertical, Radial360 }

public enum TextAlign : byte { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A coloured stretch of a text: characters [Start, Start + Length) drawn in Color.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color);

/// <summary>
/// One thing for the host to draw, already laid out in reference-canvas pixels, in back-to-front order.
/// Alpha already includes every canvas group above the element.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public RectF Rect;
    public Color Color;
    /// <summary>Rotation in degrees about the rect's pivot (clockwise on screen).</summary>
    public float Rotation;
    public Vector2 Pivot;              // 0..1 within Rect
    public bool HasClip;
    public RectF Clip;                 // scroll views clip their content

    // Quad
    public Sprite? Sprite;             // null: a plain rectangle of Color
    public FillMethod Fill;
    public float FillAmount;           // 0..1
    public bool FillClockwise;
    public bool PreserveAspect;

    // Text
    public string? Text;               // the visible text (mark-up already removed)
    public TextRun[]? Runs;            // colour runs over Text; null: all of it in Color
    public float FontSize;             // reference pixels
    public bool Bold;
    public TextAlign Align;
    public bool Wrap;
    public float Outline;              // outline thickness in reference pixels, 0 for none
    public Color OutlineColor;

    // CameraTexture: a camera drawing into a picture (the minimap)
    public Camera? Camera;
}

/// <summary>The frame's UI draw commands; reused frame after frame so building it allocates nothing.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] items = new UiDrawCommand[256];
    public int Count { get; private set; }
    public ref UiDrawCommand this[int i] => ref items[i];
    public void Clear() { Array.Clear(items, 0, Count); Count = 0; }

    public ref UiDrawCommand Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }
}
