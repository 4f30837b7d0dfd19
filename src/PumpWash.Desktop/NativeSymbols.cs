using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace PumpWash.Desktop;

/// <summary>
/// Finds functions a loaded native library holds but does not export: the window library inside the
/// renderer's library keeps its symbols local, so they are read from the file's symbol table and placed
/// where the library was loaded. Linux only; anything unexpected gives null and the caller falls back.
/// </summary>
internal static class NativeSymbols
{
    private const uint SymbolTableSection = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that exports <paramref name="knownExport"/>
    /// (an exported function used to find the file and check the load offset), or null.
    /// </summary>
    public static IntPtr[]? Find(IntPtr library, string knownExport, string[] names)
    {
        try
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryGetExport(library, knownExport, out var exported)) return null;
            var file = MappedFile(exported);
            if (file == null) return null;
            var wanted = new string[names.Length + 1];
            names.CopyTo(wanted, 0);
            wanted[^1] = knownExport;
            var values = ReadSymbols(File.ReadAllBytes(file), wanted);
            if (values == null || values[^1] == 0) return null;
            var offset = (long)exported - (long)values[^1];
            var result = new IntPtr[names.Length];
            for (var i = 0; i < names.Length; i++)
            {
                if (values[i] == 0) return null;
                result[i] = (IntPtr)((long)values[i] + offset);
            }
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException or OverflowException)
        {
            return null;
        }
    }

    // The file mapped at an address, from the process's own memory map.
    private static string? MappedFile(IntPtr address)
    {
        var a = (ulong)(long)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            var start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (a < start || a >= end) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    // The values of the named symbols in a 64-bit little-endian ELF file's full symbol table (0 where missing).
    private static ulong[]? ReadSymbols(byte[] elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return null;
        if (elf[4] != 2 || elf[5] != 1) return null; // 64-bit, little-endian
        var span = elf.AsSpan();
        var sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = span.Slice((int)(sectionTable + s * SectionHeaderSize), SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = span.Slice((int)(sectionTable + link * SectionHeaderSize), SectionHeaderSize);
            var stringsOffset = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var values = new ulong[names.Length];
            for (var at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                var symbol = span.Slice(at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                var nameStart = stringsOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var nameLength = span[nameStart..].IndexOf((byte)0);
                if (nameLength <= 0) continue;
                var name = span.Slice(nameStart, nameLength);
                for (var i = 0; i < names.Length; i++)
                    if (values[i] == 0 && name.Length == names[i].Length && System.Text.Encoding.ASCII.GetString(name) == names[i]) values[i] = value;
            }
            return values;
        }
        return null;
    }
}
