using Client.Foundation;
using Engine.Messaging;

/// <summary>Signs the script up with the host's shared services, so a test can see they let go when it unloads.</summary>
public sealed class ServiceProbe : IView
{
    public static int paused;

    public static void Listen()
    {
        var probe = new ServiceProbe();
        Messenger.AddListener("pause", probe.OnPause);
        Messenger.AddListener<string[]>("zp", _ => paused++);
        AppFacade.Instance.RegisterViewCommand(probe, ["hL"]);
        AppFacade.Instance.AddManager("scriptManager", probe);
        TimerScheduler.Default.Once(30f, probe.OnPause);
    }

    public void OnPause() => paused++;

    public void OnMessage(IMessage message) => paused++;
}
