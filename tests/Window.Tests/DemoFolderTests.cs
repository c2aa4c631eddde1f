using System.Diagnostics;
using Morvane.Platform.Hosting;

namespace Morvane.Window.Tests;

/// <summary>The headless demo's throwaway folders: each run removes its own and what killed runs left behind.</summary>
public class DemoFolderTests
{
    private static Process Start(string tmp, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Morvane.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["TMPDIR"] = tmp;   // where the demo makes its folders
        return Process.Start(psi)!;
    }

    private static string[] DemoFolders(string tmp) =>
        Directory.GetFileSystemEntries(tmp, "morvane-demo-*").Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public async Task A_demo_killed_mid_run_leaves_a_folder_that_the_next_demo_removes_and_nothing_else_is_touched()
    {
        string tmp = Path.Combine(Path.GetTempPath(), "morvane-demo-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        // Beside the demos' folders: one a running copy holds, one made a moment ago and not yet claimed, a link
        // with the same kind of name pointing elsewhere.
        string held = Path.Combine(tmp, "morvane-demo-held"), fresh = Path.Combine(tmp, "morvane-demo-fresh");
        string elsewhere = Path.Combine(tmp, "elsewhere");
        Directory.CreateDirectory(fresh);
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "keep.txt"), "keep me");
        File.CreateSymbolicLink(Path.Combine(tmp, "morvane-demo-link"), elsewhere);
        using var claim = DataFolder.Claim(held);

        using (var killed = Start(tmp, "--demo", "all", "--headless"))
        {
            Assert.NotNull(await killed.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));   // a level played
            killed.Kill();
            killed.WaitForExit();
        }
        Assert.True(DemoFolders(tmp).Length == 4, "the kill should have left its folder: " + string.Join(", ", DemoFolders(tmp)));

        using (var next = Start(tmp, "--demo", "0", "--headless"))
        {
            _ = next.StandardOutput.ReadToEndAsync();
            _ = next.StandardError.ReadToEndAsync();
            await next.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(0, next.ExitCode);
        }
        Assert.Equal(["morvane-demo-fresh", "morvane-demo-held", "morvane-demo-link"], DemoFolders(tmp));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(elsewhere, "keep.txt")));
        claim.Dispose();
        Directory.Delete(tmp, recursive: true);
    }
}
