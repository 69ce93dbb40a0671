/*
 * Exercises the ScriptRuntimeLaunch handlers that stand in for engine calls on hosted script
 * behaviours: loading from Resources, delayed calls, component lookups and error reporting. A
 * HotBehaviourAdapter on a scene object carries the script object in HotInstance; it is bound when
 * that is set and unbound while it merely stores a type name. Most tests build a small scene
 * through Hosted, call a handler and read the script's counters by reflection. Time scale and the
 * Resources provider are shared state, so the tests that change them put them back in a finally
 * block.
 */
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Resources;

namespace Client.Tests.ScriptHost.Redirections;

public sealed class HandlerTests : HostedScriptTest
{
    private static Type T(string name) => ScriptRuntimeManager.appdomain!.GetType(name)!;

    /// <summary>
    /// Reads a public int field of a script object; a misspelt name ends in a
    /// NullReferenceException, not in 0.
    /// </summary>
    private static int Field(object instance, string name) => (int)instance.GetType().GetField(name)!.GetValue(instance)!;

    /// <summary>
    /// Creates the behaviour already bound, on the given object or on a new one named after the
    /// type.
    /// </summary>
    private static Component Hosted(string type, SceneObject? on = null) =>
        (Component)ScriptRuntimeLaunch.AddComponentInstance(ScriptRuntimeManager.appdomain, on ?? new SceneObject(type), T(type));

    /// <summary>
    /// With two unbound carriers both get bound and the last is returned (index 1); if the first
    /// was bound before, it is returned (index 0) and the second stays unbound.
    /// </summary>
    [Theory]
    [InlineData(0, false, "none")]
    [InlineData(1, false, "0")]
    [InlineData(2, false, "1")]
    [InlineData(2, true, "0")]
    public void BuiltInLoadOfATemplateGivesTheFirstBoundOrElseTheLastFreshlyBound(int behaviours, bool firstBound, string expected)
    {
        var template = SceneObject.CreateTemplate("T");
        for (var i = 0; i < behaviours; i++)
        {
            template.AddComponent<HotBehaviourAdapter>().dllBehaviourTypeName = "RpUnit";
        }

        var carriers = template.GetComponents<HotBehaviourAdapter>();
        if (firstBound)
        {
            ScriptRuntimeLaunch.NewHotInstance(ScriptRuntimeManager.appdomain, carriers[0], T("RpUnit"));
        }

        // The provider is global to the process, so the old one is kept for the finally block and
        // also answers for paths other than the template's.
        var previous = Resources.Provider;
        Resources.Provider = new OneAsset("Probe/T", template, previous);
        try
        {
            var loaded = ScriptRuntimeLaunch.BuiltinAssets_Load("Probe/T", T("RpUnit"));
            // Without the null check, a null result would match the first unbound carrier and give
            // an index.
            var index = Array.FindIndex(carriers, c => c.HotInstance != null && c.HotInstance == loaded);
            Assert.Equal(expected, loaded == null ? "none" : index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The expected value is the whole conditional: with firstBound, carrier 0 alone may be
            // bound; otherwise each carrier must be. With no carriers the check passes trivially.
            Assert.All(carriers, c => Assert.Equal(firstBound ? c == carriers[0] : true, c.HotInstance != null));
            // OneAsset returns the template whatever type is asked for, so finding no RpHero is
            // the handler's own decision.
            Assert.Null(ScriptRuntimeLaunch.BuiltinAssets_Load("Probe/T", T("RpHero")));
        }
        finally
        {
            Resources.Provider = previous;
        }
    }

    /// <summary>
    /// Steps last 0.25 s. At scale 1 a delay of 0.9 is still open after 3 steps (0.75) and run
    /// after 4 (1.0); at scale 0.5 it takes 8 steps of 0.125, and at scale 0 it does not come due.
    /// In the last row four intervals of 0.45 fit into 2.0 s. The first row shows that a zero delay
    /// does not call at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0, 0)]
    [InlineData(0f, 0f, 1f, 1, 1)]
    [InlineData(0.9f, 0f, 1f, 3, 0)]
    [InlineData(0.9f, 0f, 1f, 4, 1)]
    [InlineData(0.9f, 0f, 0.5f, 7, 0)]
    [InlineData(0.9f, 0f, 0.5f, 8, 1)]
    [InlineData(0.9f, 0f, 0f, 20, 0)]
    [InlineData(0.45f, 0.45f, 1f, 8, 4)]
    public void DelayedCallsRunOnScaledRealTimeNeverInTheirOwnFrame(float delay, float rate, float scale, int steps, int calls)
    {
        var target = Hosted("RpAdded");
        // Lets the new behaviour go through a frame at normal speed before the scale changes and
        // the counted steps begin.
        Host.StepFrames(1);
        Engine.Timing.Time.TimeScale = scale;
        try
        {
            ScriptRuntimeLaunch.InvokeRepeating(target, "Once", delay, rate);
            for (var i = 0; i < steps; i++)
            {
                Host.Step(0.25f);
            }

            Assert.Equal(calls, Field(target, "once"));
        }
        finally
        {
            // The scale is static and would slow or stop time for later tests.
            Engine.Timing.Time.TimeScale = 1f;
        }
    }

    [Theory]
    [InlineData("name", 0, 1)]
    [InlineData("unknown name", 1, 1)]
    [InlineData("all", 0, 1)]
    [InlineData("throws first", 1, 1)]
    public void CancelsTakeOnlyTheCallersCallsAndAFailingCallStopsNoOther(string how, int firstCalls, int secondCalls)
    {
        var first = Hosted("RpAdded");
        var second = Hosted("RpAdded");
        Host.StepFrames(1);
        // The second behaviour's call is queued ahead of the first's, so a cancel that ignored its
        // caller would remove this one and leave secondCalls at 0.
        ScriptRuntimeLaunch.Invoke(second, "Once", 0f);
        ScriptRuntimeLaunch.Invoke(first, how == "throws first" ? "Boom" : "Once", 0f);
        if (how == "throws first")
        {
            // Queued behind Boom on the same behaviour, this is the call that a failure would take
            // down if the pool stopped at an exception.
            ScriptRuntimeLaunch.Invoke(first, "Once", 0f);
        }

        switch (how)
        {
            case "name":
                ScriptRuntimeLaunch.CancelInvokeName(first, "Once");
                break;
            case "unknown name":
                ScriptRuntimeLaunch.CancelInvokeName(first, "NoSuchMethod");
                break;
            case "all":
                ScriptRuntimeLaunch.CancelInvoke(first);
                break;
        }

        // From here on the log holds what the two frames write, so the error check below cannot be
        // met by an older entry.
        Log.ClearCaptured();
        Host.StepFrames(2);
        Assert.Equal(firstCalls, Field(first, "once"));
        Assert.Equal(secondCalls, Field(second, "once"));
        Assert.Equal(how == "throws first", Log.Captured.Any(e => e.Level == LogLevel.Error && e.Message.Contains("boom from the script", StringComparison.Ordinal)));
        // Holds in each case: calls that ran, were cancelled or threw are no longer pending.
        Assert.False(ScriptRuntimeLaunch.IsInvoking(first));
    }

    [Fact]
    public void ADestroyedBehavioursCallsAreDroppedWithoutACall()
    {
        var target = Hosted("RpAdded");
        ScriptRuntimeLaunch.InvokeRepeating(target, "Once", 0f, 0.1f);
        EngineObject.DestroyImmediate(target);
        Host.StepFrames(3);
        // The script object stays readable after its component is destroyed, since the reference
        // keeps the managed object alive.
        Assert.Equal(0, Field(target, "once"));
        // This counts the pool's calls for all behaviours, so one left pending by other code would
        // fail the test too.
        Assert.Equal(0, ILInvokePool.Instance.PendingCount);
    }

    /// <summary>
    /// Asking for HotBase finds a HotDerived, but not the other way round. An inactive child is
    /// found with the flag alone, and asking for the interface IRpTag finds nothing even with it.
    /// </summary>
    [Theory]
    [InlineData("HotBase", "HotDerived", true, "HotDerived", "HotDerived")]
    [InlineData("HotDerived", "HotBase", true, "none", "none")]
    [InlineData("HotBase", "HotBase", false, "none", "HotBase")]
    [InlineData("IRpTag", "RpHero", true, "none", "none")]
    public void LookupsMatchTheTypeOrABaseButNoInterfaceAndSkipInactiveWithoutTheFlag(string asked, string hosted, bool active, string found, string foundWithFlag)
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        Hosted(hosted, child);
        // Comes after hosting, so the behaviour is already bound and activity is the one thing
        // that can hide it.
        child.SetActive(active);

        Assert.Equal(found, ScriptRuntimeLaunch.GetComponentInChildrenInstance(root, T(asked), false)?.GetType().Name ?? "none");
        Assert.Equal(foundWithFlag, ScriptRuntimeLaunch.GetComponentInChildrenInstance(root, T(asked), true)?.GetType().Name ?? "none");
        // The array forms must agree with the single lookups: one element where those found
        // something, and an empty array, not null, where they found none.
        Assert.Equal(found == "none" ? 0 : 1, ScriptRuntimeLaunch.GetComponentsInChildren_Type(root, T(asked)).Length);
        Assert.Equal(foundWithFlag == "none" ? 0 : 1, ScriptRuntimeLaunch.GetComponentsInChildren_TypeFlag(root, T(asked), true).Length);
    }

    // Layout, in component order: "Type" a bound behaviour, "stored:Type" an unbound one as scene data leaves it,
    // "|" a program component whose OnDestroy makes the lookups while its object is torn down (the behaviours
    // before it are destroyed then, yet still listed), "gone" the object destroyed before the lookups. Found is the
    // index among the behaviours, "none", or the error; one value stands for both receiver forms.
    [Theory]
    [InlineData("stored:RpUnit RpUnit", "RpUnit", "0")]
    [InlineData("stored:HotBase HotDerived", "HotDerived", "1")]
    [InlineData("stored:HotDerived HotBase", "HotBase", "0")]
    [InlineData("HotDerived stored:HotDerived", "HotDerived", "0")]
    [InlineData("RpUnit HotDerived", "HotBase", "1")]
    [InlineData("HotBase", "HotDerived", "none")]
    [InlineData("HotDerived | HotDerived", "HotDerived", "1")]
    [InlineData("HotBase | HotBase HotDerived", "HotBase", "1")]
    [InlineData("HotBase HotDerived |", "HotBase", "none")]
    [InlineData("HotBase gone", "HotBase", "the scene object is missing or destroyed / the component is missing or destroyed")]
    public void ScriptCallSitesSkipTheDestroyedAndBindOnlyTheStoredMatch(string layout, string asked, string found)
    {
        // The lookups are made inside the script's static methods, so they go through the script's
        // own call sites. First starts from a scene object, FirstOf from a component.
        var first = T("RpLookups").GetMethod("First")!.CreateDelegate<Func<SceneObject, string, Component?>>();
        var firstOf = T("RpLookups").GetMethod("FirstOf")!.CreateDelegate<Func<Component, string, Component?>>();
        var go = new SceneObject("Walk");
        // While the object is inactive its components are not woken, so a stored behaviour stays
        // unbound until a lookup binds it.
        go.SetActive(false);
        TeardownLookup? teardown = null;
        var stored = new List<int>();
        var tokens = layout.Split(' ');
        foreach (var token in tokens.Where(t => t != "gone"))
        {
            if (token == "|")
            {
                teardown = go.AddComponent<TeardownLookup>();
            }
            else if (token.StartsWith("stored:", StringComparison.Ordinal))
            {
                // The number of adapters present before this one is added is its index in the
                // behaviours array below.
                stored.Add(go.GetComponents<HotBehaviourAdapter>().Length);
                go.AddComponent<HotBehaviourAdapter>().dllBehaviourTypeName = token["stored:".Length..];
            }
            else
            {
                Hosted(token, go);
            }
        }

        // FirstOf needs a component to start from. Where the layout has no "|", a lookup component
        // is added last; it is no HotBehaviourAdapter, so the indexes do not shift.
        var receiver = teardown ?? go.AddComponent<TeardownLookup>();
        // Taken before anything is destroyed, because the results are still matched against it
        // afterwards.
        var behaviours = go.GetComponents<HotBehaviourAdapter>();
        // Turns a lookup into comparable text: the index, "none" for null, or the message of a
        // NullReferenceException. Other exceptions pass through and fail the test; a component
        // that belongs to no listed behaviour shows as "-1".
        string Try(Func<Component?> lookup)
        {
            try
            {
                return lookup() is { } c ? Array.FindIndex(behaviours, b => b.HotInstance == c).ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
            }
            catch (NullReferenceException e)
            {
                return e.Message;
            }
        }

        string Both() => Try(() => first(go, asked)) + " / " + Try(() => firstOf(receiver, asked));
        string actual;
        if (teardown != null)
        {
            go.SetActive(true);
            // Must be set before the destruction, because OnDestroy calls it. If OnDestroy did not
            // run, Found would stay null and the comparison below would fail.
            teardown.Lookup = Both;
            EngineObject.DestroyImmediate(go);
            actual = teardown.Found!;
        }
        else
        {
            if (tokens.Contains("gone"))
            {
                EngineObject.DestroyImmediate(go);
            }

            actual = Both();
        }

        // A single expected value is doubled to cover both forms, so "1" becomes "1 / 1"; the
        // "gone" row already holds its two messages around a slash.
        Assert.Equal(found.Contains('/', StringComparison.Ordinal) ? found : found + " / " + found, actual);
        // A stored behaviour must be bound exactly when it is the one found. For "stored:HotBase
        // HotDerived" asked for HotDerived the answer is 1, so the stored one at 0 has to remain
        // unbound.
        Assert.All(stored, i => Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture) == found, behaviours[i].HotInstance != null));
    }

    [Fact]
    public void AnUnwokenBehaviourFoundByALookupGetsItsValuesButNoWake()
    {
        var go = new SceneObject("Stored");
        go.SetActive(false);
        var behaviour = go.AddComponent<HotBehaviourAdapter>();
        behaviour.dllBehaviourTypeName = "RpUnit";
        // The lookup creates the script object while the scene object is inactive, so its wake has
        // to wait.
        var found = ScriptRuntimeLaunch.GetComponentInstance(go, T("RpUnit"))!;
        Assert.Same(found, behaviour.HotInstance);
        Assert.Equal(0, Field(found, "awakes"));
        go.SetActive(true);
        // Activation wakes the object the lookup made, and does so once; a replacement object
        // would leave this counter at 0.
        Assert.Equal(1, Field(found, "awakes"));
    }

    [Theory]
    [InlineData("a type object the domain does not know", typeof(KeyNotFoundException))]
    [InlineData("a short type name", typeof(KeyNotFoundException))]
    [InlineData("a destroyed receiver", typeof(NullReferenceException))]
    [InlineData("a list search on none", typeof(NullReferenceException))]
    [InlineData("IsDefined with a number", typeof(InvalidCastException))]
    [InlineData("IsDefined of a class", typeof(ArgumentException))]
    public void BadInputIsThePartsErrorToTheCaller(string what, Type error)
    {
        var go = new SceneObject("Receiver");
        // The calls are merely built here and run inside Assert.Throws, so the destroyed receiver
        // is also destroyed there, just before its lookup.
        Action call = what switch
        {
            "a type object the domain does not know" => () => ScriptRuntimeLaunch.GetComponent_Type(go, typeof(HandlerTests)),
            "a short type name" => () => ScriptRuntimeLaunch.GetComponent_TypeName(go, "SceneObject"),
            "a destroyed receiver" => () =>
            {
                EngineObject.DestroyImmediate(go);
                ScriptRuntimeLaunch.GetComponents_Type(go, T("RpUnit"));
            }
            ,
            "a list search on none" => () => ScriptRuntimeLaunch.UntypedList_IndexOf_1(null!, 1),
            "IsDefined with a number" => () => ScriptRuntimeLaunch.IsDefined(T("RpColor"), 1),
            _ => () => ScriptRuntimeLaunch.IsDefined(T("RpKey"), "Value"),
        };

        // Assert.Throws wants this exact type; a derived exception such as ArgumentNullException
        // for ArgumentException would fail.
        var thrown = Assert.Throws(error, call);
        if (what == "IsDefined of a class")
        {
            Assert.Equal("RpKey is not Enum", thrown.Message);
        }
    }

    /// <summary>Makes the lookups from its OnDestroy, when the components before it on its object are destroyed.</summary>
    private sealed class TeardownLookup : Component
    {
        public Func<string>? Lookup { get; set; }

        public string? Found { get; private set; }

        /// <summary>
        /// Without a Lookup nothing is called and Found stays null, so the component can also serve
        /// as a plain receiver.
        /// </summary>
        protected override void OnDestroy() => Found = Lookup?.Invoke();
    }

    /// <summary>
    /// Serves one asset under one path, whatever type is requested, and hands the remaining
    /// requests to the provider it replaces.
    /// </summary>
    private sealed class OneAsset(string path, EngineObject asset, IResourceProvider inner) : IResourceProvider
    {
        public EngineObject? Load(string p, Type type) => p == path ? asset : inner.Load(p, type);

        public EngineObject[] LoadAll(string folder, Type type) => inner.LoadAll(folder, type);

        public SceneFile? FindScene(string name) => inner.FindScene(name);

        public string? PathOf(EngineObject a) => inner.PathOf(a);

        public void UnloadUnusedAssets() => inner.UnloadUnusedAssets();
    }
}
