/*
 * Converts values to JSON and back by recursing over types. Read picks a form from the requested
 * type; Write picks it from the value itself. Classes and structs go through StoredMembers, so
 * both directions use the same member names, while engine objects are handed to the read or write
 * context and stored as ids or asset paths. A depth counter follows the recursion, and Write also
 * tracks the objects it is currently inside. Failures on the read side gain the member name or
 * element index at the levels they pass. No state is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Resources;

/// <summary>
/// Converts member values to and from their JSON form, driven by the member's type: numbers, strings, bools, chars,
/// enums (by name), vectors and quaternions ([x, y, ...]), colours ([r, g, b, a] or "#RRGGBBAA"), arrays and lists
/// (JSON arrays), references to scene objects, transforms and components ({"ref": id} in the same file), assets
/// ({"asset": "path"}: textures, sprites, audio clips, text and data assets, templates) or null, and other
/// classes and structs (an object of their stored members). Numbers are culture-invariant; integers are exact.
/// </summary>
public static class StoredValueCodec
{
    /// <summary>
    /// Deepest level allowed, with the outermost value at 0: level 32 passes and 33 throws. List
    /// elements and object members go one level down; unwrapping a nullable does not.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>Reads <paramref name="e"/> as a value of <paramref name="type"/>; throws <see cref="StoredValueException"/> on a mismatch.</summary>
    public static object? Read(JsonElement e, Type type, IStoredValueReadContext context) => Read(e, type, context, 0);

    /// <summary>Writes <paramref name="value"/> of declared <paramref name="type"/>; throws <see cref="StoredValueException"/> for unsupported types.</summary>
    public static void Write(Utf8JsonWriter w, object? value, Type type, IStoredValueWriteContext context) =>
        Write(w, value, type, context, new HashSet<object>(ReferenceEqualityComparer.Instance), 0);

    /// <summary>True when values of <paramref name="type"/> can be stored.</summary>
    public static bool IsSupported(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || IsVector(type) || type == typeof(Color)
            || IsReference(type))
        {
            // Reflection counts IntPtr and UIntPtr as primitive, so they pass the test above and
            // have to be turned down here.
            return type != typeof(IntPtr) && type != typeof(UIntPtr);
        }

        if (ElementType(type) is { } element)
        {
            return IsSupported(element);
        }

        // What is left would be stored as an object of members, so ReadComposite must be able to
        // create it: a struct, or a class with a parameterless constructor, public or not.
        // Dictionaries and multi-dimensional arrays fail as IEnumerable. Member types are not
        // looked at, so a class can pass here and still throw when one of its members is read or
        // written.
        return !type.IsAbstract && !type.IsInterface && !type.IsPointer && !type.IsByRef && !type.ContainsGenericParameters
            && !typeof(IEnumerable).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
            && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null
                || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) != null);
    }

    /// <summary>
    /// The order of the branches counts: nullables are unwrapped first, references handle null
    /// themselves, and the null test after them lets the later branches assume a real value. What
    /// no branch claims is read as an object of members.
    /// </summary>
    private static object? Read(JsonElement e, Type type, IStoredValueReadContext context, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new StoredValueException("values nest too deeply");
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, underlying, context, depth);
        }

        if (IsReference(type))
        {
            return ReadReference(e, type, context);
        }

        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null fits strings, lists and classes, but a plain int or struct has no empty state,
            // so null is an error there and not a silent default.
            return type.IsValueType ? throw Mismatch(e, type) : null;
        }

        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(e, type);
        }

        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Mismatch(e, type);
        }

        if (type == typeof(char))
        {
            var s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            // Length counts UTF-16 units, so an empty string, "ab" and a character that needs two
            // units are refused.
            return s is { Length: 1 } ? s[0] : throw Mismatch(e, type);
        }

        if (type.IsEnum)
        {
            return ReadEnum(e, type);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(e, type);
        }

        if (IsVector(type) || type == typeof(Color))
        {
            return ReadVector(e, type);
        }

        if (ElementType(type) is { } element)
        {
            return ReadList(e, type, element, context, depth);
        }

        return ReadComposite(e, type, context, depth);
    }

    /// <summary>
    /// Finds the object through the context and tries "ref" before "asset". An id that resolves to
    /// nothing is an error, whereas the result of LoadAsset is returned as it is, null included.
    /// </summary>
    private static EngineObject? ReadReference(JsonElement e, Type type, IStoredValueReadContext context)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (e.ValueKind == JsonValueKind.Object)
        {
            if (typeof(EngineObject).IsAssignableFrom(type) && e.TryGetProperty("ref", out var id) && id.TryGetInt32(out var n))
            {
                var target = context.ResolveReference(n, type);
                return target ?? throw new StoredValueException($"reference {n} does not name a {type.Name} in this file");
            }

            if (e.TryGetProperty("asset", out var path) && path.ValueKind == JsonValueKind.String)
            {
                // A missing asset is logged by the loader and leaves the member empty.
                return context.LoadAsset(path.GetString()!, type);
            }
        }

        throw new StoredValueException($"expected null, {{\"ref\": id}} or {{\"asset\": \"path\"}} for {type.Name}, found {e.GetRawText()}");
    }

    private static object ReadEnum(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // Case matters in names. Enum.TryParse also takes digits and comma-separated names, so
            // "A, B" yields the combined flags.
            return Enum.TryParse(type, e.GetString(), ignoreCase: false, out var v) ? v! : throw new StoredValueException($"\"{e.GetString()}\" is not a {type.Name}");
        }

        if (e.ValueKind == JsonValueKind.Number)
        {
            // Reading as the underlying type applies its range, so 300 fails for a byte enum.
            // Enum.ToObject does not ask for a declared name, which lets in the unnamed values
            // that Write puts out as numbers.
            var raw = ReadNumber(e, Enum.GetUnderlyingType(type));
            return Enum.ToObject(type, raw);
        }

        throw Mismatch(e, type);
    }

    private static object ReadNumber(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.String && (type == typeof(float) || type == typeof(double)))
        {
            // Non-finite values have no JSON number form.
            var text = e.GetString();
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !double.IsFinite(d))
            {
                return type == typeof(float) ? (float)d : d;
            }
        }

        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Mismatch(e, type);
        }

        // The integer calls fail on a fraction or an out-of-range number and give null, so 300 for
        // a byte ends as "300 is not a Byte". With null in the other arm the target type is
        // object, so the number is boxed as exactly the type asked for.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => e.TryGetSingle(out var f) ? f : null,
            TypeCode.Double => e.TryGetDouble(out var d) ? d : null,
            TypeCode.Decimal => e.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => e.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => e.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => e.TryGetInt16(out var s) ? s : null,
            TypeCode.SByte => e.TryGetSByte(out var sb) ? sb : null,
            TypeCode.Byte => e.TryGetByte(out var b) ? b : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var ul) ? ul : null,
            _ => throw new StoredValueException($"{type.Name} values are not stored"),
        };
        return value ?? throw new StoredValueException($"{e.GetRawText()} is not a {type.Name}");
    }

    private static object ReadVector(JsonElement e, Type type)
    {
        if (type == typeof(Color) && e.ValueKind == JsonValueKind.String)
        {
            return ParseHexColor(e.GetString()!);
        }

        // Vector4, Quaternion and Color share the count of 4. The length must match exactly, so
        // missing components are not filled with zero and the index into the four-float buffer
        // below stays in range.
        var count = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw new StoredValueException($"expected an array of {count} numbers for {type.Name}, found {e.GetRawText()}");
        }

        Span<float> c = stackalloc float[4];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            c[i++] = (float)ReadNumber(item, typeof(float));
        }

        if (type == typeof(Vector2))
        {
            return new Vector2(c[0], c[1]);
        }

        if (type == typeof(Vector3))
        {
            return new Vector3(c[0], c[1], c[2]);
        }

        if (type == typeof(Quaternion))
        {
            return new Quaternion(c[0], c[1], c[2], c[3]);
        }

        return type == typeof(Color) ? new Color(c[0], c[1], c[2], c[3]) : new Vector4(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// Takes six or eight hex digits, with or without '#'. "#FF8000" parses to 0xFF8000, is shifted
    /// to 0xFF8000FF for full alpha, and gives about (1, 0.502, 0, 1). Write puts colours out as
    /// arrays, so this form is input only.
    /// </summary>
    private static Color ParseHexColor(string text)
    {
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new StoredValueException($"\"{text}\" is not a colour");
        }

        if (hex.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        return new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    private static object ReadList(JsonElement e, Type type, Type element, IStoredValueReadContext context, int depth)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(e, type);
        }

        var count = e.GetArrayLength();
        // The array is filled first even when a List<T> is wanted, and copied over at the end. An
        // empty JSON array gives an empty collection, not null.
        var array = Array.CreateInstance(element, count);
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Adds the position as the exception passes, so a failure reads like a path: for an
            // int array member Sizes holding [1, "a"], the final message is: Sizes: element 1: "a"
            // is not a Int32.
            try
            {
                array.SetValue(Read(item, element, context, depth + 1), i);
            }
            catch (StoredValueException x)
            {
                throw new StoredValueException($"element {i}: {x.Message}", x);
            }

            i++;
        }

        if (type.IsArray)
        {
            return array;
        }

        // The argument is the capacity of List<T>, so the list starts empty. ElementType lets
        // nothing but arrays and List<T> get this far, which makes the cast hold.
        var list = (IList)Activator.CreateInstance(type, count)!;
        foreach (var item in array)
        {
            list.Add(item);
        }

        return list;
    }

    private static object ReadComposite(JsonElement e, Type type, IStoredValueReadContext context, int depth)
    {
        if (e.ValueKind != JsonValueKind.Object || !IsSupported(type))
        {
            throw IsSupported(type) ? Mismatch(e, type) : new StoredValueException($"{type.FullName} values are not stored");
        }

        // Non-public constructors count too, matching IsSupported. Members the JSON leaves out
        // keep what the constructor gave them. A struct is held boxed in target, and that same box
        // is filled and returned.
        var target = Activator.CreateInstance(type, nonPublic: true)!;
        ReadMembers(e, target, context, depth);
        return target;
    }

    /// <summary>Sets the stored members of <paramref name="target"/> named in the JSON object <paramref name="e"/>.</summary>
    public static void ReadMembers(JsonElement e, object target, IStoredValueReadContext context) => ReadMembers(e, target, context, 0);

    /// <summary>
    /// Works on the runtime type of the target and applies properties in JSON order, so a repeated
    /// name is set twice and the last one stays. Nothing is rolled back: members set before a
    /// failure keep their new values.
    /// </summary>
    private static void ReadMembers(JsonElement e, object target, IStoredValueReadContext context, int depth)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(e, target.GetType());
        }

        var type = target.GetType();
        foreach (var p in e.EnumerateObject())
        {
            // Names match exactly, including case. An unknown one is an error, so renaming a
            // stored member breaks JSON that still uses the old name.
            var member = StoredMembers.Find(type, p.Name)
                ?? throw new StoredValueException($"{type.Name} has no stored member \"{p.Name}\"");
            try
            {
                member.SetValue(target, Read(p.Value, member.Type, context, depth + 1));
            }
            catch (StoredValueException x)
            {
                throw new StoredValueException($"{p.Name}: {x.Message}", x);
            }
            catch (System.Reflection.TargetInvocationException x)
            {
                // A property setter refused the value.
                throw new StoredValueException($"{p.Name}: {x.InnerException?.Message ?? x.Message}", x);
            }
        }
    }

    /// <summary>
    /// Tries null, then engine objects, then types with a form of their own, then the remaining
    /// primitives, and last the containers that recurse. The set called open holds the containers
    /// being written on the current path.
    /// </summary>
    private static void Write(Utf8JsonWriter w, object? value, Type type, IStoredValueWriteContext context, HashSet<object> open, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new StoredValueException("values nest too deeply");
        }

        type = Nullable.GetUnderlyingType(type) ?? type;
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }

        // Comes before anything that looks at members, so an engine object is stored as a
        // reference and its own content is not followed from here.
        if (value is EngineObject reference)
        {
            WriteReference(w, reference, context);
            return;
        }

        switch (value)
        {
            case string s:
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case char c:
                w.WriteStringValue(c.ToString());
                return;
            case Enum en:
                // GetName gives null for a value without a declared name, such as flags 1 and 4
                // combined when no member equals 5. Converting to the underlying type then makes
                // the text 5, which ReadEnum accepts as a number.
                var name = Enum.GetName(en.GetType(), en);
                if (name != null)
                {
                    w.WriteStringValue(name);
                }
                else
                {
                    w.WriteRawValue(Convert.ToString(Convert.ChangeType(en, Enum.GetUnderlyingType(en.GetType()), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)!);
                }

                return;
            case float f:
                WriteFloat(w, f);
                return;
            // Utf8JsonWriter refuses NaN and infinities, so the finite case has to stand first and
            // the next one writes the rest as text.
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                return;
            case double d:
                w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case Vector2 v2:
                WriteFloats(w, v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteFloats(w, v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteFloats(w, q.X, q.Y, q.Z, q.W);
                return;
            case Color col:
                WriteFloats(w, col.R, col.G, col.B, col.A);
                return;
            default:
                break;
        }

        if (value.GetType().IsPrimitive)
        {
            w.WriteRawValue(Convert.ToString(value, CultureInfo.InvariantCulture)!);
            return;
        }

        // Compares by reference, so equal but separate objects do not clash. An object inside
        // itself is refused, as when a.Next is a; one that appears twice side by side is written
        // twice and reads back as two objects.
        if (!open.Add(value))
        {
            throw new StoredValueException($"{value.GetType().Name} refers back to itself");
        }

        try
        {
            if (ElementType(value.GetType()) is { } element)
            {
                w.WriteStartArray();
                foreach (var item in (IEnumerable)value)
                {
                    Write(w, item, element, context, open, depth + 1);
                }

                w.WriteEndArray();
                return;
            }

            if (!IsSupported(value.GetType()))
            {
                throw new StoredValueException($"{value.GetType().FullName} values are not stored");
            }

            w.WriteStartObject();
            // Writes the full member list, defaults and nulls included, in the order StoredMembers
            // gives. ReadMembers looks the same names up again.
            foreach (var member in StoredMembers.Of(value.GetType()))
            {
                w.WritePropertyName(member.Name);
                Write(w, member.GetValue(value), member.Type, context, open, depth + 1);
            }

            w.WriteEndObject();
        }
        finally
        {
            open.Remove(value);
        }
    }

    /// <summary>
    /// An object that is no longer alive becomes null. An id in the same file wins over an asset
    /// path, and an object with neither throws, so the reference is not dropped unnoticed.
    /// </summary>
    private static void WriteReference(Utf8JsonWriter w, EngineObject o, IStoredValueWriteContext context)
    {
        if (!o.IsAlive)
        {
            w.WriteNullValue();
            return;
        }

        if (context.IdOf(o) is { } id)
        {
            w.WriteStartObject();
            w.WriteNumber("ref", id);
            w.WriteEndObject();
            return;
        }

        if (context.AssetPathOf(o) is { } path)
        {
            w.WriteStartObject();
            w.WriteString("asset", path);
            w.WriteEndObject();
            return;
        }

        throw new StoredValueException($"{o.GetType().Name} \"{o.Name}\" is neither in this file nor a built-in asset");
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            // Passing the float itself keeps its short form: 0.1f comes out as 0.1, where widening
            // to double would give 0.10000000149011612.
            w.WriteNumberValue(f);
        }
        else
        {
            w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The component order passed in has to stay the one ReadVector indexes.
    /// </summary>
    private static void WriteFloats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var f in values)
        {
            WriteFloat(w, f);
        }

        w.WriteEndArray();
    }

    /// <summary>True for types stored as references: engine objects and the asset types.</summary>
    public static bool IsReference(Type t) => typeof(EngineObject).IsAssignableFrom(t);

    private static bool IsVector(Type t) => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion);

    /// <summary>
    /// Null means the type is not treated as a list. That includes int[,], because of its rank, and
    /// HashSet&lt;T&gt;, because the generic definition must be List&lt;T&gt; itself; IsSupported
    /// then rejects both as IEnumerable.
    /// </summary>
    private static Type? ElementType(Type t)
    {
        if (t.IsArray)
        {
            return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        }

        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Returns the exception so that callers can throw it inside an expression. Cutting the JSON to
    /// 60 characters keeps the message readable when a big array or object is in the wrong place.
    /// </summary>
    private static StoredValueException Mismatch(JsonElement e, Type type)
    {
        var text = e.GetRawText();
        if (text.Length > 60)
        {
            text = text[..60] + "...";
        }

        return new StoredValueException($"{text} is not a {type.Name}");
    }
}
