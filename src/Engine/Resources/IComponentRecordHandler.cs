using System.Text.Json;
using Engine.Core;

namespace Engine.Resources;

/// <summary>
/// Reads and writes the "fields" record of one component type in its own way, for components whose stored data the
/// engine does not know (registered with <see cref="ComponentRecordHandlers"/>).
/// </summary>
public interface IComponentRecordHandler
{
    /// <summary>Applies the component's "fields" value; called after every object and component of the file exists.</summary>
    void Read(Component component, JsonElement fields, IStoredValueReadContext context, string source);

    /// <summary>Writes the component's "fields" value (one JSON value, normally an object).</summary>
    void Write(Utf8JsonWriter writer, Component component, IStoredValueWriteContext context);
}
