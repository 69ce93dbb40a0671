using System.Collections.Concurrent;
using System.Reflection;
using Client.ScriptHost;

namespace Client.Foundation;

/// <summary>
/// Typed reads, writes and calls of one member of a script object, bound once per (type, member): a field is read
/// or written in place, a property getter or method is called through a delegate of its own. So a call neither
/// boxes nor goes through reflection's invoke, whose first two calls of every member build and then compile a call
/// stub (kilobytes, in whichever tick first reaches the member). A member of another shape has no binding; callers
/// then take the call chain, which does the same by reflection. Bindings are made on first use or ahead of it
/// (<see cref="HotCurLevelManager.Prepare"/>) and dropped with the script domain. Main thread only.
/// </summary>
internal static class ScriptAccessors
{
    // (runtime type, member name, step kind, binding kind) to the binding, or none when the member has another shape.
    private static readonly ConcurrentDictionary<(Type, string, InvokeType, Type), object?> Bound = new();

    internal interface IReader<T>
    {
        T Read(object target);
    }

    internal interface IWriter<T>
    {
        void Write(object target, T value);
    }

    internal interface ICaller<T1, T2>
    {
        void Call(object target, T1 a, T2 b);
    }

    /// <summary>The reader of the one-step field or property chain on <paramref name="target"/> (unwrapped), or none.</summary>
    public static IReader<T>? Reader<T>(object target, InvokeStack[] chain) =>
        chain is [{ param: null } step] && Unwrapped(target) is { } unwrapped
            ? (IReader<T>?)Find(unwrapped.GetType(), step.Name, typeof(IReader<T>), step.invokeType)
            : null;

    /// <summary>The writer of the one-step field chain (without a written value) on <paramref name="target"/>, or none.</summary>
    public static IWriter<T>? Writer<T>(object target, InvokeStack[] chain) =>
        chain is [{ invokeType: InvokeType.Field, param: null } step] && Unwrapped(target) is { } unwrapped
            ? (IWriter<T>?)Find(unwrapped.GetType(), step.Name, typeof(IWriter<T>), InvokeType.Field)
            : null;

    /// <summary>The caller of the one-step method chain (without arguments or parameter names) on <paramref name="target"/>, or none.</summary>
    public static ICaller<T1, T2>? Caller<T1, T2>(object target, InvokeStack[] chain) =>
        chain is [{ invokeType: InvokeType.Method, param: null, paramFullName: null } step] && Unwrapped(target) is { } unwrapped
            ? (ICaller<T1, T2>?)Find(unwrapped.GetType(), step.Name, typeof(ICaller<T1, T2>), InvokeType.Method)
            : null;

    /// <summary>The script object a target stands for: itself, or the script instance behind an engine-side peer.</summary>
    public static object? Unwrapped(object target) => ScriptValues.Unwrap(target) is { } unwrapped && !unwrapped.GetType().IsValueType ? unwrapped : null;

    /// <summary>How many (type, member) pairs were looked at, bound or not.</summary>
    public static int Count => Bound.Count;

    public static void Clear() => Bound.Clear();

    private static object? Find(Type type, string name, Type kind, InvokeType invokeType)
    {
        var key = (type, name, invokeType, kind);
        if (!Bound.TryGetValue(key, out var binding))
        {
            binding = Bind(type, name, kind, invokeType);
            Bound[key] = binding;
        }

        return binding;
    }

    // The member the call chain would reach, found by the chain's own lookups, bound when its shape is exactly the
    // binding's: an instance field or property of that value type, or an instance method taking those two types and
    // returning nothing.
    private static object? Bind(Type type, string name, Type kind, InvokeType invokeType)
    {
        var generic = kind.GetGenericTypeDefinition();
        var types = kind.GetGenericArguments();
        if (generic == typeof(IReader<>) || generic == typeof(IWriter<>))
        {
            if (invokeType == InvokeType.Field)
            {
                return ScriptRuntimeManager.GetField(type, name) is { IsStatic: false, IsLiteral: false } field && field.FieldType == types[0]
                    ? Activator.CreateInstance(typeof(FieldAccess<>).MakeGenericType(types[0]), field)
                    : null;
            }

            return generic == typeof(IReader<>) && invokeType == InvokeType.Property
                && ScriptRuntimeManager.GetProperty(type, name) is { GetMethod: { IsStatic: false } getter } property
                && getter.ReturnType == types[0] && property.GetIndexParameters().Length == 0
                ? Activator.CreateInstance(typeof(PropertyRead<,>).MakeGenericType(type, types[0]), getter)
                : null;
        }

        if (ScriptRuntimeManager.GetMethod(type, name, null) is not { IsStatic: false, IsGenericMethodDefinition: false } method || method.ReturnType != typeof(void))
        {
            return null;
        }

        var parameters = method.GetParameters();
        return parameters.Length == 2 && parameters[0].ParameterType == types[0] && parameters[1].ParameterType == types[1]
            ? Activator.CreateInstance(typeof(MethodCall<,,>).MakeGenericType(type, types[0], types[1]), method)
            : null;
    }

    private sealed class FieldAccess<T> : IReader<T>, IWriter<T>
    {
        private readonly FieldInfo[] path;

        public FieldAccess(FieldInfo field)
        {
            path = [field];

            // Read once now: the field's type is looked up lazily, by the runtime's first typed reference to it.
            _ = field.FieldType;
        }

        public T Read(object target) => __refvalue(TypedReference.MakeTypedReference(target, path), T);

        public void Write(object target, T value) => __refvalue(TypedReference.MakeTypedReference(target, path), T) = value;
    }

    private sealed class PropertyRead<TTarget, T> : IReader<T>
        where TTarget : class
    {
        private readonly Func<TTarget, T> get;

        public PropertyRead(MethodInfo getter) => get = getter.CreateDelegate<Func<TTarget, T>>();

        public T Read(object target) => get((TTarget)target);
    }

    private sealed class MethodCall<TTarget, T1, T2> : ICaller<T1, T2>
        where TTarget : class
    {
        private readonly Action<TTarget, T1, T2> call;

        public MethodCall(MethodInfo method) => call = method.CreateDelegate<Action<TTarget, T1, T2>>();

        public void Call(object target, T1 a, T2 b) => call((TTarget)target, a, b);
    }
}
