using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Client.ScriptHost;

/// <summary>
/// A script's construction of a program delegate type other than Action and Func, with up to four parameters (the
/// same ones <see cref="CallSiteRewriter"/> turns into bridge calls), read from the constructor's member reference:
/// the delegate type, and the Action or Func of the same parameters and result that the script's callback becomes first.
/// </summary>
internal sealed class DelegateShape
{
    private static readonly byte[] ConstructorSignature = [0x20, 0x02, 0x01, 0x1C, 0x18];

    // ldarg.0, ldarg.1, newobj shape(object, native int), call bridge<T>, ret: a tiny body of 13 bytes.
    private static readonly byte[] ConstructionBody = [0x36, 0x02, 0x03, 0x73, 0, 0, 0, 0, 0x28, 0, 0, 0, 0, 0x2A];

    private readonly MemberReferenceHandle constructor;
    private readonly MethodInfo invoke;
    private readonly byte[] delegateSignature;
    private readonly byte[][]? typeArguments;

    private DelegateShape(MemberReferenceHandle constructor, MethodInfo invoke, byte[] delegateSignature, byte[][]? typeArguments, bool scriptGeneric)
    {
        this.constructor = constructor;
        this.invoke = invoke;
        this.delegateSignature = delegateSignature;
        this.typeArguments = typeArguments;
        ScriptGeneric = scriptGeneric;
    }

    /// <summary>The delegate type's arguments name the script's generic parameters, which a method of another type cannot see.</summary>
    public bool ScriptGeneric { get; }

    /// <summary>The shape of a constructor token, or null when the rewrite leaves the construction as it is.</summary>
    public static DelegateShape? Of(MetadataReader metadata, EntityHandle constructor)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        if (constructor.Kind != HandleKind.MemberReference)
        {
            return null;
        }

        // Every delegate type's constructor is (object, native int): other two-parameter constructors are ruled out
        // by their signature before anything is resolved.
        var reference = metadata.GetMemberReference((MemberReferenceHandle)constructor);
        if (!metadata.StringComparer.Equals(reference.Name, ".ctor") || !IsDelegateConstructor(metadata.GetBlobReader(reference.Signature)))
        {
            return null;
        }

        var element = Parent(metadata, reference.Parent, out var arguments, out var scriptGeneric);
        if (element.IsNil || MetadataMemberKey.OuterScope(metadata, element) is not { Kind: HandleKind.AssemblyReference } scope || IsGenericKind(metadata, element))
        {
            return null;
        }

        var assembly = ProgramAssemblies.AssemblyOf(ProgramAssemblies.NameOf(metadata.GetAssemblyReference((AssemblyReferenceHandle)scope)));
        if (ProgramAssemblies.Resolve(MetadataMemberKey.FullName(metadata, element), assembly) is not { } definition || definition.BaseType != typeof(MulticastDelegate)
            || definition.GetMethod("Invoke") is not { } invoke)
        {
            return null;
        }

        var parameters = invoke.GetParameters();
        if (parameters.Length > 4)
        {
            return null;
        }

        foreach (var parameter in parameters)
        {
            if (parameter.ParameterType.IsByRef || parameter.ParameterType.IsPointer)
            {
                return null;
            }
        }

        var delegateSignature = reference.Parent.Kind == HandleKind.TypeSpecification
            ? metadata.GetBlobBytes(metadata.GetTypeSpecification((TypeSpecificationHandle)reference.Parent).Signature)
            : [0x12, .. Compressed(HostReferences.TypeDefOrRefOrSpec(MetadataTokens.GetToken(element)))];
        return new DelegateShape((MemberReferenceHandle)constructor, invoke, delegateSignature, arguments, scriptGeneric);
    }

    /// <summary>
    /// The type arguments of the Action or Func that stands for a delegate with this Invoke: its parameter types,
    /// then its return type when it has one.
    /// </summary>
    internal static List<Type> ArgumentsOf(MethodInfo invoke, out bool returns)
    {
        ArgumentNullException.ThrowIfNull(invoke);
        var types = new List<Type>();
        foreach (var parameter in invoke.GetParameters())
        {
            types.Add(parameter.ParameterType);
        }

        returns = invoke.ReturnType != typeof(void);
        if (returns)
        {
            types.Add(invoke.ReturnType);
        }

        return types;
    }

    /// <summary>
    /// Appends the method that replaces the construction: (object target, native int method) to the delegate,
    /// through the Action or Func of its shape and <paramref name="bridge"/>.
    /// </summary>
    public int Append(ScriptImagePatch patch, HostReferences references, int bridge)
    {
        ArgumentNullException.ThrowIfNull(patch);
        ArgumentNullException.ThrowIfNull(references);
        var types = ArgumentsOf(invoke, out var returns);

        var shape = references.Type(GenericKind(types.Count, returns));
        if (types.Count > 0)
        {
            var instance = new BlobBuilder();
            instance.WriteByte(0x15);
            instance.WriteByte(0x12);
            instance.WriteCompressedInteger(HostReferences.TypeDefOrRefOrSpec(shape));
            instance.WriteCompressedInteger(types.Count);
            foreach (var type in types)
            {
                references.Encode(instance, type, typeArguments);
            }

            shape = patch.AddTypeSpecification(patch.Blob(instance));
        }

        var shapeConstructor = patch.AddMemberReference(shape, ".ctor", patch.Blob(ConstructorSignature));
        var instantiation = new BlobBuilder();
        instantiation.WriteByte(0x0A);
        instantiation.WriteByte(1);
        instantiation.WriteBytes(delegateSignature);
        var bridgeCall = patch.AddMethodSpecification(bridge, patch.Blob(instantiation));

        var signature = new BlobBuilder();
        signature.WriteByte(0x00);
        signature.WriteByte(2);
        signature.WriteBytes(delegateSignature);
        signature.WriteByte(0x1C);
        signature.WriteByte(0x18);

        var body = (byte[])ConstructionBody.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), shapeConstructor);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(9), bridgeCall);
        return patch.AddMethodDefinition(
            MethodAttributes.Public | MethodAttributes.Static | MethodAttributes.HideBySig,
            "Construct" + MetadataTokens.GetRowNumber(constructor).ToString(System.Globalization.CultureInfo.InvariantCulture),
            patch.Blob(signature),
            body);
    }

    /// <summary>The open Action or Func of <paramref name="count"/> type arguments (the result last when it <paramref name="returns"/>).</summary>
    public static Type GenericKind(int count, bool returns) => returns
        ? count switch { 1 => typeof(Func<>), 2 => typeof(Func<,>), 3 => typeof(Func<,,>), 4 => typeof(Func<,,,>), _ => typeof(Func<,,,,>) }
        : count switch { 0 => typeof(Action), 1 => typeof(Action<>), 2 => typeof(Action<,>), 3 => typeof(Action<,,>), _ => typeof(Action<,,,>) };

    // The delegate's type reference, and for a generic instance the bytes of each type argument.
    private static TypeReferenceHandle Parent(MetadataReader metadata, EntityHandle parent, out byte[][]? arguments, out bool scriptGeneric)
    {
        arguments = null;
        scriptGeneric = false;
        if (parent.Kind == HandleKind.TypeReference)
        {
            return (TypeReferenceHandle)parent;
        }

        if (parent.Kind != HandleKind.TypeSpecification)
        {
            return default;
        }

        var signature = metadata.GetBlobReader(metadata.GetTypeSpecification((TypeSpecificationHandle)parent).Signature);
        if (signature.ReadByte() != 0x15 || signature.ReadByte() != 0x12 || signature.ReadTypeHandle() is not { Kind: HandleKind.TypeReference } element)
        {
            return default;
        }

        arguments = new byte[signature.ReadCompressedInteger()][];
        for (var i = 0; i < arguments.Length; i++)
        {
            var start = signature.Offset;
            scriptGeneric |= MetadataMemberKey.NamesGenericParameter(ref signature, 0);
            var end = signature.Offset;
            signature.Offset = start;
            arguments[i] = signature.ReadBytes(end - start);
        }

        return (TypeReferenceHandle)element;
    }

    private static bool IsDelegateConstructor(BlobReader signature)
    {
        if (signature.Length != ConstructorSignature.Length)
        {
            return false;
        }

        foreach (var expected in ConstructorSignature)
        {
            if (signature.ReadByte() != expected)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsGenericKind(MetadataReader metadata, TypeReferenceHandle element)
    {
        var type = metadata.GetTypeReference(element);
        if (!metadata.StringComparer.Equals(type.Namespace, "System"))
        {
            return false;
        }

        var name = metadata.GetString(type.Name);
        return name == "Action" || name.StartsWith("Action`", StringComparison.Ordinal) || name.StartsWith("Func`", StringComparison.Ordinal);
    }

    private static byte[] Compressed(int value)
    {
        var builder = new BlobBuilder(16);
        builder.WriteCompressedInteger(value);
        return builder.ToArray();
    }
}
