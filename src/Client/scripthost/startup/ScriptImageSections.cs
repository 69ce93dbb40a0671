using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Client.ScriptHost;

/// <summary>
/// Adds a section to a portable executable without moving what it holds: every section keeps its address, so
/// method bodies, field data, resources and the debug directory stay where their addresses say; only their file
/// positions move when the section table needs room in the headers. The CLI header then points at the metadata
/// in the new section.
/// </summary>
internal sealed class ScriptImageSections
{
    private const int SectionHeaderSize = 40;

    // Code, executable, readable: as the section that holds the image's own bodies.
    private const uint CodeSection = 0x60000020;

    private readonly PEHeaders headers;
    private readonly byte[] image;

    public ScriptImageSections(PEHeaders headers, byte[] image)
    {
        ArgumentNullException.ThrowIfNull(headers);
        this.headers = headers;
        this.image = image;
        var last = headers.SectionHeaders[^1];
        NewSectionAddress = Align(last.VirtualAddress + Math.Max(last.VirtualSize, last.SizeOfRawData), headers.PEHeader!.SectionAlignment);
    }

    /// <summary>The address the new section gets, after the last one.</summary>
    public int NewSectionAddress { get; }

    /// <summary>Why a section cannot be added faithfully, or null.</summary>
    public static string? Unsupported(PEHeaders headers, byte[] image)
    {
        ArgumentNullException.ThrowIfNull(headers);
        ArgumentNullException.ThrowIfNull(image);
        var sections = headers.SectionHeaders;
        if (sections.Length == 0 || headers.PEHeader is not { } optional || optional.FileAlignment <= 0 || optional.SectionAlignment < optional.FileAlignment)
        {
            return "an image without sections";
        }

        for (var i = 0; i < sections.Length; i++)
        {
            if ((i > 0 && sections[i].VirtualAddress <= sections[i - 1].VirtualAddress) || (sections[i].SizeOfRawData > 0 && sections[i].PointerToRawData < optional.SizeOfHeaders))
            {
                return "sections out of address order";
            }
        }

        // The new section's header goes right after the last one, where the headers are padding; a table that ends
        // past the headers would be split by their growth.
        var tableEnd = SectionTableStart(headers) + (sections.Length * SectionHeaderSize);
        if (tableEnd > optional.SizeOfHeaders)
        {
            return "a section table that runs past the headers";
        }

        var padding = image.AsSpan(tableEnd, Math.Max(0, Math.Min(SectionHeaderSize, optional.SizeOfHeaders - tableEnd)));
        return Align(tableEnd + SectionHeaderSize, optional.FileAlignment) > sections[0].VirtualAddress || optional.SizeOfHeaders > image.Length
            || padding.ContainsAnyExcept((byte)0)
            ? "headers without room for another section"
            : null;
    }

    /// <summary>The file position of an address inside a section; -1 when no section holds it.</summary>
    public static int FileOffset(PEHeaders headers, int rva)
    {
        ArgumentNullException.ThrowIfNull(headers);
        var index = headers.GetContainingSectionIndex(rva);
        if (index < 0)
        {
            return -1;
        }

        var section = headers.SectionHeaders[index];
        return rva - section.VirtualAddress + section.PointerToRawData;
    }

    /// <summary>
    /// The image with <paramref name="content"/> as a new last section, and the CLI header's metadata directory
    /// pointing at <paramref name="metadataSize"/> bytes at <paramref name="metadataAddress"/> inside it.
    /// </summary>
    public byte[] WithSection(ReadOnlySpan<byte> content, int metadataAddress, int metadataSize)
    {
        var optional = headers.PEHeader!;
        var fileAlignment = optional.FileAlignment;
        var sections = headers.SectionHeaders;
        var tableStart = SectionTableStart(headers);
        var tableEnd = tableStart + (sections.Length * SectionHeaderSize);

        // The headers grow by whole file-alignment units when the new section header does not fit in them.
        var oldHeaders = optional.SizeOfHeaders;
        var newHeaders = Math.Max(oldHeaders, Align(tableEnd + SectionHeaderSize, fileAlignment));
        var shift = newHeaders - oldHeaders;
        var rawStart = Align(image.Length + shift, fileAlignment);
        var rawSize = Align(content.Length, fileAlignment);
        var output = new byte[rawStart + rawSize];
        image.AsSpan(0, oldHeaders).CopyTo(output);
        image.AsSpan(oldHeaders).CopyTo(output.AsSpan(newHeaders));
        content.CopyTo(output.AsSpan(rawStart));

        for (var i = 0; i < sections.Length; i++)
        {
            var pointer = tableStart + (i * SectionHeaderSize) + 20;
            var raw = BinaryPrimitives.ReadInt32LittleEndian(output.AsSpan(pointer));
            if (raw != 0)
            {
                BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(pointer), raw + shift);
            }
        }

        var header = output.AsSpan(tableEnd, SectionHeaderSize);
        ".text2\0\0"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], content.Length);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], NewSectionAddress);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], rawSize);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], rawStart);
        BinaryPrimitives.WriteUInt32LittleEndian(header[36..], CodeSection);

        var coff = headers.CoffHeaderStartOffset;
        BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(coff + 2), (ushort)(sections.Length + 1));
        var pe = headers.PEHeaderStartOffset;
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(pe + 4), optional.SizeOfCode + rawSize);
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(pe + 56), Align(NewSectionAddress + content.Length, optional.SectionAlignment));
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(pe + 60), newHeaders);
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(pe + 64), 0);

        var cli = headers.CorHeaderStartOffset + shift;
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(cli + 8), metadataAddress);
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(cli + 12), metadataSize);

        // Debug directory entries also give their data's file position.
        var debug = optional.DebugTableDirectory;
        if (debug.Size > 0 && shift != 0)
        {
            var at = FileOffset(headers, debug.RelativeVirtualAddress) + shift;
            for (var entry = 0; entry + 28 <= debug.Size; entry += 28)
            {
                var pointer = output.AsSpan(at + entry + 24);
                var raw = BinaryPrimitives.ReadInt32LittleEndian(pointer);
                if (raw != 0)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(pointer, raw + shift);
                }
            }
        }

        return output;
    }

    private static int SectionTableStart(PEHeaders headers) => headers.PEHeaderStartOffset + headers.CoffHeader.SizeOfOptionalHeader;

    private static int Align(int value, int alignment) => (value + alignment - 1) / alignment * alignment;
}
