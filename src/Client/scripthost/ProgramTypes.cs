using System.Reflection;

namespace Client.ScriptHost;

/// <summary>Type lookup by full name among the program's own assemblies, then the class library.</summary>
internal static class ProgramTypes
{
    private static readonly Assembly[] Own = [typeof(ProgramTypes).Assembly, typeof(Engine.Core.EngineObject).Assembly];

    /// <summary>The program's own types first, then the core library's; null when neither has the name.</summary>
    public static Type? Find(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName))
        {
            return null;
        }

        foreach (var assembly in Own)
        {
            if (assembly.GetType(fullName, throwOnError: false) is { } own)
            {
                return own;
            }
        }

        try
        {
            return Type.GetType(fullName, throwOnError: false);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
