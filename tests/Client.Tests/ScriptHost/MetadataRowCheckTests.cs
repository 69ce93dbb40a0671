using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Client.ScriptHost;

namespace Client.Tests.ScriptHost;

/// <summary>Rows the loader would follow or search as given: each crafted in the sample, one column or row apiece.</summary>
public sealed class MetadataRowCheckTests
{
    public static TheoryData<string> Assemblies() => [ScriptSample.Project, "Client.Tests", "Client.ScriptHost.Startup"];

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void CompiledImagesPass(string name)
    {
        var dll = name.StartsWith("HotFix", StringComparison.Ordinal) ? ScriptSample.Dll(name) : File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
        Check(dll);
    }

    public static TheoryData<string, byte[]> DamagedRows()
    {
        var dll = ScriptSample.Dll();
        return new()
        {
            // A list column of 0 puts a run before the first row.
            { "a type whose methods start at row 0", Column(dll, TableIndex.TypeDef, 1, -2, 0) },

            // Nil where the column must name a row.
            { "a nested type of no type", Column(dll, TableIndex.NestedClass, 1, 0, 0) },
            { "a member reference of no parent", Column(dll, TableIndex.MemberRef, 1, 0, 0) },
            { "an attribute of a nil constructor", Column(dll, TableIndex.CustomAttribute, 1, 2, 3) },
            { "a generic method instance of no method", Column(dll, TableIndex.MethodSpec, 1, 0, 0) },

            // Sorted tables the loader searches by halving; a type is nested in one type only.
            { "attributes out of order", SwapRows(dll, TableIndex.CustomAttribute, 1, -1) },
            { "a type nested twice", CopyRow(dll, TableIndex.NestedClass, 1, 2) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedRows))]
    public void DamagedRowsAreRefused(string what, byte[] dll)
    {
        var error = Record.Exception(() => Check(dll));
        Assert.True(error is BadImageFormatException, what + ": " + error);
    }

    private static void Check(byte[] dll)
    {
        using var pe = new PEReader(new MemoryStream(dll));
        var start = pe.PEHeaders.MetadataStartOffset;
        var tables = new MetadataStreams(dll, start).Find("#~")!;
        MetadataRowCheck.Check(pe.GetMetadataReader(), dll, start, dll[start + tables.Offset + 6]);
    }

    // The column at byte <paramref name="at"/> of the row (negative: from its end); all two bytes wide in the sample.
    private static byte[] Column(byte[] dll, TableIndex table, int row, int at, int value)
    {
        var patched = (byte[])dll.Clone();
        var (offset, size) = Row(dll, table, row);
        BinaryPrimitives.WriteUInt16LittleEndian(patched.AsSpan(offset + (at < 0 ? size + at : at)), (ushort)value);
        return patched;
    }

    private static byte[] SwapRows(byte[] dll, TableIndex table, int a, int b)
    {
        var patched = (byte[])dll.Clone();
        var (first, size) = Row(dll, table, a);
        var (second, _) = Row(dll, table, b);
        dll.AsSpan(first, size).CopyTo(patched.AsSpan(second));
        dll.AsSpan(second, size).CopyTo(patched.AsSpan(first));
        return patched;
    }

    private static byte[] CopyRow(byte[] dll, TableIndex table, int from, int to)
    {
        var patched = (byte[])dll.Clone();
        var (source, size) = Row(dll, table, from);
        dll.AsSpan(source, size).CopyTo(patched.AsSpan(Row(dll, table, to).Offset));
        return patched;
    }

    // The file position and size of a row; a negative row counts from the last.
    private static (int Offset, int Size) Row(byte[] dll, TableIndex table, int row)
    {
        using var pe = new PEReader(new MemoryStream(dll));
        var metadata = pe.GetMetadataReader();
        var rows = metadata.GetTableRowCount(table);
        row = row < 0 ? rows + 1 + row : row;
        Assert.True(row <= rows && rows >= 2, "the sample has too few " + table + " rows");
        var size = metadata.GetTableRowSize(table);
        return (pe.PEHeaders.MetadataStartOffset + metadata.GetTableMetadataOffset(table) + ((row - 1) * size), size);
    }
}
