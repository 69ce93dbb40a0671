/*
 * Holds one level of one hero skill, built from a table line already split into 21 cells. The
 * constructor converts each cell by its zero-based index through TableCells, and the index must
 * follow the table's column order. ToString passes the finished row to RowText.
 */
namespace Client.Foundation;

/// <summary>A row of the hero-skill table: one skill at one level.</summary>
public sealed class cfg_skill_value
{
    public int id;
    public int level;
    public string skillName;
    public string skillDescription;
    public int isActive;
    public float jinChangCd;
    public float trigger_Rate;
    public float triggerCd;
    public int suipian;
    public int suipian_num;
    public int gold;
    public int soul_level_limit;
    public int item;
    public int item_num;
    public string side;
    public string filter_type;
    public string isArenaSelect;
    public string target_type;
    public string isPoint;
    public string arena_paramters;
    public string effects;

    /// <summary>Reads the cells by position (21 columns).</summary>
    public cfg_skill_value(string[] arr)
    {
        // A missing array throws here instead of giving an empty row. Past this check every field
        // is assigned, which lets the strings be declared non-nullable.
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        level = TableCells.Int(arr, 1, nameof(level));
        skillName = TableCells.Text(arr, 2, nameof(skillName));
        skillDescription = TableCells.Text(arr, 3, nameof(skillDescription));
        // Kept as the number in the cell, not turned into a bool; isArenaSelect and isPoint below
        // are kept as text, so the three cannot be tested in the same way.
        isActive = TableCells.Int(arr, 4, nameof(isActive));
        jinChangCd = TableCells.Float(arr, 5, nameof(jinChangCd));
        trigger_Rate = TableCells.Float(arr, 6, nameof(trigger_Rate));
        triggerCd = TableCells.Float(arr, 7, nameof(triggerCd));
        suipian = TableCells.Int(arr, 8, nameof(suipian));
        suipian_num = TableCells.Int(arr, 9, nameof(suipian_num));
        gold = TableCells.Int(arr, 10, nameof(gold));
        soul_level_limit = TableCells.Int(arr, 11, nameof(soul_level_limit));
        item = TableCells.Int(arr, 12, nameof(item));
        item_num = TableCells.Int(arr, 13, nameof(item_num));
        // Cells 14 to 20 are stored as strings without being interpreted, so a malformed value in
        // them is not detected by this constructor's own code.
        side = TableCells.Str(arr, 14, nameof(side));
        filter_type = TableCells.Str(arr, 15, nameof(filter_type));
        isArenaSelect = TableCells.Str(arr, 16, nameof(isArenaSelect));
        target_type = TableCells.Str(arr, 17, nameof(target_type));
        isPoint = TableCells.Str(arr, 18, nameof(isPoint));
        arena_paramters = TableCells.Str(arr, 19, nameof(arena_paramters));
        effects = TableCells.Str(arr, 20, nameof(effects));
    }

    /// <summary>Debug text: name : value of every field, one after the other.</summary>
    public override string ToString() => RowText.Joined(this);
}
