using System.Text.Json;

namespace ContentBuilder;

/// <summary>The pieces of an "engine-objects" template that every template writer shares.</summary>
internal static class TemplateJson
{
    /// <summary>A component of <paramref name="type"/> with its fields; a non-zero id lets others refer to it.</summary>
    public static void Component(Utf8JsonWriter w, string type, Action? fields, int id = 0)
    {
        w.WriteStartObject();
        if (id != 0)
        {
            w.WriteNumber("id", id);
        }

        w.WriteString("type", type);
        w.WriteStartObject("fields");
        fields?.Invoke();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>A field referring to the component with that id.</summary>
    public static void Ref(Utf8JsonWriter w, string name, int id)
    {
        w.WriteStartObject(name);
        w.WriteNumber("ref", id);
        w.WriteEndObject();
    }

    /// <summary>An object's local position (x, y, 0) and scale (s, s, 1).</summary>
    public static void Transform(Utf8JsonWriter w, float x, float y, float scale)
    {
        w.WriteStartObject("transform");
        w.WriteStartArray("position");
        w.WriteNumberValue(x);
        w.WriteNumberValue(y);
        w.WriteNumberValue(0);
        w.WriteEndArray();
        w.WriteStartArray("scale");
        w.WriteNumberValue(scale);
        w.WriteNumberValue(scale);
        w.WriteNumberValue(1);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
