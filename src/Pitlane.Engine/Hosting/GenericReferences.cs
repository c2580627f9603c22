namespace Pitlane.Engine.Hosting;

using System.Reflection;
using System.Reflection.Metadata;

/// <summary>
/// Which of an assembly's member references name a member of a constructed type (a generic type
/// with its arguments, as every call on a <c>List&lt;Contact&gt;</c> does), read from the
/// assembly's own metadata tables as the runtime holds them, so the other references (to
/// <c>Math.Sqrt</c>, say: most of them) need not be resolved: resolving every one loaded and
/// described thousands of members for nothing, about 4 MB.
/// </summary>
internal static unsafe class GenericReferences
{
    private const int MemberRefTable = 0x0A, TypeSpecTable = 0x1B, ModuleRefTable = 0x1A, AssemblyRefTable = 0x23;
    private const int TypeRefTable = 0x01, TypeDefTable = 0x02, FieldTable = 0x04, MethodDefTable = 0x06, ParamTable = 0x08;

    /// <summary>Tokens of the member references whose parent is a constructed type; null when the tables cannot be read.</summary>
    public static List<int>? MemberReferencesOnConstructedTypes(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return null;
        try { return Read(new ReadOnlySpan<byte>(blob, length)); }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    private static List<int>? Read(ReadOnlySpan<byte> metadata)
    {
        if (U32(metadata, 0) != 0x424A5342) return null; // "BSJB"
        int versionLength = (int)U32(metadata, 12);
        int at = 16 + versionLength;
        int streams = U16(metadata, at + 2);
        at += 4;
        int tables = -1;
        for (int i = 0; i < streams; i++)
        {
            int offset = (int)U32(metadata, at);
            at += 8;
            int nameStart = at;
            while (metadata[at] != 0) at++;
            bool compressed = metadata[nameStart..at].SequenceEqual("#~"u8);
            at = (at + 4) & ~3; // the name's terminator, padded to four bytes
            if (compressed) tables = offset;
        }
        if (tables < 0) return null;

        byte heapSizes = metadata[tables + 6];
        ulong valid = U64(metadata, tables + 8);
        var rows = new int[64];
        at = tables + 24;
        for (int t = 0; t < 64; t++)
            if ((valid >> t & 1) != 0) { rows[t] = (int)U32(metadata, at); at += 4; }

        int str = (heapSizes & 1) != 0 ? 4 : 2, guid = (heapSizes & 2) != 0 ? 4 : 2, blobIndex = (heapSizes & 4) != 0 ? 4 : 2;
        int Index(int table) => rows[table] < 0x10000 ? 2 : 4;
        int Coded(int tagBits, ReadOnlySpan<int> of)
        {
            int most = 0;
            foreach (int t in of) most = Math.Max(most, rows[t]);
            return most < 1 << (16 - tagBits) ? 2 : 4;
        }
        int typeDefOrRef = Coded(2, [TypeDefTable, TypeRefTable, TypeSpecTable]);
        int resolutionScope = Coded(2, [0x00, ModuleRefTable, AssemblyRefTable, TypeRefTable]);
        int memberRefParent = Coded(3, [TypeDefTable, TypeRefTable, ModuleRefTable, MethodDefTable, TypeSpecTable]);

        // The tables before the member references, each row's size by its columns.
        ReadOnlySpan<int> rowSizes =
        [
            2 + str + 3 * guid,                                                        // Module
            resolutionScope + 2 * str,                                                 // TypeRef
            4 + 2 * str + typeDefOrRef + Index(FieldTable) + Index(MethodDefTable),    // TypeDef
            Index(FieldTable),                                                         // FieldPtr
            2 + str + blobIndex,                                                       // Field
            Index(MethodDefTable),                                                     // MethodPtr
            8 + str + blobIndex + Index(ParamTable),                                   // MethodDef
            Index(ParamTable),                                                         // ParamPtr
            4 + str,                                                                   // Param
            Index(TypeDefTable) + typeDefOrRef,                                        // InterfaceImpl
        ];
        for (int t = 0; t < MemberRefTable; t++) at += rows[t] * rowSizes[t];

        var found = new List<int>();
        int rowSize = memberRefParent + str + blobIndex;
        for (int row = 0; row < rows[MemberRefTable]; row++, at += rowSize)
        {
            uint parent = memberRefParent == 2 ? U16(metadata, at) : U32(metadata, at);
            if ((parent & 7) == 4) found.Add(MemberRefTable << 24 | (row + 1)); // tag 4: a type spec
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
