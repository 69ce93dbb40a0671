using System.Collections;
using System.Reflection;
using ProtoBuf.Meta;

namespace Client.Launch;

/// <summary>The Protocol Buffers type model of one script domain; script types never go into the global default model.</summary>
/// <remarks>The serializer keeps process-wide caches keyed by the types it has seen. Before a script domain is unloaded,
/// and while no script code runs, <see cref="ReleaseCollectible"/> must drop the entries of collectible types, or the
/// caches keep the unloaded context alive.</remarks>
public sealed class ScriptTypeModel
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly RuntimeTypeModel model;
    private readonly object prepareLock = new();
    private readonly HashSet<Type> prepared = [];

    public ScriptTypeModel(string name)
    {
        model = RuntimeTypeModel.Create(name);
        model.AutoAddMissingTypes = true;
    }

    /// <summary>The underlying model, for callers that need the serializer's own API.</summary>
    public RuntimeTypeModel Model => model;

    /// <summary>Writes a message; the peer of a script object writes the script object.</summary>
    public void Serialize(Stream destination, object message)
    {
        var value = ProtobufCompatibility.ConvertCLRInstance(message);
        Prepare(ProtobufCompatibility.GetType(value));
        model.Serialize(destination, value);
    }

    public byte[] ToBytes(object message)
    {
        using var stream = new MemoryStream();
        Serialize(stream, message);
        return stream.ToArray();
    }

    public object Deserialize(Stream source, Type type)
    {
        Prepare(type);
        return ProtobufCompatibility.ConvertCLRInstance(model.Deserialize(source, null, type));
    }

    public object Deserialize(ReadOnlyMemory<byte> source, Type type)
    {
        Prepare(type);
        return ProtobufCompatibility.ConvertCLRInstance(model.Deserialize(type, source.Span, null, null));
    }

    public T Deserialize<T>(ReadOnlyMemory<byte> source) => (T)Deserialize(source, typeof(T));

    // Adds a script message type and the script item types of its list members before first use.
    private void Prepare(Type type)
    {
        if (!ProtobufCompatibility.IsScriptType(type))
        {
            return;
        }

        lock (prepareLock)
        {
            PrepareLocked(type);
        }
    }

    private void PrepareLocked(Type type)
    {
        if (!prepared.Add(type))
        {
            return;
        }

        model.Add(type, true);
        const BindingFlags members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var member in type.GetMembers(members))
        {
            var memberType = member switch
            {
                PropertyInfo property => property.PropertyType,
                FieldInfo field => field.FieldType,
                _ => null,
            };
            if (memberType is null || memberType == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(memberType))
            {
                continue;
            }

            var item = ProtobufCompatibility.GetListItemType(memberType, member);
            if (item is not null && ProtobufCompatibility.IsScriptType(item))
            {
                PrepareLocked(item);
            }
        }
    }

    /// <summary>Removes every entry of a collectible type from the serializer's process-wide caches; returns how many.</summary>
    /// <remarks>Only while no script code runs: the serializer reads those tables without locks.</remarks>
    public static int ReleaseCollectible()
    {
        var removed = 0;
        foreach (var assembly in new[] { typeof(RuntimeTypeModel).Assembly, typeof(ProtoBuf.ProtoReader).Assembly }.Distinct())
        {
            foreach (var type in SafeTypes(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var field in type.GetFields(StaticFields))
                {
                    if (field.IsLiteral || !typeof(IDictionary).IsAssignableFrom(field.FieldType))
                    {
                        continue;
                    }

                    if (field.GetValue(null) is IDictionary table)
                    {
                        removed += Purge(table);
                    }
                }
            }
        }

        return removed;
    }

    private static int Purge(IDictionary table)
    {
        lock (table.SyncRoot)
        {
            var doomed = new List<object>();
            foreach (DictionaryEntry entry in table)
            {
                if (HoldsCollectible(entry.Key) || HoldsCollectible(entry.Value))
                {
                    doomed.Add(entry.Key);
                }
            }

            foreach (var key in doomed)
            {
                table.Remove(key);
            }

            return doomed.Count;
        }
    }

    private static bool HoldsCollectible(object? value) => value switch
    {
        null => false,
        MemberInfo member => member.IsCollectible,
        Module module => module.Assembly.IsCollectible,
        Assembly assembly => assembly.IsCollectible,
        _ => value.GetType().IsCollectible,
    };

    private static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.Where(t => t is not null).Cast<Type>()];
        }
    }
}
