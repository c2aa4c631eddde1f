using System.Buffers.Binary;
using System.Text;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Reads the function symbols of a 64-bit little-endian ELF shared library's full symbol table (.symtab), the one
/// that also names what the library keeps to itself. raylib carries GLFW inside it without exporting GLFW's
/// functions; their names and offsets are still there unless the library was stripped.
/// </summary>
public static class ElfSymbols
{
    private const uint SymTab = 2;   // section type of the full symbol table
    private const int FuncType = 2;  // symbol type of a function

    /// <summary>
    /// The offsets from the library's load address of the functions named <paramref name="names"/>, read from the
    /// file at <paramref name="path"/>. A name missing, or given to two different functions (two private functions of one
    /// name), is left out: the offset could be the wrong one. Empty when the file is not such a library or has no table.
    /// </summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            using var file = File.OpenRead(path);
            Read(file, names, found);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or EndOfStreamException or OverflowException)
        {
            found.Clear();
        }
        return found;
    }

    private static void Read(FileStream file, string[] names, Dictionary<string, ulong> found)
    {
        Span<byte> head = stackalloc byte[64];
        file.ReadExactly(head);
        // "\x7fELF", 64-bit, little-endian.
        if (head[0] != 0x7f || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F' || head[4] != 2 || head[5] != 1) return;
        long sectionsAt = checked((long)BinaryPrimitives.ReadUInt64LittleEndian(head[0x28..]));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3C..]);
        if (sectionSize < 64 || sectionCount == 0) return;

        var sections = ReadAt(file, sectionsAt, checked(sectionSize * sectionCount));
        for (int s = 0; s < sectionCount; s++)
        {
            var sh = sections.AsSpan(s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            long symbolsAt = checked((long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]));
            long symbolsSize = checked((long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            int entry = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entry < 24 || link <= 0 || link >= sectionCount) return;
            var strings = sections.AsSpan(link * sectionSize, 64);
            var names8 = ReadAt(file, checked((long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..])),
                checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..])));
            var symbols = ReadAt(file, symbolsAt, checked((int)symbolsSize));

            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            var twice = new HashSet<string>(StringComparer.Ordinal);
            for (int at = 0; at + entry <= symbols.Length; at += entry)
            {
                var sym = symbols.AsSpan(at, entry);
                if ((sym[4] & 0xf) != FuncType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                string name = NameAt(names8, (int)BinaryPrimitives.ReadUInt32LittleEndian(sym));
                if (!wanted.Contains(name)) continue;
                if (found.TryGetValue(name, out ulong before) && before != value) twice.Add(name);
                found[name] = value;
            }
            foreach (var name in twice) found.Remove(name);
            return;
        }
    }

    private static byte[] ReadAt(FileStream file, long offset, int length)
    {
        if (offset < 0 || length < 0 || offset + length > file.Length) throw new EndOfStreamException();
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }

    private static string NameAt(byte[] table, int start)
    {
        if ((uint)start >= (uint)table.Length) return "";
        int end = Array.IndexOf(table, (byte)0, start);
        if (end < 0) end = table.Length;
        return Encoding.ASCII.GetString(table, start, end - start);
    }
}
