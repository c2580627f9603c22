namespace Pitlane.Desktop.UI;

using System.Buffers.Binary;
using Pitlane.Game.Content;
using Raylib_cs;

/// <summary>
/// The interface font's enlarged, sharpened mip chain kept on disk for the next start: making it
/// takes a worker 15-20 ms after the window opens, longer than the first frame has before it draws
/// text; reading it back takes 1-2 ms and can start before the window. One file per build of the
/// game (builds run side by side would otherwise keep rewriting each other's; only the newest few are
/// kept), rewritten when it was made from another pixel font or is damaged (its header says which
/// build and font made it, with a checksum of the texels). It lives beside the other content made by
/// code; a folder that cannot be read or written only means the chain is made again.
/// </summary>
internal static unsafe class PixelFontCache
{
    private const uint Magic = 0x46504C50; // "PLPF"
    private const int FormatVersion = 1;
    private const int HeaderBytes = 64; // magic, version, build, source hash, width, height, levels, format, length, checksum

    private static readonly Guid Build = typeof(PixelFontCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The file in the content folder <paramref name="folder"/>; null when nothing is to be kept.</summary>
    public static string PathIn(string folder) =>
        string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, "fonts", "pixel-font-chain-" + Build.ToString("N")[..12] + ".bin");

    /// <summary>Files of builds other than the newest few are deleted when a build writes its own.</summary>
    public const int BuildsKept = 3;

    /// <summary>What a file holds: the chain and the hash of the pixel font atlas it was made from.</summary>
    public readonly record struct Kept(ulong sourceHash, Raylib_cs.Image chain, long length);

    /// <summary>The chain in <paramref name="path"/>, in memory of raylib's (free it with UnloadImage); null when missing, of another build or damaged.</summary>
    public static Kept? TryRead(string path)
    {
        if (path == null) return null;
        byte* data = null;
        try
        {
            if (!File.Exists(path)) return null;
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (RandomAccess.Read(file, header, 0) != HeaderBytes) return null;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion ||
                new Guid(header.Slice(8, 16)) != Build) return null;
            ulong source = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            int width = BinaryPrimitives.ReadInt32LittleEndian(header[32..]), height = BinaryPrimitives.ReadInt32LittleEndian(header[36..]);
            int mipmaps = BinaryPrimitives.ReadInt32LittleEndian(header[40..]), format = BinaryPrimitives.ReadInt32LittleEndian(header[44..]);
            long length = BinaryPrimitives.ReadInt64LittleEndian(header[48..]);
            ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            if (width <= 0 || height <= 0 || mipmaps <= 0 || length <= 0 || length > int.MaxValue ||
                RandomAccess.GetLength(file) != HeaderBytes + length) return null;
            data = (byte*)Raylib.MemAlloc((uint)length);
            var texels = new Span<byte>(data, (int)length);
            if (RandomAccess.Read(file, texels, HeaderBytes) != length || ContentCache.Checksum(texels) != checksum)
            {
                Raylib.MemFree(data);
                return null;
            }
            return new Kept(source, new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = mipmaps, Format = (PixelFormat)format }, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (data != null) Raylib.MemFree(data);
            return null;
        }
    }

    /// <summary>Keeps <paramref name="chain"/> (<paramref name="length"/> bytes of texels, made from the atlas hashed to <paramref name="sourceHash"/>) for the next start.</summary>
    public static void TryWrite(string path, ulong sourceHash, Raylib_cs.Image chain, long length)
    {
        if (path == null) return;
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var texels = new ReadOnlySpan<byte>(chain.Data, (int)length);
            Span<byte> header = stackalloc byte[HeaderBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
            Build.TryWriteBytes(header.Slice(8, 16));
            BinaryPrimitives.WriteUInt64LittleEndian(header[24..], sourceHash);
            BinaryPrimitives.WriteInt32LittleEndian(header[32..], chain.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[36..], chain.Height);
            BinaryPrimitives.WriteInt32LittleEndian(header[40..], chain.Mipmaps);
            BinaryPrimitives.WriteInt32LittleEndian(header[44..], (int)chain.Format);
            BinaryPrimitives.WriteInt64LittleEndian(header[48..], length);
            BinaryPrimitives.WriteUInt64LittleEndian(header[56..], ContentCache.Checksum(texels));
            using (var file = File.OpenHandle(temp, FileMode.Create, FileAccess.Write))
            {
                RandomAccess.Write(file, header, 0);
                RandomAccess.Write(file, texels, HeaderBytes);
            }
            File.Move(temp, path, overwrite: true);
            PruneOtherBuilds(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void PruneOtherBuilds(string path)
    {
        var mine = new FileInfo(path);
        var others = mine.Directory!.GetFiles("pixel-font-chain-*.bin").Where(f => f.Name != mine.Name)
            .OrderByDescending(f => f.LastWriteTimeUtc).Skip(BuildsKept - 1);
        foreach (var old in others)
        {
            try { old.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // next time
        }
    }
}
