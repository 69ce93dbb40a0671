using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Client.Foundation;
using Engine.Core;
using Engine.Resources;
using Engine.Routines;

namespace Client.ScriptHost;

/// <summary>
/// The scene component that carries one script object of a component class. It resolves or receives that
/// object, fills its stored fields, and turns engine, toolkit and own messages into calls of the script's
/// methods of the same names (each looked up once, a miss remembered). Per-frame steps reach the script only
/// through the update hub, and only for the steps its class has. Main thread only.
/// </summary>
public sealed partial class HotBehaviourAdapter : Component, IHotInstancePeer
{
    // Shared argument arrays: filled right before a call and cleared right after it, so they never keep a
    // script object (and with it an unloaded script domain) alive.
    private static readonly object?[] param_1 = new object?[1];
    private static readonly object?[] param_2 = new object?[2];

    static HotBehaviourAdapter()
    {
        // Runs before the first behaviour exists, so a file's reader finds the handler when it fills the records.
        ComponentRecordHandlers.Register(typeof(HotBehaviourAdapter).FullName!, new HotBehaviourRecordHandler());
    }

    /// <summary>Full name of the script type; set by scene and template data only (empty for behaviours added at run time).</summary>
    public string dllBehaviourTypeName = string.Empty;

    /// <summary>Stored field records; replaced by the reconciled list when they are injected.</summary>
    public List<SerializeFieldInfo> fieldDatas = [];

    /// <summary>Routines started for this behaviour on the script's behalf.</summary>
    [NonSerialized]
    public List<Routine> listRoutine = [];

    /// <summary>Field values were injected (once).</summary>
    [NonSerialized]
    public bool IsInitValue;

    /// <summary>The pointer forwarders this behaviour created.</summary>
    [NonSerialized]
    public List<IEventHandler>? iPointerEventList;

    [NonSerialized]
    private object? instance;
    [NonSerialized]
    private ScriptDomain? appdomain;

    // The waking set-up (script object resolved, values injected) is done; not the same flag as IsInitValue.
    [NonSerialized]
    private bool isInitValue;

    [NonSerialized]
    private HotMethodCache awakeMethod;
    [NonSerialized]
    private HotMethodCache enableMethod;
    [NonSerialized]
    private HotMethodCache startMethod;
    [NonSerialized]
    private HotMethodCache disableMethod;
    [NonSerialized]
    private HotMethodCache destroyMethod;

    // The script's hub steps; the hub's lists call them directly.
    private Action? updateCall;
    private Action? lateUpdateCall;
    private Action? fixedUpdateCall;
    private Action? afterRenderCall;
    private Action? drawGuiCall;
    [NonSerialized]
    private MethodInfo? sceneLoadedMethod;
    [NonSerialized]
    private int[]? hubFailures;

    [NonSerialized]
    private UpdateMethodEvent? hub;

    [NonSerialized]
    private int[]? hubSlots;

    /// <summary>The script object; null while unbound.</summary>
    public object? HotInstance
    {
        get => instance;
        set => instance = value;
    }

    /// <summary>The domain of the script object.</summary>
    public ScriptDomain? AppDomain
    {
        get => appdomain;
        set => appdomain = value;
    }

    /// <summary>"null" while unbound; else the script's own text form when its class defines one, else its type's full name.</summary>
    public override string ToString()
    {
        if (instance == null)
        {
            return "null";
        }

        var own = instance.GetType().GetMethod(nameof(ToString), BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return own != null && own.DeclaringType != null && own.DeclaringType.Assembly == instance.GetType().Assembly
            ? instance.ToString() ?? string.Empty
            : instance.GetType().FullName ?? string.Empty;
    }

    /// <summary>Attaches a script object (made without its constructor by the caller) and makes this its peer.</summary>
    internal void Attach(ScriptDomain? domain, object hotInstance)
    {
        instance = hotInstance;
        appdomain = domain;
        if (hotInstance is Component carried)
        {
            // What the script asks of itself (its object, transform, enabled flag, liveness) the carrier answers.
            carried.HostPeer = this;
        }

        HotPeers.Link(hotInstance, this);
    }

    /// <summary>
    /// Lets go of the script object for good (its domain is being dropped): routines stop, caches and hub
    /// registrations are forgotten, and the component stays as an unbound one.
    /// </summary>
    internal void Detach()
    {
        HotPeers.Unlink(instance, this);
        if (instance is Component carried && ReferenceEquals(carried.HostPeer, this))
        {
            carried.HostPeer = null;
        }

        StopAllRoutines();
        listRoutine.Clear();
        instance = null;
        appdomain = null;
        fieldDatas.Clear();
        awakeMethod.Reset();
        enableMethod.Reset();
        startMethod.Reset();
        disableMethod.Reset();
        destroyMethod.Reset();
        updateCall = lateUpdateCall = fixedUpdateCall = afterRenderCall = drawGuiCall = null;
        sceneLoadedMethod = null;
        fieldTable = null;
        hub = null;
        hubSlots = null;
        ResetMessageCaches();
    }

    /// <summary>
    /// The waking step: resolve the script object (from the stored type name when none is attached), inject the
    /// field values, then, when active and enabled and not woken before, run the script's waking method, register
    /// with the hub and add the pointer forwarders.
    /// </summary>
    internal void Wake()
    {
        if (!isInitValue)
        {
            if (instance != null)
            {
                ValueToHotInstanceNoserialize();
            }
            else
            {
                appdomain = ScriptRuntimeManager.appdomain;
                if (!string.IsNullOrEmpty(dllBehaviourTypeName))
                {
                    var type = appdomain?.GetType(dllBehaviourTypeName);
                    if (type != null && !appdomain!.IsHotType(type))
                    {
                        // A stored program type name: the program component replaces this one; stored values are not applied.
                        SceneObject.AddComponent(type);
                        Destroy(this);
                        return;
                    }

                    if (type != null)
                    {
                        Attach(appdomain, RuntimeHelpers.GetUninitializedObject(type));
                    }
                    else
                    {
                        Log.Error("无法找到类型脚本:" + dllBehaviourTypeName + "   ->Name:" + SceneObject.Name);
                    }
                }

                if (instance == null)
                {
                    return;
                }

                ValueToHotInstance();
            }

            isInitValue = true;
        }

        if (!Enabled || !SceneObject.ActiveInHierarchy || awakeMethod.Got)
        {
            return;
        }

        var awake = awakeMethod.Get(instance!, LifecycleNames.Awake, 0);
        if (awake != null)
        {
            HotMethods.Call(awake, instance!, null);
        }

        RegisterWithHub();
        AddPointerForwarders();
    }

    /// <summary>The enable step: the script's enable method, then the forwarders follow.</summary>
    internal void EnableStep()
    {
        if (instance == null)
        {
            return;
        }

        var enable = enableMethod.Get(instance, LifecycleNames.OnEnable, 0);
        if (enable != null)
        {
            HotMethods.Call(enable, instance, null);
        }

        SetForwardersEnabled(true);
    }

    /// <summary>The script's per-frame call, once registered with the hub.</summary>
    internal Action? UpdateCall => updateCall;

    /// <summary>The level-loaded step; only the hub calls it, and only for behaviours whose script has the step.</summary>
    internal void HubSceneLoaded(int level)
    {
        if (sceneLoadedMethod != null && instance != null)
        {
            param_1[0] = level;
            try
            {
                HotMethods.Call(sceneLoadedMethod, instance, param_1);
            }
            finally
            {
                param_1[0] = null;
            }
        }
    }

    /// <summary>Counts a failed hub step of this behaviour; gives the count so far.</summary>
    internal int CountHubFailure(HubStep step)
    {
        hubFailures ??= new int[6];
        return ++hubFailures[(int)step];
    }

    /// <summary>Active and enabled as the hub tests it: the component's own flag and its object active in the hierarchy.</summary>
    internal bool IsActiveForHub => IsActiveAndEnabled;

    protected override void Awake() => Wake();

    protected override void OnEnable()
    {
        TellHub(live: true, destroyed: false);
        EnableStep();
    }

    protected override IEnumerator? Start() => instance == null ? null : FirstFrame();

    protected override void OnDisable()
    {
        TellHub(live: false, destroyed: false);
        if (instance == null)
        {
            return;
        }

        var disable = disableMethod.Get(instance, LifecycleNames.OnDisable, 0);
        if (disable != null)
        {
            HotMethods.Call(disable, instance, null);
        }

        SetForwardersEnabled(false);
    }

    protected override void OnDestroy()
    {
        TellHub(live: false, destroyed: true);
        DestroyForwarders();
        try
        {
            if (instance != null)
            {
                var destroy = destroyMethod.Get(instance, LifecycleNames.OnDestroy, 0);
                if (destroy != null)
                {
                    HotMethods.Call(destroy, instance, null);
                }
            }
        }
        finally
        {
            HotPeers.Unlink(instance, this);
        }
    }

    /// <summary>
    /// A copy made by Instantiate starts unbound with its own copy of the stored records (references into the copied
    /// hierarchy point into the copy), and resolves its script object from the stored type name when it wakes.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        var from = (HotBehaviourAdapter)source;
        fieldDatas = FieldRecordCopier.Copy(from.fieldDatas, from.SceneObject, SceneObject);
    }

    private IEnumerator FirstFrame()
    {
        if (instance == null)
        {
            yield break;
        }

        var start = startMethod.Get(instance, LifecycleNames.Start, 0);
        if (start == null)
        {
            yield break;
        }

        var result = HotMethods.Call(start, instance, null);
        if (result == null)
        {
            yield break;
        }

        // The script's own routine runs to its end before this one resumes.
        yield return (IEnumerator)result;
    }

    private void RegisterWithHub()
    {
        var type = instance!.GetType();
        var update = HotMethods.Find(type, LifecycleNames.Update, 0);
        var late = HotMethods.Find(type, LifecycleNames.LateUpdate, 0);
        var fixedStep = HotMethods.Find(type, LifecycleNames.FixedUpdate, 0);
        var afterRender = HotMethods.Find(type, MessageNames.OnAfterRender, 0);
        sceneLoadedMethod = HotMethods.Find(type, MessageNames.OnSceneLoaded, 1);
        var drawGui = HotMethods.Find(type, MessageNames.OnDrawGui, 0);
        if (update == null && late == null && fixedStep == null && afterRender == null && sceneLoadedMethod == null && drawGui == null)
        {
            return;
        }

        hub = UpdateMethodEvent.Instance;
        hubSlots ??= [-1, -1, -1, -1, -1, -1];
        if (update != null)
        {
            updateCall = update.CreateDelegate<Action>(instance);
            Join(HubStep.Update, updateCall);
        }

        if (late != null)
        {
            lateUpdateCall = late.CreateDelegate<Action>(instance);
            Join(HubStep.LateUpdate, lateUpdateCall);
        }

        if (fixedStep != null)
        {
            fixedUpdateCall = fixedStep.CreateDelegate<Action>(instance);
            Join(HubStep.FixedUpdate, fixedUpdateCall);
        }

        if (afterRender != null)
        {
            afterRenderCall = afterRender.CreateDelegate<Action>(instance);
            Join(HubStep.AfterRender, afterRenderCall);
        }

        if (sceneLoadedMethod != null)
        {
            Join(HubStep.SceneLoaded, null);
        }

        if (drawGui != null)
        {
            drawGuiCall = drawGui.CreateDelegate<Action>(instance);
            Join(HubStep.DrawGui, drawGuiCall);
        }
    }

    private void Join(HubStep step, Action? call) => hubSlots![(int)step] = hub!.ListOf(step).AddLast(this, call, IsActiveForHub);

    // The hub's nodes carry this behaviour's active-and-enabled and destroyed states, so its walks need not ask.
    private void TellHub(bool live, bool destroyed)
    {
        if (hubSlots == null || IsNone(hub))
        {
            return;
        }

        for (var step = 0; step < hubSlots.Length; step++)
        {
            var slot = hubSlots[step];
            if (slot < 0)
            {
                continue;
            }

            var list = hub!.ListOf((HubStep)step);
            if (destroyed)
            {
                list.MarkDead(slot, this);
            }
            else
            {
                list.SetLive(slot, this, live);
            }
        }
    }
}
