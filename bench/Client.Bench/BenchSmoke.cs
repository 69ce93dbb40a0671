using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Client.Bench;

/// <summary>
/// Runs every benchmark's body once on small inputs, untimed: set-up, each benchmark method with its first
/// parameter values, clean-up. A benchmark that cannot run fails here (exit code 1) instead of at measuring time.
/// </summary>
internal static class BenchSmoke
{
    public static int Run(string[] args)
    {
        BenchScale.Smoke = true;
        var filter = args.Length > 0 ? args[0] : "";
        var failed = 0;
        foreach (var type in typeof(BenchSmoke).Assembly.GetTypes().OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            var benchmarks = type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null).ToList();
            if (benchmarks.Count == 0 || !type.Name.Contains(filter, StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var method in benchmarks)
            {
                var clock = Stopwatch.StartNew();
                var error = RunOnce(type, method);
                var what = type.Name + "." + method.Name;
                if (error == null)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ok     {what} ({clock.Elapsed.TotalMilliseconds:0} ms)"));
                }
                else
                {
                    failed++;
                    Console.WriteLine("FAILED " + what + ": " + error);
                }
            }
        }

        Console.WriteLine(failed == 0 ? "every benchmark ran" : failed + " benchmark(s) failed");
        return failed == 0 ? 0 : 1;
    }

    // One fresh instance per method, as BenchmarkDotNet makes one per benchmark.
    private static string? RunOnce(Type type, MethodInfo benchmark)
    {
        var instance = Activator.CreateInstance(type)!;
        var setupDone = false;
        try
        {
            SetFirstParams(instance);
            Call(instance, typeof(GlobalSetupAttribute), benchmark.Name);
            setupDone = true;
            Call(instance, typeof(IterationSetupAttribute), benchmark.Name);
            benchmark.Invoke(instance, null);
            Call(instance, typeof(IterationCleanupAttribute), benchmark.Name);
            return null;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            return (setupDone ? "" : "set-up: ") + e.InnerException;
        }
        finally
        {
            try
            {
                Call(instance, typeof(GlobalCleanupAttribute), benchmark.Name);
            }
            catch (TargetInvocationException e) when (!setupDone)
            {
                // A clean-up after a failed set-up may find nothing to clean; the set-up's failure is the one reported.
                _ = e;
            }
        }
    }

    private static void SetFirstParams(object instance)
    {
        foreach (var member in instance.GetType().GetMembers())
        {
            if (member.GetCustomAttribute<ParamsAttribute>() is not { Values: [var first, ..] })
            {
                continue;
            }

            switch (member)
            {
                case FieldInfo field:
                    field.SetValue(instance, first);
                    break;
                case PropertyInfo property:
                    property.SetValue(instance, first);
                    break;
            }
        }
    }

    // Hooks without a target run for every benchmark; those with targets only for the benchmarks they name.
    private static void Call(object instance, Type hook, string benchmark)
    {
        foreach (var method in instance.GetType().GetMethods())
        {
            if (method.GetCustomAttribute(hook) is TargetedAttribute attribute
                && (attribute.Targets is not { Length: > 0 } targets || targets.Contains(benchmark)))
            {
                method.Invoke(instance, null);
            }
        }
    }
}
