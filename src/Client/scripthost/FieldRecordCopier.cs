/*
 * Copies the stored field records of a duplicated scene object and redirects references that point
 * into the source hierarchy. Copy finds both roots and hands each record to CopyOne, which
 * recurses through the child lists and passes object references to Remap. Remap finds the
 * counterpart by position, not by name, so the copied hierarchy must still have the source's child
 * and component order when Copy runs.
 */
using Engine.Core;
using Engine.Transforms;

namespace Client.ScriptHost;

/// <summary>Deep copies of stored field records for a copied hierarchy: references into the source hierarchy are moved to the copy.</summary>
internal static class FieldRecordCopier
{
    public static List<SerializeFieldInfo> Copy(List<SerializeFieldInfo> records, SceneObject source, SceneObject copy)
    {
        var sourceRoot = source.Transform.Root;
        var copyRoot = copy.Transform.Root;
        var result = new List<SerializeFieldInfo>(records.Count);
        foreach (var record in records)
        {
            result.Add(CopyOne(record, null, sourceRoot, copyRoot));
        }

        return result;
    }

    private static SerializeFieldInfo CopyOne(SerializeFieldInfo record, SerializeFieldInfo? parent, Transform sourceRoot, Transform copyRoot)
    {
        var copy = new SerializeFieldInfo
        {
            name = record.name,
            parent = parent,
            fieldType = record.fieldType,
            typeFullName = record.typeFullName,
            unitTypeFullName = record.unitTypeFullName,
            value = record.value,
            colorValue = record.colorValue,
            vectorValue = record.vectorValue,
            layerMaskValue = record.layerMaskValue,
            rectValue = record.rectValue,
            curveValue = record.curveValue,
            resObject = Remap(record.resObject, sourceRoot, copyRoot),
        };
        // Each child gets the new record as its parent, so parent links stay inside the copied
        // tree.
        foreach (var child in record.list)
        {
            copy.list.Add(CopyOne(child, copy, sourceRoot, copyRoot));
        }

        return copy;
    }

    private static EngineObject? Remap(EngineObject? value, Transform sourceRoot, Transform copyRoot)
    {
        var owner = value switch
        {
            SceneObject so => so.Transform,
            Component c => c.Transform,
            _ => null,
        };
        // Null, values that are neither scene objects nor components, and objects under another
        // root stay shared with the source record.
        if (owner == null || !ReferenceEquals(owner.Root, sourceRoot))
        {
            return value;
        }

        // Indexes are pushed from the owner upwards and popped from the root down: the second
        // child of the root's third child pushes 1, then 2, and is found as
        // GetChild(2).GetChild(1). A reference to the root itself leaves the path empty.
        var path = new Stack<int>();
        for (var t = owner; !ReferenceEquals(t, sourceRoot); t = t.Parent!)
        {
            path.Push(t.SiblingIndex);
        }

        var target = copyRoot;
        while (path.Count > 0)
        {
            var index = path.Pop();
            if (index >= target.ChildCount)
            {
                return value;
            }

            target = target.GetChild(index);
        }

        switch (value)
        {
            case SceneObject:
                return target.SceneObject;
            case Transform:
                return target;
            default:
                // A component is matched by its index among the object's components; without a
                // counterpart there, the source reference is kept.
                var sourceComponents = owner.SceneObject.GetComponents<Component>();
                var copyComponents = target.SceneObject.GetComponents<Component>();
                var at = Array.IndexOf(sourceComponents, (Component)value!);
                return at >= 0 && at < copyComponents.Length ? copyComponents[at] : value;
        }
    }
}
