using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;

namespace Morvane.Platform.Raylib;

/// <summary>
/// GPU copies of pictures, one per <see cref="ImageData"/>, re-uploaded when its version moves; UI sprites and
/// glyphs share the pages of <see cref="Atlas"/> instead.
/// </summary>
internal sealed unsafe class Textures : IDisposable
{
    private sealed class Entry { public Texture2D Texture; public int Version; }

    private readonly GpuCache<ImageData, Entry> cache = new(static e => UnloadTexture(e.Texture));

    public Textures()
    {
        var white = new ImageData(4, 4, "white");
        Array.Fill(white.Pixels, (byte)255);
        White = Upload(white);
        Atlas = new UiAtlas(this);
    }

    public Texture2D White { get; }
    public UiAtlas Atlas { get; }
    public int Count => cache.Count + 1 + Atlas.PageCount;

    public Texture2D Get(ImageData image)
    {
        if (!cache.TryGet(image, out var e))
        {
            e = new Entry { Texture = Upload(image), Version = image.Version };
            cache.Add(image, e);
        }
        else if (e.Version != image.Version)
        {
            fixed (byte* p = image.Pixels) UpdateTexture(e.Texture, p);
            e.Version = image.Version;
        }
        return e.Texture;
    }

    public static Texture2D Upload(ImageData image)
    {
        Texture2D t;
        fixed (byte* p = image.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            t = LoadTextureFromImage(img);
        }
        SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
        return t;
    }

    /// <summary>Frame end; after a scene change the pictures its first frame did not draw are let go.</summary>
    public void EndFrame(bool sceneChanged) => cache.EndFrame(sceneChanged);

    public void Dispose()
    {
        cache.Clear();
        Atlas.Dispose();
        UnloadTexture(White);
    }
}
