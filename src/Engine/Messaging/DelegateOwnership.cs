using System.Reflection;

namespace Engine.Messaging;

/// <summary>Whether a delegate (any part of a chain) runs code of, or holds an object of, a given assembly.</summary>
internal static class DelegateOwnership
{
    public static bool IsFrom(Delegate? handler, Assembly assembly)
    {
        if (handler is null)
        {
            return false;
        }

        foreach (var part in handler.GetInvocationList())
        {
            if (part.Method.DeclaringType?.Assembly == assembly || part.Target?.GetType().Assembly == assembly)
            {
                return true;
            }
        }

        return false;
    }
}
