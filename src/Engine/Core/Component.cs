using System.Collections;
using Engine.Routines;
using Engine.Transforms;

namespace Engine.Core;

/// <summary>Behaviour attached to a scene object. Create through <see cref="SceneObject.AddComponent{T}"/>; main thread only.</summary>
/// <remarks>
/// Why a component can be carried (<see cref="HostPeer"/>): the script's behaviour classes derive from this class, since
/// the script assembly is loaded natively, yet the engine never hosts them itself; a host component on the scene object
/// carries each one and forwards the lifecycle steps. Script code still says <c>this.Transform</c>,
/// <c>StartRoutine</c>, <c>Invoke</c> or <c>GetComponent</c> on its own object, which sits on no scene object. Rather
/// than rewrite every such call in the script, or mirror each member in the host, the component answers them from its
/// carrier. The engine knows only "carried by another component", nothing of scripts, so it keeps no reference to the
/// script host; methods called by name still reach the carried object, where the script's code is.
/// </remarks>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private bool isLive;
    private SceneObject sceneObject = null!;
    private Component? hostPeer;

    /// <summary>The object this component is attached to (its carrier's object while <see cref="HostPeer"/> is set).</summary>
    public SceneObject SceneObject
    {
        get => HostPeer is { } peer ? peer.SceneObject : sceneObject;
        internal set => sceneObject = value;
    }

    /// <summary>
    /// The engine component that carries this one (a hosted script behaviour). While set, this component's object,
    /// enabled state, liveness, lookups, routines and delayed calls are the carrier's; methods called by name are this one's.
    /// </summary>
    public Component? HostPeer
    {
        get => hostPeer;
        set
        {
            hostPeer = value;
            IsCarried = value is not null;
        }
    }

    /// <summary>The component that owns this one's routines and delayed calls: the end of the carrier chain.</summary>
    internal Component Carrier => HostPeer is { } peer ? peer.Carrier : this;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? base.Name;
        set
        {
            if (SceneObject is null)
            {
                base.Name = value;
            }
            else
            {
                SceneObject.Name = value;
            }
        }
    }

    /// <summary>A disabled component gets no per-frame calls; toggling runs OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => HostPeer is { } peer ? peer.Enabled : enabled;
        set
        {
            if (HostPeer is { } peer)
            {
                peer.Enabled = value;
                return;
            }

            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (sceneObject is not null)
            {
                Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => HostPeer is { } peer ? peer.IsActiveAndEnabled : IsLive;

    internal HookMask Hooks { get; set; }

    internal void SetEnabledSilently(bool value) => enabled = value;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>OnEnable was delivered and OnDisable not yet.</summary>
    internal bool IsLive
    {
        get => isLive;
        set
        {
            if (isLive == value)
            {
                return;
            }

            isLive = value;
            if (UpdateSlot >= 0 || LateUpdateSlot >= 0 || AwaitsStart)
            {
                Lifecycle.LiveChanged(this);
            }
        }
    }

    /// <summary>In the list of components whose Start is still to run.</summary>
    internal bool AwaitsStart { get; set; }

    /// <summary>Woken, and waiting to join the per-frame passes.</summary>
    internal bool AwaitsJoin { get; set; }

    /// <summary>The component's place in the update pass, -1 outside it.</summary>
    internal int UpdateSlot { get; set; } = -1;

    /// <summary>The component's place in the late-update pass, -1 outside it.</summary>
    internal int LateUpdateSlot { get; set; } = -1;

    internal int RoutineCount { get; set; }

    // Lookups forward to the object.
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public Component? GetComponent(string typeName) => SceneObject.GetComponent(typeName);

    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results)
        where T : class => SceneObject.GetComponents(results);

    public Component[] GetComponents(Type type) => SceneObject.GetComponents(type);

    public void GetComponents(Type type, List<Component> results) => SceneObject.GetComponents(type, results);

    public T? GetComponentInChildren<T>()
        where T : class => SceneObject.GetComponentInChildren<T>();

    public T? GetComponentInChildren<T>(bool includeInactive)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public Component? GetComponentInChildren(Type type) => SceneObject.GetComponentInChildren(type);

    public Component? GetComponentInChildren(Type type, bool includeInactive) => SceneObject.GetComponentInChildren(type, includeInactive);

    public T[] GetComponentsInChildren<T>()
        where T : class => SceneObject.GetComponentsInChildren<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results)
        where T : class => SceneObject.GetComponentsInChildren(results);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class => SceneObject.GetComponentsInChildren(includeInactive, results);

    public Component[] GetComponentsInChildren(Type type) => SceneObject.GetComponentsInChildren(type);

    public Component[] GetComponentsInChildren(Type type, bool includeInactive) => SceneObject.GetComponentsInChildren(type, includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInParent<T>(bool includeInactive)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public Component? GetComponentInParent(Type type) => SceneObject.GetComponentInParent(type);

    public Component? GetComponentInParent(Type type, bool includeInactive) => SceneObject.GetComponentInParent(type, includeInactive);

    public T[] GetComponentsInParent<T>()
        where T : class => SceneObject.GetComponentsInParent<T>();

    public T[] GetComponentsInParent<T>(bool includeInactive)
        where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);

    public void GetComponentsInParent<T>(bool includeInactive, List<T> results)
        where T : class => SceneObject.GetComponentsInParent(includeInactive, results);

    public Component[] GetComponentsInParent(Type type) => SceneObject.GetComponentsInParent(type);

    public Component[] GetComponentsInParent(Type type, bool includeInactive) => SceneObject.GetComponentsInParent(type, includeInactive);

    public void SendMessage(string method) => SceneObject.SendMessage(method);

    public void SendMessage(string method, object? value) => SceneObject.SendMessage(method, value);

    public void SendMessage(string method, object? value, SendMessageOptions options) => SceneObject.SendMessage(method, value, options);

    public void SendMessage(string method, SendMessageOptions options) => SceneObject.SendMessage(method, options);

    // Routines.

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame after Update.</summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(Carrier, routine, null);

    /// <summary>Starts this component's method of that name (returning IEnumerator, no parameters) as a routine.</summary>
    public Routine StartRoutine(string method) => RoutineScheduler.StartByName(Carrier, this, method, false, null);

    /// <summary>Starts this component's method of that name (returning IEnumerator, one parameter) as a routine.</summary>
    public Routine StartRoutine(string method, object? arg) => RoutineScheduler.StartByName(Carrier, this, method, true, arg);

    public void StopRoutine(Routine routine) => RoutineScheduler.Stop(Carrier, routine);

    public void StopRoutine(IEnumerator routine) => RoutineScheduler.Stop(Carrier, routine);

    /// <summary>Stops every routine of this component started by that method name.</summary>
    public void StopRoutine(string method) => RoutineScheduler.Stop(Carrier, method);

    public void StopAllRoutines() => RoutineScheduler.StopAll(Carrier);

    // Delayed calls by name, on scaled time.

    /// <summary>Calls this component's parameterless method of that name after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string method, float delay) => InvokeScheduler.Schedule(Carrier, this, method, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/>, then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(string method, float delay, float rate) => InvokeScheduler.Schedule(Carrier, this, method, delay, rate);

    public bool IsInvoking() => InvokeScheduler.IsInvoking(Carrier, null);

    public bool IsInvoking(string method) => InvokeScheduler.IsInvoking(Carrier, method);

    public void CancelInvoke() => InvokeScheduler.Cancel(Carrier, null);

    /// <summary>Cancels only this component's calls of that name; an unknown name cancels nothing.</summary>
    public void CancelInvoke(string method) => InvokeScheduler.Cancel(Carrier, method);

    // Lifecycle hooks, called by the frame loop.
    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal IEnumerator? RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnCloned(Component source) => OnCloned(source);

    /// <summary>Once, when the object first becomes active (inside AddComponent when it already is).</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Before the first Update; a non-null result runs as a routine.</summary>
    protected virtual IEnumerator? Start() => null;

    protected virtual void Update()
    {
    }

    /// <summary>After every Update and routine of the frame.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Once per fixed step of scaled time (zero or more per frame).</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// On a copy made by Instantiate, after every field of the copied hierarchy is set and before Awake:
    /// fix up what a plain field copy cannot (references to non-engine objects are shared with <paramref name="source"/>).
    /// </summary>
    protected virtual void OnCloned(Component source)
    {
    }

    internal override bool IsGone => HostPeer is { } peer ? peer.IsGone : IsDestroyed;

    internal override void DestroyCore()
    {
        base.DestroyCore();
        RoutineScheduler.StopAll(this);
        InvokeScheduler.Cancel(this, null);
        Lifecycle.MarkDirty();
    }
}
