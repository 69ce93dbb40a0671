using Client.ScriptHost;
using Client.Tests.Launch;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Client.Tests.ScriptHost.Policy;

/// <summary>
/// The structure check's policy scan lets the host skip the full policy walk, so it must never pass an image the walk
/// refuses: every refused family, every refused entry of the policy in every way code can use it, and mutated images.
/// </summary>
public sealed class ScriptPolicyScanTests
{
    private static readonly string[] TypeUses = ["call", "field", "local", "parameter", "token", "type argument", "base type", "attribute"];

    [Fact]
    public void TheSampleScriptNeedsNoFullWalk() => Assert.True(ImageStructureCheck.CheckAll(ScriptSample.Dll()));

    [Fact]
    public void EveryRefusedFamilyIsLeftToTheFullWalk()
    {
        using var all = ModuleDefinition.ReadModule(new MemoryStream(ScriptSample.Dll(ScriptSample.RefusedApi)));
        var families = all.Types.Where(t => !t.Name.StartsWith('<')).Select(t => t.Namespace).Distinct().ToList();
        using var foreign = ModuleDefinition.ReadModule(new MemoryStream(ScriptSample.Dll()));
        foreign.AssemblyReferences.Add(new AssemblyNameReference("Foreign.Tools", new Version(1, 0)));

        Assert.True(families.Count >= 14);
        Assert.All(families, family => Assert.False(ImageStructureCheck.CheckAll(ScriptSample.Cut(ScriptSample.RefusedApi, family)), family));
        Assert.False(ImageStructureCheck.CheckAll(ScriptSample.Write(foreign)));
    }

    // Each refused entry, as a namespace, type or member of the framework, used once in a small image: the full walk
    // refuses it (so the probe is real) and the scan leaves it to the walk.
    [Fact]
    public void EveryRefusedEntryInEveryUseIsLeftToTheFullWalk()
    {
        var missed = new List<string>();
        var probes = 0;
        foreach (var rule in ScriptApiPolicy.Rules.Where(r => !r.Allowed && !r.Target.StartsWith('<')))
        {
            var member = rule.Target.Split("::");
            var type = member[0].EndsWith(".*", StringComparison.Ordinal) ? member[0][..^1] + "Probe" : member[0];
            foreach (var use in member.Length == 2 ? ["call"] : TypeUses)
            {
                var image = Probe(type, member.Length == 2 ? member[1] : "Probe", use);
                using var read = ModuleDefinition.ReadModule(new MemoryStream(image));
                Assert.True(ScriptApiCheck.Find(read) != null, $"the probe of {rule.Target} by {use} is refused by the full walk");
                probes++;
                if (ImageStructureCheck.CheckAll(image))
                {
                    missed.Add(rule.Target + " by " + use);
                }
            }
        }

        Assert.True(probes > 200);
        Assert.Empty(missed);
    }

    // Allowed members of refused types pass the scan alone, as the sample's own use of one does.
    [Theory]
    [InlineData("System.Environment", "GetEnvironmentVariable")]
    [InlineData("System.Environment", "get_TickCount64")]
    [InlineData("System.Threading.Monitor", "Enter")]
    public void AnAllowedMemberOfARefusedTypePassesTheScan(string type, string member)
    {
        var image = Probe(type, member, "call");
        using var read = ModuleDefinition.ReadModule(new MemoryStream(image));

        Assert.Null(ScriptApiCheck.Find(read));
        Assert.True(ImageStructureCheck.CheckAll(image));
    }

    // Mutated refused and clean images: whenever the scan passes one that the image reader can read, the full walk
    // finds nothing in it either.
    [Fact]
    public void MutatedImagesThatPassTheScanPassTheFullWalk()
    {
        using var all = ModuleDefinition.ReadModule(new MemoryStream(ScriptSample.Dll(ScriptSample.RefusedApi)));
        var seeds = all.Types.Where(t => !t.Name.StartsWith('<')).Select(t => t.Namespace).Distinct()
            .Select(family => ScriptSample.Cut(ScriptSample.RefusedApi, family)).Append(Probe("System.Environment", "GetEnvironmentVariable", "call")).ToList();
        var mutator = new InputMutator(7, seeds, 1 << 16);
        int passed = 0, doubted = 0;
        for (var i = 0; i < 3000; i++)
        {
            var input = mutator.Next().ToArray();
            bool withinPolicy;
            try
            {
                withinPolicy = ImageStructureCheck.CheckAll(input);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Refused as damaged.
                continue;
            }

            if (!withinPolicy)
            {
                doubted++;
                continue;
            }

            (string, string, ScriptApiRule)? found;
            try
            {
                using var read = ModuleDefinition.ReadModule(new MemoryStream(input));
                found = ScriptApiCheck.Find(read);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Damaged past what the structure check sees: the host's load refuses it as damaged.
                continue;
            }

            Assert.True(found == null, $"input {i}: the scan passed what the full walk refuses: {found}");
            passed++;
        }

        Assert.True(passed > 0 && doubted > 0, $"{passed} passed, {doubted} doubted");
    }

    private static byte[] Probe(string typeName, string member, string use)
    {
        using var module = ModuleDefinition.CreateModule("Probe", ModuleKind.Dll);
        var runtime = new AssemblyNameReference("System.Runtime", new Version(10, 0, 0, 0));
        module.AssemblyReferences.Add(runtime);
        var dot = typeName.LastIndexOf('.');
        var target = new TypeReference(typeName[..dot], typeName[(dot + 1)..], module, runtime);
        var probe = new TypeDefinition("Probe", "Uses", TypeAttributes.Public | TypeAttributes.Abstract, module.TypeSystem.Object);
        module.Types.Add(probe);
        var method = new MethodDefinition("Run", MethodAttributes.Public | MethodAttributes.Static, module.TypeSystem.Void);
        probe.Methods.Add(method);
        var il = method.Body.GetILProcessor();
        switch (use)
        {
            case "call":
                il.Emit(OpCodes.Call, new MethodReference(member, module.TypeSystem.Void, target));
                break;
            case "field":
                il.Emit(OpCodes.Ldsfld, new FieldReference(member, module.TypeSystem.Int32, target));
                il.Emit(OpCodes.Pop);
                break;
            case "local":
                method.Body.Variables.Add(new VariableDefinition(target));
                break;
            case "parameter":
                method.Parameters.Add(new ParameterDefinition(target));
                break;
            case "token":
                il.Emit(OpCodes.Ldtoken, target);
                il.Emit(OpCodes.Pop);
                break;
            case "type argument":
                var list = new TypeReference("System.Collections.Generic", "List`1", module, runtime);
                list.GenericParameters.Add(new GenericParameter(list));
                method.Body.Variables.Add(new VariableDefinition(new GenericInstanceType(list) { GenericArguments = { target } }));
                break;
            case "base type":
                probe.BaseType = target;
                break;
            case "attribute":
                probe.CustomAttributes.Add(new CustomAttribute(new MethodReference(".ctor", module.TypeSystem.Void, target) { HasThis = true }));
                break;
        }

        il.Emit(OpCodes.Ret);
        return ScriptSample.Write(module);
    }
}
