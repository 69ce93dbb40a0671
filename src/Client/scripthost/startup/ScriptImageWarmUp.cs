/*
 * Builds a small assembly in memory and sends its bytes twice through the path a script image
 * takes, dropping the results: what stays is the compiled code. SmallImage makes the bytes,
 * calling AddProbe for the classes and AddLayouts for the value types with raw data. Run first has
 * the image rewrite its own call sites, then reads the same bytes again and takes the module
 * through the policy check, a full read and CallSiteRewriter. The order in each pass matters:
 * read, rewrite, then ForLoading, whose two results Run disposes itself.
 */
using System.Security.Cryptography;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Client.ScriptHost;

/// <summary>
/// Runs the script image's whole path once on a small image of its own (write, structure check, the patching
/// rewrite, and the image library's read, policy walk, rewrite and write-back that stand behind it), so that a first
/// start after an update finds the code of that path, the image library's generic collections among it, compiled already. Touches no state
/// outside itself: safe on any thread, while the launch waits for the network.
/// </summary>
internal static class ScriptImageWarmUp
{
    /// <summary>Runs the path; <paramref name="delegateBridge"/> is what the rewrite points delegate constructions at.</summary>
    public static void Run(System.Reflection.MethodInfo delegateBridge)
    {
        ArgumentNullException.ThrowIfNull(delegateBridge);
        // Both passes start from these bytes but read an image of their own, so the second one
        // meets a module that the first rewrite has not touched.
        var bytes = SmallImage();
        // Only the hashing code is wanted here; the hash itself is dropped.
        _ = SHA256.HashData(bytes);
        using (var image = ScriptImage.Read(bytes, null))
        {
            // The rewrite as a load runs it: one call site matches (a handler that is the method itself).
            var concat = typeof(string).GetMethod(nameof(string.Concat), [typeof(object), typeof(object)])!;
            // The registered method has to be the very overload that Say calls, Concat(object,
            // object). With another overload the map would match nothing in the image and the
            // replacing of a call would not run.
            var map = new RedirectionMap();
            map.Register(concat, concat);
            _ = image.RewriteCallSites(map, delegateBridge);
            _ = image.ReferencedProgramTypes();
            // The caller owns both results; the symbols can be null, hence the conditional
            // dispose.
            var (assembly, symbols) = image.ForLoading();
            assembly.Dispose();
            symbols?.Dispose();
        }

        // The image library's path, for scripts the patch does not carry and for the full policy walk.
        using var fallback = ScriptImage.Read(bytes, null);
        // Passing the module picks the overload that walks unconditionally. The overload that
        // takes the image returns early when WithinPolicy is set, and the walk would then stay
        // uncompiled.
        ScriptApiCheck.Enforce(fallback.Module);
        ReadWhole(fallback.Module);
        // An empty map redirects no method, so this runs the rewriter's own walk with the delegate
        // bridge as the remaining target.
        _ = CallSiteRewriter.Rewrite(fallback.Module, new RedirectionMap(), fallback.Calls, delegateBridge);
        // This rewrite changed the module directly and did not go through the image's
        // RewriteCallSites, so the image is told of it before ForLoading produces its output.
        fallback.MarkRewritten();
        var (written, writtenSymbols) = fallback.ForLoading();
        written.Dispose();
        writtenSymbols?.Dispose();
    }

    // The rewrite of a real script reads every member; the reader fills its tables on demand.
    private static void ReadWhole(ModuleDefinition module)
    {
        // GetTypes also yields nested types, so Inner is reached without a recursion over
        // NestedTypes.
        foreach (var type in module.GetTypes())
        {
            // Asking for a count makes the reader load that collection, and the two sizes make it
            // read the layout row. The sum has no meaning; it only gives the reads an expression
            // to stand in.
            _ = type.Interfaces.Count + type.CustomAttributes.Count + type.Events.Count + type.NestedTypes.Count + type.PackingSize + type.ClassSize;
            foreach (var property in type.Properties)
            {
                // Reading the getter makes the reader link the property to its accessor methods.
                _ = property.GetMethod;
            }

            foreach (var generic in type.GenericParameters)
            {
                _ = generic.Constraints.Count;
            }

            foreach (var field in type.Fields)
            {
                // Limit takes the first branch and has its constant decoded; count and items take
                // the second.
                _ = field.HasConstant ? field.Constant : null;
                // A field without initial data gives an empty array, so Length is 0 there; the
                // Data fields give 16.
                _ = field.Offset + field.InitialValue.Length;
            }

            foreach (var method in type.Methods)
            {
                _ = method.Parameters.Count + method.GenericParameters.Count + method.Overrides.Count + method.CustomAttributes.Count;
                // Instructions are parsed when Body is first asked for. A method without a body
                // would have none to give, hence the test.
                _ = method.HasBody ? method.Body.Instructions.Count + method.Body.ExceptionHandlers.Count + method.Body.Variables.Count : 0;
            }
        }
    }

    // Classes with fields, constants, a property, an event-less interface, nested and generic types, a generic method
    // called through its instantiation, an attribute, locals and an exception handler: each kind of row the writer
    // keeps, and enough of them (a few dozen classes) that its tables grow as a real script's do.
    private static byte[] SmallImage()
    {
        // The assembly is disposed on return; the caller gets a separate array that does not
        // depend on it.
        using var assembly = AssemblyDefinition.CreateAssembly(new AssemblyNameDefinition("WarmUp", new Version(1, 0)), "WarmUp", ModuleKind.Dll);
        var module = assembly.MainModule;
        // Each reference is imported once here and shared by the 40 probes, so the probes add
        // definitions of their own and reuse the same outside references.
        var disposable = module.ImportReference(typeof(IDisposable));
        var dispose = module.ImportReference(typeof(IDisposable).GetMethod(nameof(IDisposable.Dispose)));
        var objectConstructor = module.ImportReference(typeof(object).GetConstructor(Type.EmptyTypes));
        var concat = module.ImportReference(typeof(string).GetMethod(nameof(string.Concat), [typeof(object), typeof(object)]));
        var funcOfInt = module.ImportReference(typeof(Func<int>));
        var funcConstructor = module.ImportReference(typeof(Func<int>).GetConstructor([typeof(object), typeof(IntPtr)]));
        var funcInvoke = module.ImportReference(typeof(Func<int>).GetMethod(nameof(Func<int>.Invoke)));
        var listOfInt = module.ImportReference(typeof(List<int>));
        var listAdd = module.ImportReference(typeof(List<int>).GetMethod(nameof(List<int>.Add)));
        var listConstructor = module.ImportReference(typeof(List<int>).GetConstructor(Type.EmptyTypes));
        var attribute = module.ImportReference(typeof(System.Diagnostics.DebuggerDisplayAttribute).GetConstructor([typeof(string)]));
        // Every probe brings two types, five methods and three fields, so 40 of them give 80
        // types, 200 methods and 120 fields, before the eight blocks.
        for (var i = 0; i < 40; i++)
        {
            AddProbe(module, i, disposable, dispose, objectConstructor, concat, funcOfInt, funcConstructor, funcInvoke, listOfInt, listAdd, listConstructor, attribute);
        }

        AddLayouts(module);

        using var written = new MemoryStream();
        assembly.Write(written);
        return written.ToArray();
    }

    // A value type with an explicit layout and packing, and a field with initial data (as array initialisers have).
    private static void AddLayouts(ModuleDefinition module)
    {
        var valueType = module.ImportReference(typeof(ValueType));
        var system = module.TypeSystem;
        for (var i = 0; i < 8; i++)
        {
            var name = "Block" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // ClassSize is larger than the two fields need (they end at byte 8), and it sets how
            // much data a field of this type holds: the 16 bytes of InitialValue below have to
            // match it.
            var block = new TypeDefinition("WarmUp", name, TypeAttributes.Public | TypeAttributes.ExplicitLayout | TypeAttributes.Sealed, valueType) { PackingSize = 4, ClassSize = 16 };
            block.Fields.Add(new FieldDefinition("Low", FieldAttributes.Public, system.Int32) { Offset = 0 });
            block.Fields.Add(new FieldDefinition("High", FieldAttributes.Public, system.Int32) { Offset = 4 });
            module.Types.Add(block);
            var data = new FieldDefinition("Data" + name, FieldAttributes.Assembly | FieldAttributes.Static | FieldAttributes.InitOnly | FieldAttributes.HasFieldRVA, block) { InitialValue = new byte[16] };
            // Types[0] is the module's global type, which CreateAssembly puts first; the probes
            // and blocks are added behind it. The data fields thus become global static fields.
            module.Types[0].Fields.Add(data);
        }
    }

    /// <summary>
    /// Adds one class, Probe0 to Probe39, with its members. The bodies are only read, rewritten and
    /// written, not run. The getter, Dispose and Echo have to be made before Say, whose
    /// instructions refer to them.
    /// </summary>
    private static void AddProbe(
        ModuleDefinition module, int index, TypeReference disposable, MethodReference dispose, MethodReference objectConstructor, MethodReference concat,
        TypeReference funcOfInt, MethodReference funcConstructor, MethodReference funcInvoke, TypeReference listOfInt, MethodReference listAdd, MethodReference listConstructor, MethodReference attribute)
    {
        var system = module.TypeSystem;
        var type = new TypeDefinition("WarmUp", "Probe" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), TypeAttributes.Public | TypeAttributes.Class, system.Object);
        module.Types.Add(type);
        type.Interfaces.Add(new InterfaceImplementation(disposable));
        var display = new CustomAttribute(attribute);
        // The argument has to fit the imported constructor, which takes one string; the writer
        // encodes it by the type given here.
        display.ConstructorArguments.Add(new CustomAttributeArgument(system.String, "probe"));
        type.CustomAttributes.Add(display);
        var generic = new GenericParameter("T", type);
        type.GenericParameters.Add(generic);
        // Gives ReadWhole a constraint to read; without it the generic parameter would have an
        // empty list.
        generic.Constraints.Add(new GenericParameterConstraint(system.Object));
        type.NestedTypes.Add(new TypeDefinition(string.Empty, "Inner", TypeAttributes.NestedPublic | TypeAttributes.Class, system.Object));

        var field = new FieldDefinition("count", FieldAttributes.Private, system.Int32);
        type.Fields.Add(field);
        // A literal field has no storage, its value lives in the metadata: Probe7 has Limit = 7.
        type.Fields.Add(new FieldDefinition("Limit", FieldAttributes.Public | FieldAttributes.Static | FieldAttributes.Literal | FieldAttributes.HasDefault, system.Int32) { Constant = index });
        type.Fields.Add(new FieldDefinition("items", FieldAttributes.Private, listOfInt));

        // The runtime takes a method for a constructor by this name together with the two
        // special-name flags.
        var constructor = new MethodDefinition(".ctor", MethodAttributes.Public | MethodAttributes.HideBySig | MethodAttributes.SpecialName | MethodAttributes.RTSpecialName, system.Void);
        var il = constructor.Body.GetILProcessor();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, objectConstructor);
        il.Emit(OpCodes.Ret);
        type.Methods.Add(constructor);

        var getter = new MethodDefinition("get_Count", MethodAttributes.Public | MethodAttributes.HideBySig | MethodAttributes.SpecialName, system.Int32);
        il = getter.Body.GetILProcessor();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        type.Methods.Add(getter);
        // The property only points at its getter; the method also has to be in Methods, as it is
        // above, to be written at all.
        type.Properties.Add(new PropertyDefinition("Count", PropertyAttributes.None, system.Int32) { GetMethod = getter });

        var close = new MethodDefinition("Dispose", MethodAttributes.Public | MethodAttributes.HideBySig | MethodAttributes.Virtual | MethodAttributes.Final | MethodAttributes.NewSlot, system.Void);
        // An explicit override entry, on top of the matching name and signature, so that the
        // writer has such a row to keep.
        close.Overrides.Add(dispose);
        close.Body.GetILProcessor().Emit(OpCodes.Ret);
        type.Methods.Add(close);

        // Object is a placeholder return type: U needs its method as owner, so the method must
        // exist before its real return type can be set.
        var echo = new MethodDefinition("Echo", MethodAttributes.Public | MethodAttributes.Static | MethodAttributes.HideBySig, system.Object);
        var echoed = new GenericParameter("U", echo);
        echo.GenericParameters.Add(echoed);
        echo.ReturnType = echoed;
        echo.Parameters.Add(new ParameterDefinition("value", ParameterAttributes.None, echoed));
        il = echo.Body.GetILProcessor();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ret);
        type.Methods.Add(echo);

        // Say amounts to this: in a try block, make a Func of get_Count, make a list and add times
        // to it, then store Concat(Echo("count "), the boxed result of the Func); in the finally
        // block call Dispose; then return the stored string. With count at 0 that is "count 0".
        var say = new MethodDefinition("Say", MethodAttributes.Public | MethodAttributes.HideBySig, system.String);
        say.Parameters.Add(new ParameterDefinition("times", ParameterAttributes.None, system.Int32));
        say.Body.Variables.Add(new VariableDefinition(funcOfInt));
        say.Body.Variables.Add(new VariableDefinition(system.String));
        say.Body.Variables.Add(new VariableDefinition(listOfInt));
        il = say.Body.GetILProcessor();
        var echoOfString = new GenericInstanceMethod(echo);
        echoOfString.GenericArguments.Add(system.String);
        // Leave needs its target before the target has a place in the body, so the instruction is
        // created here and appended after the finally block.
        var end = il.Create(OpCodes.Ldloc_1);
        // This instruction marks the start of the try block and also loads the object that the
        // delegate is bound to.
        var tryStart = il.Create(OpCodes.Ldarg_0);
        il.Append(tryStart);
        // Ldftn directly followed by the delegate's constructor is the delegate construction that
        // the bridge is meant for.
        il.Emit(OpCodes.Ldftn, getter);
        il.Emit(OpCodes.Newobj, funcConstructor);
        il.Emit(OpCodes.Stloc_0);
        il.Emit(OpCodes.Newobj, listConstructor);
        // Add consumes the list reference, so a copy stays on the stack for the store into local
        // 2.
        il.Emit(OpCodes.Dup);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Callvirt, listAdd);
        il.Emit(OpCodes.Stloc_2);
        il.Emit(OpCodes.Ldstr, "count ");
        il.Emit(OpCodes.Call, echoOfString);
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Callvirt, funcInvoke);
        // Concat takes objects, so the int must be boxed; the string from Echo can be passed as it
        // is.
        il.Emit(OpCodes.Box, system.Int32);
        il.Emit(OpCodes.Call, concat);
        il.Emit(OpCodes.Stloc_1);
        // Leave empties the evaluation stack, which is why the result was put in local 1 first and
        // is loaded again at the end.
        il.Emit(OpCodes.Leave, end);
        var handlerStart = il.Create(OpCodes.Ldarg_0);
        il.Append(handlerStart);
        il.Emit(OpCodes.Callvirt, close);
        il.Emit(OpCodes.Endfinally);
        il.Append(end);
        il.Emit(OpCodes.Ret);
        // Both ends are exclusive, each naming the first instruction after its block. So
        // handlerStart also closes the try block, and the final load closes the handler.
        say.Body.ExceptionHandlers.Add(new ExceptionHandler(ExceptionHandlerType.Finally)
        {
            TryStart = tryStart,
            TryEnd = handlerStart,
            HandlerStart = handlerStart,
            HandlerEnd = end,
        });
        type.Methods.Add(say);
    }
}
