using System.Reflection;

namespace Client.ScriptHost;

/// <summary>
/// The wrappers a converted callback is bound to: each holds the script's generic callback and calls it with the
/// same arguments, giving its result unchanged. The held callback is cast at call time, so a wrong kind fails
/// there (invalid cast) and not when converting. Nothing is caught: a script failure reaches the caller as it is.
/// </summary>
internal static class CallbackWrappers
{
    /// <summary>A factory for callbacks of the target delegate type, each bound to a new wrapper.</summary>
    public static Func<Delegate, Delegate> Builder(Type target)
    {
        var invoke = target.GetMethod("Invoke") ?? throw new ArgumentException("not a delegate type: " + target.FullName, nameof(target));
        var types = DelegateShape.ArgumentsOf(invoke, out var returns);

        Type open = (returns, types.Count) switch
        {
            (false, 0) => typeof(Act0),
            (false, 1) => typeof(Act1<>),
            (false, 2) => typeof(Act2<,>),
            (false, 3) => typeof(Act3<,,>),
            (false, 4) => typeof(Act4<,,,>),
            (true, 1) => typeof(Fn0<>),
            (true, 2) => typeof(Fn1<,>),
            (true, 3) => typeof(Fn2<,,>),
            (true, 4) => typeof(Fn3<,,,>),
            (true, 5) => typeof(Fn4<,,,,>),
            _ => throw new ArgumentException("more than four parameters: " + target.FullName, nameof(target)),
        };
        var closed = open.IsGenericTypeDefinition ? open.MakeGenericType([.. types]) : open;
        var call = closed.GetMethod("Call", BindingFlags.Public | BindingFlags.Instance)!;
        return held => Delegate.CreateDelegate(target, Activator.CreateInstance(closed, held)!, call);
    }

    public sealed class Act0(Delegate held)
    {
        private readonly Delegate held = held;

        public void Call() => ((Action)held)();
    }

    public sealed class Act1<T1>(Delegate held)
    {
        private readonly Delegate held = held;

        public void Call(T1 a1) => ((Action<T1>)held)(a1);
    }

    public sealed class Act2<T1, T2>(Delegate held)
    {
        private readonly Delegate held = held;

        public void Call(T1 a1, T2 a2) => ((Action<T1, T2>)held)(a1, a2);
    }

    public sealed class Act3<T1, T2, T3>(Delegate held)
    {
        private readonly Delegate held = held;

        public void Call(T1 a1, T2 a2, T3 a3) => ((Action<T1, T2, T3>)held)(a1, a2, a3);
    }

    public sealed class Act4<T1, T2, T3, T4>(Delegate held)
    {
        private readonly Delegate held = held;

        public void Call(T1 a1, T2 a2, T3 a3, T4 a4) => ((Action<T1, T2, T3, T4>)held)(a1, a2, a3, a4);
    }

    public sealed class Fn0<TResult>(Delegate held)
    {
        private readonly Delegate held = held;

        public TResult Call() => ((Func<TResult>)held)();
    }

    public sealed class Fn1<T1, TResult>(Delegate held)
    {
        private readonly Delegate held = held;

        public TResult Call(T1 a1) => ((Func<T1, TResult>)held)(a1);
    }

    public sealed class Fn2<T1, T2, TResult>(Delegate held)
    {
        private readonly Delegate held = held;

        public TResult Call(T1 a1, T2 a2) => ((Func<T1, T2, TResult>)held)(a1, a2);
    }

    public sealed class Fn3<T1, T2, T3, TResult>(Delegate held)
    {
        private readonly Delegate held = held;

        public TResult Call(T1 a1, T2 a2, T3 a3) => ((Func<T1, T2, T3, TResult>)held)(a1, a2, a3);
    }

    public sealed class Fn4<T1, T2, T3, T4, TResult>(Delegate held)
    {
        private readonly Delegate held = held;

        public TResult Call(T1 a1, T2 a2, T3 a3, T4 a4) => ((Func<T1, T2, T3, T4, TResult>)held)(a1, a2, a3, a4);
    }
}
