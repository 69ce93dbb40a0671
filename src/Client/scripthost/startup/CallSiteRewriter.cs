using System.Reflection;
using System.Text;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Client.ScriptHost;

/// <summary>
/// Points the script's own call sites of redirected methods at their handlers, and its constructions of program
/// delegate types at the delegate bridge, before the image is loaded; so the registries take effect for calls made
/// from the script and for nothing else. Runs after the API check: it only adds calls into the host.
/// </summary>
internal static class CallSiteRewriter
{
    /// <summary>
    /// Rewrites every matching call and delegate construction in the module; gives how many sites changed. A body
    /// none of whose <paramref name="calls"/> could match is left unread, and is written back as it came.
    /// <paramref name="delegateBridge"/> is the open generic method (one type parameter, one delegate parameter) that
    /// turns a script callback into the program's delegate type.
    /// </summary>
    public static int Rewrite(ModuleDefinition module, RedirectionMap map, BodyCallTokens calls, MethodInfo delegateBridge)
    {
        var imported = new Dictionary<MethodInfo, MethodReference>();
        var sites = 0;
        foreach (var type in module.GetTypes())
        {
            foreach (var method in type.Methods)
            {
                if (method.HasBody && MayRewrite(module, map, calls.Of((int)method.MetadataToken.RID)))
                {
                    sites += RewriteBody(module, method.Body, map, delegateBridge, imported);
                }
            }
        }

        return sites;
    }

    /// <summary>The key of a call site's method, the same as <see cref="RedirectionMap.KeyOf"/> gives for the method it names.</summary>
    public static string KeyOf(MethodReference method)
    {
        ArgumentNullException.ThrowIfNull(method);
        var open = method is GenericInstanceMethod instance ? instance.ElementMethod : method;
        var builder = new StringBuilder();
        var declaring = method.DeclaringType is GenericInstanceType generic ? generic.ElementType : method.DeclaringType;
        builder.Append(declaring.FullName.Replace('/', '+')).Append("::").Append(open.Name);
        if (open.HasGenericParameters)
        {
            builder.Append('`').Append(open.GenericParameters.Count);
        }

        builder.Append('(');
        for (var i = 0; i < open.Parameters.Count; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            AppendType(builder, open.Parameters[i].ParameterType);
        }

        return builder.Append(')').ToString();
    }

    // A call whose method name has a handler, or a two-parameter constructor of another assembly's type (a delegate of
    // the program's): the cheap half of what RewriteBody matches, on the member alone.
    private static bool MayRewrite(ModuleDefinition module, RedirectionMap map, ReadOnlySpan<int> tokens)
    {
        foreach (var token in tokens)
        {
            var construction = token < 0;
            if (module.LookupToken(construction ? ~token : token) is not MethodReference called)
            {
                continue;
            }

            if (construction ? called is not MethodDefinition && called.Parameters.Count == 2 : map.MayHandle(called.Name))
            {
                return true;
            }
        }

        return false;
    }

    private static int RewriteBody(ModuleDefinition module, Mono.Cecil.Cil.MethodBody body, RedirectionMap map, MethodInfo delegateBridge, Dictionary<MethodInfo, MethodReference> imported)
    {
        var sites = 0;
        var instructions = body.Instructions;
        for (var i = 0; i < instructions.Count; i++)
        {
            var instruction = instructions[i];
            if (instruction.Operand is not MethodReference called)
            {
                continue;
            }

            if (instruction.OpCode == OpCodes.Call || instruction.OpCode == OpCodes.Callvirt)
            {
                if (!map.MayHandle(called.Name) || !map.TryGetHandler(KeyOf(called), out var handler))
                {
                    continue;
                }

                if (called is GenericInstanceMethod typed && ScriptClassArguments(module, typed) && HotTwin(handler) is { } twin)
                {
                    handler = twin;
                }

                MethodReference target = Import(module, handler, imported);
                if (called is GenericInstanceMethod genericCall)
                {
                    var closed = new GenericInstanceMethod(target);
                    foreach (var argument in genericCall.GenericArguments)
                    {
                        closed.GenericArguments.Add(argument);
                    }

                    target = closed;
                }

                instruction.OpCode = OpCodes.Call;
                instruction.Operand = target;
                if (i > 0 && instructions[i - 1].OpCode == OpCodes.Constrained)
                {
                    instructions[i - 1].OpCode = OpCodes.Nop;
                    instructions[i - 1].Operand = null;
                }

                sites++;
            }
            else if (instruction.OpCode == OpCodes.Newobj && DelegateShape(module, called) is { } generic)
            {
                // new T(target, fn) becomes bridge<T>(new Action/Func<...>(target, fn)).
                instruction.Operand = generic;
                var bridge = new GenericInstanceMethod(Import(module, delegateBridge, imported));
                bridge.GenericArguments.Add(called.DeclaringType);
                instructions.Insert(i + 1, Instruction.Create(OpCodes.Call, bridge));
                i++;
                sites++;
            }
        }

        return sites;
    }

    /// <summary>A handler's twin for type arguments known to be script classes ("...Hot"), or null.</summary>
    private static MethodInfo? HotTwin(MethodInfo handler) =>
        handler.DeclaringType!.GetMethod(handler.Name + "Hot", BindingFlags.Public | BindingFlags.Static) is { IsGenericMethodDefinition: true } twin ? twin : null;

    private static bool ScriptClassArguments(ModuleDefinition module, GenericInstanceMethod call)
    {
        foreach (var argument in call.GenericArguments)
        {
            if (argument is not TypeDefinition { IsInterface: false } definition || definition.Module != module)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// For the constructor of a program delegate type other than Action/Func with up to four parameters, the
    /// constructor of the Action or Func of the same parameters and result; otherwise null.
    /// </summary>
    private static MethodReference? DelegateShape(ModuleDefinition module, MethodReference constructor)
    {
        var delegateType = constructor.DeclaringType;
        if (constructor.Name != ".ctor" || constructor.Parameters.Count != 2 || IsGenericKind(delegateType))
        {
            return null;
        }

        // Found among the program's loaded types rather than through the image reader, which would read the whole
        // framework library to resolve one of its delegates.
        var element = delegateType is GenericInstanceType generic ? generic.ElementType : delegateType;
        var outer = element;
        while (outer.DeclaringType != null)
        {
            outer = outer.DeclaringType;
        }

        if (element is TypeDefinition || outer.Scope is not AssemblyNameReference scope
            || ProgramAssemblies.Resolve(element.FullName.Replace('/', '+'), scope.FullName) is not { } definition
            || definition.BaseType != typeof(MulticastDelegate))
        {
            return null;
        }

        var invoke = definition.GetMethod("Invoke");
        var parameters = invoke?.GetParameters();
        if (invoke == null || parameters!.Length > 4 || parameters.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer))
        {
            return null;
        }

        var arguments = new List<TypeReference>();
        foreach (var parameter in parameters)
        {
            arguments.Add(Close(module, parameter.ParameterType, delegateType));
        }

        var returns = invoke.ReturnType != typeof(void);
        if (returns)
        {
            arguments.Add(Close(module, invoke.ReturnType, delegateType));
        }

        var kind = module.ImportReference(global::Client.ScriptHost.DelegateShape.GenericKind(arguments.Count, returns));
        TypeReference closed = kind;
        if (arguments.Count > 0)
        {
            var instance = new GenericInstanceType(kind);
            foreach (var argument in arguments)
            {
                instance.GenericArguments.Add(argument);
            }

            closed = instance;
        }

        var ctor = new MethodReference(".ctor", module.TypeSystem.Void, closed) { HasThis = true };
        ctor.Parameters.Add(new ParameterDefinition(module.TypeSystem.Object));
        ctor.Parameters.Add(new ParameterDefinition(module.TypeSystem.IntPtr));
        return ctor;
    }

    private static bool IsGenericKind(TypeReference type)
    {
        var element = type is GenericInstanceType g ? g.ElementType : type;
        return element.Namespace == "System" && (element.Name == "Action" || element.Name.StartsWith("Action`", StringComparison.Ordinal) || element.Name.StartsWith("Func`", StringComparison.Ordinal));
    }

    /// <summary>A parameter type of a delegate's Invoke with the delegate type's own generic parameters filled in.</summary>
    private static TypeReference Close(ModuleDefinition module, Type type, TypeReference delegateType)
    {
        if (type.IsGenericParameter && delegateType is GenericInstanceType instance)
        {
            return instance.GenericArguments[type.GenericParameterPosition];
        }

        if (type.IsConstructedGenericType && type.ContainsGenericParameters && delegateType is GenericInstanceType)
        {
            var copy = new GenericInstanceType(module.ImportReference(type.GetGenericTypeDefinition()));
            foreach (var argument in type.GenericTypeArguments)
            {
                copy.GenericArguments.Add(Close(module, argument, delegateType));
            }

            return copy;
        }

        if (type.IsArray && type.ContainsGenericParameters)
        {
            return new ArrayType(Close(module, type.GetElementType()!, delegateType), type.GetArrayRank());
        }

        return module.ImportReference(type);
    }

    private static MethodReference Import(ModuleDefinition module, MethodInfo method, Dictionary<MethodInfo, MethodReference> imported)
    {
        if (!imported.TryGetValue(method, out var reference))
        {
            reference = module.ImportReference(method);
            imported[method] = reference;
        }

        return reference;
    }

    private static void AppendType(StringBuilder builder, TypeReference type)
    {
        switch (type)
        {
            case GenericParameter parameter:
                builder.Append(parameter.Type == GenericParameterType.Method ? "!!" : "!").Append(parameter.Position);
                break;
            case RequiredModifierType required:
                AppendType(builder, required.ElementType);
                break;
            case OptionalModifierType optional:
                AppendType(builder, optional.ElementType);
                break;
            case ArrayType array:
                AppendType(builder, array.ElementType);
                builder.Append('[').Append(',', array.Rank - 1).Append(']');
                break;
            case ByReferenceType byReference:
                AppendType(builder, byReference.ElementType);
                builder.Append('&');
                break;
            case PointerType pointer:
                AppendType(builder, pointer.ElementType);
                builder.Append('*');
                break;
            case GenericInstanceType generic:
                builder.Append(generic.ElementType.FullName.Replace('/', '+')).Append('<');
                for (var i = 0; i < generic.GenericArguments.Count; i++)
                {
                    if (i > 0)
                    {
                        builder.Append(',');
                    }

                    AppendType(builder, generic.GenericArguments[i]);
                }

                builder.Append('>');
                break;
            default:
                builder.Append(type.FullName.Replace('/', '+'));
                break;
        }
    }
}
