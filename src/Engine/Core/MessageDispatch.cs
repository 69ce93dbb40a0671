/*
 * Delivers a message in one pass: Send walks a snapshot of the object's components, and Deliver
 * picks a method for each through MethodLookup, trying one parameter before none.
 */
namespace Engine.Core;

/// <summary>Calls a method by name on every component of one object.</summary>
internal static class MessageDispatch
{
    public static void Send(SceneObject obj, string method, object? value, bool hasValue, SendMessageOptions options)
    {
        ArgumentNullException.ThrowIfNull(method);
        var received = false;
        if (obj.ActiveInHierarchy)
        {
            // A receiver may add or remove components, which would break a foreach over the live
            // list.
            var list = ListPool<Component>.Rent();
            list.AddRange(obj.ComponentList);
            foreach (var c in list)
            {
                // An earlier receiver may have destroyed this one.
                if (c.IsDestroyed)
                {
                    continue;
                }

                received |= Deliver(c, method, value, hasValue);
            }

            ListPool<Component>.Return(list);
        }

        // An inactive object reaches here with nothing delivered, so it also logs.
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            Log.Error("SendMessage " + method + " has no receiver on " + obj.Name);
        }
    }

    private static bool Deliver(Component c, string method, object? value, bool hasValue)
    {
        var type = c.GetType();
        if (hasValue)
        {
            var one = MethodLookup.Find(type, method, 1);
            if (one is not null && Accepts(one.GetParameters()[0].ParameterType, value))
            {
                // A throwing method is logged by SafeInvoke and still counts as received.
                MethodLookup.SafeInvoke(one, c, [value], out _);
                return true;
            }
        }

        var none = MethodLookup.Find(type, method, 0);
        if (none is not null)
        {
            MethodLookup.SafeInvoke(none, c, null, out _);
            return true;
        }

        return false;
    }

    /// <summary>
    /// No numeric widening: a boxed int 5 fails for a long parameter, so Deliver falls back to the
    /// parameterless method.
    /// </summary>
    private static bool Accepts(Type parameterType, object? value) =>
        value is null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null : parameterType.IsInstanceOfType(value);
}
