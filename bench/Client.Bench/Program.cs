using BenchmarkDotNet.Running;
using Client.Bench.Launch;

namespace Client.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "net": the socket receive path against a plain receive loop (not a BenchmarkDotNet run).
        if (args is ["net", ..])
        {
            NetReceiveBench.Run(args[1..]);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
