namespace Engine.Core;

/// <summary>Keeps a public field out of scene and template data (and out of editors).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideFieldAttribute : Attribute;
