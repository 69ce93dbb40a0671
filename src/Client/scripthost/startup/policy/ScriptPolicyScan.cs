using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;

namespace Client.ScriptHost;

/// <summary>
/// The API policy's quick pass, riding on the structure walk over the raw metadata: it sees every row and blob that
/// <see cref="ScriptApiCheck"/> could reach through the image reader (all member references, type specifications,
/// generic method instances and signatures, every instruction's token), so when it finds nothing outside
/// <see cref="ScriptApiPolicy"/> the full walk would not either. Anything it refuses, or cannot place, leaves the
/// decision to the full walk, which names the member and its user; so this pass may doubt too much, never too little.
/// </summary>
internal sealed class ScriptPolicyScan
{
    private const sbyte Allowed = 1;
    private const sbyte Refused = -1;

    // A damaged image can make nesting a cycle; the full walk stops at the same depth.
    private const int MaxNesting = 64;

    private static readonly string AccessCheckSkipNamespace = ScriptApiPolicy.AccessCheckSkip[..ScriptApiPolicy.AccessCheckSkip.LastIndexOf('.')];
    private static readonly string AccessCheckSkipName = ScriptApiPolicy.AccessCheckSkip[(AccessCheckSkipNamespace.Length + 1)..];

    private readonly MetadataReader metadata;
    private readonly sbyte[] typeVerdicts;

    public ScriptPolicyScan(MetadataReader metadata)
    {
        this.metadata = metadata;
        typeVerdicts = new sbyte[metadata.GetTableRowCount(TableIndex.TypeRef) + 1];
    }

    // Set once something was seen that only the full walk can judge.
    private bool doubtful;

    /// <summary>A kind of code refused wherever it appears (pointers, native calls, raw memory).</summary>
    public void Doubt() => doubtful = true;

    /// <summary>A type named in a signature, a base type or an interface: judged as the use of that type.</summary>
    public void TypeHandle(EntityHandle handle)
    {
        if (doubtful || handle.Kind is HandleKind.TypeDefinition or HandleKind.TypeSpecification && Exists(handle))
        {
            // The script's own types, and specifications, whose blobs the structure walk reads row by row.
            return;
        }

        doubtful = handle.Kind != HandleKind.TypeReference || !Exists(handle) || !TypeAllowed((TypeReferenceHandle)handle);
    }

    /// <summary>An instruction's token: types named directly; members and specifications are judged row by row.</summary>
    public void Token(int token)
    {
        if (doubtful)
        {
            return;
        }

        var row = token & 0xFFFFFF;
        var table = (TableIndex)((uint)token >> 24);
        if (table > TableIndex.GenericParamConstraint || row == 0 || row > metadata.GetTableRowCount(table))
        {
            doubtful = true;
            return;
        }

        switch (table)
        {
            case TableIndex.TypeRef:
                doubtful = !TypeAllowed(MetadataTokens.TypeReferenceHandle(row));
                return;
            case TableIndex.TypeDef or TableIndex.Field or TableIndex.MethodDef or TableIndex.MemberRef or TableIndex.TypeSpec or TableIndex.MethodSpec:
                return;
            default:
                doubtful = true;
                return;
        }
    }

    /// <summary>
    /// The rows outside signatures and bodies: assembly references, forwarded types, the type that turns off access
    /// checks, native methods, base types and interfaces, and every member reference by its declaring type and name. Gives true when
    /// nothing here or in what the structure walk reported leaves the policy.
    /// </summary>
    public bool WithinPolicy()
    {
        foreach (var handle in metadata.AssemblyReferences)
        {
            var name = metadata.GetString(metadata.GetAssemblyReference(handle).Name);
            doubtful |= !ScriptApiPolicy.IsHostAssembly(name) && !ScriptApiPolicy.IsFrameworkAssembly(name);
        }

        doubtful |= metadata.GetTableRowCount(TableIndex.ImplMap) > 0 || metadata.GetTableRowCount(TableIndex.ExportedType) > 0;
        foreach (var handle in metadata.TypeDefinitions)
        {
            if (doubtful)
            {
                return false;
            }

            var type = metadata.GetTypeDefinition(handle);
            doubtful |= metadata.StringComparer.Equals(type.Name, AccessCheckSkipName) && metadata.StringComparer.Equals(type.Namespace, AccessCheckSkipNamespace);
            if (!type.BaseType.IsNil)
            {
                TypeHandle(type.BaseType);
            }

            foreach (var implemented in type.GetInterfaceImplementations())
            {
                TypeHandle(metadata.GetInterfaceImplementation(implemented).Interface);
            }
        }

        foreach (var handle in metadata.MethodDefinitions)
        {
            doubtful |= (metadata.GetMethodDefinition(handle).Attributes & MethodAttributes.PinvokeImpl) != 0;
        }

        foreach (var handle in metadata.MemberReferences)
        {
            if (doubtful)
            {
                return false;
            }

            doubtful = !MemberAllowed(metadata.GetMemberReference(handle));
        }

        return !doubtful;
    }

    // The full walk judges a member of a framework type by the member's own entry (an allowed member on a refused
    // type), and a member of any other type by its type.
    private bool MemberAllowed(MemberReference member)
    {
        var parent = member.Parent;
        return parent.Kind switch
        {
            HandleKind.TypeDefinition or HandleKind.MethodDefinition => true,
            HandleKind.TypeReference when Exists(parent) => MemberOf((TypeReferenceHandle)parent, member),
            HandleKind.TypeSpecification when Exists(parent) => MemberOfSpecification((TypeSpecificationHandle)parent, member),
            _ => false,
        };
    }

    private bool MemberOf(TypeReferenceHandle declaring, MemberReference member)
    {
        var outer = Outermost(declaring);
        if (outer.IsNil)
        {
            return false;
        }

        var outerType = metadata.GetTypeReference(outer);
        if (!InFramework(outerType))
        {
            return TypeAllowed(declaring);
        }

        var typeName = FullName(outerType);
        var rule = declaring != outer ? ScriptApiPolicy.ForType(typeName)
            : ScriptApiPolicy.ForMember(typeName, metadata.GetString(member.Name), GenericArity(member));
        return rule.Allowed;
    }

    // The element type a TypeSpec row names: a generic instance's definition, an array's innermost
    // element; a member of a generic parameter belongs to the script's own type.
    private bool MemberOfSpecification(TypeSpecificationHandle handle, MemberReference member)
    {
        var blob = metadata.GetBlobReader(metadata.GetTypeSpecification(handle).Signature);
        for (var depth = 0; depth < MaxNesting && blob.RemainingBytes > 0; depth++)
        {
            var code = blob.ReadByte();
            if (code == 0x15)
            {
                code = blob.ReadByte();
                if (code is not (0x11 or 0x12))
                {
                    return false;
                }
            }

            switch (code)
            {
                case 0x11 or 0x12:
                    var element = blob.ReadTypeHandle();
                    return element.Kind == HandleKind.TypeDefinition ? Exists(element)
                        : element.Kind == HandleKind.TypeReference && Exists(element) && MemberOf((TypeReferenceHandle)element, member);
                case 0x1D or 0x14 or 0x10 or 0x0F or 0x45:
                    // Vector, array, by-reference, pointer, pinned: the element type follows.
                    continue;
                case 0x13 or 0x1E:
                    return true;
                default:
                    return MetadataMemberKey.Primitive(code) is { } primitive && ScriptApiPolicy.ForMember(primitive, metadata.GetString(member.Name), 0).Allowed;
            }
        }

        return false;
    }

    private int GenericArity(MemberReference member)
    {
        const byte GenericFlag = 0x10;
        var signature = metadata.GetBlobReader(member.Signature);
        return (signature.ReadByte() & GenericFlag) != 0 ? signature.ReadCompressedInteger() : 0;
    }

    // The full walk's verdict on a type it meets in a signature or an operand: by its outermost type's scope.
    private bool TypeAllowed(TypeReferenceHandle handle)
    {
        var row = MetadataTokens.GetRowNumber(handle);
        if (typeVerdicts[row] == 0)
        {
            typeVerdicts[row] = Classify(handle) ? Allowed : Refused;
        }

        return typeVerdicts[row] == Allowed;
    }

    private bool Classify(TypeReferenceHandle handle)
    {
        var outer = Outermost(handle);
        if (outer.IsNil)
        {
            return false;
        }

        var type = metadata.GetTypeReference(outer);
        var scope = type.ResolutionScope;
        if (scope.Kind == HandleKind.ModuleDefinition)
        {
            return true;
        }

        if (scope.Kind != HandleKind.AssemblyReference || !Exists(scope))
        {
            return false;
        }

        var assembly = metadata.GetString(metadata.GetAssemblyReference((AssemblyReferenceHandle)scope).Name);
        return ScriptApiPolicy.IsHostAssembly(assembly)
            || (ScriptApiPolicy.IsFrameworkAssembly(assembly) && ScriptApiPolicy.ForType(FullName(type)).Allowed);
    }

    private bool InFramework(TypeReference outer) =>
        outer.ResolutionScope.Kind == HandleKind.AssemblyReference && Exists(outer.ResolutionScope)
        && ScriptApiPolicy.IsFrameworkAssembly(metadata.GetString(metadata.GetAssemblyReference((AssemblyReferenceHandle)outer.ResolutionScope).Name));

    // Nil when the nesting is broken or too deep.
    private TypeReferenceHandle Outermost(TypeReferenceHandle handle)
    {
        for (var depth = 0; depth <= MaxNesting; depth++)
        {
            var scope = metadata.GetTypeReference(handle).ResolutionScope;
            if (scope.Kind != HandleKind.TypeReference)
            {
                return handle;
            }

            if (!Exists(scope))
            {
                return default;
            }

            handle = (TypeReferenceHandle)scope;
        }

        return default;
    }

    private string FullName(TypeReference type)
    {
        var ns = metadata.GetString(type.Namespace);
        var name = metadata.GetString(type.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    private bool Exists(EntityHandle handle)
    {
        var table = handle.Kind switch
        {
            HandleKind.TypeReference => TableIndex.TypeRef,
            HandleKind.TypeSpecification => TableIndex.TypeSpec,
            HandleKind.AssemblyReference => TableIndex.AssemblyRef,
            HandleKind.TypeDefinition => TableIndex.TypeDef,
            _ => (TableIndex?)null,
        };
        var row = MetadataTokens.GetRowNumber(handle);
        return table is { } t && row > 0 && row <= metadata.GetTableRowCount(t);
    }
}
