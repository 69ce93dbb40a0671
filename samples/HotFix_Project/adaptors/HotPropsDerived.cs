/// <summary>
/// Adds nothing to HotProps, through which it is also a PropertyMgr.
/// </summary>
public sealed class HotPropsDerived : HotProps
{
}
