/*
 * Writes scene object trees as object file JSON in two passes over the same roots. AssignIds first
 * numbers every object and component, then WriteObject and WriteComponent emit the records. The
 * numbering has to be complete before any member is written, because a member may refer to an
 * object that comes later. While values are written, StoredValueCodec and the record handlers
 * receive this instance as their context, to turn references into ids or asset paths.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Transforms;

namespace Engine.Resources;

/// <summary>
/// Writes scene objects (with children and components) in the object file format. Every object and component gets
/// an id so members can refer to each other; assets are written by their built-in path.
/// </summary>
public sealed class ObjectFileWriter : IStoredValueWriteContext
{
    /// <summary>
    /// Compares by reference, so two objects that count as equal still get separate ids.
    /// </summary>
    private readonly Dictionary<EngineObject, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Func<EngineObject, string?> assetPathOf;
    /// <summary>
    /// Scratch list that ComponentsOf clears and refills on each call, so a result is valid only
    /// until the next call.
    /// </summary>
    private readonly List<Component> components = [];

    private ObjectFileWriter(Func<EngineObject, string?> assetPathOf)
    {
        this.assetPathOf = assetPathOf;
    }

    /// <summary>
    /// The JSON of <paramref name="roots"/>. <paramref name="assetPathOf"/> gives the built-in path of a referenced asset
    /// (or null). A member that cannot be written is logged and left out.
    /// </summary>
    public static byte[] Write(IReadOnlyList<SceneObject> roots, Func<EngineObject, string?> assetPathOf)
    {
        var writer = new ObjectFileWriter(assetPathOf);
        foreach (var root in roots)
        {
            writer.AssignIds(root);
        }

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString(ObjectFile.Format, ObjectFile.FormatName);
            w.WriteNumber(ObjectFile.Version, ObjectFile.FormatVersion);
            w.WriteStartArray(ObjectFile.Roots);
            foreach (var root in roots)
            {
                writer.WriteObject(w, root);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        // The inner using block has ended by now, which flushed the JSON writer; reading the
        // buffer earlier could miss the end of the text.
        return buffer.ToArray();
    }

    /// <summary>
    /// Gives null for an object outside the written roots, since only those were numbered.
    /// </summary>
    int? IStoredValueWriteContext.IdOf(EngineObject value)
    {
        if (ids.TryGetValue(value, out var id))
        {
            return id;
        }

        // A transform is named by its object's id.
        return value is Transform t && ids.TryGetValue(t.SceneObject, out var objectId) ? objectId : null;
    }

    string? IStoredValueWriteContext.AssetPathOf(EngineObject value) => assetPathOf(value);

    private void AssignIds(SceneObject obj)
    {
        // Ids start at 1 and go object, its components, then its children. A root with two
        // components and one child gets 1 for itself, 2 and 3 for the components and 4 for the
        // child.
        ids[obj] = ids.Count + 1;
        foreach (var c in ComponentsOf(obj))
        {
            ids[c] = ids.Count + 1;
        }

        // The recursion starts only after the component loop is done, because the nested call
        // refills the shared list.
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            AssignIds(obj.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// Transform is left out because WriteObject stores it in the object's own "transform" record.
    /// </summary>
    private List<Component> ComponentsOf(SceneObject obj)
    {
        components.Clear();
        foreach (var c in obj.GetComponents<Component>())
        {
            if (c is not Transform)
            {
                components.Add(c);
            }
        }

        return components;
    }

    private void WriteObject(Utf8JsonWriter w, SceneObject obj)
    {
        w.WriteStartObject();
        // Relies on AssignIds having visited this object; one added to the tree in between would
        // have no entry and the lookup would throw.
        w.WriteNumber(ObjectFile.Id, ids[obj]);
        w.WriteString(ObjectFile.Name, obj.Name);
        w.WriteBoolean(ObjectFile.Active, obj.ActiveSelf);
        w.WriteNumber(ObjectFile.Layer, obj.Layer);
        w.WriteStartObject(ObjectFile.Transform);
        w.WritePropertyName(ObjectFile.Position);
        StoredValueCodec.Write(w, obj.Transform.LocalPosition, typeof(System.Numerics.Vector3), this);
        w.WritePropertyName(ObjectFile.Euler);
        StoredValueCodec.Write(w, obj.Transform.LocalEulerAngles, typeof(System.Numerics.Vector3), this);
        w.WritePropertyName(ObjectFile.Scale);
        StoredValueCodec.Write(w, obj.Transform.LocalScale, typeof(System.Numerics.Vector3), this);
        w.WriteEndObject();

        w.WriteStartArray(ObjectFile.Components);
        // The copy keeps this loop independent of the shared scratch list.
        foreach (var c in ComponentsOf(obj).ToArray())
        {
            WriteComponent(w, c);
        }

        w.WriteEndArray();
        if (obj.Transform.ChildCount > 0)
        {
            w.WriteStartArray(ObjectFile.Children);
            for (var i = 0; i < obj.Transform.ChildCount; i++)
            {
                WriteObject(w, obj.Transform.GetChild(i).SceneObject);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private void WriteComponent(Utf8JsonWriter w, Component c)
    {
        var type = c.GetType();
        w.WriteStartObject();
        w.WriteNumber(ObjectFile.Id, ids[c]);
        w.WriteString(ObjectFile.Type, type.FullName);
        // Written only when false, since the reader leaves the component's state alone when the
        // property is missing.
        if (!c.Enabled)
        {
            w.WriteBoolean(ObjectFile.Enabled, false);
        }

        if (ComponentRecordHandlers.Find(type) is { } handler)
        {
            w.WritePropertyName(ObjectFile.Fields);
            // The property name is already written, so the handler must write exactly one JSON
            // value to keep the output valid.
            handler.Write(w, c, this);
            w.WriteEndObject();
            return;
        }

        w.WriteStartObject(ObjectFile.Fields);
        foreach (var member in StoredMembers.Of(type))
        {
            // Written to a side buffer first, so a member that fails leaves no half value behind.
            using var one = new MemoryStream();
            try
            {
                // Disposing this writer flushes it into the side buffer before the bytes are taken
                // below.
                using (var mw = new Utf8JsonWriter(one))
                {
                    StoredValueCodec.Write(mw, member.GetValue(c), member.Type, this);
                }
            }
            catch (StoredValueException x)
            {
                Log.Warning($"{type.FullName}.{member.Name} on \"{c.SceneObject.Name}\" not written: {x.Message}");
                continue;
            }

            // The name is written only once the value has succeeded, so a skipped member leaves no
            // name without a value.
            w.WritePropertyName(member.Name);
            // The bytes come from the Utf8JsonWriter above, so they are not validated a second
            // time.
            w.WriteRawValue(one.ToArray(), skipInputValidation: true);
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }
}
