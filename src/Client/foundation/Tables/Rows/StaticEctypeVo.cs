/*
 * Holds one adventure stage, built from a table line already split into 26 cells. The constructor
 * converts the cells by zero-based index through TableCells and stores them in properties that
 * stay settable afterwards. Part of a stage is stored three times, under the suffixes diff1 to
 * diff3, and the cells of one suffix do not lie side by side. A null array gives a stage with
 * nothing filled in.
 */
namespace Client.Foundation;

/// <summary>A stage of the adventure mode (26 columns; read-write properties).</summary>
public sealed class StaticEctypeVo
{
    public int id { get; set; }
    public int chapter_id { get; set; }
    public string? name { get; set; }
    public string? desc { get; set; }
    public int pre_id { get; set; }
    public int energy { get; set; }
    public int fail_return_energy { get; set; }
    public int level { get; set; }
    public int day_atk_num { get; set; }
    public string? soul_diff1 { get; set; }
    public string? soul_diff2 { get; set; }
    public string? soul_diff3 { get; set; }
    public string? reward_diff1 { get; set; }
    public string? reward_diff2 { get; set; }
    public string? reward_diff3 { get; set; }
    public int bg_img { get; set; }
    public int sweep_extra_item { get; set; }
    public int sweep_extra_item_num { get; set; }
    public int icon { get; set; }
    public int type { get; set; }
    public int ship_assembling_id_diff1 { get; set; }
    public int ship_level_diff1 { get; set; }
    public int ship_assembling_id_diff2 { get; set; }
    public int ship_level_diff2 { get; set; }
    public int ship_assembling_id_diff3 { get; set; }
    public int ship_level_diff3 { get; set; }

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public StaticEctypeVo(string[]? arr)
    {
        // Returns before any cell is read, so every number stays 0 and every string null; callers
        // that may pass null must be ready for null text.
        if (arr == null)
        {
            return;
        }

        id = TableCells.Int(arr, 0, nameof(id));
        chapter_id = TableCells.Int(arr, 1, nameof(chapter_id));
        name = TableCells.Text(arr, 2, nameof(name));
        desc = TableCells.Text(arr, 3, nameof(desc));
        pre_id = TableCells.Int(arr, 4, nameof(pre_id));
        energy = TableCells.Int(arr, 5, nameof(energy));
        fail_return_energy = TableCells.Int(arr, 6, nameof(fail_return_energy));
        level = TableCells.Int(arr, 7, nameof(level));
        day_atk_num = TableCells.Int(arr, 8, nameof(day_atk_num));
        // Cells 9 to 14 go through QuoteTrimmed, while name and desc use Text. They are grouped by
        // kind: the three soul cells first, then the three reward cells.
        soul_diff1 = TableCells.QuoteTrimmed(arr, 9, nameof(soul_diff1));
        soul_diff2 = TableCells.QuoteTrimmed(arr, 10, nameof(soul_diff2));
        soul_diff3 = TableCells.QuoteTrimmed(arr, 11, nameof(soul_diff3));
        reward_diff1 = TableCells.QuoteTrimmed(arr, 12, nameof(reward_diff1));
        reward_diff2 = TableCells.QuoteTrimmed(arr, 13, nameof(reward_diff2));
        reward_diff3 = TableCells.QuoteTrimmed(arr, 14, nameof(reward_diff3));
        bg_img = TableCells.Int(arr, 15, nameof(bg_img));
        sweep_extra_item = TableCells.Int(arr, 16, nameof(sweep_extra_item));
        sweep_extra_item_num = TableCells.Int(arr, 17, nameof(sweep_extra_item_num));
        icon = TableCells.Int(arr, 18, nameof(icon));
        type = TableCells.Int(arr, 19, nameof(type));
        // The last six cells are grouped by suffix instead, assembling id before level. Everything
        // for diff2, for example, sits in cells 10, 13, 22 and 23, so a change to one suffix
        // touches separate places.
        ship_assembling_id_diff1 = TableCells.Int(arr, 20, nameof(ship_assembling_id_diff1));
        ship_level_diff1 = TableCells.Int(arr, 21, nameof(ship_level_diff1));
        ship_assembling_id_diff2 = TableCells.Int(arr, 22, nameof(ship_assembling_id_diff2));
        ship_level_diff2 = TableCells.Int(arr, 23, nameof(ship_level_diff2));
        ship_assembling_id_diff3 = TableCells.Int(arr, 24, nameof(ship_assembling_id_diff3));
        ship_level_diff3 = TableCells.Int(arr, 25, nameof(ship_level_diff3));
    }
}
