using Client.Battle.Model;
using ProtoBuf;

namespace Client.ScriptHost;

/// <summary>
/// Delegate convertors (a script callback turned into a program delegate type) and the callback signatures a
/// script delegate may have when it is handed to program code. Both are kept by shape: a hot type in a type
/// argument stands as <see cref="HotObject"/>, or as the program base its adaptor stands for.
/// </summary>
public sealed class DelegateManager
{
    private readonly HashSet<Type> convertors = [];
    private readonly HashSet<Type> signatures = [];
    private readonly HashSet<Type> reported = [];
    private readonly Dictionary<Type, Func<Delegate, Delegate>> builders = [];
    private readonly Func<Type, bool> isHot;

    internal DelegateManager(Func<Type, bool> isHot)
    {
        this.isHot = isHot;
    }

    public int ConvertorCount => convertors.Count;

    public int SignatureCount => signatures.Count;

    /// <summary>Registers the convertor for a target delegate type (by shape); a second one for the same shape is ignored.</summary>
    public void RegisterDelegateConvertor<TTarget>()
        where TTarget : Delegate => convertors.Add(typeof(TTarget));

    public void RegisterMethodDelegate<T1>() => signatures.Add(typeof(Action<T1>));

    public void RegisterMethodDelegate<T1, T2>() => signatures.Add(typeof(Action<T1, T2>));

    public void RegisterMethodDelegate<T1, T2, T3>() => signatures.Add(typeof(Action<T1, T2, T3>));

    public void RegisterMethodDelegate<T1, T2, T3, T4>() => signatures.Add(typeof(Action<T1, T2, T3, T4>));

    public void RegisterFunctionDelegate<TResult>() => signatures.Add(typeof(Func<TResult>));

    public void RegisterFunctionDelegate<T1, TResult>() => signatures.Add(typeof(Func<T1, TResult>));

    public void RegisterFunctionDelegate<T1, T2, TResult>() => signatures.Add(typeof(Func<T1, T2, TResult>));

    public void RegisterFunctionDelegate<T1, T2, T3, TResult>() => signatures.Add(typeof(Func<T1, T2, T3, TResult>));

    public void RegisterFunctionDelegate<T1, T2, T3, T4, TResult>() => signatures.Add(typeof(Func<T1, T2, T3, T4, TResult>));

    /// <summary>True when a convertor is registered for the target type's shape.</summary>
    public bool HasConvertor(Type target) => convertors.Contains(Shape(target));

    /// <summary>True for a registered signature; a callback without arguments and result needs none.</summary>
    public bool IsRegistered(Type genericDelegate) => genericDelegate == typeof(Action) || signatures.Contains(Shape(genericDelegate));

    /// <summary>
    /// The callback of <paramref name="target"/> type for a script callback: a new wrapper holding it, which calls it
    /// once per call with the same arguments and gives its result unchanged. Without a registered signature or
    /// convertor it is one warning (an error line when a convertor exists but the signature is missing), once per
    /// type, and the callback is bound directly, so the script goes on.
    /// </summary>
    public Delegate Convert(Delegate generic, Type target)
    {
        ArgumentNullException.ThrowIfNull(generic);
        ArgumentNullException.ThrowIfNull(target);
        var convertible = HasConvertor(target);
        if (!convertible || !IsRegistered(generic.GetType()))
        {
            if (reported.Add(target))
            {
                // Natively the callback works either way; a convertor without the callback's signature is the script's error.
                var text = "for " + target.FullName + " (script callback " + generic.GetType().FullName + "); bound directly";
                if (convertible)
                {
                    Engine.Core.Log.Error("No delegate signature registered " + text);
                }
                else
                {
                    Engine.Core.Log.Warning("No delegate convertor registered " + text);
                }
            }

            return Delegate.CreateDelegate(target, generic.Target, generic.Method);
        }

        if (!builders.TryGetValue(target, out var build))
        {
            build = CallbackWrappers.Builder(target);
            builders[target] = build;
        }

        return build(generic);
    }

    /// <summary>The type with each hot type argument replaced by its word: the adaptor base it derives through, else <see cref="HotObject"/>.</summary>
    public Type Shape(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (isHot(type))
        {
            return typeof(IExtensible).IsAssignableFrom(type) ? typeof(IExtensible)
                : typeof(PropertyMgr).IsAssignableFrom(type) ? typeof(PropertyMgr)
                : typeof(HotObject);
        }

        if (type.IsArray)
        {
            var element = Shape(type.GetElementType()!);
            return type.GetArrayRank() == 1 ? element.MakeArrayType() : element.MakeArrayType(type.GetArrayRank());
        }

        if (!type.IsConstructedGenericType)
        {
            return type;
        }

        var arguments = type.GetGenericArguments();
        var changed = false;
        for (var i = 0; i < arguments.Length; i++)
        {
            var shaped = Shape(arguments[i]);
            changed |= shaped != arguments[i];
            arguments[i] = shaped;
        }

        return changed ? type.GetGenericTypeDefinition().MakeGenericType(arguments) : type;
    }

    internal void Clear()
    {
        convertors.Clear();
        signatures.Clear();
        reported.Clear();
        builders.Clear();
    }
}
