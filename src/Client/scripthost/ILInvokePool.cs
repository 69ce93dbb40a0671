using System.Reflection;
using Client.Foundation;
using Engine.Core;
using Engine.Timing;

namespace Client.ScriptHost;

/// <summary>
/// Delayed and repeating calls of script methods by name, timed on real time times the time scale. A call is never
/// made in the frame it was queued; due calls of one pass run newest first; a call that throws is logged and the
/// pass goes on. Main thread only.
/// </summary>
public sealed class ILInvokePool : Component
{
    private static ILInvokePool? m_s_Instance;

    private readonly List<InvokeInfo> invokeInfoList = [];
    private readonly List<InvokeInfo> tempRemoveList = [];
    private float timer;
    private float temp_Interval;
    private InvokeInfo? temp_InvokeInfo;
    private bool interiorFor;

    /// <summary>The pool, made on first use on its own kept object "ILInvokePool".</summary>
    public static ILInvokePool Instance
    {
        get
        {
            if (IsNone(m_s_Instance))
            {
                var go = new SceneObject("ILInvokePool");
                m_s_Instance = go.AddComponent<ILInvokePool>();
                m_s_Instance.timer = Time.RealtimeSinceStartup;
                SceneObjectExtension.KeepAcrossScenes(go);
            }

            return m_s_Instance;
        }
    }

    public int PendingCount => invokeInfoList.Count;

    public void Invoke(MethodInfo? method, object instance, float delay) => InvokeRepeating(method, instance, delay, 0f);

    public void InvokeRepeating(MethodInfo? method, object instance, float delay, float repeatRate)
    {
        if (method == null)
        {
            return;
        }

        invokeInfoList.Add(new InvokeInfo(instance, method, Time.FrameCount, delay, repeatRate));
    }

    /// <summary>Cancels the first pending call of that method of this object; none for a missing method.</summary>
    public void CancelInvoke(object instance, MethodInfo? method)
    {
        if (method == null)
        {
            return;
        }

        foreach (var info in invokeInfoList)
        {
            if (ReferenceEquals(info.typeInstance, instance) && info.method == method)
            {
                Cancel(info);
                return;
            }
        }
    }

    /// <summary>Cancels every pending call of this object.</summary>
    public void CancelInvoke(object? instance)
    {
        foreach (var info in invokeInfoList.ToArray())
        {
            if (ReferenceEquals(info.typeInstance, instance))
            {
                Cancel(info);
            }
        }
    }

    public bool IsInvoking(object instance, MethodInfo? method)
    {
        if (method == null)
        {
            return false;
        }

        foreach (var info in invokeInfoList)
        {
            if (ReferenceEquals(info.typeInstance, instance) && info.method == method)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsInvoking(object? instance)
    {
        foreach (var info in invokeInfoList)
        {
            if (ReferenceEquals(info.typeInstance, instance))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops every pending call (the script domain is going away).</summary>
    internal static void ForgetAll()
    {
        if (!IsNone(m_s_Instance))
        {
            m_s_Instance.invokeInfoList.Clear();
            m_s_Instance.tempRemoveList.Clear();
            m_s_Instance.temp_InvokeInfo = null;
        }
    }

    /// <summary>One pass over the pending calls; the frame loop runs it each frame.</summary>
    internal void Pass()
    {
        // A clock that started over (a new engine world) credits nothing rather than a negative time.
        var now = Time.RealtimeSinceStartup;
        temp_Interval = Math.Max(0f, now - timer) * Time.TimeScale;
        timer = now;
        interiorFor = true;
        try
        {
            var frame = Time.FrameCount;
            for (var i = invokeInfoList.Count - 1; i >= 0; i--)
            {
                if (i >= invokeInfoList.Count)
                {
                    continue;
                }

                var info = invokeInfoList[i];
                temp_InvokeInfo = info;
                if (HotPeers.CarrierOf(info.typeInstance) is not { } carrier || IsNone(carrier))
                {
                    invokeInfoList.RemoveAt(i);
                    continue;
                }

                info.timer += temp_Interval;
                if (info.frameCount == frame || info.timer < info.delay)
                {
                    continue;
                }

                if (info.repeatRate != 0f)
                {
                    info.timer = 0f;
                    info.delay = info.repeatRate;
                }
                else
                {
                    invokeInfoList.RemoveAt(i);
                }

                if (!tempRemoveList.Contains(info))
                {
                    info.Invoke();
                }
            }
        }
        finally
        {
            foreach (var removed in tempRemoveList)
            {
                invokeInfoList.Remove(removed);
            }

            tempRemoveList.Clear();
            temp_InvokeInfo = null;
            interiorFor = false;
        }
    }

    protected override void Update() => Pass();

    private void Cancel(InvokeInfo info)
    {
        if (interiorFor)
        {
            tempRemoveList.Add(info);
        }
        else
        {
            invokeInfoList.Remove(info);
        }
    }

    /// <summary>One pending call.</summary>
    public sealed class InvokeInfo(object typeInstance, MethodInfo method, int frameCount, float delay, float repeatRate)
    {
        public readonly object typeInstance = typeInstance;
        public readonly MethodInfo method = method;
        public readonly int frameCount = frameCount;
        public float delay = delay;
        public float timer;
        public readonly float repeatRate = repeatRate;

        /// <summary>Calls the method; a failure is logged so the rest of the pass still runs.</summary>
        public void Invoke()
        {
            try
            {
                method.Invoke(typeInstance, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Error("ILInvokePool: " + method.DeclaringType?.FullName + "." + method.Name + " failed: " + (e.InnerException ?? e));
            }
        }
    }
}
