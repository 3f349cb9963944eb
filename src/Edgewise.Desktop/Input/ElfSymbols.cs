using System.Buffers.Binary;
using System.Text;

namespace Edgewise.Desktop.Input;

/// <summary>
/// Reads the addresses of named functions from a 64-bit little-endian ELF shared object's full symbol table
/// (not only the exported ones), as offsets from where the object is loaded.
/// </summary>
public static class ElfSymbols
{
    private const uint SymTab = 2;

    /// <summary>
    /// The value of each of <paramref name="names"/> found in the symbol table of <paramref name="elf"/>; names
    /// not there are left out. Null when the bytes are not a 64-bit little-endian ELF or carry no symbol table.
    /// </summary>
    public static Dictionary<string, ulong>? Find(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return null;
        if (elf[4] != 2 || elf[5] != 1) return null; // 64-bit, little-endian
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)elf.Length) return null;

        for (int s = 0; s < shnum; s++)
        {
            var sh = elf.Slice((int)shoff + s * shentsize, shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (link >= shnum || entsize < 24 || offset + size > (ulong)elf.Length) return null;
            var strHeader = elf.Slice((int)shoff + link * shentsize, shentsize);
            ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x20..]);
            if (strOffset + strSize > (ulong)elf.Length) return null;
            var strings = elf.Slice((int)strOffset, (int)strSize);
            var symbols = elf.Slice((int)offset, (int)size);

            var found = new Dictionary<string, ulong>();
            for (ulong at = 0; at + entsize <= size; at += entsize)
            {
                var sym = symbols.Slice((int)at, (int)entsize);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt >= strSize) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                foreach (var wanted in names)
                    if (wanted == name) found[name] = value;
            }
            return found;
        }
        return null;
    }
}
