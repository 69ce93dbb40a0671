using Client.Battle.Model;

/// <summary>A script record on the property bag; a script subclass of it needs no adaptor of its own.</summary>
public class HotProps : PropertyMgr
{
}
