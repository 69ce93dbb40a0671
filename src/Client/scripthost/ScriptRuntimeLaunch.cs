using Client.Foundation;
using Engine.Core;

namespace Client.ScriptHost;

/// <summary>
/// Sets up a new script domain before any script code runs: cross-binding adaptors, call redirections, the
/// exposed program classes, the JSON mapper's hooks, delegate convertors and delegate signatures, in that order.
/// </summary>
/// <remarks>
/// How to add one: a program base class the script derives from gets an adaptor (a one-line
/// <c>SelfPeerAdaptor&lt;TBase&gt;</c> subclass in adaptors/ when the script object can be its own peer) registered in
/// <see cref="BindingAdaptor"/>, where the order decides which adaptor a script class meets first. A program class the
/// script calls by name is registered in <c>RegisterBindings</c>. An engine call the script must reach through a
/// handler goes in <see cref="SetupRedirection"/>, before the bindings, so it wins. Each step runs once per domain.
/// </remarks>
public sealed partial class ScriptRuntimeLaunch
{
    private readonly ScriptDomain appdomain;
    private bool initialized;

    public ScriptRuntimeLaunch(ScriptDomain appdomain)
    {
        ArgumentNullException.ThrowIfNull(appdomain);
        this.appdomain = appdomain;
    }

    /// <summary>
    /// Runs the six steps once. A failing step ends the set-up there (later steps do not run); it is logged with the
    /// step's name and passed on.
    /// </summary>
    public void InitializeScriptRuntime()
    {
        if (initialized)
        {
            throw new InvalidOperationException("This script domain has been set up already.");
        }

        initialized = true;
        Step("cross-binding adaptors", BindingAdaptor);
        Step("call redirections", SetupRedirection);
        Step("exposed classes", RegisterBindings);
        Step("JSON mapper", RegisterJsonMapper);
        Step("delegate convertors", RegisterDelegateConvertors);
        Step("delegate signatures", RegisterDelegate);
    }

    /// <summary>The adaptors, in the order that decides which one a script class meets first.</summary>
    public void BindingAdaptor()
    {
        var adaptors = appdomain.Adaptors;
        adaptors.Register(new RoutineAdapter());
        adaptors.Register(new ImageComparerAdapter());
        adaptors.Register(new ExtensibleMessageAdapter());
        adaptors.Register(new BehaviourAdapter());
        adaptors.Register(new BasePacketAdapter());
        adaptors.Register(new DragDropItem_1Adapter());
        adaptors.Register(new ComparableAdapter());
        adaptors.Register(new FsmStateAdapter());
        adaptors.Register(new PropertyMgrAdapter());
        adaptors.Register(new IModelAdapter());
    }

    /// <summary>Handlers for engine calls made from the script; registered before the exposed classes so they win.</summary>
    public void SetupRedirection() => appdomain.Redirections.Fill(static map => RedirectionRules.Register(map));

    private void RegisterBindings()
    {
        var bindings = appdomain.Bindings;
        bindings.Register(typeof(ScriptRuntimeManager));
        bindings.Register(typeof(InvokeStack));
        bindings.Register(typeof(InvokeType));
        bindings.Register(typeof(CurLevelState));
        bindings.Register(typeof(GameMainConfig));
        bindings.Register(typeof(PLATFORM_TYPE));
        bindings.Register(typeof(Countries_Version));
        bindings.Register(typeof(HotComponenetHelper));
    }

    private void RegisterJsonMapper() => ScriptJsonMapper.Register(appdomain);

    private static void Step(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error($"Script domain set-up failed at step '{name}': {e.GetType().Name}: {e.Message}");
            throw;
        }
    }
}
