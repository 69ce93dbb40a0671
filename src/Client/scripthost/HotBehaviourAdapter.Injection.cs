using System.Reflection;

namespace Client.ScriptHost;

// Stored-field injection into the script object.
public sealed partial class HotBehaviourAdapter
{
    [NonSerialized]
    private List<FieldInfo>? fieldTable;

    /// <summary>
    /// Injects the stored records once: they are reconciled with the script type's current form, each is parsed
    /// and written into its field, and every field that is not stored takes a default instance's value.
    /// </summary>
    public void ValueToHotInstance()
    {
        if (IsInitValue || instance == null)
        {
            return;
        }

        IsInitValue = true;
        var type = instance.GetType();
        var defaults = DeserializeHandler.CreateInstance(type);
        fieldDatas = SerializeFieldTool.CompareNewSerialzeFieldInfo(type, fieldDatas, defaults) ?? [];
        var table = FieldTable();
        foreach (var record in fieldDatas)
        {
            var index = GetFieldId(record.name);
            if (index >= 0)
            {
                var field = table[index];
                field.SetValue(instance, ScriptValues.ToScript(DeserializeHandler.Parse(record), field.FieldType));
            }
        }

        foreach (var field in SerializeFieldTool.MatchingNotSerializeField(type))
        {
            if (!HasRecord(field.Name) && GetFieldId(field.Name) >= 0)
            {
                field.SetValue(instance, field.GetValue(defaults));
            }
        }
    }

    /// <summary>Gives every field of the script object a default instance's value (for behaviours without records).</summary>
    public void ValueToHotInstanceNoserialize()
    {
        if (IsInitValue || instance == null)
        {
            return;
        }

        IsInitValue = true;
        var type = instance.GetType();
        var defaults = DeserializeHandler.CreateInstance(type);
        foreach (var field in SerializeFieldTool.MatchingSerializeField(type))
        {
            CopyDefault(field, defaults);
        }

        foreach (var field in SerializeFieldTool.MatchingNotSerializeField(type))
        {
            CopyDefault(field, defaults);
        }
    }

    /// <summary>The index of the script type's field of that name in the script object's field table, or -1.</summary>
    public int GetFieldId(string? name)
    {
        if (instance == null || name == null)
        {
            return -1;
        }

        var table = FieldTable();
        for (var i = 0; i < table.Count; i++)
        {
            if (table[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private List<FieldInfo> FieldTable() => fieldTable ??= SerializeFieldTool.InstanceFields(instance!.GetType());

    private void CopyDefault(FieldInfo field, object defaults)
    {
        if (GetFieldId(field.Name) >= 0)
        {
            field.SetValue(instance, field.GetValue(defaults));
        }
    }

    private bool HasRecord(string name)
    {
        foreach (var record in fieldDatas)
        {
            if (record.name == name)
            {
                return true;
            }
        }

        return false;
    }
}
