using System.Globalization;

namespace Client.Foundation;

/// <summary>
/// Reads one cell of a row by position. A missing cell or a cell that is not the number its column needs fails
/// with a <see cref="TableLoadException"/> naming the column and the field; the pool adds table and line.
/// </summary>
internal static class TableCells
{
    private static readonly string[] NoParams = [];

    internal static string Str(string[] arr, int col, string field)
    {
        if ((uint)col >= (uint)arr.Length)
        {
            throw new TableLoadException(null, 0, col + 1, field,
                "missing cell (the row has " + arr.Length.ToString(CultureInfo.InvariantCulture) + " cells)", null);
        }

        return arr[col];
    }

    internal static int Int(string[] arr, int col, string field)
    {
        var cell = Str(arr, col, field);
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw NotNumber(col, field, cell, "an integer");
    }

    internal static float Float(string[] arr, int col, string field)
    {
        var cell = Str(arr, col, field);
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw NotNumber(col, field, cell, "a number");
    }

    internal static double Double(string[] arr, int col, string field)
    {
        var cell = Str(arr, col, field);
        if (double.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw NotNumber(col, field, cell, "a number");
    }

    /// <summary>A text id: the integer cell replaced by its text in the current edition.</summary>
    internal static string Text(string[] arr, int col, string field)
    {
        var id = Int(arr, col, field);
        try
        {
            return FixTool.GetErrCodeText(id, NoParams);
        }
        catch (Exception e) when (e is not TableLoadException)
        {
            throw new TableLoadException(null, 0, col + 1, field, "text lookup failed: " + e.Message, e);
        }
    }

    /// <summary>A non-empty cell loses every double quote at its start and its end.</summary>
    internal static string QuoteTrimmed(string[] arr, int col, string field)
    {
        var cell = Str(arr, col, field);
        return cell.Length == 0 ? cell : cell.Trim('"');
    }

    internal static int[] IntList(string[] arr, int col, string field, char separator)
    {
        var cell = Str(arr, col, field);
        var pieces = cell.Split(separator);
        var values = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
            {
                throw NotNumber(col, field, cell, "integers separated by '" + separator + "'");
            }
        }

        return values;
    }

    internal static int ParseInt(string text, string what)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw new FormatException(what + " \"" + text + "\" is not an integer");
    }

    private static TableLoadException NotNumber(int col, string field, string cell, string expected) =>
        new(null, 0, col + 1, field, "\"" + cell + "\" is not " + expected, null);
}
