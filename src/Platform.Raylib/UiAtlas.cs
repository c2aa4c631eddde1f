using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Rectangle = Raylib_cs.Rectangle;
using Texture2D = Raylib_cs.Texture2D;

namespace Morvane.Platform.Raylib;

/// <summary>
/// One big texture (or two) holding the UI's sprites, the glyphs of both font weights and a white block for plain
/// quads and shapes, so a screen of buttons, icons and labels draws in a few batches instead of one per texture
/// switch. Entries are padded by two texels: sprite edges are repeated into the padding (bilinear sampling at an
/// edge then looks as it does on a texture of its own, clamped), glyph padding is clear. No mipmaps: sprites were
/// never mipmapped, and glyphs are rasterised near the size they are drawn at (see <see cref="UiFont"/>).
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int PageSize = 2048, Padding = 2, MaxPages = 2;
    /// <summary>Pictures larger than this on either side keep a texture of their own.</summary>
    public const int MaxEntry = 512;
    private const int WhiteSize = 8;
    /// <summary>The soft shadow's picture: a square whose four corners are the corner of a shadow, its middle the inside.</summary>
    public const int ShadowSize = 64;
    /// <summary>How dark the middle of a shadow is.</summary>
    public const float ShadowAlpha = 0.25f;
    /// <summary>The share of each corner, from inside, that is fully dark; the rest fades.</summary>
    public const float ShadowSolid = 0.6f;

    /// <summary>Where an entry's texels are: the page texture and the content rectangle (padding excluded).</summary>
    public readonly struct Region
    {
        public Region(Texture2D texture, int x, int y, int w, int h) { Texture = texture; X = x; Y = y; Width = w; Height = h; }
        public readonly Texture2D Texture;
        public readonly int X, Y, Width, Height;
        public Rectangle Source => new(X, Y, Width, Height);
    }

    private sealed class SpriteEntry { public Region Region; public int Version; }

    private readonly AtlasBook book = new(PageSize, Padding, MaxPages);
    private readonly List<Texture2D> pages = new();
    private readonly Dictionary<ImageData, SpriteEntry> sprites = new(ReferenceEqualityComparer.Instance);
    private readonly Textures standalone;
    private byte[] scratch = new byte[64 * 64 * 4];

    public UiAtlas(Textures standalone)
    {
        this.standalone = standalone;
        pages.Add(NewPage());
        PlaceWhite();
    }

    // Dark at the middle, fading to nothing over each corner's quarter circle and along each edge, smoothly (one
    // draw of it stands for what four translucent outlines of growing size used to be).
    private void PlaceShadow()
    {
        Place(ShadowSize, ShadowSize, out var r);
        var px = new byte[ShadowSize * ShadowSize * 4];
        const float half = ShadowSize / 2f;
        for (int y = 0; y < ShadowSize; y++)
            for (int x = 0; x < ShadowSize; x++)
            {
                float dx = MathF.Max(0, half - MathF.Min(x + 0.5f, ShadowSize - x - 0.5f)) / half;
                float dy = MathF.Max(0, half - MathF.Min(y + 0.5f, ShadowSize - y - 0.5f)) / half;
                float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - ShadowSolid) / (1 - ShadowSolid), 0f, 1f);
                float a = ShadowAlpha * (1 - t * t * (3 - 2 * t));
                int i = (y * ShadowSize + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 0;
                px[i + 3] = (byte)MathF.Round(a * 255);
            }
        Shadow = r;
        fixed (byte* p = px) UploadRgba(r, p, extrude: true);
    }

    public int PageCount => pages.Count;
    /// <summary>Batches drawn early so queued quads keep the pixels they were given (counted as draw calls).</summary>
    public int EarlyFlushes { get; private set; }
    /// <summary>Moves each time the pages are emptied; glyph tables made before it are stale.</summary>
    public int Generation { get; private set; }
    public Region White { get; private set; }
    /// <summary>A soft shadow to be drawn in nine slices (<see cref="ShadowSize"/> a side, corners half of it).</summary>
    public Region Shadow { get; private set; }
    /// <summary>The white block's middle, for raylib's shapes (rounded rectangles, circles, gradients).</summary>
    public Rectangle WhiteCore => new(White.X + 2, White.Y + 2, WhiteSize - 4, WhiteSize - 4);
    public Texture2D Page0 => pages[0];

    private static Texture2D NewPage()
    {
        uint id = Rlgl.LoadTexture(null, PageSize, PageSize, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
        SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
        return t;
    }

    private void PlaceWhite()
    {
        PlaceWhiteBlock();
        PlaceShadow();
    }

    private void PlaceWhiteBlock()
    {
        Place(WhiteSize, WhiteSize, out var r);
        int n = WhiteSize * WhiteSize * 4;
        var px = new byte[n];
        Array.Fill(px, (byte)255);
        White = r;
        fixed (byte* p = px) UploadRgba(r, p, extrude: true);
    }

    /// <summary>
    /// Room for a <paramref name="w"/>×<paramref name="h"/> entry. When every page is full the pages are emptied
    /// (what is already queued is drawn first) and everything is placed again as it is next used.
    /// </summary>
    public bool Place(int w, int h, out Region region)
    {
        region = default;
        if (!book.CanEverFit(w, h)) return false;
        if (!book.TryAdd(w, h, out int page, out var r))
        {
            Rlgl.DrawRenderBatchActive();
            EarlyFlushes++;
            book.Clear();
            sprites.Clear();
            Generation++;
            PlaceWhite();
            if (!book.TryAdd(w, h, out page, out r)) return false;
        }
        while (pages.Count <= page) pages.Add(NewPage());
        region = new Region(pages[page], r.X, r.Y, r.Width, r.Height);
        return true;
    }

    /// <summary>The sprite picture's place; a picture too large for the atlas is drawn from a texture of its own.</summary>
    public Region Sprite(ImageData image)
    {
        if (sprites.TryGetValue(image, out var e))
        {
            if (e.Version != image.Version)
            {
                // Draws already queued must show the old pixels.
                Rlgl.DrawRenderBatchActive();
                EarlyFlushes++;
                fixed (byte* p = image.Pixels) UploadRgba(e.Region, p, extrude: true);
                e.Version = image.Version;
            }
            return e.Region;
        }
        if (image.Width > MaxEntry || image.Height > MaxEntry || !Place(image.Width, image.Height, out var region))
        {
            var t = standalone.Get(image);
            return new Region(t, 0, 0, t.Width, t.Height);
        }
        fixed (byte* p = image.Pixels) UploadRgba(region, p, extrude: true);
        sprites.Add(image, new SpriteEntry { Region = region, Version = image.Version });
        return region;
    }

    /// <summary>Writes RGBA content and its padding: the edge texels repeated outwards, or clear white.</summary>
    public void UploadRgba(Region r, byte* rgba, bool extrude)
    {
        int w = r.Width, h = r.Height, pw = w + 2 * Padding, ph = h + 2 * Padding;
        var buf = Scratch(pw * ph * 4);
        fixed (byte* dst = buf)
        {
            uint* d = (uint*)dst;
            uint* s = (uint*)rgba;
            for (int y = 0; y < ph; y++)
            {
                int sy = Math.Clamp(y - Padding, 0, h - 1);
                bool inside = y >= Padding && y < Padding + h;
                for (int x = 0; x < pw; x++)
                {
                    int sx = x - Padding;
                    bool inX = sx >= 0 && sx < w;
                    if (inside && inX) d[y * pw + x] = s[sy * w + sx];
                    else if (extrude) d[y * pw + x] = s[sy * w + Math.Clamp(sx, 0, w - 1)];
                    else d[y * pw + x] = 0x00FFFFFFu;   // white at zero alpha, as raylib's own font atlas
                }
            }
            UpdateTextureRec(r.Texture, new Rectangle(r.X - Padding, r.Y - Padding, pw, ph), dst);
        }
    }

    /// <summary>Writes a coverage bitmap (one byte a texel) as white with that alpha, with clear padding.</summary>
    public void UploadCoverage(Region r, byte* gray)
    {
        int w = r.Width, h = r.Height, pw = w + 2 * Padding, ph = h + 2 * Padding;
        var buf = Scratch(pw * ph * 4);
        fixed (byte* dst = buf)
        {
            uint* d = (uint*)dst;
            for (int i = 0; i < pw * ph; i++) d[i] = 0x00FFFFFFu;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    d[(y + Padding) * pw + x + Padding] = 0x00FFFFFFu | ((uint)gray[y * w + x] << 24);
            UpdateTextureRec(r.Texture, new Rectangle(r.X - Padding, r.Y - Padding, pw, ph), dst);
        }
    }

    private byte[] Scratch(int bytes)
    {
        if (scratch.Length < bytes) scratch = new byte[Math.Max(bytes, scratch.Length * 2)];
        return scratch;
    }

    public void Dispose()
    {
        foreach (var p in pages) UnloadTexture(p);
        pages.Clear();
        sprites.Clear();
    }
}
