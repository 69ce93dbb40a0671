using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Client.ScriptHost;

/// <summary>
/// One stored field value of a hosted behaviour (or a member or element inside one): its name, kind, type names
/// and the value in the slot its kind uses. Numbers are text in the invariant culture.
/// </summary>
public sealed class SerializeFieldInfo
{
    public string? name;

    /// <summary>The enclosing record; not stored, set again before each child is parsed.</summary>
    public SerializeFieldInfo? parent;

    /// <summary>Members of a Class record, elements of a List or Array record.</summary>
    public List<SerializeFieldInfo> list = [];

    public FieldTypeEnum fieldType;
    public string? typeFullName;
    public string? unitTypeFullName;
    public string? value;
    public Color colorValue;
    public Vector4 vectorValue;
    public int layerMaskValue;
    public Rect rectValue;
    public object? curveValue;
    public EngineObject? resObject;
}
