using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>
/// The walkability text of the text-map path finders: of its first line, the text between the first and second
/// ':', split on '#' into cells along x, cells along z, cell width, cell height and the cell string. A text that
/// does not give five fields, positive sizes and exactly one character per cell is logged once and reads as an
/// empty map (every query false or none).
/// </summary>
public sealed class TextMap
{
    private TextMap(int columns, int rows, int cellWid, int cellHeight, string cells)
    {
        Columns = columns;
        Rows = rows;
        CellWid = cellWid;
        CellHeight = cellHeight;
        Cells = cells;
    }

    public int Columns { get; }

    public int Rows { get; }

    public int CellWid { get; }

    public int CellHeight { get; }

    public string Cells { get; }

    public static TextMap Parse(string? text)
    {
        var line = (text ?? "").Split('\r', '\n')[0];
        var pieces = line.Split(':');
        var fields = pieces.Length > 1 ? pieces[1].Split('#', StringSplitOptions.RemoveEmptyEntries) : [];
        if (fields.Length < 5 || !Positive(fields[0], out var columns) || !Positive(fields[1], out var rows)
            || !Positive(fields[2], out var width) || !Positive(fields[3], out var height))
        {
            Log.Error("path map: expected \"name:columns#rows#cell width#cell height#cells\", found \"" + Clip(line) + "\"");
            return new TextMap(0, 0, 1, 1, "");
        }

        if ((long)columns * rows != fields[4].Length)
        {
            Log.Error("path map: " + columns + " x " + rows + " cells need as many characters, found " + fields[4].Length);
            return new TextMap(0, 0, 1, 1, "");
        }

        return new TextMap(columns, rows, width, height, fields[4]);
    }

    /// <summary>
    /// The cell of a ground position (x along the columns, z along the rows, truncated toward zero); a position
    /// exactly on the far edge is in the last cell. False outside the map.
    /// </summary>
    public bool TryCell(Vector3 position, out int column, out int row)
    {
        column = Index(position.X, CellWid, Columns);
        row = Index(position.Z, CellHeight, Rows);
        return column >= 0 && column < Columns && row >= 0 && row < Rows;
    }

    private static int Index(float at, int size, int count)
    {
        var i = (int)(at / size);
        return at == (float)count * size && count > 0 ? count - 1 : i;
    }

    private static bool Positive(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;

    private static string Clip(string s) => s.Length > 60 ? s[..60] + "..." : s;
}
