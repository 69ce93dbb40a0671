namespace Engine.Resources;

/// <summary>One entry of a bundle's table of contents: where an asset's bytes lie in the file.</summary>
public readonly record struct BundleEntry(string Name, BundleAssetKind Kind, long Offset, long Length, uint Crc);
