/*
 * Moves a hosted behaviour's type name and field records between JSON and the component. The
 * adapter's static constructor registers this handler under its own type name. Reading only stores
 * the data; the adapter resolves the script type and injects the values later, when it wakes.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Resources;

namespace Client.ScriptHost;

/// <summary>
/// The record of a hosted behaviour in template and scene files:
/// <c>"fields": {"dllBehaviourTypeName": "FullName", "fieldDatas": [record, ...]}</c>. A record that cannot be read
/// is logged with the file and left out; the others still arrive.
/// </summary>
internal sealed class HotBehaviourRecordHandler : IComponentRecordHandler
{
    public void Read(Component component, JsonElement fields, IStoredValueReadContext context, string source)
    {
        var behaviour = (HotBehaviourAdapter)component;
        var where = source + ": hosted behaviour on \"" + component.SceneObject.Name + "\"";
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Log.Error(where + ": \"fields\" is not an object");
            return;
        }

        foreach (var p in fields.EnumerateObject())
        {
            switch (p.Name)
            {
                case "dllBehaviourTypeName":
                    // A value that is not a string gives an empty name, with which waking leaves
                    // the behaviour unbound.
                    behaviour.dllBehaviourTypeName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : string.Empty;
                    break;
                // A value of any other kind fails this guard and is logged under default as an
                // unknown member.
                case "fieldDatas" when p.Value.ValueKind == JsonValueKind.Array:
                    var index = 0;
                    foreach (var item in p.Value.EnumerateArray())
                    {
                        try
                        {
                            // Appends without clearing, so records already in the list stay ahead
                            // of these.
                            behaviour.fieldDatas.Add(FieldRecordJson.Read(item, context));
                        }
                        catch (Exception e) when (e is StoredValueException or InvalidOperationException or FormatException)
                        {
                            Log.Error(where + ": field record " + index + " skipped: " + e.Message);
                        }

                        // Counts skipped records too, so the logged number is the array position:
                        // if record 1 of three fails, the last is still 2.
                        index++;
                    }

                    break;
                default:
                    Log.Warning(where + ": unknown member \"" + p.Name + "\" skipped");
                    break;
            }
        }
    }

    public void Write(Utf8JsonWriter writer, Component component, IStoredValueWriteContext context)
    {
        var behaviour = (HotBehaviourAdapter)component;
        writer.WriteStartObject();
        writer.WriteString("dllBehaviourTypeName", behaviour.dllBehaviourTypeName);
        writer.WriteStartArray("fieldDatas");
        foreach (var record in behaviour.fieldDatas)
        {
            // Nothing is caught here, so a failing record ends the whole write.
            FieldRecordJson.Write(writer, record, context);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
