/*
 * Lets tests check the order in which the engine calls a component's hooks, and run code of their
 * own inside OnEnable and Update.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests;

/// <summary>Writes every lifecycle call as "tag.Hook" into a shared list.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a list of its own; recorders given the same list show their calls in one common
    /// order.
    /// </summary>
    public List<string> Calls { get; set; } = [];

    public string Tag { get; set; } = "r";

    public Action<Recorder>? OnUpdate { get; set; }

    protected override void Awake() => Calls.Add(Tag + ".Awake");

    public Action<Recorder>? OnEnabled { get; set; }

    protected override void OnEnable()
    {
        Calls.Add(Tag + ".OnEnable");
        OnEnabled?.Invoke(this);
    }

    protected override IEnumerator? Start()
    {
        Calls.Add(Tag + ".Start");
        // Null means there is no start routine to run.
        return null;
    }

    protected override void Update()
    {
        // Logged before the callback, so calls it sets off come later in the list.
        Calls.Add(Tag + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");

    public bool RecordFixed { get; set; }

    protected override void FixedUpdate()
    {
        if (RecordFixed)
        {
            Calls.Add(Tag + ".FixedUpdate");
        }
    }

    protected override void OnDisable() => Calls.Add(Tag + ".OnDisable");

    protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
}
