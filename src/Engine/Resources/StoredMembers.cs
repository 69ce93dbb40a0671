using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Resources;

/// <summary>
/// Which members of a type templates and scenes store: public instance fields (not read-only, not
/// [NonSerialized] or [NotStored]), non-public fields marked [StoredField], and public read/write properties
/// (not [NotStored]) declared below the engine's base classes. Bases first, then declaration order.
/// </summary>
public static class StoredMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, StoredMember[]> Cache = new();

    /// <summary>The stored members of <paramref name="type"/>, in file order.</summary>
    public static IReadOnlyList<StoredMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>The stored member called <paramref name="name"/>, or null.</summary>
    public static StoredMember? Find(Type type, string name)
    {
        var members = Cache.GetOrAdd(type, Build);
        foreach (var m in members)
        {
            if (m.Name == name)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>Drops cached members of types from collectible assemblies (before a script context unloads).</summary>
    public static void ForgetCollectible()
    {
        foreach (var type in Cache.Keys)
        {
            if (type.Assembly.IsCollectible)
            {
                Cache.TryRemove(type, out _);
            }
        }
    }

    private static StoredMember[] Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var list = new List<StoredMember>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (IsStored(f))
                {
                    list.Add(new StoredMember(f));
                }
            }

            foreach (var p in t.GetProperties(Declared))
            {
                if (IsStored(p))
                {
                    list.Add(new StoredMember(p));
                }
            }
        }

        return [.. list];
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component);

    private static bool IsStored(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral || f.Name.Contains('<', StringComparison.Ordinal) || f.IsDefined(typeof(NotStoredAttribute)))
        {
            return false;
        }

        if (f.IsDefined(typeof(StoredFieldAttribute)))
        {
            return true;
        }

        return f.IsPublic && !f.IsDefined(typeof(NonSerializedAttribute));
    }

    private static bool IsStored(PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NotStoredAttribute)) || p.GetMethod == null || p.SetMethod == null || p.GetMethod.IsStatic)
        {
            return false;
        }

        return p.IsDefined(typeof(StoredFieldAttribute)) || (p.GetMethod.IsPublic && p.SetMethod.IsPublic);
    }
}
