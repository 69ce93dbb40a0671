using Client.Battle.Model;
using Client.Battle.Skills;

namespace Client.Battle.Behaviour;

/// <summary>Whether a unit is held by a control debuff: knocked (2031) or frozen (2032).</summary>
internal static class ControlQuery
{
    private const DeBuffType Knock = (DeBuffType)2031;
    private const DeBuffType Freeze = (DeBuffType)2032;

    /// <summary>
    /// True at the first knock or freeze on the unit, in the order the debuffs were added;
    /// <paramref name="needContorlByOut"/> is true when that one is a freeze (it also holds the animation).
    /// </summary>
    public static bool BeControl(NormalControl owner, out bool needContorlByOut)
    {
        needContorlByOut = false;
        var units = DebuffMgr.Instance.debuffUnits;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.owner != owner)
            {
                continue;
            }

            var id = unit.deBuff.deBuffType;
            if (id == Knock || id == Freeze)
            {
                needContorlByOut = id == Freeze;
                return true;
            }
        }

        return false;
    }
}
