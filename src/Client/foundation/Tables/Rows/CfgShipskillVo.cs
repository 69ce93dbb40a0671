/*
 * Stores one level of a ship skill, read from eighteen cells by position. The constructor parses
 * the numeric columns, while the targeting and effect columns stay as strings, so code that uses
 * them has to interpret their contents itself.
 */
namespace Client.Foundation;

/// <summary>A row of the ship-skill table: one skill at one level.</summary>
public sealed class CfgShipskillVo
{
    public int skillId;
    public int skill_level;
    public string? skillName;
    public string? skillDescription;
    /// <summary>
    /// Both cooldown columns are doubles, where the ship and troop rows use float for their
    /// fractional values.
    /// </summary>
    public double jinChang_Cd;
    public double trigger_cd;
    public int moralUse;
    public string? side;
    public string? filter_type;
    /// <summary>
    /// Despite its name this is text and not a bool, as is isPoint; no conversion to a flag happens
    /// in this class.
    /// </summary>
    public string? isArenaSelect;
    public string? target_type;
    public string? isPoint;
    public string? arena_paramters;
    public string? effects;
    public int open_lv;
    public int no;
    public int lvup_gold;
    public int lvup_item_num;

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public CfgShipskillVo(string[]? arr)
    {
        // A null array leaves skillId and skill_level at 0 and the strings null.
        if (arr == null)
        {
            return;
        }

        skillId = TableCells.Int(arr, 0, nameof(skillId));
        skill_level = TableCells.Int(arr, 1, nameof(skill_level));
        skillName = TableCells.Text(arr, 2, nameof(skillName));
        skillDescription = TableCells.Text(arr, 3, nameof(skillDescription));
        jinChang_Cd = TableCells.Double(arr, 4, nameof(jinChang_Cd));
        trigger_cd = TableCells.Double(arr, 5, nameof(trigger_cd));
        moralUse = TableCells.Int(arr, 6, nameof(moralUse));
        side = TableCells.Str(arr, 7, nameof(side));
        filter_type = TableCells.Str(arr, 8, nameof(filter_type));
        isArenaSelect = TableCells.Str(arr, 9, nameof(isArenaSelect));
        target_type = TableCells.Str(arr, 10, nameof(target_type));
        isPoint = TableCells.Str(arr, 11, nameof(isPoint));
        arena_paramters = TableCells.Str(arr, 12, nameof(arena_paramters));
        effects = TableCells.Str(arr, 13, nameof(effects));
        // Integer columns resume here after the run of text in cells 7 to 13.
        open_lv = TableCells.Int(arr, 14, nameof(open_lv));
        no = TableCells.Int(arr, 15, nameof(no));
        lvup_gold = TableCells.Int(arr, 16, nameof(lvup_gold));
        lvup_item_num = TableCells.Int(arr, 17, nameof(lvup_item_num));
    }
}
