using System.Reflection;
using System.Runtime.Loader;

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

    /// <summary>A type the script refers to, from its assembly in the default context; null when it does not resolve.</summary>
    public static Type? Resolve(string fullName, string assemblyName) => Resolve(fullName, AssemblyOf(assemblyName));

    /// <summary>A type of an assembly <see cref="AssemblyOf"/> gave; null when the assembly or the name does not resolve.</summary>
    public static Type? Resolve(string fullName, Assembly? assembly)
    {
        try
        {
            return assembly?.GetType(fullName, throwOnError: false);
        }
        catch (ArgumentException)
        {
            // A damaged reference: an empty or malformed type name.
            return null;
        }
    }

    /// <summary>The assembly of that name in the default context; null when it does not resolve.</summary>
    public static Assembly? AssemblyOf(string assemblyName)
    {
        try
        {
            return AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(assemblyName));
        }
        catch (IOException)
        {
            return null;
        }
        catch (BadImageFormatException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            // A damaged reference: an empty or malformed assembly name.
            return null;
        }
    }
}
