using Morvane.Platform.Core;

namespace Morvane.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_frame_order_and_inactive_objects_wait_until_shown()
    {
        var journal = new List<string>();
        GameObject? hidden = null;
        using var host = TestHost.Started(scene =>
        {
            var a = new GameObject("A").AddComponent<Recorder>();
            a.Journal = journal; a.Label = "A";
            hidden = new GameObject("Hidden");
            hidden.SetActive(false);
            var h = hidden.AddComponent<Recorder>();
            h.Journal = journal; h.Label = "H";
        });

        // Creation and enable happen when the scene goes live, before any frame.
        Assert.Equal(new[] { "A:create", "A:enable" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal("A:start", journal[0]);
        Assert.Contains("A:update", journal);
        Assert.True(journal.IndexOf("A:update") < journal.IndexOf("A:late"));
        Assert.DoesNotContain(journal, j => j.StartsWith("H:"));

        journal.Clear();
        hidden!.SetActive(true);
        Assert.Equal(new[] { "H:create", "H:enable" }, journal);
        host.Step();
        Assert.True(journal.IndexOf("H:start") >= 0 && journal.IndexOf("H:start") < journal.IndexOf("H:update"));
    }
}
