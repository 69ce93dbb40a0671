using System.Numerics;
using Engine.Routines;
using Engine.Transforms;
using VuqPlotData;

namespace Client.Story;

/// <summary>
/// Plays the camera moves of a story scene by moving the scene container (<see cref="SpineControl"/>) from a
/// <see cref="OneShot"/>'s begin to its end position with one of the four <see cref="ShotDynType"/> motions of the
/// tween host. One move runs at a time; a new record replaces it. Main thread only.
/// </summary>
public sealed class ShotPlotOper
{
    private static ShotPlotOper? m_instance;

    /// <summary>The scene container; set by the script.</summary>
    public Transform? SpineControl;

    public Routine? curMoveRoutine;

    public static ShotPlotOper Instance => m_instance ??= new ShotPlotOper();

    /// <summary>True while a move runs.</summary>
    public bool IsPlaying => curMoveRoutine is { IsDone: false };

    /// <summary>
    /// Starts the tween of motion kind <paramref name="shot"/>: linear at speed × 20, ease-out, exponential
    /// acceleration, or accelerate-then-decelerate (force 2); none for another kind.
    /// </summary>
    public static Routine? To(Vector3 begin, Vector3 end, float speed, int shot, Action<Vector3> updateAction, Action? onComple)
    {
        var host = EnumRoutine.Instance;
        return (ShotDynType)shot switch
        {
            ShotDynType.Linear => host.ToLinear_Speed(begin, end, speed * 20f, updateAction, onComple),
            ShotDynType.Fast_Slow => host.ToLerp(begin, end, speed, 0f, updateAction, onComple),
            ShotDynType.Slow_Fast => host.ToUniformly_Exp(begin, end, speed, 2f, updateAction, _ => onComple?.Invoke()),
            ShotDynType.Slow_Fast_Slow => host.ToUniformlyExp_Slow_Fast_Slow(begin, end, speed, 2f, updateAction, _ => onComple?.Invoke()),
            _ => null,
        };
    }

    /// <summary>Moves the container for <paramref name="data"/>; a speed of 0 or less places it at the end at once, without the callback.</summary>
    public void Play(OneShot data, Action? onComple)
    {
        ArgumentNullException.ThrowIfNull(data);
        Stop();
        var end = Vector(data.pos);
        if (data.speed > 0f)
        {
            curMoveRoutine = To(Vector(data.beginPos), end, data.speed, data.dynType, Place, () =>
            {
                Place(end);
                curMoveRoutine = null;
                onComple?.Invoke();
            });
            return;
        }

        Place(end);
    }

    /// <summary>Stops the running move where it stands, without its callback.</summary>
    public void Stop()
    {
        if (curMoveRoutine is { } running)
        {
            EnumRoutine.Instance.StopRoutine(running);
            curMoveRoutine = null;
        }
    }

    internal static Vector3 Vector(OneFloat3? v) => v is null ? Vector3.Zero : new Vector3(v.x, v.y, v.z);

    private void Place(Vector3 at)
    {
        if (SpineControl is { IsAlive: true } container)
        {
            container.LocalPosition = at;
        }
    }
}
