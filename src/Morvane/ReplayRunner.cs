using Morvane.Game.Replay;
using Morvane.Game.Scenes;
using Morvane.Platform.Hosting;

namespace Morvane;

/// <summary>
/// <c>--replay FILE</c>: reads a recorded run, refusing a damaged, foreign or other-version file by name; with
/// <c>--headless</c> plays it on a headless host, one recorded frame after another, and tells whether it ends as
/// recorded (exit 0) or where it went its own way (exit 1), so a run handed on is also a bug report.
/// </summary>
public static class ReplayRunner
{
    public const int Diverged = 1, Refused = 2;

    /// <summary>The run in <paramref name="path"/>, or null after saying on <paramref name="error"/> why it cannot be replayed.</summary>
    public static RunRecording? Open(string path, TextWriter error)
    {
        string shown = CommandLine.Shown(path);
        try
        {
            var run = ReplayFiles.Load(Path.GetFullPath(path));
            if (run == null) { error.WriteLine($"Morvane: cannot replay '{shown}': there is no such file"); return null; }
            if (ReplaySession.Refusal(run) is { } why) { error.WriteLine($"Morvane: cannot replay '{shown}': {why}"); return null; }
            return run;
        }
        catch (RecordingRefused ex)
        {
            error.WriteLine($"Morvane: cannot replay '{shown}': {ex.Message}");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Morvane: cannot replay '{shown}': {ex.Message}");
            return null;
        }
    }

    public static int Check(string path, TextWriter output, TextWriter error)
    {
        var run = Open(path, error);
        if (run == null) return Refused;
        DemoRunner.SweepLeftovers(Path.GetTempPath());
        string dir = Directory.CreateTempSubdirectory(DemoRunner.FolderPrefix).FullName;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register, Mute = true });
            var session = ReplaySession.StartFirst(host.Engine, run, paced: false, title: Path.GetFileName(path));
            // One recorded frame a host frame; the margin covers nothing but a tape that stops short.
            host.RunUntil(() => session.Verdict != null, (run.Frames + 600) * host.FrameDelta);
            if (session.Verdict is not { } verdict)
            {
                output.WriteLine($"level {run.Level}: the replay never reached the run's end ({session.Player?.Played ?? 0} of {run.Frames} steps played)");
                return Diverged;
            }
            output.WriteLine(verdict.Text);
            return verdict.Same ? 0 : Diverged;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
