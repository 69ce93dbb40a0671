using System.Reflection;
using System.Runtime.Loader;
using Mono.Cecil;

namespace Client.ScriptHost;

/// <summary>
/// Lets the image reader see the program's own assemblies (those of the default context). Their files are read on
/// demand and released when the image is disposed, right after the load.
/// </summary>
internal sealed class ProgramAssemblyResolver : IAssemblyResolver
{
    private readonly Dictionary<string, AssemblyDefinition?> cache = new(StringComparer.Ordinal);

    public AssemblyDefinition? Resolve(AssemblyNameReference name) => Resolve(name, new ReaderParameters());

    public AssemblyDefinition? Resolve(AssemblyNameReference name, ReaderParameters parameters)
    {
        if (cache.TryGetValue(name.Name, out var known))
        {
            return known;
        }

        AssemblyDefinition? definition = null;
        var path = FindPath(name.Name);
        if (path != null)
        {
            // Read on demand from the file (only the parts the image needs); the file is released with the image.
            definition = AssemblyDefinition.ReadAssembly(path, new ReaderParameters { AssemblyResolver = this, ReadingMode = ReadingMode.Deferred });
        }

        cache[name.Name] = definition;
        return definition;
    }

    public void Dispose()
    {
        foreach (var definition in cache.Values)
        {
            definition?.Dispose();
        }

        cache.Clear();
    }

    private static string? FindPath(string simpleName)
    {
        foreach (var assembly in AssemblyLoadContext.Default.Assemblies)
        {
            if (string.Equals(assembly.GetName().Name, simpleName, StringComparison.Ordinal) && !string.IsNullOrEmpty(assembly.Location))
            {
                return assembly.Location;
            }
        }

        if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is string trusted)
        {
            foreach (var candidate in trusted.Split(Path.PathSeparator))
            {
                if (string.Equals(Path.GetFileNameWithoutExtension(candidate), simpleName, StringComparison.Ordinal))
                {
                    return candidate;
                }
            }
        }

        try
        {
            var loaded = AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(simpleName));
            return string.IsNullOrEmpty(loaded.Location) ? null : loaded.Location;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }
}
