using System.Reflection;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Raylib;

namespace Morvane;

public static class Program
{
    public static int Main(string[] args)
    {
        var o = CommandLine.Parse(args);
        if (o.Error != null)
        {
            Console.Error.WriteLine($"Morvane: {o.Error}");
            return 2;
        }
        if (o.ShowHelp) { Console.WriteLine(CommandLine.Usage); Console.WriteLine("Scenes: " + string.Join(", ", SceneNames())); return 0; }
        if (o.ShowVersion) { Console.WriteLine($"Morvane {Version()}"); return 0; }
        if (o.ListScenes) { foreach (var n in SceneNames()) Console.WriteLine(n); return 0; }
        if (o.Install || o.Uninstall) return Install.Run(o.Install, Console.Out, Console.Error);

        if (o.Demo != null && o.Headless) return DemoRunner.Run(o.Demo, Console.Out, o.Fps, o.RecordDir);
        if (o.Replay != null && o.Headless) return ReplayRunner.Check(o.Replay, Console.Out, Console.Error);

        // A run handed on is read before any window opens: a damaged one, or one of another version, costs one line.
        Game.Replay.RunRecording? replay = null;
        if (o.Replay != null)
        {
            replay = ReplayRunner.Open(o.Replay, Console.Error);
            if (replay == null) return ReplayRunner.Refused;
        }

        var names = SceneNames();
        if (!names.Contains(o.Scene))
        {
            Console.Error.WriteLine($"Morvane: unknown scene '{CommandLine.Shown(o.Scene)}'. Scenes: {(names.Count == 0 ? "(none)" : string.Join(", ", names))}");
            return 2;
        }

        // A desktop player may be anywhere: the consent question is asked as in the EEA, and the answer kept.
        var hostOptions = new HostOptions
        {
            AppName = Game.State.ids.GAME_FULLNAME, DataDir = o.DataDir, FrameRate = o.Fps, Mute = o.Mute,
            ConsentRegion = ConsentRegion.Eea, Scenes = GameScenes.Register,
        };
        var windowOptions = new WindowOptions
        {
            Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen,
            // A rate asked for on the command line is the rate of the run: the display's refresh must not hold it.
            VSync = !o.FpsGiven,
            ScreenshotPath = o.ScreenshotPath, ScreenshotFrames = o.Frames, ShowFrameStats = o.Stats,
        };
        // The menu's pictures and sounds are painted on other cores while the window and its context open.
        _ = Game.Content.ContentWarmup.StartPainting();
        var icons = Task.Run(() => Array.ConvertAll(Game.Content.Sprites.AppIcon.WindowSizes, Game.Content.Sprites.AppIcon.Paint));
        windowOptions.Icons = () => icons.Result;
        windowOptions.Refused = refusal => RefuseWindow(refusal, hostOptions);
        try
        {
            // Checked before the window opens, so an unusable or busy folder costs the player one line, not a flash.
            using (DataFolder.Claim(hostOptions.ResolvedDataDir)) { }
            // The window opens where the player left it, unless this run's command line chose the window itself.
            bool keepsPlace = !o.Fullscreen && !o.WindowedGiven && o.ScreenshotPath == null;
            if (keepsPlace)
            {
                try
                {
                    if (Game.State.GameOptions.SavedWindow(hostOptions.ResolvedDataDir, new Log()) is { } saved)
                        (windowOptions.Placement, windowOptions.Width, windowOptions.Height, windowOptions.Fullscreen) = (saved, saved.Width, saved.Height, saved.Fullscreen);
                }
                catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            Engine? running = null;
            if (keepsPlace) windowOptions.PlacementChanged = p => { if (running != null) Game.State.GameOptions.Of(running).SaveWindow(p); };
            using var host = new WindowHost(hostOptions, windowOptions);
            running = host.Engine;
            CrashReport.WatchOtherThreads(host.Engine, args);
            return CrashReport.Guard(() =>
            {
                Game.State.LaunchChoices.Give(host.Engine, CommandLine.Choices(o, Environment.GetEnvironmentVariable));
                if (o.FeedUrl != null) PromoSettings.OverrideFeed(host.Engine, o.FeedUrl);
                if (o.Demo != null) Game.Demo.AttractSession.StartForRun(host.Engine, o.Demo[0]);
                else if (replay != null) Game.Replay.ReplaySession.StartFirst(host.Engine, replay, paced: true, title: Path.GetFileName(o.Replay!));
                else host.Engine.Start(o.Level is int level ? LevelStart.Prepare(host.Engine, level) : o.Scene);
                return host.Run();
            }, host.Engine, args, Console.Error, host.ShowFailure);
        }
        catch (DataFolderException ex)
        {
            Console.Error.WriteLine($"Morvane: {ex.Message}");
            return 2;
        }
        catch (WindowUnavailableException ex)
        {
            return RefuseWindow(ex, hostOptions);
        }
        catch (Exception ex)
        {
            // The window or the engine could not even be set up: the report says what there is to say.
            string? folder = null;
            try { folder = hostOptions.ResolvedDataDir; } catch (DataFolderException) { }
            return CrashReport.Fail(ex, null, folder, args, Console.Error);
        }
    }

    /// <summary>
    /// No window: one line for the player, and the same in the game's log with what the graphics libraries said
    /// about it (a player who started the game from a menu sees no terminal).
    /// </summary>
    private static int RefuseWindow(WindowUnavailableException ex, HostOptions options)
    {
        Console.Error.WriteLine($"Morvane: {ex.Message}");
        Console.Error.Flush();
        try
        {
            using var folder = DataFolder.Claim(options.ResolvedDataDir);
            using var log = new Log();
            log.OpenFile(Path.Combine(folder.Path, options.LogFileName));
            NativeLog.AttachTo(log);
            log.Error("The game could not start: " + ex.Message);
            NativeLog.Detach(log);
        }
        catch (Exception e) when (e is DataFolderException or IOException or UnauthorizedAccessException) { }
        return WindowUnavailableException.ExitCode;
    }

    private static List<string> SceneNames()
    {
        var registry = new SceneRegistry();
        GameScenes.Register(registry);
        return registry.Names.ToList();
    }

    /// <summary>"1.0.0 (commit abc1234def56)", or the bare version for a build made outside a git checkout.</summary>
    public static string Version()
    {
        string info = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "?";
        int plus = info.IndexOf('+');
        return plus < 0 ? info : $"{info[..plus]} (commit {info[(plus + 1)..]})";
    }
}
