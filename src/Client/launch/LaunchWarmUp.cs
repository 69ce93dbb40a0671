using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>
/// Compiles the launch's and the update's code on the thread pool while the launch waits for the network (the master
/// address, the offered list), so that the frames of the update do not stall compiling the download loop, the
/// writers or the update screen at their first call. Only where every method is compiled fully at its first call
/// (<see cref="CodeWarmUp.Wanted"/>); started once a process.
/// </summary>
public static class LaunchWarmUp
{
    private static readonly string[] Namespaces = ["Client.Launch", "Engine.Net", "Engine.Ui", "Engine.Routines", "Engine.Rendering", "Engine.Transforms", "Engine.Core"];
    private static Task? started;
    private static Task? scriptHost;

    /// <summary>
    /// The script host's start-up path (bootstrap, checks, rewrite and write-back), readied after the launch's own
    /// code so that the update does not wait for it; a first start after an update loads the script without
    /// compiling that path. Completed at once where compiling ahead is not wanted or has not been started.
    /// </summary>
    public static Task ScriptHostReady => scriptHost ?? Task.CompletedTask;

    /// <summary>Starts the compiling (once); the task ends when it is done, or at once where it is not wanted.</summary>
    public static Task Start()
    {
        if (!CodeWarmUp.Wanted)
        {
            return Task.CompletedTask;
        }

        // The launch's own code first: the update starts with it, before the engine code it calls.
        if (started != null)
        {
            return started;
        }

        started = Task.Run(() =>
        {
            CodeWarmUp.Compile(Types(typeof(LaunchWarmUp).Assembly));
            CodeWarmUp.Compile(Types(typeof(Component).Assembly));

            // The checks the script passes before it loads, at the end of the update.
            CodeWarmUp.Compile([typeof(ScriptHost.ScriptApiCheck), typeof(ScriptHost.ScriptApiPolicy), typeof(ScriptHost.ScriptPublisher), typeof(ScriptHost.ScriptImage)]);
        });
        scriptHost = started.ContinueWith(static _ => ReadyScriptHost(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return started;
    }

    // The bootstrap's registrations are compiled; the image's path, which runs through the image library's writer
    // and the collections it instantiates over its own value types, is run once on an image of its own.
    private static void ReadyScriptHost()
    {
        var adaptors = Array.FindAll(CodeWarmUp.LoadableTypes(typeof(ScriptHost.ScriptAdaptor).Assembly), static t => t.IsSubclassOf(typeof(ScriptHost.ScriptAdaptor)));
        CodeWarmUp.Compile([typeof(ScriptHost.ScriptRuntimeLaunch), typeof(ScriptHost.RedirectionRules), typeof(ScriptHost.DelegateManager), typeof(ScriptHost.AdaptorRegistry), typeof(ScriptHost.ScriptDomain), .. adaptors]);
        ScriptHost.ScriptImageWarmUp.Run(ScriptHost.DelegateBridge.Target);
    }

    private static IEnumerable<Type> Types(System.Reflection.Assembly assembly)
    {
        foreach (var type in CodeWarmUp.LoadableTypes(assembly))
        {
            if (type.Namespace is { } name && Array.Exists(Namespaces, n => name == n || name.StartsWith(n + ".", StringComparison.Ordinal)))
            {
                yield return type;
            }
        }
    }
}
