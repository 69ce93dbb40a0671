using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Client.ScriptHost;

namespace Client.Bench;

/// <summary>
/// The checks a script assembly passes before it loads, on the sample script: the API policy (the image read with
/// its structure check, then the walk over every type, member and method body) and the publisher signature, beside
/// the plain load of the same bytes into a collectible context and the image read the host does anyway. Goal: the checks add under 20 ms to the first load
/// of a process (the "FirstLoad" job) and under 2 ms once warm.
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

    [Benchmark]
    public int PolicyCheck()
    {
        using var image = ScriptImage.Read(dll, null);
        ScriptApiCheck.Enforce(image.Module);
        return image.Module.Types.Count;
    }

    [Benchmark]
    public bool SignatureCheck() => ScriptPublisher.Verify(dll, signature, publicKey) == null;

    [Benchmark]
    public int BothChecks() => SignatureCheck() ? PolicyCheck() : 0;
}
