using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Timing;
using Engine.Tweening;

namespace Client.Story;

/// <summary>
/// The delay and tween host: one scene component kept for the whole run that runs delayed callbacks and tweens on
/// its own routines. A tween feeds its moving value to the caller's update callback each step and never touches a
/// scene object itself; the handle a To* call returns is the only way to stop it (stopped: no further update and
/// no completion). Each Change* call only builds the routine, for the caller to start or nest. Main thread only.
/// </summary>
/// <remarks>
/// Every tween step first checks the time scale: at exactly 0 it waits one frame, then steps anyway. Time-based
/// tweens use game time, speed-based ones the frame time, so neither advances while the game is paused.
/// </remarks>
public sealed class EnumRoutine : Component
{
    private static EnumRoutine? s_Instance;

    /// <summary>The host; made on first use (and again after its object was destroyed), kept across scene loads.</summary>
    public static EnumRoutine Instance
    {
        get
        {
            if (s_Instance is not { IsAlive: true } host || !host.SceneObject.IsAlive)
            {
                // The engine's own keep flag only: clearing the kept-objects registry on a restart leaves the host.
                var obj = new SceneObject("EnumCoroutine");
                SceneManager.KeepAcrossSceneLoads(obj);
                s_Instance = host = obj.AddComponent<EnumRoutine>();
            }

            return host;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time; at once (no handle) when the delay is 0 or less.</summary>
    public Routine? DelayAction(Action? action, float delay)
    {
        if (action is not null && delay <= 0f)
        {
            action();
            return null;
        }

        return StartRoutine(DelayEnumerator(action, delay));
    }

    /// <summary>The delayed-action routine, not started.</summary>
    public static IEnumerator DelayEnumerator(Action? action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke();
    }

    /// <summary>Scales from <paramref name="begin"/> to <paramref name="end"/> over <paramref name="duration"/> after <paramref name="delay"/>.</summary>
    public Routine ToScale(Vector3 begin, Vector3 end, float duration, float delay, Action<Vector3>? updateAction, Action? _onComplete) =>
        StartRoutine(ChangeScale(begin, end, duration, delay, updateAction, _onComplete));

    public static IEnumerator ChangeScale(Vector3 begin, Vector3 end, float duration, float delay, Action<Vector3>? updateAction, Action? _onComplete) =>
        TimedValueTween.Of(begin, end, duration, delay, updateAction, _onComplete);

    /// <summary>The same tween as <see cref="ToScale"/>, under the name the movers use.</summary>
    public Routine ToMove(Vector3 begin, Vector3 end, float duration, float delay, Action<Vector3>? updateAction, Action? _onComplete) =>
        StartRoutine(ChangeMove(begin, end, duration, delay, updateAction, _onComplete));

    public static IEnumerator ChangeMove(Vector3 begin, Vector3 end, float duration, float delay, Action<Vector3>? updateAction, Action? _onComplete) =>
        TimedValueTween.Of(begin, end, duration, delay, updateAction, _onComplete);

    /// <summary>Fades from <paramref name="beginColor"/> to <paramref name="endColor"/> over <paramref name="duration"/> after <paramref name="delay"/>.</summary>
    public Routine ToColor(Color beginColor, Color endColor, float duration, float delay, Action<Color>? updateAction, Action? _onComplete) =>
        StartRoutine(ChangeColor(beginColor, endColor, duration, delay, updateAction, _onComplete));

    public static IEnumerator ChangeColor(Color beginColor, Color endColor, float duration, float delay, Action<Color>? updateAction, Action? _onComplete) =>
        TimedValueTween.Of(beginColor, endColor, duration, delay, updateAction, _onComplete);

    /// <summary>Eases out towards <paramref name="end"/> at <paramref name="speed"/>, pushed by a thousandth of the way each step.</summary>
    public Routine ToLerp(Vector3 begin, Vector3 end, float speed, float delay, Action<Vector3> updateAction, Action? _onComplete) =>
        StartRoutine(ChangeLerp(begin, end, speed, delay, updateAction, _onComplete));

    public static IEnumerator ChangeLerp(Vector3 begin, Vector3 end, float speed, float delay, Action<Vector3> updateAction, Action? _onComplete)
    {
        ArgumentNullException.ThrowIfNull(updateAction);
        return Lerp(begin, end, speed, delay, updateAction, _onComplete);
    }

    /// <summary>Moves at a constant <paramref name="speed"/> and delivers exactly <paramref name="end"/> last.</summary>
    public Routine ToLinear_Speed(Vector3 begin, Vector3 end, float speed, Action<Vector3> updateAction, Action? _onComplete) =>
        StartRoutine(ChangeLinear_Speed(begin, end, speed, updateAction, _onComplete));

    public static IEnumerator ChangeLinear_Speed(Vector3 begin, Vector3 end, float speed, Action<Vector3> updateAction, Action? _onComplete)
    {
        ArgumentNullException.ThrowIfNull(updateAction);
        return LinearSpeed(begin, end, speed, updateAction, _onComplete);
    }

    /// <summary>Moves from <paramref name="beginSpeed"/> with the constant acceleration <paramref name="force"/>; the completion gets the speed.</summary>
    public Routine ToUniformly(Vector3 begin, Vector3 end, float beginSpeed, float force, Action<Vector3> updateAction, Action<float>? _onComplete) =>
        StartRoutine(ChangeUniformly(begin, end, beginSpeed, force, updateAction, _onComplete));

    public static IEnumerator ChangeUniformly(Vector3 begin, Vector3 end, float beginSpeed, float force, Action<Vector3> updateAction, Action<float>? _onComplete)
    {
        ArgumentNullException.ThrowIfNull(updateAction);
        return Uniformly(begin, end, beginSpeed, force, updateAction, _onComplete);
    }

    /// <summary>Moves with the speed multiplied by (frame time × force + 1) each step; the completion gets the speed.</summary>
    public Routine ToUniformly_Exp(Vector3 begin, Vector3 end, float beginSpeed, float force, Action<Vector3> updateAction, Action<float>? _onComplete) =>
        StartRoutine(ChangeUniformly_Exp(begin, end, beginSpeed, force, updateAction, _onComplete));

    public static IEnumerator ChangeUniformly_Exp(Vector3 begin, Vector3 end, float beginSpeed, float force, Action<Vector3> updateAction, Action<float>? _onComplete)
    {
        ArgumentNullException.ThrowIfNull(updateAction);
        return UniformlyExp(begin, end, beginSpeed, force, updateAction, _onComplete);
    }

    /// <summary>Accelerates exponentially to the middle, then decelerates from the speed reached there to the end.</summary>
    public Routine ToUniformlyExp_Slow_Fast_Slow(Vector3 begin, Vector3 end, float beginSpeed, float force, Action<Vector3> updateAction, Action<float>? _onComplete) =>
        StartRoutine(ChangeUniformlyExp_Slow_Fast_Slow(begin, end, beginSpeed, force, updateAction, _onComplete));

    public static IEnumerator ChangeUniformlyExp_Slow_Fast_Slow(Vector3 begin, Vector3 end, float beginSpeed, float force, Action<Vector3> updateAction, Action<float>? _onComplete)
    {
        ArgumentNullException.ThrowIfNull(updateAction);
        return SlowFastSlow(begin, end, beginSpeed, force, updateAction, _onComplete);
    }

    private static IEnumerator Lerp(Vector3 begin, Vector3 end, float speed, float delay, Action<Vector3> updateAction, Action? _onComplete)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        var dist = Vector3.Distance(begin, end);
        var needAddValue = (end - begin) / 1000f;
        var curPos = begin;
        updateAction(begin);
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            if (Time.TimeScale == 0f)
            {
                yield return null;
            }

            curPos = Vector3.Lerp(curPos, end, Math.Clamp(Time.DeltaTime * speed, 0f, 1f)) + needAddValue;
            var curDist = Vector3.Distance(begin, curPos);
            if (dist <= curDist + 0.05f)
            {
                updateAction(end);
                _onComplete?.Invoke();
                yield break;
            }

            updateAction(curPos);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private static IEnumerator LinearSpeed(Vector3 begin, Vector3 end, float speed, Action<Vector3> updateAction, Action? _onComplete)
    {
        var dire = Direction(begin, end, out var dist);
        var curPos = begin;
        updateAction(begin);
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            if (Time.TimeScale == 0f)
            {
                yield return null;
            }

            curPos += dire * (Time.DeltaTime * speed);
            if (Vector3.Distance(begin, curPos) >= dist)
            {
                updateAction(end);
                _onComplete?.Invoke();
                yield break;
            }

            updateAction(curPos);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private static IEnumerator Uniformly(Vector3 begin, Vector3 end, float beginSpeed, float force, Action<Vector3> updateAction, Action<float>? _onComplete)
    {
        var dire = Direction(begin, end, out var totalDist);
        var curSpeed = beginSpeed;
        var curPos = begin;
        while (true)
        {
            if (Time.TimeScale == 0f)
            {
                yield return null;
            }

            var dt = Time.DeltaTime;
            curPos += dire * (dt * curSpeed);
            if (Vector3.Distance(begin, curPos) >= totalDist)
            {
                updateAction(end);
                _onComplete?.Invoke(curSpeed);
                yield break;
            }

            updateAction(curPos);
            curSpeed += dt * force;
            if (force < 0f && curSpeed <= 0f)
            {
                _onComplete?.Invoke(0f);
                yield break;
            }

            yield return null;
        }
    }

    private static IEnumerator UniformlyExp(Vector3 begin, Vector3 end, float beginSpeed, float force, Action<Vector3> updateAction, Action<float>? _onComplete)
    {
        var dire = Direction(begin, end, out var totalDist);
        var curSpeed = beginSpeed;
        var baseForce = MathF.Abs(Time.DeltaTime * force);
        if (curSpeed == 0f)
        {
            curSpeed = Time.DeltaTime * force;
        }

        var curPos = begin;
        while (true)
        {
            if (Time.TimeScale == 0f)
            {
                yield return null;
            }

            var dt = Time.DeltaTime;
            curPos += dire * (dt * curSpeed);
            updateAction(curPos);
            if (force > 0f)
            {
                var n = curSpeed * ((dt * force) + 1f);
                curSpeed = curSpeed >= 0f ? n : curSpeed + MathF.Abs(n);
            }
            else if (curSpeed <= baseForce)
            {
                // Decelerated to a stop short of the end: the value stays where it is.
                _onComplete?.Invoke(0f);
                yield break;
            }
            else
            {
                curSpeed *= (dt * force) + 1f;
            }

            if (Vector3.Distance(begin, curPos) >= totalDist)
            {
                updateAction(end);
                _onComplete?.Invoke(curSpeed);
                yield break;
            }

            yield return null;
        }
    }

    private static IEnumerator SlowFastSlow(Vector3 begin, Vector3 end, float beginSpeed, float force, Action<Vector3> updateAction, Action<float>? _onComplete)
    {
        var middlePos = (begin + end) / 2f;
        var cell = new SpeedCell();

        // Nested, so stopping this routine's handle stops the half that is running too.
        yield return UniformlyExp(begin, middlePos, beginSpeed, force, updateAction, cell.Store);
        yield return UniformlyExp(middlePos, end, cell.Speed, -force, updateAction, _onComplete);
    }

    // A unit direction, or none when both ends are the same (so such a tween ends at its first step).
    private static Vector3 Direction(Vector3 begin, Vector3 end, out float length)
    {
        var d = end - begin;
        length = d.Length();
        return length > 0f ? d / length : Vector3.Zero;
    }

    private sealed class SpeedCell
    {
        public SpeedCell() => Store = speed => Speed = speed;

        public float Speed { get; private set; }

        public Action<float> Store { get; }
    }
}
