namespace Engine.Resources;

/// <summary>One indexed built-in file.</summary>
public sealed record ResourceFile(string FullPath, string Extension, AssetKind Kind);
