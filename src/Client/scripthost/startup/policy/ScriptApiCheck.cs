/*
 * Decides whether a script module keeps to ScriptApiPolicy and names the first use that does not.
 * FirstViolation goes from assembly references and forwarders to attributes and then through each
 * type, its fields, methods and instructions. These lead to Method, Field, Member and Type, which
 * reduce a reference to an outermost type and ask the policy about it. A null result means
 * "nothing refused" throughout, so checks chain with ?? and the first hit ends the walk. Enforce
 * turns a hit into an exception, while Find returns it.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Client.ScriptHost;

/// <summary>
/// Walks a script image before it is loaded and refuses it at the first use of something <see cref="ScriptApiPolicy"/>
/// does not allow: every type and member it refers to from its metadata and method bodies, and the kinds of code
/// that need no reference at all (pointers, native methods, stack allocation). Reads only the image.
/// </summary>
internal sealed class ScriptApiCheck
{
    private readonly ModuleDefinition module;
    /// <summary>
    /// Keyed by scope and outermost type name. A null value is a verdict as well, "allowed", so
    /// only the result of TryGetValue tells whether a type was judged before.
    /// </summary>
    private readonly Dictionary<string, (string Member, ScriptApiRule Rule)?> typeVerdicts = new(StringComparer.Ordinal);
    /// <summary>
    /// The place the walk has reached, for the message. It is set before the checks of that place,
    /// and since the walk stops at its first hit it still names the right user when Found reads it.
    /// </summary>
    private string user = "";

    /// <summary>
    /// One instance serves one walk: the current place and the cached verdicts belong to a single
    /// module.
    /// </summary>
    private ScriptApiCheck(ModuleDefinition module) => this.module = module;

    /// <summary>
    /// Throws <see cref="ScriptRefusedException"/> naming the first refused member and where it is used. An image that
    /// the structure check's scan found plainly within the policy needs no walk here.
    /// </summary>
    public static void Enforce(ScriptImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!image.WithinPolicy)
        {
            Enforce(image.Module);
        }
    }

    /// <summary>Throws <see cref="ScriptRefusedException"/> naming the first refused member and where it is used.</summary>
    public static void Enforce(ModuleDefinition module)
    {
        ArgumentNullException.ThrowIfNull(module);
        (string User, string Member, ScriptApiRule Rule)? found;
        // The try block covers the walk alone. The refusal is thrown after it, so it is not
        // mistaken for a damaged image.
        try
        {
            found = new ScriptApiCheck(module).FirstViolation();
        }
        catch (Exception e)
        {
            // Method bodies are read as the walk reaches them, so a damaged one fails here.
            throw ScriptImage.Damaged(e);
        }

        if (found != null)
        {
            var (user, member, rule) = found.Value;
            // A module without an assembly manifest has no Assembly, so the module's own name
            // stands in.
            throw new ScriptRefusedException(
                $"The script assembly {module.Assembly?.Name.Name ?? module.Name} is refused: {user} uses {member} ({rule.Reason}).");
        }
    }

    /// <summary>The first refused use, or null when the image keeps to the policy.</summary>
    public static (string User, string Member, ScriptApiRule Rule)? Find(ModuleDefinition module)
    {
        // Unlike Enforce, this lets an exception from a damaged image through as it is.
        ArgumentNullException.ThrowIfNull(module);
        return new ScriptApiCheck(module).FirstViolation();
    }

    private (string User, string Member, ScriptApiRule Rule)? FirstViolation()
    {
        user = "the assembly's references";
        foreach (var reference in module.AssemblyReferences)
        {
            // A reference is refused only when it is neither a host nor a framework assembly. This
            // is judged by name and from the reference table, so an unused reference counts too.
            if (!ScriptApiPolicy.IsHostAssembly(reference.Name) && !ScriptApiPolicy.IsFrameworkAssembly(reference.Name))
            {
                return (user, "assembly " + reference.Name, ScriptApiPolicy.Rule(ScriptApiPolicy.OtherAssemblies));
            }
        }

        // The runtime resolves a reference to the script's own module through its forwarders, so a forwarded name
        // would reach any framework type without a reference the walk could judge.
        user = "the assembly's exported types";
        // The body returns on its first turn: a single exported type is enough for a refusal.
        foreach (var exported in module.ExportedTypes)
        {
            return (user, "forwarded type " + exported.FullName, ScriptApiPolicy.Rule(ScriptApiPolicy.TypeForwarders));
        }

        user = "the assembly's attributes";
        // The module's attributes are looked at only when the assembly's gave no hit. Assembly can
        // be null here, which Attributes accepts.
        if ((Attributes(module.Assembly) ?? Attributes(module)) is { } assemblyLevel)
        {
            return Found(assemblyLevel);
        }

        // GetTypes includes nested types, so TypeViolation does not have to go into them itself.
        foreach (var type in module.GetTypes())
        {
            if (TypeViolation(type) is { } found)
            {
                return Found(found);
            }
        }

        return null;
    }

    private (string User, string Member, ScriptApiRule Rule) Found((string Member, ScriptApiRule Rule) found) => (user, found.Member, found.Rule);

    private (string, ScriptApiRule)? TypeViolation(TypeDefinition type)
    {
        user = type.FullName;
        // The script's own definitions pass in Type and Method without a question to the policy,
        // so a type declared under this name has to be caught here, at its definition.
        if (string.Equals(type.FullName, ScriptApiPolicy.AccessCheckSkip, StringComparison.Ordinal))
        {
            return (type.FullName, ScriptApiPolicy.Rule(ScriptApiPolicy.AccessCheckSkip));
        }

        // Interfaces and the module's global type have no base type; Type answers null for that.
        if ((Type(type.BaseType) ?? Attributes(type)) is { } found)
        {
            return found;
        }

        foreach (var implemented in type.Interfaces)
        {
            if (Type(implemented.InterfaceType) is { } viaInterface)
            {
                return viaInterface;
            }
        }

        foreach (var field in type.Fields)
        {
            // Narrows the place from the type to the field, so that a refusal reads like
            // "Some.Type::field uses ...".
            user = type.FullName + "::" + field.Name;
            if ((Type(field.FieldType) ?? Attributes(field)) is { } viaField)
            {
                return viaField;
            }
        }

        foreach (var method in type.Methods)
        {
            if (MethodViolation(method) is { } viaMethod)
            {
                return viaMethod;
            }
        }

        return null;
    }

    private (string, ScriptApiRule)? MethodViolation(MethodDefinition method)
    {
        user = method.DeclaringType.FullName + "::" + method.Name;
        // A native method has no instructions to walk, so its declaration alone is refused; either
        // sign of one is enough.
        if (method.IsPInvokeImpl || method.HasPInvokeInfo)
        {
            // With import data the message names library and entry point, as in "lib!Entry";
            // without it, only the method's name.
            var target = method.PInvokeInfo is { } info ? info.Module.Name + "!" + info.EntryPoint : method.Name;
            return ("native method " + target, ScriptApiPolicy.Rule(ScriptApiPolicy.NativeMethods));
        }

        if ((Attributes(method) ?? Type(method.ReturnType)) is { } found)
        {
            return found;
        }

        foreach (var parameter in method.Parameters)
        {
            if (Type(parameter.ParameterType) is { } viaParameter)
            {
                return viaParameter;
            }
        }

        // Abstract and interface methods end here, with their signature already checked.
        if (!method.HasBody)
        {
            return null;
        }

        var body = method.Body;
        // A local's type need not appear in any instruction, so the operands alone would not
        // reveal it.
        foreach (var local in body.Variables)
        {
            if (Type(local.VariableType) is { } viaLocal)
            {
                return viaLocal;
            }
        }

        foreach (var instruction in body.Instructions)
        {
            var code = instruction.OpCode.Code;
            // The operand of calli is a bare call signature, none of the reference kinds in the
            // switch below, so it must be recognised by its opcode. The next two checks are by
            // opcode because those instructions have no operand.
            if (code == Code.Calli)
            {
                return ("an indirect call (calli)", ScriptApiPolicy.Rule(ScriptApiPolicy.FunctionPointers));
            }

            if (code == Code.Localloc)
            {
                return ("stackalloc (localloc)", ScriptApiPolicy.Rule(ScriptApiPolicy.StackAllocation));
            }

            if (code is Code.Cpblk or Code.Initblk)
            {
                return ("a raw block copy (" + instruction.OpCode.Name + ")", ScriptApiPolicy.Rule(ScriptApiPolicy.PointerTypes));
            }

            // The operand decides and not the opcode, so calls, constructions, ldftn, ldtoken and
            // casts are all covered. Strings, numbers, branch targets and locals fall to null.
            var viaOperand = instruction.Operand switch
            {
                MethodReference called => Method(called),
                FieldReference field => Field(field),
                TypeReference type => Type(type),
                _ => null,
            };
            if (viaOperand != null)
            {
                return viaOperand;
            }
        }

        return null;
    }

    /// <summary>
    /// An attribute is judged as a use of its constructor, which also covers the attribute's type.
    /// </summary>
    private (string, ScriptApiRule)? Attributes(ICustomAttributeProvider? provider)
    {
        if (provider is not { HasCustomAttributes: true })
        {
            return null;
        }

        foreach (var attribute in provider.CustomAttributes)
        {
            if (Method(attribute.Constructor) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Judges a method reference by its generic arguments, then its declaring type and name, then
    /// the types in its signature.
    /// </summary>
    private (string, ScriptApiRule)? Method(MethodReference method)
    {
        if (method is GenericInstanceMethod generic)
        {
            foreach (var argument in generic.GenericArguments)
            {
                if (Type(argument) is { } viaArgument)
                {
                    return viaArgument;
                }
            }

            // The arguments are done; from here on the open method is judged, whose name and
            // number of generic parameters the policy knows.
            method = generic.ElementMethod;
        }

        // A method defined in this module is checked where TypeViolation reaches its definition.
        if (method is MethodDefinition)
        {
            return null;
        }

        // Member comes first, so a refused member is reported by its own name and not by the type
        // it returns.
        if ((Member(method.DeclaringType, method.Name, method.GenericParameters.Count) ?? Type(method.ReturnType)) is { } found)
        {
            return found;
        }

        // A permitted member can still take a refused type, so the signature is checked as well.
        foreach (var parameter in method.Parameters)
        {
            if (Type(parameter.ParameterType) is { } viaParameter)
            {
                return viaParameter;
            }
        }

        return null;
    }

    private (string, ScriptApiRule)? Field(FieldReference field) =>
        field is FieldDefinition ? null : Member(field.DeclaringType, field.Name, 0) ?? Type(field.FieldType);

    // A member of a framework type: the member's own entry may allow it on a refused type (and the other way round).
    private (string, ScriptApiRule)? Member(TypeReference declaring, string name, int genericArity)
    {
        // For a member of List<X>, X is judged before the member: a refused X is reported even if
        // the list and the member are allowed.
        if (declaring is GenericInstanceType instance)
        {
            foreach (var argument in instance.GenericArguments)
            {
                if (Type(argument) is { } viaArgument)
                {
                    return viaArgument;
                }
            }
        }

        // Strips the instantiation, so List<int> is looked up as List`1.
        var element = declaring.GetElementType();
        var outer = Outermost(element);
        // Entries for single members exist for framework types only; with another scope the
        // verdict on the type decides.
        if (outer.Scope is not AssemblyNameReference scope || !ScriptApiPolicy.IsFrameworkAssembly(scope.Name))
        {
            return Type(element);
        }

        // A member entry is looked up only when the declaring type is not nested. For a nested
        // type the verdict on its outermost type decides, whatever the member is called.
        var rule = element == outer ? ScriptApiPolicy.ForMember(outer.FullName, name, genericArity) : ScriptApiPolicy.ForType(outer.FullName);
        // The image library writes nested types as Outer/Inner; the message shows
        // Outer+Inner::Name.
        return rule.Allowed ? null : (element.FullName.Replace('/', '+') + "::" + name, rule);
    }

    /// <summary>
    /// Peels one layer per call until a plain reference is left: a by-reference int[] goes from
    /// by-reference to array to Int32. Pointer, function pointer, generic and modifier cases must
    /// stand before the general TypeSpecification case, which would otherwise take them and look
    /// only at their element.
    /// </summary>
    private (string, ScriptApiRule)? Type(TypeReference? type)
    {
        switch (type)
        {
            case null or GenericParameter:
                return null;
            case PointerType:
                return (type.FullName, ScriptApiPolicy.Rule(ScriptApiPolicy.PointerTypes));
            case FunctionPointerType:
                return (type.FullName, ScriptApiPolicy.Rule(ScriptApiPolicy.FunctionPointers));
            case GenericInstanceType generic:
                foreach (var argument in generic.GenericArguments)
                {
                    if (Type(argument) is { } viaArgument)
                    {
                        return viaArgument;
                    }
                }

                return Type(generic.ElementType);
            case IModifierType modified:
                // A modifier names a type of its own, so both it and the modified type have to
                // pass.
                return Type(modified.ModifierType) ?? Type(((TypeSpecification)type).ElementType);
            case TypeSpecification typeSpec:
                return Type(typeSpec.ElementType);
            case TypeDefinition:
                return null;
        }

        var outer = Outermost(type);
        // The scope is part of the key because two assemblies can hold types of the same full
        // name. Nested types share the entry of their outermost type.
        var key = outer.Scope?.Name + "|" + outer.FullName;
        if (!typeVerdicts.TryGetValue(key, out var verdict))
        {
            verdict = Classify(outer);
            typeVerdicts[key] = verdict;
        }

        return verdict;
    }

    /// <summary>
    /// Gives the uncached verdict on an outermost type by where it comes from: the script's own
    /// module and host assemblies pass whole, framework types go by the policy's entry, and any
    /// other scope is refused.
    /// </summary>
    private (string, ScriptApiRule)? Classify(TypeReference outer)
    {
        switch (outer.Scope)
        {
            case ModuleDefinition:
                return null;
            case AssemblyNameReference scope when ScriptApiPolicy.IsHostAssembly(scope.Name):
                return null;
            case AssemblyNameReference scope when ScriptApiPolicy.IsFrameworkAssembly(scope.Name):
                var rule = ScriptApiPolicy.ForType(outer.FullName);
                return rule.Allowed ? null : (outer.FullName, rule);
            default:
                return (outer.FullName + " from " + outer.Scope?.Name, ScriptApiPolicy.Rule(ScriptApiPolicy.OtherAssemblies));
        }
    }

    // A damaged image can make nesting a cycle; no real nesting is anywhere near this deep.
    private static TypeReference Outermost(TypeReference type)
    {
        for (var depth = 0; type.DeclaringType != null; depth++)
        {
            // 64 steps outwards are allowed; a type that still has a declaring type after them is
            // refused. Without the limit a cycle would keep this loop running forever. Enforce
            // reports the exception as a damaged image.
            if (depth == 64)
            {
                throw new BadImageFormatException("the script assembly image is damaged (type " + type.Name + " is nested in itself)");
            }

            type = type.DeclaringType;
        }

        return type;
    }
}
