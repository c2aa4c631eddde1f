using System.Security.Cryptography;
using System.Text;
using Morvane.Platform.Core;

namespace Morvane.Platform.Settings;

// The journal: every write since the store was last written whole, as checked records in a file of fixed size
// whose unused tail is zeros. Writing over space the file already has needs one data flush and no renames, which
// is what keeps a durable write well under the time of writing and renaming the whole file. There are two, byte for
// byte the same: one beside the file and one beside the backup, each record written to both before a write
// returns. On load the two are read side by side, a record taken from whichever copy has it intact; past a record
// that neither has intact, reading goes on at the next record whose own checks hold.
//
// Layout: "MVSETJNL", format version (int32), the SHA-256 the settings file it follows carries in its header, the
// first 4 bytes of the SHA-256 of those 44 bytes, zeros up to 64. Then records: payload length (int32), the first
// 4 bytes of the payload's SHA-256, the payload: change count, then per change a kind byte (1 number, 2 text,
// 3 removed, 4 all removed), its key (not for 4) and its value. A zero length ends the records.
public sealed partial class SettingsStore
{
    public const int JournalSize = 64 * 1024;
    private const int JournalHeaderSize = 48, JournalBodyStart = 64, RecordHeaderSize = 8;
    private static ReadOnlySpan<byte> JournalMagic => "MVSETJNL"u8;

    private const byte OpSet = 1, OpDelete = 3, OpClear = 4;
    private const byte KindInt = 1, KindText = 2, KindDeleted = 3, KindCleared = 4;

    // The settings file on disk is the one the journals on disk follow, and records may be added at journalEnd.
    private bool journalReady;
    // Records go to the backup's journal too (it and the backup were written with the file).
    private bool mirrored;
    private long journalEnd;
    private readonly byte[] journalBase = new byte[32];
    private readonly MemoryStream record = new(256);
    private readonly byte[] journalHead = new byte[JournalHeaderSize];
    private readonly byte[] slot = new byte[RecordHeaderSize];
    private bool journalFailing;
    private long wholeSaves, journalWrites, folderSyncs;

    /// <summary>Durable writes of the whole store since it was opened (the first, a full journal, a failure).</summary>
    public long WholeSaves { get { lock (gate) return wholeSaves; } }

    /// <summary>Durable writes that were one record added to the journal.</summary>
    public long JournalWrites { get { lock (gate) return journalWrites; } }

    /// <summary>Syncs of the settings folder that succeeded (each whole save ends with one, a journal record needs none).</summary>
    public long FolderSyncs { get { lock (gate) return folderSyncs; } }

    private void WriteOne(byte op, string? key)
    {
        if (dirty || !journalReady) { Save(); return; }
        using (var w = BeginRecord())
            WriteChange(w, op, key);
        EndRecord(1);
        Append();
    }

    /// <summary>A committed batch is one record: it reaches the disk whole or not at all.</summary>
    private void WriteBatch(Dictionary<string, Entry> before)
    {
        if (dirty || !journalReady) { Save(); return; }
        int count = 0;
        using (var w = BeginRecord())
        {
            foreach (var (key, e) in entries)
                if (!before.TryGetValue(key, out var old) || !Same(old, e)) { WriteChange(w, OpSet, key); count++; }
            foreach (var key in before.Keys)
                if (!entries.ContainsKey(key)) { WriteChange(w, OpDelete, key); count++; }
        }
        if (count == 0) return;
        EndRecord(count);
        Append();
    }

    private static bool Same(in Entry a, in Entry b) =>
        a.Kind == b.Kind && (a.Kind == EntryKind.Int ? a.Int == b.Int : a.Text == b.Text);

    /// <summary>A record in <see cref="record"/>: its header and change count are filled in by <see cref="EndRecord"/>.</summary>
    private BinaryWriter BeginRecord()
    {
        record.SetLength(0);
        record.Position = RecordHeaderSize + 4;
        return new BinaryWriter(record, Encoding.UTF8, leaveOpen: true);
    }

    private void EndRecord(int changes) =>
        BitConverter.TryWriteBytes(record.GetBuffer().AsSpan(RecordHeaderSize, 4), changes);

    private void WriteChange(BinaryWriter w, byte op, string? key)
    {
        if (op == OpClear) { w.Write(KindCleared); return; }
        if (op == OpDelete) { w.Write(KindDeleted); w.Write(key!); return; }
        var e = entries[key!];
        w.Write(e.Kind == EntryKind.Int ? KindInt : KindText);
        w.Write(key!);
        if (e.Kind == EntryKind.Int) w.Write(e.Int); else w.Write(e.Text!);
    }

    /// <summary>
    /// Adds the record built in <see cref="record"/> to both journals; anything unexpected writes the whole store
    /// instead (which holds this write too).
    /// </summary>
    private void Append()
    {
        var bytes = record.GetBuffer().AsSpan(0, (int)record.Length);
        var payload = bytes[RecordHeaderSize..];
        BitConverter.TryWriteBytes(bytes[..4], payload.Length);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(payload, hash);
        hash[..4].CopyTo(bytes[4..8]);
        if (journalEnd + bytes.Length + RecordHeaderSize > JournalSize) { Save(); return; }   // full: start over
        try
        {
            AppendTo(JournalPath, ref openJournal, bytes);
            if (mirrored) AppendTo(BackupJournalPath, ref openBackupJournal, bytes);
            // Both records are written; the two flushes run side by side, so a durable write waits for the slower
            // of them rather than for both in turn.
            var second = mirrored ? openBackupJournal!.File : null;
            Task? flushing = second == null ? null : Task.Run(() => SafeFile.FlushData(second));
            try { SafeFile.FlushData(openJournal!.File); }
            finally { flushing?.GetAwaiter().GetResult(); }
            journalEnd += bytes.Length;
            journalWrites++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing is lost: the whole store goes to disk now, with fresh journals if they can be made.
            Save();
        }
    }

    private sealed record OpenJournal(FileStream File, SafeFile.FileIdentity? Id);

    // The journals stay open between writes; each write first checks that the name still leads to the same file.
    private OpenJournal? openJournal, openBackupJournal;

    private void AppendTo(string path, ref OpenJournal? open, ReadOnlySpan<byte> bytes)
    {
        try
        {
            // Someone else's writes (another copy of the store, a restored file) must not be written over: the
            // file at the name must be the one opened, following our file, and empty where this record goes.
            if (open != null && (open.Id == null || SafeFile.IdentityOf(path) != open.Id)) Close(ref open);
            if (open == null)
            {
                var fs = SafeFile.OpenRegular(path, FileMode.Open, FileAccess.ReadWrite);
                open = new OpenJournal(fs, SafeFile.IdentityOf(fs.SafeFileHandle));
                if (fs.Length != JournalSize
                    || RandomAccess.Read(fs.SafeFileHandle, journalHead, 0) != JournalHeaderSize
                    || !HeaderFollows(journalHead, journalBase))
                    throw new IOException("the journal changed under the store");
            }
            var handle = open.File.SafeFileHandle;
            if (RandomAccess.Read(handle, slot, journalEnd) != RecordHeaderSize || slot.AsSpan().IndexOfAnyExcept((byte)0) >= 0)
                throw new IOException("the journal changed under the store");
            RandomAccess.Write(handle, bytes, journalEnd);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            Close(ref open);
            throw new IOException("File too large", ex) { HResult = 27 };
        }
        catch
        {
            Close(ref open);
            throw;
        }
    }

    private static void Close(ref OpenJournal? open)
    {
        open?.File.Dispose();
        open = null;
    }

    /// <summary>Lets go of the open journals (a later write opens them again).</summary>
    public void Dispose()
    {
        lock (gate)
        {
            Close(ref openJournal);
            Close(ref openBackupJournal);
        }
    }

    private enum JournalHead { Follows, FollowsAnother, Damaged }

    private static bool HeaderFollows(ReadOnlySpan<byte> head, ReadOnlySpan<byte> fileHash) =>
        ReadHead(head, fileHash) == JournalHead.Follows;

    private static JournalHead ReadHead(ReadOnlySpan<byte> head, ReadOnlySpan<byte> fileHash)
    {
        if (head.Length < JournalHeaderSize || !head[..8].SequenceEqual(JournalMagic)) return JournalHead.Damaged;
        Span<byte> check = stackalloc byte[32];
        SHA256.HashData(head[..44], check);
        if (!check[..4].SequenceEqual(head.Slice(44, 4)) || BitConverter.ToInt32(head.Slice(8, 4)) != FormatVersion)
            return JournalHead.Damaged;
        return head.Slice(12, 32).SequenceEqual(fileHash) ? JournalHead.Follows : JournalHead.FollowsAnother;
    }

    /// <summary>A fresh journal following the file in <see cref="buffer"/>: its header, then zeros.</summary>
    private byte[] MakeJournalImage()
    {
        var file = new byte[JournalSize];
        JournalMagic.CopyTo(file);
        BitConverter.TryWriteBytes(file.AsSpan(8, 4), FormatVersion);
        buffer.GetBuffer().AsSpan(16, 32).CopyTo(file.AsSpan(12, 32));
        Span<byte> check = stackalloc byte[32];
        SHA256.HashData(file.AsSpan(0, 44), check);
        check[..4].CopyTo(file.AsSpan(44, 4));
        return file;
    }

    private bool WriteJournalTemp(string tempPath, byte[] image)
    {
        try
        {
            WriteWhole(tempPath, image);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            JournalFailed(ex.Message);
            DropTemp(tempPath);
            return false;
        }
    }

    private bool MoveJournalIntoPlace(string tempPath, string path)
    {
        try
        {
            if (SafeFile.KindOf(path, followLinks: false) == FileKind.Directory && SafeFile.MoveAside(path) is { } aside)
                MovedAside($"'{path}' was a folder, not a file; moved to '{aside}'");
            File.Move(tempPath, path, overwrite: true);
            journalFailing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            JournalFailed(ex.Message);
            DropTemp(tempPath);
            return false;
        }
    }

    private void JournalFailed(string why)
    {
        // Still durable, only slower: without a journal every write saves the whole store.
        if (!journalFailing) log.Warning($"Settings journal beside '{FilePath}' could not be made ({why}); every write saves the whole file");
        journalFailing = true;
    }

    private readonly record struct JournalCopy(string Path, byte[] Data);

    /// <summary>
    /// Applies the records of the journals that follow the file just read (<paramref name="file"/>), taking each
    /// from whichever copy has it intact. A damaged copy is moved aside and <paramref name="repair"/> set. True when
    /// new records may be added to both journals as they stand.
    /// </summary>
    private bool ReplayJournals(byte[] file, bool fromBackup, ref bool repair)
    {
        file.AsSpan(16, 32).CopyTo(journalBase);
        bool followsAnother = false, missing = false;
        var a = ReadJournal(JournalPath, ref repair, ref followsAnother, ref missing);
        var b = ReadJournal(BackupJournalPath, ref repair, ref followsAnother, ref missing);
        // A journal that is not there (deleted, a store from before the backup had one, a first save cut short)
        // leaves its writes in one place: both are made again, quietly.
        if (missing) repair = true;
        if (a == null && b == null)
        {
            // After a kill between a new file and its journals, the old journals follow the old file and everything
            // in them is in the new file already. Only when the backup had to be loaded is that news: the writes
            // since the last whole save followed the damaged file.
            if (fromBackup && followsAnother) log.Warning($"Settings journals beside '{FilePath}' do not follow the backup; the writes since the last whole save are lost");
            return false;
        }

        bool damagedA = false, damagedB = false, diverged = false;
        int applied = 0, lost = 0;
        long at = JournalBodyStart;
        var changes = new List<(byte Kind, string? Key, Entry Value)>();
        while (at + RecordHeaderSize <= JournalSize)
        {
            var ra = Probe(a, at, changes, out int la);
            if (ra == Slot.Good)
            {
                var rb = Probe(b, at, null, out int lb);
                if (b != null && (rb != Slot.Good || lb != la || !a!.Value.Data.AsSpan((int)at, RecordHeaderSize + la).SequenceEqual(b.Value.Data.AsSpan((int)at, RecordHeaderSize + lb))))
                {
                    diverged = true;
                    damagedB |= rb == Slot.Bad;
                }
                Apply(changes);
                applied++;
                at += RecordHeaderSize + la;
                continue;
            }
            var rb2 = Probe(b, at, changes, out int lb2);
            damagedA |= ra == Slot.Bad;
            if (rb2 == Slot.Good)
            {
                if (a != null) diverged = true;
                Apply(changes);
                applied++;
                at += RecordHeaderSize + lb2;
                continue;
            }
            damagedB |= rb2 == Slot.Bad;
            if (ra != Slot.Bad && rb2 != Slot.Bad) break;   // the end of the records
            // Neither copy has this record: a write cut short, or damage in both. Records after it that pass
            // their own checks are still good writes.
            long next = NextIntact(a, at, changes);
            long nextB = NextIntact(b, at, changes);
            if (next < 0 || (nextB >= 0 && nextB < next)) next = nextB;
            if (next < 0) break;
            lost++;
            at = next;
        }
        journalEnd = at;
        if (a != null && a.Value.Data.Length != JournalSize) damagedA = true;
        if (b != null && b.Value.Data.Length != JournalSize) damagedB = true;

        foreach (var (copy, damaged) in new[] { (a, damagedA), (b, damagedB) })
        {
            if (copy == null || !damaged) continue;
            var other = copy == a ? b : a;
            string kept = lost > 0
                ? $"{lost} write(s) neither copy had intact are lost, the {applied} others kept"
                : other != null ? $"its writes were read from '{other.Value.Path}'" : $"kept the {applied} writes that read back";
            log.Warning($"Settings journal '{copy.Value.Path}' was damaged; {kept}; moved it to '{Aside(copy.Value.Path) ?? "(could not move)"}'");
            repair = true;
        }
        if (lost > 0 && !damagedA && !damagedB) repair = true;
        if (damagedA || damagedB || lost > 0) return false;
        // One copy ahead of the other by a record (a kill between the two writes of it) is no damage, but new
        // records go after it in both: the next write saves the whole store and starts both afresh.
        return a != null && b != null && !diverged && !fromBackup;
    }

    /// <summary>A journal file that follows the file just read, or null (missing, following another file, damaged).</summary>
    private JournalCopy? ReadJournal(string path, ref bool repair, ref bool followsAnother, ref bool missing)
    {
        var kind = SafeFile.KindOf(path, followLinks: false);
        if (kind == FileKind.Missing)
        {
            missing = true;
            return null;
        }
        if (kind != FileKind.Regular)
        {
            // Only ever a file of ours stands here; anything else would block every write.
            log.Warning($"Settings journal '{path}' is not a regular file; moved to '{Aside(path) ?? "(could not move)"}'");
            repair = true;
            return null;
        }
        var data = SafeFile.ReadCapped(path, JournalSize, out var reason);
        var head = data == null || data.Length < JournalBodyStart ? JournalHead.Damaged : ReadHead(data.AsSpan(0, JournalHeaderSize), journalBase);
        if (head == JournalHead.FollowsAnother)
        {
            followsAnother = true;
            return null;
        }
        if (data == null || head == JournalHead.Damaged)
        {
            log.Warning($"Settings journal '{path}' was damaged ({(data == null ? reason : "bad header")}); moved to '{Aside(path) ?? "(could not move)"}'");
            repair = true;
            return null;
        }
        return new JournalCopy(path, data);
    }

    private enum Slot { Absent, End, Bad, Good }

    /// <summary>What the copy holds at <paramref name="at"/>; a good record's changes are read into <paramref name="changes"/>.</summary>
    private static Slot Probe(JournalCopy? copy, long at, List<(byte, string?, Entry)>? changes, out int length)
    {
        length = 0;
        if (copy == null) return Slot.Absent;
        var data = copy.Value.Data;
        if (at + RecordHeaderSize > data.Length) return Slot.Absent;
        length = BitConverter.ToInt32(data, (int)at);
        if (length == 0) return data.AsSpan((int)at + 4, RecordHeaderSize - 4).IndexOfAnyExcept((byte)0) < 0 ? Slot.End : Slot.Bad;
        if (length < 0 || at + RecordHeaderSize + length > data.Length) return Slot.Bad;
        return ReadRecord(data, (int)at, length, changes ?? new List<(byte, string?, Entry)>()) ? Slot.Good : Slot.Bad;
    }

    /// <summary>Where the next record that passes its own checks starts after <paramref name="at"/>; -1 when none does.</summary>
    private static long NextIntact(JournalCopy? copy, long at, List<(byte, string?, Entry)> scratch)
    {
        if (copy == null) return -1;
        var data = copy.Value.Data;
        for (long p = at + 1; p + RecordHeaderSize <= data.Length; p++)
        {
            int length = BitConverter.ToInt32(data, (int)p);
            // Cheap tests first: most places cannot even hold a record's length.
            if (length <= 4 || p + RecordHeaderSize + length > data.Length) continue;
            if (ReadRecord(data, (int)p, length, scratch)) return p;
        }
        return -1;
    }

    /// <summary>
    /// Reads the record at <paramref name="at"/> in <paramref name="data"/> whose payload is <paramref name="length"/>
    /// bytes into <paramref name="changes"/>; false (and nothing usable read) when its checks fail.
    /// </summary>
    private static bool ReadRecord(byte[] data, int at, int length, List<(byte Kind, string? Key, Entry Value)> changes)
    {
        changes.Clear();
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(data.AsSpan(at + RecordHeaderSize, length), hash);
        if (!hash[..4].SequenceEqual(data.AsSpan(at + 4, 4))) return false;
        // Read whole before anything is applied: a record counts all or nothing.
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, at + RecordHeaderSize, length, writable: false), new UTF8Encoding(false, true));
            int count = r.ReadInt32();
            if (count <= 0) return false;
            for (int i = 0; i < count; i++)
            {
                byte k = r.ReadByte();
                switch (k)
                {
                    case KindInt: changes.Add((k, r.ReadString(), new Entry(r.ReadInt32()))); break;
                    case KindText: { string key = r.ReadString(); changes.Add((k, key, new Entry(r.ReadString()))); break; }
                    case KindDeleted: changes.Add((k, r.ReadString(), default)); break;
                    case KindCleared: changes.Add((k, null, default)); break;
                    default: changes.Clear(); return false;
                }
            }
            if (r.BaseStream.Position != r.BaseStream.Length) { changes.Clear(); return false; }
            return true;
        }
        catch (Exception ex) when (ex is EndOfStreamException or DecoderFallbackException or FormatException or IOException)
        {
            changes.Clear();
            return false;
        }
    }

    private void Apply(List<(byte Kind, string? Key, Entry Value)> changes)
    {
        foreach (var (k, key, value) in changes)
        {
            if (k == KindCleared) entries.Clear();
            else if (k == KindDeleted) entries.Remove(key!);
            else entries[key!] = value;
        }
    }
}
