using Engine.Core;
using Engine.Timing;

namespace Engine.Messaging;

/// <summary>
/// Advances <see cref="TimerScheduler.Default"/> once a frame with the scaled frame time. It lives on a kept scene
/// object made when the default scheduler is first used in a running world; when that object goes (a new world or a
/// restart that clears the kept objects) the pending timers go with it.
/// </summary>
public sealed class TimerSchedulerDriver : Component
{
    /// <summary>Name of the driver's scene object.</summary>
    public const string ObjectName = "TimerScheduler";

    private static TimerSchedulerDriver? current;

    /// <summary>Makes the driver when the engine runs and there is none.</summary>
    internal static void Ensure()
    {
        if (!EngineObject.IsNone(current) || !EngineRuntime.IsRunning)
        {
            return;
        }

        var host = new SceneObject(ObjectName);
        SceneManager.KeepAcrossSceneLoads(host);
        current = host.AddComponent<TimerSchedulerDriver>();
    }

    protected override void Update()
    {
        if (current == this)
        {
            TimerScheduler.Default.Update(Time.DeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
            TimerScheduler.Default.Clear();
        }
    }
}
