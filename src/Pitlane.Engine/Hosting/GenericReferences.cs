namespace Pitlane.Engine.Hosting;

using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.Metadata;

/// <summary>
/// Which of an assembly's references name generic code over a value type: members of a generic
/// type with a struct among its arguments (every call on a <c>List&lt;Contact&gt;</c>), and generic
/// methods called with one. Read from the assembly's own metadata tables as the runtime holds
/// them, so that nothing else need be resolved: resolving every reference loaded and described
/// thousands of members and instantiations for nothing, about 4 MB.
/// </summary>
internal static unsafe class GenericReferences
{
    private const int MemberRefTable = 0x0A, TypeSpecTable = 0x1B, MethodSpecTable = 0x2B;

    /// <summary>Member references and method instantiations over value types, as tokens; null when the tables cannot be read.</summary>
    public static (List<int> members, List<int> methods)? OverValueTypes(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return null;
        try { return new Tables(new ReadOnlySpan<byte>(blob, length)).OverValueTypes(); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }

    private readonly ref struct Tables
    {
        private readonly ReadOnlySpan<byte> _metadata;
        private readonly int _blobs;
        private readonly int[] _rows = new int[64], _start = new int[64], _size = new int[64];
        private readonly int _blobIndex, _memberRefParent, _methodDefOrRef;

        public Tables(ReadOnlySpan<byte> metadata)
        {
            _metadata = metadata;
            if (U32(0) != 0x424A5342) throw new InvalidDataException("no metadata signature"); // "BSJB"
            int at = 16 + (int)U32(12);
            int streams = U16(at + 2);
            at += 4;
            int tables = -1;
            _blobs = -1;
            for (int i = 0; i < streams; i++)
            {
                int offset = (int)U32(at);
                at += 8;
                int nameStart = at;
                while (metadata[at] != 0) at++;
                var name = metadata[nameStart..at];
                at = (at + 4) & ~3; // the name's terminator, padded to four bytes
                if (name.SequenceEqual("#~"u8)) tables = offset;
                else if (name.SequenceEqual("#Blob"u8)) _blobs = offset;
            }
            if (tables < 0 || _blobs < 0) throw new InvalidDataException("no compressed tables");

            byte heapSizes = metadata[tables + 6];
            ulong valid = U64(tables + 8);
            at = tables + 24;
            for (int t = 0; t < 64; t++)
                if ((valid >> t & 1) != 0) { _rows[t] = (int)U32(at); at += 4; }
            if ((heapSizes & 0x40) != 0) at += 4; // a word of extra data

            int s = (heapSizes & 1) != 0 ? 4 : 2, g = (heapSizes & 2) != 0 ? 4 : 2, b = (heapSizes & 4) != 0 ? 4 : 2;
            _blobIndex = b;
            int typeDefOrRef = Coded(2, 0x02, 0x01, 0x1B);
            int hasConstant = Coded(2, 0x04, 0x08, 0x17);
            int hasCustomAttribute = Coded(5, 0x06, 0x04, 0x01, 0x02, 0x08, 0x09, 0x0A, 0x00, 0x0E, 0x17, 0x14, 0x11, 0x1A, 0x1B, 0x20, 0x23, 0x26, 0x27, 0x28, 0x2A, 0x2C, 0x2B);
            int hasFieldMarshal = Coded(1, 0x04, 0x08);
            int hasDeclSecurity = Coded(2, 0x02, 0x06, 0x20);
            _memberRefParent = Coded(3, 0x02, 0x01, 0x1A, 0x06, 0x1B);
            int hasSemantics = Coded(1, 0x14, 0x17);
            _methodDefOrRef = Coded(1, 0x06, 0x0A);
            int memberForwarded = Coded(1, 0x04, 0x06);
            int implementation = Coded(2, 0x26, 0x23, 0x27);
            int customAttributeType = Coded(3, 0x06, 0x0A);
            int resolutionScope = Coded(2, 0x00, 0x1A, 0x23, 0x01);
            int typeOrMethodDef = Coded(1, 0x02, 0x06);
            int field = Index(0x04), method = Index(0x06), param = Index(0x08), typeDef = Index(0x02);
            int evt = Index(0x14), property = Index(0x17), moduleRef = Index(0x1A), assemblyRef = Index(0x23), genericParam = Index(0x2A);

            // Each table's row: its columns' sizes, in the order the tables are stored.
            ReadOnlySpan<int> sizes =
            [
                2 + s + 3 * g,                             // 0x00 Module
                resolutionScope + 2 * s,                   // 0x01 TypeRef
                4 + 2 * s + typeDefOrRef + field + method, // 0x02 TypeDef
                field,                                     // 0x03 FieldPtr
                2 + s + b,                                 // 0x04 Field
                method,                                    // 0x05 MethodPtr
                8 + s + b + param,                         // 0x06 MethodDef
                param,                                     // 0x07 ParamPtr
                4 + s,                                     // 0x08 Param
                typeDef + typeDefOrRef,                    // 0x09 InterfaceImpl
                _memberRefParent + s + b,                  // 0x0A MemberRef
                2 + hasConstant + b,                       // 0x0B Constant
                hasCustomAttribute + customAttributeType + b, // 0x0C CustomAttribute
                hasFieldMarshal + b,                       // 0x0D FieldMarshal
                2 + hasDeclSecurity + b,                   // 0x0E DeclSecurity
                6 + typeDef,                               // 0x0F ClassLayout
                4 + field,                                 // 0x10 FieldLayout
                b,                                         // 0x11 StandAloneSig
                typeDef + evt,                             // 0x12 EventMap
                evt,                                       // 0x13 EventPtr
                2 + s + typeDefOrRef,                      // 0x14 Event
                typeDef + property,                        // 0x15 PropertyMap
                property,                                  // 0x16 PropertyPtr
                2 + s + b,                                 // 0x17 Property
                2 + method + hasSemantics,                 // 0x18 MethodSemantics
                typeDef + 2 * _methodDefOrRef,             // 0x19 MethodImpl
                s,                                         // 0x1A ModuleRef
                b,                                         // 0x1B TypeSpec
                2 + memberForwarded + s + moduleRef,       // 0x1C ImplMap
                4 + field,                                 // 0x1D FieldRVA
                8,                                         // 0x1E EncLog
                4,                                         // 0x1F EncMap
                16 + b + 2 * s,                            // 0x20 Assembly
                4,                                         // 0x21 AssemblyProcessor
                12,                                        // 0x22 AssemblyOS
                12 + 2 * b + 2 * s,                        // 0x23 AssemblyRef
                4 + assemblyRef,                           // 0x24 AssemblyRefProcessor
                12 + assemblyRef,                          // 0x25 AssemblyRefOS
                4 + s + b,                                 // 0x26 File
                8 + 2 * s + implementation,                // 0x27 ExportedType
                8 + s + implementation,                    // 0x28 ManifestResource
                2 * typeDef,                               // 0x29 NestedClass
                4 + typeOrMethodDef + s,                   // 0x2A GenericParam
                _methodDefOrRef + b,                       // 0x2B MethodSpec
                genericParam + typeDefOrRef,               // 0x2C GenericParamConstraint
            ];
            for (int t = 0; t < sizes.Length; t++)
            {
                _start[t] = at;
                _size[t] = sizes[t];
                at += _rows[t] * sizes[t];
            }
        }

        private int Index(int table) => _rows[table] < 0x10000 ? 2 : 4;

        private int Coded(int tagBits, params ReadOnlySpan<int> of)
        {
            int most = 0;
            foreach (int t in of) most = Math.Max(most, _rows[t]);
            return most < 1 << (16 - tagBits) ? 2 : 4;
        }

        private uint Column(int table, int row, int offset, int size)
        {
            int at = _start[table] + (row - 1) * _size[table] + offset;
            return size == 2 ? U16(at) : U32(at);
        }

        public (List<int>, List<int>) OverValueTypes()
        {
            var members = new List<int>();
            for (int row = 1; row <= _rows[MemberRefTable]; row++)
            {
                uint parent = Column(MemberRefTable, row, 0, _memberRefParent);
                if ((parent & 7) != 4) continue; // tag 4: a type spec
                int spec = (int)(parent >> 3);
                if (InstantiatesValueType(Blob(Column(TypeSpecTable, spec, 0, _blobIndex)), typeSpec: true)) members.Add(MemberRefTable << 24 | row);
            }
            var methods = new List<int>();
            for (int row = 1; row <= _rows[MethodSpecTable]; row++)
                if (InstantiatesValueType(Blob(Column(MethodSpecTable, row, _methodDefOrRef, _blobIndex)), typeSpec: false))
                    methods.Add(MethodSpecTable << 24 | row);
            return (members, methods);
        }

        private ReadOnlySpan<byte> Blob(uint index)
        {
            int at = _blobs + (int)index;
            int length = CompressedAt(ref at);
            return _metadata.Slice(at, length);
        }

        private int CompressedAt(ref int at)
        {
            byte first = _metadata[at];
            if ((first & 0x80) == 0) { at += 1; return first; }
            if ((first & 0xC0) == 0x80) { at += 2; return (first & 0x3F) << 8 | _metadata[at - 1]; }
            at += 4;
            return (first & 0x1F) << 24 | _metadata[at - 3] << 16 | _metadata[at - 2] << 8 | _metadata[at - 1];
        }

        /// <summary>
        /// Whether a generic instantiation (a type spec's "generic type with these arguments", or a
        /// method spec's argument list) has a value type among its arguments.
        /// </summary>
        private static bool InstantiatesValueType(ReadOnlySpan<byte> signature, bool typeSpec)
        {
            int at = 0;
            if (typeSpec)
            {
                if (signature[at++] != 0x15) return false; // not a generic instantiation (an array, say)
                at++; // class or value type
                SkipCompressed(signature, ref at); // the generic type
            }
            else if (signature[at++] != 0x0A) return false;
            int count = ReadCompressed(signature, ref at);
            for (int i = 0; i < count; i++)
            {
                if (IsValueType(signature, at)) return true;
                SkipType(signature, ref at);
            }
            return false;
        }

        private static bool IsValueType(ReadOnlySpan<byte> s, int at)
        {
            byte e = s[at];
            return e is >= 0x02 and <= 0x0D or 0x11 or 0x18 or 0x19 || (e == 0x15 && s[at + 1] == 0x11);
        }

        private static void SkipType(ReadOnlySpan<byte> s, ref int at)
        {
            byte e = s[at++];
            switch (e)
            {
                case 0x11 or 0x12: SkipCompressed(s, ref at); break; // value type, class: a token
                case 0x13 or 0x1E: SkipCompressed(s, ref at); break; // type or method parameter: a number
                case 0x0F or 0x10 or 0x1D or 0x45: SkipType(s, ref at); break; // pointer, by-ref, array, pinned
                case 0x1F or 0x20: SkipCompressed(s, ref at); SkipType(s, ref at); break; // modifier, then the type
                case 0x15:
                    at++;
                    SkipCompressed(s, ref at);
                    for (int n = ReadCompressed(s, ref at); n > 0; n--) SkipType(s, ref at);
                    break;
                case 0x14: // array with ranks
                    SkipType(s, ref at);
                    SkipCompressed(s, ref at);
                    for (int n = ReadCompressed(s, ref at); n > 0; n--) SkipCompressed(s, ref at);
                    for (int n = ReadCompressed(s, ref at); n > 0; n--) SkipCompressed(s, ref at);
                    break;
                case 0x1B: throw new InvalidDataException("function pointer type argument");
                default: break; // a primitive, string or object: one byte
            }
        }

        private static int ReadCompressed(ReadOnlySpan<byte> s, ref int at)
        {
            byte first = s[at];
            if ((first & 0x80) == 0) { at += 1; return first; }
            if ((first & 0xC0) == 0x80) { at += 2; return (first & 0x3F) << 8 | s[at - 1]; }
            at += 4;
            return (first & 0x1F) << 24 | s[at - 3] << 16 | s[at - 2] << 8 | s[at - 1];
        }

        private static void SkipCompressed(ReadOnlySpan<byte> s, ref int at) => ReadCompressed(s, ref at);

        private ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_metadata[at..]);
        private uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(_metadata[at..]);
        private ulong U64(int at) => BinaryPrimitives.ReadUInt64LittleEndian(_metadata[at..]);
    }
}
