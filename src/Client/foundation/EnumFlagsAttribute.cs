namespace Client.Foundation;

/// <summary>Marks an enumeration field that an editor shows as bit flags; no behaviour at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagsAttribute : Attribute
{
}
