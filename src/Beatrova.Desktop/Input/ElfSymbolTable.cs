/*
 * Walks an ELF image held in memory: Read checks the file header, goes through the section
 * headers, and resolves each symbol table's names through the string table it links to. Only
 * wanted function names are kept, so an instance exists only when at least one was found. TryGet
 * then answers from that dictionary without the file bytes. GlfwMouseHook adds the values to the
 * library's load address to get callable pointers.
 */
using System.Buffers.Binary;

namespace Beatrova.Desktop.Input;

/// <summary>
/// Reads function addresses from a 64-bit little-endian ELF file's full symbol table (.symtab),
/// which also lists the functions a shared library does not export.
/// </summary>
internal sealed class ElfSymbolTable
{
    private const uint SymTabType = 2;
    private readonly Dictionary<string, ulong> _symbols;

    private ElfSymbolTable(Dictionary<string, ulong> symbols) => _symbols = symbols;

    /// <summary>The symbol's address relative to the library's load address, when the file lists it.</summary>
    public bool TryGet(string name, out ulong value) => _symbols.TryGetValue(name, out value) && value != 0;

    /// <summary>Reads only the symbols named in <paramref name="wanted"/>; null when the file is no ELF64 or has no symbol table.</summary>
    public static ElfSymbolTable? Read(ReadOnlySpan<byte> file, IReadOnlySet<string> wanted)
    {
        // An ELF64 header takes 64 bytes, so the fixed offsets read below lie inside the file.
        // Byte 4 is 2 for 64-bit, byte 5 is 1 for little-endian.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F'
            || file[4] != 2 || file[5] != 1)
        {
            return null;
        }

        var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        // A section header's last field read here is the 8 bytes at 0x38, hence at least 64 per
        // entry.
        if (shoff <= 0 || shentsize < 64 || shoff + ((long)shentsize * shnum) > file.Length)
        {
            return null;
        }

        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var s = 0; s < shnum; s++)
        {
            var sh = file.Slice((int)(shoff + ((long)s * shentsize)), shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTabType)
            {
                continue;
            }

            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            // For a symbol table, the link field is the section index of its string table.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || offset + size > file.Length)
            {
                continue;
            }

            var strSh = file.Slice((int)(shoff + ((long)link * shentsize)), shentsize);
            var strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            var strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOffset + strSize > file.Length)
            {
                continue;
            }

            var strings = file.Slice((int)strOffset, (int)strSize);
            // A partial entry at the end is ignored: 50 bytes of 24-byte entries give two symbols.
            for (var e = offset; e + entsize <= offset + size; e += entsize)
            {
                var sym = file.Slice((int)e, (int)entsize);
                var nameOffset = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                // The low four bits hold the type, 2 being a function: 0x12 (global function)
                // gives 2.
                var type = sym[4] & 0xF;
                if (type != 2 || nameOffset <= 0 || nameOffset >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameOffset..];
                var end = rest.IndexOf((byte)0);
                // -1 means no terminator, 0 an empty name.
                if (end <= 0)
                {
                    continue;
                }

                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name))
                {
                    // A name listed twice keeps its last value.
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
        }

        return found.Count == 0 ? null : new ElfSymbolTable(found);
    }
}
