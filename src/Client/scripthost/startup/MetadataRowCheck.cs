using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Client.ScriptHost;

/// <summary>
/// Checks every column of every table row of an image that is handed to the runtime with its tables as they came:
/// each heap index inside its heap, each row index and coded index naming a row that exists (lists of fields,
/// methods, parameters, events and properties from the first row, in order and at most one past the end), the
/// columns that must name a row not nil, and the tables the format keeps sorted in the order of their key. The
/// runtime's loader reads these as given (and searches the sorted tables by halving), and the framework's reader
/// does not look at them until asked. Failures are a
/// <see cref="BadImageFormatException"/>.
/// </summary>
internal static class MetadataRowCheck
{
    // Column kinds: sizes of fixed columns, heaps, simple indexes (the table index plus List for run starts) and
    // coded indexes (Coded plus the kind).
    private const int U16 = 2;
    private const int U32 = 4;
    private const int Str = 100;
    private const int Guid = 101;
    private const int Blob = 102;
    private const int Simple = 200;
    private const int List = 300;
    private const int Coded = 400;

    // Added to an index column that must name a row.
    private const int Need = 1000;

    private const int TypeDefOrRef = 0;
    private const int HasConstant = 1;
    private const int HasCustomAttribute = 2;
    private const int HasFieldMarshal = 3;
    private const int HasDeclSecurity = 4;
    private const int MemberRefParent = 5;
    private const int HasSemantics = 6;
    private const int MethodDefOrRef = 7;
    private const int MemberForwarded = 8;
    private const int Implementation = 9;
    private const int CustomAttributeType = 10;
    private const int ResolutionScope = 11;
    private const int TypeOrMethodDef = 12;

    private const int None = -1;

    // The tables each coded index may name, by tag (None: a tag no table has).
    private static readonly int[][] CodedTables =
    [
        [0x02, 0x01, 0x1B],
        [0x04, 0x08, 0x17],
        [0x06, 0x04, 0x01, 0x02, 0x08, 0x09, 0x0A, 0x00, 0x0E, 0x17, 0x14, 0x11, 0x1A, 0x1B, 0x20, 0x23, 0x26, 0x27, 0x28, 0x2A, 0x2C, 0x2B],
        [0x04, 0x08],
        [0x02, 0x06, 0x20],
        [0x02, 0x01, 0x1A, 0x06, 0x1B],
        [0x14, 0x17],
        [0x06, 0x0A],
        [0x04, 0x06],
        [0x26, 0x23, 0x27],
        [None, None, 0x06, 0x0A, None],
        [0x00, 0x1A, 0x23, 0x01],
        [0x02, 0x06],
    ];

    private static readonly int[] CodedBits = [2, 2, 5, 1, 2, 3, 1, 1, 1, 2, 3, 2, 1];

    // The columns of tables 0x00 to 0x2C.
    private static readonly int[][] Schema =
    [
        [U16, Str, Guid, Guid, Guid],
        [Coded + ResolutionScope, Str, Str],
        [U32, Str, Str, Coded + TypeDefOrRef, List + 0x04, List + 0x06],
        [Simple + 0x04],
        [U16, Str, Blob],
        [Simple + 0x06],
        [U32, U16, U16, Str, Blob, List + 0x08],
        [Simple + 0x08],
        [U16, U16, Str],
        [Need + Simple + 0x02, Need + Coded + TypeDefOrRef],
        [Need + Coded + MemberRefParent, Str, Blob],
        [U16, Need + Coded + HasConstant, Blob],
        [Need + Coded + HasCustomAttribute, Need + Coded + CustomAttributeType, Blob],
        [Need + Coded + HasFieldMarshal, Blob],
        [U16, Need + Coded + HasDeclSecurity, Blob],
        [U16, U32, Need + Simple + 0x02],
        [U32, Need + Simple + 0x04],
        [Blob],
        [Need + Simple + 0x02, List + 0x14],
        [Simple + 0x14],
        [U16, Str, Coded + TypeDefOrRef],
        [Need + Simple + 0x02, List + 0x17],
        [Simple + 0x17],
        [U16, Str, Blob],
        [U16, Need + Simple + 0x06, Need + Coded + HasSemantics],
        [Need + Simple + 0x02, Need + Coded + MethodDefOrRef, Need + Coded + MethodDefOrRef],
        [Str],
        [Blob],
        [U16, Need + Coded + MemberForwarded, Str, Need + Simple + 0x1A],
        [U32, Need + Simple + 0x04],
        [U32, U32],
        [U32],
        [U32, U16, U16, U16, U16, U32, Blob, Str, Str],
        [U32],
        [U32, U32, U32],
        [U16, U16, U16, U16, U32, Blob, Str, Str, Blob],
        [U32, Simple + 0x23],
        [U32, U32, U32, Simple + 0x23],
        [U32, Str, Blob],
        [U32, U32, Str, Str, Coded + Implementation],
        [U32, U32, Str, Coded + Implementation],
        [Need + Simple + 0x02, Need + Simple + 0x02],
        [U16, U16, Need + Coded + TypeOrMethodDef, Str],
        [Need + Coded + MethodDefOrRef, Blob],
        [Need + Simple + 0x2A, Need + Coded + TypeDefOrRef],
    ];

    // The key column of each sorted table (-1: not sorted); Unique: a key at most one row may have.
    private static readonly int[] SortedBy = SortKeys();

    private const int Unique = 100;

    private static int[] SortKeys()
    {
        var keys = new int[Schema.Length];
        Array.Fill(keys, -1);
        keys[0x09] = 0; // InterfaceImpl.Class
        keys[0x0B] = Unique + 1; // Constant.Parent
        keys[0x0C] = 0; // CustomAttribute.Parent
        keys[0x0D] = Unique + 0; // FieldMarshal.Parent
        keys[0x0E] = 1; // DeclSecurity.Parent
        keys[0x0F] = Unique + 2; // ClassLayout.Parent
        keys[0x10] = Unique + 1; // FieldLayout.Field
        keys[0x18] = 2; // MethodSemantics.Association
        keys[0x19] = 0; // MethodImpl.Class
        keys[0x1C] = Unique + 1; // ImplMap.MemberForwarded
        keys[0x1D] = Unique + 1; // FieldRVA.Field
        keys[0x29] = Unique + 0; // NestedClass.NestedClass
        keys[0x2A] = 2; // GenericParam.Owner
        keys[0x2C] = 0; // GenericParamConstraint.Owner
        return keys;
    }

    /// <summary>Throws at the first column that names what the image lacks.</summary>
    public static void Check(MetadataReader metadata, ReadOnlySpan<byte> image, int metadataStart, int heapSizes)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        int[] heaps = [metadata.GetHeapSize(HeapIndex.String), metadata.GetHeapSize(HeapIndex.Guid) / 16, metadata.GetHeapSize(HeapIndex.Blob)];
        var rows = new int[Schema.Length];
        for (var t = 0; t < rows.Length; t++)
        {
            rows[t] = metadata.GetTableRowCount((TableIndex)t);
        }

        for (var t = 0; t < Schema.Length; t++)
        {
            if (rows[t] == 0)
            {
                continue;
            }

            var columns = Schema[t];
            var widths = new int[columns.Length];
            var size = 0;
            for (var c = 0; c < columns.Length; c++)
            {
                widths[c] = Width(columns[c], heapSizes, rows);
                size += widths[c];
            }

            var table = (TableIndex)t;
            if (size != metadata.GetTableRowSize(table))
            {
                throw new BadImageFormatException("the " + table + " table has rows of an unexpected size");
            }

            var start = metadataStart + metadata.GetTableMetadataOffset(table);
            var key = SortedBy[t] % Unique;
            var unique = SortedBy[t] >= Unique;
            for (var c = 0; c < columns.Length; c++)
            {
                // A list starts at the first row at the earliest; a sorted key is never below the previous row's.
                var previous = 1;
                var previousKey = -1L;
                var at = start;
                for (var c2 = 0; c2 < c; c2++)
                {
                    at += widths[c2];
                }

                for (var row = 0; row < rows[t]; row++, at += size)
                {
                    var value = widths[c] == 2 ? BinaryPrimitives.ReadUInt16LittleEndian(image[at..]) : (long)BinaryPrimitives.ReadUInt32LittleEndian(image[at..]);
                    if (!Valid(columns[c], value, rows, heaps, ref previous))
                    {
                        throw new BadImageFormatException("row " + (row + 1) + " of the " + table + " table names what the image lacks");
                    }

                    if (c == key)
                    {
                        if (value < previousKey || (unique && value == previousKey))
                        {
                            throw new BadImageFormatException("row " + (row + 1) + " of the " + table + " table is out of order");
                        }

                        previousKey = value;
                    }
                }
            }
        }
    }

    private static bool Valid(int column, long value, int[] rows, int[] heaps, ref int previous)
    {
        if (column >= Need)
        {
            return Valid(column - Need, value, rows, heaps, ref previous) && (value >> (column >= Need + Coded ? CodedBits[column - Need - Coded] : 0)) > 0;
        }

        switch (column)
        {
            case U16 or U32:
                return true;
            case Str:
                return value < Math.Max(1, heaps[0]);
            case Guid:
                return value <= heaps[1];
            case Blob:
                return value < Math.Max(1, heaps[2]);
            case >= Coded:
                var kind = column - Coded;
                var bits = CodedBits[kind];
                var tag = (int)(value & ((1 << bits) - 1));
                var tables = CodedTables[kind];
                if (tag >= tables.Length || tables[tag] == None)
                {
                    return false;
                }

                return (value >> bits) <= rows[tables[tag]];
            case >= List:
                // A run's start: at most one past the end, never before the previous row's.
                var list = (int)value;
                var ok = list <= rows[column - List] + 1 && list >= previous;
                previous = list;
                return ok;
            default:
                return value <= rows[column - Simple];
        }
    }

    private static int Width(int column, int heapSizes, int[] rows)
    {
        column %= Need;
        switch (column)
        {
            case U16 or U32:
                return column;
            case Str:
                return (heapSizes & 1) != 0 ? 4 : 2;
            case Guid:
                return (heapSizes & 2) != 0 ? 4 : 2;
            case Blob:
                return (heapSizes & 4) != 0 ? 4 : 2;
            case >= Coded:
                var kind = column - Coded;
                var most = 0;
                foreach (var table in CodedTables[kind])
                {
                    most = table == None ? most : Math.Max(most, rows[table]);
                }

                return most < 1 << (16 - CodedBits[kind]) ? 2 : 4;
            case >= List:
                return rows[column - List] < 0x10000 ? 2 : 4;
            default:
                return rows[column - Simple] < 0x10000 ? 2 : 4;
        }
    }
}
