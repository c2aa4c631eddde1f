using System.Diagnostics;

namespace Morvane.Window.Tests;

/// <summary>The game's window under a virtual display: what its native libraries say lands in its log.</summary>
public class NativeOutputTests
{
    [Fact]
    public async Task Sound_device_and_raylib_lines_go_to_the_log_not_the_terminal_even_with_sound_off()
    {
        if (!File.Exists("/usr/bin/xvfb-run")) return;   // no virtual display on this machine (CI installs one)
        string dir = Path.Combine(Path.GetTempPath(), "morvane-native-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        int code = -1;
        string terminal = "";
        // "xvfb-run -a" can hand out a display number another run on the machine takes at the same moment; that run
        // never got a window (the game says so and stops), and is tried again.
        for (int attempt = 0; attempt < 3 && (attempt == 0 || terminal.Contains("no window could be opened")); attempt++)
        {
            var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, Path.Combine(AppContext.BaseDirectory, "Morvane.dll"),
                         "--data-dir", dir, "--mute", "--msaa", "off", "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "5" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
            terminal = await output + await errors;
            code = p.ExitCode;
        }
        Assert.True(code == 0, $"exit {code}: {terminal}");
        Assert.DoesNotContain("ALSA", terminal);
        Assert.DoesNotContain("playback device", terminal);
        Assert.DoesNotContain("WARNING:", terminal);

        string log = await File.ReadAllTextAsync(Path.Combine(dir, "morvane.log"));
        // Without a sound card (as under CI) the device fails to open, and the log says so; with one it opens quietly.
        if (!Directory.Exists("/dev/snd") || !Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*p").Any())
            Assert.Contains("raylib: AUDIO: Failed to initialize playback device", log);
        Directory.Delete(dir, recursive: true);
    }
}
