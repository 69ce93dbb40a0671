/*
 * Exercises loading script assemblies into the one static domain of ScriptRuntimeManager: a good
 * load with its adaptors and symbols, a rewritten image, and loads that find nothing, damaged
 * bytes or a refused class. Most tests go through ScriptSample, which drops the old domain before
 * loading. Tests that call InstanceAppDomain directly must drop it first, because a call made
 * while a domain exists does nothing. The damaged images come from private helpers that locate a
 * table, heap or method body with PEReader and overwrite a few bytes in a copy of the sample.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Client.Battle.Model;
using Client.Foundation;
using Client.ScriptHost;
using Mono.Cecil.Cil;

namespace Client.Tests.ScriptHost;

public sealed class ScriptDomainLoadTests : IDisposable
{
    /// <summary>
    /// The domain is static and would outlive the test instance, so it is dropped here; otherwise a
    /// later direct InstanceAppDomain call would be ignored.
    /// </summary>
    public void Dispose() => ScriptSample.Drop();

    [Fact]
    public void LoadsIntoItsOwnContextSharingProgramTypes()
    {
        var domain = ScriptSample.Load();

        // After a successful load isLoading stays true; the failing and empty loads below expect
        // false, so it tells whether a script is loaded, not whether a load is under way.
        Assert.True(ScriptRuntimeManager.isLoading);
        Assert.True(domain.HotAssembly!.IsCollectible);
        var props = domain.GetType("HotProps")!;
        Assert.True(domain.IsHotType(props));
        // Same, not Equal: the script's base class must be the very Type object the program uses.
        // A second copy of the program assembly in the script's context would give an equal name
        // but a different type.
        Assert.Same(typeof(PropertyMgr), props.BaseType);

        // Program types the script refers to are in the table under their full names.
        Assert.Same(typeof(PropertyMgr), domain.GetType("Client.Battle.Model.PropertyMgr"));
        Assert.Same(typeof(CurLevelState), domain.GetType("Client.Foundation.CurLevelState"));
        Assert.Null(domain.GetType(""));
    }

    [Fact]
    public void BootstrapRegistersTheAdaptorsInOrderOncePerDomain()
    {
        var domain = ScriptSample.Load();
        // The order is part of the contract, since the comparison is element by element. A new
        // adaptor needs its name inserted here at its registration position.
        string[] expected = ["RoutineAdapter", "ImageComparerAdapter", "ExtensibleMessageAdapter", "BehaviourAdapter", "BasePacketAdapter", "DragDropItem_1Adapter", "ComparableAdapter", "FsmStateAdapter", "PropertyMgrAdapter", "IModelAdapter"];
        Assert.Equal(expected, domain.Adaptors.Adaptors.Select(a => a.GetType().Name));

        // A second load while the domain exists does nothing.
        ScriptRuntimeManager.InstanceAppDomain(ScriptSample.Dll(), null);
        Assert.Same(domain, ScriptRuntimeManager.appdomain);
        Assert.Equal(expected.Length, domain.Adaptors.Count);

        // After dropping it, the next load sets a new domain up from scratch.
        var next = ScriptSample.Load();
        Assert.NotSame(domain, next);
        Assert.Equal(expected.Length, next.Adaptors.Count);
        // The old domain is still referenced by this local, yet its adaptor list is empty:
        // dropping a domain clears its table instead of leaving that to the garbage collector.
        Assert.Equal(0, domain.Adaptors.Count);
    }

    [Fact]
    public void SymbolsGiveScriptFileAndLine()
    {
        // Symbols are off by default in ScriptSample.Load, and without the PDB the stack trace
        // would carry method names but no file or line.
        ScriptSample.Load(symbols: true);
        var error = Assert.Throws<InvalidOperationException>(() =>
            ScriptRuntimeManager.Invoke("ChainProbe", [new InvokeStack("Fail", InvokeType.Method)]));
        Assert.Contains("ChainProbe.cs:line", error.StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void ARewrittenImageIsLoadedAsWrittenBackWithItsSymbols()
    {
        // Takes the path of a rewritten image by hand: read it, change one string in Fail, mark
        // it, write it back, then run the result. The changed message proves that the rewritten
        // bytes were loaded, and the file name in the trace proves that the symbols were written
        // to match them.
        using var image = ScriptImage.Read(ScriptSample.Dll(), ScriptSample.Pdb());
        var fail = image.Module.GetType("ChainProbe").Methods.Single(m => m.Name == "Fail");
        // Single also guards the sample: Fail must hold exactly one string load, or the edit would
        // be ambiguous and the test stops here.
        var text = fail.Body.Instructions.Single(i => i.OpCode == OpCodes.Ldstr);
        text.Operand = "rewritten failure";
        image.MarkRewritten();

        var (assembly, symbols) = image.ForLoading();
        // This context is created outside ScriptRuntimeManager, so Dispose does not reach it and
        // the finally block has to unload it.
        var context = new ScriptLoadContext();
        try
        {
            using (assembly)
            using (symbols)
            {
                var loaded = context.LoadFromStream(assembly, symbols);
                var method = loaded.GetType("ChainProbe")!.GetMethod("Fail")!;
                // DoNotWrapExceptions lets the script's own exception through; plain reflection
                // would wrap it in a TargetInvocationException and Assert.Throws would reject that
                // type.
                var error = Assert.Throws<InvalidOperationException>(() => method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null));
                Assert.Equal("rewritten failure", error.Message);
                Assert.Contains("ChainProbe.cs:line", error.StackTrace, StringComparison.Ordinal);
            }
        }
        finally
        {
            context.Unload();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MissingOrEmptyBytesLeaveAnEmptyDomain(bool empty)
    {
        // Without the drop, a domain left in the static would make InstanceAppDomain return at
        // once and the asserts would look at the old domain.
        ScriptSample.Drop();
        ScriptRuntimeManager.InstanceAppDomain(empty ? [] : null, null);

        var domain = ScriptRuntimeManager.appdomain;
        Assert.NotNull(domain);
        Assert.Null(domain.HotAssembly);
        Assert.False(ScriptRuntimeManager.isLoading);
        Assert.Equal(0, domain.Adaptors.Count);
        // Invoking on an empty domain yields null instead of throwing, even though ChainProbe
        // cannot be found.
        Assert.Null(ScriptRuntimeManager.Invoke("ChainProbe", [new InvokeStack("Bump", InvokeType.Method)]));
    }

    /// <summary>
    /// Each row pairs a label, used in the failure message, with a damaged image. The patches work
    /// on clones, so one case cannot leak into the next.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptImages()
    {
        var dll = ScriptSample.Dll();
        var flipped = (byte[])dll.Clone();
        // Zeroes 256 bytes from offset 0x80 to 0x17F; the first 128 bytes of the file stay as they
        // were.
        Array.Clear(flipped, 0x80, 0x100);
        return new()
        {
            { "not an image", [1, 2, 3, 4, 5, 6, 7, 8] },
            { "truncated", dll[..(dll.Length / 3)] },
            { "damaged headers", flipped },

            // Counts the image reader would size a list by before reading it.
            { "a switch of two billion targets", PatchFirstBody(dll, [0x45, 0xFF, 0xFF, 0xFF, 0x7F], null) },
            { "a string claiming half a gigabyte", PatchFirstBody(dll, [0x72, 0x01, 0x00, 0x00, 0x70], [0xDF, 0xFF, 0xFF, 0xF0]) },
            { "a call counting 500 million parameters", PatchCallSignature(dll, [0x00, 0xDF, 0xFF, 0xFF, 0xF0, 0x01]) },

            // A row the readers take as it comes, which the loader would follow.
            { "an attribute whose constructor is past the member table", PatchAttributeConstructor(dll) },

            // Bodies the rewrite would patch in place: in the metadata it copies, or into another body's instructions.
            { "a method body inside the metadata", BodyInMetadata(dll) },
            { "two method bodies that overlap", OverlappingBodies(dll) },
        };
    }

    // A two-byte body (nop, ret) in the module's version id, which any bytes are; the second method's address there.
    private static byte[] BodyInMetadata(byte[] dll)
    {
        var patched = (byte[])dll.Clone();
        using var pe = new PEReader(new MemoryStream(dll));
        var metadata = pe.GetMetadataReader();
        var guids = metadata.GetHeapMetadataOffset(HeapIndex.Guid);
        // 0x0A is a tiny method header: the low two bits (2) mark the format and the rest gives
        // the code size, 0x0A >> 2 = 2 bytes, here 0x00 and 0x2A.
        byte[] body = [0x0A, 0x00, 0x2A];
        // The same byte is named in two ways: the copy needs its file offset, while the method row
        // below needs its virtual address. Both add the GUID heap's offset to the start of the
        // metadata.
        body.CopyTo(patched, pe.PEHeaders.MetadataStartOffset + guids);
        SetBodyAddress(patched, pe, metadata, 2, pe.PEHeaders.CorHeader!.MetadataDirectory.RelativeVirtualAddress + guids);
        return patched;
    }

    // The first body of eight bytes or more becomes (ldc.i4.0, ldc.i4, ret); the next method's body starts at its
    // second byte, a header of five bytes of code that are the ldc.i4 of the first.
    private static byte[] OverlappingBodies(byte[] dll)
    {
        var patched = (byte[])dll.Clone();
        using var pe = new PEReader(new MemoryStream(dll));
        var metadata = pe.GetMetadataReader();
        // Methods without a body have address 0 and are passed over. The body must measure at
        // least eight bytes, header included, so that the replacement does not run into whatever
        // follows it.
        var row = metadata.MethodDefinitions.Select(h => MetadataTokens.GetRowNumber(h))
            .First(r => metadata.GetMethodDefinition(MetadataTokens.MethodDefinitionHandle(r)).RelativeVirtualAddress is not 0 and var rva && pe.GetMethodBody(rva).Size >= 8);
        var address = metadata.GetMethodDefinition(MetadataTokens.MethodDefinitionHandle(row)).RelativeVirtualAddress;
        // 0x1E is a tiny header for 7 code bytes (0x1E >> 2). Read from the second byte, 0x16 is
        // again a tiny header, now for 5 bytes (0x16 >> 2): 0x20 and its four operand bytes.
        byte[] body = [0x1E, 0x16, 0x20, 1, 2, 3, 4, 0x2A];
        body.CopyTo(patched, FileOffset(pe, address));
        SetBodyAddress(patched, pe, metadata, row + 1, address + 1);
        return patched;
    }

    /// <summary>
    /// The address is the first column of a MethodDef row, four bytes wide, and rows count from 1,
    /// so row 2 begins one row size into the table. The reader supplies the layout only; the write
    /// goes to the copy.
    /// </summary>
    private static void SetBodyAddress(byte[] patched, PEReader pe, MetadataReader metadata, int row, int address) =>
        BitConverter.TryWriteBytes(patched.AsSpan(pe.PEHeaders.MetadataStartOffset + metadata.GetTableMetadataOffset(TableIndex.MethodDef) + ((row - 1) * metadata.GetTableRowSize(TableIndex.MethodDef))), address);

    // Overwrites the start of the first method body of five or more IL bytes; and the first user string's length.
    private static byte[] PatchFirstBody(byte[] dll, byte[] il, byte[]? userStringLength)
    {
        var patched = (byte[])dll.Clone();
        using var pe = new PEReader(new MemoryStream(dll));
        var metadata = pe.GetMetadataReader();
        foreach (var handle in metadata.MethodDefinitions)
        {
            var rva = metadata.GetMethodDefinition(handle).RelativeVirtualAddress;
            // Five bytes are one opcode and its four-byte operand. For the switch, FF FF FF 7F is
            // little-endian 0x7FFFFFFF, or 2,147,483,647 targets. For the string load, the token
            // 0x70000001 points at offset 1 of the user string heap, where the length is patched
            // below.
            if (rva != 0 && pe.GetMethodBody(rva).GetILBytes() is { Length: >= 5 })
            {
                var at = FileOffset(pe, rva);
                // A tiny header is one byte. A fat one keeps its size, in four-byte units, in the
                // top half of its second byte: 0x30 gives 3 * 4 = 12 bytes to skip.
                var header = (dll[at] & 3) == 2 ? 1 : (dll[at + 1] >> 4) * 4;
                il.CopyTo(patched, at + header);
                break;
            }
        }

        // Offset 0 of the heap is its empty entry, so the first real string starts at 1. DF FF FF
        // F0 is a four-byte compressed length: without its three marker bits it is 0x1FFFFFF0, or
        // 536,870,896 bytes.
        userStringLength?.CopyTo(patched, pe.PEHeaders.MetadataStartOffset + metadata.GetHeapMetadataOffset(HeapIndex.UserString) + 1);
        return patched;
    }

    /// <summary>
    /// The signature reads as default calling convention (0x00), a compressed count of 536,870,896
    /// parameters, and a void return (0x01). It replaces the start of the first method reference
    /// signature long enough to hold all six bytes, so the neighbouring blob stays intact.
    /// </summary>
    private static byte[] PatchCallSignature(byte[] dll, byte[] signature)
    {
        var patched = (byte[])dll.Clone();
        using var pe = new PEReader(new MemoryStream(dll));
        var metadata = pe.GetMetadataReader();
        var blobs = pe.PEHeaders.MetadataStartOffset + metadata.GetHeapMetadataOffset(HeapIndex.Blob);
        foreach (var handle in metadata.MemberReferences)
        {
            var reference = metadata.GetMemberReference(handle);
            if (reference.GetKind() == MemberReferenceKind.Method && metadata.GetBlobReader(reference.Signature).Length >= signature.Length)
            {
                // Past the blob's one-byte length.
                signature.CopyTo(patched, blobs + metadata.GetHeapOffset(reference.Signature) + 1);
                break;
            }
        }

        return patched;
    }

    // The constructor column of the first attribute row: a member reference row that does not exist.
    private static byte[] PatchAttributeConstructor(byte[] dll)
    {
        var patched = (byte[])dll.Clone();
        using var pe = new PEReader(new MemoryStream(dll));
        var metadata = pe.GetMetadataReader();
        var members = metadata.GetTableRowCount(TableIndex.MemberRef);
        // A coded index spends 3 bits on the table tag, which leaves 13 of 16 for the row. The row
        // written below has to fit there.
        Assert.True(members + 10 < 1 << 13, "the constructor column is two bytes wide");
        // The row is parent, constructor, value. Taking away the two-byte constructor and the blob
        // index, four bytes wide once the heap reaches 64 KB, leaves the width of the parent
        // column, which is where the constructor column starts.
        var parentWidth = metadata.GetTableRowSize(TableIndex.CustomAttribute) - 2 - ((metadata.GetHeapSize(HeapIndex.Blob) >= 0x10000) ? 4 : 2);
        var at = pe.PEHeaders.MetadataStartOffset + metadata.GetTableMetadataOffset(TableIndex.CustomAttribute) + parentWidth;
        // Tag 3 selects the member reference table. With 50 members the value is (60 << 3) | 3 =
        // 483, meaning row 60 of a table that ends at 50.
        BitConverter.TryWriteBytes(patched.AsSpan(at), (ushort)(((members + 10) << 3) | 3));
        return patched;
    }

    /// <summary>
    /// Moves a virtual address into file terms through the section that contains it: with a section
    /// at 0x2000 stored from 0x200, address 0x2050 becomes 0x250. An address outside the sections
    /// makes First throw.
    /// </summary>
    private static int FileOffset(PEReader pe, int rva)
    {
        var section = pe.PEHeaders.SectionHeaders.First(s => rva >= s.VirtualAddress && rva < s.VirtualAddress + s.VirtualSize);
        return rva - section.VirtualAddress + section.PointerToRawData;
    }

    [Theory]
    [MemberData(nameof(CorruptImages))]
    public void CorruptBytesFailBeforeTheBootstrapAndLeaveAnEmptyDomain(string what, byte[] bytes)
    {
        ScriptSample.Drop();
        var before = GC.GetTotalAllocatedBytes();
        var error = Record.Exception(() => ScriptRuntimeManager.InstanceAppDomain(bytes, null));

        Assert.True(error is BadImageFormatException { Message.Length: > 0 }, what + ": " + error);
        // The allocation counter only grows, so even memory already collected counts. The 64 MB
        // limit fails the test if a reader sizes a list by one of the huge counts before finding
        // out that the data is not there.
        Assert.InRange(GC.GetTotalAllocatedBytes() - before, 0, 64L << 20);
        var domain = ScriptRuntimeManager.appdomain!;
        Assert.Null(domain.HotAssembly);
        Assert.Equal(0, domain.Adaptors.Count);
        Assert.False(ScriptRuntimeManager.isLoading);

        // The failed domain stays; a second load without dropping it does nothing.
        ScriptRuntimeManager.InstanceAppDomain(ScriptSample.Dll(), null);
        Assert.Null(ScriptRuntimeManager.appdomain!.HotAssembly);
    }

    [Fact]
    public void ScriptClassOnAnUnadaptedProgramBaseIsRefusedNamingTheBase()
    {
        ScriptSample.Drop();
        // The refusal arrives as an exception from the load itself, and its message must name both
        // the base and the script class. The domain object remains, but FineClass is not to be
        // found in it either: one bad class rejects the whole assembly.
        var error = Assert.Throws<TypeLoadException>(() =>
            ScriptRuntimeManager.InstanceAppDomain(ScriptSample.Dll(ScriptSample.Refused), null));

        Assert.Contains("Client.Battle.Model.Property", error.Message, StringComparison.Ordinal);
        Assert.Contains("BadDerived", error.Message, StringComparison.Ordinal);
        Assert.False(ScriptRuntimeManager.isLoading);
        Assert.Null(ScriptRuntimeManager.appdomain!.GetType("FineClass"));
    }
}
