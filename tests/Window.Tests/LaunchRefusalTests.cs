/*
 * Starts the built game as a child process with a bad folder or option, then checks its exit code,
 * its error lines and what is left on disk. Launch does the starting and waiting for each test,
 * and NewDir gives each launch a fresh working folder, so an unexpected entry there must come from
 * the run. The paths and the shell used are those of a Linux machine.
 */
using System.Diagnostics;
using Morvane.Platform.Hosting;

namespace Morvane.Window.Tests;

/// <summary>
/// The real game program started where it must refuse to run: it says why in one line and exits 2 before any
/// window opens or any file is written.
/// </summary>
public class LaunchRefusalTests
{
    /// <summary>
    /// Returns the exit code and the non-empty lines of standard error. A run still going after 60
    /// seconds is killed and fails the test.
    /// </summary>
    private static (int Code, string[] Errors) Launch(string workDir, Action<ProcessStartInfo>? env, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = workDir,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Morvane.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");   // were a check to let it through, no window could open either
        // Runs last so that it can override everything set above, even the program and its
        // arguments, as the UTF-8 test does.
        env?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs: a full one would block its writes, and the
        // wait below would run out.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); Assert.Fail("the game did not stop"); }
        return (p.ExitCode, err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "morvane-launch-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_and_writes_nothing()
    {
        string dir = NewDir();
        // The claim must be held for the whole launch, so the launch and the checks sit inside the
        // using block.
        using (DataFolder.Claim(dir))
        {
            var (code, errors) = Launch(dir, null, "--data-dir", dir);
            Assert.Equal(2, code);
            var line = Assert.Single(errors);
            Assert.Contains("another copy of the game is using it", line);
            Assert.Contains(dir, line);
            // The lock file belongs to the claim above. The folder is also the child's working
            // folder, so a stray file written by relative path would show up here too.
            Assert.Equal([DataFolder.LockFileName], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
    }

    /// <summary>
    /// Each row is NAME=value, then a piece of the expected message. The name is either the option
    /// or an environment variable, and an empty value means the variable is removed.
    /// </summary>
    public static TheoryData<string, string> BadFolders => new()
    {
        { "--data-dir=/dev/null", "it is not a folder" },
        { "--data-dir=/etc/hostname", "it is not a folder" },
        { "--data-dir=/proc/self", "cannot be written" },
        { "XDG_DATA_HOME=/etc/hostname", "could not be created" },
        { "HOME=", "HOME is not set" },
        { "HOME=relative/home", "HOME is not an absolute path" },
        { "HOME=/nonexistent/home", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void An_unusable_data_folder_exits_2_with_one_line_and_nothing_lands_in_the_current_folder(string setting, string reason)
    {
        string cwd = NewDir();
        // Splits at the first '=': "HOME=relative/home" gives the name HOME and the value
        // relative/home.
        var (name, value) = (setting[..setting.IndexOf('=')], setting[(setting.IndexOf('=') + 1)..]);
        var (code, errors) = name == "--data-dir"
            ? Launch(cwd, null, "--data-dir", value)
            : Launch(cwd, psi =>
            {
                // An inherited XDG_DATA_HOME could decide the folder in place of HOME. It goes
                // before the next line, which sets it again for the row that tests it.
                psi.Environment.Remove("XDG_DATA_HOME");
                if (value.Length == 0) psi.Environment.Remove(name); else psi.Environment[name] = value;
            });
        Assert.Equal(2, code);
        var line = Assert.Single(errors);
        Assert.StartsWith("Morvane: ", line);
        Assert.Contains(reason, line);
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }

    [Fact]
    public void A_folder_name_that_is_not_utf8_is_refused_rather_than_replaced_by_another_name()
    {
        string cwd = NewDir();
        // Bytes no UTF-8 text has, as a file manager may hand them over; the runtime sees U+FFFD in their place.
        var (code, errors) = Launch(cwd, psi =>
        {
            string dotnet = psi.FileName, game = psi.ArgumentList[0];
            psi.FileName = "bash";
            psi.ArgumentList.Clear();
            psi.ArgumentList.Add("-c");
            // The shell's printf makes the bytes 0xFF and 0xFE from the octal escapes, which a
            // .NET string argument could not carry. $0 is dotnet and $1 the game; exec puts the
            // game in bash's place, so the exit code read is the game's own.
            psi.ArgumentList.Add("exec \"$0\" \"$1\" --data-dir \"$(printf 'data-\\377\\376-folder')\"");
            psi.ArgumentList.Add(dotnet);
            psi.ArgumentList.Add(game);
        });
        Assert.Equal(2, code);
        Assert.Contains("not valid UTF-8", Assert.Single(errors));
        Assert.Empty(Directory.GetFileSystemEntries(cwd));   // neither that folder nor one with another name
    }

    [Fact]
    public void A_huge_option_value_is_cut_short_in_the_error_line()
    {
        var (code, errors) = Launch(NewDir(), null, "--fps", new string('9', 10_000));
        Assert.Equal(2, code);
        var line = Assert.Single(errors);
        // With 10,000 digits passed in, a line under 200 characters is possible only if the value
        // was shortened; the ellipsis shows the reader that it was.
        Assert.True(line.Length < 200, $"{line.Length} characters");
        Assert.Contains("…", line);
    }
}
