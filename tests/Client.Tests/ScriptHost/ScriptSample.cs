/*
 * Supplies the tests with script assemblies and puts them into the static domain of
 * ScriptRuntimeManager. Load replaces the current domain and Drop clears it, so tests that use
 * them share one slot and cannot hold two live domains there. Cut and Write produce altered images
 * as bytes, and the last three helpers build the steps that Invoke takes.
 */
using Client.Foundation;
using Client.ScriptHost;
using Mono.Cecil;

namespace Client.Tests.ScriptHost;

/// <summary>The sample script assemblies as the build copies them next to the tests (under DLL/).</summary>
internal static class ScriptSample
{
    public const string Project = "HotFix_Project";
    public const string Refused = "HotFix_Refused";
    public const string RefusedApi = "HotFix_RefusedApi";

    public static byte[] Dll(string name = Project) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "DLL", name + ".dll"));

    public static byte[] Pdb(string name = Project) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "DLL", name + ".pdb"));

    /// <summary>Drops any domain and loads a fresh one.</summary>
    public static ScriptDomain Load(string name = Project, bool symbols = false)
    {
        // Must come first: InstanceAppDomain ignores the call while a domain is set, and the old
        // one would be returned as if fresh.
        ScriptRuntimeManager.appdomain = null;
        ScriptRuntimeManager.InstanceAppDomain(Dll(name), symbols ? Pdb(name) : null);
        return ScriptRuntimeManager.appdomain!;
    }

    public static void Drop() => ScriptRuntimeManager.appdomain = null;

    /// <summary>The assembly with only the types of one namespace (and the compiler's module-level helpers) kept.</summary>
    public static byte[] Cut(string name, string ns)
    {
        using var module = ModuleDefinition.ReadModule(new MemoryStream(Dll(name)));
        var types = module.Types;
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // the type after each removed one.
        for (var i = types.Count - 1; i >= 0; i--)
        {
            if (types[i].Namespace != ns && !types[i].Name.StartsWith('<'))
            {
                types.RemoveAt(i);
            }
        }

        return Write(module);
    }

    public static byte[] Write(ModuleDefinition module)
    {
        ArgumentNullException.ThrowIfNull(module);
        using var written = new MemoryStream();
        module.Write(written);
        return written.ToArray();
    }

    /// <summary>
    /// With no values the step carries null instead of an empty list: Field("count") passes null,
    /// Field("count", 3) a list holding 3.
    /// </summary>
    public static InvokeStack Field(string name, params object?[] written) =>
        new(name, InvokeType.Field, written.Length == 0 ? null : [.. written]);

    public static InvokeStack Property(string name, params object?[] written) =>
        new(name, InvokeType.Property, written.Length == 0 ? null : [.. written]);

    public static InvokeStack Method(string name, params object?[] args) =>
        new(name, InvokeType.Method, args.Length == 0 ? null : [.. args]);
}
