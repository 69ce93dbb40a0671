using System.Security.Cryptography;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Client.ScriptHost;

/// <summary>
/// Runs the script image's whole path once on a small image of its own (write, structure check, read, policy walk,
/// rewrite, write-back, digest), so that a first start after an update finds the code of that path, the image
/// library's writer with the generic collections it instantiates among it, compiled already. Touches no state
/// outside itself: safe on any thread, while the launch waits for the network.
/// </summary>
internal static class ScriptImageWarmUp
{
    /// <summary>Runs the path; <paramref name="delegateBridge"/> is what the rewrite points delegate constructions at.</summary>
    public static void Run(System.Reflection.MethodInfo delegateBridge)
    {
        ArgumentNullException.ThrowIfNull(delegateBridge);
        var bytes = SmallImage();
        _ = SHA256.HashData(bytes);
        using var image = ScriptImage.Read(bytes, null);
        ScriptApiCheck.Enforce(image);
        _ = CallSiteRewriter.Rewrite(image.Module, new RedirectionMap(), image.Calls, delegateBridge);
        image.MarkRewritten();

        var (assembly, symbols) = image.ForLoading();
        assembly.Dispose();
        symbols?.Dispose();
    }

    // One class with a field, a property, a constructor and a method that calls the class library, holds a string
    // and builds a delegate: enough for each kind of row the writer keeps.
    private static byte[] SmallImage()
    {
        using var assembly = AssemblyDefinition.CreateAssembly(new AssemblyNameDefinition("WarmUp", new Version(1, 0)), "WarmUp", ModuleKind.Dll);
        var module = assembly.MainModule;
        var type = new TypeDefinition("WarmUp", "Probe", TypeAttributes.Public | TypeAttributes.Class, module.TypeSystem.Object);
        module.Types.Add(type);
        var field = new FieldDefinition("count", FieldAttributes.Private, module.TypeSystem.Int32);
        type.Fields.Add(field);

        var constructor = new MethodDefinition(".ctor", MethodAttributes.Public | MethodAttributes.HideBySig | MethodAttributes.SpecialName | MethodAttributes.RTSpecialName, module.TypeSystem.Void);
        var il = constructor.Body.GetILProcessor();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, module.ImportReference(typeof(object).GetConstructor(Type.EmptyTypes)));
        il.Emit(OpCodes.Ret);
        type.Methods.Add(constructor);

        var getter = new MethodDefinition("get_Count", MethodAttributes.Public | MethodAttributes.HideBySig | MethodAttributes.SpecialName, module.TypeSystem.Int32);
        il = getter.Body.GetILProcessor();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        type.Methods.Add(getter);
        type.Properties.Add(new PropertyDefinition("Count", PropertyAttributes.None, module.TypeSystem.Int32) { GetMethod = getter });

        var method = new MethodDefinition("Say", MethodAttributes.Public | MethodAttributes.HideBySig, module.TypeSystem.String);
        method.Body.Variables.Add(new VariableDefinition(module.ImportReference(typeof(Func<int>))));
        il = method.Body.GetILProcessor();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldftn, getter);
        il.Emit(OpCodes.Newobj, module.ImportReference(typeof(Func<int>).GetConstructor([typeof(object), typeof(IntPtr)])));
        il.Emit(OpCodes.Stloc_0);
        il.Emit(OpCodes.Ldstr, "count ");
        il.Emit(OpCodes.Ldloc_0);
        il.Emit(OpCodes.Callvirt, module.ImportReference(typeof(Func<int>).GetMethod(nameof(Func<int>.Invoke))));
        il.Emit(OpCodes.Box, module.TypeSystem.Int32);
        il.Emit(OpCodes.Call, module.ImportReference(typeof(string).GetMethod(nameof(string.Concat), [typeof(object), typeof(object)])));
        il.Emit(OpCodes.Ret);
        type.Methods.Add(method);

        using var written = new MemoryStream();
        assembly.Write(written);
        return written.ToArray();
    }
}
