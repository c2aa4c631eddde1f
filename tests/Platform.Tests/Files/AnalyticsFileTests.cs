/*
 * Checks how the analytics file, one JSON event per line, survives a kill in mid-write and how it
 * is rotated when full. WriteEvents plays one session: it opens a writer, queues events and
 * disposes it, after which the tests read the file back.
 */
using System.Text.Json;
using Morvane.Platform.Core;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.Settings;

namespace Morvane.Platform.Tests.Files;

public class AnalyticsFileTests
{
    private static void WriteEvents(string path, params string[] names)
    {
        // Leaving the method disposes the writer, and the tests rely on the queued events being on
        // disk by then.
        using var writer = new JsonlAnalyticsWriter(path, new Log());
        foreach (var n in names) writer.Enqueue(new AnalyticsEvent(AnalyticsChannel.EventSdk, n, [], DateTime.UnixEpoch));
    }

    [Fact]
    public void A_half_written_last_event_does_not_swallow_the_next_sessions_first_one()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "analytics.jsonl");
        WriteEvents(path, "one");
        File.AppendAllText(path, "{\"name\":\"cut off by a ki");   // the kill came mid-line
        WriteEvents(path, "two", "three");

        var lines = File.ReadAllLines(path);
        // One, the fragment, two and three: the new session must end the broken line before adding
        // its own.
        Assert.Equal(4, lines.Length);
        var whole = lines.Where(l => { try { JsonDocument.Parse(l).Dispose(); return true; } catch (JsonException) { return false; } }).ToList();
        Assert.Equal(3, whole.Count);
        Assert.Contains("\"two\"", whole[1]);
        Assert.Contains("\"three\"", whole[2]);
    }

    [Fact]
    public void A_full_file_is_rotated_keeping_one_previous_file()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "analytics.jsonl");
        File.WriteAllText(path + ".1", "oldest\n");
        // One byte over the cap, counting the newline.
        File.WriteAllText(path, new string('x', (int)JsonlAnalyticsWriter.MaxFileBytes) + "\n");
        WriteEvents(path, "fresh");

        Assert.Contains("\"fresh\"", Assert.Single(File.ReadAllLines(path)));
        // The large file has taken the place of the one holding "oldest".
        Assert.True(new FileInfo(path + ".1").Length > JsonlAnalyticsWriter.MaxFileBytes);
        Assert.Equal(2, Directory.GetFiles(dir.Path, "analytics.jsonl*").Length);
    }
}
