/*
 * Damages the files of a settings store on disk and checks what a newly opened store still
 * returns. The data lives in a main file and a backup, each with a journal of later writes. The
 * tests write through one store, harm files behind its back, and open another on the same folder,
 * because loading is where damage is found and repaired. Apply does the harm, Session makes the
 * writes and returns what must survive, and RecordAt finds a record inside a journal.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Platform.Tests.Settings;

/// <summary>Every saved write is in two places on disk, so no single damaged or lost file takes one away.</summary>
public class SettingsCopiesTests
{
    public enum Mishap { Deleted, Emptied, Garbled, ByteFlipped, CutInHalf }

    /// <summary>
    /// The seed fixes the random damage, so a failing case fails the same way again.
    /// </summary>
    private static void Apply(Mishap mishap, string path, int seed)
    {
        var bytes = File.ReadAllBytes(path);
        var rng = new Random(seed);
        switch (mishap)
        {
            // Returns at once, because the write after the switch would create the file anew.
            case Mishap.Deleted: File.Delete(path); return;
            case Mishap.Emptied: bytes = []; break;
            case Mishap.Garbled: rng.NextBytes(bytes); break;
            // Flips exactly one bit, the smallest damage there is; the length stays the same.
            case Mishap.ByteFlipped: bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8)); break;
            case Mishap.CutInHalf: bytes = bytes[..(bytes.Length / 2)]; break;
        }
        File.WriteAllBytes(path, bytes);
    }

    // The writes of a short session: some in the file and its backup, most only in the journals.
    private static Dictionary<string, object> Session(SettingsStore s)
    {
        var expected = new Dictionary<string, object>();
        for (int i = 0; i < 30; i++) { s.SetInt("level" + i, i); expected["level" + i] = i; }
        s.SetString("Firstdate", "06/01/2026 12:00:00"); expected["Firstdate"] = "06/01/2026 12:00:00";
        // A full journal on the way: a whole save, then more records after it.
        for (int i = 0; i < 1200; i++) s.SetInt("TotalScore", i * 10);
        // The last value written by the loop: 1199 × 10.
        expected["TotalScore"] = 11990;
        using (var b = s.BeginBatch()) { s.SetInt("Level", 7); s.SetString("name", "Zoë"); b.Commit(); }
        expected["Level"] = 7; expected["name"] = "Zoë";
        // A deletion has to survive as well. If level3 came back from an older copy, the count
        // would be 34 instead of 33.
        s.DeleteKey("level3"); expected.Remove("level3");
        return expected;
    }

    public static TheoryData<string, Mishap> EveryFileEveryMishap()
    {
        var data = new TheoryData<string, Mishap>();
        // Four files by five mishaps make 20 cases.
        foreach (var f in new[] { "settings.dat", "settings.dat.bak", "settings.dat.journal", "settings.dat.bak.journal" })
            foreach (var m in Enum.GetValues<Mishap>()) data.Add(f, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryFileEveryMishap))]
    public void Any_one_file_damaged_or_lost_loses_no_saved_write(string file, Mishap mishap)
    {
        using var dir = new TempFolder();
        // The store gets no closing call, so what is compared later had to reach the disk as it
        // was written.
        var expected = Session(new SettingsStore(dir.Path, new Log()));
        // Guards the test itself: if the session no longer produced this file, there would be
        // nothing to damage.
        Assert.True(File.Exists(Path.Combine(dir.Path, file)));
        Apply(mishap, Path.Combine(dir.Path, file), file.Length * 31 + (int)mishap);

        var log = new Log();
        var reopened = new SettingsStore(dir.Path, log);
        Assert.Equal(expected.Count, reopened.Count);
        foreach (var (k, v) in expected)
            Assert.Equal(v, v is int ? reopened.GetInt(k) : reopened.GetString(k));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // Once read, both copies are whole again: now the other one may go too.
        var other = file.Contains(".bak") ? file.Replace(".bak", "") : file.Replace("settings.dat", "settings.dat.bak");
        // The first victim is now the one being relied on, so this passes only if the reopening
        // above rewrote it.
        Apply(Mishap.Garbled, Path.Combine(dir.Path, other), 7);
        var again = new SettingsStore(dir.Path, new Log());
        foreach (var (k, v) in expected)
            Assert.Equal(v, v is int ? again.GetInt(k) : again.GetString(k));
    }

    [Theory]
    [InlineData(false, 51)]   // one copy: the other has record 2
    [InlineData(true, 50)]    // both: record 2 is lost, the 49 after it are not
    public void A_damaged_record_loses_only_itself_and_the_intact_records_after_it_are_kept(bool both, int kept)
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path, new Log());
        store.SetInt("start", 1);                                   // the whole save; the journals begin after it
        long second = 0;
        for (int i = 1; i <= 51; i++)
        {
            // Taken just before k2 is written, when the journal holds k1 alone. Skipping one
            // record lands on the end of the file, which is where record 2 will start.
            if (i == 2) second = RecordAt(store.JournalPath, 1);
            store.SetInt("k" + i, i * 100);
        }
        foreach (var path in both ? new[] { store.JournalPath, store.BackupJournalPath } : new[] { store.JournalPath })
        {
            var bytes = File.ReadAllBytes(path);
            // A record has 8 bytes before its payload, so + 10 is the payload's third byte. The
            // length field is untouched, and the records after it can still be found.
            bytes[second + 10] ^= 0x08;   // inside record 2's payload
            File.WriteAllBytes(path, bytes);
        }

        var log = new Log();
        var reopened = new SettingsStore(dir.Path, log);
        // The expected values begin at 100, so a lost key read as 0 is not counted as present.
        int present = Enumerable.Range(1, 51).Count(i => reopened.GetInt("k" + i) == i * 100);
        Assert.Equal(kept, present);
        Assert.Equal(both, !reopened.HasKey("k2"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(both ? "1 write(s) neither copy had intact" : "its writes were read from"));
        // Written whole again at once: a clean start next time, with what was kept.
        var cleanLog = new Log();
        // Opens a new store for each of the 51 keys, all with one log, so a repair left undone at
        // any opening would leave a line in it.
        Assert.Equal(present, Enumerable.Range(1, 51).Count(i => new SettingsStore(dir.Path, cleanLog).GetInt("k" + i) == i * 100));
        Assert.Empty(cleanLog.Lines);
    }

    /// <summary>Where the n-th record (from 0) of a journal starts.</summary>
    private static long RecordAt(string path, int n)
    {
        // Records start after 64 bytes, and each is 8 bytes plus a payload whose length is in its
        // first four. With a 20-byte payload first, record 1 starts at 64 + 8 + 20 = 92. The
        // journal must hold at least n records.
        var bytes = File.ReadAllBytes(path);
        long at = 64;
        for (int i = 0; i < n; i++) at += 8 + BitConverter.ToInt32(bytes, (int)at);
        return at;
    }

    [Fact]
    public void A_store_saved_before_the_journal_had_a_copy_loads_whole_and_gains_the_copy_at_once()
    {
        // The fixture is copied because opening a store writes to its folder.
        using var dir = new TempFolder();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Settings", "Fixtures", "before-journal-copies")))
            File.Copy(f, Path.Combine(dir.Path, Path.GetFileName(f)));
        var log = new Log();
        var store = new SettingsStore(dir.Path, log);
        Assert.Equal(SettingsLoadResult.Main, store.LoadResult);
        Assert.Equal((18100, 7, 0, "06/01/2026 12:00:00", false), (store.GetInt("TotalScore"), store.GetInt("Level"), store.GetInt("DoubleCoin"), store.GetString("Firstdate"), store.HasKey("name")));
        Assert.Empty(log.Lines);
        Assert.True(File.Exists(store.BackupJournalPath));

        store.SetInt("TotalScore", 18300);
        // With the main journal gone, 18300 has to come from another file. Getting 18100 would
        // mean the new write had gone to one place only.
        File.Delete(store.JournalPath);
        Assert.Equal(18300, new SettingsStore(dir.Path, new Log()).GetInt("TotalScore"));
    }
}
