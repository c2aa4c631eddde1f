/*
 * Exercises the settings store against real files: what a reopened store reads back, how the host
 * keeps settings between runs, and what happens when files are damaged, missing or cannot be
 * written. Each test works in its own temporary folder, writes through one store, and then usually
 * opens another on the same folder, which stands for a restart because it knows only what reached
 * the disk. The damage tests alter files between those two steps and check the load result, the
 * log and the copies kept aside. They rely on the first write making the file, its backup and the
 * journal, while a later small write adds only a journal record.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Settings;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Settings;

/// <summary>
/// A uniquely named folder for one test, so tests running at the same time cannot see each other's
/// files. Hold it with a using declaration, since disposal deletes it with everything in it.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path already has its value here.
    /// </summary>
    public TempFolder() { Directory.CreateDirectory(Path); }
    /// <summary>
    /// The property hides the Path class inside this type, hence the fully qualified
    /// System.IO.Path.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "morvane-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// An IOException, such as one for a file still open or a folder already gone, leaves the test
    /// result alone; other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

public class SettingsStoreTests
{
    [Fact]
    public void Missing_keys_read_as_defaults_and_a_key_keeps_its_kind()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path, new Log());
        Assert.Equal(SettingsLoadResult.Empty, store.LoadResult);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(7, store.GetInt("coins", 7));
        Assert.Equal("", store.GetString("Firstdate"));
        Assert.Equal("x", store.GetString("Firstdate", "x"));
        Assert.False(store.HasKey("coins"));

        store.SetInt("coins", 200);
        Assert.True(store.HasKey("coins"));
        Assert.Equal("", store.GetString("coins"));   // an integer key is not a text
        store.SetString("coins", "many");
        // The text replaced the integer under the same key, so the integer read falls back to its
        // default of 0.
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal("many", store.GetString("coins"));
    }

    /// <summary>
    /// Key, text and number for the round trip: an empty key, quotes, line breaks, characters
    /// outside ASCII, embedded nulls, both ends of the int range, and lengths of 5,000 and 100,000
    /// characters.
    /// </summary>
    public static TheoryData<string, string, int> OddEntries => new()
    {
        { "", "", 0 },
        { "with \"quotes\" and 'single'", "value with \"quotes\"", int.MinValue },
        { "new\nline\r\n", "line one\nline two\r\n", int.MaxValue },
        { "ünïcødé 🙂 日本", "Ünïcødé 🙂 日本語", -1 },
        { "nul\0inside\ttab", "nul\0value\\backslash", 42 },
        { new string('k', 5000), new string('v', 100_000), 1 },
    };

    [Theory]
    [MemberData(nameof(OddEntries))]
    public void Any_key_and_value_survive_a_reopen(string key, string text, int number)
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path, new Log());
        store.SetString(key, text);
        // The suffix gives the number a key of its own; under the same key it would replace the
        // text. The empty key becomes "#".
        store.SetInt(key + "#", number);

        var again = new SettingsStore(dir.Path, new Log());
        Assert.Equal(SettingsLoadResult.Main, again.LoadResult);
        Assert.Equal(text, again.GetString(key));
        // The fallback always differs from the expected number, so a lost key cannot pass: 42 is
        // read with fallback 0, and a row holding 0 would be read with 99.
        Assert.Equal(number, again.GetInt(key + "#", number == 0 ? 99 : 0));
        Assert.True(again.HasKey(key + "#"));
    }

    [Fact]
    public void Erase_all_and_delete_key_are_saved_too()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path, new Log());
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "three");
        store.DeleteKey("b");
        // Opened while the first store is still in use, so the deletion must already be on disk
        // without any closing step.
        Assert.False(new SettingsStore(dir.Path, new Log()).HasKey("b"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        var again = new SettingsStore(dir.Path, new Log());
        Assert.Equal(0, again.Count);
        Assert.False(again.HasKey("a"));
        Assert.Equal("", again.GetString("c"));
    }

    [Fact]
    public void A_host_keeps_settings_across_restarts_in_its_data_folder()
    {
        using var dir = new TempFolder();
        var options = new Morvane.Platform.Hosting.HostOptions { DataDir = dir.Path, Scenes = r => r.Add("Test", _ => { }) };
        using (var host = new Morvane.Platform.Hosting.HeadlessHost(options))
        {
            host.Start("Test");
            // Written through the static Current but read below through the second host's own
            // Settings, which ties the two to the same file.
            SettingsStore.Current.SetInt("coins", 250);
            host.Step();
        }
        using (var host = new Morvane.Platform.Hosting.HeadlessHost(options))
        {
            host.Start("Test");
            Assert.Equal(250, host.Settings.GetInt("coins"));
            Assert.Equal(Path.Combine(dir.Path, SettingsStore.DefaultFileName), host.Settings.FilePath);
        }
    }

    // ---- damaged files ----

    public enum Damage { Garbage, Truncated, Empty, FlippedPayloadByte, FlippedChecksumByte, FutureVersion }

    /// <summary>
    /// Damages one file in place. It needs an intact file longer than 20 bytes, because the cases
    /// index and slice what was read. The XOR cases change a single bit and keep the length, so
    /// only a check of the content can notice them.
    /// </summary>
    private static void Apply(Damage damage, string path)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Garbage: File.WriteAllText(path, "{ this is not a settings file }"); break;
            case Damage.Truncated: File.WriteAllBytes(path, bytes[..(bytes.Length - 3)]); break;
            case Damage.Empty: File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case Damage.FlippedPayloadByte: bytes[^2] ^= 0x04; File.WriteAllBytes(path, bytes); break;
            case Damage.FlippedChecksumByte: bytes[20] ^= 0x80; File.WriteAllBytes(path, bytes); break;
            case Damage.FutureVersion: bytes[8] = 99; File.WriteAllBytes(path, bytes); break;
        }
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.FlippedPayloadByte)]
    [InlineData(Damage.FlippedChecksumByte)]
    [InlineData(Damage.FutureVersion)]
    public void A_damaged_file_is_moved_aside_and_the_backup_loaded_with_one_warning(Damage damage)
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path, new Log());
        store.SetString("name", "first");    // the file and its backup say "first"
        store.SetString("name", "second");   // the journal says "second"
        Apply(damage, store.FilePath);
        // Taken before the reopen, which moves the file away, so the copy kept aside can be
        // compared byte for byte.
        var damagedBytes = File.ReadAllBytes(store.FilePath);

        var log = new Log();
        var reopened = new SettingsStore(dir.Path, log);

        Assert.Equal(SettingsLoadResult.Backup, reopened.LoadResult);
        Assert.Equal("second", reopened.GetString("name"));   // the backup with the journal on top: nothing lost
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("backup", line.Text);
        // The pattern starts with the full settings file name, so a journal kept aside would not
        // match it.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, SettingsStore.DefaultFileName + ".broken-*"));
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));

        // The next write makes a good main file again, and the backup is not lost on the way.
        reopened.SetString("name", "third");
        var third = new SettingsStore(dir.Path, new Log());
        Assert.Equal(SettingsLoadResult.Main, third.LoadResult);
        Assert.Equal("third", third.GetString("name"));
    }

    [Fact]
    public void With_no_good_copy_both_are_kept_aside_and_the_store_starts_empty()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path, new Log());
        store.SetInt("coins", 1);
        // This value goes only to the journal. The store still comes up empty below, so a journal
        // is not replayed without a good file or backup beneath it.
        store.SetInt("coins", 2);
        Apply(Damage.Garbage, store.FilePath);
        Apply(Damage.Truncated, store.BackupPath);

        var log = new Log();
        var reopened = new SettingsStore(dir.Path, log);
        Assert.Equal(SettingsLoadResult.Damaged, reopened.LoadResult);
        Assert.Equal(0, reopened.Count);
        Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
        // This wider pattern would count journals kept aside as well, so exactly two files were
        // set aside in total.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "*.broken-*").Length);
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public void Killed_between_the_two_renames_the_backup_holds_the_last_value()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path, new Log());
        store.SetInt("level", 4);
        store.SetInt("level", 5);
        // The moved file holds 4 and the journal still holds the record for 5, so reading 5 below
        // takes both.
        File.Move(store.FilePath, store.BackupPath, overwrite: true);   // the moment before the new file lands
        File.WriteAllText(store.TempPath, "half a new file");

        var reopened = new SettingsStore(dir.Path, new Log());
        Assert.Equal(SettingsLoadResult.Backup, reopened.LoadResult);
        Assert.Equal(5, reopened.GetInt("level"));
        Assert.False(File.Exists(store.TempPath));
        // A missing main file is not treated as damage: the backup loads and nothing is set aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
    }

    [Fact]
    public void A_failing_write_is_logged_once_the_value_holds_and_the_next_good_write_saves_everything()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new SettingsStore(dir.Path, log);
        // One good save first, so the backup holds 10 for the check made during the failing
        // stretch.
        store.SetInt("coins", 10);
        // Folders where the file and its journal must go make every save fail, even for a privileged user (a
        // folder at a temporary name is moved aside, but the file itself is only ever replaced by a rename).
        File.Delete(store.JournalPath);
        // The file has to be deleted first, as a folder cannot be created over it. The inner "x"
        // keeps the folder from being empty, so removing it later must be recursive.
        Directory.CreateDirectory(Path.Combine(store.JournalPath, "x"));
        File.Delete(store.FilePath);
        Directory.CreateDirectory(Path.Combine(store.FilePath, "x"));
        var told = new List<string>();
        // Handlers receive the message text; two failing writes follow, yet the list must end up
        // with one entry.
        store.SaveFailed += told.Add;

        store.SetInt("coins", 20);
        store.SetString("name", "kept");
        Assert.True(store.SaveFailing);
        Assert.Equal(20, store.GetInt("coins"));
        Assert.Equal("kept", store.GetString("name"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(["the disk could not be written"], told);   // said once for the whole failing stretch
        // The disk still holds the last good save (read without a second store, whose start would clear the way).
        Assert.Equal(10, SettingsStore.Parse(File.ReadAllBytes(store.BackupPath), out _)!["coins"].Int);

        Directory.Delete(store.FilePath, recursive: true);
        Directory.Delete(store.JournalPath, recursive: true);
        store.SetInt("coins", 20);   // same value, but the file is behind: it is written now
        Assert.False(store.SaveFailing);
        var again = new SettingsStore(dir.Path, new Log());
        Assert.Equal(20, again.GetInt("coins"));
        // The name was set only while saving failed, so finding it here shows that the write of
        // coins carried the whole view, not just its own key.
        Assert.Equal("kept", again.GetString("name"));
    }
}
