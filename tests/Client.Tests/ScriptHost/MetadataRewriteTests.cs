/*
 * Holds the call-site patch made with System.Reflection.Metadata to the result of the Mono.Cecil
 * rewrite. The tests go from the keys that name methods, to the number of rewritten sites, to the
 * bytes and loaded types of the patched image, and end with images the patch does not carry. Where
 * the patch is called directly the order is fixed: InitializeScriptRuntime prepares the domain,
 * CheckAll yields the calls, and TryRewrite takes the redirections and calls and returns null when
 * it succeeded.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Client.ScriptHost;
using MethodReference = Mono.Cecil.MethodReference;
using ModuleDefinition = Mono.Cecil.ModuleDefinition;

namespace Client.Tests.ScriptHost;

/// <summary>The call-site rewrite through the framework's metadata writer, against the image library's rewrite.</summary>
public sealed class MetadataRewriteTests
{
    public static TheoryData<string> Assemblies() => [ScriptSample.Project, ScriptSample.Refused, ScriptSample.RefusedApi, "Client.Tests", "Client.ScriptHost.Startup"];

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void KeysAgreeWithTheImageLibrarysForEveryReferenceAndInstance(string name)
    {
        // The HotFix prefix decides the source: such names come from ScriptSample, the others are
        // assemblies lying beside the tests.
        var dll = name.StartsWith("HotFix", StringComparison.Ordinal) ? ScriptSample.Dll(name) : File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
        using var pe = new PEReader(new MemoryStream(dll));
        var metadata = pe.GetMetadataReader();
        using var module = ModuleDefinition.ReadModule(new MemoryStream(dll));
        var compared = 0;
        // Generic method instances are reached by row number, and metadata rows count from 1:
        // three rows give handles 1, 2 and 3. Both readers see the same bytes, so a token names
        // the same row in each.
        var handles = metadata.MemberReferences.Select(h => (EntityHandle)h)
            .Concat(Enumerable.Range(1, metadata.GetTableRowCount(TableIndex.MethodSpec)).Select(r => (EntityHandle)MetadataTokens.MethodSpecificationHandle(r)));
        foreach (var handle in handles)
        {
            // Member references cover fields as well, which have no method key to compare.
            if (module.LookupToken(MetadataTokens.GetToken(handle)) is not MethodReference method)
            {
                continue;
            }

            Assert.Equal(CallSiteRewriter.KeyOf(method), MetadataMemberKey.Of(metadata, handle));
            compared++;
        }

        // Keeps the test from passing on an image where nearly everything was skipped.
        Assert.True(compared > 10, $"only {compared} methods compared");
    }

    [Fact]
    public void TheSampleIsRewrittenByTheWriterAtTheSameSitesAsByTheImageLibrary()
    {
        var dll = ScriptSample.Dll();
        var domain = new ScriptDomain();
        new ScriptRuntimeLaunch(domain).InitializeScriptRuntime();
        ImageStructureCheck.CheckAll(dll, out var calls);

        var unsupported = MetadataCallSiteRewriter.TryRewrite(dll, calls, domain.Redirections, DelegateBridge.Target, out var written, out var sites);

        Assert.Null(unsupported);
        using var image = ScriptImage.Read(dll, null);
        // Rewrite changes the Cecil module in place and returns its own count, taken from the
        // calls ScriptImage found rather than from those of CheckAll.
        Assert.Equal(CallSiteRewriter.Rewrite(image.Module, domain.Redirections, image.Calls, DelegateBridge.Target), sites);
        Assert.NotNull(written);
    }

    [Fact]
    public void ThePatchKeepsEveryRowHeapResourceAndFieldDataAndAgreesWithTheImageLibrarysImage()
    {
        // Resource and field data are found by addresses in the image, not by metadata rows, so
        // they would expose a patch that moved sections without keeping those addresses right.
        var dll = SampleWithResourceAndFieldData();
        var domain = new ScriptDomain();
        new ScriptRuntimeLaunch(domain).InitializeScriptRuntime();
        ImageStructureCheck.CheckAll(dll, out var calls);
        Assert.Null(MetadataCallSiteRewriter.TryRewrite(dll, calls, domain.Redirections, DelegateBridge.Target, out var patched, out _));

        // Every row and heap entry of the image is there as it was: only references and the construction type follow.
        using var original = new PEReader(new MemoryStream(dll));
        using var rewritten = new PEReader(new MemoryStream(patched!));
        var before = original.GetMetadataReader();
        var after = rewritten.GetMetadataReader();
        // The range runs through table 0x2C, the last of an assembly's own metadata; the tables
        // after it belong to debug information.
        for (var table = TableIndex.Module; table <= TableIndex.GenericParamConstraint; table++)
        {
            var rows = before.GetTableRowCount(table);
            // Column widths depend on row counts and heap sizes: a plain table index grows from
            // two bytes to four at 65,536 rows. Were a width to change, the old rows could not
            // stay byte for byte.
            Assert.Equal(before.GetTableRowSize(table), after.GetTableRowSize(table));
            Assert.True(after.GetTableRowCount(table) == rows || table is TableIndex.TypeRef or TableIndex.TypeDef or TableIndex.MethodDef or TableIndex.MemberRef
                or TableIndex.TypeSpec or TableIndex.AssemblyRef or TableIndex.MethodSpec, table + " grew");
            // Takes the old row count on both sides, so with 40 rows before and 43 after the first
            // 40 are compared. Method rows hold the address of their body, so equality here also
            // means that no body moved.
            Assert.True(Rows(original, before, table, rows).SequenceEqual(Rows(rewritten, after, table, rows)), table + " changed");
        }

        foreach (var heap in (HeapIndex[])[HeapIndex.String, HeapIndex.Blob, HeapIndex.UserString, HeapIndex.Guid])
        {
            // The new heap may be longer, but its start must match, because the old rows still
            // point into it by offset.
            Assert.True(Heap(original, before, heap).AsSpan().SequenceEqual(Heap(rewritten, after, heap).AsSpan(0, before.GetHeapSize(heap))), heap + " changed");
        }

        // The image library's rewrite of the same bytes: the same types with the same members, and both load.
        using var image = ScriptImage.Read(dll, null);
        CallSiteRewriter.Rewrite(image.Module, domain.Redirections, image.Calls, DelegateBridge.Target);
        // The static Rewrite is given only the module, so the image is marked by hand before
        // ForLoading. RewriteCallSites, used further down, leaves Rewritten set without this.
        image.MarkRewritten();
        var (cecil, _) = image.ForLoading();
        // Both images carry the same assembly name, and one load context cannot hold two different
        // images of one name.
        var contexts = new[] { new ScriptLoadContext(), new ScriptLoadContext() };
        try
        {
            var ours = contexts[0].LoadFromStream(new MemoryStream(patched!));
            var theirs = contexts[1].LoadFromStream(cecil);
            Assert.Equal(Members(theirs), Members(ours));

            using var resource = ours.GetManifestResourceStream("fixture.bin")!;
            Assert.Equal(ResourceBytes, ReadAll(resource));
            var block = ours.GetType("Fixture.Holder")!.GetField("Data", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
            // The field data is the bytes 1 to 16; Low covers the first four, 01 02 03 04, which
            // read as little-endian give 0x04030201.
            Assert.Equal(0x04030201, block.GetType().GetField("Low")!.GetValue(block));
        }
        finally
        {
            foreach (var context in contexts)
            {
                context.Unload();
            }
        }
    }

    public static TheoryData<string> ImagesThePatchDoesNotCarry() => ["bytes after the section table", "a section table past the headers"];

    [Theory]
    [MemberData(nameof(ImagesThePatchDoesNotCarry))]
    public void AnImageThePatchDoesNotCarryIsRewrittenThroughTheImageLibrary(string what)
    {
        var dll = ScriptSample.Dll();
        using (var pe = new PEReader(new MemoryStream(ScriptSample.Dll())))
        {
            var headers = pe.PEHeaders;
            // A section header takes 40 bytes. With the optional header at 152, 224 bytes long,
            // and three sections, the table ends at 152 + 224 + 120 = 496.
            var tableEnd = headers.PEHeaderStartOffset + headers.CoffHeader.SizeOfOptionalHeader + (headers.SectionHeaders.Length * 40);
            if (what == "bytes after the section table")
            {
                // Where the new section's header would go.
                dll[tableEnd + 3] = 0x5A;
            }
            else
            {
                // The headers' size field, which the new section's growth of the headers starts from.
                BitConverter.TryWriteBytes(dll.AsSpan(headers.PEHeaderStartOffset + 60), tableEnd - 4);
            }
        }

        var domain = new ScriptDomain();
        new ScriptRuntimeLaunch(domain).InitializeScriptRuntime();
        using var image = ScriptImage.Read(dll, null);

        var sites = image.RewriteCallSites(domain.Redirections, DelegateBridge.Target);

        Assert.True(image.Rewritten);
        // A high count shows that the rewrite really ran on the odd image and was not just
        // skipped.
        Assert.True(sites > 100);
        var (assembly, _) = image.ForLoading();
        var context = new ScriptLoadContext();
        try
        {
            // GetTypes throws if a type cannot be loaded, so this tests more than the one name.
            Assert.Contains(context.LoadFromStream(assembly).GetTypes(), t => t.FullName == "RedirectProbe");
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>
    /// The cast keeps the low eight bits: entry 37 is 259, stored as 3.
    /// </summary>
    private static readonly byte[] ResourceBytes = [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 7))];

    // The sample with a managed resource and a static field whose initial data lies at an address of the image.
    private static byte[] SampleWithResourceAndFieldData()
    {
        using var module = ModuleDefinition.ReadModule(new MemoryStream(ScriptSample.Dll()));
        module.Resources.Add(new Mono.Cecil.EmbeddedResource("fixture.bin", Mono.Cecil.ManifestResourceAttributes.Public, ResourceBytes));
        var int32 = module.TypeSystem.Int32;
        // Sixteen bytes wide though Low fills only four, to match the sixteen bytes of initial
        // data given to Holder.Data.
        var block = new Mono.Cecil.TypeDefinition("Fixture", "Block", Mono.Cecil.TypeAttributes.Public | Mono.Cecil.TypeAttributes.ExplicitLayout | Mono.Cecil.TypeAttributes.Sealed, module.ImportReference(typeof(ValueType)))
        {
            PackingSize = 1,
            ClassSize = 16,
        };
        block.Fields.Add(new Mono.Cecil.FieldDefinition("Low", Mono.Cecil.FieldAttributes.Public, int32) { Offset = 0 });
        module.Types.Add(block);
        var holder = new Mono.Cecil.TypeDefinition("Fixture", "Holder", Mono.Cecil.TypeAttributes.Public | Mono.Cecil.TypeAttributes.Abstract | Mono.Cecil.TypeAttributes.Sealed, module.TypeSystem.Object);
        holder.Fields.Add(new Mono.Cecil.FieldDefinition("Data", Mono.Cecil.FieldAttributes.Assembly | Mono.Cecil.FieldAttributes.Static | Mono.Cecil.FieldAttributes.HasFieldRVA, block)
        {
            InitialValue = [.. Enumerable.Range(1, 16).Select(i => (byte)i)],
        });
        module.Types.Add(holder);
        return ScriptSample.Write(module);
    }

    /// <summary>
    /// Leaves out the type that only the patch adds, and sorts by ordinal so that the order of the
    /// type and member rows does not count.
    /// </summary>
    private static List<string> Members(System.Reflection.Assembly assembly) =>
        [.. assembly.GetTypes().Where(t => t.FullName != MetadataCallSiteRewriter.ConstructionsTypeName)
            .SelectMany(t => t.GetMembers(System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static)
                .Select(m => t.FullName + "::" + m))
            .Order(StringComparer.Ordinal)];

    /// <summary>
    /// An empty table returns early, so no offset is asked for it. The caller passes the row count,
    /// which lets a grown table be read only as far as its old rows.
    /// </summary>
    private static byte[] Rows(PEReader pe, MetadataReader metadata, TableIndex table, int rows) =>
        rows == 0 ? [] : pe.GetMetadata().GetContent(metadata.GetTableMetadataOffset(table), rows * metadata.GetTableRowSize(table)).ToArray();

    private static byte[] Heap(PEReader pe, MetadataReader metadata, HeapIndex heap) =>
        pe.GetMetadata().GetContent(metadata.GetHeapMetadataOffset(heap), metadata.GetHeapSize(heap)).ToArray();

    private static byte[] ReadAll(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
