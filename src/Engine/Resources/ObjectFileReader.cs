/*
 * Turns object file JSON into live scene objects in three passes, all driven by ReadDocument. The
 * first pass walks the tree through ReadObject and ReadComponent, creating objects and components,
 * recording their ids and queueing each component's fields. The second applies the queued fields,
 * when every id is known, so members can refer to objects that come later in the file. The third
 * sets the roots' active flags. Structural errors throw and discard the roots made so far, while a
 * bad transform, component or member is logged and the rest is still read. An instance holds the
 * ids and queue of a single file and is used for one Read call.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core;
using Engine.Transforms;

namespace Engine.Resources;

/// <summary>
/// Builds scene objects from the object file format. Objects are made with their roots inactive, every component
/// is added and every stored member set, and only then are the roots given their stored active flags, so components
/// wake with their stored values. Unknown component types and members are logged and skipped.
/// </summary>
public sealed class ObjectFileReader : IStoredValueReadContext
{
    private readonly string source;
    private readonly Func<string, Type, EngineObject?> loadAsset;
    /// <summary>
    /// Objects and components share one set of ids, so an object and a component may not use the
    /// same number.
    /// </summary>
    private readonly Dictionary<int, EngineObject> byId = [];
    /// <summary>
    /// Fields wait here until the whole tree is built; see ReadDocument.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields)> pendingFields = [];

    private ObjectFileReader(string source, Func<string, Type, EngineObject?> loadAsset)
    {
        this.source = source;
        this.loadAsset = loadAsset;
    }

    /// <summary>
    /// Reads the roots of <paramref name="json"/>. <paramref name="createRoot"/> makes each root object (in a scene, or
    /// off-scene for a template); <paramref name="loadAsset"/> resolves {"asset": path} references.
    /// Throws <see cref="StoredValueException"/> when the file is not an object file.
    /// </summary>
    public static List<SceneObject> Read(
        ReadOnlySpan<byte> json,
        string source,
        Func<string, SceneObject> createRoot,
        Func<string, Type, EngineObject?> loadAsset)
    {
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            // Parse errors are rethrown as StoredValueException, so a caller such as
            // FolderResourceProvider.LoadTemplate handles bad JSON and a bad format in the same
            // catch.
            throw new StoredValueException("not valid JSON: " + e.Message, e);
        }

        using (doc)
        {
            return new ObjectFileReader(source, loadAsset).ReadDocument(doc.RootElement, createRoot);
        }
    }

    EngineObject? IStoredValueReadContext.ResolveReference(int id, Type type)
    {
        if (!byId.TryGetValue(id, out var target))
        {
            return null;
        }

        // The target itself is tried before its transform, so a member typed EngineObject gets the
        // scene object, and only one that cannot hold it, such as a Transform member, gets the
        // transform.
        if (type.IsInstanceOfType(target))
        {
            return target;
        }

        // An object id also names its transform.
        return target is SceneObject so && type.IsInstanceOfType(so.Transform) ? so.Transform : null;
    }

    EngineObject? IStoredValueReadContext.LoadAsset(string path, Type type) => loadAsset(path, type);

    private List<SceneObject> ReadDocument(JsonElement root, Func<string, SceneObject> createRoot)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty(ObjectFile.Format, out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != ObjectFile.FormatName)
        {
            throw new StoredValueException($"not an object file (\"{ObjectFile.Format}\": \"{ObjectFile.FormatName}\" missing)");
        }

        // A missing version is accepted. With a FormatVersion of 1, the values 0 and 1 pass and 2
        // is refused.
        if (root.TryGetProperty(ObjectFile.Version, out var version) && (!version.TryGetInt32(out var v) || v > ObjectFile.FormatVersion))
        {
            throw new StoredValueException($"object file version {version.GetRawText()} is newer than this reader ({ObjectFile.FormatVersion})");
        }

        var roots = new List<SceneObject>();
        // Runs parallel to the roots list: entry i is the stored flag of root i, held back until
        // the last pass.
        var activeFlags = new List<bool>();
        if (root.TryGetProperty(ObjectFile.Roots, out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new StoredValueException($"\"{ObjectFile.Roots}\" is not an array");
            }

            try
            {
                foreach (var item in list.EnumerateArray())
                {
                    var obj = createRoot(ReadName(item));
                    // Must come before ReadObject adds components; on an active object they would
                    // wake before their stored values are set.
                    obj.SetActive(false);
                    // Added before its content is read, so the cleanup below also reaches a root
                    // that fails halfway.
                    roots.Add(obj);
                    ReadObject(item, obj, null);
                    activeFlags.Add(ReadBool(item, ObjectFile.Active, true));
                }
            }
            catch (Exception e) when (e is StoredValueException or InvalidOperationException or KeyNotFoundException)
            {
                // A broken file leaves nothing half-built behind.
                foreach (var obj in roots)
                {
                    EngineObject.DestroyImmediate(obj);
                }

                // JsonElement reports a value of the wrong kind (an array where an object belongs) this way.
                throw e as StoredValueException ?? new StoredValueException("unexpected JSON shape: " + e.Message, e);
            }
        }

        // Runs only after all roots are read, so a reference from the first root to an object in
        // the last one resolves.
        foreach (var (component, fields) in pendingFields)
        {
            ReadFields(component, fields);
        }

        // Activation comes after every field of every root is set, so a component that wakes in
        // one root finds the others already filled in.
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].SetActive(activeFlags[i]);
        }

        return roots;
    }

    /// <summary>
    /// Reads one object and, by recursion, its children. The parent is null for a root, whose
    /// active flag ReadDocument applies later.
    /// </summary>
    private void ReadObject(JsonElement e, SceneObject obj, Transform? parent)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new StoredValueException("an object entry is not a JSON object");
        }

        Register(e, obj);
        if (parent != null)
        {
            // The child is attached below the inactive root before its own flag is set, so setting
            // it active here does not wake its components early.
            obj.Transform.SetParent(parent, false);
            obj.SetActive(ReadBool(e, ObjectFile.Active, true));
        }

        if (e.TryGetProperty(ObjectFile.Layer, out var layer))
        {
            // Layers run from 0 to 31. A value such as 32 throws and so rejects the whole file,
            // unlike a bad transform value, which is only logged.
            obj.Layer = layer.TryGetInt32(out var l) && l is >= 0 and < 32 ? l : throw new StoredValueException($"object \"{obj.Name}\": bad layer {layer.GetRawText()}");
        }

        if (e.TryGetProperty(ObjectFile.Transform, out var t))
        {
            ReadTransform(t, obj);
        }

        if (e.TryGetProperty(ObjectFile.Components, out var components))
        {
            foreach (var c in components.EnumerateArray())
            {
                ReadComponent(c, obj);
            }
        }

        if (e.TryGetProperty(ObjectFile.Children, out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                ReadObject(child, SceneObject.CreateTemplate(ReadName(child)), obj.Transform);
            }
        }
    }

    /// <summary>
    /// Properties left out keep the object's current values. Reading stops at the first bad value:
    /// with a bad "euler", the position is already set and the scale is not read.
    /// </summary>
    private void ReadTransform(JsonElement t, SceneObject obj)
    {
        try
        {
            if (t.TryGetProperty(ObjectFile.Position, out var p))
            {
                obj.Transform.LocalPosition = (Vector3)StoredValueCodec.Read(p, typeof(Vector3), this)!;
            }

            if (t.TryGetProperty(ObjectFile.Euler, out var r))
            {
                obj.Transform.LocalEulerAngles = (Vector3)StoredValueCodec.Read(r, typeof(Vector3), this)!;
            }

            if (t.TryGetProperty(ObjectFile.Scale, out var s))
            {
                obj.Transform.LocalScale = (Vector3)StoredValueCodec.Read(s, typeof(Vector3), this)!;
            }
        }
        catch (StoredValueException x)
        {
            Log.Error($"{source}: object \"{obj.Name}\" transform: {x.Message}");
        }
    }

    private void ReadComponent(JsonElement c, SceneObject obj)
    {
        // A missing or non-string type becomes an empty name, which leads to the warning and skip
        // below instead of an exception.
        var typeName = c.TryGetProperty(ObjectFile.Type, out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString()! : "";
        var type = typeName.Length == 0 ? null : TypeLookup.Find(typeName);
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Warning($"{source}: object \"{obj.Name}\": unknown component type \"{typeName}\", skipped");
            return;
        }

        Component component;
        try
        {
            component = obj.AddComponent(type);
        }
        catch (Exception x) when (x is InvalidOperationException or ArgumentException or MissingMethodException)
        {
            // The component is skipped before its id is registered, so references to that id
            // resolve to null.
            Log.Error($"{source}: object \"{obj.Name}\": component {typeName} could not be added: {x.Message}");
            return;
        }

        Register(c, component);
        // Only a literal false has an effect; a missing or other value leaves the component as it
        // was created.
        if (c.TryGetProperty(ObjectFile.Enabled, out var enabled) && enabled.ValueKind == JsonValueKind.False)
        {
            component.Enabled = false;
        }

        if (c.TryGetProperty(ObjectFile.Fields, out var fields))
        {
            // The clone does not depend on the JsonDocument, so the queued element stays valid on
            // its own.
            pendingFields.Add((component, fields.Clone()));
        }
    }

    private void ReadFields(Component component, JsonElement fields)
    {
        var type = component.GetType();
        // A registered handler takes over the whole record and receives the value whatever its
        // JSON kind, before the object check below.
        if (ComponentRecordHandlers.Find(type) is { } handler)
        {
            handler.Read(component, fields, this, source);
            return;
        }

        if (fields.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{source}: {type.FullName} on \"{component.SceneObject.Name}\": \"{ObjectFile.Fields}\" is not an object");
            return;
        }

        foreach (var p in fields.EnumerateObject())
        {
            var member = StoredMembers.Find(type, p.Name);
            if (member == null)
            {
                Log.Warning($"{source}: {type.FullName} on \"{component.SceneObject.Name}\" has no stored member \"{p.Name}\", skipped");
                continue;
            }

            // Each member has its own try block, so one bad value does not stop the members after
            // it.
            try
            {
                member.SetValue(component, StoredValueCodec.Read(p.Value, member.Type, this));
            }
            catch (Exception x) when (x is StoredValueException or TargetInvocationException or ArgumentException)
            {
                // An exception thrown inside a setter called by reflection arrives wrapped; the
                // inner message names the actual cause.
                var reason = x is TargetInvocationException { InnerException: { } inner } ? inner.Message : x.Message;
                Log.Error($"{source}: {type.FullName}.{p.Name} on \"{component.SceneObject.Name}\": {reason}");
            }
        }
    }

    /// <summary>
    /// An entry without an id is valid but cannot be referred to. A repeated id throws, because
    /// references to it would be ambiguous.
    /// </summary>
    private void Register(JsonElement e, EngineObject target)
    {
        if (!e.TryGetProperty(ObjectFile.Id, out var id))
        {
            return;
        }

        if (!id.TryGetInt32(out var n) || !byId.TryAdd(n, target))
        {
            throw new StoredValueException($"\"{target.Name}\": id {id.GetRawText()} is not a unique integer");
        }
    }

    /// <summary>
    /// Called before ReadObject checks the entry's kind, so it must accept a value that is not an
    /// object; ReadObject then throws for it.
    /// </summary>
    private static string ReadName(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(ObjectFile.Name, out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "SceneObject";

    /// <summary>
    /// The fallback is only for a missing property; a present value of another kind, such as 1 or
    /// "true", throws and rejects the file.
    /// </summary>
    private static bool ReadBool(JsonElement e, string name, bool fallback) =>
        e.TryGetProperty(name, out var b) ? b.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new StoredValueException($"\"{name}\" is not true or false"),
        } : fallback;
}
