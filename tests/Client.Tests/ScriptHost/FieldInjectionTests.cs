/*
 * Exercises how typed text records become field values of a script object, and how the field rules
 * behind those records are worked out. The injection tests place a FieldProbe through Stored, Add
 * or a hand-built adapter, let its wake turn fieldDatas into values, then read the script object
 * back by field name. Records must be in place before the adapter wakes, because the wake is what
 * consumes them. The remaining tests call SerializeFieldTool directly to check field selection,
 * record creation and the mapping from a type to its record kind.
 */
using System.Numerics;
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Rendering;

namespace Client.Tests.ScriptHost;

public sealed class FieldInjectionTests : HostedScriptTest
{
    /// <summary>
    /// Covers records whose value is plain text. Colours, vectors, rectangles, object references
    /// and nested lists travel in other members, so those records are written out with
    /// initializers. An omitted type leaves typeFullName null.
    /// </summary>
    private static SerializeFieldInfo Value(string name, FieldTypeEnum kind, string? text, string? type = null) =>
        new() { name = name, fieldType = kind, value = text, typeFullName = type };

    [Fact]
    public void StoredRecordsArriveReconciledWithTheCurrentFields()
    {
        // Left inactive on purpose: the unit has not woken when the probe is injected, so a script
        // instance on it afterwards shows that resolving the reference woke it.
        var unit = Stored("HotUnit", activate: false);
        var target = new SceneObject("Target");
        List<SerializeFieldInfo> records =
        [
            Value("count", FieldTypeEnum.Int, "7", "System.Int32"),
            Value("speed", FieldTypeEnum.Int, "5", "System.Int32"),            // now a float: numbers stay compatible
            Value("title", FieldTypeEnum.Float, "3", "System.Single"),         // now a text: dropped, default kept
            Value("renamedOld", FieldTypeEnum.Int, "7", "System.Int32"),       // renamed field: dropped
            Value("removedField", FieldTypeEnum.Int, "1", "System.Int32"),     // removed field: dropped
            Value("notStored", FieldTypeEnum.Int, "1", "System.Int32"),        // not a stored field (any more)
            Value("big", FieldTypeEnum.Long, "16777217", "System.Int64"),
            Value("small", FieldTypeEnum.Uint, "4294967295", "System.UInt32"),
            Value("huge", FieldTypeEnum.Ulong, "18446744073709551615", "System.UInt64"),
            Value("octet", FieldTypeEnum.Byte, "255", "System.Byte"),
            Value("shortValue", FieldTypeEnum.Short, "-3.9", "System.Int16"),  // an old float text is truncated
            Value("precise", FieldTypeEnum.Double, "0.1", "System.Double"),
            Value("flag", FieldTypeEnum.Bool, "TRUE", "System.Boolean"),
            Value("letter", FieldTypeEnum.Char, "xy", "System.Char"),
            Value("hotEnum", FieldTypeEnum.Enum, "1", "ProbeEnum"),
            Value("hotEnumByName", FieldTypeEnum.Enum, "B", "ProbeEnum"),
            Value("programEnum", FieldTypeEnum.Enum, "fight", "Client.Foundation.CurLevelState"),
            new() { name = "tint", fieldType = FieldTypeEnum.Color, colorValue = new Color(1, 0, 0) },
            new() { name = "v2", fieldType = FieldTypeEnum.Vector3, vectorValue = new Vector4(4, 5, 6, 0) },
            new() { name = "v3", fieldType = FieldTypeEnum.Vector3, vectorValue = new Vector4(1, 2, 3, 9) },
            new() { name = "area", fieldType = FieldTypeEnum.Rect, rectValue = new Rect(1, 2, 3, 4) },
            new() { name = "target", fieldType = FieldTypeEnum.EngineObject, typeFullName = "Engine.Core.SceneObject", resObject = target },
            new() { name = "unit", fieldType = FieldTypeEnum.EngineObject, typeFullName = "HotUnit", resObject = unit },
            new()
            {
                name = "units", fieldType = FieldTypeEnum.List, unitTypeFullName = "HotUnit",
                list = [new() { name = "Element 0", fieldType = FieldTypeEnum.EngineObject, typeFullName = "HotUnit", resObject = unit }],
            },
            new() { name = "nested", fieldType = FieldTypeEnum.Class, typeFullName = "HotNested", list = [Value("a", FieldTypeEnum.Int, "5", "System.Int32")] },
            new()
            {
                name = "numbers", fieldType = FieldTypeEnum.List, unitTypeFullName = "System.Int32",
                list = [Value("Element 0", FieldTypeEnum.Int, "1"), Value("Element 1", FieldTypeEnum.Int, "2")],
            },
            new()
            {
                name = "itemArray", fieldType = FieldTypeEnum.Array, unitTypeFullName = "HotItem",
                list =
                [
                    new()
                    {
                        name = "Element 0", fieldType = FieldTypeEnum.Class, typeFullName = "HotItem",
                        list = [Value("id", FieldTypeEnum.Int, "3"), Value("label", FieldTypeEnum.String, "x")],
                    },
                ],
            },
            Value("secret", FieldTypeEnum.Int, "8", "System.Int32"),
        ];

        // Stored assigns the records while the object is inactive and then activates it, so
        // reconciliation and injection have finished when this call returns.
        var probe = Stored("FieldProbe", records: records);

        Assert.Equal(7, Read(probe, "count"));
        // The record says Int "5" but the field is a float, so the text is converted to the
        // field's current kind instead of being dropped.
        Assert.Equal(5f, Read(probe, "speed"));
        Assert.Equal("untitled", Read(probe, "title"));
        // Records match by name. Nothing is stored under renamedNew, so it keeps its default 4 and
        // the 7 saved as renamedOld goes nowhere.
        Assert.Equal(4, Read(probe, "renamedNew"));
        Assert.Equal(9, Read(probe, "notStored"));
        Assert.Equal(11, Read(probe, "fromConstructor"));
        // 16777217 is 2^24 + 1, the first whole number a float cannot hold. A conversion passing
        // through float would give 16777216 here.
        Assert.Equal(16777217L, Read(probe, "big"));
        // 4294967295 is above int.MaxValue, and the ulong below is above long.MaxValue, so neither
        // can be parsed through the signed type of its size.
        Assert.Equal(uint.MaxValue, Read(probe, "small"));
        Assert.Equal(ulong.MaxValue, Read(probe, "huge"));
        Assert.Equal((byte)255, Read(probe, "octet"));
        // Truncation goes toward zero: -3.9 becomes -3, where rounding down would give -4.
        Assert.Equal((short)-3, Read(probe, "shortValue"));
        Assert.Equal(0.1, Read(probe, "precise"));
        Assert.Equal(true, Read(probe, "flag"));
        // Text longer than one character yields its first character, so "xy" reads as 'x'.
        Assert.Equal('x', Read(probe, "letter"));
        // ProbeEnum is known here by name alone, so the value is compared by its text. The number
        // "1" and the name "B" must both lead to member B.
        Assert.Equal("B", Read(probe, "hotEnum")!.ToString());
        Assert.Equal("B", Read(probe, "hotEnumByName")!.ToString());
        Assert.Equal(CurLevelState.fight, Read(probe, "programEnum"));
        Assert.Equal(new Color(1, 0, 0), Read(probe, "tint"));
        // A Vector3 record also feeds a Vector2 field: (4, 5, 6, 0) keeps 4 and 5. For v3 below,
        // the fourth number, 9, is dropped.
        Assert.Equal(new Vector2(4, 5), Read(probe, "v2"));
        Assert.Equal(new Vector3(1, 2, 3), Read(probe, "v3"));
        Assert.Equal(new Rect(1, 2, 3, 4), Read(probe, "area"));
        Assert.Same(target, Read(probe, "target"));
        // The record was stored under the field name secret; the value is read back through the
        // script's Secret property.
        Assert.Equal(8, ScriptRuntimeManager.Invoke(probe, [new("Secret", InvokeType.Property)]));

        // A referenced behaviour is woken first; plain fields and lists hold its script object.
        Assert.Same(unit.HotInstance, ScriptValues.Unwrap(Read(probe, "unit")));
        Assert.NotNull(unit.HotInstance);
        var units = (System.Collections.IList)Read(probe, "units")!;
        // Assert.Single returns the sole element, so this checks the count and the identity
        // together. The list holds the script object itself, not the adapter.
        Assert.Same(unit.HotInstance, Assert.Single(units));

        Assert.Equal(5, ScriptRuntimeManager.Invoke(probe, [new("nested", InvokeType.Field), new("a", InvokeType.Field)]));
        Assert.Equal([1, 2], (List<int>)Read(probe, "numbers")!);
        var items = (Array)Read(probe, "itemArray")!;
        Assert.Equal("x", ScriptRuntimeManager.Invoke(items.GetValue(0)!, [new("label", InvokeType.Field)]));

        // Records were replaced by the reconciled list: one per stored field, in field order.
        Assert.DoesNotContain(probe.fieldDatas, r => r.name is "renamedOld" or "removedField" or "notStored" or "title" && r.value == "3");
        Assert.Equal("count", probe.fieldDatas[0].name);
        // The record came in as Int and now carries the field's present kind, so the list was
        // rewritten and not merely filtered.
        Assert.Equal(FieldTypeEnum.Float, probe.fieldDatas.Single(r => r.name == "speed").fieldType);
    }

    [Fact]
    public void AddedAtRunTimeGetsTheConstructorsValuesAndASecondInjectionChangesNothing()
    {
        // Add supplies no records, so what is read next comes from the script itself: speed stays
        // 2.5 and Secret 3, against 5 and 8 in the test above.
        var probe = Add("FieldProbe");
        Assert.Equal(11, Read(probe, "fromConstructor"));
        Assert.Equal(2.5f, Read(probe, "speed"));
        Assert.Equal(3, ScriptRuntimeManager.Invoke(probe, [new("Secret", InvokeType.Property)]));

        // 99 would show up in count if either call below injected again. It still reads 1, so
        // swapping the records after the first injection has no effect.
        probe.fieldDatas = [Value("count", FieldTypeEnum.Int, "99")];
        probe.ValueToHotInstance();
        probe.ValueToHotInstanceNoserialize();
        Assert.Equal(1, Read(probe, "count"));
    }

    /// <summary>
    /// Each case breaks one parser: a word for a long, 256 where a byte ends at 255, "yes" for a
    /// bool, and an enum name that is not a member. Assert.Throws wants exactly the listed
    /// exception type, not a derived one.
    /// </summary>
    [Theory]
    [InlineData("big", FieldTypeEnum.Long, "seven", typeof(FormatException))]
    [InlineData("octet", FieldTypeEnum.Byte, "256", typeof(OverflowException))]
    [InlineData("flag", FieldTypeEnum.Bool, "yes", typeof(FormatException))]
    [InlineData("hotEnum", FieldTypeEnum.Enum, "C", typeof(FormatException))]
    public void UnreadableValueFailsTheInjectionOnceAndKeepsEarlierWrites(string field, FieldTypeEnum kind, string text, Type error)
    {
        // An enum record has to name its type so the text can be looked up among its members; the
        // other kinds go without.
        var type = kind == FieldTypeEnum.Enum ? "ProbeEnum" : null;
        var go = new SceneObject("Bad");
        // Deactivated before the component is added, so it cannot wake without its name and
        // records. The object stays inactive and Wake is called by hand, which lets the exception
        // reach the assertion.
        go.SetActive(false);
        var probe = go.AddComponent<HotBehaviourAdapter>();
        probe.dllBehaviourTypeName = "FieldProbe";
        probe.fieldDatas = [Value("renamedNew", FieldTypeEnum.Int, "40"), Value(field, kind, text, type)];

        Assert.Throws(error, probe.Wake);
        // The flag is set even though the injection threw, and the 40 already written to
        // renamedNew is not rolled back.
        Assert.True(probe.IsInitValue);
        Assert.Equal(40, Read(probe, "renamedNew"));
    }

    [Fact]
    public void RecordsOfATypeFollowTheStoredFieldRules()
    {
        var type = ScriptRuntimeManager.appdomain!.GetType("FieldProbe")!;
        var stored = SerializeFieldTool.MatchingSerializeField(type).Select(f => f.Name).ToList();

        Assert.Contains("secret", stored);
        Assert.Contains("nested", stored);
        Assert.Contains("items", stored);
        Assert.DoesNotContain("notStored", stored);
        // The two matching methods split the fields: one left out of the stored set turns up in
        // the other.
        Assert.Contains("notStored", SerializeFieldTool.MatchingNotSerializeField(type).Select(f => f.Name));

        // A class holding a field of its own type is not expanded; list elements are named by index.
        var nested = SerializeFieldTool.NewSerializeInfo(ScriptRuntimeManager.appdomain.GetType("HotNested")!, "nested", null, null);
        Assert.Equal(["a"], nested.list.Select(r => r.name));
        // The Holder instance supplies the current value, and its two numbers are why two element
        // records come out. With no owner, as in the bool case below, the record gets the type's
        // default, written in lower case.
        var list = SerializeFieldTool.NewSerializeInfo(typeof(List<int>), "numbers", null, new Holder());
        Assert.Equal(["Element 0", "Element 1"], list.list.Select(r => r.name));
        Assert.Equal("false", SerializeFieldTool.NewSerializeInfo(typeof(bool), "missing", null, null).value);
    }

    /// <summary>
    /// Pins down close calls: enums, strings and engine objects have kinds of their own,
    /// List&lt;int&gt; and int[] are told apart, and a Dictionary counts as Class although it is a
    /// generic collection.
    /// </summary>
    [Theory]
    [InlineData(typeof(float), FieldTypeEnum.Float)]
    [InlineData(typeof(uint), FieldTypeEnum.Uint)]
    [InlineData(typeof(ulong), FieldTypeEnum.Ulong)]
    [InlineData(typeof(char), FieldTypeEnum.Char)]
    [InlineData(typeof(string), FieldTypeEnum.String)]
    [InlineData(typeof(CurLevelState), FieldTypeEnum.Enum)]
    [InlineData(typeof(Vector3), FieldTypeEnum.Vector3)]
    [InlineData(typeof(Color), FieldTypeEnum.Color)]
    [InlineData(typeof(SceneObject), FieldTypeEnum.EngineObject)]
    [InlineData(typeof(List<int>), FieldTypeEnum.List)]
    [InlineData(typeof(int[]), FieldTypeEnum.Array)]
    [InlineData(typeof(Dictionary<string, List<int>>), FieldTypeEnum.Class)]
    public void FieldKinds(Type type, FieldTypeEnum expected) => Assert.Equal(expected, SerializeFieldTool.GetFieldTypeEnum(type).Kind);

    [Fact]
    public void UnsupportedPrimitiveIsLoggedAndRefused()
    {
        // sbyte has no record kind. The call throws instead of choosing a near match, and the log
        // entry names the type so the offending field can be traced.
        Assert.Throws<NotImplementedException>(() => SerializeFieldTool.GetFieldTypeEnum(typeof(sbyte)));
        Assert.True(Log.HasCaptured(LogLevel.Error, "System.SByte"));
    }

    private sealed class Holder
    {
        public List<int> numbers = [1, 2];
    }
}
