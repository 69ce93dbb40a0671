/*
 * Reads a non-public static field by name, giving null if no such field is found.
 */
using System.Reflection;

namespace Refused.HiddenReflection;

public static class Peek
{
    public static object? Read() =>
        typeof(Client.Foundation.GameMainConfig).GetField("m_instance", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null);
}
