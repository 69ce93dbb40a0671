using System.Reflection;

namespace Engine.Resources;

/// <summary>One stored field or property of a type: its name in files, its type and how to read and write it.</summary>
public sealed class StoredMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    internal StoredMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    internal StoredMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? GetValue(object owner) => field != null ? field.GetValue(owner) : property!.GetValue(owner);

    public void SetValue(object owner, object? value)
    {
        if (field != null)
        {
            field.SetValue(owner, value);
        }
        else
        {
            property!.SetValue(owner, value);
        }
    }
}
