using System.Diagnostics;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Platform.Tests.Settings;

public class SettingsDurabilityTests
{
    /// <summary>The writer program, built beside this test project with the same configuration.</summary>
    internal static string WriterDll()
    {
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = tfmDir.Name, configuration = tfmDir.Parent!.Name;
        for (var d = tfmDir; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "tests", "SettingsWriter", "bin", configuration, tfm, "Morvane.SettingsWriter.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("Morvane.SettingsWriter.dll not found; build the solution first");
    }

    [Fact]
    public void A_writer_killed_at_any_moment_always_leaves_a_readable_file_with_an_old_or_new_value()
    {
        using var dir = new TempFolder();
        int lastSeen = KillRounds(dir.Path, rounds: 30, seed: 1234, mode: null, (store, round) =>
        {
            int counter = store.GetInt("counter");
            // The writer saves the text right after the counter, so it is the same round or the one before.
            string echo = store.GetString("echo");
            Assert.True(echo == $"n=\"{counter}\"\nü" || echo == $"n=\"{counter - 1}\"\nü",
                $"round {round}: counter {counter} with text {echo}");
            return counter;
        });
        Assert.True(lastSeen > 0);
    }

    /// <summary>
    /// Starts the writer on <paramref name="folder"/>, kills it (SIGKILL: no finally blocks, no flush, mid-write) at
    /// a random moment, loads what it left and checks it, <paramref name="rounds"/> times. Returns the last counter.
    /// </summary>
    internal static int KillRounds(string folder, int rounds, int seed, string? mode, Func<SettingsStore, int, int> check)
    {
        string dll = WriterDll();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var random = new Random(seed);
        int lastSeen = 0;
        for (int round = 0; round < rounds; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(folder);
            if (mode != null) psi.ArgumentList.Add(mode);
            using var child = Process.Start(psi)!;
            var ready = child.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(20)), "the writer never started");
            Assert.StartsWith("ready", ready.Result);
            Thread.Sleep(random.Next(1, 40));
            child.Kill();
            Assert.True(child.WaitForExit(10_000));

            var log = new Log();
            var store = new SettingsStore(folder, log);
            Assert.True(store.LoadResult is SettingsLoadResult.Main or SettingsLoadResult.Backup, $"round {round}: {store.LoadResult}");
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
            Assert.Empty(Directory.GetFiles(folder, "*.broken-*"));
            int counter = check(store, round);
            Assert.True(counter >= lastSeen, $"round {round}: counter went back from {lastSeen} to {counter}");
            lastSeen = counter;
        }
        return lastSeen;
    }
}
