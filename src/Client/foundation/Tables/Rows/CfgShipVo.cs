/*
 * Carries one mother-ship row as public fields and gives indexed access to its eight lattice
 * values. The constructor fills the fields from 44 cells by fixed position, and GetEquipSlotState
 * later picks one of lattice1 to lattice8 from a zero-based slot number. The fields are public and
 * writable, and that method reads them at the time of the call, so a later change to a lattice
 * field shows in its result.
 */
using System.Globalization;

namespace Client.Foundation;

/// <summary>A row of the mother-ship table (44 columns).</summary>
public sealed class CfgShipVo
{
    public int id;
    public string? name;
    public int avatar_id;
    public int level;
    public int quality;
    public int damage_type;
    public string? desc;
    public float morale;
    public float morale_max;
    public float morale_recover;
    public float atk;
    public float inc_damage;
    public float atk_all_add;
    public float def_all_add;
    public float hp_all_add;
    public float inc_damage_all_add;
    public float light_resist_all_add;
    public float entity_resist_all_add;
    /// <summary>
    /// The field names count from 1 but GetEquipSlotState counts from 0, so slot 0 is lattice1 and
    /// slot 7 is lattice8; any other slot number throws an ArgumentException.
    /// </summary>
    public int lattice1;
    public int lattice2;
    public int lattice3;
    public int lattice4;
    public int lattice5;
    public int lattice6;
    public int lattice7;
    public int lattice8;
    public int durable;
    public int win_durable;
    public int lose_durable;
    public int money;
    public int lan_skill;
    public int lan_skill_up;
    public int ship_skill;
    public int ship_skill_lvup;
    public int ecm_skill;
    public int ecm_skill_lvup;
    public int combat_ecm_skill;
    public int combat_ecm_skill_lvup;
    public int charge_skill;
    public int charge_skill_lvup;
    /// <summary>
    /// Unlike the skill fields before it, this one has no level-up partner, so the columns cannot
    /// be walked as regular pairs.
    /// </summary>
    public int special_skill;
    public int basics_space;
    public int basics_space_lvup;
    public string? ship_info;

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public CfgShipVo(string[]? arr)
    {
        // A null array ends here with numbers at 0 and strings null. GetEquipSlotState still works
        // on such a row and returns 0 for slots 0 to 7.
        if (arr == null)
        {
            return;
        }

        // Each call passes the cell index and the field's own name. Inserting a column in the
        // table shifts the index of every later field, while renaming a field changes the name
        // handed to the reader.
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Text(arr, 1, nameof(name));
        avatar_id = TableCells.Int(arr, 2, nameof(avatar_id));
        level = TableCells.Int(arr, 3, nameof(level));
        quality = TableCells.Int(arr, 4, nameof(quality));
        damage_type = TableCells.Int(arr, 5, nameof(damage_type));
        desc = TableCells.Text(arr, 6, nameof(desc));
        // Cells 7 to 17 are read as floats; the numeric columns before and after this run are
        // integers.
        morale = TableCells.Float(arr, 7, nameof(morale));
        morale_max = TableCells.Float(arr, 8, nameof(morale_max));
        morale_recover = TableCells.Float(arr, 9, nameof(morale_recover));
        atk = TableCells.Float(arr, 10, nameof(atk));
        inc_damage = TableCells.Float(arr, 11, nameof(inc_damage));
        atk_all_add = TableCells.Float(arr, 12, nameof(atk_all_add));
        def_all_add = TableCells.Float(arr, 13, nameof(def_all_add));
        hp_all_add = TableCells.Float(arr, 14, nameof(hp_all_add));
        inc_damage_all_add = TableCells.Float(arr, 15, nameof(inc_damage_all_add));
        light_resist_all_add = TableCells.Float(arr, 16, nameof(light_resist_all_add));
        entity_resist_all_add = TableCells.Float(arr, 17, nameof(entity_resist_all_add));
        // Slot p is stored in cell 18 + p. Slot 3, for example, is lattice4 and comes from cell
        // 21.
        lattice1 = TableCells.Int(arr, 18, nameof(lattice1));
        lattice2 = TableCells.Int(arr, 19, nameof(lattice2));
        lattice3 = TableCells.Int(arr, 20, nameof(lattice3));
        lattice4 = TableCells.Int(arr, 21, nameof(lattice4));
        lattice5 = TableCells.Int(arr, 22, nameof(lattice5));
        lattice6 = TableCells.Int(arr, 23, nameof(lattice6));
        lattice7 = TableCells.Int(arr, 24, nameof(lattice7));
        lattice8 = TableCells.Int(arr, 25, nameof(lattice8));
        durable = TableCells.Int(arr, 26, nameof(durable));
        win_durable = TableCells.Int(arr, 27, nameof(win_durable));
        lose_durable = TableCells.Int(arr, 28, nameof(lose_durable));
        money = TableCells.Int(arr, 29, nameof(money));
        // Cells 30 to 39 alternate between a skill and its level-up value, with the skill on the
        // even index. The single special_skill at 40 breaks the rhythm, so basics_space falls on
        // 41 and its level-up value on 42.
        lan_skill = TableCells.Int(arr, 30, nameof(lan_skill));
        lan_skill_up = TableCells.Int(arr, 31, nameof(lan_skill_up));
        ship_skill = TableCells.Int(arr, 32, nameof(ship_skill));
        ship_skill_lvup = TableCells.Int(arr, 33, nameof(ship_skill_lvup));
        ecm_skill = TableCells.Int(arr, 34, nameof(ecm_skill));
        ecm_skill_lvup = TableCells.Int(arr, 35, nameof(ecm_skill_lvup));
        combat_ecm_skill = TableCells.Int(arr, 36, nameof(combat_ecm_skill));
        combat_ecm_skill_lvup = TableCells.Int(arr, 37, nameof(combat_ecm_skill_lvup));
        charge_skill = TableCells.Int(arr, 38, nameof(charge_skill));
        charge_skill_lvup = TableCells.Int(arr, 39, nameof(charge_skill_lvup));
        special_skill = TableCells.Int(arr, 40, nameof(special_skill));
        basics_space = TableCells.Int(arr, 41, nameof(basics_space));
        basics_space_lvup = TableCells.Int(arr, 42, nameof(basics_space_lvup));
        ship_info = TableCells.Text(arr, 43, nameof(ship_info));
    }

    /// <summary>The state of equipment slot <paramref name="pos"/> (0 to 7).</summary>
    public int GetEquipSlotState(int pos) => pos switch
    {
        0 => lattice1,
        1 => lattice2,
        2 => lattice3,
        3 => lattice4,
        4 => lattice5,
        5 => lattice6,
        6 => lattice7,
        7 => lattice8,
        _ => throw new ArgumentException("this ? " + pos.ToString(CultureInfo.InvariantCulture), nameof(pos)),
    };
}
