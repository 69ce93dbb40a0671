/// <summary>
/// Adds nothing to HotBase, so only its type and its two-level inheritance matter.
/// </summary>
public sealed class HotDerived : HotBase
{
}
