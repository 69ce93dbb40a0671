namespace Client.ScriptHost;

/// <summary>
/// Delegate convertors (a script callback turned into a program delegate type) and the callback signatures a
/// script delegate may have when it is handed to program code.
/// </summary>
public sealed class DelegateManager
{
    private readonly Dictionary<Type, Func<Delegate, Delegate>> convertors = [];
    private readonly HashSet<Type> signatures = [];

    public int ConvertorCount => convertors.Count;

    public int SignatureCount => signatures.Count;

    /// <summary>Registers the convertor for a target delegate type; a second one for the same type is ignored.</summary>
    public void RegisterDelegateConvertor<TTarget>(Func<Delegate, Delegate> convertor)
        where TTarget : Delegate
    {
        ArgumentNullException.ThrowIfNull(convertor);
        convertors.TryAdd(typeof(TTarget), convertor);
    }

    public void RegisterMethodDelegate<T1>() => signatures.Add(typeof(Action<T1>));

    public void RegisterMethodDelegate<T1, T2>() => signatures.Add(typeof(Action<T1, T2>));

    public void RegisterMethodDelegate<T1, T2, T3>() => signatures.Add(typeof(Action<T1, T2, T3>));

    public void RegisterMethodDelegate<T1, T2, T3, T4>() => signatures.Add(typeof(Action<T1, T2, T3, T4>));

    public void RegisterFunctionDelegate<TResult>() => signatures.Add(typeof(Func<TResult>));

    public void RegisterFunctionDelegate<T1, TResult>() => signatures.Add(typeof(Func<T1, TResult>));

    public void RegisterFunctionDelegate<T1, T2, TResult>() => signatures.Add(typeof(Func<T1, T2, TResult>));

    public void RegisterFunctionDelegate<T1, T2, T3, TResult>() => signatures.Add(typeof(Func<T1, T2, T3, TResult>));

    public void RegisterFunctionDelegate<T1, T2, T3, T4, TResult>() => signatures.Add(typeof(Func<T1, T2, T3, T4, TResult>));

    public bool HasConvertor(Type target) => convertors.ContainsKey(target);

    /// <summary>True for a registered signature; a callback without arguments and result needs none.</summary>
    public bool IsRegistered(Type genericDelegate) => genericDelegate == typeof(Action) || signatures.Contains(genericDelegate);

    internal void Clear()
    {
        convertors.Clear();
        signatures.Clear();
    }
}
