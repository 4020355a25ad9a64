using System.Buffers.Binary;
using System.Text;

namespace SoundBoard.EndToEnd.Tests.Release;

/// <summary>One architecture of a Mach-O file: what macOS's loader reads before it runs or links the code.</summary>
/// <param name="CpuType">The CPU type word (<see cref="MachOFile.Arm64"/>, <see cref="MachOFile.X64"/>).</param>
/// <param name="MinimumSystem">The oldest macOS it was built for (LC_BUILD_VERSION, else LC_VERSION_MIN_MACOSX); null when it names none.</param>
/// <param name="Libraries">The libraries it needs loaded (LC_LOAD_DYLIB and its weak, re-exported, lazy and upward kinds), in order.</param>
/// <param name="RunPaths">Its LC_RPATH entries, where @rpath/ looks.</param>
public sealed record MachOSlice(uint CpuType, Version? MinimumSystem, IReadOnlyList<string> Libraries, IReadOnlyList<string> RunPaths);

/// <summary>
/// A small reader of Mach-O files, thin (64-bit, little-endian) or universal: enough to check a macOS bundle from
/// Linux without Apple's tools.
/// </summary>
public static class MachOFile
{
    public const uint Arm64 = 0x0100000C;
    public const uint X64 = 0x01000007;

    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint FatMagic64 = 0xCAFEBABF;
    private const int Header64Size = 32;

    private const uint LoadDylib = 0xC;
    private const uint LoadWeakDylib = 0x80000018;
    private const uint ReexportDylib = 0x8000001F;
    private const uint LazyLoadDylib = 0x20;
    private const uint LoadUpwardDylib = 0x80000023;
    private const uint RunPath = 0x8000001C;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOS = 0x24;
    private const uint PlatformMacOS = 1;

    /// <summary>Whether the file starts as a Mach-O file does (thin or universal).</summary>
    public static bool Is(string path)
    {
        Span<byte> head = stackalloc byte[4];
        using FileStream f = File.OpenRead(path);
        if (f.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4)
        {
            return false;
        }

        uint big = BinaryPrimitives.ReadUInt32BigEndian(head);
        return BinaryPrimitives.ReadUInt32LittleEndian(head) == Magic64 || big == FatMagic || big == FatMagic64 || big == Magic64;
    }

    /// <summary>Every architecture the file holds; a format this reader does not know is an error naming the file.</summary>
    public static IReadOnlyList<MachOSlice> Read(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        uint big = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (big is FatMagic or FatMagic64)
        {
            bool wide = big == FatMagic64;
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(4));
            var slices = new List<MachOSlice>();
            for (int i = 0; i < count; i++)
            {
                int entry = 8 + (i * (wide ? 32 : 20));
                long offset = wide ? (long)BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(entry + 8)) : BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 8));
                slices.Add(ReadThin(data, checked((int)offset), path));
            }

            return slices;
        }

        return [ReadThin(data, 0, path)];
    }

    private static MachOSlice ReadThin(byte[] data, int start, string path)
    {
        ReadOnlySpan<byte> file = data.AsSpan(start);
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
        {
            throw new InvalidDataException($"{path} (at {start}) is not a 64-bit little-endian Mach-O file");
        }

        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(file[4..]);
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        int at = Header64Size;
        Version? minimum = null;
        var libraries = new List<string>();
        var runPaths = new List<string>();
        for (int i = 0; i < commands; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            if (size < 8 || at + size > file.Length)
            {
                throw new InvalidDataException($"{path}: load command {i} runs past the file");
            }

            ReadOnlySpan<byte> command = file.Slice(at, size);
            switch (cmd)
            {
                case LoadDylib or LoadWeakDylib or ReexportDylib or LazyLoadDylib or LoadUpwardDylib:
                    libraries.Add(Text(command));
                    break;
                case RunPath:
                    runPaths.Add(Text(command));
                    break;
                case BuildVersion when BinaryPrimitives.ReadUInt32LittleEndian(command[8..]) == PlatformMacOS:
                    minimum = Packed(BinaryPrimitives.ReadUInt32LittleEndian(command[12..]));
                    break;
                case VersionMinMacOS:
                    minimum ??= Packed(BinaryPrimitives.ReadUInt32LittleEndian(command[8..]));
                    break;
            }

            at += size;
        }

        return new MachOSlice(cpu, minimum, libraries, runPaths);
    }

    /// <summary>A load command's string: an offset from the command's start (the word after its size), then a C string.</summary>
    private static string Text(ReadOnlySpan<byte> command)
    {
        int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(command[8..]);
        ReadOnlySpan<byte> rest = command[offset..];
        int end = rest.IndexOf((byte)0);
        return Encoding.UTF8.GetString(end < 0 ? rest : rest[..end]);
    }

    /// <summary>Versions are packed as xxxx.yy.zz in one word.</summary>
    private static Version Packed(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
}
