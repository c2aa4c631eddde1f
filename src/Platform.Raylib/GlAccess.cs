using System.Runtime.InteropServices;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The few OpenGL calls raylib does not wrap: the renderer's name and multisampled render buffers. Entry points
/// come from the loader raylib itself filled for the window's context (its exported function-pointer table), or
/// failing that from GLX; made once the window is open, by its host. Every call needs the window's context
/// current; without an entry point a call does nothing and says so.
/// </summary>
internal sealed unsafe class GlAccess
{
    public const int Renderer = 0x1F01, Vendor = 0x1F00, Version = 0x1F02;
    public const int RenderbufferTarget = 0x8D41, Rgba8 = 0x8058, Depth24 = 0x81A6, MaxSamples = 0x8D57;

    private readonly delegate* unmanaged<int, byte*> getString;
    private readonly delegate* unmanaged<int, uint*, void> genRenderbuffers, deleteRenderbuffers;
    private readonly delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<int, int*, void> getIntegerv;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    private delegate nint ProcAddress(string name);

    /// <summary>Looks the entry points up; call with the window's context current.</summary>
    public GlAccess()
    {
        var find = Finder();
        if (find == null) return;
        getString = (delegate* unmanaged<int, byte*>)find("glGetString");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)find("glRenderbufferStorageMultisample");
        getIntegerv = (delegate* unmanaged<int, int*, void>)find("glGetIntegerv");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)find("glBlitFramebuffer");
    }

    private static ProcAddress? Finder()
    {
        // raylib keeps each entry point it loaded in an exported variable named after the function.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib))
        {
            if (NativeLibrary.TryGetExport(raylib, "glad_glGetString", out _))
                return name => NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        }
        foreach (var lib in (string[])["libGL.so.1", "libGL.so"])
        {
            if (!NativeLibrary.TryLoad(lib, out var gl)) continue;
            if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var proc)) continue;
            var getProc = (delegate* unmanaged<byte*, nint>)proc;
            return name =>
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes) return getProc(p);
            };
        }
        return null;
    }

    /// <summary>A GL string (<see cref="Renderer"/>, <see cref="Vendor"/>, <see cref="Version"/>); empty when it cannot be read.</summary>
    public string String(int name)
    {
        if (getString == null) return "";
        var p = getString(name);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    public bool CanMultisample
    {
        get
        {
            return genRenderbuffers != null && bindRenderbuffer != null && renderbufferStorageMultisample != null && deleteRenderbuffers != null
                && blitFramebuffer != null;
        }
    }

    /// <summary>The most samples a render buffer may have here (0 when unknown).</summary>
    public int MaxSampleCount()
    {
        if (getIntegerv == null) return 0;
        int n = 0;
        getIntegerv(MaxSamples, &n);
        return n;
    }

    /// <summary>A render buffer of <paramref name="samples"/> samples a pixel in <paramref name="format"/>; 0 when it cannot be made.</summary>
    public uint MultisampledBuffer(int format, int width, int height, int samples)
    {
        if (!CanMultisample) return 0;
        uint id = 0;
        genRenderbuffers(1, &id);
        if (id == 0) return 0;
        bindRenderbuffer(RenderbufferTarget, id);
        renderbufferStorageMultisample(RenderbufferTarget, samples, format, width, height);
        bindRenderbuffer(RenderbufferTarget, 0);
        return id;
    }

    /// <summary>Copies the colour of the bound read target's rectangle into the bound draw target's, pixel for pixel (resolving samples).</summary>
    public void BlitColour(int width, int height)
    {
        const int colorBufferBit = 0x4000, nearest = 0x2600;
        if (blitFramebuffer != null) blitFramebuffer(0, 0, width, height, 0, 0, width, height, colorBufferBit, nearest);
    }

    public void DeleteBuffer(uint id)
    {
        if (id == 0 || deleteRenderbuffers == null) return;
        deleteRenderbuffers(1, &id);
    }
}
