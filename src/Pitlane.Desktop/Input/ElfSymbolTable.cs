namespace Pitlane.Desktop.Input;

using System.Buffers.Binary;
using System.Text;

/// <summary>
/// Reads the full symbol table (not just the exported one) of a 64-bit little-endian ELF file, so
/// functions a shared library keeps to itself can still be found by name.
/// </summary>
public static class ElfSymbolTable
{
    private const uint SymbolTableSection = 2; // SHT_SYMTAB

    /// <summary>Offsets of the named symbols inside the file's image; names not found are left out. Null when the file is no ELF64 file with a symbol table.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var span = file.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null; // 64-bit, little-endian

        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (entrySize < 64 || sectionTable + (ulong)(entrySize * count) > (ulong)span.Length) return null;

        for (int i = 0; i < count; i++)
        {
            var header = span.Slice((int)sectionTable + i * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= count || offset + size > (ulong)span.Length) return null;
            var strings = span.Slice((int)sectionTable + link * entrySize, entrySize);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > (ulong)span.Length) return null;
            return Lookup(span.Slice((int)offset, (int)size), span.Slice((int)stringsAt, (int)stringsSize), names);
        }
        return null;
    }

    private static Dictionary<string, ulong> Lookup(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, IReadOnlyCollection<string> names)
    {
        var wanted = new HashSet<string>(names);
        var found = new Dictionary<string, ulong>();
        for (int at = 0; at + 24 <= symbols.Length && found.Count < wanted.Count; at += 24)
        {
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols[at..]);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbols[(at + 8)..]);
            if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
            int end = strings[nameAt..].IndexOf((byte)0);
            if (end <= 0) continue;
            string name = Encoding.ASCII.GetString(strings.Slice(nameAt, end));
            if (wanted.Contains(name)) found.TryAdd(name, value);
        }
        return found;
    }
}
