using System.Security.Cryptography;
using System.Text;
using Morvane.Platform.Core;

namespace Morvane.Platform.Settings;

/// <summary>
/// The persistent key-value store of integers and texts. Reads come from memory; every write is on disk before it
/// returns, so nothing is lost when the game is killed. The disk holds two copies of everything: the file with its
/// journal, and an identical backup with a journal of its own. A write is one checked record added to both journals,
/// flushed in place (no renames); now and then the whole store is written again as a new file and backup (temporary
/// files, flushed, renamed into place) and the journals start over. So no single damaged file loses a saved write:
/// a damaged file is moved aside and the other copy read, never half-read.
/// </summary>
public sealed partial class SettingsStore : IDisposable
{
    public const string DefaultFileName = "settings.dat";

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly Log log;
    private readonly MemoryStream buffer = new(4096);
    private readonly List<string> sortedKeys = new();
    private bool saveFailing;
    private bool dirty;

    public SettingsStore(string folder, Log log, string fileName = DefaultFileName) : this(folder, log, fileName, readOnly: false) { }

    private SettingsStore(string folder, Log log, string fileName, bool readOnly)
    {
        this.readOnly = readOnly;
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        this.log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        BackupTempPath = BackupPath + ".tmp";
        JournalPath = FilePath + ".journal";
        JournalTempPath = JournalPath + ".tmp";
        BackupJournalPath = BackupPath + ".journal";
        BackupJournalTempPath = BackupJournalPath + ".tmp";
        Load();
    }

    /// <summary>The running engine's store, for game code.</summary>
    public static SettingsStore Current => Engine.Current.Service<SettingsStore>();

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    internal string TempPath { get; }
    internal string BackupTempPath { get; }
    /// <summary>The writes since the file was last written whole.</summary>
    public string JournalPath { get; }
    internal string JournalTempPath { get; }
    /// <summary>The same writes again, following the backup.</summary>
    public string BackupJournalPath { get; }
    internal string BackupJournalTempPath { get; }

    /// <summary>
    /// Asked before the whole store is written: false when the folder at <see cref="Folder"/> is no longer the one
    /// this game claimed (moved, or replaced by another), and nothing may be written there any more.
    /// </summary>
    public Func<bool>? FolderStillOurs { get; set; }

    /// <summary>
    /// Raised once when saving starts to fail (with a short reason a player can read), and not again until a save
    /// has worked; the values still hold in memory meanwhile. Raised on the thread that wrote.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>Raised once when saving works again after a failure.</summary>
    public event Action? SavedAgain;

    /// <summary>How the last load went; for the log and tests.</summary>
    public SettingsLoadResult LoadResult { get; private set; }

    /// <summary>True while the last write could not be saved (values still hold in memory).</summary>
    public bool SaveFailing { get { lock (gate) return saveFailing; } }

    public int Count { get { lock (gate) return entries.Count; } }

    // ---- reads ----

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Int ? e.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Text ? e.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.ContainsKey(key);
    }

    // ---- writes ----

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!dirty && entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Int && e.Int == value) return;
            entries[key] = new Entry(value);
            SaveOrDefer(OpSet, key);
        }
    }

    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (gate)
        {
            if (!dirty && entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Text && e.Text == value) return;
            entries[key] = new Entry(value);
            SaveOrDefer(OpSet, key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!entries.Remove(key) && !dirty) return;
            SaveOrDefer(OpDelete, key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            entries.Clear();
            SaveOrDefer(OpClear, null);
        }
    }

    // ---- batches ----

    private int batchDepth;
    private bool batchPending, batchBroken;
    private Dictionary<string, Entry>? batchSnapshot;

    /// <summary>
    /// Opens a group of writes that belong together: they show in memory at once, but reach the disk as one save
    /// when the outermost batch commits, so a kill can never leave half of the group on disk. A batch disposed
    /// without <see cref="SettingsBatch.Commit"/> (an exception on the way) takes the whole group back.
    /// Batches nest; inner ones join the outermost. Other threads wait until the batch ends.
    /// </summary>
    public SettingsBatch BeginBatch()
    {
        Monitor.Enter(gate);
        if (batchDepth++ == 0)
        {
            batchPending = false;
            batchBroken = false;
            batchSnapshot = new Dictionary<string, Entry>(entries, StringComparer.Ordinal);
        }
        return new SettingsBatch(this, batchDepth);
    }

    internal void EndBatch(bool committed)
    {
        try
        {
            if (!committed) batchBroken = true;
            if (--batchDepth > 0) return;
            if (batchBroken)
            {
                Fill(batchSnapshot!);
                log.Warning("Settings batch abandoned; its writes were taken back");
            }
            else if (batchPending) WriteBatch(batchSnapshot!);
            batchSnapshot = null;
            batchPending = false;
        }
        finally
        {
            Monitor.Exit(gate);
        }
    }

    private void SaveOrDefer(byte op, string? key)
    {
        if (sandbox != null || readOnly) return;   // nothing of a sandbox reaches the disk
        if (batchDepth > 0) batchPending = true;
        else WriteOne(op, key);
    }

    private Dictionary<string, Entry>? sandbox;

    /// <summary>True between <see cref="BeginSandbox"/> and <see cref="EndSandbox"/>.</summary>
    public bool InSandbox { get { lock (gate) return sandbox != null; } }

    /// <summary>
    /// From now on writes change only memory (a demo may play the game's real code); <see cref="EndSandbox"/>
    /// puts every value back as it was and the file was never touched.
    /// </summary>
    public void BeginSandbox()
    {
        lock (gate) sandbox ??= new Dictionary<string, Entry>(entries, StringComparer.Ordinal);
    }

    public void EndSandbox()
    {
        lock (gate)
        {
            if (sandbox == null) return;
            entries.Clear();
            foreach (var (k, v) in sandbox) entries[k] = v;
            sandbox = null;
        }
    }

    // ---- file format ----
    // "MVSETTNG", format version (int32), payload length (int32), SHA-256 of the payload, payload.
    // Payload: entry count, then per entry: key, kind byte, value (int32 or text); texts are length-prefixed UTF-8.

    private static ReadOnlySpan<byte> Magic => "MVSETTNG"u8;
    public const int FormatVersion = 1;
    private const int HeaderSize = 8 + 4 + 4 + 32;
    private const int MaxFileSize = 64 * 1024 * 1024;

    /// <summary>
    /// Writes the whole store: the new file, its backup and a fresh journal for each, all first at temporary names
    /// and flushed, then renamed into place in this order: file, journal, backup, backup journal. At every moment one
    /// of the two copies on disk reads back whole to the last saved state, and the other to that or to the state
    /// before: until the new file is in, both old copies stand; after it, the new file alone holds everything (the
    /// old journal no longer follows it), and the old backup with its journals still holds everything before.
    /// </summary>
    private void Save()
    {
        dirty = true;
        journalReady = false;
        mirrored = false;
        Close(ref openJournal);
        Close(ref openBackupJournal);
        try
        {
            if (FolderStillOurs != null && !FolderStillOurs())
                throw new FolderLostException($"the data folder '{Folder}' was moved or replaced while the game ran");
            Serialize();
            if (FolderStillOurs == null) Directory.CreateDirectory(Folder);
            var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
            WriteWhole(TempPath, bytes);
            byte[]? journal = MakeJournalImage();
            bool journalMade = journal != null && WriteJournalTemp(JournalTempPath, journal);
            bool backupMade = WriteBackupTemp(bytes);
            bool backupJournalMade = backupMade && journal != null && WriteJournalTemp(BackupJournalTempPath, journal);

            File.Move(TempPath, FilePath, overwrite: true);
            if (journalMade) journalMade = MoveJournalIntoPlace(JournalTempPath, JournalPath);
            if (backupMade) backupMade = MoveBackupIntoPlace();
            if (backupMade && backupJournalMade) backupJournalMade = MoveJournalIntoPlace(BackupJournalTempPath, BackupJournalPath);
            else DropTemp(BackupJournalTempPath);
            // The renames live in the folder's entries, which a file flush does not reach: sync the folder too.
            if (SafeFile.SyncFolder(Folder)) folderSyncs++;
            else if (!folderSyncFailing)
            {
                folderSyncFailing = true;
                log.Warning($"Settings folder '{Folder}' could not be synced; a power cut may undo the last save");
            }
            buffer.GetBuffer().AsSpan(16, 32).CopyTo(journalBase);
            // Records go to both journals, so each write is in two places. With a backup but no journal of its own,
            // a record would be in one: every write saves the whole store instead. Without a backup there is one
            // copy whatever is done, and the journal alone keeps writes fast.
            mirrored = backupJournalMade;
            journalReady = journalMade && (backupJournalMade || !backupMade);
            journalEnd = JournalBodyStart;
            dirty = false;
            wholeSaves++;
            if (saveFailing)
            {
                saveFailing = false;
                log.Info("Settings saved again");
                SavedAgain?.Invoke();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DropTemp(TempPath);
            DropTemp(JournalTempPath);
            DropTemp(BackupTempPath);
            DropTemp(BackupJournalTempPath);
            // One line per failing stretch, not one per write; the values still hold in memory.
            if (!saveFailing)
            {
                log.Error($"Settings could not be saved to '{FilePath}': {ex.Message}");
                saveFailing = true;
                SaveFailed?.Invoke(ReasonForPlayer(ex));
            }
        }
    }

    /// <summary>The data folder this store was given is no longer the one at its path.</summary>
    private sealed class FolderLostException(string message) : IOException(message);

    /// <summary>The reasons <see cref="SaveFailed"/> gives, in the player's words (English; the UI's tables translate them).</summary>
    public const string FolderMovedReason = "the data folder was moved while the game ran", FolderDeniedReason = "the data folder cannot be written",
        DiskFullReason = "the disk is full", DiskFailedReason = "the disk could not be written";

    private static string ReasonForPlayer(Exception ex)
    {
        if (ex is FolderLostException) return FolderMovedReason;
        if (ex is UnauthorizedAccessException) return FolderDeniedReason;
        int errno = ex.HResult & 0xFFFF;
        // What the runtime reports for a full disk or a full quota (and, for a file too large, the same to a player).
        if (errno is 28 or 122 or 27 || ex.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)) return DiskFullReason;
        return DiskFailedReason;
    }

    private void WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = SafeFile.OpenForWrite(path, FileMode.Create, MovedAside);
        try
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            // How the runtime reports a file larger than the file system (or a size limit) allows.
            throw new IOException("File too large", ex) { HResult = 27 };
        }
    }

    private void MovedAside(string what) => log.Warning("Settings: " + what);

    private void DropTemp(string path)
    {
        try { if (SafeFile.KindOf(path, followLinks: false) == FileKind.Regular) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private bool rotationFailing, folderSyncFailing;

    /// <summary>
    /// The backup's new content at its temporary name. When that fails (it cannot be written) the new file is still
    /// written: losing the backup is better than losing every save. Logged once per failing stretch.
    /// </summary>
    private bool WriteBackupTemp(ReadOnlySpan<byte> bytes)
    {
        try
        {
            WriteWhole(BackupTempPath, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            BackupFailed(ex.Message);
            DropTemp(BackupTempPath);
            return false;
        }
    }

    private bool MoveBackupIntoPlace()
    {
        try
        {
            if (SafeFile.KindOf(BackupPath, followLinks: false) == FileKind.Directory && SafeFile.MoveAside(BackupPath) is { } aside)
                MovedAside($"'{BackupPath}' was a folder, not a file; moved to '{aside}'");
            File.Move(BackupTempPath, BackupPath, overwrite: true);
            rotationFailing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            BackupFailed(ex.Message);
            DropTemp(BackupTempPath);
            return false;
        }
    }

    private void BackupFailed(string why)
    {
        if (!rotationFailing) log.Warning($"Settings backup '{BackupPath}' could not be updated ({why}); saving the main file without it");
        rotationFailing = true;
    }

    private void Serialize()
    {
        buffer.SetLength(0);
        buffer.Position = HeaderSize;
        // In key order, so the same values always make the same bytes.
        sortedKeys.Clear();
        foreach (var key in entries.Keys) sortedKeys.Add(key);
        sortedKeys.Sort(StringComparer.Ordinal);
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(entries.Count);
            foreach (var key in sortedKeys)
            {
                var e = entries[key];
                w.Write(key);
                w.Write((byte)e.Kind);
                if (e.Kind == EntryKind.Int) w.Write(e.Int);
                else w.Write(e.Text!);
            }
        }
        var all = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        var payload = all[HeaderSize..];
        Magic.CopyTo(all);
        BitConverter.TryWriteBytes(all.Slice(8, 4), FormatVersion);
        BitConverter.TryWriteBytes(all.Slice(12, 4), payload.Length);
        SHA256.HashData(payload, all.Slice(16, 32));
    }

    /// <summary>Parses a whole file; null with a reason when it is not a complete file of this format.</summary>
    internal static Dictionary<string, Entry>? Parse(byte[] data, out string reason)
    {
        reason = "";
        if (data.Length == 0) { reason = "empty"; return null; }
        if (data.Length < HeaderSize || !data.AsSpan(0, 8).SequenceEqual(Magic)) { reason = "not a settings file"; return null; }
        int version = BitConverter.ToInt32(data, 8);
        if (version != FormatVersion) { reason = $"unknown format version {version}"; return null; }
        int length = BitConverter.ToInt32(data, 12);
        if (length < 0 || length != data.Length - HeaderSize) { reason = "truncated"; return null; }
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(data.AsSpan(HeaderSize), hash);
        if (!hash.SequenceEqual(data.AsSpan(16, 32))) { reason = "checksum mismatch"; return null; }
        try
        {
            var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
            using var r = new BinaryReader(new MemoryStream(data, HeaderSize, length, writable: false), new UTF8Encoding(false, true));
            int count = r.ReadInt32();
            if (count < 0) throw new InvalidDataException("negative count");
            for (int i = 0; i < count; i++)
            {
                string key = r.ReadString();
                var kind = (EntryKind)r.ReadByte();
                result[key] = kind switch
                {
                    EntryKind.Int => new Entry(r.ReadInt32()),
                    EntryKind.Text => new Entry(r.ReadString()),
                    _ => throw new InvalidDataException("unknown entry kind"),
                };
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("trailing bytes");
            return result;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or DecoderFallbackException or FormatException)
        {
            // A good checksum over a bad payload means a writer bug, not a torn file; still never half-read.
            reason = "unreadable payload";
            return null;
        }
    }

    // ---- load ----

    private void Load()
    {
        // A temp file is a save that never finished; anything else at its name would block every save.
        ClearTemp(TempPath);
        ClearTemp(BackupTempPath);
        ClearTemp(JournalTempPath);
        ClearTemp(BackupJournalTempPath);

        var main = TryRead(FilePath, out var mainReason, out bool mainExists, out var mainData);
        var backup = TryRead(BackupPath, out var backupReason, out bool backupExists, out var backupData);
        bool repair = false;
        if (main != null)
        {
            Fill(main);
            LoadResult = SettingsLoadResult.Main;
            if (backup == null && backupExists)
            {
                // Only the file's own copy is left: moved aside and written again below.
                log.Warning($"Settings backup '{BackupPath}' was damaged ({backupReason}); moved to '{Aside(BackupPath) ?? "(could not move)"}', the file itself is good");
            }
            repair |= backup == null;   // damaged or gone: the second copy is made again below
            journalReady = ReplayJournals(mainData!, fromBackup: false, ref repair);
            mirrored = journalReady;
        }
        else
        {
            string? mainAside = mainExists ? Aside(FilePath) : null;
            if (backup != null)
            {
                Fill(backup);
                LoadResult = SettingsLoadResult.Backup;
                if (mainExists)
                    log.Warning($"Settings file '{FilePath}' was damaged ({mainReason}); moved to '{mainAside ?? "(could not move)"}', loaded the backup");
                else
                    log.Info($"Settings file '{FilePath}' missing; loaded the backup");
                ReplayJournals(backupData!, fromBackup: true, ref repair);
                journalReady = false;
                repair = true;   // the file again, so that two copies stand
            }
            else
            {
                string? backupAside = backupExists ? Aside(BackupPath) : null;
                LoadResult = mainExists || backupExists ? SettingsLoadResult.Damaged : SettingsLoadResult.Empty;
                if (mainExists && backupExists)
                    log.Error($"Settings file '{FilePath}' ({mainReason}) and its backup ({backupReason}) were damaged; moved to '{mainAside}' and '{backupAside}', starting empty");
                else if (mainExists)
                    log.Error($"Settings file '{FilePath}' was damaged ({mainReason}) and there is no backup; moved to '{mainAside}', starting empty");
                else if (backupExists)
                    log.Error($"Settings backup '{BackupPath}' was damaged ({backupReason}) and there is no main file; moved to '{backupAside}', starting empty");
                return;
            }
        }
        // Something was damaged or lost a copy: both copies are written again now, not at the next write, so a
        // second mishap before then cannot take what the first one left in a single place.
        if (repair && !readOnly) Save();
    }

    private readonly bool readOnly;

    /// <summary>
    /// A store opened only to read a value before the game starts: it loads as usual (the other copy if one is
    /// damaged) but changes nothing on disk, so the game's own store still finds and reports whatever is wrong.
    /// Writes to it change memory only.
    /// </summary>
    public static SettingsStore OpenToRead(string folder, Log log, string fileName = DefaultFileName) => new(folder, log, fileName, readOnly: true);

    /// <summary>Moves a damaged file aside (not in a store opened only to read).</summary>
    private string? Aside(string path) => readOnly ? null : SafeFile.MoveAside(path);

    private void ClearTemp(string path)
    {
        if (readOnly) return;
        var kind = SafeFile.KindOf(path, followLinks: false);
        if (kind == FileKind.Regular)
        {
            try { File.Delete(path); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        else if (kind != FileKind.Missing && SafeFile.MoveAside(path) is { } aside)
            log.Warning($"Settings temp name '{path}' was taken by something that is not a file; moved to '{aside}'");
    }

    private static Dictionary<string, Entry>? TryRead(string path, out string reason, out bool exists, out byte[]? data)
    {
        // Only a regular file is opened: a FIFO would hang the start, a device would never end.
        exists = SafeFile.KindOf(path, followLinks: false) != FileKind.Missing;
        reason = "missing";
        data = null;
        if (!exists) return null;
        data = SafeFile.ReadCapped(path, MaxFileSize, out reason);
        return data == null ? null : Parse(data, out reason);
    }

    private void Fill(Dictionary<string, Entry> from)
    {
        entries.Clear();
        foreach (var (k, v) in from) entries[k] = v;
    }

    internal enum EntryKind : byte { Int = 1, Text = 2 }

    internal readonly struct Entry
    {
        public Entry(int value) { Kind = EntryKind.Int; Int = value; Text = null; }
        public Entry(string value) { Kind = EntryKind.Text; Int = 0; Text = value; }
        public readonly EntryKind Kind;
        public readonly int Int;
        public readonly string? Text;
    }
}

public enum SettingsLoadResult
{
    /// <summary>No file yet: a first run.</summary>
    Empty,
    Main,
    /// <summary>The main file was missing or damaged; the backup was loaded.</summary>
    Backup,
    /// <summary>Every copy was damaged and moved aside; started empty.</summary>
    Damaged,
}
