/*
 * Covers two halves of taking a screenshot: choosing the pictures folder from the environment or
 * user-dirs.dirs, and saving the image with its toast and log line. The folder test passes in its
 * own lookups for variables and files, so the machine's settings play no part. The saving test
 * uses a headless host: Save runs on another thread, and the host must step once before its
 * messages can be read.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Raylib;
using Morvane.Platform.Rendering;
using StbImageSharp;

namespace Morvane.Window.Tests;

/// <summary>
/// Where the screenshot key saves and what the player is told. (That raylib's own capture stays off is checked on
/// a real window by the CI smoke run: F12 under Xvfb, nothing in the working folder.)
/// </summary>
public class ScreenshotTests
{
    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "morvane-shot-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Waits for the thread to end, so the file is written before the test goes on. The work must
    /// not throw: an exception on a plain thread ends the process instead of failing the test.
    /// </summary>
    private static void OnWorker(Action work)
    {
        var t = new Thread(() => work());
        t.Start();
        t.Join();
    }

    public static TheoryData<string, string?, string?, string?> Folders => new()
    {
        // XDG_PICTURES_DIR, user-dirs.dirs line, expected (relative to the home; null = none)
        { "set", "Shots", null, "Shots" },
        { "set to the home itself: switched off", "", null, null },
        { "set but missing", "Gone", null, null },
        { "from user-dirs", null, "XDG_PICTURES_DIR=\"$HOME/Pictures\"", "Pictures" },
        { "from user-dirs, absolute", null, "XDG_PICTURES_DIR=\"{home}/Bilder\"", "Bilder" },
        { "user-dirs to the home: switched off", null, "XDG_PICTURES_DIR=\"$HOME/\"", null },
        { "user-dirs relative", null, "XDG_PICTURES_DIR=\"Pictures\"", null },
        { "nothing", null, null, null },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_pictures_folder_comes_from_the_environment_or_user_dirs_and_only_when_it_is_real(string why, string? env, string? line, string? expected)
    {
        string home = NewDir();
        // "Gone" is left out on purpose, as the folder that is set but missing.
        foreach (var d in new[] { "Shots", "Pictures", "Bilder" }) Directory.CreateDirectory(Path.Combine(home, d));
        // Combining the home with "" gives the home itself, which is how the switched-off row is
        // made. A null entry reads as an unset variable.
        var vars = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_PICTURES_DIR"] = env == null ? null : Path.Combine(home, env) };
        // The line under test sits below a comment and another folder's entry, which the reader
        // must pass over. {home} is filled in here because the temporary path is not known when
        // the rows are built.
        string? userDirs = line == null ? null : "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n" + line.Replace("{home}", home) + "\n";
        // Only the exact path .config/user-dirs.dirs under the home yields text, so looking
        // anywhere else finds nothing.
        string? found = Screenshots.PicturesFolder(n => vars.GetValueOrDefault(n), p => p == Path.Combine(home, ".config", "user-dirs.dirs") ? userDirs : null);
        Assert.True((expected == null ? null : Path.Combine(home, expected)) == found, $"{why}: got {found}");
        Directory.Delete(home, true);
    }

    [Fact]
    public void A_screenshot_is_a_new_png_in_the_folder_with_a_toast_and_a_log_line_and_never_replaces_a_file()
    {
        string data = NewDir(), pictures = Path.Combine(NewDir(), "Pictures");
        Directory.CreateDirectory(pictures);
        var when = new DateTime(2026, 3, 14, 9, 30, 5);
        // Takes the name the first save would use, which pushes the two saves on to -2 and -3.
        File.WriteAllText(Path.Combine(pictures, "Morvane-2026-03-14_09-30-05.png"), "the player's own");
        using var host = new HeadlessHost(new HostOptions { DataDir = data, Scenes = r => r.Add("Empty", _ => { }) });
        host.Start("Empty");
        var picture = new ImageData(32, 18);
        // Red follows the byte index and wraps at 256: pixel 1 gets 4, pixel 63 gets 252, pixel 64
        // gets 0 again. With a different value in each channel, swapped channels or rows in the
        // wrong order would show in the comparison below.
        for (int i = 0; i < picture.Pixels.Length; i += 4) { picture.Pixels[i] = (byte)i; picture.Pixels[i + 1] = 90; picture.Pixels[i + 2] = 200; picture.Pixels[i + 3] = 255; }

        // Saved from a worker thread, as the window does; the toast and the log line come on the next frame.
        OnWorker(() => Screenshots.Save(host.Engine, picture, pictures, when));
        // Same time as the save before, so it must also step past the file that one just wrote.
        OnWorker(() => Screenshots.Save(host.Engine, picture, pictures, when));
        host.Step();

        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(pictures, "Morvane-2026-03-14_09-30-05.png")));
        // In ordinal order '-' comes before '.', so the numbered files sort ahead of the plain
        // one.
        Assert.Equal(new[] { "Morvane-2026-03-14_09-30-05-2.png", "Morvane-2026-03-14_09-30-05-3.png", "Morvane-2026-03-14_09-30-05.png" },
            Directory.GetFiles(pictures).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Asking for four channels gives the decoded data the same layout as Pixels, whatever the
        // PNG stores.
        var decoded = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(pictures, "Morvane-2026-03-14_09-30-05-2.png")), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((32, 18), (decoded.Width, decoded.Height));
        Assert.Equal(picture.Pixels, decoded.Data);
        Assert.Equal(new[] { "Screenshot saved to Pictures", "Screenshot saved to Pictures" }, host.Device.Toasts);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "Screenshot saved: " + Path.Combine(pictures, "Morvane-2026-03-14_09-30-05-3.png"));

        // A folder that cannot take it: the player hears so, the log says why.
        string blocked = Path.Combine(data, "not-a-folder");
        // A plain file stands where the folder should be, so nothing can be saved inside it.
        File.WriteAllText(blocked, "");
        OnWorker(() => Screenshots.Save(host.Engine, picture, blocked, when));
        host.Step();
        // The last toast is the one to check, as the two from the successful saves are still in
        // the list.
        Assert.Equal(Screenshots.FailedToast, host.Device.Toasts[^1]);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Screenshot could not be saved"));
    }
}
