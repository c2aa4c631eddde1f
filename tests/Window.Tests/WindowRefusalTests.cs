using System.Diagnostics;

namespace Morvane.Window.Tests;

/// <summary>
/// The real game program started where no window can open: whatever stands in the way (no display, a display that
/// cannot be reached, one whose OpenGL cannot make the window), it says why in one line, writes the same in its
/// log and exits 2, never crashing inside the graphics library.
/// </summary>
public class WindowRefusalTests
{
    /// <summary>An Xvfb of this test's own, on a display number the server picks itself (no race with other runs).</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process server;

        public VirtualDisplay(params string[] options)
        {
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var o in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1280x720x24" }.Concat(options)) psi.ArgumentList.Add(o);
            server = Process.Start(psi)!;
            server.StandardError.ReadToEndAsync();
            var number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(30)) || number.Result is not { Length: > 0 } n)
            {
                Dispose();
                throw new InvalidOperationException("Xvfb did not start");
            }
            Name = ":" + n.Trim();
        }

        public string Name { get; }
        public bool Running => !server.HasExited;

        public void Dispose()
        {
            try { if (!server.HasExited) server.Kill(); server.WaitForExit(10_000); }
            catch (InvalidOperationException) { }
            server.Dispose();
        }
    }

    private static bool HasXvfb => File.Exists("/usr/bin/Xvfb");

    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "morvane-window-refusal", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    private static (int Code, string[] Errors) Launch(string dir, string? display, IReadOnlyDictionary<string, string>? env = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = dir };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Morvane.dll"), "--data-dir", dir, "--msaa", "off",
                     "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "3" })
            psi.ArgumentList.Add(a);
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(); Assert.Fail("the game did not stop"); }
        return (p.ExitCode, err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // case, the line the player reads (after "Morvane: no window could be opened: ")
        { "no DISPLAY", "there is no display (DISPLAY is not set)" },
        { "a dead display number", "the display :987 cannot be reached" },
        // The X server answers, but GLFW cannot make the window: raylib would go on with none and crash.
        { "a display without OpenGL", "the display {0} refused it (GLX: GLX extension not found)" },
        { "OpenGL too old for the game", "the display {0} refused it (GLX: " },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_window_that_cannot_open_is_refused_in_one_line_and_in_the_log_with_exit_2(string situation, string expected)
    {
        string? display = situation switch { "no DISPLAY" => null, "a dead display number" => ":987", _ => "" };
        VirtualDisplay? server = null;
        var env = new Dictionary<string, string>();
        if (display == "")
        {
            if (!HasXvfb) return;   // no virtual display on this machine (CI installs one)
            server = situation == "a display without OpenGL" ? new VirtualDisplay("-extension", "GLX") : new VirtualDisplay();
            display = server.Name;
            // Mesa then offers OpenGL 2.1 only, and the game's 3.3 context cannot be made.
            if (situation == "OpenGL too old for the game") env["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        }
        using (server)
        {
            string dir = NewDir();
            var (code, errors) = Launch(dir, display, env);
            string line = "Morvane: no window could be opened: " + string.Format(expected, display);
            Assert.True(code == 2, $"{situation}: exit {code}: {string.Join(" | ", errors)}");
            Assert.StartsWith(line, Assert.Single(errors));
            string log = File.ReadAllText(Path.Combine(dir, "morvane.log"));
            Assert.Contains("[error] The game could not start: " + errors[0]["Morvane: ".Length..], log);
            Assert.False(File.Exists(Path.Combine(dir, "shot.png")));
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_server_that_quits_when_its_last_client_leaves_still_gets_the_window()
    {
        // What the game asks the display before the window opens must not leave it without clients in between:
        // such a server (as one that resets) would refuse the window's own connection a moment later.
        if (!HasXvfb) return;
        using var server = new VirtualDisplay("-terminate");
        string dir = NewDir();
        var (code, errors) = Launch(dir, server.Name);
        Assert.True(code == 0, $"exit {code}: {string.Join(" | ", errors)}");
        Assert.True(File.Exists(Path.Combine(dir, "shot.png")));
        Directory.Delete(dir, recursive: true);
    }
}
