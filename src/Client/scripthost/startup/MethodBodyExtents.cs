using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Client.ScriptHost;

/// <summary>
/// Where the method bodies of an image lie, before any of them is patched in place: a body that overlaps the
/// metadata, the CLI header, the debug directory or another body would carry a patch into bytes no check saw (a
/// checked row made out of range, instructions of another body no walk read). Those are a
/// <see cref="BadImageFormatException"/>.
/// </summary>
internal static class MethodBodyExtents
{
    private const int CorHeaderSize = 72;

    /// <summary>Throws at a body that overlaps what it must not.</summary>
    public static void Check(PEReader pe, MetadataReader metadata)
    {
        ArgumentNullException.ThrowIfNull(pe);
        ArgumentNullException.ThrowIfNull(metadata);
        var headers = pe.PEHeaders;
        var debug = headers.PEHeader!.DebugTableDirectory;
        var debugStart = debug.Size > 0 && headers.TryGetDirectoryOffset(debug, out var at) ? at : 0;

        // Start and end of each body in the file, the start in the high half so they sort by it.
        var extents = new long[metadata.GetTableRowCount(TableIndex.MethodDef)];
        var count = 0;
        foreach (var handle in metadata.MethodDefinitions)
        {
            var rva = metadata.GetMethodDefinition(handle).RelativeVirtualAddress;
            if (rva == 0)
            {
                continue;
            }

            var start = ScriptImageSections.FileOffset(headers, rva);
            var end = (long)start + pe.GetMethodBody(rva).Size;
            if (start < 0 || Overlaps(start, end, headers.MetadataStartOffset, headers.MetadataSize)
                || Overlaps(start, end, headers.CorHeaderStartOffset, CorHeaderSize) || Overlaps(start, end, debugStart, debug.Size))
            {
                throw new BadImageFormatException("a method body overlaps the image's metadata or headers");
            }

            extents[count++] = ((long)start << 32) | end;
        }

        HeapSort(extents.AsSpan(0, count));
        for (var i = 1; i < count; i++)
        {
            // Writers share one body between methods whose bodies are the same bytes: both walks saw those bytes and
            // both patch them alike.
            if (extents[i] != extents[i - 1] && extents[i] >> 32 < (extents[i - 1] & 0xFFFFFFFF))
            {
                throw new BadImageFormatException("two method bodies overlap");
            }
        }
    }

    // Not the framework's sort: its instance over this element type is compiled at run time, a few milliseconds of
    // a cold start.
    private static void HeapSort(Span<long> values)
    {
        for (var i = (values.Length / 2) - 1; i >= 0; i--)
        {
            SiftDown(values, i, values.Length);
        }

        for (var end = values.Length - 1; end > 0; end--)
        {
            (values[0], values[end]) = (values[end], values[0]);
            SiftDown(values, 0, end);
        }
    }

    private static void SiftDown(Span<long> values, int at, int length)
    {
        while (true)
        {
            var largest = at;
            var left = (2 * at) + 1;
            if (left < length && values[left] > values[largest])
            {
                largest = left;
            }

            if (left + 1 < length && values[left + 1] > values[largest])
            {
                largest = left + 1;
            }

            if (largest == at)
            {
                return;
            }

            (values[at], values[largest]) = (values[largest], values[at]);
            at = largest;
        }
    }

    private static bool Overlaps(long start, long end, long otherStart, long otherSize) => otherSize > 0 && start < otherStart + otherSize && otherStart < end;
}
