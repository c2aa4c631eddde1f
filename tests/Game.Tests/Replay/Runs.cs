using Morvane.Game.Demo;
using Morvane.Game.Replay;
using Morvane.Game.Scenes;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;

namespace Morvane.Game.Tests.Replay;

/// <summary>Runs recorded on real hosts, by the autopilot, and played back.</summary>
internal static class Runs
{
    public static HeadlessHost Host(string? dir = null, int fps = 60, int width = 1280, int height = 720, bool ads = true)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = dir ?? TempData.NewDir(), Scenes = GameScenes.Register, FrameRate = fps, WindowWidth = width, WindowHeight = height });
        host.Settings.SetInt(SettingsKeys.Tutorial, 0);
        if (!ads)
            foreach (var network in new[] { AdNetwork.Primary, AdNetwork.Fallback })
                foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen })
                    host.Ads.SetFill(network, format, false);
        return host;
    }

    /// <summary>The level's own route with a wait of <paramref name="seconds"/> first: the same run, that much later.</summary>
    public static AutoStep[] Late(int level, float seconds) => [Auto.Wait(seconds), .. LevelCatalog.Get(level).Autopilot];

    /// <summary>The autopilot plays <paramref name="level"/> in <paramref name="host"/> (started there, or loaded next); its recorded run.</summary>
    public static RunRecording Autopilot(HeadlessHost host, int level, IReadOnlyList<AutoStep>? route = null)
    {
        var tapes = RunTapes.For(host.Engine);
        var before = tapes.Last;
        string scene = LevelStart.Prepare(host.Engine, level);
        if (host.ActiveScene.Name == "(none)") host.Start(scene);
        else
        {
            // As the success panel's restart does: play runs again.
            host.Engine.Time.TimeScale = 1;
            host.Engine.Scenes.LoadScene(scene);
            // The autopilot takes the level that is built now, not the one it replaces.
            host.Step();
        }
        var driver = AutoDriver.Attach(host.Engine, level, route: route);
        Assert.True(host.RunUntil(() => tapes.Last != before, LevelCatalog.Get(level).Spec.TimeLeft + 60f), $"level {level}: no run recorded ({driver.Summary}, at {driver.CurrentStep?.What})");
        // The autopilot sees the level through to its success panel (or its failure), as a player would.
        Assert.True(host.RunUntil(() => driver.Outcome != AutoOutcome.Playing, 20f), $"level {level}: the autopilot never finished");
        return tapes.Last!;
    }

    public static RunRecording Autopilot(int level, int fps = 60)
    {
        using var host = Host(fps: fps);
        return Autopilot(host, level);
    }

    /// <summary>Plays <paramref name="run"/>, as written to a file and read back, in a fresh host, one recorded frame a host frame, to its verdict.</summary>
    public static ReplaySession Check(RunRecording run, int fps = 60, int width = 1280, int height = 720)
    {
        using var host = Host(fps: fps, width: width, height: height);
        var back = RunRecording.FromBytes(run.ToBytes());
        var session = ReplaySession.StartFirst(host.Engine, back, paced: false, title: "check");
        host.RunUntil(() => session.Verdict != null, (run.Frames + 600f) / fps);
        Assert.NotNull(session.Verdict);
        return session;
    }
}
