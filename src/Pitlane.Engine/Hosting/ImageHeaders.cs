namespace Pitlane.Engine.Hosting;

/// <summary>
/// The little of a managed program file's headers that finds its table of code compiled ahead:
/// where each section of the file lies, and the managed header's pointer to the native one.
/// </summary>
internal sealed class ImageHeaders
{
    private const int ManagedHeaderDirectory = 14;
    private const int NativeHeaderInManagedHeader = 64;

    private readonly (uint address, uint size, uint offset)[] _sections;

    /// <summary>Address and size of the table of contents of code compiled ahead (size 0: none).</summary>
    public readonly (uint rva, int size) managedNativeHeader;

    private ImageHeaders((uint, uint, uint)[] sections, (uint, int) nativeHeader)
    {
        _sections = sections;
        managedNativeHeader = nativeHeader;
    }

    /// <summary>The headers of <paramref name="file"/>; null when it is not a managed program file.</summary>
    public static ImageHeaders? Read(FileStream file)
    {
        var start = new byte[Math.Min(file.Length, 4096)];
        file.Position = 0;
        file.ReadExactly(start);
        if (start.Length < 64 || start[0] != 'M' || start[1] != 'Z') return null;
        int pe = BitConverter.ToInt32(start, 0x3C);
        if (pe < 0 || pe + 24 > start.Length || BitConverter.ToUInt32(start, pe) != 0x00004550) return null; // "PE\0\0"
        int sectionCount = BitConverter.ToUInt16(start, pe + 6);
        int optionalSize = BitConverter.ToUInt16(start, pe + 20);
        int optional = pe + 24;
        int directories = BitConverter.ToUInt16(start, optional) switch
        {
            0x10B => optional + 96,  // 32-bit layout
            0x20B => optional + 112, // 64-bit layout
            _ => -1,
        };
        int sectionTable = optional + optionalSize;
        if (directories < 0 || directories + 8 * (ManagedHeaderDirectory + 1) > sectionTable || sectionTable + 40 * sectionCount > start.Length) return null;

        var sections = new (uint, uint, uint)[sectionCount];
        for (int i = 0; i < sectionCount; i++)
        {
            int at = sectionTable + 40 * i;
            uint virtualSize = BitConverter.ToUInt32(start, at + 8), rawSize = BitConverter.ToUInt32(start, at + 16);
            sections[i] = (BitConverter.ToUInt32(start, at + 12), Math.Min(virtualSize == 0 ? rawSize : virtualSize, rawSize), BitConverter.ToUInt32(start, at + 20));
        }
        var headers = new ImageHeaders(sections, default);
        uint managedRva = BitConverter.ToUInt32(start, directories + 8 * ManagedHeaderDirectory);
        if (managedRva == 0 || !headers.TryGetOffset((managedRva, 72), 72, out long managed)) return null;
        var header = new byte[72];
        file.Position = managed;
        file.ReadExactly(header);
        return new ImageHeaders(sections, (BitConverter.ToUInt32(header, NativeHeaderInManagedHeader), BitConverter.ToInt32(header, NativeHeaderInManagedHeader + 4)));
    }

    /// <summary>Where in the file the <paramref name="length"/> bytes at address <paramref name="place"/> lie, if one section holds them all.</summary>
    public bool TryGetOffset((uint rva, int size) place, int length, out long offset)
    {
        offset = 0;
        if (place.rva == 0 || length <= 0) return false;
        foreach (var (address, size, fileOffset) in _sections)
        {
            if (place.rva < address || (ulong)place.rva + (ulong)length > (ulong)address + size) continue;
            offset = fileOffset + (place.rva - address);
            return true;
        }
        return false;
    }
}
