using System.Globalization;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;

namespace Client.Bench;

/// <summary>
/// Copies a game assembly with a probe (<see cref="AllocationProbe.Hit"/>) after every call, object creation, array
/// creation and boxing, each probe numbered and named by its method, offset and instruction.
/// </summary>
internal static class AllocationRewriter
{
    /// <summary>Writes the probed copy; adds each probe's name and source file to sites, and each type's file to files.</summary>
    public static void Rewrite(string from, string to, string searchFolder, List<(string Name, string File)> sites, Dictionary<string, string> files)
    {
        using var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(searchFolder);
        using var module = ModuleDefinition.ReadModule(from, new ReaderParameters { AssemblyResolver = resolver, ReadSymbols = File.Exists(Path.ChangeExtension(from, ".pdb")) });
        var hit = module.ImportReference(typeof(AllocationProbe).GetMethod(nameof(AllocationProbe.Hit)));
        foreach (var type in module.GetTypes())
        {
            foreach (var method in type.Methods.Where(m => m.HasBody))
            {
                // Long branch forms while the body grows, the short ones again where they reach.
                method.Body.SimplifyMacros();
                var il = method.Body.GetILProcessor();
                foreach (var instruction in method.Body.Instructions.ToArray())
                {
                    if (!Allocates(instruction))
                    {
                        continue;
                    }

                    var site = sites.Count;
                    var file = SourceOf(method, instruction);
                    if (file != "?")
                    {
                        files.TryAdd(type.Name, file);
                    }

                    sites.Add((string.Create(CultureInfo.InvariantCulture, $"{type.Name}.{method.Name} IL_{instruction.Offset:x4} {instruction.OpCode} {Operand(instruction.Operand)}"), file));
                    var call = il.Create(OpCodes.Call, hit);
                    il.InsertAfter(instruction, call);
                    il.InsertAfter(instruction, il.Create(OpCodes.Ldc_I4, site));
                }

                method.Body.OptimizeMacros();
            }
        }

        module.Write(to);
    }

    // The file and line of the statement holding the instruction, from "src/" on.
    private static string SourceOf(MethodDefinition method, Instruction instruction)
    {
        SequencePoint? point = null;
        foreach (var p in method.DebugInformation.SequencePoints)
        {
            if (p.Offset <= instruction.Offset && !p.IsHidden)
            {
                point = p;
            }
        }

        if (point is null)
        {
            return "?";
        }

        var url = point.Document.Url.Replace('\\', '/');
        var src = url.LastIndexOf("/src/", StringComparison.Ordinal);
        return (src < 0 ? Path.GetFileName(url) : url[(src + 1)..]) + ":" + point.StartLine.ToString(CultureInfo.InvariantCulture);
    }

    // A call in tail position must stay right before its return.
    private static bool Allocates(Instruction instruction) =>
        instruction.OpCode.Code is Code.Call or Code.Callvirt or Code.Newobj or Code.Newarr or Code.Box
        && instruction.Previous?.OpCode.Code != Code.Tail;

    private static string Operand(object? operand) => operand switch
    {
        MethodReference m => m.DeclaringType.Name + "." + m.Name,
        TypeReference t => t.Name,
        _ => operand?.ToString() ?? "",
    };
}
