using Engine.Core;

namespace Client.Battle.Model;

/// <summary>Raising of death and HP signals: a handler that throws is logged and the others still run.</summary>
internal static class Signals
{
    public static void Raise<T>(Action<T>? signal, T arg, string context)
    {
        if (signal is null)
        {
            return;
        }

        if (signal.HasSingleTarget)
        {
            Call(signal, arg, context);
            return;
        }

        foreach (var handler in signal.GetInvocationList())
        {
            Call((Action<T>)handler, arg, context);
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? signal, T1 a, T2 b, string context)
    {
        if (signal is null)
        {
            return;
        }

        foreach (var handler in signal.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)handler)(a, b);
            }
            catch (Exception e)
            {
                Log.Exception(e, context);
            }
        }
    }

    public static void Raise(Action? signal, string context)
    {
        if (signal is null)
        {
            return;
        }

        foreach (var handler in signal.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e, context);
            }
        }
    }

    private static void Call<T>(Action<T> handler, T arg, string context)
    {
        try
        {
            handler(arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
        }
    }
}
