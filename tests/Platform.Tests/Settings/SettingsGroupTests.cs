using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Platform.Tests.Settings;

public class SettingsGroupTests
{
    /// <summary>What a freshly started game would load from the folder now.</summary>
    private static SettingsStore OnDisk(string dir) => new(dir, new Log());

    [Fact]
    public void A_batch_reaches_the_disk_whole_at_its_commit_as_one_durable_write()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path, new Log());
        store.SetInt("coins", 100);
        long whole = store.WholeSaves, records = store.JournalWrites;

        using (var batch = store.BeginBatch())
        {
            store.SetInt("coins", store.GetInt("coins") + 100);
            store.SetInt("count", 3);
            store.SetString("until", "2026-03-15 09:30:00");
            // Seen at once in memory, nothing of the group on disk yet.
            Assert.Equal(200, store.GetInt("coins"));
            var before = OnDisk(dir.Path);
            Assert.Equal((100, false, false), (before.GetInt("coins"), before.HasKey("count"), before.HasKey("until")));
            batch.Commit();
        }

        var after = OnDisk(dir.Path);
        Assert.Equal((200, 3, "2026-03-15 09:30:00"), (after.GetInt("coins"), after.GetInt("count"), after.GetString("until")));
        // One durable write for the group: a single journal record, checked as a whole.
        Assert.Equal((0L, 1L), (store.WholeSaves - whole, store.JournalWrites - records));
    }

    [Fact]
    public void A_batch_abandoned_by_an_exception_takes_its_writes_back_and_nested_batches_join_the_outer_one()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new SettingsStore(dir.Path, log);
        store.SetInt("a", 1);

        Assert.Throws<InvalidOperationException>((Action)(() =>
        {
            using var batch = store.BeginBatch();
            store.SetInt("a", 2);
            store.SetInt("b", 2);
            throw new InvalidOperationException("grant failed half-way");
        }));
        Assert.Equal((1, false), (store.GetInt("a"), store.HasKey("b")));
        Assert.Equal((1, false), (OnDisk(dir.Path).GetInt("a"), OnDisk(dir.Path).HasKey("b")));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("abandoned", StringComparison.Ordinal));

        using (var outer = store.BeginBatch())
        {
            store.SetInt("a", 5);
            using (var inner = store.BeginBatch())
            {
                store.SetInt("b", 5);
                inner.Commit();
            }
            Assert.False(OnDisk(dir.Path).HasKey("b"));   // the inner commit waits for the outer one
            outer.Commit();
        }
        Assert.Equal((5, 5), (OnDisk(dir.Path).GetInt("a"), OnDisk(dir.Path).GetInt("b")));
    }

    [Fact]
    public void A_writer_killed_while_saving_groups_never_leaves_half_a_group()
    {
        // The writer saves the counter and its echo in one batch: every state on disk has them equal.
        using var dir = new TempFolder();
        int last = SettingsDurabilityTests.KillRounds(dir.Path, rounds: 20, seed: 99, "batch", (store, round) =>
        {
            int counter = store.GetInt("counter");
            Assert.Equal($"n=\"{counter}\"\nü", store.GetString("echo"));
            return counter;
        });
        Assert.True(last > 0);
    }
}
