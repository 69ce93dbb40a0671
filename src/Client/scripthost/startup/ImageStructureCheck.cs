using System.Buffers.Binary;
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Client.ScriptHost;

/// <summary>
/// Checks a script image with the framework's strict reader before the image reader sees it: the image reader trusts
/// the sizes and shapes it reads and builds what they claim, so a damaged debug directory, a stream header or an
/// array type of a billion dimensions each made it allocate gigabytes. Every failure is a
/// <see cref="BadImageFormatException"/>.
/// </summary>
internal static class ImageStructureCheck
{
    private static readonly string[] KnownStreams = ["#~", "#-", "#Strings", "#US", "#GUID", "#Blob", "#Pdb", "#JTD"];

    private const byte LoadString = 0x72;

    private const int Switch = -1;

    private const int Undefined = -2;

    private const int Call = 0x28;

    private const int IndirectCall = 0x29;

    private const int CallVirtual = 0x6F;

    private const int NewObject = 0x73;

    private const int StackAllocation = 0xFE0F;

    private const int BlockCopy = 0xFE17;

    private const int BlockFill = 0xFE18;

    private const int Constrained = 0xFE16;

    /// <summary>
    /// Throws at the first part of the image that is damaged or has an impossible shape. Gives true when the policy
    /// scan that rides on the same walk found the code plainly within the API policy; false leaves the decision to
    /// <see cref="ScriptApiCheck"/>.
    /// </summary>
    public static bool CheckAll(byte[] dll) => CheckAll(dll, out _);

    /// <summary>As <see cref="CheckAll(byte[])"/>, noting the call and construction tokens of every method body.</summary>
    public static bool CheckAll(byte[] dll, out BodyCallTokens calls)
    {
        // Over the caller's array, not a stream: a stream-backed reader copies every section it is asked for.
        using var pe = new PEReader(System.Runtime.InteropServices.ImmutableCollectionsMarshal.AsImmutableArray(dll));
        if (!pe.HasMetadata)
        {
            throw new BadImageFormatException("it has no .NET metadata");
        }

        CheckSections(pe.PEHeaders.SectionHeaders, dll.Length);
        var metadata = pe.GetMetadataReader();
        // The metadata as the reader found it, read in place (a copy of it costs more than the walk).
        CheckStreamHeaders(dll.AsSpan(pe.PEHeaders.MetadataStartOffset, pe.PEHeaders.MetadataSize));
        CheckDebugDirectory(pe.PEHeaders, dll);

        var userStringsSize = metadata.GetHeapSize(HeapIndex.UserString);
        var userStrings = userStringsSize == 0 ? ReadOnlyMemory<byte>.Empty
            : dll.AsMemory(pe.PEHeaders.MetadataStartOffset + metadata.GetHeapMetadataOffset(HeapIndex.UserString), userStringsSize);
        var scan = new ScriptPolicyScan(metadata);
        calls = new BodyCallTokens(metadata.GetTableRowCount(TableIndex.MethodDef));
        CheckSignatures(pe, metadata, userStrings, scan, calls);
        return scan.WithinPolicy();
    }

    // Readers map an address to the first section whose range holds it, some by the raw size, some by the virtual
    // one: with overlapping sections two readers would see two different images.
    private static void CheckSections(ImmutableArray<SectionHeader> sections, int imageLength)
    {
        for (var i = 0; i < sections.Length; i++)
        {
            var a = sections[i];
            if ((long)a.PointerToRawData + a.SizeOfRawData > imageLength)
            {
                throw new BadImageFormatException("section " + a.Name + " runs past the image");
            }

            for (var j = i + 1; j < sections.Length; j++)
            {
                var b = sections[j];
                if (a.VirtualAddress < End(b) && b.VirtualAddress < End(a))
                {
                    throw new BadImageFormatException("sections " + a.Name + " and " + b.Name + " overlap");
                }
            }
        }

        static long End(SectionHeader section) => (long)section.VirtualAddress + Math.Max(section.VirtualSize, section.SizeOfRawData);
    }

    // The entries of the debug directory, read as the framework's reader reads them (without building its list):
    // each entry's data must lie inside the image.
    private static void CheckDebugDirectory(PEHeaders headers, byte[] dll)
    {
        const int EntrySize = 28;
        var directory = headers.PEHeader!.DebugTableDirectory;
        if (directory.Size == 0)
        {
            return;
        }

        if (!headers.TryGetDirectoryOffset(directory, out var position) || (long)position + directory.Size > dll.Length)
        {
            throw new BadImageFormatException("the debug directory lies outside the image");
        }

        if (directory.Size % EntrySize != 0)
        {
            throw new BadImageFormatException("the debug directory has a size that is no whole number of entries");
        }

        for (var at = position; at < position + directory.Size; at += EntrySize)
        {
            var entry = dll.AsSpan(at, EntrySize);
            if (BinaryPrimitives.ReadInt32LittleEndian(entry) != 0)
            {
                throw new BadImageFormatException("a debug directory entry has characteristics set");
            }

            var dataSize = BinaryPrimitives.ReadInt32LittleEndian(entry[16..]);
            var dataPointer = BinaryPrimitives.ReadInt32LittleEndian(entry[24..]);
            if ((long)dataPointer + dataSize > dll.Length)
            {
                throw new BadImageFormatException("a debug directory entry points past its end");
            }
        }
    }

    // The metadata root: signature, version text, then one header per stream (offset, size, name). Only the streams
    // the format has, each inside the metadata.
    private static void CheckStreamHeaders(ReadOnlySpan<byte> root)
    {
        if (root.Length < 16 || BinaryPrimitives.ReadUInt32LittleEndian(root) != 0x424A5342)
        {
            throw new BadImageFormatException("the metadata has no valid root");
        }

        var versionLength = BinaryPrimitives.ReadInt32LittleEndian(root[12..]);
        var at = 16L + versionLength + 2;
        if (versionLength is < 0 or > 256 || at + 2 > root.Length)
        {
            throw new BadImageFormatException("the metadata root is cut short");
        }

        int count = BinaryPrimitives.ReadUInt16LittleEndian(root[(int)at..]);
        at += 2;
        var seen = 0;
        for (var i = 0; i < count; i++)
        {
            if (at + 8 > root.Length)
            {
                throw new BadImageFormatException("a metadata stream header is cut short");
            }

            var offset = BinaryPrimitives.ReadUInt32LittleEndian(root[(int)at..]);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(root[(int)(at + 4)..]);
            var nameStart = (int)(at + 8);
            var nameEnd = root[nameStart..Math.Min(root.Length, nameStart + 32)].IndexOf((byte)0);
            var name = nameEnd < 0 ? null : System.Text.Encoding.ASCII.GetString(root.Slice(nameStart, nameEnd));
            var known = name == null ? -1 : Array.IndexOf(KnownStreams, name);
            if (known < 0 || (long)offset + size > root.Length)
            {
                throw new BadImageFormatException("metadata stream header " + i + " is damaged");
            }

            // Readers differ on which of two same-named streams they use.
            if ((seen & (1 << known)) != 0)
            {
                throw new BadImageFormatException("the metadata has two " + name + " streams");
            }

            seen |= 1 << known;

            at = nameStart + ((nameEnd + 4) & ~3);
        }
    }

    private static void CheckSignatures(PEReader pe, MetadataReader metadata, ReadOnlyMemory<byte> userStrings, ScriptPolicyScan scan, BodyCallTokens calls)
    {
        foreach (var handle in metadata.FieldDefinitions)
        {
            SignatureWalk.Field(metadata.GetBlobReader(metadata.GetFieldDefinition(handle).Signature), scan);
        }

        foreach (var handle in metadata.MethodDefinitions)
        {
            var method = metadata.GetMethodDefinition(handle);
            SignatureWalk.Method(metadata.GetBlobReader(method.Signature), scan);
            if (method.RelativeVirtualAddress == 0)
            {
                continue;
            }

            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (body.LocalSignature is { IsNil: false } locals)
            {
                SignatureWalk.Locals(metadata.GetBlobReader(metadata.GetStandaloneSignature(locals).Signature), scan);
            }

            calls.Begin(MetadataTokens.GetRowNumber(handle));
            CheckInstructions(userStrings.Span, body.GetILReader(), scan, calls);
        }

        foreach (var handle in metadata.PropertyDefinitions)
        {
            SignatureWalk.Property(metadata.GetBlobReader(metadata.GetPropertyDefinition(handle).Signature), scan);
        }

        foreach (var handle in metadata.MemberReferences)
        {
            var signature = metadata.GetBlobReader(metadata.GetMemberReference(handle).Signature);
            if (FirstByte(signature) == 0x06)
            {
                SignatureWalk.Field(signature, scan);
            }
            else
            {
                SignatureWalk.Method(signature, scan);
            }
        }

        for (var row = 1; row <= metadata.GetTableRowCount(TableIndex.TypeSpec); row++)
        {
            SignatureWalk.TypeSpec(metadata.GetBlobReader(metadata.GetTypeSpecification(MetadataTokens.TypeSpecificationHandle(row)).Signature), scan);
        }

        for (var row = 1; row <= metadata.GetTableRowCount(TableIndex.MethodSpec); row++)
        {
            SignatureWalk.MethodSpec(metadata.GetBlobReader(metadata.GetMethodSpecification(MetadataTokens.MethodSpecificationHandle(row)).Signature), scan);
        }

        for (var row = 1; row <= metadata.GetTableRowCount(TableIndex.StandAloneSig); row++)
        {
            var signature = metadata.GetBlobReader(metadata.GetStandaloneSignature(MetadataTokens.StandaloneSignatureHandle(row)).Signature);
            if (FirstByte(signature) == 0x07)
            {
                SignatureWalk.Locals(signature, scan);
            }
            else
            {
                SignatureWalk.Method(signature, scan);
            }
        }
    }

    // A member reference is a field by its kind bits (the walk then insists on the whole byte).
    private static int FirstByte(BlobReader signature) => signature.Length == 0 ? -1 : signature.ReadByte() & 0x0F;

    // The image reader sizes a switch's target table from the count it reads, so a damaged count made it allocate
    // gigabytes: every instruction must fit in its body, a switch's targets included.
    private static void CheckInstructions(ReadOnlySpan<byte> userStrings, BlobReader il, ScriptPolicyScan scan, BodyCallTokens calls)
    {
        var constrained = false;
        while (il.RemainingBytes > 0)
        {
            var start = il.Offset;
            var prefixed = constrained;
            int code = il.ReadByte();
            if (code == 0xFE)
            {
                code = 0xFE00 | il.ReadByte();
            }

            constrained = code == Constrained;

            var operand = code > 0xFF ? TwoByteOperand((byte)code) : OneByteOperand((byte)code);
            if (operand == Undefined)
            {
                throw new BadImageFormatException("an instruction of code " + code + " is not in the instruction set");
            }

            if (operand == Switch)
            {
                if (il.RemainingBytes < 4)
                {
                    throw new BadImageFormatException("a switch is cut short");
                }

                var targets = il.ReadUInt32();
                if (targets > (uint)il.RemainingBytes / 4)
                {
                    throw new BadImageFormatException("a switch of " + targets + " targets runs past its method body");
                }

                operand = (int)targets * 4;
            }

            if (operand > il.RemainingBytes)
            {
                throw new BadImageFormatException("an instruction runs past its method body");
            }

            if (code is IndirectCall or StackAllocation or BlockCopy or BlockFill)
            {
                scan.Doubt();
            }

            if (TakesToken(code))
            {
                var token = il.ReadInt32();
                scan.Token(token);
                if (code is Call or CallVirtual or NewObject)
                {
                    calls.Add(code == NewObject ? ~token : token, start, prefixed);
                }

                continue;
            }

            if (code == LoadString)
            {
                // The image reader sizes a string by the length its entry claims before reading it.
                var token = il.ReadInt32();
                if (token >> 24 != 0x70 || !UserStringFits(userStrings, token & 0xFFFFFF))
                {
                    throw new BadImageFormatException("a string load names no string of the image");
                }

                continue;
            }

            il.Offset += operand;
        }
    }

    private static bool TakesToken(int code) => code is 0x27 or 0x28 or 0x29 or (>= 0x6F and <= 0x71) or (>= 0x73 and <= 0x75) or 0x79
        or (>= 0x7B and <= 0x81) or 0x8C or 0x8D or 0x8F or (>= 0xA3 and <= 0xA5) or 0xC2 or 0xC6 or 0xD0
        or 0xFE06 or 0xFE07 or 0xFE15 or 0xFE16 or 0xFE1C;

    // An entry of the string heap: its length as a compressed integer, then that many bytes, all inside the heap.
    private static bool UserStringFits(ReadOnlySpan<byte> heap, int offset)
    {
        if (offset >= heap.Length)
        {
            return false;
        }

        var first = heap[offset];
        var (length, prefix) = (first & 0x80) == 0 ? (first, 1)
            : (first & 0xC0) == 0x80 ? (offset + 1 < heap.Length ? ((first & 0x3F) << 8) | heap[offset + 1] : int.MaxValue, 2)
            : (first & 0xE0) == 0xC0 && offset + 3 < heap.Length ? (((first & 0x1F) << 24) | (heap[offset + 1] << 16) | (heap[offset + 2] << 8) | heap[offset + 3], 4)
            : (int.MaxValue, 4);
        return (long)offset + prefix + length <= heap.Length;
    }

    /// <summary>
    /// Operand bytes of a one-byte opcode; <see cref="Switch"/> for the switch, whose length follows, and
    /// <see cref="Undefined"/> for a code the instruction set lacks (the image reader gives those an operand, so a walk
    /// past one would no longer see the instructions it sees).
    /// </summary>
    private static int OneByteOperand(byte code) => code switch
    {
        0x24 or 0x77 or 0x78 or >= 0xA6 and <= 0xB2 or >= 0xBB and <= 0xC1 or 0xC4 or 0xC5 or >= 0xC7 and <= 0xCF or >= 0xE1 and <= 0xFD or 0xFF => Undefined,
        >= 0x0E and <= 0x13 or 0x1F or >= 0x2B and <= 0x37 or 0xDE => 1,
        0x20 or 0x22 or 0x27 or 0x28 or 0x29 or >= 0x38 and <= 0x44 => 4,
        0x21 or 0x23 => 8,
        0x45 => Switch,
        >= 0x6F and <= 0x75 or 0x79 or >= 0x7B and <= 0x81 or 0x8C or 0x8D or 0x8F or >= 0xA3 and <= 0xA5 => 4,
        0xC2 or 0xC6 or 0xD0 or 0xDD => 4,
        _ => 0,
    };

    private static int TwoByteOperand(byte code) => code switch
    {
        0x08 or 0x10 or 0x1B or > 0x1E => Undefined,
        0x06 or 0x07 or 0x15 or 0x16 or 0x1C => 4,
        >= 0x09 and <= 0x0E => 2,
        0x12 or 0x19 => 1,
        _ => 0,
    };
}
