using System.Buffers.Binary;
using System.Text;

namespace PinRally.Engine.Host;

/// <summary>
/// The function symbols of a 64-bit little-endian ELF shared library, read from its full symbol table (the one
/// that also lists functions the library keeps to itself). Values are offsets from where the library is loaded.
/// </summary>
internal sealed class ElfSymbolTable
{
    private const int SymbolSize = 24, SectionHeaderSize = 64;
    private const uint SectionSymtab = 2;
    private const int TypeFunction = 2;

    private readonly Dictionary<string, ulong> _functions;

    private ElfSymbolTable(Dictionary<string, ulong> functions) => _functions = functions;

    /// <summary>How many function symbols were read.</summary>
    public int Count => _functions.Count;

    /// <summary>The function's offset in the library, or null when the table does not name it.</summary>
    public ulong? Function(string name) => _functions.TryGetValue(name, out var v) ? v : null;

    /// <summary>Reads the file's symbol table; null when the file is unreadable, not such a library, or has no table.</summary>
    public static ElfSymbolTable? TryRead(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        return TryParse(data);
    }

    /// <summary>Parses an image held in memory; null on anything that does not hold together.</summary>
    public static ElfSymbolTable? TryParse(ReadOnlySpan<byte> data)
    {
        // "\x7fELF", 64-bit, little-endian.
        if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F'
            || data[4] != 2 || data[5] != 1)
            return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        if (shentsize != SectionHeaderSize || shnum == 0 || shoff > (ulong)data.Length
            || (ulong)shnum * SectionHeaderSize > (ulong)data.Length - shoff)
            return null;

        for (int i = 0; i < shnum; i++)
        {
            var sh = data.Slice((int)shoff + i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SectionSymtab) continue;
            if (!TrySection(data, sh, out var symbols)) return null;
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= shnum) return null;
            var strHeader = data.Slice((int)shoff + (int)link * SectionHeaderSize, SectionHeaderSize);
            if (!TrySection(data, strHeader, out var strings)) return null;
            return ReadFunctions(symbols, strings);
        }
        return null;
    }

    private static bool TrySection(ReadOnlySpan<byte> data, ReadOnlySpan<byte> header, out ReadOnlySpan<byte> section)
    {
        section = default;
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        if (offset > (ulong)data.Length || size > (ulong)data.Length - offset) return false;
        section = data.Slice((int)offset, (int)size);
        return true;
    }

    private static ElfSymbolTable? ReadFunctions(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings)
    {
        if (symbols.Length % SymbolSize != 0) return null;
        var functions = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int at = 0; at < symbols.Length; at += SymbolSize)
        {
            var sym = symbols.Slice(at, SymbolSize);
            if ((sym[4] & 0xF) != TypeFunction) continue;
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            if (value == 0) continue; // defined elsewhere
            uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
            if (nameAt >= strings.Length) return null;
            var rest = strings[(int)nameAt..];
            int end = rest.IndexOf((byte)0);
            if (end <= 0) continue;
            // A local and a global entry may both name the same function: they agree, keep the first.
            functions.TryAdd(Encoding.ASCII.GetString(rest[..end]), value);
        }
        return new ElfSymbolTable(functions);
    }
}
