/*
 * Checks how ScriptRuntimeManager follows a chain of field, property and method steps, starting
 * from a class name or from an object. A step works on what the one before it gave, and the last
 * result is the answer. Tables cover chains that succeed and chains that fail; later tests cover
 * InvokeInt, InvokeValue, SetValue and InvokeAction, which must match the plain chain and, for the
 * shapes measured here, allocate nothing. Some tests write static script fields such as Counter,
 * while others expect their first values, so each test depends on starting with fresh script
 * state.
 */
using System.Reflection;
using Client.Foundation;
using Client.Tests.ScriptHost;
using Engine.Core;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Foundation;

public sealed class CallChainTests : SampleDomainTest
{
    /// <summary>
    /// Each row holds a label, a class name, a chain and the expected result. A field or property
    /// step with a value writes, without one it reads. A write on an object hands that object on:
    /// Value is set to 3, then Twice gives 6. A chain by class name also survives a null in the
    /// middle as long as the next member is static: Next read twice gives null, yet Counter is
    /// still read as 0.
    /// </summary>
    public static TheoryData<string, string, InvokeStack[], object?> ClassChains => new()
    {
        { "empty chain", "ChainProbe", [], null },
        { "class the domain lacks", "NoSuchClass", [Method("Bump")], null },
        { "static field", "NotiConst", [Field("LOGIN")], "login" },
        { "static property, then instance property", "ChainProbe", [Property("Instance"), Property("Value")], 7 },
        { "instance field, then property", "ChainProbe", [Property("Instance"), Field("Next"), Property("Value")], 8 },
        { "method by name alone with arguments", "ChainProbe", [Method("Make", 5), Method("Twice")], 10 },
        { "write returns the object it wrote on", "ChainProbe", [Property("Instance"), Property("Value", 3), Method("Twice")], 6 },
        { "static write alone gives none", "NotiConst", [Field("LOGIN", "changed")], null },
        { "none mid-chain still reaches a static member", "ChainProbe", [Property("Instance"), Field("Next"), Field("Next"), Field("Counter")], 0 },
        { "program class known to the domain", "Client.Foundation.ScriptRuntimeManager", [Field("dllPath")], "DLL/HotFix_Project.dll" },
    };

    [Theory]
    [MemberData(nameof(ClassChains))]
    public void ChainByClassName(string what, string className, InvokeStack[] chain, object? expected)
    {
        // Puts the label to use; it otherwise serves only to name the row in the test output.
        Assert.True(what.Length > 0);
        Assert.Equal(expected, ScriptRuntimeManager.Invoke(className, chain));
    }

    [Theory]
    [InlineData(new[] { "System.Int32" }, "int 3")]
    [InlineData(new[] { "System.Object" }, "object 3")]
    [InlineData(new string[0], "error")] // by name alone: several overloads, refused as ambiguous
    public void OverloadPickedByParameterTypeNames(string[] names, string expected)
    {
        // The argument is 3 in each row, so the type names alone decide the overload. The step is
        // built by hand in order to pass them.
        InvokeStack[] chain = [new("Pick", InvokeType.Method, [3], names)];
        // "error" is a marker in the row data, not a text that Pick returns.
        if (expected == "error")
        {
            Assert.Throws<AmbiguousMatchException>(() => ScriptRuntimeManager.Invoke("ChainProbe", chain));
            return;
        }

        Assert.Equal(expected, ScriptRuntimeManager.Invoke("ChainProbe", chain));
    }

    [Fact]
    public void OverloadsOfScriptAndArrayTypes()
    {
        var packet = ScriptRuntimeManager.CreateInstance("ProbePacket");
        // Parameter type names may mean script classes, and below also arrays of runtime types.
        Assert.Equal("packet 0", ScriptRuntimeManager.Invoke("ChainProbe", [new("Pick", InvokeType.Method, [packet], ["ProbePacket"])]));
        Assert.Equal("strings 2", ScriptRuntimeManager.Invoke("ChainProbe", [new("Pick", InvokeType.Method, [new[] { "a", "b" }], ["System.String[]"])]));
    }

    [Fact]
    public void MissingArgumentsArePaddedInTheCallersList()
    {
        // A List, not an array, because the call has to lengthen it.
        List<object?> args = [4];
        var result = ScriptRuntimeManager.Invoke("ChainProbe", [new("Pick", InvokeType.Method, args, ["System.Int32", "System.String", "System.Object"])]);

        Assert.Equal("three 4 none none", result);
        // Three parameter types were named for one argument, so two nulls were appended to the
        // caller's own list. A caller that reuses its list will find it grown.
        Assert.Equal([4, null, null], args);
    }

    [Fact]
    public void EmptyTypeNameListFindsTheMethodByNameAlone()
    {
        // An empty list of names means that none were given, not a method without parameters:
        // Make(9) is found, and Twice gives 18.
        Assert.Equal(18, ScriptRuntimeManager.Invoke("ChainProbe", [new("Make", InvokeType.Method, [9], []), Method("Twice")]));
    }

    [Fact]
    public void StaticWriteTakesEffect()
    {
        // A static write leaves no object to go on with, so the next step is looked up on the
        // class again: 41 is written, then Bump makes it 42.
        ScriptRuntimeManager.Invoke("ChainProbe", [Field("Counter", 41), Method("Bump")]);
        Assert.Equal(42, ScriptRuntimeManager.Invoke("ChainProbe", [Field("Counter")]));
    }

    /// <summary>
    /// Each row names the exception its chain must end in. Reading Next twice gives null, on which
    /// the instance property Value has no target. An empty argument list still counts as a write,
    /// only one without a value, so a read step has to be built with no list at all.
    /// </summary>
    public static TheoryData<string, InvokeStack[], Type> FailingClassChains => new()
    {
        { "missing method", [Method("NoSuchMethod")], typeof(MissingMethodException) },
        { "missing field", [Field("NoSuchField")], typeof(MissingFieldException) },
        { "missing property", [Property("NoSuchProperty")], typeof(MissingMemberException) },
        { "instance member after none", [Property("Instance"), Field("Next"), Field("Next"), Property("Value")], typeof(TargetException) },
        { "wrong argument count", [Method("Make", 1, 2)], typeof(TargetParameterCountException) },
        { "wrong argument type", [Method("Make", "seven")], typeof(ArgumentException) },
        { "failure inside the script, unwrapped", [Method("Fail")], typeof(InvalidOperationException) },
        { "field write with an empty list", [new("Counter", InvokeType.Field, [])], typeof(ArgumentException) },
        { "property write with an empty list", [Property("Instance"), new("Value", InvokeType.Property, [])], typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(FailingClassChains))]
    public void FailuresReachTheCaller(string what, InvokeStack[] chain, Type expected)
    {
        var error = Record.Exception(() => ScriptRuntimeManager.Invoke("ChainProbe", chain));
        // Subclasses of the expected type pass too, so the MissingMemberException row would also
        // accept a MissingFieldException. An exception thrown by the script must arrive as itself:
        // a TargetInvocationException around it would fail its row.
        Assert.True(error != null && expected.IsInstanceOfType(error), $"{what}: got {error?.GetType().Name ?? "no failure"}");
    }

    [Fact]
    public void ChainsOnObjects()
    {
        var probe = ScriptRuntimeManager.Invoke("ChainProbe", [Method("Make", 2)])!;

        // An empty chain on an object gives that object, whereas by class name it gives null.
        Assert.Same(probe, ScriptRuntimeManager.Invoke(probe, []));
        Assert.Same(probe, ScriptRuntimeManager.Invoke(probe, [Property("Value", 5)]));
        // Twice of 5 is 10, which shows that the write in the step above reached the probe.
        Assert.Equal(10, ScriptRuntimeManager.Invoke(probe, [Method("Self"), Method("Twice")]));
        Assert.Equal("int 1", ScriptRuntimeManager.Invoke(probe, [new("Pick", InvokeType.Method, [1], ["System.Int32"])]));

        // A program object whose type the domain has not met is reached too.
        Assert.Equal(3, ScriptRuntimeManager.Invoke(new List<int> { 1, 2, 3 }, [Property("Count")]));
    }

    [Fact]
    public void IntChainsReadFieldsInPlaceAndTheRestAsInvokeDoes()
    {
        var holder = new IntHolder();
        var probe = ScriptRuntimeManager.Invoke("ChainProbe", [Method("Make", 2)])!;
        InvokeStack[] count = [Field("Count")];

        Assert.Equal(5, ScriptRuntimeManager.InvokeInt(holder, count));
        holder.Count = -3;
        Assert.Equal(-3, ScriptRuntimeManager.InvokeInt(holder, count));
        // Seven is a property, so this read takes the ordinary chain and not the direct field
        // access.
        Assert.Equal(-1, ScriptRuntimeManager.InvokeInt(holder, [Property("Seven")]));
        Assert.Equal(2, ScriptRuntimeManager.InvokeInt(probe, [Property("Value")]));
        // A long field is not narrowed to int, even though its value would fit.
        Assert.Throws<InvalidCastException>(() => ScriptRuntimeManager.InvokeInt(holder, [Field("Wide")]));
        Assert.Throws<MissingFieldException>(() => ScriptRuntimeManager.InvokeInt(holder, [Field("NoSuchField")]));
        Assert.Throws<NullReferenceException>(() => ScriptRuntimeManager.InvokeInt(null!, count));

        // Read in place: a thousand reads allocate nothing (the least of three windows, as a window may hold the
        // runtime's own one-time work on this thread).
        var sum = 0;
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // Called before the starting count is taken, so its own allocations stay outside the
            // window.
            CastCacheWarmUp.RunIfCollected();
            // Counts this thread alone, so allocations by tests running in parallel do not disturb
            // the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                sum += ScriptRuntimeManager.InvokeInt(holder, count);
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Three windows of 1000 reads of -3 give -9000, so every read in the loop returned the
        // real value.
        Assert.Equal(-9000, sum);
        Assert.Equal(0, least);
    }

    [Fact]
    public void TypedChainsDoWhatTheirChainsDoWithoutAllocating()
    {
        var holder = new TypedHolder();
        // The arguments and steps are built once, ahead of the measured loop, so that only the
        // calls themselves can allocate there.
        object?[] args = [1];
        InvokeStack[] stopped = [Field("Stopped")], state = [Property("State")], count = [Field("Count")], wide = [Field("Wide")];
        InvokeStack[] @switch = [new("Switch", InvokeType.Method)], loose = [new("Loose", InvokeType.Method)];

        // Bound: fields in place, the property through its getter, the method through a delegate.
        holder.Stopped = true;
        Assert.True(ScriptRuntimeManager.InvokeValue<bool>(holder, stopped));
        ScriptRuntimeManager.SetValue(holder, count, 9);
        Assert.Equal(9, holder.Count);
        ScriptRuntimeManager.InvokeAction(holder, @switch, CurLevelState.end, args);
        Assert.Equal((CurLevelState.end, args), (holder.State, holder.Args));
        Assert.Equal(CurLevelState.end, ScriptRuntimeManager.InvokeValue<CurLevelState>(holder, state));

        // Other shapes go through the chain: a widened write, a method taking objects, a read of another type.
        ScriptRuntimeManager.SetValue(holder, wide, 4);
        // The int 4 was widened to fit the long field; reads get no such help, as the cast failure
        // below shows.
        Assert.Equal(4L, holder.Wide);
        ScriptRuntimeManager.InvokeAction(holder, loose, CurLevelState.fight, args);
        Assert.Equal((CurLevelState.fight, args), ((CurLevelState)holder.Loosely!, holder.Args));
        Assert.Throws<InvalidCastException>(() => ScriptRuntimeManager.InvokeValue<int>(holder, stopped));
        Assert.Throws<MissingMethodException>(() => ScriptRuntimeManager.InvokeAction(holder, [new("NoSuchMethod", InvokeType.Method)], 1, 2));
        Assert.Throws<NullReferenceException>(() => ScriptRuntimeManager.InvokeValue<bool>(null!, stopped));

        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            CastCacheWarmUp.RunIfCollected();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                ScriptRuntimeManager.SetValue(holder, count, i);
                ScriptRuntimeManager.InvokeAction(holder, @switch, CurLevelState.ready, args);
                // The right side of && runs only if Stopped is true. It was set to true above and
                // nothing resets it, so both the field and the property are read in each round.
                _ = ScriptRuntimeManager.InvokeValue<bool>(holder, stopped) && ScriptRuntimeManager.InvokeValue<CurLevelState>(holder, state) == CurLevelState.ready;
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Even one boxed value per round would show: at 24 bytes each in a 64-bit process, that
        // makes 24,000 bytes a window.
        Assert.Equal(0, least);
    }

    [Fact]
    public void ChainsOnObjectsRefuseNoneAndUnknownTypeNames()
    {
        var probe = ScriptRuntimeManager.Invoke("ChainProbe", [Method("Make", 2)])!;

        Assert.Throws<NullReferenceException>(() => ScriptRuntimeManager.Invoke((object)null!, [Method("Twice")]));
        // A chain that starts from an object fails on a null in the middle even if the next member
        // is static, unlike a chain by class name.
        Assert.Throws<NullReferenceException>(() => ScriptRuntimeManager.Invoke(probe, [Field("Next"), Field("Counter")]));
        Assert.Throws<KeyNotFoundException>(() => ScriptRuntimeManager.Invoke(probe, [new("Pick", InvokeType.Method, [1], ["NoSuchType"])]));
    }

    [Fact]
    public void SingletonShortcutsReachTheirScriptMembers()
    {
        Assert.Equal("login", ScriptRuntimeManager.NotiConst_Value("LOGIN"));
        ScriptRuntimeManager.ShowServerSelect();
        // ShowServerSelect returns nothing to check, so its effect is read from a static counter
        // in the script class.
        Assert.Equal(1, ScriptRuntimeManager.Invoke("ChangeAreaPageControl", [Field("Shown")]));

        var notice = ScriptRuntimeManager.GetLoginNotice();
        Assert.NotNull(notice);
        // Steps the enumerator by hand to its end, as no scheduler runs it here; NoticeSteps is
        // read only afterwards.
        while (notice.MoveNext())
        {
        }

        Assert.Equal(2, ScriptRuntimeManager.Invoke("DataManager", [Field("NoticeSteps")]));
    }

    /// <summary>
    /// Offers one member per shape under test. Count, Stopped, State and Switch match the types
    /// used in the calls exactly and can be bound; Wide and Loose differ from them and force the
    /// way through the chain.
    /// </summary>
    private sealed class TypedHolder
    {
        public int Count = 1;
        public long Wide = 2;
        public bool Stopped;

        public CurLevelState State { get; private set; }

        public object?[]? Args { get; private set; }

        public object? Loosely { get; private set; }

        public void Switch(CurLevelState newState, object?[]? with) => (State, Args) = (newState, with);

        /// <summary>
        /// Takes plain objects, so the enum arrives boxed and the array has to be cast back.
        /// </summary>
        public void Loose(object? newState, object? with) => (Loosely, Args) = (newState, (object?[]?)with);
    }

    private sealed class IntHolder
    {
        public int Count = 5;
        public long Wide = 6;

        /// <summary>
        /// Gives 7 only while Count is 5; once the test sets Count to -3 it gives -1.
        /// </summary>
        public int Seven => Count + 2;
    }
}
