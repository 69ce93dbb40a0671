// Each form is called on purpose, the type-object ones included.
#pragma warning disable CA2263

using System.Collections;
using System.Globalization;
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Resources;
using Engine.Storage;
using Engine.Transforms;
using ProtoBuf;

/// <summary>
/// The probe scene of the host's call redirections: every redirected form once, and every form that stays a plain
/// call, each printed as "[probe] redirect|plain &lt;label&gt; expected=.. actual=.. ok". What needs frames (delayed
/// calls, destroys, asynchronous loads) is checked by <see cref="RpLater"/> a few frames on.
/// </summary>
public static class RedirectProbe
{
    /// <summary>
    /// Raised by each Check call and reset by RunAll; the closing log line prints the matches over
    /// this total, so 2 mismatches in 50 checks read as 48/50.
    /// </summary>
    public static int checks;
    public static int mismatches;

    public static SceneObject? panel;
    public static SceneObject? side;
    public static SceneObject? child;
    public static RpUnit? unit;
    public static RpHero? hero;
    public static RpAdded? added;
    /// <summary>
    /// The three asynchronous results stay null until their callbacks run, which is how
    /// HotResourcesForms tells that a load is still pending.
    /// </summary>
    public static object? asyncGeneric;
    public static object? asyncTyped;
    public static object? asyncPlain;
    /// <summary>
    /// Kept in static fields because both removals are only queued in ObjectBase and take effect
    /// after RunAll has moved on.
    /// </summary>
    public static RpUnit? toDestroy;
    public static RpUnit? toDestroyLater;
    /// <summary>
    /// Non-null while the probe's provider is installed; Restore uses it to know whether there is
    /// anything to put back.
    /// </summary>
    private static RpProvider? provider;

    /// <summary>Runs every check that needs no frame; adds <see cref="RpLater"/> for the rest.</summary>
    public static void RunAll()
    {
        checks = 0;
        mismatches = 0;
        // Wraps the current provider rather than replacing it outright, so the earlier one stays
        // reachable through Inner for Restore.
        provider = new RpProvider(Resources.Provider);
        Resources.Provider = provider;
        try
        {
            // The scene and templates come first because the later groups read the static fields
            // and the "Probe/" paths set up here. ComponentBase to Loader also build on each
            // other's state, such as pending calls and the number of live RpUnit and RpHero
            // components, so a new object or a changed order can alter expected counts.
            BuildScene();
            BuildTemplates(provider);
            ComponentBase();
            SceneObjectForms();
            ComponentForms();
            ObjectBase();
            Loader();
            Json();
            HotResourcesForms();
            TransformHelperForms();
            SerializerForms();
            UntypedList();
            // Enum names are matched with their case, so "Green" is found here and "green" is not
            // in the next check.
            Check("redirect", "G11 IsDefined", true, Enum.IsDefined(typeof(RpColor), "Green"));
            Check("plain", "G11 IsDefined lower case", false, Enum.IsDefined(typeof(RpColor), "green"));
            DelegateProbe.RunAll();
        }
        catch
        {
            // A failure would otherwise leave the probe's provider installed for everything that
            // loads afterwards. On success it is left in place on purpose, because the
            // asynchronous loads started above have not finished yet.
            Restore();
            throw;
        }

        // Added last, so that none of the component lookups above can meet it on the panel.
        panel!.AddComponent<RpLater>();
        Log.Info("[probe] redirect immediate " + (checks - mismatches) + "/" + checks);
    }

    /// <summary>Puts the built-in resources back once the asynchronous loads are in.</summary>
    public static void Restore()
    {
        // Clearing the field makes a second call do nothing, so it may run both after a failure
        // and at the normal end.
        if (provider != null)
        {
            Resources.Provider = provider.Inner;
            provider = null;
        }
    }

    /// <summary>
    /// Compares the two values by their printed text, not by type: an int 0 matches a float 0, and
    /// an int 8 matches a nullable 8. A mismatch is counted and logged but not thrown, so the
    /// remaining checks still run. Tests of identity therefore pass a bool made with == instead of
    /// the objects themselves, which would compare by type name only.
    /// </summary>
    public static void Check(string kind, string label, object? expected, object? actual)
    {
        checks++;
        var ok = Text(expected) == Text(actual);
        if (!ok)
        {
            mismatches++;
        }

        Log.Info("[probe] " + kind + " " + label + " expected=" + Text(expected) + " actual=" + Text(actual) + (ok ? " ok" : " MISMATCH"));
    }

    /// <summary>
    /// Gives the text that Check both compares and prints. Null and the string "none" come out the
    /// same, which HotResourcesForms relies on for an empty load. Booleans need their own case
    /// because they are not IFormattable and would fall through to the type name. The invariant
    /// culture keeps 2.5 from turning into "2,5" on some machines.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => "none",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.GetType().Name,
    };

    /// <summary>
    /// Builds the tree the lookups run on: Panel carries an RpUnit, its inactive child Child an
    /// RpHero, and its active child Side an RpAdded. The expected counts in the next groups follow
    /// from this shape: a search down from Panel finds 1 RpUnit among active objects, and 2 with
    /// inactive ones, since the RpHero also counts as an RpUnit.
    /// </summary>
    private static void BuildScene()
    {
        panel = new SceneObject("Panel");
        child = new SceneObject("Child");
        child.Transform.SetParent(panel.Transform);
        side = new SceneObject("Side");
        side.Transform.SetParent(panel.Transform);
        unit = panel.AddComponent<RpUnit>();
        // Read straight after the add, so waking and enabling must both have happened, once each,
        // within AddComponent itself.
        Check("redirect", "G2 AddComponent_Generic awake+enable", "1/1", unit.awakes + "/" + unit.enables);
        // Switched off before the hero is added, so lookups that skip inactive objects must miss
        // it and those with the flag set must find it.
        child.SetActive(false);
        hero = child.AddComponent<RpHero>();
        added = (RpAdded)side.AddComponent(typeof(RpAdded));
        Check("redirect", "G2 AddComponent_Type", 1, added.awakes);
    }

    /// <summary>
    /// Registers templates with 0, 1 and 2 behaviours, to tell apart what a typed load does with
    /// none, one or several. The folder holds three, so a result of 3 or 1 shows whether a load
    /// gives every match or only the first.
    /// </summary>
    private static void BuildTemplates(RpProvider templates)
    {
        templates.Add("Probe/Zero", Template("Zero", 0));
        templates.Add("Probe/One", Template("One", 1));
        templates.Add("Probe/Two", Template("Two", 2));
        // The same names are registered again under "HotUpdate/" for the HotResources group. The
        // texture below exists only under that prefix, though it is requested as "Probe/Texture".
        templates.Add("HotUpdate/Probe/One", Template("One", 1));
        for (var i = 0; i < 3; i++)
        {
            templates.Add("Probe/Folder/T" + i, Template("T" + i, 1));
            templates.Add("HotUpdate/Probe/Folder/T" + i, Template("T" + i, 1));
        }

        templates.Add("HotUpdate/Probe/Texture", new TextAsset("Texture", [1, 2, 3]));
    }

    private static SceneObject Template(string name, int behaviours)
    {
        var template = SceneObject.CreateTemplate(name);
        for (var i = 0; i < behaviours; i++)
        {
            // Only the type's name is stored on the carrier; the script instance is still missing
            // at this point, and the Loader group checks that a typed load creates it.
            template.AddComponent<HotBehaviourAdapter>().dllBehaviourTypeName = typeof(RpUnit).FullName!;
        }

        return template;
    }

    private static void ComponentBase()
    {
        var pool = ILInvokePool.Instance;
        // Other calls may already be waiting in the shared pool, so the checks compare with this
        // count instead of with fixed numbers.
        var before = pool.PendingCount;
        // Neither this call nor the repeating one is cancelled here, so both are still pending
        // when the method ends; they need later frames to run.
        added!.Invoke("Once", 0f);
        Check("redirect", "G1 Invoke", before + 1, pool.PendingCount);
        added.InvokeRepeating("Tick", 0f, 0.01f);
        Check("redirect", "G1 InvokeRepeating", before + 2, pool.PendingCount);
        Check("redirect", "G1 IsInvokingName", true, added.IsInvoking("Tick"));
        Check("redirect", "G1 IsInvoking", true, added.IsInvoking());
        // Cancelling a name that was not scheduled must leave both pending calls alone, hence
        // still before + 2.
        added.CancelInvoke("NoSuchMethod");
        Check("redirect", "G1 CancelInvokeName unknown name cancels nothing", before + 2, pool.PendingCount);
        // The delay of 5 seconds rules out that the call has already run, so IsInvoking turns
        // false only through the cancel.
        unit!.Invoke("Ping", 5f);
        unit.CancelInvoke();
        Check("redirect", "G1 CancelInvoke", false, unit.IsInvoking());

        var carrier = unit.SceneObject.GetComponent<HotBehaviourAdapter>()!;
        // The first step runs inside StartRoutine, as steps is read at once. It goes 1, then 11
        // after the argument 10 is added, then 12, while the carrier's list grows by one with each
        // start.
        var byName = unit.StartRoutine("CountTo");
        Check("redirect", "G1 StartRoutineMethod_1", "1/1", unit.steps + "/" + carrier.listRoutine.Count);
        unit.StartRoutine("CountToArg", 10);
        Check("redirect", "G1 StartRoutineMethod_2", "11/2", unit.steps + "/" + carrier.listRoutine.Count);
        var routine = unit.CountTo();
        unit.StartRoutine(routine);
        Check("redirect", "G1 StartRoutineMethod_3", "12/3", unit.steps + "/" + carrier.listRoutine.Count);
        // The three ways to stop differ in what they do to the carrier's list: stopping by
        // enumerator leaves 3 entries, stopping by the returned handle drops one to give 2, and
        // stopping by name leaves those 2. Only StopAllRoutines empties it.
        unit.StopRoutine(routine);
        Check("redirect", "G1 StopRoutineMethod_1 keeps the list", 3, carrier.listRoutine.Count);
        unit.StopRoutine(byName);
        Check("redirect", "G1 StopRoutineMethod_2 drops the handle", 2, carrier.listRoutine.Count);
        unit.StopRoutine("CountTo");
        Check("plain", "G1 StopRoutine by name leaves redirected routines", 2, carrier.listRoutine.Count);
        unit.StopAllRoutines();
        Check("redirect", "G1 StopAllRoutinesMethod", 0, carrier.listRoutine.Count);
    }

    /// <summary>
    /// Runs each lookup form on scene objects: downwards from Panel, and upwards from Side, which
    /// has no RpUnit of its own and so must reach the panel's. ComponentForms repeats nearly the
    /// same set starting from components; keep the two in step when the scene changes.
    /// </summary>
    private static void SceneObjectForms()
    {
        var go = panel!;
        var list = new List<RpUnit>();
        var components = new List<Component>();
        Check("redirect", "G2 GetComponent_Generic", true, go.GetComponent<RpUnit>() == unit);
        Check("redirect", "G2 GetComponent_Type", true, go.GetComponent(typeof(RpUnit)) == unit);
        Check("redirect", "G2 GetComponent_TypeName", true, go.GetComponent("RpUnit") == unit);
        Check("redirect", "G2 GetComponents_Generic", 1, go.GetComponents<RpUnit>().Length);
        go.GetComponents(list);
        Check("redirect", "G2 GetComponents_GResult", 1, list.Count);
        Check("redirect", "G2 GetComponents_Type", 1, go.GetComponents(typeof(RpUnit)).Length);
        go.GetComponents(typeof(RpUnit), components);
        Check("redirect", "G2 GetComponents_TypeResult", 1, components.Count);
        Check("redirect", "G2 GetComponentInChildren_Generic skips inactive", true, go.GetComponentInChildren<RpHero>() == null);
        Check("redirect", "G2 GetComponentInChildren_GenericFlag", true, go.GetComponentInChildren<RpHero>(true) == hero);
        Check("redirect", "G2 GetComponentInChildren_Type", true, go.GetComponentInChildren(typeof(RpUnit)) == unit);
        Check("redirect", "G2 GetComponentInChildren_TypeFlag", true, go.GetComponentInChildren(typeof(RpHero), true) == hero);
        Check("redirect", "G2 GetComponentInParent_Generic", true, side!.GetComponentInParent<RpUnit>() == unit);
        Check("redirect", "G2 GetComponentInParent_Type", true, side.GetComponentInParent(typeof(RpUnit)) == unit);
        // Expects null where the form without the flag, two checks earlier, finds the unit: this
        // overload is a plain call and does not see script types.
        Check("plain", "G2 GetComponentInParent flag form", true, side.GetComponentInParent<RpUnit>(true) == null);
        Check("redirect", "G2 GetComponentsInChildren_Generic", 1, go.GetComponentsInChildren<RpUnit>().Length);
        Check("redirect", "G2 GetComponentsInChildren_GenericFlag base finds derived", 2, go.GetComponentsInChildren<RpUnit>(true).Length);
        // The same list is reused without clearing. It goes from 1 to 2 here and back to 1 in the
        // next call, so each call has to replace the contents instead of adding to them.
        go.GetComponentsInChildren(true, list);
        Check("redirect", "G2 GetComponentsInChildren_GAResult", 2, list.Count);
        go.GetComponentsInChildren(list);
        Check("redirect", "G2 GetComponentsInChildren_GResult", 1, list.Count);
        Check("redirect", "G2 GetComponentsInChildren_Type", 1, go.GetComponentsInChildren(typeof(RpUnit)).Length);
        Check("redirect", "G2 GetComponentsInChildren_TypeFlag", 2, go.GetComponentsInChildren(typeof(RpUnit), true).Length);
        Check("redirect", "G2 GetComponentsInParent_Generic", 1, side.GetComponentsInParent<RpUnit>().Length);
        Check("redirect", "G2 GetComponentsInParent_GenericFlag", 1, side.GetComponentsInParent<RpUnit>(true).Length);
        side.GetComponentsInParent(true, list);
        Check("redirect", "G2 GetComponentsInParent_GAResult", 1, list.Count);
        Check("redirect", "G2 GetComponentsInParent_Type", 1, side.GetComponentsInParent(typeof(RpUnit)).Length);
        Check("redirect", "G2 GetComponentsInParent_TypeFlag", 1, side.GetComponentsInParent(typeof(RpUnit), true).Length);
        // Starts the running total from zero: a Ping without a value adds 1 and one with a value
        // adds that value, giving 1, 6, 11 and 12. The last step shows that an options argument in
        // second place is not taken for the message's value.
        unit!.pings = 0;
        go.SendMessage("Ping");
        Check("redirect", "G2 SceneObject_SendMessage_String", 1, unit.pings);
        go.SendMessage("Ping", 5);
        Check("redirect", "G2 SceneObject_SendMessage_String_Value", 6, unit.pings);
        go.SendMessage("Ping", 5, SendMessageOptions.RequireReceiver);
        Check("redirect", "G2 SceneObject_SendMessage_String_Value_Options", 11, unit.pings);
        go.SendMessage("Ping", SendMessageOptions.RequireReceiver);
        Check("redirect", "G2 SceneObject_SendMessage_String_Options", 12, unit.pings);
        Check("plain", "G2 interface lookups find nothing", true, go.GetComponentInChildren<IRpTag>(true) == null);
    }

    /// <summary>
    /// Starts from the unit on the panel for its own object and for searches downwards, and from
    /// the RpAdded on Side for searches upwards. Because the list is reused here too, its counts of
    /// 1, 2 and 1 again show replacement.
    /// </summary>
    private static void ComponentForms()
    {
        var c = unit!;
        var list = new List<RpUnit>();
        var components = new List<Component>();
        Check("redirect", "G3 Component_GetComponent_Generic", true, c.GetComponent<RpUnit>() == unit);
        Check("redirect", "G3 Component_GetComponent_Type", true, c.GetComponent(typeof(RpUnit)) == unit);
        Check("redirect", "G3 Component_GetComponent_TypeName", true, c.GetComponent("RpUnit") == unit);
        Check("redirect", "G3 Component_GetComponents_Generic", 1, c.GetComponents<RpUnit>().Length);
        c.GetComponents(list);
        Check("redirect", "G3 Component_GetComponents_GResult", 1, list.Count);
        Check("redirect", "G3 Component_GetComponents_Type", 1, c.GetComponents(typeof(RpUnit)).Length);
        c.GetComponents(typeof(RpUnit), components);
        Check("redirect", "G3 Component_GetComponents_TypeResult", 1, components.Count);
        Check("redirect", "G3 Component_GetComponentInChildren_Generic", true, c.GetComponentInChildren<RpUnit>() == unit);
        Check("redirect", "G3 Component_GetComponentInChildren_GenericFlag", true, c.GetComponentInChildren<RpHero>(true) == hero);
        Check("redirect", "G3 Component_GetComponentInChildren_Type", true, c.GetComponentInChildren(typeof(RpUnit)) == unit);
        Check("redirect", "G3 Component_GetComponentInChildren_TypeFlag", true, c.GetComponentInChildren(typeof(RpHero), true) == hero);
        Check("redirect", "G3 Component_GetComponentInParent_Generic", true, added!.GetComponentInParent<RpUnit>() == unit);
        Check("redirect", "G3 Component_GetComponentInParent_Type", true, added.GetComponentInParent(typeof(RpUnit)) == unit);
        Check("redirect", "G3 Component_GetComponentsInChildren_Generic", 1, c.GetComponentsInChildren<RpUnit>().Length);
        Check("redirect", "G3 Component_GetComponentsInChildren_GenericFlag", 2, c.GetComponentsInChildren<RpUnit>(true).Length);
        c.GetComponentsInChildren(true, list);
        Check("redirect", "G3 Component_GetComponentsInChildren_GAResult", 2, list.Count);
        c.GetComponentsInChildren(list);
        Check("redirect", "G3 Component_GetComponentsInChildren_GResult", 1, list.Count);
        Check("redirect", "G3 Component_GetComponentsInChildren_Type", 1, c.GetComponentsInChildren(typeof(RpUnit)).Length);
        Check("redirect", "G3 Component_GetComponentsInChildren_TypeFlag", 2, c.GetComponentsInChildren(typeof(RpUnit), true).Length);
        Check("redirect", "G3 Component_GetComponentsInParent_Generic", 1, added.GetComponentsInParent<RpUnit>().Length);
        Check("redirect", "G3 Component_GetComponentsInParent_GenericFlag", 1, added.GetComponentsInParent<RpUnit>(true).Length);
        added.GetComponentsInParent(true, list);
        Check("redirect", "G3 Component_GetComponentsInParent_GAResult", 1, list.Count);
        Check("redirect", "G3 Component_GetComponentsInParent_Type", 1, added.GetComponentsInParent(typeof(RpUnit)).Length);
        Check("redirect", "G3 Component_GetComponentsInParent_TypeFlag", 1, added.GetComponentsInParent(typeof(RpUnit), true).Length);
        // Reset again, because SceneObjectForms left 12 pings on this same unit.
        c.pings = 0;
        c.SendMessage("Ping");
        Check("redirect", "G3 Component_SendMessage_String", 1, c.pings);
        c.SendMessage("Ping", 5);
        Check("redirect", "G3 Component_SendMessage_String_Value", 6, c.pings);
        c.SendMessage("Ping", 5, SendMessageOptions.DontRequireReceiver);
        Check("redirect", "G3 Component_SendMessage_String_Value_Options", 11, c.pings);
        c.SendMessage("Ping", SendMessageOptions.DontRequireReceiver);
        Check("redirect", "G3 Component_SendMessage_String_Options", 12, c.pings);
    }

    private static void ObjectBase()
    {
        // The checks that search by type come before the extra RpUnit objects below are made, so
        // the panel's unit is the one to be found.
        Check("redirect", "G4 FindFirstOfType_Generic", true, EngineObject.FindObjectOfType<RpUnit>() == unit);
        Check("redirect", "G4 FindFirstOfType_Type", true, EngineObject.FindObjectOfType(typeof(RpUnit)) == unit);
        // Gives 1 although the hero sits on an inactive object.
        Check("redirect", "G4 FindAllOfType_Type exact type, inactive too", 1, EngineObject.FindObjectsOfTypeAll(typeof(RpHero)).Length);
        Check("plain", "G4 FindObjectsOfType sees no script type", 0, EngineObject.FindObjectsOfType(typeof(RpUnit)).Length);
        var doomed = new SceneObject("Doomed");
        toDestroy = doomed.AddComponent<RpUnit>();
        // Queued, not carried out: the carrier must still be alive in the very next statement.
        EngineObject.Destroy(toDestroy);
        Check("redirect", "G4 Destroy_1 queued, still alive this frame", true, doomed.GetComponent<HotBehaviourAdapter>()!.IsAlive);
        toDestroyLater = doomed.AddComponent<RpUnit>();
        EngineObject.Destroy(toDestroyLater, 0.05f);
        Check("redirect", "G4 Destroy_2 queued", true, doomed.IsAlive);
        var now = doomed.AddComponent<RpUnit>();
        // Index 2 is the newest behaviour, because the two queued for destruction above still hold
        // places 0 and 1. If a queued destroy took effect at once, this index would be out of
        // range.
        var nowCarrier = doomed.GetComponents<HotBehaviourAdapter>()[2];
        EngineObject.DestroyImmediate(now);
        Check("redirect", "G4 DestroyNow_1 takes the behaviour, not the object", "false/true", Text(nowCarrier.IsAlive) + "/" + Text(doomed.IsAlive));
        var now2 = doomed.AddComponent<RpUnit>();
        // Index 2 once more: the immediate destroy has already freed the place, so the new
        // behaviour takes it.
        var now2Carrier = doomed.GetComponents<HotBehaviourAdapter>()[2];
        EngineObject.DestroyImmediate(now2, true);
        Check("redirect", "G4 DestroyNow_2", false, now2Carrier.IsAlive);
        var kept = new SceneObject("Kept").AddComponent<RpUnit>();
        // Given the component, yet the check looks at its scene object, which must have moved to
        // the kept scene as a whole.
        EngineObject.KeepAcrossSceneLoads(kept);
        Check("redirect", "G4 KeepAcrossScenes", true, kept.SceneObject.Scene == SceneManager.KeptScene);
    }

    private static void Loader()
    {
        var two = (SceneObject)Resources.Load("Probe/Two")!;
        Check("plain", "G5 Load(path) gives the template", "SceneObject", two.GetType().Name);
        // This load must come before the next one. It binds both carriers of the template and
        // returns the second instance; the load by type object then finds them bound and returns
        // the first. For one template the two forms thus give different instances.
        var loaded = Resources.Load<RpUnit>("Probe/Two");
        var carriers = two.GetComponents<HotBehaviourAdapter>();
        Check("redirect", "G5 BuiltinAssets_LoadGeneric two unbound: both bound, second given", "true/true", Text(carriers[0].HotInstance != null) + "/" + Text(carriers[1].HotInstance == loaded));
        Check("redirect", "G5 BuiltinAssets_LoadType first bound wins", true, Resources.Load("Probe/Two", typeof(RpUnit)) == carriers[0].HotInstance);
        Check("also", "G5 BuiltinAssets_LoadType zero behaviours", true, Resources.Load("Probe/Zero", typeof(RpUnit)) == null);
        // All three folder templates are returned here, while HotResources gives only one for the
        // same folder in its own group.
        Check("redirect", "G5 BuiltinAssets_LoadAllGeneric every match", 3, Resources.LoadAll<RpUnit>("Probe/Folder").Length);
        Check("redirect", "G5 BuiltinAssets_LoadAllType", 3, Resources.LoadAll("Probe/Folder", typeof(RpUnit)).Length);
        Check("plain", "G5 LoadAll(folder)", 3, Resources.LoadAll("Probe/Folder").Length);
        // A typed asynchronous load of a script type gives null instead of a request, unlike the
        // call by path alone two lines below.
        Check("redirect", "G5 BuiltinAssets_LoadAsyncGeneric refused", true, Resources.LoadAsync<RpUnit>("Probe/One") == null);
        Check("redirect", "G5 BuiltinAssets_LoadAsyncType refused", true, Resources.LoadAsync("Probe/One", typeof(RpUnit)) == null);
        Check("plain", "G5 LoadAsync(path)", true, Resources.LoadAsync("Probe/One") != null);
        // Still 1 after all the loads, since the templates carry RpUnit and the search for RpHero
        // does not count a base type.
        Check("redirect", "G5 FindAllOfType_Generic", 1, Resources.FindObjectsOfTypeAll<RpHero>().Length);
        Check("redirect", "G5 FindAllOfType_Type", 1, Resources.FindObjectsOfTypeAll(typeof(RpHero)).Length);
    }

    /// <summary>
    /// For a script type, both directions are expected to give null in each form. The last check
    /// uses a host type instead, where the plain call works and an empty object leaves the value at
    /// 0.
    /// </summary>
    private static void Json()
    {
        Check("redirect", "G6 BuiltinJson_FromJson generic", true, ObjectJson.FromJson<RpData>("{\"id\":1}") == null);
        Check("redirect", "G6 BuiltinJson_FromJson type", true, ObjectJson.FromJson("{\"id\":1}", typeof(RpData)) == null);
        Check("redirect", "G6 BuiltinJson_ToJson pretty", true, ObjectJson.ToJson(new RpData(), true) == null);
        Check("redirect", "G6 BuiltinJson_ToJson", true, ObjectJson.ToJson(new RpData()) == null);
        var carried = new Engine.Tweening.TweenVector3();
        ObjectJson.FromJsonOverwrite("{}", carried);
        Check("plain", "G6 FromJsonOverwrite", 0, carried.Value.X);
    }

    private static void HotResourcesForms()
    {
        Check("redirect", "G7 HotResources_LoadGeneric", true, HotResources.Load<RpUnit>("Probe/One") is RpUnit);
        Check("redirect", "G7 HotResources_LoadType", true, HotResources.Load("Probe/One", typeof(RpUnit)) is Component);
        // One result for a folder of three: these typed forms stop at the first match.
        Check("redirect", "G7 HotResources_LoadAllGeneric first match only", 1, HotResources.LoadAll<RpUnit>("Probe/Folder").Length);
        Check("redirect", "G7 HotResources_LoadAllType", 1, HotResources.LoadAll("Probe/Folder", typeof(RpUnit)).Length);
        Check("plain", "G7 Load(path)", "SceneObject", HotResources.Load("Probe/One")?.GetType().Name);
        HotResources.LoadAsync<RpUnit>("Probe/One", r => asyncGeneric = r);
        // The texture holds no behaviour, so the result may be null. Storing "none" in its place
        // keeps a finished load without a result apart from one still pending, which also reads as
        // null.
        HotResources.LoadAsync("Probe/Texture", typeof(RpUnit), r => asyncTyped = r ?? (object)"none");
        HotResources.LoadAsync("Probe/One", r => asyncPlain = r);
        // Checked right after the calls, so the callbacks must not run inside LoadAsync; their
        // results can only be checked in a later frame.
        Check("redirect", "G7 HotResources_LoadAsyncGeneric pending", true, asyncGeneric == null);
        Check("redirect", "G7 HotResources_LoadAsyncType pending", true, asyncTyped == null);
    }

    /// <summary>
    /// Finds the hero although Child is inactive, from the scene object as well as from its
    /// transform. The parent forms climb from Side to the panel's unit, once by type alone and once
    /// with the name "Panel". Without a type argument, the plain form returns the scene object
    /// itself.
    /// </summary>
    private static void TransformHelperForms()
    {
        Check("redirect", "G8 TransformHelperFindChild_1", true, TransformHelper.FindChild<RpHero>(panel!, "Child") == hero);
        Check("redirect", "G8 TransformHelperFindChild_2", true, TransformHelper.FindChild<RpHero>(panel!.Transform, "Child") == hero);
        Check("redirect", "G8 TransformHelperFindParent_1", true, TransformHelper.FindParent<RpUnit>(side!.Transform) == unit);
        Check("redirect", "G8 TransformHelperFindParent_2", true, TransformHelper.FindParent<RpUnit>(side.Transform, "Panel") == unit);
        Check("plain", "G8 FindChild(transform, path)", true, TransformHelper.FindChild(panel.Transform, "Child") == child);
    }

    private static void SerializerForms()
    {
        var message = new RpMsg { id = 7, text = "seven" };
        var stream = new MemoryStream();
        Serializer.Serialize(stream, message);
        // These bytes are the reference for the rest of the group: the form that goes by the
        // run-time type must produce the same ones, and each read below must give back 7 or
        // "seven".
        var one = stream.ToArray();
        Check("redirect", "G9 Serialize_Generic", true, one.Length > 0);
        var other = new MemoryStream();
        Serializer.NonGeneric.Serialize(other, message);
        Check("redirect", "G9 Serialize run-time type, same bytes", true, one.AsSpan().SequenceEqual(other.ToArray()));
        // Every read wraps the bytes in a new stream, because reading moves a stream's position to
        // the end and a second read would find nothing.
        Check("redirect", "G9 Deserialize_Generic", "7", Serializer.Deserialize<RpMsg>(new MemoryStream(one)).id.ToString(CultureInfo.InvariantCulture));
        Check("redirect", "G9 Deserialize_Type2", "seven", ((RpMsg)Serializer.Deserialize(typeof(RpMsg), new MemoryStream(one))).text);
        Check("redirect", "G9 Deserialize_Type2 (non-generic class)", "seven", ((RpMsg)Serializer.NonGeneric.Deserialize(typeof(RpMsg), new MemoryStream(one))).text);
    }

    /// <summary>
    /// Searches a list of keys 1, 2, 1 and the number 5, each time with a newly made key, so a hit
    /// depends on equal values and not on the same object.
    /// </summary>
    private static void UntypedList()
    {
        var list = new ArrayList { new RpKey(1), new RpKey(2), new RpKey(1), 5 };
        Check("redirect", "G10 UntypedList_IndexOf_1", 0, list.IndexOf(new RpKey(1)));
        Check("redirect", "G10 UntypedList_IndexOf_2", 2, list.IndexOf(new RpKey(1), 1));
        // Asks for 10 entries from index 2 though only 2 are left. The range is cut to indices 2
        // and 3, which hold key 1 and the number 5, so the answer is -1; ArrayList itself throws
        // for such a count.
        Check("redirect", "G10 UntypedList_IndexOf_3 cut at the end", -1, list.IndexOf(new RpKey(2), 2, 10));
        Check("redirect", "G10 UntypedList_LastIndexOf_1", 2, list.LastIndexOf(new RpKey(1)));
        // Backward searches start at the given index and go down: from 1 the first key 1 is at 0.
        // In the next check, 3 entries from index 3 cover 3, 2 and 1, which just reaches key 2 at
        // index 1.
        Check("redirect", "G10 UntypedList_LastIndexOf_2", 0, list.LastIndexOf(new RpKey(1), 1));
        Check("redirect", "G10 UntypedList_LastIndexOf_3", 1, list.LastIndexOf(new RpKey(2), 3, 3));
        Check("plain", "G10 IndexOf of a number is the list's own", 3, list.IndexOf(5, 1));
    }
}
