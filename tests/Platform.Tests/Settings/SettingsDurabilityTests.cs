using System.Diagnostics;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Platform.Tests.Settings;

public class SettingsDurabilityTests
{
    /// <summary>The writer program, built beside this test project with the same configuration.</summary>
    private static string WriterDll()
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
    public async Task A_writer_killed_at_any_moment_always_leaves_a_readable_file_with_an_old_or_new_value()
    {
        using var dir = new TempFolder();
        string dll = WriterDll();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var random = new Random(1234);
        int lastSeen = 0;

        for (int round = 0; round < 30; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(dir.Path);
            using var child = Process.Start(psi)!;
            string? ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.StartsWith("ready", ready);
            await Task.Delay(random.Next(1, 40));
            child.Kill();   // SIGKILL: no finally blocks, no flush, mid-write
            Assert.True(child.WaitForExit(10_000));

            var log = new Log();
            var store = new SettingsStore(dir.Path, log);
            Assert.True(store.LoadResult is SettingsLoadResult.Main or SettingsLoadResult.Backup, $"round {round}: {store.LoadResult}");
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
            Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
            int counter = store.GetInt("counter");
            Assert.True(counter >= lastSeen, $"round {round}: counter went back from {lastSeen} to {counter}");
            // The writer saves the text right after the counter, so it is the same round or the one before.
            string echo = store.GetString("echo");
            Assert.True(echo == $"n=\"{counter}\"\nü" || echo == $"n=\"{counter - 1}\"\nü",
                $"round {round}: counter {counter} with text {echo}");
            lastSeen = counter;
        }
        Assert.True(lastSeen > 0);
    }
}
