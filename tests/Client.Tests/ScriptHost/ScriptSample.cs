using Client.Foundation;
using Client.ScriptHost;

namespace Client.Tests.ScriptHost;

/// <summary>The sample script assemblies as the build copies them next to the tests (under DLL/).</summary>
internal static class ScriptSample
{
    public const string Project = "HotFix_Project";
    public const string Refused = "HotFix_Refused";

    public static byte[] Dll(string name = Project) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "DLL", name + ".dll"));

    public static byte[] Pdb(string name = Project) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "DLL", name + ".pdb"));

    /// <summary>Drops any domain and loads a fresh one.</summary>
    public static ScriptDomain Load(string name = Project, bool symbols = false)
    {
        ScriptRuntimeManager.appdomain = null;
        ScriptRuntimeManager.InstanceAppDomain(Dll(name), symbols ? Pdb(name) : null);
        return ScriptRuntimeManager.appdomain!;
    }

    public static void Drop() => ScriptRuntimeManager.appdomain = null;

    public static InvokeStack Field(string name, params object?[] written) =>
        new(name, InvokeType.Field, written.Length == 0 ? null : [.. written]);

    public static InvokeStack Property(string name, params object?[] written) =>
        new(name, InvokeType.Property, written.Length == 0 ? null : [.. written]);

    public static InvokeStack Method(string name, params object?[] args) =>
        new(name, InvokeType.Method, args.Length == 0 ? null : [.. args]);
}
