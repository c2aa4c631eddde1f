using Morvane.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morvane.Platform.Raylib;

/// <summary>Gives the open window its icon, at every size it was painted in, so each place that shows it picks one.</summary>
internal static class WindowIcon
{
    /// <summary>Sets the icon; one that cannot be had leaves the system's, and the game opens all the same.</summary>
    public static void Set(Func<IReadOnlyList<ImageData>> paint)
    {
        try { Set(paint()); }
        catch (Exception ex) { Console.Error.WriteLine($"Morvane: the window keeps the system's icon: {ex.GetBaseException().Message}"); }
    }

    public static unsafe void Set(IReadOnlyList<ImageData> sizes)
    {
        if (sizes.Count == 0) return;
        var images = new Image[sizes.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[sizes.Count];
        try
        {
            for (int i = 0; i < sizes.Count; i++)
            {
                // The window system copies the pixels before the call returns: pinned managed memory is enough.
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(sizes[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = sizes[i].Width,
                    Height = sizes[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* first = images) SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }
}
