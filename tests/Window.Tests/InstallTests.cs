/*
 * Runs the built program as a separate process against a throwaway home folder and checks what
 * --install and --uninstall do there. Game starts the build through dotnet, and it shares Run with
 * direct starts of the installed program, so both see the same redirected environment. Snapshot
 * makes a home comparable before and after, while Keys and ExecArguments read the menu entry back
 * without using the code that wrote it. Validates adds the desktop's own checker where it is
 * present. Tests that uninstall must install first, and changes made between the two steps are
 * what they examine.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Morvane.Game.Content.Sprites;

namespace Morvane.Window.Tests;

/// <summary>
/// The real program installed into a home of its own: the menu entry passes the desktop's validator, its Exec line
/// starts the installed game, the icons are there at every size, and uninstalling gives the home back as it was.
/// </summary>
public class InstallTests
{
    /// <summary>
    /// Arguments go through ArgumentList and no shell is used, so spaces and quotes reach the
    /// program unchanged.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string program, string home, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = home };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        // This variable takes precedence over ~/.local/share, so an inherited value would send the
        // install outside the temporary home.
        psi.Environment.Remove("XDG_DATA_HOME");
        // Without this variable a single-file .NET program unpacks below ~/.net, which is where
        // the uninstall test expects the cache.
        psi.Environment.Remove("DOTNET_BUNDLE_EXTRACT_BASE_DIR");
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are read at once and before the wait; a child that fills one pipe while the
        // other is being read would hang the test.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); Assert.Fail($"{program} {string.Join(' ', args)} did not stop"); }
        return (p.ExitCode, output.Result, err.Result);
    }

    private static (int Code, string Out, string Err) Game(string home, params string[] args)
    {
        // The dotnet tool sets this variable to its own path, so the child runs on the same host
        // as the tests. If it is missing or empty, dotnet is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        return Run(dotnet, home, [Path.Combine(AppContext.BaseDirectory, "Morvane.dll"), .. args]);
    }

    /// <summary>
    /// The random name keeps tests and runs apart. The caller deletes the folder at its end, so a
    /// failed test leaves its home behind for inspection.
    /// </summary>
    private static string NewHome()
    {
        var d = Path.Combine(Path.GetTempPath(), "morvane-install-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Every file and folder below <paramref name="root"/> with its content's hash.</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        // Folders are listed as well as files, so an empty folder left behind shows up as a
        // difference. Times and permissions are not compared.
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
            all[Path.GetRelativePath(root, e)] = Directory.Exists(e) ? "dir" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(e)));
        return all;
    }

    /// <summary>The Exec key's arguments, read back as a desktop reads them: string escapes, then quoting, then %%.</summary>
    private static List<string> ExecArguments(string value)
    {
        // The passes must run in this order. A single backslash in a path is written as four in
        // the file: this pass halves them to two, and the quoting pass below turns those two into
        // one.
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                char n = value[++i];
                unescaped.Append(n switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => n });
            }
            else unescaped.Append(value[i]);
        }
        var args = new List<string>();
        var cur = new StringBuilder();
        // The any flag remembers that a quote was opened, so an empty pair of quotes still counts
        // as an argument although no character was collected.
        bool quoted = false, any = false;
        var s = unescaped.ToString();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (quoted)
            {
                // Inside quotes a backslash escapes only these four characters; before anything
                // else it is kept as it stands.
                if (c == '\\' && i + 1 < s.Length && s[i + 1] is '"' or '`' or '$' or '\\') cur.Append(s[++i]);
                else if (c == '"') quoted = false;
                else cur.Append(c);
            }
            else if (c == '"') { quoted = true; any = true; }
            else if (c == ' ') { if (any || cur.Length > 0) args.Add(cur.ToString()); cur.Clear(); any = false; }
            else cur.Append(c);
        }
        Assert.False(quoted, "unbalanced quotes in Exec");
        if (any || cur.Length > 0) args.Add(cur.ToString());
        // Doubled percent signs are undone last, so 100%% becomes 100%. A single-percent field
        // code would stay visible in the argument and fail the comparison.
        return args.Select(a => a.Replace("%%", "%")).ToList();
    }

    /// <summary>
    /// Splitting at the first equals sign keeps later ones in the value. ToDictionary throws on a
    /// repeated key, so a duplicate in the entry fails the test.
    /// </summary>
    private static Dictionary<string, string> Keys(string desktopFile) =>
        File.ReadAllLines(desktopFile).Where(l => l.Contains('=') && !l.StartsWith('#'))
            .ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

    private static void Validates(string desktopFile)
    {
        const string validator = "/usr/bin/desktop-file-validate";
        if (!File.Exists(validator)) return;   // desktop-file-utils is not on this machine
        // Any output counts as failure, so a warning that comes with exit code 0 is caught too.
        var (code, output, err) = Run(validator, Path.GetDirectoryName(desktopFile)!, desktopFile);
        Assert.True(code == 0 && output.Trim().Length == 0, $"desktop-file-validate: {output}{err}");
    }

    /// <summary>
    /// In the empty home, parent folders created by the install must disappear again; in the
    /// lived-in one, folders that were already there must stay.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Install_puts_a_valid_menu_entry_that_starts_the_game_and_uninstall_leaves_the_home_as_it_was(bool lived_in)
    {
        string home = NewHome();
        if (lived_in)
        {
            // A home with a menu of its own and the game's saves from an earlier run: both stay.
            Directory.CreateDirectory(Path.Combine(home, ".local/share/applications"));
            File.WriteAllText(Path.Combine(home, ".local/share/applications/other.desktop"), "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n");
            // This folder is left empty on purpose: an uninstall that cleared away every empty
            // icon folder would remove it and change the snapshot.
            Directory.CreateDirectory(Path.Combine(home, ".local/share/icons/hicolor/48x48/apps"));
            Directory.CreateDirectory(Path.Combine(home, ".local/share/morvane"));
            File.WriteAllText(Path.Combine(home, ".local/share/morvane/settings.dat"), "saved coins");
            // The cache of another program guards against removing the whole .net folder instead
            // of only the game's part.
            Directory.CreateDirectory(Path.Combine(home, ".net/OtherApp/x1"));
            File.WriteAllText(Path.Combine(home, ".net/OtherApp/x1/libother.so"), "another program's part");
        }
        var before = Snapshot(home);

        var (code, output, err) = Game(home, "--install");
        Assert.True(code == 0, err);
        Assert.Contains("Installed Morvane", output);

        string share = Path.Combine(home, ".local/share");
        string entry = Path.Combine(share, "applications", "com.tandrel.morvane.desktop");
        Validates(entry);
        var keys = Keys(entry);
        Assert.Equal("com.tandrel.morvane", keys["Icon"]);
        Assert.Contains("Game;", keys["Categories"]);
        var exec = ExecArguments(keys["Exec"]);
        string program = Assert.Single(exec);
        Assert.Equal(Path.Combine(share, "morvane/program/Morvane"), program);
        // TryExec holds the bare path without the quoting of Exec, so it is compared directly with
        // the decoded program.
        Assert.Equal(program, keys["TryExec"]);

        foreach (int size in AppIcon.Sizes)
        {
            var png = File.ReadAllBytes(Path.Combine(share, $"icons/hicolor/{size}x{size}/apps/com.tandrel.morvane.png"));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            // In a PNG the width starts at byte 16, after 8 bytes of signature, 4 of chunk length
            // and 4 of chunk type. The height follows at byte 20, both big-endian.
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }

        // What the desktop's menu runs starts the installed game, not the build it came from.
        var started = Run(program, home, "--version");
        Assert.True(started.Code == 0, started.Err);
        Assert.StartsWith("Morvane 1.0.0", started.Out);

        // Installing again replaces the first install instead of adding to it.
        Assert.Equal(0, Game(home, "--install").Code);
        // The published build unpacks its native part into the .NET host's cache when it runs: that goes too.
        Directory.CreateDirectory(Path.Combine(home, ".net/Morvane/0aB3kq9ZxY"));
        File.WriteAllText(Path.Combine(home, ".net/Morvane/0aB3kq9ZxY/libraylib.so"), "unpacked");

        // The installed copy uninstalls itself here, so it has to remove the folder it is running
        // from.
        var removed = Run(program, home, "--uninstall");
        Assert.True(removed.Code == 0, removed.Err);
        Assert.Equal(before, Snapshot(home));
        Directory.Delete(home, true);
    }

    [Fact]
    public void A_link_at_a_name_install_writes_through_is_moved_aside_never_written_through()
    {
        string home = NewHome(), outside = NewHome();
        string victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "keep me");
        string apps = Path.Combine(home, ".local/share/applications");
        Directory.CreateDirectory(apps);
        // The link occupies the .part name beside the final entry. Writing through it would
        // overwrite the victim file in the other folder.
        File.CreateSymbolicLink(Path.Combine(apps, Morvane.Install.AppId + ".desktop.part"), victim);
        var (code, _, err) = Game(home, "--install");
        // The link is no reason to refuse: the install must still succeed and put the entry at its
        // final name.
        Assert.True(code == 0, err);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Contains("[Desktop Entry]", File.ReadAllText(Path.Combine(apps, Morvane.Install.AppId + ".desktop")));
    }

    [Fact]
    public void Uninstall_leaves_a_file_changed_since_install_and_says_so_and_a_second_uninstall_finds_nothing()
    {
        string home = NewHome();
        Assert.Equal(0, Game(home, "--install").Code);
        string entry = Path.Combine(home, ".local/share/applications/com.tandrel.morvane.desktop");
        // One added line changes the file's content, so it no longer matches what was installed.
        File.AppendAllText(entry, "X-Edited-By-Me=true\n");

        var (code, _, err) = Game(home, "--uninstall");
        Assert.Equal(1, code);
        Assert.Contains("left in place", err);
        Assert.Contains(entry, err);
        // Only files are listed, because the folders that lead to the kept entry remain as well.
        Assert.Equal([entry], Directory.EnumerateFiles(home, "*", SearchOption.AllDirectories));

        var again = Game(home, "--uninstall");
        // The edited entry still exists, yet the second run reports nothing to uninstall and again
        // exits with 1.
        Assert.Equal(1, again.Code);
        Assert.Contains("nothing to uninstall", again.Err);
        Directory.Delete(home, true);
    }

    [Fact]
    public void An_edited_manifest_cannot_make_uninstall_delete_anything_else()
    {
        string home = NewHome();
        Assert.Equal(0, Game(home, "--install").Code);
        string precious = Path.Combine(home, "precious.txt");
        File.WriteAllText(precious, "mine");
        string manifest = Path.Combine(home, ".local/share/morvane/program/install-manifest.txt");
        // The hash is the true one for the file, so a mismatch cannot be what spares it; the path
        // itself has to be refused.
        string hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(precious)));
        // The added lines name the file directly, then through a path that begins in the program
        // folder and climbs four levels back to the home, and finally the home folder itself.
        File.AppendAllText(manifest, $"file {hash} {precious}\nfile {hash} {home}/.local/share/morvane/program/../../../../precious.txt\ndir - {home}\n");

        // The foreign lines do not turn the run into a failure: it exits with 0 and still removes
        // everything it installed.
        Assert.Equal(0, Game(home, "--uninstall").Code);
        Assert.Equal("mine", File.ReadAllText(precious));
        Assert.Equal([precious], Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories));
        Directory.Delete(home, true);
    }

    /// <summary>
    /// The paths carry what the entry format or a shell would treat specially: spaces, quotes, a
    /// dollar sign, backslashes, a percent sign, backticks and a semicolon. Nothing is started, so
    /// the programs need not exist.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/morvane/program/Morvane")]
    [InlineData("/home/Ann Lee/My \"Games\"/$HOME/back\\slash/100%/Morvane")]
    [InlineData("/tmp/`id`;rm -rf ~/Morvane")]
    public void The_exec_line_names_the_program_as_one_argument_whatever_its_path(string program)
    {
        string text = Morvane.DesktopEntry.For(program);
        var keys = text.Split('\n').Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        // Comparing with a one-element list checks both that the path is not split at its spaces
        // and that each character survives the escaping.
        Assert.Equal([program], ExecArguments(keys["Exec"]));
        string dir = NewHome();
        string file = Path.Combine(dir, "com.tandrel.morvane.desktop");
        File.WriteAllText(file, text);
        Validates(file);
        Directory.Delete(dir, true);
    }
}
