using Client.Battle.Model;
using Client.Battle.Skills;

namespace Client.Battle.Behaviour;

/// <summary>Whether a unit is held by a control debuff: knocked (2031) or frozen (2032).</summary>
internal static class ControlQuery
{
    /// <summary>
    /// True at the first knock or freeze on the unit, in the order the debuffs were added;
    /// <paramref name="needContorlByOut"/> is true when that one is a freeze (it also holds the animation).
    /// </summary>
    public static bool BeControl(NormalControl owner, out bool needContorlByOut) => DebuffMgr.Instance.BeControl(owner, out needContorlByOut);
}
