using System.Diagnostics;
using Morvane.Platform.Hosting;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.Tests.Settings;

namespace Morvane.Platform.Tests.Files;

/// <summary>The claim on the data folder, held by real game processes while a sync tool or a cleaner meddles.</summary>
public class FolderClaimTests
{
    /// <summary>A headless game in a process of its own on <paramref name="folder"/>, driven line by line.</summary>
    private sealed class Game : IDisposable
    {
        private readonly Process process;

        public Game(string folder, Action<ProcessStartInfo>? setUp = null)
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            var psi = new ProcessStartInfo(setUp == null ? dotnet : "bash")
            {
                UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            if (setUp == null) psi.ArgumentList.Add(SettingsDurabilityTests.WriterDll());
            psi.ArgumentList.Add("host");
            psi.ArgumentList.Add(folder);
            setUp?.Invoke(psi);
            process = Process.Start(psi)!;
            process.StandardError.ReadToEndAsync();
            First = Line();
        }

        /// <summary>"ready", or "refused: …" for a folder it may not use.</summary>
        public string First { get; }

        public string Line()
        {
            var line = process.StandardOutput.ReadLineAsync();
            Assert.True(line.Wait(TimeSpan.FromSeconds(30)), "the game did not answer");
            return line.Result ?? "(ended)";
        }

        public string Do(string command)
        {
            process.StandardInput.WriteLine(command);
            process.StandardInput.Flush();
            return Line();
        }

        public int Quit()
        {
            process.StandardInput.Close();
            Assert.True(process.WaitForExit(30_000), "the game did not stop");
            return process.ExitCode;
        }

        public void Dispose()
        {
            if (!process.HasExited) { try { process.Kill(); } catch (InvalidOperationException) { } process.WaitForExit(); }
            process.Dispose();
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("renamed")]
    [InlineData("replaced")]
    public void With_its_lock_file_gone_a_running_game_still_keeps_a_second_one_off_its_folder(string meddling)
    {
        using var dir = new TempFolder();
        using var first = new Game(dir.Path);
        Assert.Equal("ready", first.First);
        Assert.StartsWith("ok failing=False", first.Do("set coins 10"));
        string lockFile = Path.Combine(dir.Path, DataFolder.LockFileName);
        switch (meddling)
        {
            case "deleted": File.Delete(lockFile); break;
            case "renamed": File.Move(lockFile, lockFile + ".old"); break;
            case "replaced": File.Delete(lockFile); File.WriteAllText(lockFile, "12345\n"); break;
        }

        using (var second = new Game(dir.Path))
        {
            Assert.StartsWith("refused: ", second.First);
            Assert.Contains("another copy of the game is using it", second.First);
            Assert.Equal(2, second.Quit());
        }
        Assert.StartsWith("ok failing=False", first.Do("set coins 11"));
        Assert.Equal(0, first.Quit());

        // Let go: the next game has the folder, with every write of the first.
        using var next = new Game(dir.Path);
        Assert.Equal("ready", next.First);
        Assert.Equal(0, next.Quit());
        Assert.Equal(11, Morvane.Platform.Settings.SettingsStore.OpenToRead(dir.Path, new Morvane.Platform.Core.Log()).GetInt("coins"));
    }

    [Fact]
    public void A_data_folder_moved_away_while_the_game_runs_gets_no_more_writes_and_the_player_is_told_once()
    {
        string root = TestHost.NewDataDir();
        string dir = Path.Combine(root, "data"), moved = Path.Combine(root, "moved");
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = r => r.Add("Empty", _ => { }) });
        host.Start("Empty");
        host.Settings.SetInt("coins", 5);
        Directory.Move(dir, moved);
        Directory.CreateDirectory(dir);   // a new folder where the old one was: not this game's

        for (int i = 0; i < 3; i++) host.Settings.SetInt("coins", 6 + i);
        host.Step(2);
        Assert.True(host.Settings.SaveFailing);
        Assert.Equal(8, host.Settings.GetInt("coins"));   // still in memory
        Assert.Empty(Directory.GetFileSystemEntries(dir));
        var toast = Assert.Single(host.Device.Toasts);
        Assert.Contains("could not be saved", toast);
        Assert.Contains("moved", toast);
        Assert.Single(host.Log.Lines, l => l.Level == Morvane.Platform.Core.LogLevel.Error);
        // The folder moved away holds what was saved before.
        Assert.Equal(5, Morvane.Platform.Settings.SettingsStore.OpenToRead(moved, new Morvane.Platform.Core.Log()).GetInt("coins"));
    }

    [Fact]
    public void A_full_disk_is_told_to_the_player_once_and_the_game_goes_on()
    {
        using var dir = new TempFolder();
        // A real limit on file size (as a full disk, every file that would grow past it fails to be written).
        using var game = new Game(dir.Path, psi =>
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            psi.ArgumentList.Insert(0, "-c");
            psi.ArgumentList.Insert(1, $"ulimit -f 256; trap '' XFSZ; exec \"$0\" \"$1\" \"$2\" \"$3\"");
            psi.ArgumentList.Insert(2, dotnet);
            psi.ArgumentList.Insert(3, SettingsDurabilityTests.WriterDll());
            // The runtime's double-mapped code memory is a file too; keep it out of the limit.
            psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        });
        Assert.Equal("ready", game.First);
        Assert.Equal("ok failing=False toasts=", game.Do("set coins 1"));
        const string told = "ok failing=True toasts=Progress could not be saved: the disk is full. The game keeps trying.";
        Assert.Equal(told, game.Do("text story 400000"));
        Assert.Equal(told, game.Do("set coins 2"));   // still failing, and not told again
        Assert.Equal(0, game.Quit());
    }
}
