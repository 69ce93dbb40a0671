using Engine.Core;
using Engine.Timing;

namespace Engine.Ui;

/// <summary>
/// Base of the widget tweens: plays from its start to its end value over <see cref="duration"/> seconds of game
/// time once enabled. A subclass names the value and how to read and write it. Main thread only.
/// </summary>
public abstract class UiTweener : Component
{
    private float elapsed;

    public float duration { get; set; } = 1f;

    /// <summary>Progress 0..1 of the current play.</summary>
    public float Factor => duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;

    /// <summary>Takes the current value as the start value.</summary>
    public abstract void SetStartToCurrentValue();

    /// <summary>Takes the current value as the end value.</summary>
    public abstract void SetEndToCurrentValue();

    /// <summary>Plays from the start value again (enabling the tween when it is off).</summary>
    public void PlayForward()
    {
        ResetToBeginning();
        Enabled = true;
    }

    /// <summary>Puts the tween back at its start value; an enabled tween plays on from there.</summary>
    public void ResetToBeginning()
    {
        elapsed = 0f;
        Sample(0f);
    }

    /// <summary>Writes the value at progress <paramref name="factor"/>.</summary>
    protected abstract void Sample(float factor);

    protected override void OnEnable()
    {
        elapsed = 0f;
        Sample(0f);
    }

    protected override void Update()
    {
        if (elapsed >= duration)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        Sample(Factor);
    }
}
