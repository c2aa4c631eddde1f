using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Platform.Tests.Settings;

/// <summary>Writes go to the journal beside the file; whatever happens to it, what was saved reads back.</summary>
public class SettingsJournalTests
{
    private static SettingsStore Open(string dir, Log? log = null) => new(dir, log ?? new Log());

    [Fact]
    public void Single_writes_are_journal_records_and_read_back_across_a_restart()
    {
        using var dir = new TempFolder();
        var store = Open(dir.Path);
        store.SetInt("coins", 5);                     // the first write makes the file, its backup and the journal
        long folderSyncs = store.FolderSyncs;
        store.SetInt("coins", 6);
        store.SetString("name", "Rex");
        store.DeleteKey("coins");
        store.SetInt("level", 3);
        Assert.Equal((1L, 4L), (store.WholeSaves, store.JournalWrites));
        Assert.Equal(folderSyncs, store.FolderSyncs);   // no renames, so no folder to sync

        var log = new Log();
        var again = Open(dir.Path, log);
        Assert.Equal(SettingsLoadResult.Main, again.LoadResult);
        Assert.Equal((false, "Rex", 3), (again.HasKey("coins"), again.GetString("name"), again.GetInt("level")));
        Assert.Empty(log.Lines);
        again.DeleteAll();
        Assert.Equal(0, Open(dir.Path).Count);
    }

    [Fact]
    public void A_full_journal_starts_over_with_a_whole_save_and_loses_nothing()
    {
        using var dir = new TempFolder();
        var store = Open(dir.Path);
        string text = new('x', 500);
        for (int i = 0; i < 400; i++) store.SetString("k" + (i % 37), text + i);   // ~200 KB of records
        Assert.True(store.WholeSaves >= 3, $"{store.WholeSaves} whole saves");
        var again = Open(dir.Path);
        for (int i = 400 - 37; i < 400; i++) Assert.Equal(text + i, again.GetString("k" + (i % 37)));
    }

    public enum Harm { LastRecordTorn, LastRecordFlipped, HeaderFlipped, Truncated }

    // One journal harmed: its copy beside the backup has every write. Both harmed alike (what no single mishap
    // does, but a power cut in the middle of the last record can come close to): the writes before the damage.
    [Theory]
    [InlineData(Harm.LastRecordTorn, false, "c")]
    [InlineData(Harm.LastRecordFlipped, false, "c")]
    [InlineData(Harm.HeaderFlipped, false, "c")]
    [InlineData(Harm.Truncated, false, "c")]
    [InlineData(Harm.LastRecordTorn, true, "b")]
    [InlineData(Harm.LastRecordFlipped, true, "b")]
    [InlineData(Harm.HeaderFlipped, true, "a")]       // its writes are lost, and said so
    [InlineData(Harm.Truncated, true, "b")]
    public void A_damaged_journal_is_kept_aside_and_its_copy_or_the_writes_before_the_damage_read_back(Harm harm, bool both, string expected)
    {
        using var dir = new TempFolder();
        var store = Open(dir.Path);
        store.SetString("v", "a");
        store.SetString("v", "b");
        long lastRecordAt = JournalEnd(store.JournalPath);
        store.SetString("v", "c");
        long end = JournalEnd(store.JournalPath);
        var harmed = new List<byte[]>();
        foreach (var path in both ? new[] { store.JournalPath, store.BackupJournalPath } : new[] { store.JournalPath })
        {
            var bytes = File.ReadAllBytes(path);
            switch (harm)
            {
                case Harm.LastRecordTorn: Array.Clear(bytes, (int)(lastRecordAt + end) / 2, (int)(end - (lastRecordAt + end) / 2)); break;
                case Harm.LastRecordFlipped: bytes[end - 1] ^= 0x20; break;
                case Harm.HeaderFlipped: bytes[20] ^= 0x01; break;
                case Harm.Truncated: bytes = bytes[..(int)(end - 2)]; break;
            }
            File.WriteAllBytes(path, bytes);
            harmed.Add(bytes);
        }

        var log = new Log();
        var reopened = Open(dir.Path, log);
        Assert.Equal(expected, reopened.GetString("v"));
        Assert.Equal(harmed.Count, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("journal", StringComparison.Ordinal)));
        var aside = Directory.GetFiles(dir.Path, "*.journal.broken-*").Select(File.ReadAllBytes).ToList();   // kept for a look
        Assert.Equal(harmed.Count, aside.Count);
        foreach (var bytes in harmed) Assert.Contains(aside, a => a.SequenceEqual(bytes));
        // Both copies stand again at once, before any new write.
        var cleanLog = new Log();
        Assert.Equal(expected, Open(dir.Path, cleanLog).GetString("v"));
        Assert.Empty(cleanLog.Lines);
        reopened.SetString("v", "d");
        Assert.Equal("d", Open(dir.Path).GetString("v"));
    }

    [Fact]
    public void Killed_between_the_new_file_and_its_journal_the_old_journal_is_ignored_quietly()
    {
        using var dir = new TempFolder();
        var store = Open(dir.Path);
        store.SetInt("n", 1);
        store.SetInt("n", 2);                                // in the journal that follows the first file
        var oldJournal = File.ReadAllBytes(store.JournalPath);
        store.DeleteAll();
        store.SetInt("m", 7);
        // A whole save whose journal never landed: the new file beside the old journal.
        using (var batch = store.BeginBatch()) { for (int i = 0; i < 200; i++) store.SetString("t" + i, new string('y', 400)); batch.Commit(); }
        File.WriteAllBytes(store.JournalPath, oldJournal);

        var log = new Log();
        var reopened = Open(dir.Path, log);
        Assert.Equal((false, 7, 200), (reopened.HasKey("n"), reopened.GetInt("m"), reopened.Count - 1));
        Assert.Empty(log.Lines);
        reopened.SetInt("m", 8);
        Assert.Equal(8, Open(dir.Path).GetInt("m"));
    }

    [Fact]
    public void A_second_store_writing_the_same_folder_never_writes_over_the_first_ones_records()
    {
        using var dir = new TempFolder();
        var a = Open(dir.Path);
        a.SetInt("a", 1);
        var b = Open(dir.Path);
        a.SetInt("a", 2);                   // a record where b would put its next one
        b.SetInt("b", 1);                   // b sees the slot taken: it saves its whole view instead
        a.SetInt("a", 3);                   // a's journal no longer follows the file: a saves its whole view
        var log = new Log();
        var last = Open(dir.Path, log);
        Assert.Equal((3, false), (last.GetInt("a"), last.HasKey("b")));   // the last writer's whole view, intact
        Assert.Empty(log.Lines);
    }

    /// <summary>Where the records end: the first zero length after the header.</summary>
    private static long JournalEnd(string path)
    {
        var bytes = File.ReadAllBytes(path);
        long at = 64;
        while (BitConverter.ToInt32(bytes, (int)at) is int n && n != 0) at += 8 + n;
        return at;
    }
}
