/*
 * Reaches a function that a loaded library keeps internal by combining the library's file on disk
 * with its image in memory. Find takes the path from the process's memory map, has SymbolValues
 * read both symbols' values from the file, then asks the loader for the live address of the
 * exported one. Foreseen failures return zero, with the reason in why. Nothing is cached, so a
 * repeated call reads the whole file again.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace RivalRoads.Desktop.Input;

/// <summary>
/// Finds a function of a loaded native library that the library does not export, from the symbol table of its file:
/// the address is the export's address moved by the distance between the two symbols in the file. Linux (ELF, 64-bit,
/// little-endian) only; anything else, or a stripped library, gives zero.
/// </summary>
internal static class NativeSymbols
{
    /// <summary>
    /// ELF section type of the full symbol table, which also lists internal functions; stripping a
    /// library removes it.
    /// </summary>
    private const uint SymbolTable = 2;

    public static IntPtr Find(string libraryFileName, string exported, string wanted, out string? why)
    {
        why = null;
        try
        {
            if (!OperatingSystem.IsLinux()) return Fail("not on Linux", out why);
            var path = LoadedPath(libraryFileName);
            if (path is null) return Fail($"{libraryFileName} is not loaded", out why);
            var values = SymbolValues(File.ReadAllBytes(path), exported, wanted);
            if (values is not var (exportedAt, wantedAt)) return Fail($"{Path.GetFileName(path)} has no symbol table with {wanted}", out why);
            var handle = NativeLibrary.Load(path);
            var export = NativeLibrary.GetExport(handle, exported);
            // With file values 0x1000 (exported) and 0x1800 (wanted) and a live export at
            // 0x7F0000001000, the result is 0x7F0000001800.
            return (IntPtr)((long)export - (long)exportedAt + (long)wantedAt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException
                                      or ArgumentException or IndexOutOfRangeException)
        {
            // A file offset past the end makes BitConverter or Array.IndexOf throw
            // ArgumentOutOfRangeException, an ArgumentException, so a malformed file ends here
            // too.
            return Fail(e.Message, out why);
        }
    }

    private static IntPtr Fail(string reason, out string? why)
    {
        why = reason;
        return IntPtr.Zero;
    }

    /// <summary>The file of a library mapped into this process, from /proc/self/maps.</summary>
    private static string? LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // The columns before the path hold no slash, so the first one starts it; anonymous
            // mappings have none and are skipped.
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }

    private static (ulong, ulong)? SymbolValues(byte[] elf, string a, string b)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var sections = (long)BitConverter.ToUInt64(elf, 0x28);
        var entry = BitConverter.ToUInt16(elf, 0x3A);
        var count = BitConverter.ToUInt16(elf, 0x3C);
        for (var i = 0; i < count; i++)
        {
            var sh = sections + (long)i * entry;
            if (BitConverter.ToUInt32(elf, (int)sh + 4) != SymbolTable) continue;
            var offset = (long)BitConverter.ToUInt64(elf, (int)sh + 0x18);
            var size = (long)BitConverter.ToUInt64(elf, (int)sh + 0x20);
            // A symbol table's link field is the index of the section holding its names.
            var link = BitConverter.ToUInt32(elf, (int)sh + 0x28);
            var symbolSize = (long)BitConverter.ToUInt64(elf, (int)sh + 0x38);
            var strings = (long)BitConverter.ToUInt64(elf, (int)(sections + link * entry) + 0x18);
            ulong? va = null, vb = null;
            // The 24-byte minimum is one 64-bit symbol entry; it also stops an entry size of zero
            // from looping forever.
            for (var s = offset; s + symbolSize <= offset + size && symbolSize >= 24; s += symbolSize)
            {
                var name = Name(elf, strings + BitConverter.ToUInt32(elf, (int)s));
                if (name == a) va = BitConverter.ToUInt64(elf, (int)s + 8);
                else if (name == b) vb = BitConverter.ToUInt64(elf, (int)s + 8);
                // Zero marks a symbol without an address here, such as an import, so the search
                // goes on. Both values must come from the same table.
                if (va is { } x && vb is { } y && x != 0 && y != 0) return (x, y);
            }
        }
        return null;
    }

    private static string Name(byte[] elf, long at)
    {
        var end = Array.IndexOf(elf, (byte)0, (int)at);
        return end < 0 ? "" : Encoding.ASCII.GetString(elf, (int)at, end - (int)at);
    }
}
