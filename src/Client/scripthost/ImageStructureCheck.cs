/*
 * Takes a compiled script image through its checks in a fixed order: opening the PE file and its
 * metadata, the raw stream headers, the debug directory ranges, then the signatures. CheckAll is
 * the entry point and returns nothing, so reaching its end means the image passed and an exception
 * means it was refused. For the signatures, the class hands itself to the framework's decoder as
 * the type provider, and the decoder calls back into the Get methods as it meets each type shape.
 * They answer 0 because no type is being built; only the array callback judges what it is given.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Client.ScriptHost;

/// <summary>
/// Checks a script image with the framework's strict reader before the image reader sees it: the image reader trusts
/// the sizes and shapes it reads and builds what they claim, so a damaged debug directory, a stream header or an
/// array type of a billion dimensions each made it allocate gigabytes. Every failure is a
/// <see cref="BadImageFormatException"/>.
/// </summary>
internal sealed class ImageStructureCheck : ISignatureTypeProvider<int, object?>
{
    /// <summary>
    /// Names are matched exactly and by case, so "#strings" would be refused. A further stream kind
    /// has to be listed here before images that carry it can pass.
    /// </summary>
    private static readonly string[] KnownStreams = ["#~", "#-", "#Strings", "#US", "#GUID", "#Blob", "#Pdb", "#JTD"];

    /// <summary>The runtime's own limit on array ranks.</summary>
    private const int MaxArrayRank = 32;

    /// <summary>
    /// One shared instance serves all decodes, since the class has no instance fields and the
    /// callbacks leave nothing behind.
    /// </summary>
    private static readonly ImageStructureCheck Provider = new();

    /// <summary>Throws at the first part of the image that is damaged or has an impossible shape.</summary>
    public static void CheckAll(byte[] dll)
    {
        using var pe = new PEReader(new MemoryStream(dll, writable: false));
        if (!pe.HasMetadata)
        {
            throw new BadImageFormatException("it has no .NET metadata");
        }

        var metadata = pe.GetMetadataReader();
        // This is the same metadata block as raw bytes, so the stream offsets in its headers count
        // from index 0 of the span.
        CheckStreamHeaders(pe.GetMetadata().GetContent().AsSpan());
        foreach (var entry in pe.ReadDebugDirectory())
        {
            // The sum is made as a long because 2,000,000,000 + 500,000,000 would wrap to a
            // negative int and pass the test. An entry that ends exactly at the end of the file is
            // accepted.
            if ((long)entry.DataPointer + entry.DataSize > dll.Length)
            {
                throw new BadImageFormatException("a debug directory entry points past its end");
            }
        }

        CheckSignatures(pe, metadata);
    }

    // The metadata root: signature, version text, then one header per stream (offset, size, name). Only the streams
    // the format has, each inside the metadata.
    private static void CheckStreamHeaders(ReadOnlySpan<byte> root)
    {
        if (root.Length < 16 || System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(root) != 0x424A5342)
        {
            throw new BadImageFormatException("the metadata has no valid root");
        }

        var versionLength = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(root[12..]);
        // The fixed part takes 16 bytes, then come the version text and 2 bytes of flags, which
        // are skipped. A 12-byte version text puts the stream count at 30 and the first header at
        // 32. The long arithmetic keeps a huge length from wrapping before the range test below.
        var at = 16L + versionLength + 2;
        if (versionLength is < 0 or > 256 || at + 2 > root.Length)
        {
            throw new BadImageFormatException("the metadata root is cut short");
        }

        int count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(root[(int)at..]);
        at += 2;
        for (var i = 0; i < count; i++)
        {
            if (at + 8 > root.Length)
            {
                throw new BadImageFormatException("a metadata stream header is cut short");
            }

            var offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(root[(int)at..]);
            var size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(root[(int)(at + 4)..]);
            var nameStart = (int)(at + 8);
            // The terminating zero is sought in at most 32 bytes, cut at the end of the metadata.
            // Without one, nameEnd is -1 and the name becomes null, which the next test refuses.
            var nameEnd = root[nameStart..Math.Min(root.Length, nameStart + 32)].IndexOf((byte)0);
            var name = nameEnd < 0 ? null : System.Text.Encoding.ASCII.GetString(root.Slice(nameStart, nameEnd));
            if (name == null || Array.IndexOf(KnownStreams, name) < 0 || (long)offset + size > root.Length)
            {
                throw new BadImageFormatException("metadata stream header " + i + " is damaged");
            }

            // The name and its zero are padded to a multiple of 4: "#~" (2 letters) takes 4 bytes,
            // "#Strings" (8 letters) takes 12. A step past the end is caught by the length test of
            // the next round.
            at = nameStart + ((nameEnd + 4) & ~3);
        }
    }

    private static void CheckSignatures(PEReader pe, MetadataReader metadata)
    {
        // The decoded results are dropped throughout this method; decoding is done only so that
        // the reader walks each signature blob and throws on a bad one.
        foreach (var handle in metadata.FieldDefinitions)
        {
            metadata.GetFieldDefinition(handle).DecodeSignature(Provider, null);
        }

        foreach (var handle in metadata.MethodDefinitions)
        {
            var method = metadata.GetMethodDefinition(handle);
            method.DecodeSignature(Provider, null);
            // An address of 0 means the method has no IL body here, as with an abstract one. For
            // the others, GetMethodBody also makes the reader parse the body's header.
            if (method.RelativeVirtualAddress != 0 && pe.GetMethodBody(method.RelativeVirtualAddress).LocalSignature is { IsNil: false } locals)
            {
                metadata.GetStandaloneSignature(locals).DecodeLocalSignature(Provider, null);
            }
        }

        foreach (var handle in metadata.PropertyDefinitions)
        {
            metadata.GetPropertyDefinition(handle).DecodeSignature(Provider, null);
        }

        foreach (var handle in metadata.MemberReferences)
        {
            var reference = metadata.GetMemberReference(handle);
            if (reference.GetKind() == MemberReferenceKind.Method)
            {
                reference.DecodeMethodSignature(Provider, null);
            }
            else
            {
                reference.DecodeFieldSignature(Provider, null);
            }
        }

        // These tables are walked by row number, which starts at 1 because row 0 is the nil
        // handle; hence the <= in the loop.
        for (var row = 1; row <= metadata.GetTableRowCount(TableIndex.TypeSpec); row++)
        {
            metadata.GetTypeSpecification(MetadataTokens.TypeSpecificationHandle(row)).DecodeSignature(Provider, null);
        }

        for (var row = 1; row <= metadata.GetTableRowCount(TableIndex.MethodSpec); row++)
        {
            metadata.GetMethodSpecification(MetadataTokens.MethodSpecificationHandle(row)).DecodeSignature(Provider, null);
        }

        for (var row = 1; row <= metadata.GetTableRowCount(TableIndex.StandAloneSig); row++)
        {
            var signature = metadata.GetStandaloneSignature(MetadataTokens.StandaloneSignatureHandle(row));
            if (signature.GetKind() == StandaloneSignatureKind.Method)
            {
                signature.DecodeMethodSignature(Provider, null);
            }
            else
            {
                signature.DecodeLocalSignature(Provider, null);
            }
        }
    }

    /// <summary>
    /// Ranks 1 to 32 pass, while 0 and 33 throw out of the running decode and so end CheckAll.
    /// Plain one-dimensional arrays arrive at GetSZArrayType instead and have no rank to test.
    /// </summary>
    public int GetArrayType(int elementType, ArrayShape shape) =>
        shape.Rank is > 0 and <= MaxArrayRank ? 0 : throw new BadImageFormatException("an array type of rank " + shape.Rank);

    public int GetByReferenceType(int elementType) => 0;

    public int GetFunctionPointerType(MethodSignature<int> signature) => 0;

    public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;

    public int GetGenericMethodParameter(object? genericContext, int index) => 0;

    public int GetGenericTypeParameter(object? genericContext, int index) => 0;

    public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;

    public int GetPinnedType(int elementType) => 0;

    public int GetPointerType(int elementType) => 0;

    public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;

    public int GetSZArrayType(int elementType) => 0;

    public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => 0;

    public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;

    /// <summary>
    /// The handle is not followed, so specifications that refer to each other cannot cause
    /// recursion here; CheckSignatures decodes each TypeSpec row by itself.
    /// </summary>
    public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => 0;
}
