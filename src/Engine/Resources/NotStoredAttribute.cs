namespace Engine.Resources;

/// <summary>Keeps a public field or property out of templates and scenes.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotStoredAttribute : Attribute
{
}
