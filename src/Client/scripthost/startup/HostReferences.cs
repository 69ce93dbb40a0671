using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Client.ScriptHost;

/// <summary>
/// References from a copied script image to the host's own methods and types, appended as rows after the copy:
/// an assembly reference per assembly (the image's own when it names it already), a type reference per type and a
/// member reference per method, each made once.
/// </summary>
internal sealed class HostReferences
{
    // Tokens as plain numbers: dictionaries over the metadata reader's handle types would be compiled at run time.
    private readonly ScriptImagePatch patch;
    private readonly Dictionary<string, int> assemblies = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, int> types = [];
    private readonly Dictionary<MethodInfo, int> methods = [];

    public HostReferences(ScriptImagePatch patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        this.patch = patch;
        var metadata = patch.Metadata;
        foreach (var handle in metadata.AssemblyReferences)
        {
            assemblies.TryAdd(metadata.GetString(metadata.GetAssemblyReference(handle).Name), MetadataTokens.GetToken(handle));
        }
    }

    /// <summary>The coded form of a type token in a signature.</summary>
    public static int TypeDefOrRefOrSpec(int token) => ((token & 0xFFFFFF) << 2) | ((token >>> 24) switch { 0x02 => 0, 0x01 => 1, _ => 2 });

    /// <summary>A member reference token for a static or instance method of a non-generic type of the program.</summary>
    public int Method(MethodInfo method)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (methods.TryGetValue(method, out var known))
        {
            return known;
        }

        var signature = new BlobBuilder();
        var arguments = method.IsGenericMethodDefinition ? method.GetGenericArguments().Length : 0;
        signature.WriteByte(new SignatureHeader(SignatureKind.Method, SignatureCallingConvention.Default, (method.IsStatic ? 0 : SignatureAttributes.Instance) | (arguments > 0 ? SignatureAttributes.Generic : 0)).RawValue);
        if (arguments > 0)
        {
            signature.WriteCompressedInteger(arguments);
        }

        var parameters = method.GetParameters();
        signature.WriteCompressedInteger(parameters.Length);
        Encode(signature, method.ReturnType, null);
        foreach (var parameter in parameters)
        {
            Encode(signature, parameter.ParameterType, null);
        }

        var token = patch.AddMemberReference(Type(method.DeclaringType!), method.Name, patch.Blob(signature));
        methods[method] = token;
        return token;
    }

    /// <summary>A type reference token for a type definition of the program or the framework (nested ones through their declaring type).</summary>
    public int Type(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (types.TryGetValue(type, out var known))
        {
            return known;
        }

        var scope = type.IsNested ? Type(type.DeclaringType!) : Assembly(type.Assembly);
        var token = patch.AddTypeReference(scope, type.IsNested ? "" : type.Namespace ?? "", type.Name);
        types[type] = token;
        return token;
    }

    /// <summary>
    /// Writes a type into a signature. Generic parameters of a type are written as the bytes of
    /// <paramref name="typeArguments"/> when given (a type's parameters filled in from a generic instance).
    /// </summary>
    public void Encode(BlobBuilder signature, Type type, IReadOnlyList<byte[]>? typeArguments)
    {
        ArgumentNullException.ThrowIfNull(signature);
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsGenericParameter)
        {
            if (type.DeclaringMethod == null && typeArguments != null)
            {
                signature.WriteBytes(typeArguments[type.GenericParameterPosition]);
                return;
            }

            signature.WriteByte(type.DeclaringMethod != null ? (byte)0x1E : (byte)0x13);
            signature.WriteCompressedInteger(type.GenericParameterPosition);
            return;
        }

        if (type.IsByRef || type.IsPointer || type.IsSZArray)
        {
            signature.WriteByte(type.IsByRef ? (byte)0x10 : type.IsPointer ? (byte)0x0F : (byte)0x1D);
            Encode(signature, type.GetElementType()!, typeArguments);
            return;
        }

        if (type.IsArray)
        {
            var rank = type.GetArrayRank();
            signature.WriteByte(0x14);
            Encode(signature, type.GetElementType()!, typeArguments);
            signature.WriteCompressedInteger(rank);
            signature.WriteCompressedInteger(0);
            signature.WriteCompressedInteger(rank);
            for (var i = 0; i < rank; i++)
            {
                signature.WriteCompressedInteger(0);
            }

            return;
        }

        if (Primitive(type) is var code and > 0)
        {
            signature.WriteByte(code);
            return;
        }

        if (type.IsConstructedGenericType)
        {
            signature.WriteByte(0x15);
            signature.WriteByte(type.IsValueType ? (byte)0x11 : (byte)0x12);
            signature.WriteCompressedInteger(TypeDefOrRefOrSpec(Type(type.GetGenericTypeDefinition())));
            var arguments = type.GetGenericArguments();
            signature.WriteCompressedInteger(arguments.Length);
            foreach (var argument in arguments)
            {
                Encode(signature, argument, typeArguments);
            }

            return;
        }

        signature.WriteByte(type.IsValueType ? (byte)0x11 : (byte)0x12);
        signature.WriteCompressedInteger(TypeDefOrRefOrSpec(Type(type)));
    }

    private int Assembly(Assembly assembly)
    {
        var name = assembly.GetName();
        if (assemblies.TryGetValue(name.Name!, out var known))
        {
            return known;
        }

        var reference = patch.AddAssemblyReference(name.Name!, name.Version ?? new Version(0, 0, 0, 0), name.CultureName ?? "", name.GetPublicKeyToken());
        assemblies[name.Name!] = reference;
        return reference;
    }

    private static byte Primitive(Type type) => type == typeof(void) ? (byte)0x01
        : type == typeof(object) ? (byte)0x1C
        : type == typeof(string) ? (byte)0x0E
        : type == typeof(IntPtr) ? (byte)0x18
        : type == typeof(UIntPtr) ? (byte)0x19
        : type == typeof(TypedReference) ? (byte)0x16
        : type.IsEnum ? (byte)0
        : (byte)(System.Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => 0x02,
            TypeCode.Char => 0x03,
            TypeCode.SByte => 0x04,
            TypeCode.Byte => 0x05,
            TypeCode.Int16 => 0x06,
            TypeCode.UInt16 => 0x07,
            TypeCode.Int32 => 0x08,
            TypeCode.UInt32 => 0x09,
            TypeCode.Int64 => 0x0A,
            TypeCode.UInt64 => 0x0B,
            TypeCode.Single => 0x0C,
            TypeCode.Double => 0x0D,
            _ => 0,
        });
}
