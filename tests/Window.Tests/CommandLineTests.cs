/*
 * Pins down the route from raw arguments to the settings of a run. CommandLine.Parse turns an
 * argument array into an object holding the values and, for bad input, an Error text;
 * CommandLine.Choices takes that object and an environment lookup and yields what should override
 * the saved options. Most tests feed Parse directly and look at one or both results, while others
 * check the text printed by the headless demo, the version and Program.Main. ProgramOutputTests
 * swaps the process-wide console writers, so it sits in a named collection and puts the old
 * writers back after each case.
 */
namespace Morvane.Window.Tests;

public class CommandLineTests
{
    [Fact]
    public void DefaultsWithNoArguments()
    {
        var o = CommandLine.Parse([]);
        Assert.Null(o.Error);
        Assert.Equal(("MainMenu", 1280, 720, 60), (o.Scene, o.Width, o.Height, o.Fps));
        Assert.False(o.Fullscreen || o.Mute || o.ShowHelp || o.Stats);
        Assert.Null(o.Smoothing);   // the options decide, and auto by the machine
        Assert.Null(o.RenderScale);
        Assert.Null(o.Level);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.FeedUrl);
        // Null means the option was not given, while an explicit empty value comes back as an
        // empty string. The two must stay distinguishable.
        Assert.Equal("", CommandLine.Parse(["--feed", ""]).FeedUrl);   // no feed for this run
    }

    [Fact]
    public void ReadsEveryOption()
    {
        var o = CommandLine.Parse(["--data-dir", "/tmp/m", "--windowed", "1600x900", "--fullscreen", "--fps", "144",
            "--scene", "RenderCheck", "--level", "12", "--mute", "--screenshot", "out/a.png", "--frames", "5",
            "--feed", "http://127.0.0.1:8765/feed.json", "--msaa", "off", "--render-scale", "70", "--stats"]);
        Assert.Null(o.Error);
        Assert.Equal("http://127.0.0.1:8765/feed.json", o.FeedUrl);
        Assert.Equal("/tmp/m", o.DataDir);
        // Giving both --windowed and --fullscreen is no conflict: the size is kept and the
        // fullscreen flag is set as well.
        Assert.Equal((1600, 900, 144), (o.Width, o.Height, o.Fps));
        // SceneGiven records that --scene was typed, which the name alone cannot show because
        // MainMenu is also the default.
        Assert.True(o.Fullscreen && o.Mute && o.SceneGiven);
        Assert.Equal("RenderCheck", o.Scene);
        Assert.Equal(12, o.Level);
        Assert.Equal(("out/a.png", 5), (o.ScreenshotPath, o.Frames));
        // --msaa and --smoothing fill the same property: off gives Off, on gives Msaa, and
        // --smoothing picks a mode by name.
        Assert.Equal((Morvane.Platform.Rendering.Smoothing.Off, 70), (o.Smoothing, o.RenderScale));
        Assert.True(o.Stats);
        Assert.Equal(Morvane.Platform.Rendering.Smoothing.Fxaa, CommandLine.Parse(["--smoothing", "fxaa"]).Smoothing);
        Assert.Equal(Morvane.Platform.Rendering.Smoothing.Msaa, CommandLine.Parse(["--msaa", "on"]).Smoothing);
        // Auto is stored as 0 and differs from null, which means not given. A typed 0 is refused,
        // so 0 can only come from the word auto.
        Assert.Equal(0, CommandLine.Parse(["--render-scale", "auto"]).RenderScale);
    }

    /// <summary>
    /// Each row is one whole argument list. The rows cover unknown options, missing values, values
    /// out of range or of the wrong form, and options that exclude or need one another. In "--fps
    /// --mute" the second option must not be swallowed as the value of the first, and level 30 is
    /// one past the end because levels run from 0 to 29.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--windowed")]
    [InlineData("--windowed", "800")]
    [InlineData("--windowed", "320x200")]
    [InlineData("--windowed", "axb")]
    [InlineData("--windowed", "-800x600")]
    [InlineData("--fps", "0")]
    [InlineData("--fps", "fast")]
    [InlineData("--fps", "--mute")]
    [InlineData("--level", "30")]
    [InlineData("--level", "x")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--frames", "5")]
    [InlineData("--screenshot", "a.png", "--frames", "0")]
    [InlineData("--scene", "")]
    [InlineData("--feed")]
    [InlineData("--feed", "file:///etc/passwd")]
    [InlineData("--feed", "javascript:alert(1)")]
    [InlineData("--feed", "feed.json")]
    [InlineData("--demo")]
    [InlineData("--demo", "30")]
    [InlineData("--demo", "-1")]
    [InlineData("--demo", "some")]
    [InlineData("--demo", "all")]               // the thirty only run headless
    [InlineData("--headless")]
    [InlineData("--demo", "3", "--level", "4")]
    [InlineData("--demo", "0", "--headless", "--data-dir", "/tmp/somewhere")]   // a headless demo keeps nothing
    [InlineData("--msaa")]
    [InlineData("--msaa", "8")]
    [InlineData("--smoothing", "ssaa")]
    [InlineData("--smoothing")]
    [InlineData("--render-scale", "0")]
    [InlineData("--render-scale", "75")]
    [InlineData("--render-scale", "110")]
    [InlineData("--ui-scale")]
    [InlineData("--ui-scale", "110")]
    [InlineData("--ui-scale", "0")]
    [InlineData("--ui-scale", "big")]
    [InlineData("--replay")]
    [InlineData("--replay", "run.mvr", "--demo", "3")]          // a run plays its own level
    [InlineData("--replay", "run.mvr", "--level", "3")]
    [InlineData("--replay", "run.mvr", "--scene", "MainMenu")]
    [InlineData("--replay", "run.mvr", "--headless", "--data-dir", "/tmp/somewhere")]
    [InlineData("--record", "/tmp/runs")]                       // only the headless demo records into a folder
    [InlineData("--demo", "3", "--record", "/tmp/runs")]
    [InlineData("--demo", "all", "--headless", "--record")]
    public void RejectsBadInputWithAMessage(params string[] args)
    {
        var o = CommandLine.Parse(args);
        // Bad input is reported through Error, so an exception from Parse would fail the row too.
        // The wording is not compared here.
        Assert.False(string.IsNullOrWhiteSpace(o.Error));
    }

    [Theory]
    [InlineData("--feed")]
    [InlineData("--fps")]
    [InlineData("--windowed")]
    [InlineData("--level")]
    [InlineData("--demo")]
    [InlineData("--msaa")]
    [InlineData("--ui-scale")]
    [InlineData("--screenshot")]
    [InlineData("--frames")]
    public void Every_error_line_shows_a_bad_value_cut_short_and_without_control_characters(string option)
    {
        // Escape codes a terminal would act on, then far more text than a line should carry.
        string value = "\u001b[2J\u001b]0;owned\u0007x" + new string('a', 100_000);
        // --frames is refused without --screenshot, so its partner is supplied; otherwise the
        // error would be about the missing option and not about the value.
        var o = CommandLine.Parse(option == "--frames" ? ["--screenshot", "a.png", option, value] : [option, value]);
        Assert.NotNull(o.Error);
        Assert.True(o.Error.Length < 200, $"{o.Error.Length} characters");
        // Line breaks count as control characters too, so this also keeps the message on one line.
        Assert.DoesNotContain(o.Error, char.IsControl);
    }

    /// <summary>
    /// The expected commit is asked of git itself, run in the folder of the test build, with twelve
    /// digits requested to match the version text.
    /// </summary>
    [Fact]
    public void VersionNamesTheCommitItWasBuiltFrom()
    {
        // Built from a git checkout (as here and in CI) the version carries that checkout's commit.
        var git = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("git", ["-C", AppContext.BaseDirectory, "rev-parse", "--short=12", "HEAD"])
            { RedirectStandardOutput = true, RedirectStandardError = true });
        if (git == null) return;
        // Read to the end before waiting: a process can block on a full pipe that nobody drains.
        string head = git.StandardOutput.ReadToEnd().Trim();
        git.WaitForExit();
        // Git fails outside a checkout, and then there is no commit to compare, so the test ends
        // without asserting.
        if (git.ExitCode != 0) return;
        Assert.EndsWith($"(commit {head})", Program.Version());
    }

    [Theory]
    [InlineData(new[] { "--demo", "7" }, new[] { 7 }, false)]
    [InlineData(new[] { "--demo", "0", "--headless" }, new[] { 0 }, true)]
    [InlineData(new[] { "--headless", "--demo", "29" }, new[] { 29 }, true)]
    public void ReadsTheDemo(string[] args, int[] levels, bool headless)
    {
        var o = CommandLine.Parse(args);
        Assert.Null(o.Error);
        // Demo is a list of level numbers even for a single level, which lets "all" use the same
        // property with 0 to 29.
        Assert.Equal(levels, o.Demo);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(Enumerable.Range(0, 30), CommandLine.Parse(["--demo", "all", "--headless"]).Demo);
        var paced = CommandLine.Parse(["--demo", "all", "--headless", "--fps", "144"]);
        Assert.Null(paced.Error);
        Assert.Equal(144, paced.Fps);
    }

    [Fact]
    public void The_headless_demo_prints_a_line_per_level_and_a_summary()
    {
        var output = new StringWriter();
        // The runner writes to the writer it is handed, so the console need not be swapped. Two
        // levels give three lines, the last being the summary.
        int code = DemoRunner.Run([15, 20], output, frameRate: 30);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^level 15: won in \d+\.\d s$", lines[0]);
        Assert.Matches(@"^level 20: won in \d+\.\d s$", lines[1]);
        Assert.StartsWith("2 of 2 levels won at 30 frames a second", lines[2]);
    }

    /// <summary>
    /// The flags tell whether an option was typed, not whether its value differs from the default:
    /// "--fps 60" equals the default of 60 and still sets FrameCap.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--fullscreen" }, true, false)]
    [InlineData(new[] { "--windowed", "1600x900" }, true, false)]
    [InlineData(new[] { "--fps", "144" }, false, true)]
    [InlineData(new[] { "--fps", "60", "--windowed", "800x600" }, true, true)]
    [InlineData(new[] { "--mute", "--stats" }, false, false)]
    public void Window_mode_and_frame_cap_on_the_command_line_beat_the_saved_options(string[] args, bool windowMode, bool frameCap)
    {
        var o = CommandLine.Parse(args);
        Assert.Null(o.Error);
        // The lookup answers null for every name, so the language settings of the machine running
        // the tests cannot affect the result.
        var c = CommandLine.Choices(o, _ => null);
        Assert.Equal((windowMode, frameCap), (c.WindowMode, c.FrameCap));
    }

    /// <summary>
    /// Case and separator are normalised to the listed spelling, so FR becomes fr and pt_BR becomes
    /// pt-BR. The error is compared word for word, so adding or reordering languages means changing
    /// the last row.
    /// </summary>
    [Theory]
    [InlineData("de", "de", null)]
    [InlineData("pt-BR", "pt-BR", null)]
    [InlineData("pt_BR", "pt-BR", null)]        // written as a locale
    [InlineData("FR", "fr", null)]
    [InlineData("xx", null, "--lang: expected one of en, de, fr, es, pt-BR, it, got 'xx'")]
    public void A_language_on_the_command_line_is_one_of_the_games(string value, string? code, string? error)
    {
        var o = CommandLine.Parse(["--lang", value]);
        Assert.Equal(error, o.Error);
        if (error == null) Assert.Equal(code, CommandLine.Choices(o, _ => null).Language);
    }

    [Fact]
    public void The_systems_language_comes_from_the_environment_the_program_is_given()
    {
        var env = new Dictionary<string, string?> { ["LANG"] = "it_IT.UTF-8" };
        var c = CommandLine.Choices(CommandLine.Parse([]), n => env.GetValueOrDefault(n));
        // Territory and encoding are dropped: it_IT.UTF-8 becomes it. Language stays null because
        // only --lang sets an explicit choice.
        Assert.Equal("it", c.SystemLanguage);
        Assert.Null(c.Language);
        Assert.Null(CommandLine.Choices(CommandLine.Parse([]), _ => null).SystemLanguage);
    }

    /// <summary>
    /// Three states must survive the trip through Choices: null for not given, 0 for auto, and
    /// otherwise the percentage.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--ui-scale", "auto" }, 0)]
    [InlineData(new[] { "--ui-scale", "100" }, 100)]
    [InlineData(new[] { "--ui-scale", "175", "--fps", "60" }, 175)]
    public void A_ui_scale_on_the_command_line_is_a_choice_for_the_run(string[] args, int? scale)
    {
        var o = CommandLine.Parse(args);
        Assert.Null(o.Error);
        Assert.Equal(scale, CommandLine.Choices(o, _ => null).UiScale);
    }
}

/// <summary>What the program prints, and where: read by swapping the process's console.</summary>
[Collection(ProcessConsole.Name)]
public class ProgramOutputTests
{
    [Theory]
    [InlineData(2, "--no-such-option")]
    [InlineData(2, "--scene", "NoSuchScene")]
    [InlineData(2, "--fps", "9999")]
    [InlineData(0, "--version")]
    [InlineData(0, "--help")]
    [InlineData(0, "--list-scenes")]
    public void ExitCodesAndWhereTheTextGoes(int code, params string[] args)
    {
        var err = new StringWriter(); var output = new StringWriter();
        var (oldErr, oldOut) = (Console.Error, Console.Out);
        Console.SetError(err); Console.SetOut(output);
        // The writers are restored in a finally block because a failed assertion throws, and later
        // tests would otherwise write into these buffers.
        try { Assert.Equal(code, Program.Main(args)); }
        finally { Console.SetError(oldErr); Console.SetOut(oldOut); }
        // Exit code 2 goes with a message on standard error and nothing on standard output, so a
        // script reading the output never takes an error for a result.
        if (code == 2) { Assert.Contains("Morvane:", err.ToString()); Assert.Equal("", output.ToString()); }
        else Assert.NotEqual("", output.ToString());
        if (args[0] == "--list-scenes") Assert.Contains("RenderCheck", output.ToString().Split('\n', StringSplitOptions.TrimEntries));
        // The commit part is optional, since a build made outside a checkout has none. Carriage
        // returns are removed so that one pattern fits either kind of line ending.
        if (args[0] == "--version") Assert.Matches(@"^Morvane \d+\.\d+\.\d+( \(commit [0-9a-f]{12}\))?\n$", output.ToString().Replace("\r", ""));
    }
}
