using System.Collections.Concurrent;

namespace Engine.Resources;

/// <summary>Record handlers by component type full name; a type without one has its stored members read and written.</summary>
public static class ComponentRecordHandlers
{
    private static readonly ConcurrentDictionary<string, IComponentRecordHandler> Handlers = new(StringComparer.Ordinal);

    /// <summary>Uses <paramref name="handler"/> for components whose type's full name is <paramref name="typeFullName"/>.</summary>
    public static void Register(string typeFullName, IComponentRecordHandler handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeFullName);
        ArgumentNullException.ThrowIfNull(handler);
        Handlers[typeFullName] = handler;
    }

    public static void Unregister(string typeFullName) => Handlers.TryRemove(typeFullName, out _);

    /// <summary>The handler for <paramref name="type"/>, or null.</summary>
    public static IComponentRecordHandler? Find(Type type) =>
        type.FullName != null && Handlers.TryGetValue(type.FullName, out var h) ? h : null;
}
