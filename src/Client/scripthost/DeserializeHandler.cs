/*
 * Rebuilds live objects from a tree of SerializeFieldInfo records. Parse recurses through class,
 * list and array records and hands the other kinds to ParseBasicUnit, which passes the simplest
 * ones to SerializeFieldTool and enums to ParseEnum. On the way down Parse writes a parent link
 * into each child record it visits, and ParseBasicUnit reads that link to choose what a behaviour
 * reference becomes. Members and elements go through ScriptValues.ToScript with their destination
 * type before they are stored.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Client.Foundation;
using Engine.Core;

namespace Client.ScriptHost;

/// <summary>Turns stored-field records into values and creates objects of script and program types. Main thread only.</summary>
public static class DeserializeHandler
{
    public static readonly Type hotBehaviourAdapterType = typeof(HotBehaviourAdapter);

    /// <summary>The value a record stands for: objects member by member, lists and arrays element by element.</summary>
    public static object? Parse(SerializeFieldInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        switch (info.fieldType)
        {
            case FieldTypeEnum.Class:
                {
                    var type = SerializeFieldTool.GetTypeByFullName(info.typeFullName, false)!;
                    // Held as object, so a struct stays in one box and the SetValue calls below
                    // fill that same box.
                    var result = CreateInstance(type);
                    foreach (var child in info.list)
                    {
                        // Must precede Parse(child), which looks at the parent's kind when the
                        // child refers to a behaviour.
                        child.parent = info;
                        var field = child.name == null ? null : SerializeFieldTool.GetFieldInfo(result, child.name);
                        // A nameless child or one without a matching field is dropped before it is
                        // parsed, so it wakes no behaviour.
                        if (field == null)
                        {
                            continue;
                        }

                        var value = Parse(child);
                        // A missing or dead engine reference leaves the member as the constructor
                        // set it; a null of another kind is still passed on to the field.
                        if (child.fieldType == FieldTypeEnum.EngineObject && (value == null || value is EngineObject { IsAlive: false }))
                        {
                            continue;
                        }

                        field.SetValue(result, ScriptValues.ToScript(value, field.FieldType));
                    }

                    return result;
                }

            case FieldTypeEnum.List:
                {
                    var element = ElementType(info);
                    var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
                    foreach (var child in info.list)
                    {
                        child.parent = info;
                        // Empty references are not skipped here, unlike in a class: each record
                        // adds one element, so positions match the records.
                        list.Add(ScriptValues.ToScript(Parse(child), element));
                    }

                    return list;
                }

            case FieldTypeEnum.Array:
                {
                    var element = ElementType(info);
                    var array = Array.CreateInstance(element, info.list.Count);
                    for (var i = 0; i < info.list.Count; i++)
                    {
                        var child = info.list[i];
                        child.parent = info;
                        array.SetValue(ScriptValues.ToScript(Parse(child), element), i);
                    }

                    return array;
                }

            default:
                return ParseBasicUnit(info);
        }
    }

    /// <summary>The value of a record of a kind up to AnimationCurve; none for the other kinds.</summary>
    public static object? ParseBasicUnit(SerializeFieldInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        switch (info.fieldType)
        {
            // Relies on the numeric order of FieldTypeEnum: a new kind placed at or below Char
            // would be routed here.
            case <= FieldTypeEnum.Char:
                return SerializeFieldTool.ParseBasicUnit(info);
            case FieldTypeEnum.Enum:
                return ParseEnum(info);
            case FieldTypeEnum.EngineObject:
                {
                    if (info.resObject == null || !info.resObject.IsAlive)
                    {
                        return null;
                    }

                    // Compares the exact type; any other engine object is returned as it is.
                    if (info.resObject.GetType() != hotBehaviourAdapterType)
                    {
                        return info.resObject;
                    }

                    var behaviour = (HotBehaviourAdapter)info.resObject;
                    // The referenced behaviour may not have woken yet, so it is woken on demand
                    // and HotInstance is read again below.
                    if (behaviour.HotInstance == null)
                    {
                        behaviour.Wake();
                    }

                    // Under a list or array record the adapter itself is the value; under a class
                    // record, or with no parent, it is the script instance.
                    var inCollection = info.parent is { fieldType: FieldTypeEnum.List or FieldTypeEnum.Array };
                    return inCollection ? behaviour : behaviour.HotInstance;
                }

            case FieldTypeEnum.Color:
                return info.colorValue;
            case FieldTypeEnum.Vector2:
                // The vector kinds share vectorValue and drop unused parts: (1, 2, 3, 4) gives (1,
                // 2) here.
                return new Vector2(info.vectorValue.X, info.vectorValue.Y);
            case FieldTypeEnum.Vector3:
                return new Vector3(info.vectorValue.X, info.vectorValue.Y, info.vectorValue.Z);
            case FieldTypeEnum.Vector4:
                return info.vectorValue;
            case FieldTypeEnum.LayerMask:
                return info.layerMaskValue;
            case FieldTypeEnum.Rect:
                return info.rectValue;
            case FieldTypeEnum.AnimationCurve:
                return info.curveValue;
            default:
                return null;
        }
    }

    /// <summary>A new object of the type, its parameterless constructor run (public or not).</summary>
    public static object CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Activator gives null for a Nullable type, which becomes an exception here; a class
        // without a parameterless constructor already throws inside the call.
        return Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"{type.FullName} could not be created.");
    }

    private static object? ParseEnum(SerializeFieldInfo info)
    {
        var domain = ScriptRuntimeManager.appdomain;
        // Nested types are looked up with a plus sign: "Outer/Kind" becomes "Outer+Kind". Without
        // a domain the type is null and so is the result.
        var type = domain?.GetType(info.typeFullName?.Replace('/', '+'));
        if (type == null || !type.IsEnum)
        {
            return null;
        }

        var text = info.value ?? string.Empty;
        if (domain!.IsHotType(type))
        {
            // Numbers are tried first and need not match a member: "7" gives the value 7 even if
            // none is defined. Text outside the int range falls through to the name search and
            // ends in the exception.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            {
                return Enum.ToObject(type, number);
            }

            foreach (var name in Enum.GetNames(type))
            {
                if (string.Equals(name, text, StringComparison.Ordinal))
                {
                    return Enum.Parse(type, name);
                }
            }

            throw new FormatException($"'{text}' is neither a number nor a member of the script enum {type.FullName}.");
        }

        // Program enums accept numbers or case-sensitive names; an unknown name throws
        // ArgumentException.
        return Enum.Parse(type, text, ignoreCase: false);
    }

    /// <summary>
    /// Called before any child is parsed, so an unknown element type fails before elements are
    /// built.
    /// </summary>
    private static Type ElementType(SerializeFieldInfo info) =>
        SerializeFieldTool.GetTypeByFullName(info.unitTypeFullName, true)
        ?? throw new KeyNotFoundException($"The element type '{info.unitTypeFullName}' of {info.name} is not known.");
}
