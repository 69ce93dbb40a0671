/*
 * Delivers a signal to its handlers in subscription order, each call in its own try block. The
 * overloads with arguments hand every handler to the matching Call, while the one without
 * arguments guards its handlers inline. No state is kept here: the caller passes in the delegate,
 * and a null one means no subscribers.
 */
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// Raising of death and HP signals: a handler that throws is logged and the others still run. Raising allocates
/// nothing (the HP signal fires on every blow).
/// </summary>
internal static class Signals
{
    public static void Raise<T>(Action<T>? signal, T arg, string context)
    {
        if (signal is null)
        {
            return;
        }

        // A lone handler needs no walk over the invocation list; the outcome is the same.
        if (signal.HasSingleTarget)
        {
            Call(signal, arg, context);
            return;
        }

        // Delegates are immutable, so a handler that unsubscribes another during this walk changes
        // only the owner's reference; the removed one is still called.
        foreach (var handler in Delegate.EnumerateInvocationList(signal))
        {
            Call(handler, arg, context);
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? signal, T1 a, T2 b, string context)
    {
        if (signal is null)
        {
            return;
        }

        if (signal.HasSingleTarget)
        {
            Call(signal, a, b, context);
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(signal))
        {
            Call(handler, a, b, context);
        }
    }

    public static void Raise(Action? signal, string context)
    {
        if (signal is null)
        {
            return;
        }

        // If the second of three handlers throws, its exception is logged and the third still
        // runs.
        foreach (var handler in Delegate.EnumerateInvocationList(signal))
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception(e, context);
            }
        }
    }

    private static void Call<T1, T2>(Action<T1, T2> handler, T1 a, T2 b, string context)
    {
        try
        {
            handler(a, b);
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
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
