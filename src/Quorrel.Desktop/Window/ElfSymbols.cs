/*
 * Finds symbol offsets by reading the whole file into memory and walking its section headers to
 * the symbol table, then to the string table that holds the names. Find drives the walk, while
 * Section, Slice and NameAt cut out the pieces and answer with an empty result for positions they
 * reject. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quorrel.Desktop.Window;

/// <summary>
/// Reads the full symbol table of a 64-bit little-endian ELF shared library, which also names the functions the
/// library does not export, and gives their offsets from the library's load address.
/// </summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Type 2 is the full table; the dynamic one has another type and is passed over, so a stripped
    /// library yields no names.
    /// </summary>
    private const int SymbolTableType = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>Offsets of the named symbols that the file defines; names it lacks are left out.</summary>
    public static Dictionary<string, ulong> Find(string file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var elf = File.ReadAllBytes(file);
        // Checks the magic, then byte 4 for 64-bit and byte 5 for little-endian. The 64-byte
        // minimum covers the header fields read next; any other file gives an empty result, not an
        // exception.
        if (elf.Length < 64 || !elf.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1) return found;
        var sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        for (var i = 0; i < sectionCount; i++)
        {
            var header = Section(elf, sectionTable, i);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType) continue;
            // The field at 40 is the index of the section holding this table's names.
            var strings = Section(elf, sectionTable, (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]));
            if (strings.IsEmpty) return found;
            var symbols = Slice(elf, header);
            var nameTable = Slice(elf, strings);
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols, such as imports, have the value zero and no offset to give.
                if (value == 0) continue;
                var name = NameAt(nameTable, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                // If a name occurs more than once, the last entry wins.
                if (names.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(byte[] elf, long table, int index)
    {
        var at = table + (long)index * SectionHeaderSize;
        return at < 0 || at + SectionHeaderSize > elf.Length ? default : elf.AsSpan((int)at, SectionHeaderSize);
    }

    private static ReadOnlySpan<byte> Slice(byte[] elf, ReadOnlySpan<byte> header)
    {
        var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        var size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        return offset + size > (ulong)elf.Length ? default : elf.AsSpan((int)offset, (int)size);
    }

    private static string NameAt(ReadOnlySpan<byte> strings, int at)
    {
        // Names end at a zero byte: in "\0abc\0def", position 1 gives "abc" and position 5 gives
        // "def", which runs to the end. A negative position comes from an offset too large for an
        // int.
        if (at < 0 || at >= strings.Length) return "";
        var rest = strings[at..];
        var end = rest.IndexOf((byte)0);
        return Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
    }
}
