/*
 * Records one demo run of level 20 through the real program, then replays that file, or changed
 * copies of it, in further processes. The recording is made when a test first asks for it and
 * shared by the others, so it must stay untouched: Changed writes each variant beside it under its
 * own name. Each test then compares exit code and output with what that variant should cause.
 */
using System.Diagnostics;
using Morvane.Game.Replay;

namespace Morvane.Window.Tests;

/// <summary>
/// Runs handed on as files: the headless demo records every level's run, <c>--replay FILE --headless</c> plays one
/// back and says whether it went as recorded (0), where it did not (1), or why it cannot be played at all (2).
/// </summary>
public class ReplayCommandTests
{
    private static async Task<(int Code, string Out, string Error)> Run(params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Morvane.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, since a child blocked on a full pipe would never exit.
        // Past 120 seconds the wait throws a TimeoutException.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        return (p.ExitCode, await output, await error);
    }

    /// <summary>
    /// Lazy around a Task runs the demo once however many tests await it. A failure is kept as
    /// well: each test awaiting it then fails with the same output.
    /// </summary>
    private static readonly Lazy<Task<string>> recorded = new(async () =>
    {
        string dir = Path.Combine(Path.GetTempPath(), "morvane-replay-tests", Guid.NewGuid().ToString("N"));
        var (code, output, error) = await Run("--demo", "20", "--headless", "--record", dir);
        Assert.True(code == 0, output + error);
        return Path.Combine(dir, "level-20.mvr");
    });

    /// <summary>
    /// Passes the recording's bytes through the change and returns the new file's path. Two callers
    /// must not share a name, or one would overwrite the other's file.
    /// </summary>
    private static async Task<string> Changed(string name, Func<byte[], byte[]> change)
    {
        string file = await recorded.Value;
        string path = Path.Combine(Path.GetDirectoryName(file)!, name);
        File.WriteAllBytes(path, change(File.ReadAllBytes(file)));
        return path;
    }

    [Fact]
    public async Task A_recorded_run_checks_out_as_recorded()
    {
        var (code, output, _) = await Run("--replay", await recorded.Value, "--headless");
        Assert.Equal(0, code);
        // Times and step count are matched by shape only; the level, the win and the verdict are
        // fixed.
        Assert.Matches(@"^level 20: won in \d+\.\d{3} s \(00:\d\d\), as recorded: \d+ steps, every sample in place", output);
    }

    [Fact]
    public async Task A_run_the_game_plays_differently_exits_1_naming_the_step()
    {
        string path = await Changed("other-start.mvr", bytes =>
        {
            var run = RunRecording.FromBytes(bytes);
            // Moves only the starting carry, by 0.007, and writes the run out again with ToBytes.
            // The file must stay loadable: the test wants a divergence (1), not a refusal (2).
            run.Start = run.Start with { FixedCarry = run.Start.FixedCarry + 0.007 };
            return run.ToBytes();
        });
        var (code, output, _) = await Run("--replay", path, "--headless");
        Assert.Equal(1, code);
        Assert.Matches(@"^level 20: diverged at step \d+ of \d+ \(", output);
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "damaged", "its checksum does not match" },
        { "foreign", "not a Morvane run" },
        { "other-version", "it was recorded by another version of the game (Morvane 0.9.0 (commit 0123456789ab), build 0123456789ab)" },
        { "missing", "there is no such file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_damaged_foreign_other_version_or_missing_file_exits_2_saying_why(string kind, string why)
    {
        // Each kind breaks something different. Damage flips the lowest bit of the middle byte, so
        // the length stays right and only the content is off; the foreign file keeps nothing of
        // the recording; the missing one is a path no test writes.
        string path = kind switch
        {
            "damaged" => await Changed("damaged.mvr", b => { var c = b.ToArray(); c[c.Length / 2] ^= 1; return c; }),
            "foreign" => await Changed("foreign.mvr", _ => "PK\u0003\u0004 not a run"u8.ToArray()),
            "other-version" => await Changed("old.mvr", b =>
            {
                // Written out again rather than patched in place, so that the refusal is about the
                // version and not the checksum.
                var run = RunRecording.FromBytes(b);
                run.Build = "0123456789ab";
                run.GameVersion = "0.9.0 (commit 0123456789ab)";
                return run.ToBytes();
            }),
            _ => Path.Combine(Path.GetTempPath(), "morvane-replay-tests", "no-such-run.mvr"),
        };
        // Each file is tried with and without --headless, since both ways of replaying must refuse
        // it alike.
        foreach (var mode in new[] { new[] { "--headless" }, Array.Empty<string>() })
        {
            // Refused before any window would open.
            var (code, output, error) = await Run(["--replay", path, .. mode]);
            Assert.Equal(2, code);
            // The reason belongs on standard error alone, so a script reading the output gets
            // nothing.
            Assert.Equal("", output);
            Assert.StartsWith("Morvane: cannot replay '", error);
            Assert.Contains(why, error);
        }
    }
}
