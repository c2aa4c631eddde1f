/*
 * Checks how one application name yields both the data folder and the log file name, first through
 * the static helper and the options alone, then through a running host that writes a real log. The
 * cleaned name is trimmed, lower-cased, and has separators replaced by dashes.
 */
using Morvane.Platform.Hosting;

namespace Morvane.Platform.Tests.Core;

public class HostOptionsTests
{
    /// <summary>
    /// In the third case the six dots and slashes before "etc" each become one dash, so no parent
    /// step is left.
    /// </summary>
    [Theory]
    [InlineData("Morvane", "morvane")]
    [InlineData("  Dog Rescue  ", "dog-rescue")]
    [InlineData("../../etc", "------etc")]
    [InlineData("a/b\\c", "a-b-c")]
    public void The_default_data_folder_is_named_after_the_app_and_stays_under_the_data_root(string app, string folder)
    {
        var dir = HostOptions.DefaultDataDir(app);
        Assert.Equal(folder, Path.GetFileName(dir));
        Assert.Equal(new HostOptions { AppName = app }.LogFileName, folder + ".log");
    }

    [Fact]
    public void Without_a_name_or_a_data_folder_there_is_no_default_to_fall_back_on()
    {
        Assert.Throws<DataFolderException>(() => new HostOptions().ResolvedDataDir);
        Assert.Equal("app.log", new HostOptions().LogFileName);
    }

    [Fact]
    public void The_log_file_in_the_data_folder_carries_the_app_name()
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-tests", Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(new HostOptions { AppName = "Tail Wag", DataDir = dir, Scenes = r => r.Add("Empty", _ => { }) }))
        {
            host.Start("Empty");
            host.Log.Info("hello");
        }
        // Read after the using block has disposed the host that was writing it.
        Assert.Contains("hello", File.ReadAllText(Path.Combine(dir, "tail-wag.log")));
        Directory.Delete(dir, recursive: true);
    }
}
