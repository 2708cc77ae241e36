/*
 * Finds symbol values by walking the section headers to the first symbol table and comparing its
 * entries' names, held in a linked string table, with those wanted. Read gives null when the file
 * cannot be read, has another format or a table runs past its end; a name not found is merely
 * absent from the result. GlfwMouseButtons adds the values to the library's load base to get
 * callable addresses.
 */
namespace Ringway.Desktop;

/// <summary>Reads named entries of a 64-bit little-endian ELF file's symbol table (.symtab).</summary>
public static class ElfSymbols
{
    /// <summary>The values (addresses from the load base) of those of the names the table holds; null when the file has no table.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        byte[] f;
        try { f = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        ulong shoff = U64(f, 0x28);
        int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
        const int symTab = 2;
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            long sh = (long)shoff + (long)i * shentsize;
            if (sh + 64 > f.Length || U32(f, sh + 4) != symTab) continue;
            long off = (long)U64(f, sh + 0x18), size = (long)U64(f, sh + 0x20), entsize = (long)U64(f, sh + 0x38);
            // The symbol table's link field is the section index of the string table holding its
            // names.
            int link = (int)U32(f, sh + 0x28);
            long strSh = (long)shoff + (long)link * shentsize;
            if (entsize < 24 || off + size > f.Length || strSh + 64 > f.Length) return null;
            long strOff = (long)U64(f, strSh + 0x18), strSize = (long)U64(f, strSh + 0x20);
            if (strOff + strSize > f.Length) return null;
            for (long s = off; s + 24 <= off + size; s += entsize)
            {
                long nameAt = strOff + U32(f, s);
                ulong value = U64(f, s + 8);
                // A zero value marks a symbol with no address here, such as an undefined import.
                if (value == 0 || nameAt >= strOff + strSize) continue;
                // The first entry with a given name wins; later duplicates are ignored.
                foreach (var n in names)
                    if (!found.ContainsKey(n) && NameIs(f, nameAt, n)) found[n] = value;
            }
            return found;
        }
        return null;
    }

    static bool NameIs(byte[] f, long at, string name)
    {
        // Leaves room for the closing zero: a 3-letter name at 10 reads f[13], so 14 bytes are
        // needed.
        if (at + name.Length >= f.Length) return false;
        for (int i = 0; i < name.Length; i++)
            if (f[at + i] != name[i]) return false;
        // Without the terminator check a longer symbol that merely starts with the name would
        // match.
        return f[at + name.Length] == 0;
    }

    static int U16(byte[] f, long at) => f[at] | f[at + 1] << 8;
    static uint U32(byte[] f, long at) => BitConverter.ToUInt32(f, (int)at);
    static ulong U64(byte[] f, long at) => BitConverter.ToUInt64(f, (int)at);
}
