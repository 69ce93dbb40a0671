/*
 * Turns the fields of a type into SerializeFieldInfo records and keeps stored records usable when
 * the type changes. GetSerializeFieldInfos picks fields through IsStored and builds a record for
 * each with NewSerializeInfo, which recurses through AddMemberRecords and AddElementRecords to
 * form a tree for classes, lists and arrays. CompareNewSerialzeFieldInfo builds such a fresh set,
 * tests stored records against it with IsSame, aligns them with SynchronizedProperty and copies
 * their values over. ParseBasicUnit goes the other way, from a record's text to a value. The
 * engine type table is built at the first name lookup and reused afterwards.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Transforms;

namespace Client.ScriptHost;

/// <summary>
/// Stored-field records of hosted behaviours: which fields are stored, record building, reconciliation with the
/// current form of a script type, and type lookup by full name. Main thread only.
/// </summary>
public static class SerializeFieldTool
{
    /// <summary>
    /// AddElementRecords builds the same text by concatenation, so a change to this format has to
    /// be made there too.
    /// </summary>
    public const string ElementNameFormat = "Element {0}";

    /// <summary>
    /// The open generic's full name, which a closed list's full name contains, followed by its type
    /// arguments in brackets.
    /// </summary>
    private const string GenericListName = "System.Collections.Generic.List`1";

    /// <summary>Argument arrays of lengths 0 to 11, lent to callers; a borrower clears its slots after the call.</summary>
    public static readonly object?[][] list_param_args = MakeArgumentArrays();

    /// <summary>
    /// On their own these flags return inherited fields except the private ones of base types. Code
    /// that needs those adds DeclaredOnly and walks the base types itself.
    /// </summary>
    public static readonly BindingFlags bindingFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static readonly Type objectType = typeof(EngineObject);

    /// <summary>
    /// Null until the first call of GetTypeByFullName with a non-empty name.
    /// </summary>
    private static Dictionary<string, Type>? engineTypes;

    // The kinds that belong to one exact type; the others follow from the type's shape (array, list, enum, engine object, class).
    private static readonly Dictionary<Type, FieldTypeEnum> ValueKinds = new()
    {
        [typeof(float)] = FieldTypeEnum.Float,
        [typeof(bool)] = FieldTypeEnum.Bool,
        [typeof(int)] = FieldTypeEnum.Int,
        [typeof(uint)] = FieldTypeEnum.Uint,
        [typeof(short)] = FieldTypeEnum.Short,
        [typeof(ushort)] = FieldTypeEnum.Ushort,
        [typeof(byte)] = FieldTypeEnum.Byte,
        [typeof(double)] = FieldTypeEnum.Double,
        [typeof(long)] = FieldTypeEnum.Long,
        [typeof(ulong)] = FieldTypeEnum.Ulong,
        [typeof(char)] = FieldTypeEnum.Char,
        [typeof(string)] = FieldTypeEnum.String,
        [typeof(Color)] = FieldTypeEnum.Color,
        [typeof(Vector2)] = FieldTypeEnum.Vector2,
        [typeof(Vector3)] = FieldTypeEnum.Vector3,
        [typeof(Vector4)] = FieldTypeEnum.Vector4,
        [typeof(Rect)] = FieldTypeEnum.Rect,
    };

    /// <summary>
    /// Type lookup by full name: the engine's types, the program's own types, the class library, the script
    /// domain's table; a name with ']' gives the array of its element type. Unknown: none when
    /// <paramref name="must"/> is set, else the plain object type.
    /// </summary>
    public static Type? GetTypeByFullName(string? name, bool must)
    {
        if (string.IsNullOrEmpty(name))
        {
            return must ? null : typeof(object);
        }

        engineTypes ??= MakeEngineTypes();
        // The first source that knows the name wins, so an entry in the engine table hides a
        // program or script type of the same full name. Without a script domain the last source is
        // skipped.
        var type = engineTypes.GetValueOrDefault(name) ?? ProgramTypes.Find(name) ?? ScriptRuntimeManager.appdomain?.GetType(name);
        if (type != null)
        {
            return type;
        }

        if (name.Contains(']', StringComparison.Ordinal))
        {
            // "Game.Item[]" is trimmed to "Game.Item", looked up, and turned back into an array
            // type. The inner lookup sets must, so an unknown element gives null here and not an
            // array of plain objects.
            var element = GetTypeByFullName(name.TrimEnd('[', ']'), true);
            if (element != null)
            {
                return element.MakeArrayType();
            }
        }

        return must ? null : typeof(object);
    }

    /// <summary>The record kind of a field type, with the element type of lists and arrays when it is known.</summary>
    public static (FieldTypeEnum Kind, Type? Element) GetFieldTypeEnum(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // FullName is null for some types, such as open generic parameters, so the short name
        // stands in for the text test below.
        var fullName = type.FullName ?? type.Name;
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // An element type is reported only for a one-dimensional array of plain elements.
            // int[] gives int, while int[][], List<int>[] and int[,] give null, which makes
            // IsStored refuse the field and NewSerializeInfo add no children.
            var nested = element.IsArray || IsGenericList(element) || type.GetArrayRank() != 1;
            return (FieldTypeEnum.Array, nested ? null : element);
        }

        if (fullName.Contains(GenericListName, StringComparison.Ordinal))
        {
            // The text test also hits types that only mention a list, such as Dictionary<string,
            // List<int>>, whose full name contains its type arguments. Those are classes, not
            // lists.
            if (!IsGenericList(type))
            {
                return (FieldTypeEnum.Class, null);
            }

            var element = type.GetGenericArguments()[0];
            return (FieldTypeEnum.List, IsGenericList(element) || element.IsArray ? null : element);
        }

        // This lookup must come before the primitive test: it takes out the supported primitives,
        // so that only those without a kind, such as sbyte and nint, reach Unsupported and throw.
        if (ValueKinds.TryGetValue(type, out var kind))
        {
            return (kind, null);
        }

        if (type.IsPrimitive)
        {
            return (Unsupported(type), null);
        }

        if (type.IsEnum)
        {
            return (FieldTypeEnum.Enum, null);
        }

        // Whatever is left is either held by reference, as an engine object, or stored member by
        // member as a class. Structs without a kind of their own, decimal for one, end up as
        // Class.
        return (objectType.IsAssignableFrom(type) ? FieldTypeEnum.EngineObject : FieldTypeEnum.Class, null);
    }

    /// <summary>The stored fields of a type, in field order.</summary>
    public static List<FieldInfo> MatchingSerializeField(Type type)
    {
        var stored = new List<FieldInfo>();
        foreach (var field in InstanceFields(type))
        {
            if (IsStored(field))
            {
                stored.Add(field);
            }
        }

        return stored;
    }

    /// <summary>Exactly the instance fields <see cref="MatchingSerializeField"/> leaves out, in field order.</summary>
    public static List<FieldInfo> MatchingNotSerializeField(Type type)
    {
        var other = new List<FieldInfo>();
        foreach (var field in InstanceFields(type))
        {
            if (!IsStored(field))
            {
                other.Add(field);
            }
        }

        return other;
    }

    /// <summary>Whether a class's objects can be stored member by member (engine objects only by reference, when allowed).</summary>
    public static bool IsClassSerializable(Type type, bool engineObjects)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The flag is set for the elements of public lists and arrays, where an engine object is
        // kept as a reference and so needs no serializable mark.
        if (engineObjects && objectType.IsAssignableFrom(type))
        {
            return true;
        }

        // The class library's serializable mark: a plain attribute check, nothing here serializes through formatters.
        return type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false);
    }

    /// <summary>A record of a field type; with an owner, the value is taken from the owner's field of that name.</summary>
    public static SerializeFieldInfo NewSerializeInfo(Type type, string? name, SerializeFieldInfo? parent, object? owner)
    {
        ArgumentNullException.ThrowIfNull(type);
        var (kind, element) = GetFieldTypeEnum(type);
        var info = new SerializeFieldInfo
        {
            name = name,
            parent = parent,
            typeFullName = type.FullName,
            fieldType = kind,
            unitTypeFullName = element?.FullName,
        };

        // The field is null in three cases: no owner, no name, or an owner without such a field.
        // The kinds below then fall back to a default.
        var field = owner == null || name == null ? null : GetFieldInfo(owner, name);
        var hasValue = field != null;
        // A field that exists but holds null also gives null here, which is why hasValue is kept
        // separately.
        var current = hasValue ? field!.GetValue(owner) : null;
        switch (kind)
        {
            case var number when IsNumber(number):
                // The invariant culture keeps the text independent of the machine's settings: 1.5f
                // becomes "1.5" and never "1,5", as ParseBasicUnit expects.
                info.value = hasValue ? Convert.ToString(current, CultureInfo.InvariantCulture) : "0";
                break;
            case FieldTypeEnum.Bool:
                // A real value comes out as "True" or "False" and the default as "false";
                // bool.Parse ignores case, so both forms can be read back.
                info.value = hasValue ? Convert.ToString(current, CultureInfo.InvariantCulture) : "false";
                break;
            case FieldTypeEnum.String:
            case FieldTypeEnum.Char:
                // Null stays null, so a missing string can be told from an empty one.
                info.value = current == null ? null : Convert.ToString(current, CultureInfo.InvariantCulture);
                break;
            case FieldTypeEnum.Enum:
                // There are three outcomes: the owner's value as text, null when an owner is given
                // but has no such field, and the first member when there is no owner at all.
                info.value = hasValue ? current?.ToString() : owner != null ? null : FirstMember(type);
                break;
            // The type pattern doubles as the null test. Without a value no case matches and the
            // slot keeps its default; the vector and rectangle cases work the same way.
            case FieldTypeEnum.Color when current is Color color:
                info.colorValue = color;
                break;
            case FieldTypeEnum.Vector2 when current is Vector2 v2:
                // The vector kinds share one four-part slot and the unused parts are zero: (1, 2)
                // is held as (1, 2, 0, 0). That shared slot is what lets IsSame accept one vector
                // kind for another.
                info.vectorValue = new Vector4(v2, 0, 0);
                break;
            case FieldTypeEnum.Vector3 when current is Vector3 v3:
                info.vectorValue = new Vector4(v3, 0);
                break;
            case FieldTypeEnum.Vector4 when current is Vector4 v4:
                info.vectorValue = v4;
                break;
            case FieldTypeEnum.Rect when current is Rect rect:
                info.rectValue = rect;
                break;
            case FieldTypeEnum.Class:
                // When the object is null its members still get records, filled with defaults,
                // because the null is passed on as their owner.
                AddMemberRecords(info, type, current);
                break;
            case FieldTypeEnum.List:
            case FieldTypeEnum.Array:
                // Without a known element type there is nothing to build children from, so the
                // record's list stays empty.
                if (element != null)
                {
                    AddElementRecords(info, type, element, current as IList, owner != null);
                }

                break;
        }

        return info;
    }

    /// <summary>As <see cref="NewSerializeInfo(Type, string, SerializeFieldInfo, object)"/>, the type named by full name (plain object when unknown).</summary>
    public static SerializeFieldInfo NewSerializeInfo(string? typeFullName, string? name, SerializeFieldInfo? parent, object? owner) =>
        NewSerializeInfo(GetTypeByFullName(typeFullName, false)!, name, parent, owner);

    /// <summary>One record per stored field of the type, with the owner's values (a new object of the type when none is given).</summary>
    public static List<SerializeFieldInfo> GetSerializeFieldInfos(Type type, object? owner)
    {
        // The records need an owner to read from; a type passed without one is therefore
        // instantiated, and that object supplies the default values.
        owner ??= DeserializeHandler.CreateInstance(type);
        var records = new List<SerializeFieldInfo>();
        foreach (var field in MatchingSerializeField(type))
        {
            // Top-level records have no parent, so the search for enclosing types in
            // AddMemberRecords ends at them.
            var record = NewSerializeInfo(field.FieldType, field.Name, null, owner);
            record.unitTypeFullName = GetListUnitTypeFullName(field) ?? record.unitTypeFullName;
            records.Add(record);
        }

        return records;
    }

    /// <summary>The owner's instance field of that name (its own type and bases, public or not), or none.</summary>
    public static FieldInfo? GetFieldInfo(object owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // The walk starts at the most derived type, so a field that hides a base field of the same
        // name is found first. Going type by type with DeclaredOnly also reaches private fields of
        // base types.
        for (var t = owner.GetType(); t != null; t = t.BaseType)
        {
            if (t.GetField(name, bindingFlags | BindingFlags.DeclaredOnly) is { } field)
            {
                return field;
            }
        }

        return null;
    }

    /// <summary>For a script type's list field, the element type's full name; otherwise none.</summary>
    public static string? GetListUnitTypeFullName(FieldInfo field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var declaring = field.DeclaringType;
        // Comparing with true makes a missing script domain count as "not a script type".
        if (declaring == null || ScriptRuntimeManager.appdomain?.IsHotType(declaring) != true || !IsGenericList(field.FieldType))
        {
            return null;
        }

        return field.FieldType.GetGenericArguments()[0].FullName;
    }

    /// <summary>Whether a stored record can still fill the field a fresh record describes.</summary>
    public static bool IsSame(SerializeFieldInfo fresh, SerializeFieldInfo stored)
    {
        ArgumentNullException.ThrowIfNull(fresh);
        ArgumentNullException.ThrowIfNull(stored);
        var a = fresh.fieldType;
        var b = stored.fieldType;
        // Number kinds are interchangeable because all of them keep their value as text. A stored
        // Int "5" can fill a float field, and a stored Float "2.7" fills an int field as 2, since
        // ParseBasicUnit truncates it.
        if (IsNumber(a))
        {
            return IsNumber(b);
        }

        if (IsVector(a))
        {
            return IsVector(b);
        }

        switch (a)
        {
            case FieldTypeEnum.Enum:
                // A nested type may be written with '/' or '+', so "Outer/Kind" and "Outer+Kind"
                // count as the same enum. Two missing names are equal too.
                return b == FieldTypeEnum.Enum && string.Equals(fresh.typeFullName?.Replace('/', '+'), stored.typeFullName?.Replace('/', '+'), StringComparison.Ordinal);
            case FieldTypeEnum.EngineObject:
                return b == FieldTypeEnum.EngineObject && string.Equals(fresh.typeFullName, stored.typeFullName, StringComparison.Ordinal);
            case FieldTypeEnum.Class:
                return b == FieldTypeEnum.Class && SameMembers(fresh, stored);
            case FieldTypeEnum.List:
            case FieldTypeEnum.Array:
                // A list and an array hold their elements in the same way, so a field may change
                // from one to the other and keep its contents, provided the elements match.
                if (b != FieldTypeEnum.List && b != FieldTypeEnum.Array)
                {
                    return false;
                }

                // Only type names are known for the elements, so an empty sample record is built
                // for each side and the samples are compared. List<int> against float[] compares
                // an Int with a Float sample and passes.
                var freshElement = NewSerializeInfo(fresh.unitTypeFullName, string.Empty, fresh, null);
                var storedElement = NewSerializeInfo(stored.unitTypeFullName, string.Empty, fresh, null);
                return IsSame(freshElement, storedElement);
            default:
                return a == b;
        }
    }

    /// <summary>Brings a stored record's kind and type names (and its children's) in line with a fresh one.</summary>
    public static void SynchronizedProperty(SerializeFieldInfo? source, SerializeFieldInfo? destination)
    {
        if (source == null || destination == null)
        {
            return;
        }

        // The old kind has to be read before it is overwritten below, because it tells how the
        // existing children are laid out.
        var before = destination.fieldType;
        destination.typeFullName = source.typeFullName;
        destination.unitTypeFullName = source.unitTypeFullName;
        destination.fieldType = source.fieldType;
        if ((before == FieldTypeEnum.List || before == FieldTypeEnum.Array) && destination.list.Count > 0)
        {
            // One sample serves as the source for all elements. If the field went from List<int>
            // to List<float>, each child turns from Int to Float while its text, say "5", stays.
            var element = NewSerializeInfo(source.unitTypeFullName, string.Empty, source, null);
            foreach (var child in destination.list)
            {
                SynchronizedProperty(element, child);
            }
        }
        else if (before == FieldTypeEnum.Class)
        {
            foreach (var child in destination.list)
            {
                // Members are paired by name, not by position. A child without a partner gets a
                // null source and is left as it is.
                SynchronizedProperty(FindChild(source, child.name), child);
            }
        }
    }

    /// <summary>
    /// The records for the current form of a type: one per stored field, in field order, keeping a stored value
    /// wherever a compatible stored record of that name exists and taking the owner's value otherwise.
    /// </summary>
    public static List<SerializeFieldInfo>? CompareNewSerialzeFieldInfo(Type? type, List<SerializeFieldInfo>? stored, object? owner)
    {
        if (type == null)
        {
            // Without a type the stored records describe nothing, so the caller's own list is
            // emptied as well.
            stored?.Clear();
            return null;
        }

        var fresh = GetSerializeFieldInfos(type, owner);
        if (stored == null || stored.Count == 0)
        {
            return fresh;
        }

        foreach (var old in stored)
        {
            var index = fresh.FindIndex(r => string.Equals(r.name, old.name, StringComparison.Ordinal));
            // A stored record whose field is gone, renamed or no longer compatible is passed over,
            // and the fresh record keeps the owner's value.
            if (index < 0 || !IsSame(fresh[index], old))
            {
                continue;
            }

            // Aligning comes first so that the copy below carries the current kind and type names
            // along with the old value. For a field changed from int to float, a stored Int "5"
            // becomes Float "5" and is then copied.
            SynchronizedProperty(fresh[index], old);
            var target = fresh[index];
            target.colorValue = old.colorValue;
            target.curveValue = old.curveValue;
            target.fieldType = old.fieldType;
            target.layerMaskValue = old.layerMaskValue;
            // The child list is shared and not copied, so later changes to it show in both
            // records.
            target.list = old.list;
            target.name = old.name;
            target.parent = old.parent;
            target.rectValue = old.rectValue;
            target.resObject = old.resObject;
            target.typeFullName = old.typeFullName;
            target.unitTypeFullName = old.unitTypeFullName;
            target.value = old.value;
            target.vectorValue = old.vectorValue;
        }

        return fresh;
    }

    /// <summary>
    /// The value of a number, truth, text or character record. Integers are read exactly in the invariant
    /// culture (a text with a fraction is truncated toward zero) and come out as the kind's own integer type.
    /// </summary>
    public static object? ParseBasicUnit(SerializeFieldInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        // Missing text is read as empty text. The number and truth kinds throw FormatException on
        // it, a character becomes '\0', and a string returns the stored null itself.
        var text = info.value ?? string.Empty;
        var invariant = CultureInfo.InvariantCulture;
        // Whole numbers are narrowed with a range check, so "300" in a Byte record throws
        // OverflowException and does not wrap to 44. Kinds not listed, enums among them, give
        // null.
        return info.fieldType switch
        {
            FieldTypeEnum.Float => float.Parse(text, NumberStyles.Float, invariant),
            FieldTypeEnum.Bool => bool.Parse(text),
            FieldTypeEnum.Double => double.Parse(text, NumberStyles.Float, invariant),
            FieldTypeEnum.Int => checked((int)ParseInteger(text)),
            FieldTypeEnum.Uint => checked((uint)ParseInteger(text)),
            FieldTypeEnum.Short => checked((short)ParseInteger(text)),
            FieldTypeEnum.Ushort => checked((ushort)ParseInteger(text)),
            FieldTypeEnum.Byte => checked((byte)ParseInteger(text)),
            FieldTypeEnum.Long => checked((long)ParseInteger(text)),
            FieldTypeEnum.Ulong => checked((ulong)ParseInteger(text)),
            FieldTypeEnum.String => info.value,
            FieldTypeEnum.Char => text.Length == 0 ? '\0' : text[0],
            _ => null,
        };
    }

    /// <summary>True when the script type or one of its base types has exactly that full name.</summary>
    public static bool IsSubclassOf(string baseFullName, Type? type)
    {
        // The search begins with the type itself, so a type counts as its own subclass here; a
        // null type gives false.
        for (var t = type; t != null; t = t.BaseType)
        {
            if (string.Equals(t.FullName, baseFullName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// This relies on the order of FieldTypeEnum: any kind declared from Int to Ulong counts as a
    /// number, so adding or moving members there changes the result. Float is tested on its own.
    /// </summary>
    public static bool IsNumber(FieldTypeEnum kind) => kind == FieldTypeEnum.Float || (kind >= FieldTypeEnum.Int && kind <= FieldTypeEnum.Ulong);

    /// <summary>True for the kinds whose record holds the value as text: numbers, truth, text, characters and enums.</summary>
    public static bool IsText(FieldTypeEnum kind) => IsNumber(kind) || kind is FieldTypeEnum.Bool or FieldTypeEnum.String or FieldTypeEnum.Char or FieldTypeEnum.Enum;

    /// <summary>
    /// These three kinds keep their value in vectorValue, which is why IsSame treats them as
    /// interchangeable.
    /// </summary>
    public static bool IsVector(FieldTypeEnum kind) => kind is FieldTypeEnum.Vector2 or FieldTypeEnum.Vector3 or FieldTypeEnum.Vector4;

    /// <summary>The instance fields of a type in table order: for a script type, those its script classes declare, base first.</summary>
    internal static List<FieldInfo> InstanceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        if (ScriptRuntimeManager.appdomain?.IsHotType(type) == true)
        {
            var chain = new Stack<Type>();
            // The climb ends at the first base type from another assembly, so fields of engine or
            // program base classes are left out. The stack then turns the order round: for C
            // deriving from B deriving from A, the fields come as A, B, C.
            for (var t = type; t != null && t.Assembly == type.Assembly; t = t.BaseType)
            {
                chain.Push(t);
            }

            foreach (var t in chain)
            {
                // DeclaredOnly keeps an inherited field from being listed again for each derived
                // type, and private fields of script base classes are included.
                fields.AddRange(t.GetFields(bindingFlags | BindingFlags.DeclaredOnly));
            }

            return fields;
        }

        // Here the base types are not walked, so private fields declared by a base class are
        // missing from the result.
        fields.AddRange(type.GetFields(bindingFlags));
        return fields;
    }

    /// <summary>
    /// Decides from the field's kind, attributes and visibility. A non-public field can be stored
    /// only through the StoredField branch; a public one goes by the tests at the end.
    /// </summary>
    private static bool IsStored(FieldInfo field)
    {
        var (kind, element) = GetFieldTypeEnum(field.FieldType);
        foreach (var attribute in field.GetCustomAttributes(false))
        {
            if (attribute is StoredFieldAttribute)
            {
                // The mark lifts the visibility rule but not the limits of the record format: a
                // list still needs a known element type, and a class must be a script type, a
                // value type or marked serializable.
                return kind switch
                {
                    FieldTypeEnum.List or FieldTypeEnum.Array => element != null,
                    FieldTypeEnum.Class => ScriptRuntimeManager.appdomain?.IsHotType(field.FieldType) == true || IsClassSerializable(field.FieldType, false),
                    _ => true,
                };
            }

            if (attribute is NonSerializedAttribute or NotStoredAttribute)
            {
                return false;
            }

            break;
        }

        if (!field.IsPublic)
        {
            return false;
        }

        // Public fields face stricter tests than marked ones. List elements must be value types,
        // serializable classes or engine objects, and class library types such as DateTime are
        // left out by their "System" name.
        return kind switch
        {
            FieldTypeEnum.List or FieldTypeEnum.Array => element != null && IsClassSerializable(element, true),
            FieldTypeEnum.Class => !(field.FieldType.FullName ?? string.Empty).StartsWith("System", StringComparison.Ordinal) && IsClassSerializable(field.FieldType, false),
            _ => true,
        };
    }

    /// <summary>
    /// Adds a child record for each stored member of the type. A null owner is allowed and gives
    /// members with default values.
    /// </summary>
    private static void AddMemberRecords(SerializeFieldInfo info, Type type, object? owner)
    {
        foreach (var field in MatchingSerializeField(type))
        {
            var memberType = field.FieldType.FullName;
            var self = false;
            // A member whose type is already being described further up is skipped, since a type
            // that contains itself would otherwise recurse without end. For a class Node with
            // fields id and next, where next is a Node, the record gets id only.
            for (var up = info; up != null; up = up.parent)
            {
                if (string.Equals(up.typeFullName, memberType, StringComparison.Ordinal))
                {
                    self = true;
                    break;
                }
            }

            if (self)
            {
                continue;
            }

            var child = NewSerializeInfo(field.FieldType, field.Name, info, owner);
            child.unitTypeFullName = GetListUnitTypeFullName(field) ?? child.unitTypeFullName;
            info.list.Add(child);
        }
    }

    private static void AddElementRecords(SerializeFieldInfo info, Type type, Type element, IList? items, bool fromOwner)
    {
        // Without an owner the record describes just the shape of the field, so it has no
        // elements.
        if (!fromOwner)
        {
            return;
        }

        // A null list is treated as an empty one: the new object has no items, so the loop below
        // adds no child.
        if (items == null)
        {
            try
            {
                items = type.IsArray ? Array.CreateInstance(element, 0) : (IList?)Activator.CreateInstance(type);
            }
            catch (MissingMethodException)
            {
                Log.Error("Cannot make an empty list of " + type.FullName);
                return;
            }
        }

        for (var i = 0; i < (items?.Count ?? 0); i++)
        {
            var item = items![i];
            // No owner is passed, because an element is not a field that could be looked up by
            // name. The child starts with defaults, and its value is set from the item in the next
            // step.
            var child = NewSerializeInfo(element, "Element " + i.ToString(CultureInfo.InvariantCulture), info, null);
            FillElementValue(child, item);
            info.list.Add(child);
        }
    }

    // An element has no field of its record's name, so its value is the element itself.
    private static void FillElementValue(SerializeFieldInfo child, object? item)
    {
        switch (child.fieldType)
        {
            case var plain when IsText(plain):
                // A null item leaves the default text that NewSerializeInfo has already set.
                child.value = item == null ? child.value : Convert.ToString(item, CultureInfo.InvariantCulture);
                break;
            case FieldTypeEnum.EngineObject:
                // A script object that is not an engine object itself is represented by the
                // carrier that hosts it, so the record refers to something the engine knows.
                child.resObject = item as EngineObject ?? (item != null ? HotPeers.CarrierOf(item) : null);
                break;
        }
    }

    /// <summary>
    /// Returns the first child with exactly that name, or null; case matters.
    /// </summary>
    private static SerializeFieldInfo? FindChild(SerializeFieldInfo record, string? name)
    {
        foreach (var child in record.list)
        {
            if (string.Equals(child.name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    private static bool SameMembers(SerializeFieldInfo fresh, SerializeFieldInfo stored)
    {
        // Comparing the counts first catches members that exist only in the stored record, which
        // the loop over the fresh ones would not notice.
        if (fresh.list.Count != stored.list.Count)
        {
            return false;
        }

        foreach (var child in fresh.list)
        {
            var found = FindChild(stored, child.name);
            if (found == null)
            {
                return false;
            }

            for (var up = found.parent; up != null; up = up.parent)
            {
                if (string.Equals(up.typeFullName, found.typeFullName, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            if (!IsSame(child, found))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Decimal is the common result type because it holds the full range of both long and ulong
    /// exactly, where a double would lose digits of large values.
    /// </summary>
    private static decimal ParseInteger(string text)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
        {
            return whole;
        }

        // Reached for whole numbers above the long range, such as "18446744073709551615", the
        // largest ulong.
        if (ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var big))
        {
            return big;
        }

        // Older data wrote integers as float texts ("5", "5.0", "1E+07").
        return decimal.Truncate(decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Never returns normally. The result type only lets GetFieldTypeEnum use the call in place of
    /// a kind, and the type name is logged before the throw.
    /// </summary>
    private static FieldTypeEnum Unsupported(Type type)
    {
        Log.Error(type.FullName ?? type.Name);
        throw new NotImplementedException("Stored fields of type " + type.FullName + " are not supported.");
    }

    /// <summary>
    /// Gives the default text for an enum record built without an owner. A script enum yields its
    /// first value as a number, such as "0", other enums the first name, and an enum without
    /// members the empty text.
    /// </summary>
    private static string FirstMember(Type enumType)
    {
        var names = Enum.GetNames(enumType);
        if (ScriptRuntimeManager.appdomain?.IsHotType(enumType) == true)
        {
            var values = Enum.GetValues(enumType);
            return values.Length == 0 ? string.Empty : Convert.ToString(Convert.ToInt64(values.GetValue(0), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)!;
        }

        return names.Length == 0 ? string.Empty : names[0];
    }

    /// <summary>
    /// Matches List&lt;T&gt; itself only; a class derived from it, or an IList&lt;T&gt;, does not
    /// count.
    /// </summary>
    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// The array at index i has length i, so a caller can pick one by its number of arguments:
    /// index 2 has two slots.
    /// </summary>
    private static object?[][] MakeArgumentArrays()
    {
        var arrays = new object?[12][];
        for (var i = 0; i < arrays.Length; i++)
        {
            arrays[i] = new object?[i];
        }

        return arrays;
    }

    private static Dictionary<string, Type> MakeEngineTypes()
    {
        Type[] types =
        [
            typeof(Color), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Rect),
            typeof(SceneObject), typeof(Transform), typeof(Material), typeof(Texture2D), typeof(Camera),
            typeof(Engine.Audio.AudioClip), typeof(Sprite), typeof(Mesh), typeof(Shader),
        ];
        // The keys are full names compared by exact case, in the same form that NewSerializeInfo
        // writes to typeFullName.
        var table = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            table[type.FullName!] = type;
        }

        return table;
    }
}
