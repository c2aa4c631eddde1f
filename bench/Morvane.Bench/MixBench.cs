/*
 * Plays six fixed set-ups through a headless host and prints one line of sound measurements for
 * each. Every set-up gets its own host and temporary data folder, so no settings or mixer state
 * carry over. Within a run the order matters: settings, then capture, then scene, then the
 * autopilot for demos, then the timed run.
 */
using Morvane.Game.Demo;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Hosting;

namespace Morvane.Bench;

/// <summary>
/// What the headless mixer makes of the menu, two levels left standing and three played by the autopilot: the same
/// mix the window plays, without a device's timing, so the figures repeat exactly. <c>mix [SECONDS]</c>.
/// </summary>
public sealed class MixBench : IBenchmark
{
    public string Name => "mix";
    public string Description => "peak, clipped samples, RMS and gaps of the mix: menu, levels 2 and 15, demos of 7, 13 and 20 (headless)";

    public int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 42f;
        (string Name, int Level, bool Demo)[] runs = [("menu", -1, false), ("level 2", 2, false), ("level 15", 15, false), ("demo 7", 7, true), ("demo 13", 13, true), ("demo 20", 20, true)];
        foreach (var (name, level, demo) in runs)
        {
            string dir = Directory.CreateTempSubdirectory("morvane-mix-").FullName;
            try
            {
                using var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register, FrameRate = 60 });
                // Written before the scene starts, so that it opens with these values in place.
                host.Settings.SetInt(SettingsKeys.Tutorial, 0);
                host.Settings.SetInt(SettingsKeys.PrivacyPolicy, 1);
                var rec = host.Engine.Audio.Recorder!;
                // Capture begins before the scene, so its first sounds are included. The extra
                // second is headroom: 42 seconds played, 43 reserved.
                var mix = rec.StartCapture(seconds + 1);
                // Level -1 stands for the menu; otherwise LevelStart.Prepare sets up the level and
                // supplies the scene to start.
                host.Start(level < 0 ? SceneNames.MainMenu : LevelStart.Prepare(host.Engine, level));
                if (demo) AutoDriver.Attach(host.Engine, level);
                host.Run(seconds);
                Console.WriteLine($"{name,-9} {mix.Measure()}  limiter down to {MixAnalysis.Db(rec.Mixer.TakeLimiterDepth()):0.0} dB");
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        return 0;
    }
}
