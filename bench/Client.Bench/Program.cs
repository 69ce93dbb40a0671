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

        // "battle": a headless battle of 300 units at 30 fps against real time and the 33 ms frame budget.
        if (args is ["battle", ..])
        {
            BattleTickBench.Run(args[1..]);
            return;
        }

        // "allocs [seed] [--units N]": every allocation of the battle's steady ticks with its type and stack, from a traced run.
        if (args is ["allocs", ..])
        {
            AllocationTrace.Run(args[1..]);
            return;
        }

        // "window": full window frames (drawing included) of a 300-unit battle against the 33 ms budget; run under Xvfb.
        if (args is ["window", ..])
        {
            WindowFrameBench.Run(args[1..]);
            return;
        }

        // "stage [FOLDER]": window screenshots of the sweep, a drag, the cut-in and a shake, with how much each differs.
        if (args is ["stage", ..])
        {
            StageShots.Run(args[1..]);
            return;
        }

        // "highlight [FOLDER]": paused window frames with a hero highlighted against the same frames without; screenshots into FOLDER.
        if (args is ["highlight", ..])
        {
            HighlightFrameBench.Run(args[1..]);
            return;
        }

        // "effects [FOLDER]": window frames with 300 auras and 50 skill effects against the bare battle; screenshots into FOLDER.
        if (args is ["effects", ..])
        {
            EffectFrameBench.Run(args[1..]);
            return;
        }

        // "content": the content build, fresh and unchanged, against its 10 s goal (not a BenchmarkDotNet run).
        if (args is ["content", ..])
        {
            ContentBuildBench.Run(args[1..]);
            return;
        }

        // "scriptcold [N]": the script's rewrite, bootstrap and load, each in a fresh process, against a plain load.
        if (args is ["scriptcold", ..])
        {
            ScriptColdLoadBench.Run(args[1..]);
            return;
        }

        // "scriptcold-once first|later|unkept|readied-first|readied-later|plain [FOLDER]": one such load, for the scriptcold mode (FOLDER keeps the rewritten image).
        if (args is ["scriptcold-once", var side, ..])
        {
            ScriptColdLoadBench.Once(side, args.Length > 2 ? args[2] : null);
            return;
        }

        // "smoke": every benchmark's body once on small inputs, untimed; exit code 1 when one fails.
        if (args is ["smoke", ..])
        {
            Environment.ExitCode = BenchSmoke.Run(args[1..]);
            return;
        }

        // "tools": our LZMA, AES and md5 against xz, openssl and md5sum, interleaved and timed alike.
        if (args is ["tools", ..])
        {
            ToolsSideBySide.Run(args[1..]);
            return;
        }

        // "aes-once FILE": one decrypt in a fresh process, for the tools mode.
        if (args is ["aes-once", var file])
        {
            AesDecryptBench.Once(file);
            return;
        }

        // "downloads": the two download benchmarks against curl, a pair of runs at a time (not a BenchmarkDotNet run).
        if (args is ["downloads", ..])
        {
            DownloadsSideBySide.Run(args[1..]);
            return;
        }

        // "firstrun": the first run's copy of 3,000 built-in files against cp -r (not a BenchmarkDotNet run).
        if (args is ["firstrun", ..])
        {
            FirstRunCopyBench.Run(args[1..]);
            return;
        }

        // "scriptcheck [ROUNDS]": the script checks cold (a fresh process per sample) and warm beside the plain load.
        if (args is ["scriptcheck", ..])
        {
            ScriptCheckCold.Run(args[1..]);
            return;
        }

        // "scriptcheck-once KIND FOLDER": one sample of the scriptcheck mode in a fresh process.
        if (args is ["scriptcheck-once", var kind, var folder])
        {
            ScriptCheckCold.Once(kind, folder);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
