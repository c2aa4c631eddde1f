/*
 * Turns the program's arguments into a LaunchOptions, or into one line saying what was wrong with
 * them. Parse walks the arguments once, checks each value as it meets it, and then checks the
 * combinations that only the whole line can show. The first problem goes into Error and ends the
 * work, so a caller has to look at Error before any other field. Choices then takes an accepted
 * result and picks out what overrides the player's saved options for this run.
 */
using System.Globalization;

namespace Morvane;

/// <summary>What the command line asked for. <see cref="Error"/> is set (and the rest meaningless) when it was wrong.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Plain switches, false unless given. Parse only records them; acting on them is left to the
    /// caller.
    /// </summary>
    public bool ShowHelp, ShowVersion, ListScenes, Fullscreen, Mute, Stats, Install, Uninstall;
    /// <summary>The smoothing asked for by <c>--smoothing</c> or <c>--msaa</c>; null when not given.</summary>
    public Morvane.Platform.Rendering.Smoothing? Smoothing;
    /// <summary>The 3D resolution asked for by <c>--render-scale</c> (0 = auto); null when not given.</summary>
    public int? RenderScale;
    /// <summary>
    /// Null when not given. Parse checks the spelling only, not that the folder exists or can be
    /// written.
    /// </summary>
    public string? DataDir;
    /// <summary>
    /// In pixels. WindowedGiven tells a size the player asked for from this default.
    /// </summary>
    public int Width = 1280, Height = 720;
    /// <summary>
    /// Given values run from 10 to 500; FpsGiven tells a typed 60 from the default 60.
    /// </summary>
    public int Fps = 60;
    /// <summary>The UI scale asked for by <c>--ui-scale</c> (0 = auto); null when not given.</summary>
    public int? UiScale;
    /// <summary>The language asked for by <c>--lang</c> (its code); null when not given.</summary>
    public string? Language;
    /// <summary>
    /// Taken as typed: Parse refuses an empty name but does not compare it with the known scenes.
    /// </summary>
    public string Scene = "MainMenu";
    /// <summary>
    /// Needed because the fields they belong to have defaults, so the value alone cannot show that
    /// the option was used. SceneGiven feeds the --replay check, the other two feed Choices.
    /// </summary>
    public bool SceneGiven, WindowedGiven, FpsGiven;
    /// <summary>
    /// Null when not given, since 0 is a real level; otherwise 0 to 29.
    /// </summary>
    public int? Level;
    /// <summary>
    /// Ends in .png, in any letter case; null when no screenshot was asked for.
    /// </summary>
    public string? ScreenshotPath;
    /// <summary>
    /// From 1 to 100000, and accepted on the command line only together with ScreenshotPath.
    /// </summary>
    public int Frames = 60;
    /// <summary>
    /// Null when not given, which differs from "": the empty text asks for no feed at all.
    /// </summary>
    public string? FeedUrl;
    /// <summary>The levels the autopilot plays (<c>--demo N</c> or <c>--demo all</c>); null when not a demo.</summary>
    public int[]? Demo;
    /// <summary>
    /// Accepted only with Demo or Replay, and never together with DataDir.
    /// </summary>
    public bool Headless;
    /// <summary>A recorded run to play (<c>--replay FILE</c>), in the window or, with <c>--headless</c>, as a check.</summary>
    public string? Replay;
    /// <summary>Where the headless demo writes each level's run (<c>--record DIR</c>).</summary>
    public string? RecordDir;
    /// <summary>
    /// Null while all is well. Parse's loop runs only as long as this is null, and each later check
    /// is skipped once it is set, so it holds the first problem found.
    /// </summary>
    public string? Error;
}

/// <summary>
/// Keeps no state between calls. Bad input is reported through LaunchOptions.Error rather than by
/// an exception.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, so the ranges and lists here repeat what Parse checks: a new option, limit
    /// or language has to be changed in both places. The indentation of the closing quotes is
    /// stripped from each line when printed.
    /// </summary>
    public const string Usage = """
        Usage: Morvane [options]

          --help               show this help and exit
          --version            print the version and exit
          --list-scenes        print the scene names, one a line, and exit
          --install            put this build in the desktop's menu for this user (program, menu entry,
                               icons under ~/.local/share) and exit
          --uninstall          remove exactly what --install wrote (the saves stay) and exit
          --data-dir DIR       keep settings and logs in DIR
          --windowed WxH       open a window of W×H pixels (at least 640x360)
          --fullscreen         start full screen (F11 or Alt+Enter toggles)
          --fps N              frames a second for this run, 10..500 (default 60); vsync is off for the
                               run, so the cap holds on any screen; with --headless each frame is 1/N s
          --ui-scale S         UI scale for this run: auto, 100, 125, 150, 175 or 200 (percent)
          --lang CODE          language for this run: en, de, fr, es, pt-BR or it (default: the one
                               chosen in the options, else the system's, else English)
          --scene NAME         first scene (default MainMenu)
          --level N            start level N (0-29) as choosing its tile would
          --mute               start with no sound at all (the sound button turns it all back on)
          --smoothing MODE     edge smoothing of the 3D view for this run: auto, off, fxaa or msaa
                               (default: the one chosen in the options; auto is 4x multisampling on a
                               graphics card, off on a software renderer)
          --msaa on|off        the same as --smoothing msaa or --smoothing off
          --render-scale S     the 3D view's resolution for this run: auto (holds the frame cap) or
                               50, 60, 70, 80, 90, 100 (percent of the window; the UI stays sharp)
          --stats              start with the frame-stats overlay shown (F3 toggles it)
          --screenshot PATH    render some frames, save a PNG of the window to PATH and exit
          --frames N           frames to render before the screenshot (default 60)
          --feed URL           promotion feed address (http or https) for this run; "" for none
          --demo N             level N (0-29) played by the autopilot; any key or click takes over;
                               nothing of a demo run is kept (coins, progress, bests, events)
          --demo all --headless
                               with --headless: no window, as fast as the machine allows, one line per
                               level; exit 0 when every level played was won, 3 when one was lost;
                               --fps N plays it at N frames a second of game time
          --headless           run a --demo or a --replay without a window
          --record DIR         with --demo ... --headless: write each level's run to DIR/level-NN.mvr
          --replay FILE        play a recorded run (a best run from the data folder's replays, or one
                               handed on) in the window, exactly as it went; nothing of it is kept
          --replay FILE --headless
                               check that the run plays back to its recorded result and time: exit 0
                               when it does, 1 saying at which step it went differently, 2 when the
                               file is damaged, not a run, or from another version of the game
        """;

    /// <summary>
    /// Reads the arguments from left to right, then checks how they go together. When an option is
    /// repeated, or two options set the same field, the later one wins: "--smoothing msaa --msaa
    /// off" ends as Off.
    /// </summary>
    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions();
        // An option that takes a value moves i on through Value, so the value is not read again as
        // an option.
        for (int i = 0; i < args.Length && o.Error == null; i++)
        {
            string a = args[i];
            // Names match exactly and in lower case. The form "--fps=30" is not split, so it ends
            // in the default branch as an unknown option.
            switch (a)
            {
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--list-scenes": o.ListScenes = true; break;
                case "--install": o.Install = true; break;
                case "--uninstall": o.Uninstall = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--stats": o.Stats = true; break;
                case "--msaa":
                    // Value returns null after setting Error itself, so the pattern skips the
                    // check and the message "needs a value" stands. The other options with a value
                    // rely on the same thing.
                    if (Value(args, ref i, a, o) is { } msaa)
                    {
                        if (msaa is "on" or "off") o.Smoothing = msaa == "on" ? Morvane.Platform.Rendering.Smoothing.Msaa : Morvane.Platform.Rendering.Smoothing.Off;
                        else o.Error = $"--msaa: expected on or off, got '{Shown(msaa)}'";
                    }
                    break;
                case "--smoothing":
                    if (Value(args, ref i, a, o) is { } smoothing)
                    {
                        // Null here means an unknown word, and the line after the switch turns it
                        // into an error. Were it let through, it would read as "not given".
                        o.Smoothing = smoothing switch
                        {
                            "auto" => Morvane.Platform.Rendering.Smoothing.Auto,
                            "off" => Morvane.Platform.Rendering.Smoothing.Off,
                            "fxaa" => Morvane.Platform.Rendering.Smoothing.Fxaa,
                            "msaa" => Morvane.Platform.Rendering.Smoothing.Msaa,
                            _ => null,
                        };
                        if (o.Smoothing == null) o.Error = $"--smoothing: expected auto, off, fxaa or msaa, got '{Shown(smoothing)}'";
                    }
                    break;
                case "--render-scale":
                    if (Value(args, ref i, a, o) is { } render)
                    {
                        // IndexOf gives -1 for a number that is not in Scales and 0 for its first
                        // entry, so "> 0" refuses both. A typed number has to match a later entry;
                        // 55 is an error and is not rounded to a neighbour.
                        if (render == "auto") o.RenderScale = Morvane.Platform.Rendering.RenderQuality.AutoScale;
                        else if (Int(render, out int pct) && Array.IndexOf(Morvane.Platform.Rendering.RenderQuality.Scales, pct) > 0) o.RenderScale = pct;
                        else o.Error = $"--render-scale: expected auto, 50, 60, 70, 80, 90 or 100, got '{Shown(render)}'";
                    }
                    break;
                case "--data-dir":
                    if (Value(args, ref i, a, o) is { } dir)
                    {
                        // An empty value can reach this point, because Value refuses only a
                        // missing one or one starting with "--".
                        if (dir.Length == 0 || dir.IndexOfAny(Path.GetInvalidPathChars()) >= 0) o.Error = $"--data-dir: not a usable folder: '{Shown(dir)}'";
                        else o.DataDir = dir;
                    }
                    break;
                case "--windowed":
                    // Set before the value is checked; that does no harm, as a bad size sets Error
                    // and voids the rest.
                    o.WindowedGiven = true;
                    if (Value(args, ref i, a, o) is { } size)
                    {
                        var parts = size.Split('x', 'X');
                        // The numbers are parsed straight into o.Width and o.Height, so a refused
                        // size may already have overwritten the defaults. "800x600" passes,
                        // "640x359" is too low, "800x600x2" splits into three parts, and either
                        // side above 16384 is refused.
                        if (parts.Length != 2 || !Int(parts[0], out o.Width) || !Int(parts[1], out o.Height) || o.Width < 640 || o.Height < 360 || o.Width > 16384 || o.Height > 16384)
                            o.Error = $"--windowed: expected WxH of at least 640x360, got '{Shown(size)}'";
                    }
                    break;
                case "--fps":
                    o.FpsGiven = true;
                    // The order matters: with no value the right side is not evaluated, and the
                    // error set by Value is kept. Text that is no number leaves 0 in o.Fps, but
                    // Error is set by then.
                    if (Value(args, ref i, a, o) is { } fps && (!Int(fps, out o.Fps) || o.Fps is < 10 or > 500))
                        o.Error = $"--fps: expected a whole number from 10 to 500, got '{Shown(fps)}'";
                    break;
                case "--ui-scale":
                    if (Value(args, ref i, a, o) is { } scale)
                    {
                        // Auto is stored as 0. As with --render-scale, "> 0" refuses numbers
                        // missing from UiScales as well as its first entry.
                        if (scale == "auto") o.UiScale = 0;
                        else if (Int(scale, out int pct) && Array.IndexOf(Morvane.Game.State.GameOptions.UiScales, pct) > 0) o.UiScale = pct;
                        else o.Error = $"--ui-scale: expected auto, 100, 125, 150, 175 or 200, got '{Shown(scale)}'";
                    }
                    break;
                case "--lang":
                    if (Value(args, ref i, a, o) is { } lang)
                    {
                        // The exact code is tried first, then the value is read as a locale name,
                        // so "pt" gives pt-BR and "de_DE.UTF-8" gives de. The language's own code
                        // is stored, not the typed spelling.
                        var language = Morvane.Game.Texts.Languages.Of(lang) ?? Morvane.Game.Texts.Languages.FromLocale(lang);
                        if (language == null) o.Error = $"--lang: expected one of {LanguageCodes()}, got '{Shown(lang)}'";
                        else o.Language = language.Code;
                    }
                    break;
                case "--scene":
                    if (Value(args, ref i, a, o) is { } scene)
                    {
                        if (scene.Length == 0) o.Error = "--scene: the name is empty";
                        else { o.Scene = scene; o.SceneGiven = true; }
                    }
                    break;
                case "--level":
                    if (Value(args, ref i, a, o) is { } lv)
                    {
                        // A value such as "-1" gets past Value, having a single dash, and fails in
                        // Int, which takes no sign. The player then sees the range message.
                        if (!Int(lv, out int n) || n < 0 || n > 29) o.Error = $"--level: expected a level number from 0 to 29, got '{Shown(lv)}'";
                        else o.Level = n;
                    }
                    break;
                case "--screenshot":
                    if (Value(args, ref i, a, o) is { } shot)
                    {
                        if (shot.Length == 0 || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) o.Error = $"--screenshot: expected a path ending in .png, got '{Shown(shot)}'";
                        else o.ScreenshotPath = shot;
                    }
                    break;
                case "--frames":
                    // Same shape as --fps: a missing value keeps the error that Value set.
                    if (Value(args, ref i, a, o) is { } frames && (!Int(frames, out o.Frames) || o.Frames is < 1 or > 100000))
                        o.Error = $"--frames: expected a whole number from 1 to 100000, got '{Shown(frames)}'";
                    break;
                case "--demo":
                    if (Value(args, ref i, a, o) is { } demo)
                    {
                        // "all" becomes the thirty numbers 0 to 29 in order, a single level an
                        // array of one. No lower bound is needed, since Int never yields a
                        // negative number.
                        if (demo == "all") o.Demo = Enumerable.Range(0, 30).ToArray();
                        else if (Int(demo, out int n) && n <= 29) o.Demo = [n];
                        else o.Error = $"--demo: expected a level number from 0 to 29 or 'all', got '{Shown(demo)}'";
                    }
                    break;
                case "--headless": o.Headless = true; break;
                case "--replay":
                    if (Value(args, ref i, a, o) is { } replay)
                    {
                        // Only the name is checked; whether the file exists or holds a run is not
                        // looked at here.
                        if (replay.Length == 0 || replay.IndexOfAny(Path.GetInvalidPathChars()) >= 0) o.Error = $"--replay: not a usable file name: '{Shown(replay)}'";
                        else o.Replay = replay;
                    }
                    break;
                case "--record":
                    if (Value(args, ref i, a, o) is { } record)
                    {
                        if (record.Length == 0 || record.IndexOfAny(Path.GetInvalidPathChars()) >= 0) o.Error = $"--record: not a usable folder: '{Shown(record)}'";
                        else o.RecordDir = record;
                    }
                    break;
                case "--feed":
                    if (Value(args, ref i, a, o) is { } feed)
                    {
                        // Trimming comes first, so a value of blanks counts as empty and means no
                        // feed.
                        feed = feed.Trim();
                        // Empty text skips the test. Anything else must parse as an absolute
                        // address before its scheme is read, because uri is only usable after
                        // TryCreate succeeds; an ftp address parses but is refused for its scheme.
                        if (feed.Length > 0 && (!Uri.TryCreate(feed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
                            o.Error = $"--feed: expected an http or https address, got '{Shown(feed)}'";
                        else o.FeedUrl = feed;
                    }
                    break;
                default:
                    o.Error = $"unknown option '{Shown(a)}' (try --help)";
                    break;
            }
        }
        // These checks wait until the loop is over because options may come in any order. Here the
        // argument count must be exactly 1, so even "--install --install" is refused.
        if (o.Error == null && (o.Install || o.Uninstall) && args.Length != 1) o.Error = $"{(o.Install ? "--install" : "--uninstall")} goes alone";
        // Frames is 60 by default and cannot show whether it was given, so the arguments are
        // searched. A match is the option itself, as Value accepts no value starting with "--".
        if (o.Error == null && args.Contains("--frames") && o.ScreenshotPath == null) o.Error = "--frames only goes with --screenshot";
        if (o.Error == null && o.Headless && o.Demo == null && o.Replay == null) o.Error = "--headless only goes with --demo or --replay";
        // A replay brings its own level, so whatever else would choose one is refused.
        if (o.Error == null && o.Replay != null && (o.Demo != null || o.Level != null || o.SceneGiven))
            o.Error = "--replay plays the level of its run: it goes without --demo, --level and --scene";
        // Both are required: a demo in the window cannot be recorded, nor can a replay.
        if (o.Error == null && o.RecordDir != null && !(o.Demo != null && o.Headless)) o.Error = "--record only goes with --demo and --headless";
        // Only "all" yields more than one level, which is why the message can name it.
        if (o.Error == null && o.Demo is { Length: > 1 } && !o.Headless) o.Error = "--demo all only goes with --headless";
        // Comes after the --headless rules, so "--demo all --level 3" is first told that
        // --headless is missing.
        if (o.Error == null && o.Demo != null && o.Level != null) o.Error = "--demo and --level both choose the level: give one";
        // A headless demo plays each level in a folder of its own that it throws away; a folder given for it would
        // be ignored, so it is refused instead.
        if (o.Error == null && o.Headless && o.DataDir != null) o.Error = "--data-dir does not go with --headless: a headless demo or check keeps nothing and plays in a folder of its own";
        return o;
    }

    /// <summary>
    /// The choices this command line makes over the player's saved options, for this run, with the language the
    /// system's locale names (read through <paramref name="environment"/>).
    /// </summary>
    public static Morvane.Game.State.LaunchChoices Choices(LaunchOptions o, Func<string, string?> environment) =>
        new()
        {
            WindowMode = o.Fullscreen || o.WindowedGiven, FrameCap = o.FpsGiven, UiScale = o.UiScale, Language = o.Language,
            Smoothing = o.Smoothing, RenderScale = o.RenderScale,
            SystemLanguage = Morvane.Game.Texts.Languages.FromEnvironment(environment)?.Code,
        };

    /// <summary>
    /// Built from Languages.All, in the options' order, so the error line follows that table by
    /// itself.
    /// </summary>
    private static string LanguageCodes() => string.Join(", ", Array.ConvertAll(Morvane.Game.Texts.Languages.All, l => l.Code));

    /// <summary>
    /// Returns the argument after the option and moves i onto it; the loop's own i++ then steps
    /// past. For "--fps 30" at i = 0 it returns "30" and leaves i at 1. When the value is missing
    /// or starts with "--", it sets Error, returns null and leaves i alone.
    /// </summary>
    private static string? Value(string[] args, ref int i, string name, LaunchOptions o)
    {
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) { o.Error = $"{name} needs a value"; return null; }
        return args[++i];
    }

    /// <summary>A value as it may appear in an error line: cut short, no control characters.</summary>
    internal static string Shown(string value) => Morvane.Platform.Core.LogText.Cut(value, 80);

    /// <summary>
    /// Digits only: NumberStyles.None refuses signs, blanks and separators, so "+60", " 60" and
    /// "1,000" all fail, as does a number too large for an int. On failure v is 0.
    /// </summary>
    private static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
}
