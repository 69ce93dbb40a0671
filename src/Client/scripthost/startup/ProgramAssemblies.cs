using System.Reflection;
using System.Runtime.Loader;

namespace Client.ScriptHost;

/// <summary>The program types the script refers to by assembly and full name, as the default context holds them.</summary>
internal static class ProgramAssemblies
{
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

    /// <summary>The display name of an assembly reference; empty when the reference is damaged.</summary>
    public static string NameOf(System.Reflection.Metadata.AssemblyReference reference)
    {
        try
        {
            return reference.GetAssemblyName().FullName;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or FileLoadException or System.Security.SecurityException)
        {
            return "";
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
