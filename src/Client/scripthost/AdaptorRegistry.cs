using System.Reflection;

namespace Client.ScriptHost;

/// <summary>The adaptors of one domain, in registration order; one per adapted base.</summary>
public sealed class AdaptorRegistry
{
    // Bases every script class may use without an adaptor: the runtime gives them no program behaviour to forward.
    private static readonly Type[] FreeBases =
        [typeof(object), typeof(ValueType), typeof(Enum), typeof(Delegate), typeof(MulticastDelegate), typeof(Attribute), typeof(Exception)];

    private readonly List<ScriptAdaptor> adaptors = [];
    private readonly Dictionary<Type, ScriptAdaptor> byBase = [];

    public IReadOnlyList<ScriptAdaptor> Adaptors => adaptors;

    public int Count => adaptors.Count;

    /// <summary>Registers an adaptor; a base that already has one is refused.</summary>
    public void Register(ScriptAdaptor adaptor)
    {
        ArgumentNullException.ThrowIfNull(adaptor);
        foreach (var adapted in adaptor.AdaptedTypes)
        {
            if (byBase.ContainsKey(adapted))
            {
                throw new InvalidOperationException($"A cross-binding adaptor for {adapted.FullName} is already registered.");
            }
        }

        foreach (var adapted in adaptor.AdaptedTypes)
        {
            byBase[adapted] = adaptor;
        }

        adaptors.Add(adaptor);
    }

    /// <summary>The adaptor registered for exactly that base, or null.</summary>
    public ScriptAdaptor? Find(Type adaptedType) => byBase.GetValueOrDefault(adaptedType);

    /// <summary>The adaptor of the first program base class of a script type, or null when it has none.</summary>
    public ScriptAdaptor? FindForScriptType(Type scriptType, Assembly hotAssembly)
    {
        var programBase = FirstProgramBase(scriptType, hotAssembly);
        return programBase == null ? null : Find(programBase);
    }

    /// <summary>
    /// Refuses an assembly with a script class whose first program base class has no adaptor. The message names
    /// the base, so the script author knows what the host lacks.
    /// </summary>
    internal void Validate(Type[] scriptTypes, Assembly hotAssembly)
    {
        foreach (var type in scriptTypes)
        {
            if (type.IsInterface)
            {
                continue;
            }

            var programBase = FirstProgramBase(type, hotAssembly);
            if (programBase == null || Array.IndexOf(FreeBases, programBase) >= 0)
            {
                continue;
            }

            var definition = programBase.IsGenericType ? programBase.GetGenericTypeDefinition() : programBase;
            if (!byBase.ContainsKey(programBase) && !byBase.ContainsKey(definition))
            {
                throw new TypeLoadException(
                    $"No cross-binding adaptor for base class {programBase.FullName ?? programBase.Name}: script class {type.FullName} cannot derive from it.");
            }
        }
    }

    internal void Clear()
    {
        adaptors.Clear();
        byBase.Clear();
    }

    private static Type? FirstProgramBase(Type type, Assembly hotAssembly)
    {
        var current = type.BaseType;
        while (current != null && current.Assembly == hotAssembly)
        {
            current = current.BaseType;
        }

        return current;
    }
}
