using Client.ScriptHost;
using Engine.Core;
using Engine.Messaging;

namespace Client.Foundation;

/// <summary>What the foundation's shared services must let go of when a script domain is dropped.</summary>
public static class FoundationServices
{
    /// <summary>
    /// Removes the script's messenger listeners, facade views, commands and managers, timers and real-time
    /// callbacks, so nothing here keeps the unloading assembly alive.
    /// </summary>
    public static void ForgetDomain(ScriptDomain domain)
    {
        ArgumentNullException.ThrowIfNull(domain);
        var assembly = domain.HotAssembly;
        if (assembly is null)
        {
            return;
        }

        Messenger.RemoveListenersOf(assembly);
        AppFacade.Current?.ForgetAssembly(assembly);
        TimerScheduler.Default.CancelOwnedBy(assembly);
        if (RealTimeEventManager.IsExist())
        {
            RealTimeEventManager.Instance.ForgetAssembly(assembly);
        }
    }
}
