namespace Morvane.Platform.Rendering;

/// <summary>
/// An RGBA8 picture in memory (row 0 at the top). Procedural sprites and downloaded pictures both end here;
/// the window host uploads it to a texture and re-uploads when <see cref="Version"/> moves.
/// </summary>
public sealed class ImageData
{
    public ImageData(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 4096L * 4096L) throw new ArgumentOutOfRangeException(nameof(width), "Picture size out of range");
        Width = width; Height = height; Name = name;
        Pixels = new byte[width * height * 4];
    }

    public ImageData(int width, int height, byte[] rgba, string name = "")
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size", nameof(rgba));
        Width = width; Height = height; Name = name; Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }
}
