/*
 * Checks the shape of metadata signatures byte by byte and reports the types they name to a
 * ScriptPolicyScan. Each public entry handles one kind of signature: it tests the leading byte
 * where that kind has one, then hands the rest to Type, which calls itself, Array and the private
 * Method for nested parts. The entries take the reader by value, so the caller's position stays
 * put, while the private steps share one reader by reference and must consume exactly what they
 * check. Count guards the loops, and the depth passed down guards the recursion.
 */
using System.Reflection.Metadata;

namespace Client.ScriptHost;

/// <summary>
/// Walks signature blobs without building anything: readers size their lists from the counts a blob claims before
/// reading the entries, so every count must fit in the bytes left, every rank in the runtime's limit and every
/// nesting in a sane depth. Each failure is a <see cref="BadImageFormatException"/>. Every type a blob names, and
/// every pointer, is shown to the policy scan on the way.
/// </summary>
internal static class SignatureWalk
{
    /// <summary>The runtime's own limit on array ranks.</summary>
    private const int MaxArrayRank = 32;

    /// <summary>
    /// The outermost type has depth 0, so depth 64 still passes and 65 is refused. The limit keeps
    /// a crafted chain of nested types from overflowing the stack, which no handler could catch.
    /// </summary>
    private const int MaxDepth = 64;

    private const byte FieldHeader = 0x06;

    private const byte LocalsHeader = 0x07;

    /// <summary>
    /// Compared with the low four bits only, so a property with the instance flag passes too: 0x28
    /// &amp; 0x0F is 0x08.
    /// </summary>
    private const byte PropertyKind = 0x08;

    private const byte MethodSpecHeader = 0x0A;

    /// <summary>
    /// A flag within a method header: when set, the number of generic parameters stands before the
    /// number of parameters.
    /// </summary>
    private const byte Generic = 0x10;

    public static void Method(BlobReader blob, ScriptPolicyScan scan) => Method(ref blob, 0, scan);

    public static void Field(BlobReader blob, ScriptPolicyScan scan)
    {
        // Readers tell a field from a method by the whole first byte or by its kind bits alone.
        if (blob.ReadByte() != FieldHeader)
        {
            throw new BadImageFormatException("a field signature has flags a field cannot have");
        }

        Type(ref blob, 0, scan);
        End(blob);
    }

    public static void Property(BlobReader blob, ScriptPolicyScan scan)
    {
        if ((blob.ReadByte() & 0x0F) != PropertyKind)
        {
            throw new BadImageFormatException("a property signature has another kind");
        }

        // The count covers the parameters but not the property's own type, which comes first: a
        // count of 1 means two types are read.
        var count = Count(ref blob);
        Type(ref blob, 0, scan);
        for (var i = 0; i < count; i++)
        {
            Type(ref blob, 0, scan);
        }

        End(blob);
    }

    public static void Locals(BlobReader blob, ScriptPolicyScan scan)
    {
        if (blob.ReadByte() != LocalsHeader)
        {
            throw new BadImageFormatException("a local signature has another kind");
        }

        var count = Count(ref blob);
        for (var i = 0; i < count; i++)
        {
            Type(ref blob, 0, scan);
        }
    }

    public static void MethodSpec(BlobReader blob, ScriptPolicyScan scan)
    {
        if (blob.ReadByte() != MethodSpecHeader)
        {
            throw new BadImageFormatException("a generic method instance has another kind");
        }

        var count = Count(ref blob);
        for (var i = 0; i < count; i++)
        {
            Type(ref blob, 0, scan);
        }
    }

    /// <summary>
    /// This kind has no leading byte of its own; the blob starts directly with the type.
    /// </summary>
    public static void TypeSpec(BlobReader blob, ScriptPolicyScan scan)
    {
        Type(ref blob, 0, scan);
        End(blob);
    }

    /// <summary>
    /// Serves whole method signatures and function pointers inside other types. The depth continues
    /// from the surrounding type, so nesting through function pointers counts towards the same
    /// limit.
    /// </summary>
    private static void Method(ref BlobReader blob, int depth, ScriptPolicyScan scan)
    {
        var header = blob.ReadByte();
        // The low four bits hold the kind, 0 to 5 for methods, and the top bit must be clear. The
        // header 0x20 passes as kind 0; 0x06, a field's, is refused.
        if ((header & 0x0F) > 5 || (header & 0x80) != 0)
        {
            throw new BadImageFormatException("a method signature has another kind");
        }

        if ((header & Generic) != 0)
        {
            // Read to move past it and to check its size; no entries belong to it, the parameter
            // count follows at once.
            Count(ref blob);
        }

        var count = Count(ref blob);
        // The return type is not part of the count: the bytes 20 02 01 08 08 have a count of 2 and
        // three types.
        Type(ref blob, depth + 1, scan);
        for (var i = 0; i < count; i++)
        {
            Type(ref blob, depth + 1, scan);
        }
    }

    private static void Type(ref BlobReader blob, int depth, ScriptPolicyScan scan)
    {
        if (depth > MaxDepth)
        {
            throw new BadImageFormatException("a signature nests too deep");
        }

        var code = blob.ReadByte();
        switch (code)
        {
            // These elements are complete in one byte.
            case >= 0x01 and <= 0x0E or 0x16 or 0x18 or 0x19 or 0x1C:
                return;
            case 0x0F:
                // A pointer raises doubt but does not end the walk: the type behind it still has
                // to be well formed and is still shown to the scan.
                scan.Doubt();
                Type(ref blob, depth + 1, scan);
                return;
            case 0x10 or 0x1D or 0x45 or 0x41:
                // By-reference, vector, pinned, the vararg sentinel: one type follows.
                Type(ref blob, depth + 1, scan);
                return;
            case 0x11 or 0x12:
                scan.TypeHandle(blob.ReadTypeHandle());
                return;
            case 0x13 or 0x1E:
                // The number of a generic parameter; it names no type, so the scan is not told.
                blob.ReadCompressedInteger();
                return;
            case 0x14:
                Array(ref blob, depth, scan);
                return;
            case 0x15:
                if (blob.ReadByte() is not (0x11 or 0x12))
                {
                    throw new BadImageFormatException("a generic instance of something not a type");
                }

                scan.TypeHandle(blob.ReadTypeHandle());
                var arguments = Count(ref blob);
                if (arguments == 0)
                {
                    throw new BadImageFormatException("a generic instance without arguments");
                }

                // Arguments side by side share one depth; only nesting adds to it.
                for (var i = 0; i < arguments; i++)
                {
                    Type(ref blob, depth + 1, scan);
                }

                return;
            case 0x1B:
                scan.Doubt();
                Method(ref blob, depth + 1, scan);
                return;
            case 0x1F or 0x20:
                // A custom modifier: the modifier's own type is reported, and the type it modifies
                // follows.
                scan.TypeHandle(blob.ReadTypeHandle());
                Type(ref blob, depth + 1, scan);
                return;
            default:
                throw new BadImageFormatException("a signature holds the unknown element " + code);
        }
    }

    private static void Array(ref BlobReader blob, int depth, ScriptPolicyScan scan)
    {
        // The order is fixed by the format: element type, rank, sizes, lower bounds.
        Type(ref blob, depth + 1, scan);
        var rank = blob.ReadCompressedInteger();
        if (rank is < 1 or > MaxArrayRank)
        {
            throw new BadImageFormatException("an array type of rank " + rank);
        }

        var sizes = Count(ref blob);
        for (var i = 0; i < sizes; i++)
        {
            blob.ReadCompressedInteger();
        }

        var bounds = Count(ref blob);
        for (var i = 0; i < bounds; i++)
        {
            // Lower bounds can be negative, so they use the signed encoding.
            blob.ReadCompressedSignedInteger();
        }
    }

    // Every counted entry takes at least one byte.
    private static int Count(ref BlobReader blob)
    {
        // A count of 5 with 3 bytes left is refused before a loop starts; a count equal to the
        // bytes left passes, as does 0. This also bounds the work of each caller's loop by the
        // blob's length.
        var count = blob.ReadCompressedInteger();
        return count <= blob.RemainingBytes ? count : throw new BadImageFormatException("a signature counts " + count + " entries in " + blob.RemainingBytes + " bytes");
    }

    private static void End(BlobReader blob)
    {
        if (blob.RemainingBytes != 0)
        {
            throw new BadImageFormatException("a signature has bytes past its end");
        }
    }
}
