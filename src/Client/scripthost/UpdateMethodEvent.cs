using Engine.Core;

namespace Client.ScriptHost;

/// <summary>
/// The per-frame hub of hosted behaviours: the one component that gets the engine's per-frame steps and hands
/// them on, step by step, to the behaviours whose script has that step. Behaviours join when they wake and are
/// dropped when a walk meets them destroyed. What a script step throws is logged and the walk goes on.
/// Main thread only.
/// </summary>
public sealed class UpdateMethodEvent : Component
{
    public const string ObjectName = "UpdateMethodEvent";

    // A failing step is logged on its first failure and then once per this many failures, so a script that
    // throws every frame cannot flood the log.
    private const int FailureLogInterval = 300;

    private static UpdateMethodEvent? m_Instance;

    public readonly HubList frameList = new();
    public readonly HubList lateFrameList = new();
    public readonly HubList fixedStepList = new();
    public readonly HubList renderObjectList = new();
    public readonly HubList levelLoadedList = new();
    public readonly HubList guiList = new();

    private static readonly Action<HotBehaviourAdapter, Exception> UpdateFailed = static (b, e) => Report(b, HubStep.Update, e);
    private static readonly Action<HotBehaviourAdapter, Exception> LateUpdateFailed = static (b, e) => Report(b, HubStep.LateUpdate, e);
    private static readonly Action<HotBehaviourAdapter, Exception> FixedUpdateFailed = static (b, e) => Report(b, HubStep.FixedUpdate, e);
    private static readonly Action<HotBehaviourAdapter, Exception> AfterRenderFailed = static (b, e) => Report(b, HubStep.AfterRender, e);
    private static readonly Action<HotBehaviourAdapter, Exception> DrawGuiFailed = static (b, e) => Report(b, HubStep.DrawGui, e);
    private static readonly Action<HotBehaviourAdapter, Exception> SceneLoadedFailed = static (b, e) => Report(b, HubStep.SceneLoaded, e);

    private HubRenderSteps? renderSteps;

    /// <summary>The hub; made on first use on its own scene object, kept across scene loads.</summary>
    public static UpdateMethodEvent Instance
    {
        get
        {
            if (IsNone(m_Instance))
            {
                var holder = new SceneObject(ObjectName);
                m_Instance = holder.AddComponent<UpdateMethodEvent>();
                SceneManager.KeepAcrossSceneLoads(holder);
            }

            return m_Instance!;
        }

        set => m_Instance = value;
    }

    /// <summary>The hub if one exists; never makes one.</summary>
    internal static UpdateMethodEvent? Existing => IsNone(m_Instance) ? null : m_Instance;

    /// <summary>Drops the behaviours of a domain that is being dropped (and any already unbound).</summary>
    internal static void ForgetDomain(ScriptDomain domain)
    {
        var hub = Existing;
        if (hub == null)
        {
            return;
        }

        Forget(hub.frameList, domain);
        Forget(hub.lateFrameList, domain);
        Forget(hub.fixedStepList, domain);
        Forget(hub.renderObjectList, domain);
        Forget(hub.levelLoadedList, domain);
        Forget(hub.guiList, domain);
    }

    internal void WalkFrame() => frameList.Walk(UpdateFailed);

    internal void WalkAfterRender() => renderObjectList.Walk(AfterRenderFailed);

    internal void WalkDrawGui() => guiList.Walk(DrawGuiFailed);

    /// <summary>The list of a step (the order of <see cref="HubStep"/>).</summary>
    internal HubList ListOf(HubStep step) => step switch
    {
        HubStep.Update => frameList,
        HubStep.LateUpdate => lateFrameList,
        HubStep.FixedUpdate => fixedStepList,
        HubStep.AfterRender => renderObjectList,
        HubStep.SceneLoaded => levelLoadedList,
        _ => guiList,
    };

    protected override void Awake()
    {
        renderSteps = new HubRenderSteps(this);
        EngineRuntime.AddSystem(renderSteps);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void Update() => WalkFrame();

    protected override void LateUpdate() => lateFrameList.Walk(LateUpdateFailed);

    protected override void FixedUpdate() => fixedStepList.Walk(FixedUpdateFailed);

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (renderSteps != null)
        {
            EngineRuntime.RemoveSystem(renderSteps);
        }

        frameList.Clear();
        lateFrameList.Clear();
        fixedStepList.Clear();
        renderObjectList.Clear();
        levelLoadedList.Clear();
        guiList.Clear();
    }

    private void OnSceneLoaded(Scene scene)
    {
        var visit = new SceneLoadedVisit(scene.Index);
        levelLoadedList.Walk(ref visit, SceneLoadedFailed);
    }

    private static void Report(HotBehaviourAdapter behaviour, HubStep step, Exception e)
    {
        var failures = behaviour.CountHubFailure(step);
        if (failures == 1 || failures % FailureLogInterval == 0)
        {
            var script = behaviour.HotInstance?.GetType().FullName ?? "unbound";
            var repeated = failures == 1 ? string.Empty : " (failed " + failures + " times)";
            Log.Exception(e, script + "." + StepName(step) + " on " + behaviour.SceneObject.Name + repeated);
        }
    }

    private static string StepName(HubStep step) => step switch
    {
        HubStep.Update => LifecycleNames.Update,
        HubStep.LateUpdate => LifecycleNames.LateUpdate,
        HubStep.FixedUpdate => LifecycleNames.FixedUpdate,
        HubStep.AfterRender => MessageNames.OnAfterRender,
        HubStep.SceneLoaded => MessageNames.OnSceneLoaded,
        _ => MessageNames.OnDrawGui,
    };

    private static void Forget(HubList list, ScriptDomain domain) =>
        list.RemoveWhere(b => ReferenceEquals(b.AppDomain, domain) || b.HotInstance == null);

    // A behaviour gets the level-loaded step while its object is active in the hierarchy, enabled or not.
    private readonly struct SceneLoadedVisit(int level) : IHubVisit
    {
        public bool Accepts(HubList list, int slot) => list.BehaviourAt(slot).SceneObject.ActiveInHierarchy;

        public void Call(HubList list, int slot) => list.BehaviourAt(slot).HubSceneLoaded(level);
    }
}
