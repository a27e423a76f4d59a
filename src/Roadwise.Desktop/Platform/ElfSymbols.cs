/*
 * Loads the whole file, checks its ELF header, then walks the section headers to the first symbol
 * table and compares its entries with the wanted names. Values come back in the order the names
 * were given. They are addresses as the file records them, not live ones: MouseButtonEvents.Hook
 * subtracts InitWindow's value from its loaded address and adds that difference to the others.
 */
using System.Buffers.Binary;
using System.Text;

namespace Roadwise.Desktop;

/// <summary>Looks up symbols in a 64-bit little-endian ELF file's full symbol table (.symtab).</summary>
internal static class ElfSymbols
{
    private const int SectionSymbolTable = 2;

    /// <summary>
    /// The value of each named symbol (0 for one that is not there), or null when the file is no
    /// 64-bit little-endian ELF or has been stripped of its symbol table.
    /// </summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        var file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        // An ELF64 header is 64 bytes, so the fixed-offset header reads below need at least that
        // many. Byte 4 is the class (2 for 64-bit), byte 5 the byte order (1 for little-endian).
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 || span[5] != 1)
        {
            return null;
        }
        var sectionOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3a..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3c..]);
        // An offset of 0 means the file has no section header table.
        if (sectionSize < 64 || sectionOffset <= 0 || sectionOffset + (long)sectionSize * sectionCount > span.Length)
        {
            return null;
        }
        var wanted = new byte[names.Length][];
        for (var i = 0; i < names.Length; i++)
        {
            wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        }
        for (var s = 0; s < sectionCount; s++)
        {
            var header = span.Slice((int)(sectionOffset + (long)s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable)
            {
                continue;
            }
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // An ELF64 symbol entry takes 24 bytes, and link is the index of the section holding
            // the symbols' names.
            if (entrySize < 24 || link >= sectionCount || offset + size > span.Length)
            {
                return null;
            }
            var strings = span.Slice((int)(sectionOffset + (long)link * sectionSize), sectionSize);
            var stringsOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsOffset + stringsSize > span.Length)
            {
                return null;
            }
            var table = span.Slice((int)stringsOffset, (int)stringsSize);
            var values = new ulong[names.Length];
            for (var e = offset; e + entrySize <= offset + size; e += entrySize)
            {
                var entry = span.Slice((int)e, 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                // Undefined symbols carry value 0; skipping them keeps 0 meaning "not there" in
                // the result.
                if (value == 0 || nameAt >= table.Length)
                {
                    continue;
                }
                // Names end at a zero byte: in "\0foo\0bar\0", offset 5 gives "bar".
                var rest = table[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (var i = 0; i < wanted.Length; i++)
                {
                    // The first non-zero match wins over later duplicates. The loop runs on after
                    // a match, so a name asked for twice fills both places.
                    if (values[i] == 0 && name.SequenceEqual(wanted[i]))
                    {
                        values[i] = value;
                    }
                }
            }
            return values;
        }
        return null;
    }
}
