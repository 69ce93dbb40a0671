using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Tweening;

/// <summary>
/// A colour tween on scaled frame time through a getter and a setter, from the value at its start to a target,
/// with an end callback. <see cref="Kill"/> stops it where it is, without the callback. Main thread only.
/// </summary>
public sealed class ColorTween : Component
{
    private Func<Color>? getter;
    private Action<Color>? setter;
    private Color from;
    private Color to;
    private float duration;
    private float elapsed;
    private Action? onComplete;

    /// <summary>True from <see cref="To"/> until it completes or is killed.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Starts a tween on a new component of <paramref name="host"/>.</summary>
    public static ColorTween To(SceneObject host, Func<Color> getter, Action<Color> setter, Color target, float duration, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = host.AddComponent<ColorTween>();
        tween.getter = getter;
        tween.setter = setter;
        tween.from = getter();
        tween.to = target;
        tween.duration = duration > 0f ? duration : 0f;
        tween.onComplete = onComplete;
        tween.IsPlaying = true;
        return tween;
    }

    /// <summary>Stops without jumping to the end or calling back.</summary>
    public void Kill()
    {
        IsPlaying = false;
        onComplete = null;
        Destroy(this);
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        var t = duration <= 0f ? 1f : Math.Min(1f, elapsed / duration);
        setter!(Color.Lerp(from, to, t));
        if (t < 1f)
        {
            return;
        }

        IsPlaying = false;
        var done = onComplete;
        onComplete = null;
        Destroy(this);
        done?.Invoke();
    }
}
