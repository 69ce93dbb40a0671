using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Engine.Tweening;

/// <summary>
/// Moves its object's local position from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds
/// of scaled time, eased in and out, after <see cref="StartDelay"/> seconds; each enable starts it again and it disables
/// itself at the end. Main thread only.
/// </summary>
public sealed class PositionTween : Component
{
    private float elapsed;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public float Duration { get; set; } = 1f;

    public float StartDelay { get; set; }

    protected override void OnEnable() => elapsed = -StartDelay;

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (elapsed < 0f)
        {
            return;
        }

        var t = Duration <= 0f ? 1f : Math.Clamp(elapsed / Duration, 0f, 1f);
        var eased = t * t * (3f - (2f * t));
        Transform.LocalPosition = Vector3.Lerp(From, To, eased);
        if (t >= 1f)
        {
            Enabled = false;
        }
    }
}
