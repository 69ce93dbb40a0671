using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Tweening;

/// <summary>
/// A colour tween on scaled frame time through a getter and a setter, from the value at its start to a target,
/// with an end callback. <see cref="Kill"/> stops it where it is, without the callback. A tween that ended or was
/// killed stays on its object, idle, and the next <see cref="To"/> there takes it up, so fading an object again
/// (or one prepared with <see cref="Prepare"/>) adds no component. Main thread only.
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
    private int startFrame = -1;

    /// <summary>True from <see cref="To"/> until it completes or is killed.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Starts a tween on <paramref name="host"/>: on its idle tween if it has one, else on a new component.</summary>
    public static ColorTween To(SceneObject host, Func<Color> getter, Action<Color> setter, Color target, float duration, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = host.GetComponent<ColorTween>() is { IsPlaying: false } idle && !IsNone(idle) ? idle : host.AddComponent<ColorTween>();

        // A new component first updates in the next frame; a reused one waits for it too, so both end alike.
        tween.startFrame = Time.FrameCount;
        tween.elapsed = 0f;
        tween.getter = getter;
        tween.setter = setter;
        tween.from = getter();
        tween.to = target;
        tween.duration = duration > 0f ? duration : 0f;
        tween.onComplete = onComplete;
        tween.IsPlaying = true;
        return tween;
    }

    /// <summary>Gives <paramref name="host"/> an idle tween ahead of its first <see cref="To"/> (at load, not in a frame that fades).</summary>
    public static void Prepare(SceneObject host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetComponent<ColorTween>() is null)
        {
            host.AddComponent<ColorTween>();
        }
    }

    /// <summary>Stops without jumping to the end or calling back.</summary>
    public void Kill()
    {
        IsPlaying = false;
        Release();
    }

    protected override void Update()
    {
        if (!IsPlaying || Time.FrameCount == startFrame)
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
        Release();
        done?.Invoke();
    }

    // Idle: nothing of the last fade is kept referenced.
    private void Release()
    {
        onComplete = null;
        getter = null;
        setter = null;
    }
}
