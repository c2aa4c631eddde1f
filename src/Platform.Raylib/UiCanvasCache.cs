using System.Numerics;
using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Rectangle = Raylib_cs.Rectangle;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The game's UI kept as one picture while it holds (nearly) still. A screen such as the level map lays more than a
/// window's worth of translucent tiles, pictures and labels over each other; drawn anew every frame, a software
/// renderer pays for every pixel of every layer. Once a frame's draw list has been the same for
/// <see cref="StableFrames"/> frames (the same commands, texts, pictures and picture versions in the same window,
/// each within <see cref="MaxShift"/> of a pixel and half a step of colour) and covers the window at least
/// <see cref="MinCover"/> times, it is drawn once into a picture of the window's size, and the picture is laid over the
/// 3D view each frame after in one draw. When a few commands change now and then (a ticking counter), only the
/// part of the picture their old and new ink covers is cleared and drawn again, from every command that reaches into
/// it, in order; a change over more than <see cref="MaxRepaint"/> of the window, or in the number of commands, draws
/// the list directly again. The picture holds what the draws leave premultiplied by their opacity, so laying it over
/// the view gives what drawing the list there would, to within rounding. A list holding a camera's picture is never
/// kept (that picture moves by itself).
/// </summary>
internal sealed unsafe class UiCanvasCache : IDisposable
{
    /// <summary>What this frame's list is to be drawn as.</summary>
    public enum Plan
    {
        /// <summary>Straight into the window, as if there were no picture.</summary>
        Direct,
        /// <summary>Into a new picture (then laid over the window).</summary>
        Record,
        /// <summary>Part of the picture (<see cref="Dirty"/>) drawn again, then the picture laid over the window.</summary>
        Repaint,
        /// <summary>The picture as it is.</summary>
        Picture,
    }

    /// <summary>Where a command's pixels can reach, in canvas pixels (text beyond its box, outlines, turned quads).</summary>
    public delegate RectF InkOf(ref UiDrawCommand command);

    /// <summary>Frames a list must be the same before it is kept as a picture.</summary>
    public const int StableFrames = 2;
    /// <summary>How many times the list's draws must cover the window for the picture to be worth its one draw.</summary>
    public const float MinCover = 1.2f;
    /// <summary>The largest share of the window a frame's changes may cover and still be drawn into the picture.</summary>
    public const float MaxRepaint = 0.25f;
    /// <summary>
    /// Frames running a picture may be drawn again before it is given up. On a software renderer, drawing into the
    /// picture and reading it in the same frame makes the frame wait until the drawing is done, so a change every
    /// frame (a button that pulses for good) would save processor time and lose frame time; such a list is drawn
    /// directly until it has held still for <see cref="RestlessFrames"/>.
    /// </summary>
    public const int MaxRepaintRun = 8, RestlessFrames = 60;
    /// <summary>Frames the picture may go unused before its memory is let go.</summary>
    public const int IdleFrames = 300;
    /// <summary>
    /// How far, in window pixels, a command may have moved or grown from the picture's and still count as the same:
    /// a button breathing by a hundredth of a pixel does not redraw anything, and nothing drawn from the picture is
    /// ever off by more than this.
    /// </summary>
    public const float MaxShift = 0.25f;
    /// <summary>Degrees a command may have turned and still count as the same.</summary>
    public const float MaxTurn = 0.01f;
    /// <summary>How far a colour's channel may differ and still count as the same: under half a step of 8 bits.</summary>
    public const float MaxTint = 0.5f / 255f;

    private readonly InkOf inkOf;
    // The list the picture holds (or, before there is one, the last list seen), with what can change under a
    // reference: pictures' versions and colour runs, copied.
    private UiDrawCommand[] last = new UiDrawCommand[256];
    private int[] versions = new int[256];
    private RectF[] inks = new RectF[256];
    private TextRun[]?[] runsCopy = new TextRun[]?[256];
    private int lastCount = -1, lastWidth, lastHeight, stable, idle, repaintRun;
    private bool restless;
    private Letterbox lastBox;
    private bool cacheable, valid, hasPicture;
    private Raylib_cs.RenderTexture2D picture;
    private int[] changed = new int[16];
    private bool[] meets = new bool[256];

    public UiCanvasCache(InkOf inkOf) { this.inkOf = inkOf; }

    /// <summary>Frames drawn from the picture so far, pictures made and repaints of a part of one (for the benchmarks).</summary>
    public int FramesFromPicture { get; private set; }
    public int PicturesMade { get; private set; }
    public int Repaints { get; private set; }

    /// <summary>The picture holds the list as <see cref="Track"/> last took it.</summary>
    public bool Valid => valid;

    /// <summary>With <see cref="Plan.Repaint"/>: the part of the canvas to draw again, in canvas pixels.</summary>
    public RectF Dirty { get; private set; }

    /// <summary>With <see cref="Plan.Repaint"/>: whether command <paramref name="index"/> reaches into <see cref="Dirty"/>.</summary>
    public bool Meets(int index) => meets[index];

    /// <summary>
    /// Takes note of this frame's <paramref name="list"/> for a window of <paramref name="width"/>×<paramref name="height"/>
    /// with the canvas at <paramref name="box"/>, and says how it is to be drawn.
    /// </summary>
    public Plan Track(UiDrawList list, Letterbox box, int width, int height)
    {
        var plan = Decide(list, box, width, height);
        if (plan == Plan.Direct) { if (hasPicture && ++idle > IdleFrames) Release(); }
        else { idle = 0; FramesFromPicture++; }
        return plan;
    }

    private Plan Decide(UiDrawList list, Letterbox box, int width, int height)
    {
        bool sameFrame = list.Count == lastCount && width == lastWidth && height == lastHeight && box == lastBox;
        if (valid && sameFrame)
        {
            int n = Changes(list, box);
            if (n == 0) { repaintRun = 0; return Plan.Picture; }
            if (n > 0 && Repaintable(list, box, n))
            {
                if (++repaintRun <= MaxRepaintRun) { Repaints++; return Plan.Repaint; }
                restless = true;
            }
        }
        else if (sameFrame && Changes(list, box) == 0)
        {
            int needed = restless ? RestlessFrames : StableFrames;
            if (stable < needed) stable++;
            if (cacheable && stable >= needed)
            {
                // The picture is made from this frame's list: later frames are held to it.
                Remember(list, box, width, height);
                restless = false;
                repaintRun = 0;
                return Plan.Record;
            }
            return Plan.Direct;
        }
        Remember(list, box, width, height);
        stable = 0;
        valid = false;
        return Plan.Direct;
    }

    /// <summary>The commands that differ from the remembered list, into <see cref="changed"/>; −1 when one cannot be repainted.</summary>
    private int Changes(UiDrawList list, Letterbox box)
    {
        float reach = MaxShift / box.Scale;   // in canvas pixels
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (Same(ref list[i], i, reach)) continue;
            if (list[i].Kind != last[i].Kind || list[i].Kind == UiDrawKind.CameraTexture) return -1;
            if (n == changed.Length) Array.Resize(ref changed, n * 2);
            changed[n++] = i;
        }
        return n;
    }

    /// <summary>
    /// Whether the <paramref name="n"/> changed commands cover little enough to be drawn again inside the picture;
    /// if so the remembered list takes them, <see cref="Dirty"/> is where they were and are, and
    /// <see cref="Meets"/> says which commands reach into it.
    /// </summary>
    private bool Repaintable(UiDrawList list, Letterbox box, int n)
    {
        RectF dirty = default;
        bool any = false;
        for (int k = 0; k < n; k++)
        {
            int i = changed[k];
            var now = inkOf(ref list[i]);
            var was = inks[i];
            dirty = any ? Union(dirty, Union(now, was)) : Union(now, was);
            any = true;
        }
        // A pixel's worth round it: the edges of what is drawn are filtered.
        float pad = 1f / box.Scale + MaxShift / box.Scale;
        dirty = new RectF(dirty.X - pad, dirty.Y - pad, dirty.Width + 2 * pad, dirty.Height + 2 * pad);
        float window = box.Width * box.Height / (box.Scale * box.Scale);
        if (dirty.Width * dirty.Height > MaxRepaint * window) return false;
        for (int k = 0; k < n; k++) Take(ref list[changed[k]], changed[k]);
        Dirty = dirty;
        for (int i = 0; i < list.Count; i++) meets[i] = Overlaps(inks[i], dirty);
        return true;
    }

    /// <summary>Starts drawing the whole list into the picture (made or remade at the window's size).</summary>
    public void BeginRecording(int width, int height)
    {
        if (hasPicture && (picture.Texture.Width != width || picture.Texture.Height != height)) Release();
        if (!hasPicture)
        {
            picture = NewPicture(width, height);
            hasPicture = true;
        }
        BeginTextureMode(picture);
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        BeginPremultiplied();
    }

    // A colour picture alone: the UI tests no depth, and on a software renderer a depth buffer the window's size
    // would be a few megabytes of memory for nothing.
    private static Raylib_cs.RenderTexture2D NewPicture(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, colour, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        var texture = new Raylib_cs.Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        SetTextureFilter(texture, Raylib_cs.TextureFilter.Point);
        return new Raylib_cs.RenderTexture2D { Id = fbo, Texture = texture };
    }

    public void EndRecording()
    {
        EndBlendMode();
        EndTextureMode();
        Recorded();
    }

    /// <summary>The picture now holds the list <see cref="Track"/> last took: frames after are drawn from it.</summary>
    public void Recorded()
    {
        valid = true;
        PicturesMade++;
    }

    /// <summary>Starts drawing <see cref="Dirty"/> again: that part of the picture is cleared (<paramref name="windowRect"/> in window pixels).</summary>
    public void BeginRepaint(Rectangle windowRect)
    {
        BeginTextureMode(picture);
        BeginScissorMode((int)windowRect.X, (int)windowRect.Y, (int)windowRect.Width, (int)windowRect.Height);
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        EndScissorMode();
        BeginPremultiplied();
    }

    public void EndRepaint()
    {
        EndBlendMode();
        EndTextureMode();
    }

    // Colour as usual; opacity gathered as coverage, so the picture is the draws premultiplied by their opacity.
    private static void BeginPremultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(0x0302 /* SRC_ALPHA */, 0x0303 /* ONE_MINUS_SRC_ALPHA */, 1 /* ONE */,
            0x0303 /* ONE_MINUS_SRC_ALPHA */, 0x8006 /* ADD */, 0x8006 /* ADD */);
        BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    /// <summary>Lays the picture over what is in the window, pixel for pixel (outside any 2D camera).</summary>
    public void Draw()
    {
        BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        DrawTextureRec(picture.Texture, new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height), Vector2.Zero, new Raylib_cs.Color(255, 255, 255, 255));
        EndBlendMode();
    }

    private static bool Near(RectF a, RectF b, float reach) =>
        MathF.Abs(a.X - b.X) <= reach && MathF.Abs(a.Y - b.Y) <= reach && MathF.Abs(a.Right - b.Right) <= reach && MathF.Abs(a.Bottom - b.Bottom) <= reach;

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) <= MaxTint && MathF.Abs(a.G - b.G) <= MaxTint && MathF.Abs(a.B - b.B) <= MaxTint && MathF.Abs(a.A - b.A) <= MaxTint;

    private bool Same(ref UiDrawCommand a, int i, float reach)
    {
        ref var b = ref last[i];
        if (a.Kind != b.Kind || !Near(a.Rect, b.Rect, reach) || !Near(a.Color, b.Color) || MathF.Abs(a.Rotation - b.Rotation) > MaxTurn
            || a.Pivot != b.Pivot || a.HasClip != b.HasClip || (a.HasClip && a.Clip != b.Clip)) return false;
        switch (a.Kind)
        {
            case UiDrawKind.Quad:
                return ReferenceEquals(a.Sprite, b.Sprite) && a.Fill == b.Fill
                    && MathF.Abs(a.FillAmount - b.FillAmount) * MathF.Max(a.Rect.Width, a.Rect.Height) <= reach
                    && a.FillClockwise == b.FillClockwise && a.PreserveAspect == b.PreserveAspect
                    && (a.Sprite == null || a.Sprite.Image.Version == versions[i]);
            case UiDrawKind.Text:
                return (ReferenceEquals(a.Text, b.Text) || a.Text == b.Text)
                    && a.FontSize == b.FontSize && a.Bold == b.Bold && a.Align == b.Align && a.Wrap == b.Wrap
                    && a.Outline == b.Outline && a.OutlineColor == b.OutlineColor && SameRuns(a.Runs, i);
            default:
                return ReferenceEquals(a.Camera, b.Camera);
        }
    }

    // Runs are compared with the copy taken when the list was remembered, since an array may be filled anew in place.
    private bool SameRuns(TextRun[]? now, int i)
    {
        var copy = runsCopy[i];
        if (now == null || copy == null) return now == null && last[i].Runs == null;
        if (copy.Length != now.Length) return false;
        for (int k = 0; k < now.Length; k++) if (now[k] != copy[k]) return false;
        return true;
    }

    private void Remember(UiDrawList list, Letterbox box, int width, int height)
    {
        if (last.Length < list.Count)
        {
            int n = Math.Max(list.Count, last.Length * 2);
            last = new UiDrawCommand[n];
            versions = new int[n];
            inks = new RectF[n];
            meets = new bool[n];
            Array.Resize(ref runsCopy, n);
        }
        float cover = 0;
        bool camera = false;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            Take(ref c, i);
            if (c.Kind == UiDrawKind.CameraTexture) camera = true;
            if (c.Color.A > 0.001f) cover += Area(ref c);
        }
        // The rest of the old list goes, so the pictures and texts it held are not kept alive.
        if (lastCount > list.Count) Array.Clear(last, list.Count, lastCount - list.Count);
        lastCount = list.Count;
        lastWidth = width; lastHeight = height; lastBox = box;
        float window = box.Width * box.Height / (box.Scale * box.Scale);
        cacheable = !camera && window > 0 && cover >= MinCover * window;
    }

    private void Take(ref UiDrawCommand c, int i)
    {
        last[i] = c;
        versions[i] = c.Kind == UiDrawKind.Quad && c.Sprite != null ? c.Sprite.Image.Version : 0;
        inks[i] = c.Kind == UiDrawKind.CameraTexture ? c.Rect : inkOf(ref c);
        if (c.Runs != null)
        {
            // Copied once per change of the list, not per frame.
            if (runsCopy[i] is not { } rc || rc.Length != c.Runs.Length) runsCopy[i] = rc = new TextRun[c.Runs.Length];
            c.Runs.CopyTo(rc, 0);
        }
        else runsCopy[i] = null;
    }

    private static float Area(ref UiDrawCommand c)
    {
        var r = c.Rect;
        if (c.HasClip) r = Intersect(r, c.Clip);
        return MathF.Max(0, r.Width) * MathF.Max(0, r.Height);
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private void Release()
    {
        if (hasPicture) UnloadRenderTexture(picture);
        hasPicture = false;
        valid = false;
        stable = 0;
    }

    public void Dispose() => Release();
}
