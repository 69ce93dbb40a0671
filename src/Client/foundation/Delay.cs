using System.Collections;
using Engine.Core;
using Engine.Messaging;

namespace Client.Foundation;

/// <summary>Hides its object when it starts and shows it again after <see cref="delayTime"/> seconds of game time.</summary>
public class Delay : Component
{
    /// <summary>Seconds before the object shows again.</summary>
    public float delayTime = 1f;

    /// <summary>The timer that shows the object again.</summary>
    public TimerHandle handle = new();

    private Action? show;

    protected override IEnumerator? Start()
    {
        SceneObject.SetActive(false);
        show ??= Show;
        TimerScheduler.Default.Once(handle, delayTime, show);
        return null;
    }

    protected override void OnDisable()
    {
        if (TimerScheduler.Default.IsActive(handle))
        {
            TimerScheduler.Default.Cancel(handle);
        }
    }

    // The object is hidden when it goes, so OnDisable does not run then; the timer goes with the component.
    protected override void OnDestroy() => TimerScheduler.Default.Cancel(handle);

    private void Show()
    {
        if (IsAlive)
        {
            SceneObject.SetActive(true);
        }
    }
}
