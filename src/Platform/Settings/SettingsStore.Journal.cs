using System.Security.Cryptography;
using System.Text;
using Morvane.Platform.Core;

namespace Morvane.Platform.Settings;

// The journal: every write since the store was last written whole, as checked records in a file of fixed size
// whose unused tail is zeros. Writing over space the file already has needs one data flush and no renames, which
// is what keeps a durable write well under the time of writing and renaming the whole file.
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

    // The settings file on disk is the one the journal on disk follows, and records may be added at journalEnd.
    private bool journalReady;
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

    /// <summary>Adds the record built in <see cref="record"/>; anything unexpected writes the whole store instead.</summary>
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
            if (SafeFile.KindOf(JournalPath, followLinks: false) != FileKind.Regular) throw new IOException("the journal is gone");
            using var fs = new FileStream(JournalPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            var handle = fs.SafeFileHandle;
            // Someone else's writes (another copy of the store, a restored file) must not be written over:
            // the journal must still follow our file and be empty where this record goes.
            if (fs.Length != JournalSize
                || RandomAccess.Read(handle, journalHead, 0) != JournalHeaderSize
                || !HeaderFollows(journalHead, journalBase)
                || RandomAccess.Read(handle, slot, journalEnd) != RecordHeaderSize
                || slot.AsSpan().IndexOfAnyExcept((byte)0) >= 0)
                throw new IOException("the journal changed under the store");
            RandomAccess.Write(handle, bytes, journalEnd);
            SafeFile.FlushData(fs);
            journalEnd += bytes.Length;
            journalWrites++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing is lost: the whole store goes to disk now, with a fresh journal if one can be made.
            Save();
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

    /// <summary>A fresh journal at its temporary name, following the file in <see cref="buffer"/>.</summary>
    private bool MakeJournalFile()
    {
        try
        {
            if (SafeFile.KindOf(JournalPath, followLinks: false) is not (FileKind.Missing or FileKind.Regular))
                throw new IOException("something other than a file is in the way");
            var file = new byte[JournalSize];
            JournalMagic.CopyTo(file);
            BitConverter.TryWriteBytes(file.AsSpan(8, 4), FormatVersion);
            buffer.GetBuffer().AsSpan(16, 32).CopyTo(file.AsSpan(12, 32));
            Span<byte> check = stackalloc byte[32];
            SHA256.HashData(file.AsSpan(0, 44), check);
            check[..4].CopyTo(file.AsSpan(44, 4));
            WriteWhole(JournalTempPath, file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            JournalFailed(ex.Message);
            try { if (SafeFile.KindOf(JournalTempPath, followLinks: false) == FileKind.Regular) File.Delete(JournalTempPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private bool MoveJournalIntoPlace()
    {
        try
        {
            File.Move(JournalTempPath, JournalPath, overwrite: true);
            journalFailing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            JournalFailed(ex.Message);
            return false;
        }
    }

    private void JournalFailed(string why)
    {
        // Still durable, only slower: without a journal every write saves the whole store.
        if (!journalFailing) log.Warning($"Settings journal '{JournalPath}' could not be made ({why}); every write saves the whole file");
        journalFailing = true;
    }

    /// <summary>
    /// Applies the journal's records when it follows the file just read (<paramref name="file"/>). True when new
    /// records may be added to it as it stands.
    /// </summary>
    private bool ReplayJournal(byte[] file, bool fromBackup)
    {
        file.AsSpan(16, 32).CopyTo(journalBase);
        var kind = SafeFile.KindOf(JournalPath, followLinks: false);
        if (kind == FileKind.Missing) return false;   // a store from before journals, or a save cut short: the next write makes one
        if (kind != FileKind.Regular)
        {
            // Only ever a file of ours stands here; anything else would block every write.
            log.Warning($"Settings journal '{JournalPath}' is not a regular file; moved to '{MoveAside(JournalPath) ?? "(could not move)"}'");
            return false;
        }
        var data = SafeFile.ReadCapped(JournalPath, JournalSize, out var reason);
        var head = data == null || data.Length < JournalBodyStart ? JournalHead.Damaged : ReadHead(data.AsSpan(0, JournalHeaderSize), journalBase);
        if (head == JournalHead.FollowsAnother)
        {
            // After a kill between the new file and its journal, the old journal follows the old file and everything
            // in it is in the new file already. Only when the backup had to be loaded is that news: the writes
            // since the last whole save followed the damaged file.
            if (fromBackup) log.Warning($"Settings journal '{JournalPath}' does not follow the backup; the writes since the last whole save are lost");
            return false;
        }
        if (data == null || head == JournalHead.Damaged)
        {
            log.Warning($"Settings journal '{JournalPath}' was damaged ({(data == null ? reason : "bad header")}); moved to '{MoveAside(JournalPath) ?? "(could not move)"}', its writes are lost");
            return false;
        }
        long at = JournalBodyStart;
        int applied = 0;
        while (at + RecordHeaderSize <= data.Length)
        {
            int length = BitConverter.ToInt32(data, (int)at);
            if (length == 0) break;
            if (length < 0 || at + RecordHeaderSize + length > data.Length || !ApplyRecord(data, (int)at, length))
            {
                log.Warning($"Settings journal '{JournalPath}' ends in a damaged write at byte {at}; kept the {applied} writes before it, moved it to '{MoveAside(JournalPath) ?? "(could not move)"}'");
                return false;   // the next write saves the whole store and starts a clean journal
            }
            applied++;
            at += RecordHeaderSize + length;
        }
        journalEnd = at;
        return data.Length == JournalSize && !fromBackup;
    }

    /// <summary>Applies the record at <paramref name="at"/> in <paramref name="data"/> whose payload is <paramref name="length"/> bytes.</summary>
    private bool ApplyRecord(byte[] data, int at, int length)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(data.AsSpan(at + RecordHeaderSize, length), hash);
        if (!hash[..4].SequenceEqual(data.AsSpan(at + 4, 4))) return false;
        // Read whole before anything is applied: a record counts all or nothing.
        var changes = new List<(byte Kind, string? Key, Entry Value)>();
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
                    default: return false;
                }
            }
            if (r.BaseStream.Position != r.BaseStream.Length) return false;
        }
        catch (Exception ex) when (ex is EndOfStreamException or DecoderFallbackException or FormatException or IOException)
        {
            return false;
        }
        foreach (var (k, key, value) in changes)
        {
            if (k == KindCleared) entries.Clear();
            else if (k == KindDeleted) entries.Remove(key!);
            else entries[key!] = value;
        }
        return true;
    }
}
