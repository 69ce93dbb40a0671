namespace Engine.Resources;

/// <summary>Stores a non-public field (or a property) in templates and scenes.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StoredFieldAttribute : Attribute
{
}
