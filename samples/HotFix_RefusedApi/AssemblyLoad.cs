/*
 * Loads another assembly from a relative path and returns it.
 */
using System.Reflection;

namespace Refused.AssemblyLoad;

public static class Loader
{
    public static object Load() => Assembly.LoadFrom("other.dll");
}
