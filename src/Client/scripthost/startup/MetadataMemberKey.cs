/*
 * Turns the method a call token names into the text that a redirection map is searched with, such
 * as N.A+B::Add`1(System.Int32,!!0[]). The key is written left to right into one builder:
 * declaring type, name, generic arity, then the parameter types decoded from the signature blob.
 * One BlobReader travels by reference through the helpers, so each helper must consume exactly the
 * bytes of its own type or whatever follows is misread. A null key or a false result means the
 * call cannot be matched and stays as it is, while metadata that breaks the format throws
 * BadImageFormatException. The class holds no state between calls.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Text;

namespace Client.ScriptHost;

/// <summary>
/// The key a call site is matched by (<see cref="RedirectionMap.KeyOf"/>), built from the raw metadata of a member
/// reference, method definition or generic method instance, and the full names of the types the image names; the
/// same text the image library's reader gives (<see cref="CallSiteRewriter.KeyOf"/>), so both rewrites match alike.
/// </summary>
internal static class MetadataMemberKey
{
    // A damaged image can make nesting a cycle.
    private const int MaxDepth = 64;

    /// <summary>The key of the method a call token names; null for a token that names no method.</summary>
    public static string? Of(MetadataReader metadata, EntityHandle method)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        // A generic instance takes the key of its generic method, so Foo<int> and Foo<string>
        // share one key. The type arguments are not lost: the rewriter reads them from the
        // instance's own signature when it picks a handler and builds the new call.
        if (method.Kind == HandleKind.MethodSpecification)
        {
            method = metadata.GetMethodSpecification((MethodSpecificationHandle)method).Method;
        }

        var builder = new StringBuilder();
        StringHandle name;
        BlobReader signature;
        int arity;
        switch (method.Kind)
        {
            case HandleKind.MemberReference:
                var reference = metadata.GetMemberReference((MemberReferenceHandle)method);
                // A parent that is neither a type reference, definition nor specification gives no
                // key, nor does a specification whose type cannot be written as text.
                if (!AppendDeclaring(metadata, builder, reference.Parent))
                {
                    return null;
                }

                name = reference.Name;
                signature = metadata.GetBlobReader(reference.Signature);
                // A reference has no generic parameter rows to count, so -1 marks the arity as
                // still to be read from the signature.
                arity = -1;
                break;
            case HandleKind.MethodDefinition:
                var definition = metadata.GetMethodDefinition((MethodDefinitionHandle)method);
                AppendTypeName(metadata, builder, definition.GetDeclaringType(), 0);
                name = definition.Name;
                signature = metadata.GetBlobReader(definition.Signature);
                arity = definition.GetGenericParameters().Count;
                break;
            default:
                return null;
        }

        builder.Append("::").Append(metadata.GetString(name));
        var header = signature.ReadSignatureHeader();
        // A member reference can also name a field, whose signature has another kind; such a token
        // has no key.
        if (header.Kind != SignatureKind.Method)
        {
            return null;
        }

        // The generic count lies between the header and the parameter count, so it must be read
        // even when a definition's rows already gave the arity; otherwise it would be taken for
        // the parameter count.
        var generic = header.IsGeneric ? signature.ReadCompressedInteger() : 0;
        arity = arity < 0 ? generic : arity;
        if (arity > 0)
        {
            builder.Append('`').Append(arity);
        }

        var count = signature.ReadCompressedInteger();
        // The return type comes before the parameters and is stepped over, not written: methods
        // that differ in return type alone get the same key.
        SkipType(ref signature, 0);
        builder.Append('(');
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            // On false the reader may stand in the middle of a type and the builder holds half a
            // key, so the whole key is given up.
            if (!AppendType(metadata, builder, ref signature, 0, parameter: true))
            {
                return null;
            }
        }

        return builder.Append(')').ToString();
    }

    /// <summary>"Namespace.Outer+Inner" of a type definition or reference.</summary>
    public static string FullName(MetadataReader metadata, EntityHandle type)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        var builder = new StringBuilder();
        // Takes only a type reference or definition; a type specification throws, since its name
        // would have to be decoded from a signature.
        AppendTypeName(metadata, builder, type, 0);
        return builder.ToString();
    }

    /// <summary>The outermost scope of a type reference (its declaring types' scope for a nested one).</summary>
    public static EntityHandle OuterScope(MetadataReader metadata, TypeReferenceHandle type)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        var scope = metadata.GetTypeReference(type).ResolutionScope;
        // A nested type's scope is its declaring type, so the walk climbs until the scope is
        // something else, such as an assembly reference. On a cycle it does not throw but stops
        // after 64 steps, and the handle given back is then still a type reference.
        for (var depth = 0; scope.Kind == HandleKind.TypeReference && depth < MaxDepth; depth++)
        {
            scope = metadata.GetTypeReference((TypeReferenceHandle)scope).ResolutionScope;
        }

        return scope;
    }

    /// <summary>Steps over one type in a signature.</summary>
    public static void SkipType(ref BlobReader signature, int depth)
    {
        // Each nested type costs a stack frame, and a long run of array codes in a damaged blob
        // could overflow the stack, which cannot be caught. The limit turns that into an ordinary
        // exception.
        if (depth > MaxDepth)
        {
            throw new BadImageFormatException("a signature nests too deep");
        }

        var code = signature.ReadByte();
        switch (code)
        {
            // These codes are one-byte prefixes of another type, so only that inner type remains
            // to be consumed.
            case 0x0F or 0x10 or 0x1D or 0x45:
                SkipType(ref signature, depth + 1);
                break;
            case 0x11 or 0x12:
                signature.ReadTypeHandle();
                break;
            case 0x13 or 0x1E:
                signature.ReadCompressedInteger();
                break;
            case 0x14:
                // An array is laid out as element type, rank, a count of sizes with the sizes,
                // then a count of lower bounds with the bounds. The second pass uses the signed
                // read because lower bounds can be negative and are encoded differently.
                SkipType(ref signature, depth + 1);
                signature.ReadCompressedInteger();
                for (var bounds = 0; bounds < 2; bounds++)
                {
                    var n = signature.ReadCompressedInteger();
                    for (var i = 0; i < n; i++)
                    {
                        _ = bounds == 0 ? signature.ReadCompressedInteger() : signature.ReadCompressedSignedInteger();
                    }
                }

                break;
            case 0x15:
                // This call consumes the generic type itself, its 0x11 or 0x12 byte and its token;
                // the argument count and arguments follow.
                SkipType(ref signature, depth + 1);
                var arguments = signature.ReadCompressedInteger();
                for (var i = 0; i < arguments; i++)
                {
                    SkipType(ref signature, depth + 1);
                }

                break;
            case 0x1B:
                SkipMethod(ref signature, depth + 1);
                break;
            case 0x1F or 0x20:
                signature.ReadTypeHandle();
                SkipType(ref signature, depth + 1);
                break;
            default:
                // The pattern groups as 0, or above 0x1C but not 0x41. The remaining codes are
                // complete in their single byte, so nothing more is read for them.
                if (code is 0 or > 0x1C and not 0x41)
                {
                    throw new BadImageFormatException("a signature holds a type of code " + code);
                }

                break;
        }
    }

    /// <summary>Reads one type; true when it names a generic parameter anywhere.</summary>
    public static bool NamesGenericParameter(ref BlobReader signature, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new BadImageFormatException("a signature nests too deep");
        }

        var code = signature.ReadByte();
        switch (code)
        {
            case 0x13 or 0x1E:
                signature.ReadCompressedInteger();
                return true;
            case 0x0F or 0x10 or 0x1D or 0x45:
                return NamesGenericParameter(ref signature, depth + 1);
            case 0x1F or 0x20:
                signature.ReadTypeHandle();
                return NamesGenericParameter(ref signature, depth + 1);
            case 0x15:
                // The result is gathered with |=, which evaluates its right side even when found
                // is already true. Returning early or using || would leave arguments unread and
                // the caller's reader inside this type.
                var found = NamesGenericParameter(ref signature, depth + 1);
                var count = signature.ReadCompressedInteger();
                for (var i = 0; i < count; i++)
                {
                    found |= NamesGenericParameter(ref signature, depth + 1);
                }

                return found;
            case 0x11 or 0x12 or 0x14 or 0x1B:
                // BlobReader is a struct, so this is a second, independent position just after the
                // code. The main reader is set back one byte and skips the whole type; for an
                // array the copy then judges the element alone. With bytes 14 13 00 02 00 00 the
                // main reader passes all six, while the copy reads 13 00 and gives true.
                var start = signature;
                signature.Offset--;
                SkipType(ref signature, depth);
                if (code == 0x14)
                {
                    return NamesGenericParameter(ref start, depth + 1);
                }

                // A function pointer is judged as a whole.
                return code == 0x1B;
            default:
                return false;
        }
    }

    /// <summary>
    /// Steps over a function pointer's method signature: header, generic count if there is one,
    /// parameter count, return type, parameters.
    /// </summary>
    private static void SkipMethod(ref BlobReader signature, int depth)
    {
        var header = signature.ReadSignatureHeader();
        if (header.IsGeneric)
        {
            signature.ReadCompressedInteger();
        }

        var count = signature.ReadCompressedInteger();
        SkipType(ref signature, depth);
        for (var i = 0; i < count; i++)
        {
            // The sentinel before the variable arguments is not included in the parameter count.
            // Skipping it as a type would use up one turn of the loop and leave the last parameter
            // unread.
            if (signature.RemainingBytes > 0 && Peek(signature) == 0x41)
            {
                signature.ReadByte();
            }

            SkipType(ref signature, depth);
        }
    }

    // The declaring type as the image library names it: a generic instance by its generic type, anything else by
    // its full name.
    private static bool AppendDeclaring(MetadataReader metadata, StringBuilder builder, EntityHandle parent)
    {
        switch (parent.Kind)
        {
            case HandleKind.TypeReference or HandleKind.TypeDefinition:
                AppendTypeName(metadata, builder, parent, 0);
                return true;
            case HandleKind.TypeSpecification:
                var signature = metadata.GetBlobReader(metadata.GetTypeSpecification((TypeSpecificationHandle)parent).Signature);
                // Only the generic type is named and its arguments are dropped, because the
                // member's signature refers to them by position. A call to Add on List<int> thus
                // gives System.Collections.Generic.List`1::Add(!0), whatever the argument. The
                // second byte read is the class or value type marker before the token.
                if (signature.RemainingBytes > 0 && Peek(signature) == 0x15)
                {
                    signature.ReadByte();
                    signature.ReadByte();
                    AppendTypeName(metadata, builder, signature.ReadTypeHandle(), 0);
                    return true;
                }

                return AppendType(metadata, builder, ref signature, 0, parameter: false);
            default:
                return false;
        }
    }

    /// <summary>
    /// Writes the declaring types first, outermost to innermost, by recursion. The depth counts
    /// declaring types, not signature nesting, which is why callers start it at 0.
    /// </summary>
    private static void AppendTypeName(MetadataReader metadata, StringBuilder builder, EntityHandle type, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new BadImageFormatException("a type's nesting is a cycle");
        }

        StringHandle space, name;
        EntityHandle outer = default;
        switch (type.Kind)
        {
            case HandleKind.TypeReference:
                var reference = metadata.GetTypeReference((TypeReferenceHandle)type);
                (space, name) = (reference.Namespace, reference.Name);
                // Only a type reference as scope means nesting. An assembly or module scope ends
                // the climb and is not written, so the key does not tell which assembly a type
                // comes from.
                if (reference.ResolutionScope.Kind == HandleKind.TypeReference)
                {
                    outer = reference.ResolutionScope;
                }

                break;
            case HandleKind.TypeDefinition:
                var definition = metadata.GetTypeDefinition((TypeDefinitionHandle)type);
                (space, name) = (definition.Namespace, definition.Name);
                outer = definition.GetDeclaringType();
                break;
            default:
                throw new BadImageFormatException("a type token names no type");
        }

        // A nested type's own namespace is ignored; the namespace comes from the outermost type
        // alone.
        if (!outer.IsNil)
        {
            AppendTypeName(metadata, builder, outer, depth + 1);
            builder.Append('+');
        }
        else if (!space.IsNil && metadata.GetString(space) is { Length: > 0 } text)
        {
            builder.Append(text).Append('.');
        }

        builder.Append(metadata.GetString(name));
    }

    // As the image library's full names, with arrays of a parameter by rank alone (as the call-site key has them)
    // and those of a declaring type with the library's bounds text.
    private static bool AppendType(MetadataReader metadata, StringBuilder builder, ref BlobReader signature, int depth, bool parameter)
    {
        if (depth > MaxDepth)
        {
            throw new BadImageFormatException("a signature nests too deep");
        }

        var code = signature.ReadByte();
        switch (code)
        {
            case 0x1F or 0x20:
                // Custom modifiers are read and left out of the text, so parameters that differ
                // only in modifiers compare equal.
                signature.ReadTypeHandle();
                return AppendType(metadata, builder, ref signature, depth + 1, parameter);
            case 0x45:
                return AppendType(metadata, builder, ref signature, depth + 1, parameter);
            case 0x13 or 0x1E:
                builder.Append(code == 0x1E ? "!!" : "!").Append(signature.ReadCompressedInteger());
                return true;
            case 0x0F or 0x10 or 0x1D:
                // The inner type is written before its suffix, so prefixes in the blob come out in
                // reverse: bytes 10 1D 08 give System.Int32[]&.
                if (!AppendType(metadata, builder, ref signature, depth + 1, parameter))
                {
                    return false;
                }

                builder.Append(code == 0x0F ? "*" : code == 0x10 ? "&" : "[]");
                return true;
            case 0x14:
                if (!AppendType(metadata, builder, ref signature, depth + 1, parameter))
                {
                    return false;
                }

                AppendBounds(builder, ref signature, parameter);
                return true;
            case 0x11 or 0x12:
                AppendTypeName(metadata, builder, signature.ReadTypeHandle(), 0);
                return true;
            case 0x15:
                signature.ReadByte();
                AppendTypeName(metadata, builder, signature.ReadTypeHandle(), 0);
                builder.Append('<');
                var count = signature.ReadCompressedInteger();
                for (var i = 0; i < count; i++)
                {
                    if (i > 0)
                    {
                        builder.Append(',');
                    }

                    // Arrays among type arguments are written by rank alone even when the outer
                    // type is a declaring type, so the flag is set here and not passed on.
                    if (!AppendType(metadata, builder, ref signature, depth + 1, parameter: true))
                    {
                        return false;
                    }
                }

                builder.Append('>');
                return true;
            default:
                if (Primitive(code) is not { } primitive)
                {
                    // Function pointers and sentinels: no registered method takes them.
                    return false;
                }

                builder.Append(primitive);
                return true;
        }
    }

    /// <summary>
    /// Expects the reader just after the element type. Sizes and lower bounds are read even when
    /// only the rank is written, since the next parameter starts behind them.
    /// </summary>
    private static void AppendBounds(StringBuilder builder, ref BlobReader signature, bool byRank)
    {
        var rank = signature.ReadCompressedInteger();
        var sizes = new int[signature.ReadCompressedInteger()];
        for (var i = 0; i < sizes.Length; i++)
        {
            sizes[i] = signature.ReadCompressedInteger();
        }

        var lowers = new int[signature.ReadCompressedInteger()];
        for (var i = 0; i < lowers.Length; i++)
        {
            lowers[i] = signature.ReadCompressedSignedInteger();
        }

        builder.Append('[');
        for (var i = 0; i < rank; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            if (byRank)
            {
                continue;
            }

            // Either list may be shorter than the rank, and a missing value is appended as
            // nothing. Lower bound 1 with size 3 gives 1...3, lower bound 0 without a size gives
            // 0..., size 3 without a lower bound gives ...2, and neither leaves the dimension
            // empty.
            int? lower = i < lowers.Length ? lowers[i] : null;
            int? upper = i < sizes.Length ? (lower ?? 0) + sizes[i] - 1 : null;
            if (lower.HasValue || upper.HasValue)
            {
                builder.Append(lower).Append("...").Append(upper);
            }
        }

        builder.Append(']');
    }

    /// <summary>
    /// The reader is passed by value, so the read moves a copy and the caller's position stays. At
    /// the end of the blob the read throws, hence the callers' check of the remaining bytes.
    /// </summary>
    private static byte Peek(BlobReader signature) => signature.ReadByte();

    /// <summary>The full name of a primitive's type code in a signature; null for other codes.</summary>
    public static string? Primitive(byte code) => code switch
    {
        0x01 => "System.Void",
        0x02 => "System.Boolean",
        0x03 => "System.Char",
        0x04 => "System.SByte",
        0x05 => "System.Byte",
        0x06 => "System.Int16",
        0x07 => "System.UInt16",
        0x08 => "System.Int32",
        0x09 => "System.UInt32",
        0x0A => "System.Int64",
        0x0B => "System.UInt64",
        0x0C => "System.Single",
        0x0D => "System.Double",
        0x0E => "System.String",
        0x16 => "System.TypedReference",
        0x18 => "System.IntPtr",
        0x19 => "System.UIntPtr",
        0x1C => "System.Object",
        _ => null,
    };
}
