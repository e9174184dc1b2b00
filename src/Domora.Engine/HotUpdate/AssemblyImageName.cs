using System.Buffers.Binary;
using System.Text;

namespace Domora.Engine.HotUpdate;

/// <summary>
/// Reads the simple name of the assembly an image defines, straight from its PE headers and metadata
/// tables, before the image is loaded. The general metadata reader would do, but it and the immutable
/// collections under it would then stay resident in every player for this one look-up.
/// </summary>
internal static class AssemblyImageName
{
    private const int AssemblyTable = 0x20;
    private const int CliHeaderDirectory = 14;

    // How many tag bits a coded index takes and which tables it can point into (ECMA-335 II.24.2.6).
    private static readonly (int TagBits, int[] Tables) TypeDefOrRef = (2, [0x02, 0x01, 0x1B]);
    private static readonly (int TagBits, int[] Tables) HasConstant = (2, [0x04, 0x08, 0x17]);
    private static readonly (int TagBits, int[] Tables) HasCustomAttribute =
        (5, [0x06, 0x04, 0x01, 0x02, 0x08, 0x09, 0x0A, 0x00, 0x0E, 0x17, 0x14, 0x11, 0x1A, 0x1B, 0x20, 0x23, 0x26, 0x27, 0x28, 0x2A, 0x2C, 0x2B]);
    private static readonly (int TagBits, int[] Tables) HasFieldMarshal = (1, [0x04, 0x08]);
    private static readonly (int TagBits, int[] Tables) HasDeclSecurity = (2, [0x02, 0x06, 0x20]);
    private static readonly (int TagBits, int[] Tables) MemberRefParent = (3, [0x02, 0x01, 0x1A, 0x06, 0x1B]);
    private static readonly (int TagBits, int[] Tables) HasSemantics = (1, [0x14, 0x17]);
    private static readonly (int TagBits, int[] Tables) MethodDefOrRef = (1, [0x06, 0x0A]);
    private static readonly (int TagBits, int[] Tables) MemberForwarded = (1, [0x04, 0x06]);
    private static readonly (int TagBits, int[] Tables) CustomAttributeType = (3, [0x06, 0x0A]);
    private static readonly (int TagBits, int[] Tables) ResolutionScope = (2, [0x00, 0x1A, 0x23, 0x01]);

    /// <summary>The assembly's simple name.</summary>
    /// <exception cref="BadImageFormatException">The bytes are not a PE image with metadata that defines an assembly.</exception>
    public static string Read(ReadOnlySpan<byte> image)
    {
        try
        {
            var metadata = Metadata(image);
            var (tables, strings) = Streams(metadata);
            return ReadAssemblyName(metadata[tables], metadata[strings]);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new BadImageFormatException("the image ends inside its own headers or tables");
        }
    }

    // The metadata root, through the DOS stub, the PE and optional headers, the sections and the CLI header.
    private static ReadOnlySpan<byte> Metadata(ReadOnlySpan<byte> image)
    {
        if (image.Length < 0x40 || image[0] != 'M' || image[1] != 'Z')
        {
            throw new BadImageFormatException("no DOS header");
        }

        var pe = Int32(image, 0x3C);
        if (Int32(image, pe) != 0x00004550)
        {
            throw new BadImageFormatException("no PE signature");
        }

        var sectionCount = UInt16(image, pe + 6);
        var optionalHeader = pe + 24;
        var optionalSize = UInt16(image, pe + 20);
        var directories = UInt16(image, optionalHeader) switch
        {
            0x10B => optionalHeader + 96,
            0x20B => optionalHeader + 112,
            _ => throw new BadImageFormatException("unknown optional header"),
        };
        var sections = optionalHeader + optionalSize;
        var cli = FileOffset(image, sections, sectionCount, Int32(image, directories + (CliHeaderDirectory * 8)));
        var root = FileOffset(image, sections, sectionCount, Int32(image, cli + 8));
        return image.Slice(root, Int32(image, cli + 12));
    }

    private static int FileOffset(ReadOnlySpan<byte> image, int sections, int count, int rva)
    {
        for (var i = 0; i < count; i++)
        {
            var header = sections + (i * 40);
            var address = Int32(image, header + 12);
            var size = Math.Max(Int32(image, header + 8), Int32(image, header + 16));
            if (rva >= address && rva < address + size)
            {
                return rva - address + Int32(image, header + 20);
            }
        }

        throw new BadImageFormatException($"no section holds address 0x{rva:x}");
    }

    // Where the table stream and the string heap lie in the metadata.
    private static (Range Tables, Range Strings) Streams(ReadOnlySpan<byte> metadata)
    {
        if (Int32(metadata, 0) != 0x424A5342)
        {
            throw new BadImageFormatException("no metadata signature");
        }

        var at = 16 + Int32(metadata, 12) + 2;
        var streamCount = UInt16(metadata, at);
        at += 2;
        Range tables = default, strings = default;
        var found = 0;
        for (var i = 0; i < streamCount; i++)
        {
            var offset = Int32(metadata, at);
            var size = Int32(metadata, at + 4);
            var nameLength = metadata[(at + 8)..].IndexOf((byte)0);
            var name = Encoding.ASCII.GetString(metadata.Slice(at + 8, nameLength));
            at += 8 + ((nameLength + 4) & ~3);
            if (name is "#~" or "#-")
            {
                tables = new Range(offset, offset + size);
                found |= 1;
            }
            else if (name == "#Strings")
            {
                strings = new Range(offset, offset + size);
                found |= 2;
            }
        }

        return found == 3 ? (tables, strings) : throw new BadImageFormatException("no table or string stream");
    }

    private static string ReadAssemblyName(ReadOnlySpan<byte> tables, ReadOnlySpan<byte> strings)
    {
        var heapSizes = tables[6];
        var present = BinaryPrimitives.ReadUInt64LittleEndian(tables[8..]);
        var rows = new int[64];
        var at = 24;
        for (var t = 0; t < 64; t++)
        {
            if ((present & (1UL << t)) != 0)
            {
                rows[t] = Int32(tables, at);
                at += 4;
            }
        }

        if (rows[AssemblyTable] == 0)
        {
            throw new BadImageFormatException("the image is a module without an assembly");
        }

        // An uncompressed (edit-and-continue) table stream may carry four bytes of extra data here.
        if ((heapSizes & 0x40) != 0)
        {
            at += 4;
        }

        var columns = new Columns(heapSizes, rows);
        for (var t = 0; t < AssemblyTable; t++)
        {
            at += rows[t] * columns.RowSize(t);
        }

        // Assembly: hash algorithm, four version parts, flags, public key, then the name.
        var nameIndex = columns.Read(tables, at + 4 + 8 + 4 + columns.Blob, columns.String);
        var end = strings[nameIndex..].IndexOf((byte)0);
        return end < 0
            ? throw new BadImageFormatException("the assembly's name runs off the string heap")
            : Encoding.UTF8.GetString(strings.Slice(nameIndex, end));
    }

    private static int Int32(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);

    private static int UInt16(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);

    /// <summary>The byte widths of the table columns, which depend on the heap sizes and the row counts.</summary>
    private readonly struct Columns(byte heapSizes, int[] rows)
    {
        public int String => (heapSizes & 0x01) != 0 ? 4 : 2;

        public int Guid => (heapSizes & 0x02) != 0 ? 4 : 2;

        public int Blob => (heapSizes & 0x04) != 0 ? 4 : 2;

        public int Read(ReadOnlySpan<byte> bytes, int at, int width) =>
            width == 4 ? Int32(bytes, at) : UInt16(bytes, at);

        public int RowSize(int table) => table switch
        {
            0x00 => 2 + String + Guid + Guid + Guid,                                       // Module
            0x01 => Coded(ResolutionScope) + String + String,                               // TypeRef
            0x02 => 4 + String + String + Coded(TypeDefOrRef) + Index(0x04) + Index(0x06), // TypeDef
            0x03 => Index(0x04),                                                            // FieldPtr
            0x04 => 2 + String + Blob,                                                      // Field
            0x05 => Index(0x06),                                                            // MethodPtr
            0x06 => 4 + 2 + 2 + String + Blob + Index(0x08),                                // MethodDef
            0x07 => Index(0x08),                                                            // ParamPtr
            0x08 => 2 + 2 + String,                                                         // Param
            0x09 => Index(0x02) + Coded(TypeDefOrRef),                                      // InterfaceImpl
            0x0A => Coded(MemberRefParent) + String + Blob,                                 // MemberRef
            0x0B => 2 + Coded(HasConstant) + Blob,                                          // Constant
            0x0C => Coded(HasCustomAttribute) + Coded(CustomAttributeType) + Blob,          // CustomAttribute
            0x0D => Coded(HasFieldMarshal) + Blob,                                          // FieldMarshal
            0x0E => 2 + Coded(HasDeclSecurity) + Blob,                                      // DeclSecurity
            0x0F => 2 + 4 + Index(0x02),                                                    // ClassLayout
            0x10 => 4 + Index(0x04),                                                        // FieldLayout
            0x11 => Blob,                                                                   // StandAloneSig
            0x12 => Index(0x02) + Index(0x14),                                              // EventMap
            0x13 => Index(0x14),                                                            // EventPtr
            0x14 => 2 + String + Coded(TypeDefOrRef),                                       // Event
            0x15 => Index(0x02) + Index(0x17),                                              // PropertyMap
            0x16 => Index(0x17),                                                            // PropertyPtr
            0x17 => 2 + String + Blob,                                                      // Property
            0x18 => 2 + Index(0x06) + Coded(HasSemantics),                                  // MethodSemantics
            0x19 => Index(0x02) + Coded(MethodDefOrRef) + Coded(MethodDefOrRef),            // MethodImpl
            0x1A => String,                                                                 // ModuleRef
            0x1B => Blob,                                                                   // TypeSpec
            0x1C => 2 + Coded(MemberForwarded) + String + Index(0x1A),                      // ImplMap
            0x1D => 4 + Index(0x04),                                                        // FieldRVA
            0x1E => 4 + 4,                                                                  // EncLog
            0x1F => 4,                                                                      // EncMap
            _ => throw new ArgumentOutOfRangeException(nameof(table)),
        };

        private int Index(int table) => rows[table] < 1 << 16 ? 2 : 4;

        private int Coded((int TagBits, int[] Tables) index)
        {
            var largest = 0;
            foreach (var t in index.Tables)
            {
                largest = Math.Max(largest, rows[t]);
            }

            return largest < 1 << (16 - index.TagBits) ? 2 : 4;
        }
    }
}
