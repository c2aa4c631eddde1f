using System.Globalization;
using System.IO.Compression;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;

using Morvane.Platform.UI;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The screenshot key: a picture of the window as the player sees it, saved as "Morvane-DATE_TIME.png" in the
/// user's pictures folder (the data folder's "screenshots" when there is none), then a toast and a log line.
/// raylib has a capture of its own on the same key that writes into whatever folder the game was started from;
/// it is held off, so nothing ever lands there.
/// </summary>
internal sealed class Screenshots
{
    /// <summary>The toasts' English (their texts come from the language tables).</summary>
    public static readonly string SavedToast = PlatformWords.English[PlatformWords.ToastScreenshotSaved],
        FailedToast = PlatformWords.English[PlatformWords.ToastScreenshotFailed];

    private readonly Engine engine;
    private readonly Func<string> folder;

    public Screenshots(Engine engine, Func<string> folder)
    {
        this.engine = engine;
        this.folder = folder;
    }

    /// <summary>A capture was asked for; it is taken at the end of the next frame drawn.</summary>
    public bool Wanted { get; set; }

    /// <summary>
    /// raylib takes its own screenshot when it sees the key go down between two frames. Reporting the key as
    /// already down just before each frame is shown means it never sees it go down; the key's presses still reach
    /// the queue the host reads, so the game's own screenshot works. Call right before EndDrawing.
    /// </summary>
    public static unsafe void HoldBuiltInCapture()
    {
        var down = new Raylib_cs.AutomationEvent { Type = KeyDownEvent };
        down.Params[0] = (int)Raylib_cs.KeyboardKey.F12;
        PlayAutomationEvent(down);
    }

    // raylib's event kinds: none, key up, key down, ...
    private const uint KeyDownEvent = 2;

    /// <summary>Reads the frame drawn so far (call before EndDrawing) and saves it on a worker thread.</summary>
    public void CaptureNow()
    {
        Wanted = false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        ImageData picture;
        unsafe
        {
            var img = LoadImageFromScreen();
            try
            {
                if (img.Data == null || img.Width <= 0 || img.Height <= 0) { Failed("no picture of the window"); return; }
                var pixels = new byte[img.Width * img.Height * 4];
                new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels);
                // What is on screen is opaque, whatever the drawing left in the alpha channel.
                for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
                picture = new ImageData(img.Width, img.Height, pixels, "screenshot");
            }
            finally { UnloadImage(img); }
        }
        string dir;
        try { dir = folder(); }
        catch (Exception ex) { Failed(ex.Message); return; }
        var now = engine.Clock.Now;
        _ = Task.Run(() => Save(engine, picture, dir, now));
    }

    /// <summary>Writes <paramref name="picture"/> as a new file in <paramref name="dir"/>; the toast and log line follow on the main thread.</summary>
    public static void Save(Engine engine, ImageData picture, string dir, DateTime localNow)
    {
        string? path = null;
        try
        {
            var png = PngFile.Encode(picture, CompressionLevel.Fastest);
            Directory.CreateDirectory(dir);
            path = WriteNew(dir, localNow, png);
            string where = Path.GetFileName(Path.TrimEndingDirectorySeparator(dir));
            engine.RunOnMainThread(() =>
            {
                engine.Log.Info("Screenshot saved: " + path);
                engine.Service<IDevice>().ShowToast(engine.Ui.Words.Format(PlatformWords.ToastScreenshotSaved, where));
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            string why = ex.Message;
            engine.RunOnMainThread(() => Failed(engine, path ?? dir, why));
        }
    }

    private void Failed(string why) => Failed(engine, "", why);

    private static void Failed(Engine engine, string where, string why)
    {
        engine.Log.Error($"Screenshot could not be saved{(where.Length > 0 ? " in " + where : "")}: {why}");
        engine.Service<IDevice>().ShowToast(engine.Ui.Words[PlatformWords.ToastScreenshotFailed]);
    }

    /// <summary>"Morvane-2026-03-14_09-30-05.png", or with "-2", "-3"… when that name is taken: a file is never replaced.</summary>
    public static string WriteNew(string dir, DateTime localNow, byte[] png)
    {
        string stem = "Morvane-" + localNow.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string temp = Path.Combine(dir, "." + stem + "-" + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(png);
                f.Flush(true);
            }
            for (int n = 1; ; n++)
            {
                string path = Path.Combine(dir, stem + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ".png");
                if (File.Exists(path)) continue;
                try { File.Move(temp, path, overwrite: false); return path; }
                catch (IOException) when (File.Exists(path) && n < 1000) { }
            }
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// The user's pictures folder: XDG_PICTURES_DIR, else the one named in user-dirs.dirs, else none (null). A
    /// folder that does not exist, or one set to the home folder itself (how a desktop switches a folder off), is
    /// none.
    /// </summary>
    public static string? PicturesFolder(Func<string, string?> env, Func<string, string?> readFile)
    {
        string? home = env("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? Path.TrimEndingDirectorySeparator(h) : null;
        string? dir = Usable(env("XDG_PICTURES_DIR"), home);
        if (dir == null && home != null)
        {
            string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
            if (readFile(Path.Combine(config, "user-dirs.dirs")) is { } text)
                foreach (var raw in text.Split('\n'))
                {
                    var line = raw.Trim();
                    if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    var value = line["XDG_PICTURES_DIR=".Length..].Trim();
                    if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
                    // The file's own shell form: "$HOME/Pictures" or an absolute path.
                    if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
                    dir = Usable(value, home);
                }
        }
        return dir != null && Directory.Exists(dir) ? dir : null;
    }

    private static string? Usable(string? dir, string? home)
    {
        if (string.IsNullOrWhiteSpace(dir) || !Path.IsPathRooted(dir) || dir.Any(char.IsControl)) return null;
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir));
        return home != null && full == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) ? null : full;
    }

    /// <summary>Where this player's screenshots go.</summary>
    public static string FolderFor(string dataDir) =>
        PicturesFolder(Environment.GetEnvironmentVariable, ReadSmall) ?? Path.Combine(dataDir, "screenshots");

    private static string? ReadSmall(string path)
    {
        var bytes = SafeFile.ReadCapped(path, 64 * 1024, out _);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }
}
