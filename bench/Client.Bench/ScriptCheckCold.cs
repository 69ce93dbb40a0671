using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Security.Cryptography;
using Client.ScriptHost;
using Engine.Core;

namespace Client.Bench;

/// <summary>
/// The checks of the sample script assembly before it loads, cold and warm, beside its plain load. Cold: every
/// sample is a fresh process (nothing compiled, nothing cached) that times its steps once; the kinds of process
/// alternate, their order turned each round, so the machine's load weighs on all alike. Warm: the same steps again
/// and again in this process. Goal: the checks (signature, structure check with its policy scan, the full policy walk
/// when the scan doubts) add under 20 ms cold and under 2 ms warm. The image read, bootstrap, call-site rewrite and
/// write-back that follow belong to the host's load and are shown apart. A later start of the same script ("kept")
/// verifies the signature and takes the image kept by the first start instead (key, read and digest of the entry);
/// "readied" is the first start's checks in a process that ran the launch's warm-up to its end first.
/// Each step is given as wall time, the thread's processor time (what the machine's load does not stretch) and the
/// part of it spent compiling.
/// </summary>
internal static class ScriptCheckCold
{
    private static readonly string[] Kinds = ["plain", "check", "rewrite", "kept", "readied"];

    private static readonly string[] Steps = ["signature", "kept", "structure", "policy", "read", "bootstrap", "rewrite", "write", "load"];

    private static readonly string[] CheckSteps = ["signature", "structure", "policy"];

    private static readonly string[] Measures = ["wall", "cpu", "jit"];

    public static void Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 11;
        var folder = BenchFiles.NewFolder("scriptcheck");
        try
        {
            var dll = SampleScript.Read(".dll");
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            File.WriteAllBytes(Path.Combine(folder, "script.dll"), dll);
            File.WriteAllBytes(Path.Combine(folder, "script.sig"), ScriptPublisher.Sign(dll, key));
            File.WriteAllText(Path.Combine(folder, "key.txt"), ScriptPublisher.PublicKeyText(key));
            Log.WriteToConsole = false;
            Client.Foundation.ScriptRuntimeManager.InstanceAppDomain(dll, null, Path.Combine(folder, "kept"));
            Client.Foundation.ScriptRuntimeManager.appdomain = null;
            Cold(rounds, folder);
            Warm(folder);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>One sample in this fresh process: prints "step=wall/cpu/jit" in ms for every step the kind runs.</summary>
    public static void Once(string kind, string folder)
    {
        Log.WriteToConsole = false;
        var sample = Sample(kind, new Files(folder));
        Console.WriteLine(string.Join(' ', sample.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Key}={s.Value[0]:F3}/{s.Value[1]:F3}/{s.Value[2]:F3}"))));
    }

    private static void Cold(int rounds, string folder)
    {
        var self = Path.Combine(AppContext.BaseDirectory, "Client.Bench.dll");
        var samples = Kinds.ToDictionary(k => k, _ => new List<Dictionary<string, double[]>>());
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < Kinds.Length; i++)
            {
                var kind = Kinds[(i + round) % Kinds.Length];
                samples[kind].Add(Parse(BenchFiles.Output("dotnet", self, "scriptcheck-once", kind, folder)));
            }
        }

        Print($"cold, median of {rounds} fresh processes each", samples, 20);
    }

    private static void Warm(string folder)
    {
        const int Warmup = 5, Runs = 31;
        var files = new Files(folder);
        var samples = Kinds.ToDictionary(k => k, _ => new List<Dictionary<string, double[]>>());
        for (var run = 0; run < Warmup + Runs; run++)
        {
            foreach (var kind in Kinds)
            {
                var sample = Sample(kind, files);
                if (run >= Warmup)
                {
                    samples[kind].Add(sample);
                }
            }
        }

        Print($"warm, median of {Runs} in one process", samples, 2);
    }

    private static void Print(string what, Dictionary<string, List<Dictionary<string, double[]>>> samples, double goal)
    {
        Console.WriteLine(what + " (ms, wall / processor / compiling):");
        foreach (var kind in Kinds)
        {
            var steps = Steps.Where(samples[kind][0].ContainsKey)
                .Select(step => step + " " + Triple(samples[kind], s => s[step]));
            Console.WriteLine($"  {kind,-8} " + string.Join(", ", steps));
        }

        for (var m = 0; m < Measures.Length - 1; m++)
        {
            var plain = Median(samples["plain"], s => s["load"][m]);
            var check = Median(samples["check"], s => Sum(s, CheckSteps, m));
            var kept = Median(samples["kept"], s => s["signature"][m] + s["kept"][m]);
            var readied = Median(samples["readied"], s => Sum(s, CheckSteps, m));
            var withRewrite = Median(samples["rewrite"], s => Sum(s, CheckSteps, m) + s["rewrite"][m] + s["write"][m]);
            var host = Median(samples["rewrite"], s => s["read"][m] + s["bootstrap"][m] + s["rewrite"][m] + s["write"][m] + s["load"][m]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {Measures[m]}: checks {check:F1} ms (goal under {goal:F0} ms: {(check < goal ? "met" : "NOT met")}); a later start's signature + kept image {kept:F1} ms (goal: {(kept < goal ? "met" : "NOT met")}); checks after the launch's warm-up {readied:F1} ms (goal: {(readied < goal ? "met" : "NOT met")}); checks + rewrite + write-back {withRewrite:F1} ms; plain load {plain:F1} ms; the host's read + bootstrap + rewrite + write-back + load {host:F1} ms"));
        }
    }

    private static string Triple(List<Dictionary<string, double[]>> samples, Func<Dictionary<string, double[]>, double[]> step) =>
        string.Create(CultureInfo.InvariantCulture, $"{Median(samples, s => step(s)[0]):F1}/{Median(samples, s => step(s)[1]):F1}/{Median(samples, s => step(s)[2]):F1}");

    private static double Sum(Dictionary<string, double[]> sample, string[] steps, int measure) => steps.Sum(step => sample[step][measure]);

    // The launch has taken the md5 of the bytes before the checks (so the crypto library is up), as here. The image
    // read after the checks is the host's own (its rewrite needs it) and repeats the structure check warm. Without
    // the rewrite the bytes load as given, so the "check" kind's write step is the full policy walk that vouches for them.
    private static Dictionary<string, double[]> Sample(string kind, Files files)
    {
        var times = new Dictionary<string, double[]>();
        _ = Client.Foundation.FileDigest.Md5Hex(files.Dll);
        if (kind == "readied" && Client.Launch.LaunchWarmUp.Start() is var launch)
        {
            launch.GetAwaiter().GetResult();
            Client.Launch.LaunchWarmUp.ScriptHostReady.GetAwaiter().GetResult();
        }

        if (kind == "plain")
        {
            Time(times, "load", () => SampleScript.PlainLoad(files.Dll));
            return times;
        }

        Time(times, "signature", () =>
        {
            if (ScriptPublisher.Verify(files.Dll, files.Signature, files.Key) is { } refused)
            {
                throw new InvalidOperationException(refused);
            }
        });
        if (kind == "kept")
        {
            var store = new KeptScriptImages(files.Kept, typeof(Client.Foundation.ScriptRuntimeManager).Assembly);
            Time(times, "kept", () => _ = store.TryTake(files.Dll) ?? throw new InvalidOperationException("nothing kept for the sample script"));
            return times;
        }

        var withinPolicy = false;
        Time(times, "structure", () => withinPolicy = ImageStructureCheck.CheckAll(files.Dll));
        ScriptImage? image = null;
        Time(times, "read", () => image = ScriptImage.Read(files.Dll, null));
        using (image)
        {
            Time(times, "policy", () => ScriptApiCheck.Enforce(image!));
            if (!withinPolicy)
            {
                Console.Error.WriteLine("the policy scan left the sample script to the full walk");
            }

            if (kind == "rewrite")
            {
                var domain = new ScriptDomain();
                Time(times, "bootstrap", () => new ScriptRuntimeLaunch(domain).InitializeScriptRuntime());
                Time(times, "rewrite", () => image!.RewriteCallSites(domain.Redirections, DelegateBridge.Target));
            }

            MemoryStream? assembly = null;
            Time(times, "write", () => assembly = image!.ForLoading().Assembly);
            using (assembly)
            {
                Time(times, "load", () =>
                {
                    var context = new System.Runtime.Loader.AssemblyLoadContext("checked", isCollectible: true);
                    _ = context.LoadFromStream(assembly!).GetTypes().Length;
                    context.Unload();
                });
            }
        }

        return times;
    }

    private static void Time(Dictionary<string, double[]> times, string step, Action action)
    {
        var jit = JitInfo.GetCompilationTime(currentThread: true);
        var cpu = ThreadClock.ProcessorMilliseconds();
        var clock = Stopwatch.StartNew();
        action();
        times[step] = [clock.Elapsed.TotalMilliseconds, ThreadClock.ProcessorMilliseconds() - cpu, (JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds];
    }

    private static Dictionary<string, double[]> Parse(string line) =>
        line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => p[1].Split('/').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray());

    private static double Median(List<Dictionary<string, double[]>> samples, Func<Dictionary<string, double[]>, double> value)
    {
        var values = samples.Select(value).Order().ToArray();
        return values[values.Length / 2];
    }

    private sealed class Files(string folder)
    {
        public byte[] Dll { get; } = File.ReadAllBytes(Path.Combine(folder, "script.dll"));

        public byte[] Signature { get; } = File.ReadAllBytes(Path.Combine(folder, "script.sig"));

        public string Key { get; } = File.ReadAllText(Path.Combine(folder, "key.txt"));

        public string Kept { get; } = Path.Combine(folder, "kept");
    }
}
