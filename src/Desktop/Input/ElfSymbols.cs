/*
 * Loads a whole library file, walks its section headers and, in each symbol table, matches entries
 * by name through the linked string table. Names that are not found are absent from the result, so
 * MouseButtonHook checks the count. It then adds the load bias, taken from InitWindow, to turn
 * values into addresses.
 */
namespace RescueStation.Desktop.Input;

/// <summary>Reads the values of named symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Section type of the full symbol table, which can list local functions that the dynamic table
    /// (type 11) omits.
    /// </summary>
    private const uint SymbolTable = 2;

    /// <summary>The values (addresses relative to the file's load address) of those of <paramref name="names"/> that the file defines.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        // The 64-byte minimum covers the header reads below, the last of which ends at byte 62.
        if (bytes.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        var sectionsAt = (long)BitConverter.ToUInt64(bytes, 0x28);
        int entrySize = BitConverter.ToUInt16(bytes, 0x3A), count = BitConverter.ToUInt16(bytes, 0x3C);
        var wanted = new HashSet<string>(names);
        for (var i = 0; i < count; i++)
        {
            var sh = checked((int)(sectionsAt + (long)i * entrySize));
            if (BitConverter.ToUInt32(bytes, sh + 4) != SymbolTable) continue;
            var offset = checked((int)BitConverter.ToUInt64(bytes, sh + 0x18));
            var size = checked((int)BitConverter.ToUInt64(bytes, sh + 0x20));
            var link = (int)BitConverter.ToUInt32(bytes, sh + 0x28);
            var symSize = checked((int)BitConverter.ToUInt64(bytes, sh + 0x38));
            // A symbol table's link field is the index of the section holding its names.
            var strSection = checked((int)(sectionsAt + (long)link * entrySize));
            var strings = checked((int)BitConverter.ToUInt64(bytes, strSection + 0x18));
            if (symSize < 24) continue;
            for (var s = offset; s + symSize <= offset + size && s + symSize <= bytes.Length; s += symSize)
            {
                var value = BitConverter.ToUInt64(bytes, s + 8);
                // Undefined symbols have value 0; keeping one would satisfy the caller's count
                // with a useless address.
                if (value == 0) continue;
                var nameAt = strings + (int)BitConverter.ToUInt32(bytes, s);
                var end = Array.IndexOf(bytes, (byte)0, nameAt);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(bytes, nameAt, end - nameAt);
                // The first definition of a repeated name wins.
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }
}
