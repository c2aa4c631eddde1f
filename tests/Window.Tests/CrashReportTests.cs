using System.Diagnostics;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Settings;

namespace Morvane.Window.Tests;

/// <summary>The host itself failing: a report beside the log, what can be saved saved, and the player told where.</summary>
public class CrashReportTests
{
    /// <summary>A sound device that goes away mid-game: the first volume change after that throws, as a driver error would.</summary>
    private sealed class VanishingAudio : IAudioBackend
    {
        private readonly NullAudioBackend inner = new();
        public bool Gone;
        public bool IsAvailable => inner.IsAvailable;
        public int Play(AudioClip clip, float volume, bool loop) => inner.Play(clip, volume, loop);
        public void Stop(int voice) => inner.Stop(voice);
        public void Pause(int voice) => inner.Pause(voice);
        public void Resume(int voice) => inner.Resume(voice);
        public void SetVolume(int voice, float volume)
        {
            if (Gone) throw new IOException("the sound device went away");
            inner.SetVolume(voice, volume);
        }
        public void SetPitch(int voice, float pitch) => inner.SetPitch(voice, pitch);
        public bool IsPlaying(int voice) => inner.IsPlaying(voice);
        public void Update() => inner.Update();
        public void Dispose() => inner.Dispose();
    }

    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "morvane-crash-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void A_service_failing_under_the_host_leaves_a_report_beside_the_log_with_the_save_done_and_the_player_told()
    {
        string dir = NewDir();
        var audio = new VanishingAudio();
        var host = new HeadlessHost(new HostOptions { AppName = "Morvane", DataDir = dir, Scenes = GameScenes.Register }, s => s with { Audio = audio });
        host.Settings.SetInt(SettingsKeys.PrivacyPolicy, 1);
        host.Start(SceneNames.MainMenu);
        Assert.True(host.RunUntil(() => host.IsClickable("MainCanvas/PlayButton"), 12f));
        var options = GameOptions.Of(host.Engine);
        options.MusicVolume = 40;
        options.MuteOnFocusLoss = true;
        host.Settings.SetInt(SettingsKeys.TotalScore, 321);
        host.Log.Info("just before it broke");
        audio.Gone = true;

        // The window losing focus mutes the music on the way out (the player asked for that): the device throws.
        var stderr = new StringWriter();
        var shown = new List<(string Title, IReadOnlyList<string> Lines)>();
        int code = CrashReport.Guard(() => { host.Focus(false); host.Step(); return 0; }, host.Engine, ["--windowed", "960x540"], stderr, (t, l) => shown.Add((t, l)));

        Assert.Equal(CrashReport.ExitCode, code);
        string report = Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
        Assert.Equal(dir, Path.GetDirectoryName(report));   // beside the log
        Assert.True(File.Exists(Path.Combine(dir, "morvane.log")));
        string text = File.ReadAllText(report);
        foreach (var part in new[]
        {
            "Version: Morvane 1.0.0", "Command line: --windowed 960x540", "Scene: MainMenu",
            "System.IO.IOException: the sound device went away", "FocusPolicy.FocusChanged",
            "Music volume: 40 %", "Mute when away: on", "[info] just before it broke",
        })
            Assert.Contains(part, text);

        // Standard error names the report; so does the window.
        Assert.Contains("a crash report was written to " + report, stderr.ToString());
        var (title, lines) = Assert.Single(shown);
        Assert.Equal("Morvane has stopped", title);
        Assert.Contains(report, lines);

        // Saved and let go of: the log says what happened, and a new start on the folder has the coins and the options.
        Assert.Contains(File.ReadAllLines(Path.Combine(dir, "morvane.log")), l => l.Contains("The game stopped: IOException: the sound device went away") && l.Contains(report));
        using var again = new HeadlessHost(new HostOptions { AppName = "Morvane", DataDir = dir, Scenes = GameScenes.Register });
        Assert.Equal(321, again.Settings.GetInt(SettingsKeys.TotalScore));
        Assert.Equal(40, new SettingsStore(dir, new Log(), GameOptions.FileName).GetInt(GameOptions.MusicVolumeKey));
        host.Dispose();
    }

    [Fact]
    public void A_failure_before_the_engine_exists_still_reports_from_the_log_file_and_old_reports_are_pruned()
    {
        string dir = NewDir();
        File.WriteAllText(Path.Combine(dir, "morvane.log"), "[info] first line\n[warning] the last thing the game said\n");
        for (int i = 0; i < CrashReport.KeptReports + 3; i++)
        {
            string old = Path.Combine(dir, $"crash-2020-01-01_00-00-{i:00}.txt");
            File.WriteAllText(old, "old");
            File.SetLastWriteTimeUtc(old, new DateTime(2020, 1, 1, 0, 0, i, DateTimeKind.Utc));
        }
        // What the window host throws when it cannot even set up: there is no engine yet, only the last run's log.
        var failure = new InvalidOperationException("no device today");

        var stderr = new StringWriter();
        Assert.Equal(CrashReport.ExitCode, CrashReport.Fail(failure, null, dir, [], stderr));
        var reports = Directory.GetFiles(dir, "crash-*.txt");
        Assert.Equal(CrashReport.KeptReports, reports.Length);
        string report = reports.Single(r => !Path.GetFileName(r).StartsWith("crash-2020"));
        string text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: no device today", text);
        Assert.Contains("(the options were not loaded in this run)", text);
        Assert.Contains("[warning] the last thing the game said", text);
        Assert.Contains(report, stderr.ToString());
        Assert.DoesNotContain(Path.Combine(dir, "crash-2020-01-01_00-00-00.txt"), reports);

        // Nowhere to write: standard error still says what happened.
        var nowhere = new StringWriter();
        Assert.Equal(CrashReport.ExitCode, CrashReport.Fail(failure, null, null, [], nowhere));
        Assert.Contains("no device today", nowhere.ToString());
        Assert.Contains("no crash report could be written", nowhere.ToString());
    }
}
