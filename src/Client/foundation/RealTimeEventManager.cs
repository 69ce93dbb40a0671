using Engine.Core;
using Engine.Timing;

namespace Client.Foundation;

/// <summary>
/// Callbacks after a delay of real time, which neither stretches nor stops with the game's time scale. Each frame the
/// pending events are walked from the last to the first: the per-frame callback runs, then the end callback once
/// the real time is past the event's due time. Events added during the walk are first seen on the next frame.
/// </summary>
public class RealTimeEventManager : Component
{
    /// <summary>Name of the scene object made for the manager.</summary>
    public const string ObjectName = "RealTimeEventManager";

    private static RealTimeEventManager? instance;

    /// <summary>The pending events, in the order added.</summary>
    public List<EventData> list = [];

    /// <summary>The manager: found in the loaded scenes or made on a new object, and kept across scene loads.</summary>
    public static RealTimeEventManager Instance
    {
        get
        {
            if (EngineObject.IsNone(instance))
            {
                instance = SceneObject.FindObjectOfType<RealTimeEventManager>()
                    ?? new SceneObject(ObjectName).AddComponent<RealTimeEventManager>();
                SceneObjectExtension.KeepAcrossScenes(instance.SceneObject);
            }

            return instance!;
        }
    }

    /// <summary>Whether a live manager exists; does not make one.</summary>
    public static bool IsExist() => !EngineObject.IsNone(instance);

    /// <summary>Adds an event due <paramref name="delayTime"/> seconds of real time from now, to the list of <see cref="Instance"/>.</summary>
    public EventData AddTimeEvent(float delayTime, Action? callback, Action? updateCallback)
    {
        var now = Time.RealtimeSinceStartup;
        var data = new EventData
        {
            callback = callback,
            update_callback = updateCallback,
            startTime = now,
            runTime = now + delayTime,
            isActive = true,
        };
        Instance.list.Add(data);
        return data;
    }

    /// <summary>The first event whose end callback equals <paramref name="callback"/> loses both callbacks and leaves silently when due.</summary>
    public void ReleaseTimeEvent(Action? callback, Action? updateCallback)
    {
        foreach (var data in Instance.list)
        {
            if (Equals(data.callback, callback))
            {
                data.callback = null;
                data.update_callback = null;
                return;
            }
        }
    }

    /// <summary>Drops the pending events whose callbacks come from <paramref name="assembly"/> (before it unloads).</summary>
    internal void ForgetAssembly(System.Reflection.Assembly assembly) =>
        list.RemoveAll(e => IsFrom(e.callback, assembly) || IsFrom(e.update_callback, assembly));

    protected override void Update()
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
            {
                continue;
            }

            var data = list[i];
            if (!data.isActive)
            {
                // A cancelled event never fires; dropping it keeps the list from growing.
                list.RemoveAt(i);
                continue;
            }

            Run(data.update_callback, "per-frame");
            if (Time.RealtimeSinceStartup > data.runTime)
            {
                var callback = data.callback;
                data.isActive = false;
                Run(callback, "end");
                RemoveEvent(i, data);
            }
        }
    }

    private void RemoveEvent(int index, EventData data)
    {
        if (index < list.Count && ReferenceEquals(list[index], data))
        {
            list.RemoveAt(index);
        }
        else
        {
            list.Remove(data);
        }
    }

    private static bool IsFrom(Action? callback, System.Reflection.Assembly assembly)
    {
        if (callback is null)
        {
            return false;
        }

        foreach (var part in callback.GetInvocationList())
        {
            if (part.Method.DeclaringType?.Assembly == assembly || part.Target?.GetType().Assembly == assembly)
            {
                return true;
            }
        }

        return false;
    }

    private static void Run(Action? callback, string kind)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Real-time event " + kind + " callback failed");
        }
    }
}
