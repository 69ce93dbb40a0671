using Client.Battle.Behaviour;

namespace Client.Battle.Model;

/// <summary>
/// Room made at battle load in the lists and sets that fill for the first time in the middle of a fight (live
/// controls, the grid's cell holders), sized by the battle's units, so that no tick grows them. Main thread only.
/// </summary>
internal static class BattleRoom
{
    // A cell seldom holds more than a few units, and more the denser the battle: one more per hundred units.
    private const int CellHoldersAtLeast = 4;
    private const int UnitsPerCellHolder = 100;

    public static void Reserve(int units)
    {
        ControlHub.Reserve(units);
        mMapModel.Current?.ReserveHolders(CellHoldersAtLeast + (units / UnitsPerCellHolder));
    }
}
