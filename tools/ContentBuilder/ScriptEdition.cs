using System.Reflection;
using Mono.Cecil;

namespace ContentBuilder;

/// <summary>
/// The script assembly's "ScriptEdition" metadata (an assembly attribute the script reads about itself): the
/// served copy gets another value than the built-in one, so a run shows which of the two it loaded.
/// </summary>
internal static class ScriptEdition
{
    public const string Key = "ScriptEdition";

    /// <summary>The assembly with its edition set to <paramref name="edition"/>; fails when it declares none.</summary>
    public static byte[] Stamp(byte[] assembly, string edition)
    {
        using var module = ModuleDefinition.ReadModule(new MemoryStream(assembly), new ReaderParameters { ReadSymbols = false });
        var attribute = module.Assembly.CustomAttributes.FirstOrDefault(a =>
            a.AttributeType.FullName == typeof(AssemblyMetadataAttribute).FullName
            && a.ConstructorArguments.Count == 2
            && Equals(a.ConstructorArguments[0].Value, Key))
            ?? throw new ContentException($"the script assembly declares no [assembly: AssemblyMetadata(\"{Key}\", ...)]");
        attribute.ConstructorArguments[1] = new CustomAttributeArgument(module.TypeSystem.String, edition);
        using var output = new MemoryStream();
        module.Write(output);
        return output.ToArray();
    }
}
