using Morvane.Platform.Input;
using Morvane.Platform.Raylib;

namespace Morvane.Window.Tests;

/// <summary>The window's side of quick taps: GLFW's reports reached inside raylib, and raylib's queue read when they cannot be.</summary>
public class QuickInputTests
{
    [Theory]
    [InlineData(Key.Space, false, 0, true, "pd d d")]       // pressed and held
    [InlineData(Key.Space, false, 1, false, "pd r -")]      // a tap: in the queue, and up again
    [InlineData(Key.Space, false, 2, false, "pd r pd")]     // tapped twice between two frames
    [InlineData(Key.Space, true, 1, true, "r pd d")]        // let go and pressed again between two frames
    [InlineData(Key.Space, true, 0, false, "r - -")]
    [InlineData(Key.F12, false, 1, true, "pd r -")]         // the screenshot key always reads down: its presses are taps
    public void Raylibs_states_and_queue_of_presses_give_every_press_a_frame(Key key, bool heldBefore, int queued, bool downNow, string expected)
    {
        var input = new InputState();
        var events = new InputEvents();
        var polled = new PolledKeys { Untracked = Key.F12 };
        if (heldBefore)
        {
            polled.Read([], k => k == key, events);
            events.Deliver(input, out _, out _);
            input.EndFrame();
        }

        polled.Read(Enumerable.Repeat(key, queued).ToArray(), k => k == key && (downNow || k == Key.F12), events);
        // What the game reads of the key on the next frames: "r" released, "p" pressed, "d" down, "-" up.
        var frames = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            events.Deliver(input, out _, out _);
            string f = (input.WasReleased(key) ? "r" : "") + (input.WasPressed(key) ? "p" : "") + (input.IsDown(key) ? "d" : "");
            frames.Add(f.Length == 0 ? "-" : f);
            input.EndFrame();
            if (i == 0) polled.Read([], k => k == key && (downNow || k == Key.F12), events);
        }
        Assert.Equal(expected, string.Join(' ', frames));
    }

    [Fact]
    public void The_raylib_shipped_with_the_game_lets_GLFWs_reports_be_reached()
    {
        // Without them a click pressed and let go between two frames is lost again: a raylib that comes stripped
        // of its symbol table must be noticed here, not by players.
        Assert.True(OperatingSystem.IsLinux());
        Assert.True(GlfwInputHook.Locate(out var f, out string? why), why);
        IntPtr[] all = [f.SetMouse, f.SetKey, f.RaylibMouse, f.RaylibKey];
        Assert.DoesNotContain(IntPtr.Zero, all);
        Assert.Equal(4, all.Distinct().Count());
    }

    [Fact]
    public void A_file_that_is_not_a_whole_library_gives_no_symbols()
    {
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.Contains("glfwSetMouseButtonCallback", ElfSymbols.Find(lib, "glfwSetMouseButtonCallback", "NoSuchFunction").Keys);
        Assert.DoesNotContain("NoSuchFunction", ElfSymbols.Find(lib, "NoSuchFunction").Keys);

        string dir = Path.Combine(Path.GetTempPath(), "morvane-elf-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Cut off before its symbol table, not a library at all, empty, missing.
            var bytes = File.ReadAllBytes(lib);
            File.WriteAllBytes(Path.Combine(dir, "cut.so"), bytes[..(bytes.Length / 2)]);
            File.WriteAllText(Path.Combine(dir, "text.so"), "INPUT(libc.so.6)");
            File.WriteAllBytes(Path.Combine(dir, "empty.so"), []);
            foreach (var name in new[] { "cut.so", "text.so", "empty.so", "missing.so" })
                Assert.Empty(ElfSymbols.Find(Path.Combine(dir, name), "glfwSetMouseButtonCallback"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
