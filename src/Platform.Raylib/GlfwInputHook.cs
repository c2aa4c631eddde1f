using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Morvane.Platform.Input;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Every key and mouse-button change as GLFW reports it, in order. raylib turns GLFW's reports into one state per
/// key and button a frame, so a click pressed and let go between two frames never shows (keys leave a trace in its
/// queue of presses, but a key let go and pressed again inside a frame does not). GLFW lives inside raylib, which
/// does not export it; its functions are found by name in the library's full symbol table and the host's callbacks
/// put in front of raylib's, which they then call, so raylib sees all it saw before. Taken only when everything
/// checks out: the table puts raylib's exported InitWindow where the loader has it, and the callbacks replaced are
/// raylib's own. Otherwise (another system, a stripped library) the host reads raylib's states as before.
/// </summary>
internal sealed unsafe class GlfwInputHook : IDisposable
{
    private const string SetMouse = "glfwSetMouseButtonCallback", SetKey = "glfwSetKeyCallback",
        RaylibMouse = "MouseButtonCallback", RaylibKey = "KeyCallback", Anchor = "InitWindow";

    // GLFW calls back into static code; a process has one window.
    private static GlfwInputHook? active;

    private readonly IntPtr window;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setMouse, setKey;
    private readonly IntPtr raylibMouse, raylibKey;

    /// <summary>The changes so far; pointer positions are in window pixels, as raylib reports the mouse.</summary>
    public InputEvents Events { get; } = new();

    private GlfwInputHook(IntPtr window, IntPtr setMouse, IntPtr setKey, IntPtr raylibMouse, IntPtr raylibKey)
    {
        this.window = window;
        this.setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setMouse;
        this.setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setKey;
        this.raylibMouse = raylibMouse;
        this.raylibKey = raylibKey;
    }

    /// <summary>Why the hook was not taken, when <see cref="Install"/> gave null.</summary>
    public static string? Refused { get; private set; }

    /// <summary>Where GLFW's two setters and raylib's two callbacks are in the loaded raylib.</summary>
    internal readonly record struct Functions(IntPtr SetMouse, IntPtr SetKey, IntPtr RaylibMouse, IntPtr RaylibKey);

    /// <summary>Finds the functions the hook needs in the raylib this process loaded (no window needed); false and why not.</summary>
    internal static bool Locate(out Functions functions, out string? why)
    {
        functions = default;
        if (!OperatingSystem.IsLinux()) { why = "GLFW's functions are reached this way on Linux only"; return false; }
        if (!LoadedLibrary(out string path, out IntPtr bias, out why)) return false;
        var at = ElfSymbols.Find(path, SetMouse, SetKey, RaylibMouse, RaylibKey);
        foreach (var name in new[] { SetMouse, SetKey, RaylibMouse, RaylibKey })
            if (!at.ContainsKey(name)) { why = $"{name} is not in {Path.GetFileName(path)}'s symbol table"; return false; }
        IntPtr Address(string name) => (IntPtr)((ulong)bias + at[name]);
        functions = new Functions(Address(SetMouse), Address(SetKey), Address(RaylibMouse), Address(RaylibKey));
        return true;
    }

    /// <summary>Puts the callbacks in front of raylib's on the open window; null (and <see cref="Refused"/>) when it cannot be done safely.</summary>
    public static GlfwInputHook? Install()
    {
        Refused = null;
        if (active != null) { Refused = "already taken"; return null; }
        if (!Locate(out var f, out string? why)) { Refused = why; return null; }
        IntPtr window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) { Refused = "no window"; return null; }
        var hook = new GlfwInputHook(window, f.SetMouse, f.SetKey, f.RaylibMouse, f.RaylibKey);
        active = hook;
        IntPtr before = hook.setMouse(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        if (before != hook.raylibMouse)
        {
            hook.setMouse(window, before);
            active = null;
            Refused = "the mouse callback in place was not raylib's";
            return null;
        }
        before = hook.setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        if (before != hook.raylibKey)
        {
            hook.setKey(window, before);
            hook.setMouse(window, hook.raylibMouse);
            active = null;
            Refused = "the key callback in place was not raylib's";
            return null;
        }
        return hook;
    }

    /// <summary>raylib's file as loaded and how far from its file offsets the loader put it, checked on an export.</summary>
    private static bool LoadedLibrary(out string path, out IntPtr bias, out string? why)
    {
        path = ""; bias = IntPtr.Zero; why = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, Anchor, out var anchor))
        {
            why = "raylib's library was not found";
            return false;
        }
        if (!Dl.Where(anchor, out path, out bias)) { why = "the loader does not say where raylib is"; return false; }
        var own = ElfSymbols.Find(path, Anchor);
        if (!own.TryGetValue(Anchor, out ulong offset) || (ulong)bias + offset != (ulong)anchor)
        {
            why = $"{Path.GetFileName(path)}'s symbol table does not match the library loaded";
            return false;
        }
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        var hook = active;
        if (hook == null) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)hook.raylibMouse)(window, button, action, mods);
        // GLFW: 0 released, 1 pressed; the left button is the game's pointer.
        if (button != 0 || (action != 0 && action != 1)) return;
        try
        {
            var p = Raylib_cs.Raylib.GetMousePosition();
            hook.Events.PointerChanged(action == 1, new Vector2(p.X, p.Y));
        }
        catch (Exception) { /* nothing may unwind into GLFW */ }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        var hook = active;
        if (hook == null) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)hook.raylibKey)(window, key, scancode, action, mods);
        // GLFW: 0 released, 1 pressed, 2 repeated (held: no change).
        if (action != 0 && action != 1) return;
        try
        {
            var k = KeyMap.FromRaylib(key);
            if (k != Key.None) hook.Events.KeyChanged(k, action == 1);
        }
        catch (Exception) { /* nothing may unwind into GLFW */ }
    }

    /// <summary>Gives raylib its own callbacks back (before the window closes).</summary>
    public void Dispose()
    {
        if (active != this) return;
        setMouse(window, raylibMouse);
        setKey(window, raylibKey);
        active = null;
    }

    private static class Dl
    {
        [StructLayout(LayoutKind.Sequential)]
        private struct Info
        {
            public IntPtr FileName, FileBase, SymbolName, SymbolAddress;
        }

        /// <summary>The file a loaded address belongs to and the address its file was loaded at.</summary>
        public static bool Where(IntPtr address, out string path, out IntPtr start)
        {
            path = ""; start = IntPtr.Zero;
            IntPtr dladdr = IntPtr.Zero;
            // glibc keeps dladdr in libc since 2.34, in libdl before.
            foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "dladdr", out dladdr)) break;
            if (dladdr == IntPtr.Zero) return false;
            Info info;
            if (((delegate* unmanaged[Cdecl]<IntPtr, Info*, int>)dladdr)(address, &info) == 0 || info.FileName == IntPtr.Zero) return false;
            path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
            start = info.FileBase;
            return path.Length > 0 && File.Exists(path);
        }
    }
}
