/*
 * Starts headless hosts on data folders that are in use, unusable, or hold pipes, devices, links
 * and folders where plain files belong, then checks what is refused, recovered, saved and logged.
 * Building a host claims its folder, opens the log and loads the settings, and disposing it lets
 * the folder go, so a test closes one session before it opens the next on the same folder.
 * MakeFifo and WithoutHanging serve the cases where a start could block. The paths and tools used
 * need a Linux system; the last tests exercise Log and LogText directly.
 */
using System.Diagnostics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Settings;
using Morvane.Platform.Tests.Settings;

namespace Morvane.Platform.Tests.Files;

/// <summary>Start-up on odd file systems: busy, unusable or special files where the game keeps its data.</summary>
public class DataFolderTests
{
    /// <summary>
    /// The constructor alone does the start-up work under test, so a refusal is thrown from here.
    /// The services hook lets a test swap in parts that a plain headless host does not use.
    /// </summary>
    private static HeadlessHost Host(string dir, Func<HostServices, HostServices>? services = null) =>
        new(new HostOptions { AppName = "Morvane", DataDir = dir, Scenes = r => r.Add("Empty", _ => { }) }, services);

    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        // A failed mkfifo would leave no pipe, and the test would pass without testing anything.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="start"/> on a worker and fails (instead of hanging the run) if it never returns.</summary>
    internal static T WithoutHanging<T>(Func<T> start)
    {
        // A thread blocked on opening a pipe cannot be cancelled, so after 20 seconds the worker
        // is abandoned and the test fails. If the start throws, Wait rethrows it wrapped in an
        // AggregateException.
        var task = Task.Run(start);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "start-up hung");
        return task.Result;
    }

    [Fact]
    public void A_second_host_on_a_folder_in_use_is_refused_before_it_writes_and_the_first_saves_on()
    {
        using var dir = new TempFolder();
        using (var first = Host(dir.Path))
        {
            first.Settings.SetInt("coins", 1);
            // Planted to catch a second host that tidies up leftover temp files before it has the
            // claim on the folder.
            File.WriteAllText(first.Settings.FilePath + ".tmp", "a save under way");
            var logBefore = File.ReadAllText(Path.Combine(dir.Path, "morvane.log"));

            var ex = Assert.Throws<DataFolderException>(() => Host(dir.Path));
            Assert.Contains(dir.Path, ex.Message);
            Assert.Contains("another copy", ex.Message);
            Assert.DoesNotContain('\n', ex.Message);
            // The refused copy touched nothing: not the other's temp file, not its log, no rotation.
            Assert.True(File.Exists(first.Settings.FilePath + ".tmp"));
            Assert.Equal(logBefore, File.ReadAllText(Path.Combine(dir.Path, "morvane.log")));
            Assert.False(File.Exists(Path.Combine(dir.Path, "morvane.log.1")));

            first.Settings.SetInt("coins", 2);
        }
        // Closed: the folder is free again, with every acknowledged write.
        using var next = Host(dir.Path);
        Assert.Equal(2, next.Settings.GetInt("coins"));
    }

    [Fact]
    public void A_start_leaves_no_probe_file_and_removes_one_a_killed_start_left()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, ".probe-4242"), "");   // a start killed while it probed the folder
        using (var host = Host(dir.Path)) host.Settings.SetInt("coins", 1);
        Assert.Empty(Directory.GetFiles(dir.Path, ".probe-*"));
    }

    /// <summary>
    /// /proc/self is a real folder that takes no new files, whoever asks. The last two break
    /// different Linux limits: a single name of 300 characters against 255, and a path of 4 + 460 *
    /// 9 = 4144 characters against 4096, though each of its names is short.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "/dev/null", "not a folder" },
        { "/etc/hostname", "not a folder" },
        { "/proc/self", "cannot be written" },
        { "/etc/hostname/morvane", "could not be created" },
        { "/tmp/" + new string('n', 300), "too long" },
        { "/tmp" + string.Concat(Enumerable.Repeat("/abcdefgh", 460)), "too long" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_data_folder_stops_the_start_with_one_line_naming_it_and_why(string dir, string reason)
    {
        var ex = Assert.Throws<DataFolderException>(() => Host(dir));
        Assert.Contains(reason, ex.Message);
        // The path is cut to 120 characters in the message; that is what keeps the 4144-character
        // case under the 300 checked below.
        Assert.StartsWith($"data folder '{LogText.Cut(dir, 120)}'", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.True(ex.Message.Length < 300);
    }

    [Theory]
    [InlineData("settings.dat")]
    [InlineData("settings.dat.bak")]
    [InlineData("settings.dat.journal")]
    [InlineData("consent.txt")]
    [InlineData("morvane.log")]
    public void A_fifo_in_place_of_a_data_file_neither_hangs_the_start_nor_stops_saving(string name)
    {
        using var dir = new TempFolder();
        using (var before = Host(dir.Path)) before.Settings.SetInt("coins", 7);   // a main file and no backup yet
        // Leaves the backup only when it is the file being replaced; deleting a file that is not
        // there does nothing.
        if (name != "settings.dat.bak") File.Delete(Path.Combine(dir.Path, "settings.dat.bak"));
        if (name != "morvane.log") File.Delete(Path.Combine(dir.Path, "morvane.log"));
        string target = Path.Combine(dir.Path, name);
        // mkfifo fails on a name that exists. Opening the pipe to read would then block until some
        // writer opened it, which is how a careless start would hang.
        if (File.Exists(target)) File.Delete(target);
        MakeFifo(target);

        // with the window host's consent file and analytics log
        using var host = WithoutHanging(() => Host(dir.Path, s => s with { Analytics = AnalyticsSink.JsonlFile, RemembersConsent = true }));
        host.Start("Empty");
        host.Step(3);
        host.Settings.SetInt("coins", 8);
        Assert.False(host.Settings.SaveFailing);
        // Closed by hand because the next host would be refused while this one holds the folder.
        // The using closes it a second time at the end, so Dispose has to bear being called twice.
        host.Dispose();
        using var again = WithoutHanging(() => Host(dir.Path));
        Assert.Equal(8, again.Settings.GetInt("coins"));
    }

    [Fact]
    public void A_device_in_place_of_the_settings_file_is_moved_aside_not_read_forever()
    {
        using var dir = new TempFolder();
        // Two saves, so that the backup already holds the 7 when the main file is lost.
        using (var before = Host(dir.Path)) { before.Settings.SetInt("coins", 7); before.Settings.SetInt("gems", 1); }
        File.Delete(Path.Combine(dir.Path, "settings.dat"));
        // Reading /dev/zero never reaches an end, so a loader that trusted the name would read on
        // until memory ran out.
        File.CreateSymbolicLink(Path.Combine(dir.Path, "settings.dat"), "/dev/zero");

        using var host = WithoutHanging(() => Host(dir.Path));
        Assert.Equal(SettingsLoadResult.Backup, host.Settings.LoadResult);
        Assert.Equal(7, host.Settings.GetInt("coins"));
        host.Settings.SetInt("coins", 9);
        // Links are not followed here: the name itself must be a regular file again, not a link to
        // one.
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(host.Settings.FilePath, followLinks: false));
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "settings.dat.broken-*"));
    }

    [Fact]
    public void Reading_stops_at_the_cap_even_when_the_file_reports_no_length()
    {
        // Turned down for its kind, before its size comes into it.
        Assert.Null(SafeFile.ReadCapped("/dev/zero", 1000, out var reason));
        Assert.Equal("not a regular file", reason);
        using var dir = new TempFolder();
        string big = Path.Combine(dir.Path, "big");
        File.WriteAllBytes(big, new byte[1001]);
        Assert.Null(SafeFile.ReadCapped(big, 1000, out reason));
        Assert.Equal("too large", reason);
        // The cap is inclusive: 1001 bytes pass a cap of 1001 and fail one of 1000.
        Assert.Equal(1001, SafeFile.ReadCapped(big, 1001, out _)!.Length);
    }

    [Theory]
    [InlineData("settings.dat.bak")]
    [InlineData("settings.dat")]
    [InlineData("settings.dat.tmp")]
    [InlineData("settings.dat.journal")]
    [InlineData("settings.dat.journal.tmp")]
    public void A_folder_standing_at_a_settings_name_blocks_no_save_and_is_logged_once(string name)
    {
        using var dir = new TempFolder();
        using (var before = Host(dir.Path)) { before.Settings.SetInt("coins", 1); before.Settings.SetInt("coins", 2); }
        string target = Path.Combine(dir.Path, name);
        if (File.Exists(target)) File.Delete(target);
        // With something inside, the folder can be neither removed by a plain delete nor replaced
        // by renaming a file over it.
        Directory.CreateDirectory(Path.Combine(target, "inside"));

        for (int session = 0; session < 2; session++)
        {
            using var host = Host(dir.Path);
            // Counted after the start, so only lines written by the five saves are judged; lines
            // from the start itself are left out.
            int linesBefore = host.Log.Count;
            for (int i = 0; i < 5; i++) host.Settings.SetInt("coins", 10 * session + i);
            Assert.False(host.Settings.SaveFailing);
            Assert.True(host.Log.Lines.Skip(linesBefore).Count(l => l.Level != LogLevel.Info) <= 1);
        }
        using var last = Host(dir.Path);
        // The sessions write 0 to 4 and then 10 to 14, so 14 shows that the last save of the
        // second one reached the disk.
        Assert.Equal(14, last.Settings.GetInt("coins"));
    }

    [Fact]
    public void Each_start_keeps_the_previous_log_and_never_writes_through_a_link()
    {
        using var dir = new TempFolder();
        using (var a = Host(dir.Path)) a.Log.Info("first session was here");
        using (var b = Host(dir.Path)) b.Log.Info("second session");
        string log = Path.Combine(dir.Path, "morvane.log");
        Assert.Contains("first session was here", File.ReadAllText(log + ".1"));
        Assert.DoesNotContain("first session", File.ReadAllText(log));

        string victim = Path.Combine(dir.Path, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.Delete(log);
        // Appending to the log, or truncating it, through this link would change the victim's
        // text.
        File.CreateSymbolicLink(log, victim);
        using (var c = Host(dir.Path))
        {
            c.Log.Info("third session");
            // Looked for in memory, since the log's place on disk is taken by the link.
            Assert.Contains(c.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("not a regular file", StringComparison.Ordinal));
        }
        Assert.Equal("keep me", File.ReadAllText(victim));
    }

    [Fact]
    public void The_log_file_stops_at_its_size_cap_with_one_line_saying_so()
    {
        using var dir = new TempFolder();
        string line = new('x', 1500);
        using (var host = Host(dir.Path))
        {
            // Counts only the text, not what the log adds to each line, so the file is sure to be
            // pushed past its cap.
            for (long written = 0; written < Log.MaxFileBytes + 100_000; written += line.Length) host.Log.Info(line);
            Assert.True(host.Log.Count > Log.MaxFileBytes / line.Length);   // memory keeps them all
        }
        var file = new FileInfo(Path.Combine(dir.Path, "morvane.log"));
        // Writing may stop up to two lines short of the cap, and the closing notice may run up to
        // 200 bytes over it.
        Assert.InRange(file.Length, Log.MaxFileBytes - 2 * line.Length, Log.MaxFileBytes + 200);
        Assert.EndsWith("later lines are not written to disk\n", File.ReadAllText(file.FullName));
    }

    [Fact]
    public void A_long_session_keeps_the_latest_lines_in_memory_not_every_line()
    {
        var log = new Log();
        for (int i = 0; i < Log.MaxLinesInMemory * 3 + 7; i++) log.Info("line " + i);
        // The lower bound of half leaves room for dropping old lines in blocks instead of one at a
        // time.
        Assert.InRange(log.Count, Log.MaxLinesInMemory / 2, Log.MaxLinesInMemory);
        Assert.Equal("line " + (Log.MaxLinesInMemory * 3 + 6), log.Lines[^1].Text);   // newest kept, in order
        // Lines dropped and lines kept must add up to all that were logged.
        Assert.Equal(Log.MaxLinesInMemory * 3 + 7, log.Dropped + log.Count);
        Assert.True(log.Contains("line " + (Log.MaxLinesInMemory * 3)));
    }

    [Fact]
    public void Huge_texts_are_cut_with_an_ellipsis_in_the_log()
    {
        var log = new Log();
        log.Warning("value '" + new string('v', 20_000) + "'");
        var text = Assert.Single(log.Texts);
        // The one extra character is the ellipsis, added after the cut: "abcdef" cut at 2 keeps
        // "ab" and gains "…".
        Assert.True(text.Length <= LogText.MaxLine + 1);
        Assert.EndsWith("…", text);
        Assert.Equal("ab…", LogText.Cut("abcdef", 2));
        // A line break becomes a question mark, so one entry cannot pass for two in the log.
        Assert.Equal("a?b", LogText.Cut("a\nb"));
    }
}
