/*
 * Turns names from an ELF file's symbol table into addresses in the running process. TryResolve
 * asks the loader where two exported functions are, finds the file behind the first through
 * MappedFile, and has FunctionSymbols read the symbol values from that file. The difference
 * between an address in memory and its value in the file is the load bias, which is added to each
 * requested symbol. Problems in the file surface as exceptions from FunctionSymbols and Read, and
 * TryResolve turns them into a message. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace TowerRunner.Desktop;

/// <summary>
/// Finds functions that a loaded Linux library keeps to itself (not exported, but named in its own symbol
/// table): where the library was loaded comes from one of its exported functions, checked against a second
/// one, so a table that does not belong to the code in memory is refused rather than trusted.
/// </summary>
public static class ElfSymbols
{
    private const uint SymbolTable = 2; // SHT_SYMTAB
    private const int FunctionType = 2; // STT_FUNC
    /// <summary>
    /// Limits the whole file and each single read. It also keeps offsets within a buffer small
    /// enough for the int casts below.
    /// </summary>
    private const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the loaded <paramref name="library"/>, or why they cannot be
    /// had. <paramref name="anchor"/> and <paramref name="check"/> are two exported functions of it.
    /// </summary>
    public static bool TryResolve(IntPtr library, string anchor, string check, IReadOnlyList<string> names,
        out Dictionary<string, IntPtr> found, out string problem)
    {
        // The result is all or nothing: on every false return this dictionary is empty and problem
        // says why.
        found = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
        problem = "";
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            problem = "not a 64-bit Linux process";
            return false;
        }
        if (!NativeLibrary.TryGetExport(library, anchor, out var anchorAt) || !NativeLibrary.TryGetExport(library, check, out var checkAt))
        {
            problem = $"the library does not export {anchor} and {check}";
            return false;
        }
        var path = MappedFile(anchorAt);
        if (path == null)
        {
            problem = "the library's file is not in the process's map";
            return false;
        }
        Dictionary<string, ulong> table;
        try
        {
            // The two exported names join the wanted set, so one pass over the file yields both
            // the requested values and those needed for the bias.
            table = FunctionSymbols(path, new HashSet<string>(names.Append(anchor).Append(check), StringComparer.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            problem = $"{path} cannot be read ({e.Message})";
            return false;
        }
        if (!table.TryGetValue(anchor, out var anchorValue) || !table.TryGetValue(check, out var checkValue))
        {
            problem = $"{path} has no symbol table (a stripped build)";
            return false;
        }
        // Example: a file value of 0x1000 found at 0x7f0000001000 gives a bias of 0x7f0000000000,
        // so a function with value 0x2500 is at 0x7f0000002500. The second export must give the
        // same bias; if the file was replaced after loading, the distances between functions will
        // usually differ.
        long bias = (long)anchorAt - (long)anchorValue;
        if ((long)checkAt - (long)checkValue != bias)
        {
            problem = $"{path} on disk is not the library in memory";
            return false;
        }
        foreach (var name in names)
        {
            if (!table.TryGetValue(name, out var value))
            {
                problem = $"{path} has no function {name}";
                found.Clear();
                return false;
            }
            found[name] = (IntPtr)((long)value + bias);
        }
        return true;
    }

    /// <summary>The file mapped at <paramref name="address"/>, from /proc/self/maps.</summary>
    private static string? MappedFile(IntPtr address)
    {
        ulong at = (ulong)(long)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
            // The end address is exclusive, so an address equal to it belongs to a later mapping.
            if (at < start || at >= end) continue;
            // The columns before the path hold no slash, so the first one starts the path. A
            // mapping without a file has none and gives null.
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>The values of the wanted function symbols in the file's full symbol table (little-endian ELF64).</summary>
    public static Dictionary<string, ulong> FunctionSymbols(string path, IReadOnlySet<string> wanted)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > MaxFileBytes) throw new InvalidDataException("larger than any library");
        var header = Read(file, 0, 64);
        if (header[0] != 0x7f || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException("not a little-endian 64-bit ELF file");
        // Fixed places in the ELF64 header: the section table's offset, the size of one entry and
        // the number of entries.
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        // The loop reads fields up to byte 64 of an entry, so shorter entries are refused.
        if (entrySize < 64 || count == 0) throw new InvalidDataException("no section headers");
        var sections = Read(file, sectionsAt, (long)entrySize * count);

        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var s = sections.AsSpan(i * entrySize, entrySize);
            // Exported names have a separate table of another type, which is skipped. A stripped
            // file has no section of this type, so the result stays empty.
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable) continue;
            long symbolsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[24..]);
            long symbolsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[32..]);
            // The link field is the index of the section that holds this table's names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
            long symbolSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[56..]);
            if (link >= count || symbolSize < 24) throw new InvalidDataException("a damaged symbol table");
            var strings = sections.AsSpan(link * entrySize, entrySize);
            var names = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
            var symbols = Read(file, symbolsAt, symbolsSize);
            // The minimum of 24 bytes checked above guarantees progress; an incomplete entry at
            // the end is ignored.
            for (long at = 0; at + symbolSize <= symbols.Length; at += symbolSize)
            {
                var sym = symbols.AsSpan((int)at, (int)symbolSize);
                // The low four bits hold the type and the high four the binding, so 0x02 (local)
                // and 0x12 (global) both pass as functions.
                if ((sym[4] & 0xf) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // Zero marks a function that is only referenced here and defined in another
                // library.
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= names.Length) continue;
                int end = Array.IndexOf(names, (byte)0, nameAt);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(names, nameAt, end - nameAt);
                // Local functions may share a name; TryAdd keeps the first one in table order.
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static byte[] Read(FileStream file, long offset, long length)
    {
        // Checked before the buffer is allocated, so a damaged size cannot request a huge array.
        // Unsigned file values above the long range arrive here as negative numbers and are
        // refused.
        if (offset < 0 || length < 0 || offset + length > file.Length || length > MaxFileBytes)
            throw new InvalidDataException("a part of the file lies outside it");
        var buffer = new byte[length];
        file.Position = offset;
        file.ReadExactly(buffer);
        return buffer;
    }
}
