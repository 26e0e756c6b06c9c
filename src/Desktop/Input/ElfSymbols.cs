/*
 * Finds named symbols in an ELF file by parsing its bytes, without loading it as a library. Read
 * checks the file header, walks the section headers and, in each symbol table, matches the
 * entries' names against the wanted set. Names lie in a separate string section that the table
 * links to. Slice and Name check offsets against the data and return empty or null when they do
 * not fit, and Read skips those entries.
 */
using System.Buffers.Binary;
using System.Text;

namespace Corvalune.Desktop.Input;

/// <summary>Reads symbol offsets from the symbol table of a 64-bit little-endian ELF shared library.</summary>
public static class ElfSymbols
{
    /// <summary>
    /// The ELF section type of the full symbol table; the dynamic symbol table has another type and
    /// is not read.
    /// </summary>
    const uint SymbolTable = 2;

    /// <summary>The offsets of those of <paramref name="names"/> the file defines; null when it is no such file or has no table.</summary>
    public static Dictionary<string, ulong>? Read(string path, IReadOnlyCollection<string> names)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        var span = data.AsSpan();
        // The length check covers the whole 64-byte header, so the fixed offsets read below exist.
        // Byte 4 must be 2 for 64-bit and byte 5 must be 1 for little-endian.
        if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            var section = Slice(span, sectionsAt + (ulong)(s * sectionSize), 64);
            if (section.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var table = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var linked = Slice(span, sectionsAt + (ulong)(link * sectionSize), 64);
            // A 64-bit symbol entry takes 24 bytes. A smaller entry size is refused, and a size of
            // zero would keep the loop below from advancing.
            if (table.IsEmpty || linked.IsEmpty || entry < 24) continue;
            var strings = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(linked[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(linked[0x20..]));
            for (ulong at = 0; at + 24 <= (ulong)table.Length; at += entry)
            {
                var symbol = table.Slice((int)at, 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0) continue; // undefined
                var name = Name(strings, BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name != null && wanted.Contains(name)) found[name] = value;
            }
        }
        // A valid file without any wanted symbol ends here with an empty dictionary, not null.
        return found;
    }

    /// <summary>
    /// Comparing the length with what remains after the offset avoids the overflow that offset +
    /// length could cause with huge values.
    /// </summary>
    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, ulong offset, ulong length) =>
        offset <= (ulong)data.Length && length <= (ulong)data.Length - offset ? data.Slice((int)offset, (int)length) : default;

    static string? Name(ReadOnlySpan<byte> strings, uint offset)
    {
        if (offset >= strings.Length) return null;
        var rest = strings[(int)offset..];
        int end = rest.IndexOf((byte)0);
        // A name must end in a zero byte inside the string section; otherwise it counts as
        // missing.
        return end < 0 ? null : Encoding.ASCII.GetString(rest[..end]);
    }
}
