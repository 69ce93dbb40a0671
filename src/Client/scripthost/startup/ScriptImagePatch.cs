/*
 * Grows a checked script image into a new one, holding the additions in memory until a single
 * final write. Creating a patch runs the checks, and a caller looks at the resulting reason before
 * going on. The append methods then put names and signatures into side heaps and rows into
 * per-table buffers, returning tokens that later appends and in-place instruction patches can use.
 * Serialization comes last: it tests that column widths still hold, fixes the addresses of the
 * appended bodies, and writes bodies and metadata into a new section. Widths are judged by the row
 * counts and heap flags of the image as given, so the copied rows and the new ones share one
 * layout.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Client.ScriptHost;

/// <summary>
/// A script image changed as little as a rewrite needs: its tables and heaps stay byte for byte, rows and heap
/// entries the rewrite adds are appended after them (so every token of the image keeps its meaning), instructions
/// are patched in place in the bodies (so IL offsets, and the symbols that name them, stay valid), and the grown
/// metadata with the bodies of appended methods goes into a section of its own (<see cref="ScriptImageSections"/>).
/// Nothing here compiles at run time beyond the start-up code itself: no collections over value types of the
/// framework's metadata writer, which are not precompiled. Images it cannot extend faithfully are named by
/// <see cref="Unsupported"/>.
/// </summary>
internal sealed class ScriptImagePatch
{
    // Only these grow; an appended row is written in the image's own column widths.
    private static readonly TableIndex[] Appendable =
    [
        TableIndex.TypeRef, TableIndex.TypeDef, TableIndex.MethodDef, TableIndex.MemberRef, TableIndex.TypeSpec,
        TableIndex.AssemblyRef, TableIndex.MethodSpec,
    ];

    private readonly PEReader pe;

    // The bytes as checked, which tables and heaps are copied from, and the copy whose bodies are patched.
    private readonly byte[] source;
    private readonly byte[] image;
    private readonly int metadataStart;
    private readonly MemoryStream strings = new();
    private readonly MemoryStream blobs = new();
    private readonly MemoryStream bodies = new();
    /// <summary>
    /// Indexed by table number, with 64 slots to match the 64-bit mask of present tables. A slot
    /// stays null until the first row of that table is begun.
    /// </summary>
    private readonly MemoryStream[] rows = new MemoryStream[64];
    /// <summary>
    /// Rows finished per table. Kept apart from the bytes in the row buffers so that serialization
    /// can check one against the other.
    /// </summary>
    private readonly int[] added = new int[64];
    /// <summary>
    /// Knows appended strings only: a name that is already in the image's own heap is written once
    /// more rather than searched for.
    /// </summary>
    private readonly Dictionary<string, int> stringOffsets = new(StringComparer.Ordinal);
    private readonly int stringHeapSize;
    private readonly int blobHeapSize;
    private readonly int heapSizes;
    private readonly MetadataStreams streams;
    /// <summary>
    /// Start of each appended body within the body buffer, in the order of the appended method
    /// rows, so entry i belongs to appended row i.
    /// </summary>
    private readonly List<int> appendedMethodBodies = [];

    private ScriptImagePatch(PEReader pe, MetadataReader metadata, byte[] dll)
    {
        this.pe = pe;
        Metadata = metadata;
        source = dll;
        image = (byte[])dll.Clone();
        metadataStart = pe.PEHeaders.MetadataStartOffset;
        streams = new MetadataStreams(source, metadataStart);
        stringHeapSize = streams.Find("#Strings")?.Size ?? 0;
        blobHeapSize = streams.Find("#Blob")?.Size ?? 0;
        // Byte 6 of the table stream's header holds the heap width flags: bit 0 for four-byte
        // string indexes, bit 2 for four-byte blob indexes.
        heapSizes = streams.Find("#~") is { } tables ? source[metadataStart + tables.Offset + 6] : 0;
        // Must stay last, because the check reads the streams and heap flags set above.
        Unsupported = Check();
    }

    /// <summary>
    /// Shows the image as given. Appended rows are not visible through it, so counts that must
    /// include them go through Rows.
    /// </summary>
    public MetadataReader Metadata { get; }

    /// <summary>Why the image cannot be extended faithfully, or null.</summary>
    public string? Unsupported { get; private set; }

    public static ScriptImagePatch Of(PEReader pe, MetadataReader metadata, byte[] dll)
    {
        ArgumentNullException.ThrowIfNull(pe);
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(dll);
        return new ScriptImagePatch(pe, metadata, dll);
    }

    /// <summary>Rows of a table, the image's and the appended ones.</summary>
    public int Rows(TableIndex table) => Metadata.GetTableRowCount(table) + added[(int)table];

    /// <summary>
    /// Gives the offset in the grown heap, not in the buffer. With a heap of 0x200 bytes, a first
    /// new name "Foo" gets 0x200 and the next one 0x204, after three letters and the terminating
    /// zero. Repeated names share one entry.
    /// </summary>
    public int String(string value)
    {
        if (value.Length == 0)
        {
            return 0;
        }

        if (!stringOffsets.TryGetValue(value, out var offset))
        {
            offset = stringHeapSize + (int)strings.Length;
            var bytes = Encoding.UTF8.GetBytes(value);
            strings.Write(bytes);
            strings.WriteByte(0);
            stringOffsets[value] = offset;
        }

        return offset;
    }

    /// <summary>
    /// Puts the compressed length before the bytes, as the blob heap requires: 3 bytes get the
    /// prefix 03, 200 bytes the prefix 80 C8. Equal blobs are not merged, so a caller that reuses a
    /// signature should keep its offset.
    /// </summary>
    public int Blob(ReadOnlySpan<byte> value)
    {
        var offset = blobHeapSize + (int)blobs.Length;
        var length = new BlobBuilder(8);
        length.WriteCompressedInteger(value.Length);
        blobs.Write(length.ToArray());
        blobs.Write(value);
        return offset;
    }

    public int Blob(BlobBuilder value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Blob(value.ToArray());
    }

    public int AddAssemblyReference(string name, Version version, string culture, byte[]? publicKeyToken)
    {
        ArgumentNullException.ThrowIfNull(version);
        var row = Begin(TableIndex.AssemblyRef);
        MetadataStreams.Write16(row, version.Major);
        MetadataStreams.Write16(row, version.Minor);
        // Version gives -1 for a build or revision that was not set, which would otherwise be
        // written as 0xFFFF.
        MetadataStreams.Write16(row, Math.Max(0, version.Build));
        MetadataStreams.Write16(row, Math.Max(0, version.Revision));
        // With no flags set, the key column is read as a public key token and not as a full public
        // key.
        MetadataStreams.Write32(row, 0);
        Index(row, publicKeyToken is { Length: > 0 } ? Blob(publicKeyToken) : 0, BlobWide);
        Index(row, String(name), StringWide);
        Index(row, String(culture), StringWide);
        Index(row, 0, BlobWide);
        return End(TableIndex.AssemblyRef);
    }

    public int AddTypeReference(int scopeToken, string space, string name)
    {
        var row = Begin(TableIndex.TypeRef);
        Coded(row, scopeToken, CodedKind.ResolutionScope);
        // The row stores the name before the namespace, the reverse of the parameter order.
        Index(row, String(name), StringWide);
        Index(row, String(space), StringWide);
        return End(TableIndex.TypeRef);
    }

    public int AddTypeSpecification(int blob)
    {
        var row = Begin(TableIndex.TypeSpec);
        Index(row, blob, BlobWide);
        return End(TableIndex.TypeSpec);
    }

    public int AddMemberReference(int parentToken, string name, int signature)
    {
        var row = Begin(TableIndex.MemberRef);
        Coded(row, parentToken, CodedKind.MemberRefParent);
        Index(row, String(name), StringWide);
        Index(row, signature, BlobWide);
        return End(TableIndex.MemberRef);
    }

    public int AddMethodSpecification(int methodToken, int instantiation)
    {
        var row = Begin(TableIndex.MethodSpec);
        Coded(row, methodToken, CodedKind.MethodDefOrRef);
        Index(row, instantiation, BlobWide);
        return End(TableIndex.MethodSpec);
    }

    /// <summary>A static method whose body (header included) is <paramref name="body"/>; it belongs to the next type appended.</summary>
    public int AddMethodDefinition(MethodAttributes attributes, string name, int signature, ReadOnlySpan<byte> body)
    {
        // A fat method header must begin on a four-byte boundary. The bodies open the new
        // section's content, so alignment within this buffer carries over to it.
        while (bodies.Length % 4 != 0)
        {
            bodies.WriteByte(0);
        }

        appendedMethodBodies.Add((int)bodies.Length);
        bodies.Write(body);
        var row = Begin(TableIndex.MethodDef);

        // The address is filled in once the section's place is known.
        MetadataStreams.Write32(row, 0);
        MetadataStreams.Write16(row, (int)(MethodImplAttributes.IL | MethodImplAttributes.Managed));
        MetadataStreams.Write16(row, (int)attributes);
        Index(row, String(name), StringWide);
        Index(row, signature, BlobWide);
        // One past the last parameter row marks an empty list. Parameter rows are not appended, so
        // this value stays right however many methods follow.
        Index(row, Rows(TableIndex.Param) + 1, Wide(TableIndex.Param));
        return End(TableIndex.MethodDef);
    }

    /// <summary>A type owning the methods appended since the image's last one, and no fields.</summary>
    public int AddTypeDefinition(TypeAttributes attributes, string space, string name, int baseToken)
    {
        var row = Begin(TableIndex.TypeDef);
        MetadataStreams.Write32(row, (int)attributes);
        Index(row, String(name), StringWide);
        Index(row, String(space), StringWide);
        Coded(row, baseToken, CodedKind.TypeDefOrRef);
        // One past the last field row, which gives the type an empty field list.
        Index(row, Rows(TableIndex.Field) + 1, Wide(TableIndex.Field));
        // A type's methods run from this row up to the next type's first, or to the table's end
        // for the last type. In an image with 40 methods the list starts at row 41, the first
        // appended one.
        Index(row, Metadata.GetTableRowCount(TableIndex.MethodDef) + 1, Wide(TableIndex.MethodDef));
        return End(TableIndex.TypeDef);
    }

    /// <summary>
    /// Rewrites the instruction at <paramref name="ilOffset"/> of a method's body to <paramref name="opCode"/> with a
    /// token operand; with <paramref name="dropPrefix"/>, the six-byte prefix before it becomes no-operations.
    /// </summary>
    public void Patch(int methodRow, int ilOffset, byte opCode, int token, bool dropPrefix)
    {
        // Looks the body up in the image as given, so the row must be one of its own methods and
        // not an appended one.
        var rva = Metadata.GetMethodDefinition(MetadataTokens.MethodDefinitionHandle(methodRow)).RelativeVirtualAddress;
        var start = ScriptImageSections.FileOffset(pe.PEHeaders, rva);
        // Skips the method header. Low bits of 2 mean a tiny header of one byte; otherwise the
        // upper half of the second byte counts four-byte units, so 0x30 gives 3 * 4 = 12 bytes.
        var code = start + ((source[start] & 3) == 2 ? 1 : (source[start + 1] >> 4) * 4) + ilOffset;
        // Writes five bytes, a one-byte opcode and its token. The instruction replaced must have
        // that same length, or the following code would be damaged.
        image[code] = opCode;
        BinaryPrimitives.WriteInt32LittleEndian(image.AsSpan(code + 1), token);
        if (dropPrefix)
        {
            // Zero is the opcode of nop, so clearing a two-byte opcode and its four-byte token
            // leaves six valid instructions and moves no offset.
            image.AsSpan(code - 6, 6).Clear();
        }
    }

    /// <summary>The image with its grown metadata; null with <see cref="Unsupported"/> set when an index would widen.</summary>
    public byte[]? Serialize()
    {
        // Comes before any output, because the image's rows are copied as they are and could not
        // take wider indexes.
        if (Widens() is { } widened)
        {
            Unsupported = widened;
            return null;
        }

        foreach (var table in Appendable)
        {
            // Compares the bytes written with what the reader's row size calls for: three rows of
            // a two-byte table must take 6 bytes. A difference means a column was written in
            // another width than the image uses.
            if (rows[(int)table] is { } appended && appended.Length != (long)added[(int)table] * Metadata.GetTableRowSize(table))
            {
                Unsupported = "rows of the " + table + " table in widths it does not know";
                return null;
            }
        }

        var sections = new ScriptImageSections(pe.PEHeaders, image);
        var bodyStart = sections.NewSectionAddress;
        var methodDefRow = Metadata.GetTableRowSize(TableIndex.MethodDef);
        var methods = rows[(int)TableIndex.MethodDef]?.GetBuffer();
        for (var i = 0; i < appendedMethodBodies.Count; i++)
        {
            // The address is the first column of a method row. GetBuffer exposes the stream's own
            // array, so this changes the rows that Tables copies below and has to happen before
            // that.
            BinaryPrimitives.WriteInt32LittleEndian(methods.AsSpan(i * methodDefRow), bodyStart + appendedMethodBodies[i]);
        }

        var content = new MemoryStream();
        content.Write(bodies.GetBuffer().AsSpan(0, (int)bodies.Length));
        MetadataStreams.Align(content, 4);
        // Metadata follows the bodies, and its offset is added to the section's address to give
        // the new metadata directory.
        var metadataOffset = (int)content.Length;
        streams.Write(content, Tables(), strings, blobs);
        return sections.WithSection(content.GetBuffer().AsSpan(0, (int)content.Length), bodyStart + metadataOffset, (int)content.Length - metadataOffset);
    }

    private string? Check()
    {
        var headers = pe.PEHeaders;
        var corHeader = headers.CorHeader!;
        // A signature covers bytes that the rewrite changes, so it would no longer match. An image
        // with a native entry point is turned away here under the same text.
        if ((corHeader.Flags & (CorFlags.StrongNameSigned | CorFlags.NativeEntryPoint)) != 0 || corHeader.StrongNameSignatureDirectory.Size != 0
            || headers.PEHeader!.CertificateTableDirectory.Size != 0)
        {
            return "a signed image";
        }

        // Appended names and signatures need both heaps to grow.
        if (streams.Find("#~") == null || streams.Find("#Strings") == null || streams.Find("#Blob") == null || streams.Find("#-") != null || streams.Find("#JTD") != null || streams.Find("#Pdb") != null || (heapSizes & ~7) != 0)
        {
            return "uncompressed or extended tables, or a missing heap";
        }

        // These two checks return nothing, so what they reject can surface only as an exception
        // from the constructor, not as a reason in Unsupported.
        MetadataRowCheck.Check(Metadata, source, metadataStart, heapSizes);
        MethodBodyExtents.Check(pe, Metadata);
        return ScriptImageSections.Unsupported(headers, source);
    }

    // An index is two bytes while what it counts fits; appended rows or heap bytes must not cross that line.
    private string? Widens()
    {
        // Heaps with four-byte indexes may grow past this point. With two-byte ones, a heap of
        // 0xFFF0 bytes can take 15 more but not 16.
        if ((heapSizes & 1) == 0 && stringHeapSize + strings.Length >= 0x10000)
        {
            return "a string heap that would outgrow its index";
        }

        if ((heapSizes & 4) == 0 && blobHeapSize + blobs.Length >= 0x10000)
        {
            return "a blob heap that would outgrow its index";
        }

        foreach (var table in Appendable)
        {
            var before = Metadata.GetTableRowCount(table);
            var after = Rows(table);
            // Coded indexes give up tag bits, so they widen earlier than plain ones: at 1 << 16
            // rows without a tag, and at 1 << 14 with two tag bits. A table going from 16,380 to
            // 16,384 rows is therefore refused. The test does not ask whether a column with that
            // tag size really names the table, so it can refuse more than strictly needed.
            foreach (var bits in (ReadOnlySpan<int>)[11, 13, 14, 15, 16])
            {
                if (before < 1 << bits && after >= 1 << bits)
                {
                    return "a table that would outgrow its index";
                }
            }
        }

        return null;
    }

    private byte[] Tables()
    {
        var header = source.AsSpan(metadataStart + streams.Find("#~")!.Offset);
        var valid = BinaryPrimitives.ReadUInt64LittleEndian(header[8..]);
        // A table that was empty in the image needs its bit set, or readers would skip its row
        // count and rows.
        var grown = valid;
        for (var t = 0; t < 64; t++)
        {
            if (added[t] > 0)
            {
                grown |= 1UL << t;
            }
        }

        var output = new MemoryStream();
        output.Write(header[..8]);
        MetadataStreams.Write64(output, grown);
        // The sorted mask follows the mask of present tables and is kept as given.
        output.Write(header.Slice(16, 8));
        for (var t = 0; t < 64; t++)
        {
            if ((grown & (1UL << t)) != 0)
            {
                // Counts come for present tables only, in ascending table order, and the rows
                // below must follow in that same order.
                MetadataStreams.Write32(output, Rows((TableIndex)t));
            }
        }

        for (var t = 0; t < 64; t++)
        {
            if ((grown & (1UL << t)) == 0)
            {
                continue;
            }

            var table = (TableIndex)t;
            var count = Metadata.GetTableRowCount(table);
            if (count > 0)
            {
                output.Write(source.AsSpan(metadataStart + Metadata.GetTableMetadataOffset(table), count * Metadata.GetTableRowSize(table)));
            }

            // Appended rows go after the image's own, which makes the row numbers handed out by
            // End come true.
            if (rows[t] is { } appended)
            {
                output.Write(appended.GetBuffer().AsSpan(0, (int)appended.Length));
            }
        }

        MetadataStreams.Align(output, 4);
        return output.ToArray();
    }

    /// <summary>
    /// Hands out one shared buffer per table, so a row's columns must be written completely and in
    /// order before the next Begin for that table. The row counts only after End.
    /// </summary>
    private MemoryStream Begin(TableIndex table) => rows[(int)table] ??= new MemoryStream();

    private int End(TableIndex table)
    {
        added[(int)table]++;
        // The table number goes in the top byte and the row in the rest: the tenth MemberRef row
        // gives 0x0A00000A. The count was raised just above, so Rows already names the new row.
        return ((int)table << 24) | Rows(table);
    }

    private bool StringWide => (heapSizes & 1) != 0;

    private bool BlobWide => (heapSizes & 4) != 0;

    /// <summary>
    /// Goes by the count before appending. That stays valid because Widens refuses an appendable
    /// table that crosses the limit.
    /// </summary>
    private bool Wide(TableIndex table) => Metadata.GetTableRowCount(table) >= 0x10000;

    /// <summary>
    /// Packs a row number and a table tag into one value. Token 0x01000005, a TypeRef, becomes (5
    /// &lt;&lt; 2) | 1 = 0x15 as a TypeDefOrRef index.
    /// </summary>
    private void Coded(MemoryStream row, int token, CodedKind kind)
    {
        var (bits, tables) = kind switch
        {
            CodedKind.ResolutionScope => (2, ResolutionScopeTables),
            CodedKind.TypeDefOrRef => (2, TypeDefOrRefTables),
            CodedKind.MemberRefParent => (3, MemberRefParentTables),
            _ => (1, MethodDefOrRefTables),
        };
        var tag = Tag(token, tables);
        var value = ((token & 0xFFFFFF) << bits) | tag;
        var wide = false;
        foreach (var table in tables)
        {
            // One large table widens the column for all tables it can name. With three tag bits
            // the limit is 1 << 13, or 8,192 rows.
            wide |= Metadata.GetTableRowCount(table) >= 1 << (16 - bits);
        }

        Index(row, value, wide);
    }

    /// <summary>
    /// A table's position in these arrays is its tag value in the metadata format, so the order
    /// must not change.
    /// </summary>
    private static readonly TableIndex[] ResolutionScopeTables = [TableIndex.Module, TableIndex.ModuleRef, TableIndex.AssemblyRef, TableIndex.TypeRef];
    private static readonly TableIndex[] TypeDefOrRefTables = [TableIndex.TypeDef, TableIndex.TypeRef, TableIndex.TypeSpec];
    private static readonly TableIndex[] MemberRefParentTables = [TableIndex.TypeDef, TableIndex.TypeRef, TableIndex.ModuleRef, TableIndex.MethodDef, TableIndex.TypeSpec];
    private static readonly TableIndex[] MethodDefOrRefTables = [TableIndex.MethodDef, TableIndex.MemberRef];

    private static int Tag(int token, TableIndex[] tables)
    {
        // The cast to unsigned keeps the shift from carrying a sign bit into the table number.
        var table = (TableIndex)((uint)token >> 24);
        for (var tag = 0; tag < tables.Length; tag++)
        {
            if (tables[tag] == table)
            {
                return tag;
            }
        }

        throw new InvalidOperationException("token " + token.ToString("X8", System.Globalization.CultureInfo.InvariantCulture) + " is not of a table this index names");
    }

    /// <summary>
    /// Does not check that a narrow value fits. An offset that outgrew two bytes is caught by
    /// Widens before the rows are output.
    /// </summary>
    private static void Index(MemoryStream row, int value, bool wide)
    {
        if (wide)
        {
            MetadataStreams.Write32(row, value);
        }
        else
        {
            MetadataStreams.Write16(row, value);
        }
    }

    private enum CodedKind
    {
        ResolutionScope,
        TypeDefOrRef,
        MemberRefParent,
        MethodDefOrRef,
    }
}
