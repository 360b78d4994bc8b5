using System.Buffers.Binary;
using System.Text;

namespace Beamstride.Desktop.Input;

/// <summary>
/// Reads the symbol tables of a 64-bit little-endian ELF shared object: the exported ones and, when
/// the file is not stripped, the local ones too. Used to reach a function the native library keeps
/// to itself (see <see cref="PointerButtonHook"/>).
/// </summary>
public sealed class ElfSymbols
{
    private const uint SymTab = 2;
    private const uint DynSym = 11;
    private readonly Dictionary<string, ulong> _values;

    private ElfSymbols(Dictionary<string, ulong> values)
    {
        _values = values;
    }

    public int Count => _values.Count;

    /// <summary>The symbol's value (its offset from the library's load address), if it is defined.</summary>
    public bool TryGetValue(string name, out ulong value) => _values.TryGetValue(name, out value);

    /// <summary>Null when the file is not an ELF64 little-endian object or has no symbol table.</summary>
    public static ElfSymbols? Read(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static ElfSymbols? Parse(ReadOnlySpan<byte> file)
    {
        // e_ident: magic, class 2 (64-bit), data 1 (little-endian).
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' ||
            file[4] != 2 || file[5] != 1)
        {
            return null;
        }

        var sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || sectionOffset + ((ulong)sectionSize * sectionCount) > (ulong)file.Length)
        {
            return null;
        }

        var values = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = file.Slice((int)sectionOffset + (i * sectionSize), sectionSize);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            if (type != SymTab && type != DynSym)
            {
                continue;
            }

            var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (entrySize < 24 || link >= sectionCount || offset + size > (ulong)file.Length)
            {
                continue;
            }

            var strings = file.Slice((int)sectionOffset + ((int)link * sectionSize), sectionSize);
            var stringsOffset = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsOffset + stringsSize > (ulong)file.Length)
            {
                continue;
            }

            var names = file.Slice((int)stringsOffset, (int)stringsSize);
            for (ulong at = 0; at + entrySize <= size; at += entrySize)
            {
                var symbol = file.Slice((int)(offset + at), (int)entrySize);
                var nameIndex = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (nameIndex == 0 || sectionIndex == 0 || nameIndex >= names.Length)
                {
                    // No name, or undefined here (imported from another library).
                    continue;
                }

                var rest = names[(int)nameIndex..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                values.TryAdd(name, value);
            }
        }

        return values.Count == 0 ? null : new ElfSymbols(values);
    }
}
