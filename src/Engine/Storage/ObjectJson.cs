using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Public fields and properties of plain objects as JSON text, and back. Field names as declared; numbers with the
/// invariant culture. Main thread or any thread: it keeps no state.
/// </summary>
public static class ObjectJson
{
    private static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Indented = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>.</summary>
    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    /// <summary>A new object of <paramref name="type"/> read from <paramref name="json"/>; null for empty text.</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return string.IsNullOrEmpty(json) ? null : JsonSerializer.Deserialize(json, type, Compact);
    }

    /// <summary>Sets the members of <paramref name="target"/> that <paramref name="json"/> names; others keep their values.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrEmpty(json) || JsonSerializer.Deserialize(json, target.GetType(), Compact) is not { } read)
        {
            return;
        }

        using var document = JsonDocument.Parse(json);
        var type = target.GetType();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (type.GetField(property.Name) is { IsInitOnly: false } field)
            {
                field.SetValue(target, field.GetValue(read));
            }
            else if (type.GetProperty(property.Name) is { CanWrite: true, CanRead: true } member)
            {
                member.SetValue(target, member.GetValue(read));
            }
        }
    }

    /// <summary>The object as compact JSON text; "null" for none.</summary>
    public static string ToJson(object? value) => ToJson(value, false);

    /// <summary>The object as JSON text, indented when <paramref name="prettyPrint"/> is set.</summary>
    public static string ToJson(object? value, bool prettyPrint) =>
        value == null ? "null" : JsonSerializer.Serialize(value, value.GetType(), prettyPrint ? Indented : Compact);
}
