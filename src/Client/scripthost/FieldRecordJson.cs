/*
 * Converts a tree of field records to and from JSON. The two short Read and Write entry points
 * start private recursive versions at depth 0, which descend through "list". Colours and object
 * references go through StoredValueCodec with the caller's context, while vectors, rectangles,
 * text and kinds are handled by the helpers here. Reader and writer must agree on the key names,
 * because an unknown key makes reading fail.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Client.ScriptHost;

/// <summary>
/// Stored field records in template and scene files: one JSON object per record, keys named as the record's
/// fields, values that are still their defaults left out. Numbers are culture-invariant.
/// </summary>
internal static class FieldRecordJson
{
    /// <summary>
    /// Both directions apply the same limit, so whatever nesting Write accepts, Read accepts too.
    /// The top record is depth 0, so depth 32 passes and 33 fails; the limit also stops a list that
    /// contains its own ancestor from recursing without end.
    /// </summary>
    private const int MaxDepth = 32;

    public static SerializeFieldInfo Read(JsonElement e, IStoredValueReadContext context) => Read(e, null, context, 0);

    public static void Write(Utf8JsonWriter w, SerializeFieldInfo record, IStoredValueWriteContext context) => Write(w, record, context, 0);

    private static SerializeFieldInfo Read(JsonElement e, SerializeFieldInfo? parent, IStoredValueReadContext context, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new StoredValueException("field records nest too deeply");
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new StoredValueException("a field record is not an object: " + e.GetRawText());
        }

        var record = new SerializeFieldInfo { parent = parent };
        // Keys may come in any order and are matched case-sensitively; an absent key leaves the
        // new record's own default. When a key is repeated, the later value replaces the earlier
        // one, except that a repeated "list" adds further children.
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    record.name = Text(v);
                    break;
                case "fieldType":
                    record.fieldType = Kind(v);
                    break;
                case "typeFullName":
                    record.typeFullName = Text(v);
                    break;
                case "unitTypeFullName":
                    record.unitTypeFullName = Text(v);
                    break;
                case "value":
                    record.value = Text(v);
                    break;
                case "colorValue":
                    record.colorValue = (Color)StoredValueCodec.Read(v, typeof(Color), context)!;
                    break;
                case "vectorValue":
                    record.vectorValue = ReadVector(v);
                    break;
                case "layerMaskValue":
                    // A fraction such as 1.5, or a number outside the int range, is rejected
                    // rather than rounded or cut.
                    record.layerMaskValue = v.TryGetInt32(out var mask) ? mask : throw new StoredValueException("layerMaskValue is not an integer");
                    break;
                case "rectValue":
                    // The four numbers are x, y, width and height, in the order Write puts them:
                    // [1, 2, 30, 40] is a 30 by 40 rectangle at (1, 2).
                    var r = ReadVector(v);
                    record.rectValue = new Rect(r.X, r.Y, r.Z, r.W);
                    break;
                case "resObject":
                    record.resObject = (EngineObject?)StoredValueCodec.Read(v, typeof(EngineObject), context);
                    break;
                case "list":
                    if (v.ValueKind != JsonValueKind.Array)
                    {
                        throw new StoredValueException("list is not an array");
                    }

                    foreach (var child in v.EnumerateArray())
                    {
                        record.list.Add(Read(child, record, context, depth + 1));
                    }

                    break;
                default:
                    throw new StoredValueException("unknown key \"" + p.Name + "\" in a field record");
            }
        }

        return record;
    }

    private static void Write(Utf8JsonWriter w, SerializeFieldInfo record, IStoredValueWriteContext context, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new StoredValueException("field records nest too deeply");
        }

        w.WriteStartObject();
        WriteText(w, "name", record.name);
        // The kind is written even when it is Float, whose number is 0, and by name, so a
        // renumbered enum would still read files written here.
        w.WriteString("fieldType", record.fieldType.ToString());
        WriteText(w, "typeFullName", record.typeFullName);
        WriteText(w, "unitTypeFullName", record.unitTypeFullName);
        WriteText(w, "value", record.value);
        // From here on, a value equal to its type's default is left out and relies on a new record
        // starting with that same default when it is read back.
        if (record.colorValue != default)
        {
            w.WritePropertyName("colorValue");
            StoredValueCodec.Write(w, record.colorValue, typeof(Color), context);
        }

        if (record.vectorValue != default)
        {
            WriteVector(w, "vectorValue", record.vectorValue);
        }

        if (record.layerMaskValue != 0)
        {
            w.WriteNumber("layerMaskValue", record.layerMaskValue);
        }

        if (record.rectValue != default)
        {
            WriteVector(w, "rectValue", new Vector4(record.rectValue.X, record.rectValue.Y, record.rectValue.Width, record.rectValue.Height));
        }

        if (record.resObject != null)
        {
            w.WritePropertyName("resObject");
            StoredValueCodec.Write(w, record.resObject, typeof(EngineObject), context);
        }

        // An empty list is left out, and reading without the key likewise adds no children.
        if (record.list.Count > 0)
        {
            w.WriteStartArray("list");
            foreach (var child in record.list)
            {
                Write(w, child, context, depth + 1);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static string? Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => v.GetString(),
        _ => throw new StoredValueException("expected a string, found " + v.GetRawText()),
    };

    /// <summary>
    /// Accepts the member name or its number, so "Rect" and 19 both give Rect. TryParse also
    /// accepts numeric text, even for undefined values, so IsDefined is needed to turn away "99" as
    /// well as 99.
    /// </summary>
    private static FieldTypeEnum Kind(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<FieldTypeEnum>(v.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(named))
        {
            return named;
        }

        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var number) && Enum.IsDefined((FieldTypeEnum)number))
        {
            return (FieldTypeEnum)number;
        }

        throw new StoredValueException("unknown field kind " + v.GetRawText());
    }

    private static Vector4 ReadVector(JsonElement v)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array. The
        // upper bound of 4 keeps the index below within the four slots.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 2 or > 4)
        {
            throw new StoredValueException("expected an array of 2 to 4 numbers, found " + v.GetRawText());
        }

        // Components that are not given stay 0, since C# zeroes stack memory by default: [3, 4]
        // becomes (3, 4, 0, 0).
        Span<float> parts = stackalloc float[4];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            parts[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw new StoredValueException("not a number: " + item.GetRawText());
        }

        return new Vector4(parts[0], parts[1], parts[2], parts[3]);
    }

    /// <summary>
    /// Writes four numbers even for a two-component field, which ReadVector accepts. The JSON
    /// writer throws on NaN and infinity, so such a component fails the whole write.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, Vector4 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteNumberValue(v.W);
        w.WriteEndArray();
    }

    private static void WriteText(Utf8JsonWriter w, string name, string? text)
    {
        if (text != null)
        {
            w.WriteString(name, text);
        }
    }
}
