using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Client.ScriptHost;

namespace Client.Bench;

/// <summary>
/// The checks a script assembly passes before it loads, on the sample script: the API policy (the structure check
/// and its policy scan; the full walk over the read image when the scan doubts) and the publisher signature, beside
/// the plain load of the same bytes into a collectible context and the image read the host does anyway. Goal: the
/// checks add under 2 ms once warm; the cold goal (20 ms) is measured by the `scriptcheck` mode, a fresh process per sample.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "FirstLoad")]
public class ScriptCheckBench
{
    private byte[] dll = null!;
    private byte[] signature = null!;
    private string publicKey = null!;

    [GlobalSetup]
    public void Setup()
    {
        dll = SampleScript.Read(".dll");
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        signature = ScriptPublisher.Sign(dll, key);
        publicKey = ScriptPublisher.PublicKeyText(key);
    }

    [Benchmark(Baseline = true)]
    public int PlainCollectibleLoad() => SampleScript.PlainLoad(dll);

    /// <summary>What the host reads anyway: the image and every method body (the bootstrap's rewriting walks them).</summary>
    [Benchmark]
    public int ImageReadOnly()
    {
        using var module = Mono.Cecil.ModuleDefinition.ReadModule(new MemoryStream(dll, writable: false), new Mono.Cecil.ReaderParameters { ReadingMode = Mono.Cecil.ReadingMode.Deferred });
        var instructions = 0;
        foreach (var type in module.GetTypes())
        {
            foreach (var method in type.Methods)
            {
                instructions += method.HasBody ? method.Body.Instructions.Count : 0;
            }
        }

        return instructions;
    }

    /// <summary>The structure check with the policy scan riding on it: all the policy costs when the scan finds nothing.</summary>
    [Benchmark]
    public bool PolicyCheck() => ImageStructureCheck.CheckAll(dll);

    /// <summary>The full walk over the read image, which decides whenever the scan doubts (a refused script).</summary>
    [Benchmark]
    public int FullPolicyWalk()
    {
        using var image = ScriptImage.Read(dll, null);
        ScriptApiCheck.Enforce(image.Module);
        return image.Module.Types.Count;
    }

    [Benchmark]
    public bool SignatureCheck() => ScriptPublisher.Verify(dll, signature, publicKey) == null;

    [Benchmark]
    public bool BothChecks() => SignatureCheck() && PolicyCheck();
}
