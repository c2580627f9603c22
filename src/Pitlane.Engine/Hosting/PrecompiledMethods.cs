namespace Pitlane.Engine.Hosting;

using System.Reflection;

/// <summary>
/// Which methods of an assembly compiled ahead of time have their code in its file, read from the
/// image's table of method entry points. What the ahead-of-time compiler left out (code that
/// depends on the processor's vector instructions, say) the runtime compiles on first call.
/// </summary>
internal sealed class PrecompiledMethods
{
    private const uint Signature = 0x00525452; // "RTR"
    private const uint MethodEntryPointsSection = 103;
    private const uint BlockSize = 16;

    private readonly Module _module;
    private readonly byte[] _image; // the table alone: its offsets are from its start
    private readonly uint _baseOffset, _count;
    private readonly int _indexSize;

    private PrecompiledMethods(Module module, byte[] table)
    {
        _module = module;
        _image = table;
        _baseOffset = Decode(0, out uint header);
        _count = header >> 2;
        _indexSize = (int)(header & 3);
    }

    /// <summary>The table of <paramref name="assembly"/>'s file; null when it has no code compiled ahead or cannot be read.</summary>
    public static PrecompiledMethods? Read(Assembly assembly)
    {
        try
        {
            if (string.IsNullOrEmpty(assembly.Location)) return null;
            // Only the headers and the table are read (a few kilobytes), not the whole file, and by
            // hand: the runtime's reader for them is a library of its own, ~1.5 MB more once loaded.
            using var file = File.OpenRead(assembly.Location);
            var image = ImageHeaders.Read(file);
            if (image == null || image.managedNativeHeader.size < 16 || !image.TryGetOffset(image.managedNativeHeader, 16, out long at)) return null;
            var header = ReadAt(file, at, 16);
            if (BitConverter.ToUInt32(header, 0) != Signature) return null;
            int sections = (int)Math.Min(BitConverter.ToUInt32(header, 12), 64);
            var list = ReadAt(file, at + 16, 12 * sections);
            for (int i = 0; i < sections; i++)
            {
                if (BitConverter.ToUInt32(list, 12 * i) != MethodEntryPointsSection) continue;
                var table = (rva: BitConverter.ToUInt32(list, 12 * i + 4), size: BitConverter.ToInt32(list, 12 * i + 8));
                if (table.size <= 0 || !image.TryGetOffset(table, table.size, out long offset)) return null;
                return new PrecompiledMethods(assembly.ManifestModule, ReadAt(file, offset, table.size));
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return null;
        }
    }

    private static byte[] ReadAt(FileStream file, long offset, int length)
    {
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// The assembly's methods the file has no code for, found without asking reflection for every
    /// method of every type (which costs the runtime memory of its own): abstract and generic ones too,
    /// for the caller to pass over.
    /// </summary>
    public IEnumerable<MethodBase> WithoutCode()
    {
        for (int row = 1; row < 0x1000000; row++)
        {
            if (row <= _count && Has((uint)row - 1)) continue;
            MethodBase? method;
            try { method = _module.ResolveMethod(0x06000000 | row); }
            catch (ArgumentException) { yield break; } // past the last method
            catch (Exception e) when (e is TypeLoadException or BadImageFormatException or FileNotFoundException) { continue; }
            if (method != null) yield return method;
        }
    }

    /// <summary>Whether <paramref name="method"/> (of a non-generic type of this assembly) has code in the file.</summary>
    public bool Has(MethodBase method)
    {
        if (method.Module != _module || (method.MetadataToken >> 24) != 0x06) return false;
        try { return Has((uint)(method.MetadataToken & 0xFFFFFF) - 1); }
        catch (IndexOutOfRangeException) { return false; }
    }

    // The table is an array by method row, stored in blocks of sixteen, each a small tree that
    // holds only the rows that have code.
    private bool Has(uint row)
    {
        if (row >= _count) return false;
        uint block = row / BlockSize;
        uint offset = _indexSize switch
        {
            0 => _image[_baseOffset + block],
            1 => BitConverter.ToUInt16(_image, (int)(_baseOffset + 2 * block)),
            _ => BitConverter.ToUInt32(_image, (int)(_baseOffset + 4 * block)),
        } + _baseOffset;
        for (uint bit = BlockSize >> 1; bit > 0; bit >>= 1)
        {
            uint next = Decode(offset, out uint node);
            if ((row & bit) != 0)
            {
                if ((node & 2) != 0) { offset += node >> 2; continue; }
            }
            else if ((node & 1) != 0) { offset = next; continue; }
            // A leaf before the last level holds one row.
            return (node & 3) == 0 && (node >> 2) == (row & (BlockSize - 1));
        }
        return true;
    }

    /// <summary>A whole number in one to five bytes, its length in the low bits of the first; returns the offset after it.</summary>
    private uint Decode(uint offset, out uint value)
    {
        uint first = _image[offset];
        if ((first & 1) == 0) { value = first >> 1; return offset + 1; }
        if ((first & 2) == 0) { value = (first >> 2) | ((uint)_image[offset + 1] << 6); return offset + 2; }
        if ((first & 4) == 0) { value = (first >> 3) | ((uint)_image[offset + 1] << 5) | ((uint)_image[offset + 2] << 13); return offset + 3; }
        if ((first & 8) == 0)
        {
            value = (first >> 4) | ((uint)_image[offset + 1] << 4) | ((uint)_image[offset + 2] << 12) | ((uint)_image[offset + 3] << 20);
            return offset + 4;
        }
        value = BitConverter.ToUInt32(_image, (int)offset + 1);
        return offset + 5;
    }
}
