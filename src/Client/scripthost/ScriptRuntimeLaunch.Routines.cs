/*
 * Lets script code start and stop routines and delayed calls on a component, choosing the path by
 * what CarrierOf finds. Without a HotBehaviourAdapter as host peer, a call goes straight to the
 * component's own engine operation. With one, routines run on that carrier and their handles go
 * into its listRoutine, which StopAllRoutinesMethod later walks and clears, while delayed calls
 * are resolved to a MethodInfo and handed to ILInvokePool together with the component.
 */
using System.Collections;
using System.Reflection;
using Engine.Core;
using Engine.Routines;

namespace Client.ScriptHost;

/// <summary>
/// Routines and delayed calls a script object asks for on itself. Routines run on its hosted behaviour and are
/// recorded there for the stop-all; delayed calls go to <see cref="ILInvokePool"/>. A program component gets the
/// engine's own operation.
/// </summary>
public sealed partial class ScriptRuntimeLaunch
{
    public static Routine StartRoutineMethod_1(Component self, string methodName) => StartByName(self, methodName, false, null);

    /// <summary>
    /// The separate flag keeps a null value apart from no value: this form looks for a
    /// one-parameter method even when the value is null.
    /// </summary>
    public static Routine StartRoutineMethod_2(Component self, string methodName, object? value) => StartByName(self, methodName, true, value);

    public static Routine StartRoutineMethod_3(Component self, IEnumerator routine)
    {
        var carrier = CarrierOf(self);
        if (carrier == null)
        {
            return self.StartRoutine(routine);
        }

        var handle = carrier.StartRoutine(RoutineObject(routine)!);
        carrier.listRoutine.Add(handle);
        return handle;
    }

    public static void StopRoutineMethod_1(Component self, IEnumerator routine)
    {
        var carrier = CarrierOf(self);
        if (carrier == null)
        {
            self.StopRoutine(routine);
        }
        else if (RoutineObject(routine) is { } r)
        {
            carrier.StopRoutine(r);
        }
    }

    public static void StopRoutineMethod_2(Component self, Routine routine)
    {
        var carrier = CarrierOf(self);
        if (carrier == null)
        {
            self.StopRoutine(routine);
            return;
        }

        carrier.StopRoutine(routine);
        // Taking the handle out means a later stop-all does not stop this routine a second time.
        carrier.listRoutine.Remove(routine);
    }

    public static void StopAllRoutinesMethod(Component self)
    {
        var carrier = CarrierOf(self);
        if (carrier == null)
        {
            self.StopAllRoutines();
            return;
        }

        // The loop runs over a copy, so a change to listRoutine during a stop cannot break the
        // enumeration.
        foreach (var handle in carrier.listRoutine.ToArray())
        {
            if (handle != null)
            {
                carrier.StopRoutine(handle);
            }
        }

        carrier.listRoutine.Clear();
    }

    public static void Invoke(Component self, string methodName, float delay)
    {
        if (CarrierOf(self) == null)
        {
            self.Invoke(methodName, delay);
            return;
        }

        // The lookup asks for zero parameters, because a delayed call has no argument to pass.
        ILInvokePool.Instance.Invoke(Method(self, methodName, 0), self, delay);
    }

    public static void InvokeRepeating(Component self, string methodName, float delay, float repeatRate)
    {
        if (CarrierOf(self) == null)
        {
            self.InvokeRepeating(methodName, delay, repeatRate);
            return;
        }

        ILInvokePool.Instance.InvokeRepeating(Method(self, methodName, 0), self, delay, repeatRate);
    }

    public static bool IsInvokingName(Component self, string methodName) =>
        CarrierOf(self) == null ? self.IsInvoking(methodName) : ILInvokePool.Instance.IsInvoking(self, Method(self, methodName, 0));

    public static bool IsInvoking(Component self) => CarrierOf(self) == null ? self.IsInvoking() : ILInvokePool.Instance.IsInvoking(self);

    /// <summary>Cancels this object's pending calls of that method; a name its type lacks cancels nothing.</summary>
    public static void CancelInvokeName(Component self, string methodName)
    {
        if (CarrierOf(self) == null)
        {
            self.CancelInvoke(methodName);
            return;
        }

        ILInvokePool.Instance.CancelInvoke(self, Method(self, methodName, 0));
    }

    public static void CancelInvoke(Component self)
    {
        if (CarrierOf(self) == null)
        {
            self.CancelInvoke();
            return;
        }

        ILInvokePool.Instance.CancelInvoke(self);
    }

    private static Routine StartByName(Component self, string methodName, bool withArgument, object? value)
    {
        var carrier = CarrierOf(self);
        if (carrier == null)
        {
            return withArgument ? self.StartRoutine(methodName, value) : self.StartRoutine(methodName);
        }

        // A missing method throws here, before anything is started or recorded.
        var method = Method(self, methodName, withArgument ? 1 : 0)
            ?? throw new MissingMethodException(self.GetType().FullName, methodName);
        // For an iterator method this call only creates the iterator; its body runs once the
        // carrier advances it. A result that is not an IEnumerator fails on the cast.
        var routine = (IEnumerator)HotMethods.Call(method, self, withArgument ? [value] : null)!;
        var handle = carrier.StartRoutine(routine);
        carrier.listRoutine.Add(handle);
        return handle;
    }

    private static HotBehaviourAdapter? CarrierOf(Component? self)
    {
        // A null component fails the same way for every operation here, before any engine call is
        // made.
        if (self == null)
        {
            throw new NullReferenceException("the component is missing");
        }

        // A missing peer or one of another type gives null, which the callers read as "use the
        // engine's own operation".
        return self.HostPeer as HotBehaviourAdapter;
    }

    /// <summary>
    /// A null name gives null as well, so StartByName reports it as a missing method.
    /// </summary>
    private static MethodInfo? Method(object self, string? name, int parameterCount) =>
        name == null ? null : HotMethods.Find(self.GetType(), name, parameterCount);

    /// <summary>A routine argument: a routine object as it is; a script object only through its routine adaptor (it is its own).</summary>
    private static IEnumerator? RoutineObject(IEnumerator? routine) => routine;
}
