using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.ScriptHost;

/// <summary>A headless engine with the sample domain loaded; both are dropped afterwards (engine first, so script objects see their OnDestroy).</summary>
public abstract class HostedScriptTest : IDisposable
{
    protected HostedScriptTest()
    {
        Host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        ScriptSample.Load();
    }

    protected HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        ScriptSample.Drop();
        Log.WriteToConsole = true;
        GC.SuppressFinalize(this);
    }

    protected static HotBehaviourAdapter Add(string typeName, SceneObject? on = null) =>
        HotComponenetHelper.AddComponent(on ?? new SceneObject(typeName), typeName)!;

    /// <summary>A behaviour as scene data places it: stored type name (and records), woken when its object activates.</summary>
    protected static HotBehaviourAdapter Stored(string typeName, SceneObject? on = null, List<SerializeFieldInfo>? records = null, bool activate = true)
    {
        var go = on ?? new SceneObject(typeName);
        var wasActive = go.ActiveSelf;
        go.SetActive(false);
        var behaviour = go.AddComponent<HotBehaviourAdapter>();
        behaviour.dllBehaviourTypeName = typeName;
        behaviour.fieldDatas = records ?? [];
        go.SetActive(activate && wasActive);
        return behaviour;
    }

    protected static object? Read(HotBehaviourAdapter behaviour, string field) =>
        ScriptRuntimeManager.Invoke(behaviour, [new(field, InvokeType.Field)]);

    protected static object? Call(HotBehaviourAdapter behaviour, string method, params object?[] args) =>
        ScriptRuntimeManager.Invoke(behaviour, [new(method, InvokeType.Method, [.. args])]);
}
