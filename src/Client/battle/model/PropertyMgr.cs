using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// A bag of named, typed properties; stat records build on it. Enumerator keys stand for their names
/// (<c>FightProp.hp</c> is "hp"). Failures are logged and give the neutral result; nothing throws.
/// </summary>
public class PropertyMgr
{
    public Dictionary<string, Property> props;

    public PropertyMgr()
    {
        props = new Dictionary<string, Property>(StringComparer.Ordinal);
    }

    public bool AddProp<T>(FightProp name, T value) => AddProp(PropNames.Of(name), value);

    public bool AddProp<T>(BaseFightProp name, T value) => AddProp(PropNames.Of(name), value);

    public bool AddProp<T>(ShipProp name, T value) => AddProp(PropNames.Of(name), value);

    /// <summary>Any other key enumeration (its enumerator's name).</summary>
    public bool AddProp<T>(Enum name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        return AddProp(name.ToString(), value);
    }

    /// <summary>Adds a new entry (base and current value both <paramref name="value"/>); a name already present is logged and refused.</summary>
    public bool AddProp<T>(string name, T value)
    {
        if (!props.TryAdd(name, new Property<T>(value)))
        {
            Log.Error("this !" + name);
            return false;
        }

        return true;
    }

    public Property<T>? GetProp<T>(FightProp name) => GetProp<T>(PropNames.Of(name));

    public Property<T>? GetProp<T>(BaseFightProp name) => GetProp<T>(PropNames.Of(name));

    public Property<T>? GetProp<T>(ShipProp name) => GetProp<T>(PropNames.Of(name));

    /// <summary>Any other key enumeration (its enumerator's name).</summary>
    public Property<T>? GetProp<T>(Enum name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return GetProp<T>(name.ToString());
    }

    /// <summary>The entry, or null: a missing name is logged ("this 2 !" + name), another value type gives null silently.</summary>
    public Property<T>? GetProp<T>(string name)
    {
        if (!props.TryGetValue(name, out var entry))
        {
            Log.Error("this 2 !" + name);
            return null;
        }

        return entry as Property<T>;
    }

    /// <summary>Whether the bag holds the name; entries are never removed, so the bag stays unchanged.</summary>
    public bool RemoveProp(string name) => props.ContainsKey(name);
}
