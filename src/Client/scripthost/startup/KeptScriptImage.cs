namespace Client.ScriptHost;

/// <summary>A kept script image: the bytes to load, how many sites the rewrite changed, and the program types the script refers to.</summary>
internal sealed record KeptScriptImage(byte[] Image, int RewrittenSites, IReadOnlyList<(string FullName, string AssemblyName)> ReferencedTypes);
