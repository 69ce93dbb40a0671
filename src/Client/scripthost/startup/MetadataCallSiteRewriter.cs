using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Client.ScriptHost;

/// <summary>
/// The call-site rewrite of <see cref="CallSiteRewriter"/> on the framework's metadata reader, which the runtime has
/// precompiled: the image keeps its tables, heaps and bodies (<see cref="ScriptImagePatch"/>), so tokens and IL
/// offsets stay as they were and the symbols stay valid, and each site is patched in place. A
/// redirected call becomes a call of the same five bytes (a constrained prefix before it becomes no-operations); a
/// construction of a program delegate becomes a call of a method appended in a type of its own, which makes the
/// Action or Func of the same shape and hands it to the delegate bridge. Matches exactly what the other rewrite matches.
/// </summary>
internal static class MetadataCallSiteRewriter
{
    /// <summary>The type that holds the appended delegate constructions; not a script type.</summary>
    public const string ConstructionsTypeName = "<ScriptHost>DelegateConstructions";

    private const byte Call = 0x28;

    /// <summary>
    /// Rewrites the image; gives why it cannot (a feature the copy does not carry over faithfully), else null with
    /// <paramref name="image"/> the rewritten image (null when no site matched) and <paramref name="sites"/> how many
    /// sites changed. A damaged image fails with <see cref="BadImageFormatException"/>.
    /// </summary>
    public static string? TryRewrite(byte[] dll, BodyCallTokens calls, RedirectionMap map, MethodInfo delegateBridge, out byte[]? image, out int sites)
    {
        ArgumentNullException.ThrowIfNull(dll);
        ArgumentNullException.ThrowIfNull(calls);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(delegateBridge);
        image = null;
        sites = 0;

        using var pe = new PEReader(System.Runtime.InteropServices.ImmutableCollectionsMarshal.AsImmutableArray(dll));
        var metadata = pe.GetMetadataReader();
        var plan = new SitePlan(metadata, map);
        var methods = metadata.GetTableRowCount(TableIndex.MethodDef);
        // Method row, site and token of each match, three numbers apiece.
        var found = new List<int>();
        for (var row = 1; row <= methods; row++)
        {
            var tokens = calls.Of(row);
            var offsets = calls.SitesOf(row);
            for (var i = 0; i < tokens.Length; i++)
            {
                if (plan.Decide(tokens[i]) is { } unsupported)
                {
                    return unsupported;
                }

                if (plan.Matches(tokens[i]))
                {
                    found.Add(row);
                    found.Add(offsets[i]);
                    found.Add(tokens[i]);
                }
            }
        }

        if (found.Count == 0)
        {
            return null;
        }

        var patch = ScriptImagePatch.Of(pe, metadata, dll);
        if (patch.Unsupported != null)
        {
            return patch.Unsupported;
        }

        var targets = plan.Append(patch, delegateBridge);
        for (var i = 0; i < found.Count; i += 3)
        {
            var (site, token) = (found[i + 1], found[i + 2]);
            patch.Patch(found[i], site >> 1, Call, targets[token], dropPrefix: (site & 1) != 0 && token >= 0);
        }

        image = patch.Serialize();
        if (image == null)
        {
            return patch.Unsupported;
        }

        sites = found.Count / 3;
        return null;
    }

    /// <summary>Which call tokens go where, decided once per token.</summary>
    private sealed class SitePlan(MetadataReader metadata, RedirectionMap map)
    {
        private readonly Dictionary<int, MethodInfo?> calls = [];
        private readonly Dictionary<int, DelegateShape?> constructions = [];

        public string? Decide(int token)
        {
            if (token < 0)
            {
                if (!constructions.ContainsKey(token))
                {
                    var shape = DelegateShape.Of(metadata, MetadataTokens.EntityHandle(~token));
                    if (shape is { ScriptGeneric: true })
                    {
                        return "a construction of a program delegate over the script's generic parameters";
                    }

                    constructions[token] = shape;
                }

                return null;
            }

            if (!calls.ContainsKey(token))
            {
                calls[token] = Handler(MetadataTokens.EntityHandle(token));
            }

            return null;
        }

        public bool Matches(int token) => token < 0 ? constructions[token] != null : calls[token] != null;

        /// <summary>Appends the rows the matched sites call; gives the new call token per site token.</summary>
        public Dictionary<int, int> Append(ScriptImagePatch patch, MethodInfo delegateBridge)
        {
            var references = new HostReferences(patch);
            var targets = new Dictionary<int, int>();
            foreach (var (token, handler) in calls)
            {
                if (handler == null)
                {
                    continue;
                }

                var target = references.Method(handler);
                var called = MetadataTokens.EntityHandle(token);
                if (called.Kind == HandleKind.MethodSpecification)
                {
                    var spec = metadata.GetMethodSpecification((MethodSpecificationHandle)called);
                    target = patch.AddMethodSpecification(target, patch.Blob(metadata.GetBlobBytes(spec.Signature)));
                }

                targets[token] = target;
            }

            var bridge = 0;
            foreach (var (token, shape) in constructions)
            {
                if (shape != null)
                {
                    bridge = bridge == 0 ? references.Method(delegateBridge) : bridge;
                    targets[token] = shape.Append(patch, references, bridge);
                }
            }

            if (bridge != 0)
            {
                patch.AddTypeDefinition(
                    TypeAttributes.NotPublic | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.BeforeFieldInit,
                    "",
                    ConstructionsTypeName,
                    references.Type(typeof(object)));
            }

            return targets;
        }

        // As CallSiteRewriter: a method whose name has a handler and whose key is registered; a generic call whose
        // type arguments are all script classes takes the handler's "Hot" twin when it has one.
        private MethodInfo? Handler(EntityHandle called)
        {
            var method = called.Kind == HandleKind.MethodSpecification ? metadata.GetMethodSpecification((MethodSpecificationHandle)called).Method : called;
            var name = method.Kind switch
            {
                HandleKind.MemberReference => metadata.GetMemberReference((MemberReferenceHandle)method).Name,
                HandleKind.MethodDefinition => metadata.GetMethodDefinition((MethodDefinitionHandle)method).Name,
                _ => default,
            };
            if (name.IsNil || !map.MayHandle(metadata.GetString(name)) || MetadataMemberKey.Of(metadata, called) is not { } key || !map.TryGetHandler(key, out var handler))
            {
                return null;
            }

            if (called.Kind == HandleKind.MethodSpecification && ScriptClassArguments((MethodSpecificationHandle)called)
                && handler.DeclaringType!.GetMethod(handler.Name + "Hot", BindingFlags.Public | BindingFlags.Static) is { IsGenericMethodDefinition: true } twin)
            {
                return twin;
            }

            return handler;
        }

        private bool ScriptClassArguments(MethodSpecificationHandle handle)
        {
            var signature = metadata.GetBlobReader(metadata.GetMethodSpecification(handle).Signature);
            signature.ReadByte();
            var count = signature.ReadCompressedInteger();
            for (var i = 0; i < count; i++)
            {
                if (signature.ReadByte() is not (0x11 or 0x12) || signature.ReadTypeHandle() is not { Kind: HandleKind.TypeDefinition } type
                    || (metadata.GetTypeDefinition((TypeDefinitionHandle)type).Attributes & TypeAttributes.Interface) != 0)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
