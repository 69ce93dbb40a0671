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

    public readonly LinkedList<HotBehaviourAdapter> frameList = new();
    public readonly LinkedList<HotBehaviourAdapter> lateFrameList = new();
    public readonly LinkedList<HotBehaviourAdapter> fixedStepList = new();
    public readonly LinkedList<HotBehaviourAdapter> renderObjectList = new();
    public readonly LinkedList<HotBehaviourAdapter> levelLoadedList = new();
    public readonly LinkedList<HotBehaviourAdapter> guiList = new();

    private HubRenderSteps? renderSteps;
    private int scenesLoaded;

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

    internal void WalkAfterRender() => Walk(renderObjectList, HubStep.AfterRender, 0);

    internal void WalkDrawGui() => Walk(guiList, HubStep.DrawGui, 0);

    protected override void Awake()
    {
        renderSteps = new HubRenderSteps(this);
        EngineRuntime.AddSystem(renderSteps);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void Update() => Walk(frameList, HubStep.Update, 0);

    protected override void LateUpdate() => Walk(lateFrameList, HubStep.LateUpdate, 0);

    protected override void FixedUpdate() => Walk(fixedStepList, HubStep.FixedUpdate, 0);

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

    // Scenes have no build index here: a behaviour is told the how-manieth load of this run it is.
    private void OnSceneLoaded(Scene scene) => Walk(levelLoadedList, HubStep.SceneLoaded, ++scenesLoaded);

    private static void Walk(LinkedList<HotBehaviourAdapter> list, HubStep step, int level)
    {
        var node = list.First;
        while (node != null)
        {
            // The successor is taken first: the behaviour may wake others (appended at the end) during its step.
            var next = node.Next;
            var behaviour = node.Value;
            if (!behaviour.IsAlive)
            {
                list.Remove(node);
            }
            else if (step == HubStep.SceneLoaded ? behaviour.SceneObject.ActiveInHierarchy : behaviour.IsActiveForHub)
            {
                try
                {
                    Call(behaviour, step, level);
                }
                catch (Exception e)
                {
                    Report(behaviour, step, e);
                }
            }

            node = next;
        }
    }

    private static void Call(HotBehaviourAdapter behaviour, HubStep step, int level)
    {
        switch (step)
        {
            case HubStep.Update:
                behaviour.HubUpdate();
                break;
            case HubStep.LateUpdate:
                behaviour.HubLateUpdate();
                break;
            case HubStep.FixedUpdate:
                behaviour.HubFixedUpdate();
                break;
            case HubStep.AfterRender:
                behaviour.HubAfterRender();
                break;
            case HubStep.SceneLoaded:
                behaviour.HubSceneLoaded(level);
                break;
            default:
                behaviour.HubDrawGui();
                break;
        }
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

    private static void Forget(LinkedList<HotBehaviourAdapter> list, ScriptDomain domain)
    {
        var node = list.First;
        while (node != null)
        {
            var next = node.Next;
            if (ReferenceEquals(node.Value.AppDomain, domain) || node.Value.HotInstance == null)
            {
                list.Remove(node);
            }

            node = next;
        }
    }
}
