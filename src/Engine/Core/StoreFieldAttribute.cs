namespace Engine.Core;

/// <summary>Stores a field with scene and template data even when it is not public.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoreFieldAttribute : Attribute;
