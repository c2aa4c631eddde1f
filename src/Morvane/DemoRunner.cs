using System.Diagnostics;
using System.Globalization;
using Morvane.Game.Demo;
using Morvane.Game.Scenes;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Platform.Hosting;

namespace Morvane;

/// <summary>
/// The demo without a window: each level played by the autopilot on a headless host, as fast as the machine allows,
/// in a data folder of its own that is thrown away (a demo never touches the player's progress).
/// </summary>
public static class DemoRunner
{
    /// <summary>Exit code when a level was lost.</summary>
    public const int LostCode = 3;

    /// <summary>Plays <paramref name="levels"/> in turn, each frame <c>1/<paramref name="frameRate"/></c> s of real time.</summary>
    /// <param name="recordInto">A folder each level's run is written to ("level-07.mvr"), to replay or hand on; null keeps none.</param>
    public static int Run(IReadOnlyList<int> levels, TextWriter output, int frameRate = 60, string? recordInto = null)
    {
        if (recordInto != null)
        {
            recordInto = Path.GetFullPath(recordInto);
            Directory.CreateDirectory(recordInto);
        }
        SweepLeftovers(Path.GetTempPath());
        int won = 0;
        float gameSeconds = 0;
        var clock = Stopwatch.StartNew();
        foreach (int level in levels)
        {
            var (line, ok, seconds) = Play(level, frameRate, recordInto);
            output.WriteLine(line);
            output.Flush();
            if (ok) won++;
            gameSeconds += seconds;
        }
        if (levels.Count > 1)
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} of {1} levels won at {2} frames a second, {3:0.0} game seconds in {4:0.0} s",
                won, levels.Count, frameRate, gameSeconds, clock.Elapsed.TotalSeconds));
        return won == levels.Count ? 0 : LostCode;
    }

    public const string FolderPrefix = "morvane-demo-";

    /// <summary>
    /// Removes the folders of demos that were killed before they could remove their own: a demo's folder that no
    /// running demo holds. One that was made but never claimed is left alone for a while (a demo starting right
    /// now makes its folder before it claims it).
    /// </summary>
    public static void SweepLeftovers(string tempFolder)
    {
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateDirectories(tempFolder, FolderPrefix + "*").ToList(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        foreach (var dir in candidates)
        {
            try
            {
                // A link is not a demo's folder, whatever its name; nor is another user's.
                if (Morvane.Platform.Core.SafeFile.KindOf(dir, followLinks: false) != Morvane.Platform.Core.FileKind.Directory) continue;
                if (!OwnedByMe(dir)) continue;
                bool claimedOnce = File.Exists(Path.Combine(dir, DataFolder.LockFileName));
                if (!claimedOnce && DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) < TimeSpan.FromMinutes(10)) continue;
                if (DataFolder.IsClaimed(dir)) continue;
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool OwnedByMe(string path)
    {
        var owner = Morvane.Platform.Core.SafeFile.OwnerOf(path);
        return owner == null || owner == Morvane.Platform.Core.SafeFile.CurrentUser;
    }

    private static (string Line, bool Won, float Seconds) Play(int level, int frameRate, string? recordInto)
    {
        string dir = Directory.CreateTempSubdirectory(FolderPrefix).FullName;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register, FrameRate = frameRate, Mute = true });
            host.Settings.SetInt(SettingsKeys.Tutorial, 0);
            Game.Replay.RunTapes.For(host.Engine).AlsoInto = recordInto;
            host.Start(LevelStart.Prepare(host.Engine, level));
            var driver = AutoDriver.Attach(host.Engine, level);
            // The level ends by its own clock; the margin covers the intro and the success sequence.
            host.RunUntil(() => driver.Outcome != AutoOutcome.Playing, LevelCatalog.Get(level).Spec.TimeLeft + 60f);
            if (driver.Outcome == AutoOutcome.Playing)
                return (string.Format(CultureInfo.InvariantCulture, "level {0}: lost after {1:0.0} s (never finished)", level, driver.Seconds), false, driver.Seconds);
            return (driver.Summary, driver.Outcome == AutoOutcome.Won, driver.Seconds);
        }
        catch (Exception ex)
        {
            return ($"level {level}: lost after 0.0 s (the game failed: {ex.Message})", false, 0);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
