using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Client.ScriptHost;
using MethodReference = Mono.Cecil.MethodReference;
using ModuleDefinition = Mono.Cecil.ModuleDefinition;

namespace Client.Tests.ScriptHost;

/// <summary>The call-site rewrite through the framework's metadata writer, against the image library's rewrite.</summary>
public sealed class MetadataRewriteTests
{
    public static TheoryData<string> Assemblies() => [ScriptSample.Project, ScriptSample.Refused, ScriptSample.RefusedApi, "Client.Tests", "Client.ScriptHost.Startup"];

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void KeysAgreeWithTheImageLibrarysForEveryReferenceAndInstance(string name)
    {
        var dll = name.StartsWith("HotFix", StringComparison.Ordinal) ? ScriptSample.Dll(name) : File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
        using var pe = new PEReader(new MemoryStream(dll));
        var metadata = pe.GetMetadataReader();
        using var module = ModuleDefinition.ReadModule(new MemoryStream(dll));
        var compared = 0;
        var handles = metadata.MemberReferences.Select(h => (EntityHandle)h)
            .Concat(Enumerable.Range(1, metadata.GetTableRowCount(TableIndex.MethodSpec)).Select(r => (EntityHandle)MetadataTokens.MethodSpecificationHandle(r)));
        foreach (var handle in handles)
        {
            if (module.LookupToken(MetadataTokens.GetToken(handle)) is not MethodReference method)
            {
                continue;
            }

            Assert.Equal(CallSiteRewriter.KeyOf(method), MetadataMemberKey.Of(metadata, handle));
            compared++;
        }

        Assert.True(compared > 10, $"only {compared} methods compared");
    }

    [Fact]
    public void TheSampleIsRewrittenByTheWriterAtTheSameSitesAsByTheImageLibrary()
    {
        var dll = ScriptSample.Dll();
        var domain = new ScriptDomain();
        new ScriptRuntimeLaunch(domain).InitializeScriptRuntime();
        ImageStructureCheck.CheckAll(dll, out var calls);

        var unsupported = MetadataCallSiteRewriter.TryRewrite(dll, calls, domain.Redirections, DelegateBridge.Target, out var written, out var sites);

        Assert.Null(unsupported);
        using var image = ScriptImage.Read(dll, null);
        Assert.Equal(CallSiteRewriter.Rewrite(image.Module, domain.Redirections, image.Calls, DelegateBridge.Target), sites);
        Assert.NotNull(written);
    }
}
