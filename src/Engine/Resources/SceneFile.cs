namespace Engine.Resources;

/// <summary>A scene's file in the built-in resources: its path (no extension) and JSON bytes.</summary>
public sealed record SceneFile(string Path, byte[] Json);
