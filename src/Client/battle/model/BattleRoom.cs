using Client.Battle.Behaviour;
using Client.Battle.Skills;

namespace Client.Battle.Model;

/// <summary>
/// Room made at battle load in the lists and sets that fill for the first time in the middle of a fight (live
/// controls, the grid's cell holders), sized by the battle's units, and what units would otherwise read at their
/// first strike, so that no tick grows or reads them. Main thread only.
/// </summary>
internal static class BattleRoom
{
    // Where the two lines meet a cell may be held by a dozen units, more the denser the battle.
    private const int CellHoldersAtLeast = 12;
    private const int UnitsPerCellHolder = 100;

    public static void Reserve(IReadOnlyList<NormalControl> units)
    {
        ArgumentNullException.ThrowIfNull(units);
        ControlHub.Reserve(units.Count);
        mMapModel.Current?.ReserveHolders(CellHoldersAtLeast + (units.Count / UnitsPerCellHolder));
        SkillDataV2.PrepareNames();
        FixUtil.FightSceneLogic.ReserveSockets(NormalControl.MostSockets(units));
        // Read from the script once per battle: now rather than at the first blow.
        _ = ArmyManager.LowLevelRule();
        foreach (var unit in units)
        {
            if (unit.fsm?.states.Find(s => s is AttackHeroStateV4) is AttackHeroStateV4 attack)
            {
                attack.PrepareNames();
            }
        }
    }
}
