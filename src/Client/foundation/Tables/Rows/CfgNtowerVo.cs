/*
 * Turns one split line of the tower table into seventeen public integers, each read from a fixed
 * cell position. StaticCfgTowerVoDataPool calls the constructor for the lines it is given and
 * appends the results to its list, without an index by id, so finding a floor means searching that
 * list.
 */
namespace Client.Foundation;

/// <summary>A floor of the tower mode (17 integer columns).</summary>
public sealed class CfgNtowerVo
{
    public int id;
    public int e_soul_jade;
    public int h_soul_jade;
    public int e_item_probability;
    public int e_item_index;
    public int e_item_output_type;
    public int h_item_probability;
    public int h_item_index;
    public int h_item_output_type;
    public int e_soul_probability;
    public int e_soul_index;
    public int e_soul_output_type;
    public int h_soul_probability;
    public int h_soul_index;
    public int h_soul_output_type;
    public int treasure_event;
    public int bg_img;

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public CfgNtowerVo(string[]? arr)
    {
        // With a null array the row stays all zeros, so its id of 0 is not a value read from the
        // table.
        if (arr == null)
        {
            return;
        }

        id = TableCells.Int(arr, 0, nameof(id));
        e_soul_jade = TableCells.Int(arr, 1, nameof(e_soul_jade));
        h_soul_jade = TableCells.Int(arr, 2, nameof(h_soul_jade));
        // Cells 3 to 14 form four groups of three, each ordered probability, index, output type:
        // e_item at 3, h_item at 6, e_soul at 9 and h_soul at 12. For example, h_soul_index is the
        // second of its group, so 12 + 1 = 13.
        e_item_probability = TableCells.Int(arr, 3, nameof(e_item_probability));
        e_item_index = TableCells.Int(arr, 4, nameof(e_item_index));
        e_item_output_type = TableCells.Int(arr, 5, nameof(e_item_output_type));
        h_item_probability = TableCells.Int(arr, 6, nameof(h_item_probability));
        h_item_index = TableCells.Int(arr, 7, nameof(h_item_index));
        h_item_output_type = TableCells.Int(arr, 8, nameof(h_item_output_type));
        e_soul_probability = TableCells.Int(arr, 9, nameof(e_soul_probability));
        e_soul_index = TableCells.Int(arr, 10, nameof(e_soul_index));
        e_soul_output_type = TableCells.Int(arr, 11, nameof(e_soul_output_type));
        h_soul_probability = TableCells.Int(arr, 12, nameof(h_soul_probability));
        h_soul_index = TableCells.Int(arr, 13, nameof(h_soul_index));
        h_soul_output_type = TableCells.Int(arr, 14, nameof(h_soul_output_type));
        treasure_event = TableCells.Int(arr, 15, nameof(treasure_event));
        bg_img = TableCells.Int(arr, 16, nameof(bg_img));
    }
}
