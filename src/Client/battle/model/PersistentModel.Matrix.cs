/*
 * Edits, queries and saves the nine places of one formation, kept in modelData._curSaveMatrix as a
 * flat array indexed column + row × 3. Edits by row and column go through Index, which rejects
 * places off the grid; walks that need server order go through VisitIndex. Single-place edits
 * change memory and then raise their signal, while the file is written by SaveItSelf. Hero records
 * and the player's level come from the script's data pool, whose absence throws.
 */
using System.Globalization;
using System.Text;
using Client.Foundation;

namespace Client.Battle.Model;

/// <summary>Changes and queries of one formation; places are visited in server-position order.</summary>
public sealed partial class PersistentModel
{
    /// <summary>
    /// Made on first use, because a model from the parameterless constructor has no array yet.
    /// ResetAllMarixUnit replaces the array, so a reference kept across that call points at the old
    /// places.
    /// </summary>
    private Slot[] Slots => modelData._curSaveMatrix ??= EmptySlots();

    /// <summary>The matrix string: nine dbIds in server-position order, "0" for an empty place.</summary>
    public string matrix
    {
        get
        {
            var text = new StringBuilder();
            for (var k = 0; k < 9; k++)
            {
                if (k > 0)
                {
                    text.Append(',');
                }

                // Positions 0, 1, 2 read slots 6, 3, 0 (column 0 from row 2 down), then 7, 4, 1
                // and 8, 5, 2. A lone hero 42 at row 2, column 0 gives "42,0,0,0,0,0,0,0,0".
                var slot = Slots[VisitIndex(k)];
                text.Append(slot.IsOccupied ? slot.dbId.ToString(CultureInfo.InvariantCulture) : "0");
            }

            return text.ToString();
        }
    }

    public bool hasFriendSoul => Array.Exists(Slots, static s => s.isFriend);

    /// <summary>
    /// Counts friends too, unlike powerNum and getListCacheSoul.
    /// </summary>
    public int curStandSoulNum => Array.FindAll(Slots, static s => s.IsOccupied).Length;

    /// <summary>
    /// Empty places are skipped, so an index in this list is not a server position.
    /// </summary>
    public List<long> curMartixSoulDbIdNums
    {
        get
        {
            var result = new List<long>();
            for (var k = 0; k < 9; k++)
            {
                var slot = Slots[VisitIndex(k)];
                if (slot.IsOccupied)
                {
                    result.Add(slot.dbId);
                }
            }

            return result;
        }
    }

    /// <summary>
    /// Overwrites whatever stood there and does not look for the same dbId elsewhere; a caller
    /// moving a hero must clear the old place itself.
    /// </summary>
    public void SetMatrixUnit(int grid_row, int grid_col, long dbId, int soulId, bool isFriend)
    {
        var slot = Slots[Index(grid_row, grid_col)];
        slot.dbId = dbId;
        slot.soulId = soulId;
        slot.isFriend = isFriend;
        // Raised after the fields are set, so a listener that reads the formation sees the new
        // unit.
        setMatrixUnitSignal?.Invoke(grid_row, grid_col, dbId);
        Debugger.Log(" SetMatrixUnit => " + grid_row + " : " + grid_col + " => " + dbId + " => " + soulId + " => " + isFriend);
    }

    public void ResetMarixUnit(int grid_row, int grid_col)
    {
        Slots[Index(grid_row, grid_col)] = Slot.Empty();
        reSetMatrixUnitSignal?.Invoke(grid_row, grid_col);
    }

    /// <summary>
    /// Raises no signal, unlike clearing places one by one; listeners must be refreshed separately.
    /// </summary>
    public void ResetAllMarixUnit() => modelData._curSaveMatrix = EmptySlots();

    /// <summary>
    /// Goes on after a match, so a hero standing in several places leaves all of them, with one
    /// reset signal for each.
    /// </summary>
    public void RemoveHero(long heroDbId)
    {
        for (var k = 0; k < 9; k++)
        {
            var index = VisitIndex(k);
            var slot = Slots[index];
            if (slot.IsOccupied && slot.dbId == heroDbId)
            {
                // Turns the slot index back into row and column: 7 becomes row 2, column 1.
                ResetMarixUnit(index / 3, index % 3);
            }
        }
    }

    public void SetCurMotherShip(long curSelectMotherShipId)
    {
        modelData._curSelectMotherShip = curSelectMotherShipId;
        setCurSelectMotherShipSignal?.Invoke(curSelectMotherShipId);
    }

    /// <summary>
    /// long.MinValue marks that no ship is selected; listeners receive the same marker.
    /// </summary>
    public void ResetCurMotherShip()
    {
        modelData._curSelectMotherShip = long.MinValue;
        resetCurSelectMotherShipSignal?.Invoke(long.MinValue);
    }

    /// <summary>Drops the friends' places (no signal) and saves; nothing when there is no ready model or the battle is local.</summary>
    public void SaveItSelf()
    {
        var ready = GlobalShareFightData.Instance.readyFightModel;
        if (ready == null || ready.isDriverByLocal)
        {
            return;
        }

        // This is the live array, not a copy, so friends vanish from the formation in memory as
        // well as from the file.
        var slots = Slots;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].isFriend)
            {
                slots[i] = Slot.Empty();
            }
        }

        var (playerId, roleId) = Account();
        Save(this, playerId, roleId, modelData.identiy ?? string.Empty, Extend);
    }

    public bool isMatrixZero() => curStandSoulNum == 0;

    public bool isInBattle(long heroDbId) => Array.Exists(Slots, s => s.IsOccupied && s.dbId == heroDbId);

    public bool IsFriendSoul(long soulDbId) => Array.Exists(Slots, s => s.dbId == soulDbId && s.isFriend);

    /// <summary>For each column, the row and column of its first matching place from row 2 down.</summary>
    public List<int> GetCurSoulDbIdMartixPosition(long dbId)
    {
        var result = new List<int>();
        for (var col = 0; col < 3; col++)
        {
            for (var row = 2; row >= 0; row--)
            {
                if (Slots[GetMatrixIndex(row, col)].dbId == dbId)
                {
                    result.Add(row);
                    result.Add(col);
                    // One place per column at most, so the flat list holds up to three pairs. A
                    // dbId in slots 7 and 1 gives only 2, 1.
                    break;
                }
            }
        }

        return result;
    }

    /// <summary>{row, column} of the first place in visiting order with that soulId (occupied or not), or null.</summary>
    public int[]? HasSameSoulId(int soulId)
    {
        for (var k = 0; k < 9; k++)
        {
            var index = VisitIndex(k);
            if (Slots[index].soulId == soulId)
            {
                return [index / 3, index % 3];
            }
        }

        return null;
    }

    public bool isReachLimit()
    {
        // Debug mode answers before the script is asked, so it needs no data pool.
        if (FixAppConst.FightDebugMode)
        {
            return false;
        }

        var pool = ScriptRuntimeManager.DataPoolObj
            ?? throw new InvalidOperationException("The script's data pool (\"DataPool\") is not available.");
        var level = ScriptRuntimeManager.Invoke(pool, [new("roleInfo", InvokeType.Field), new("level", InvokeType.Property)]) is int l
            ? l
            : throw new InvalidCastException("The data pool's roleInfo.level is not an int.");
        return curStandSoulNum > Formula.GetCurSoulNumLimit(level, Formula.CurSoulNumLimitType.getNumFromLevel);
    }

    public int powerNum()
    {
        var sum = 0;
        foreach (var slot in Slots)
        {
            if (slot.IsOccupied && !slot.isFriend)
            {
                sum += Formula.GetSoulBattlePower(slot.dbId);
            }
        }

        // Without own heroes the result is 0 and the ship's power is not asked for.
        if (sum == 0)
        {
            return 0;
        }

        // The ship's power multiplies the heroes' sum, and the cast drops any fraction.
        return (int)(sum * Formula.GetShipBattlePower(modelData._curSelectMotherShip));
    }

    /// <summary>
    /// Own heroes' script records in server order; a hero the script does not return stays in the
    /// list as null.
    /// </summary>
    public List<object?> getListCacheSoul()
    {
        var result = new List<object?>();
        for (var k = 0; k < 9; k++)
        {
            var slot = Slots[VisitIndex(k)];
            if (slot.IsOccupied && !slot.isFriend)
            {
                result.Add(HeroRecord(slot.dbId));
            }
        }

        return result;
    }

    /// <summary>
    /// Keeps one entry per record of getListCacheSoul, so both lists line up by index; a missing
    /// record or missing config pool gives null.
    /// </summary>
    public List<ConfigHeroVo?> getListSoul()
    {
        var result = new List<ConfigHeroVo?>();
        foreach (var hero in getListCacheSoul())
        {
            result.Add(hero == null ? null : ConfigHeroPool.Instance?.GetConfigHeroVo(ScriptRecord.Int(hero, "soulId")));
        }

        return result;
    }

    private static int Index(int row, int col)
    {
        // The cast turns negatives into large numbers, so one comparison checks both ends.
        // Unchecked, (0, 3) would silently give slot 3, which is (1, 0).
        if ((uint)row > 2 || (uint)col > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(row), $"Formation place ({row}, {col}) is outside the 3 × 3 formation.");
        }

        return GetMatrixIndex(row, col);
    }
}
