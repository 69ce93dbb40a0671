using System.Globalization;
using System.Text;

namespace Client.Foundation;

/// <summary>
/// A table that could not be read or a row that could not be built. The message names the table, the line
/// (1-based, the header is line 1) and the column (1-based) with its field, as far as they are known.
/// </summary>
public sealed class TableLoadException : Exception
{
    public TableLoadException()
        : this(null, 0, 0, null, "The table could not be read", null)
    {
    }

    public TableLoadException(string message)
        : this(null, 0, 0, null, message, null)
    {
    }

    public TableLoadException(string message, Exception innerException)
        : this(null, 0, 0, null, message, innerException)
    {
    }

    public TableLoadException(string? table, int line, int column, string? field, string reason, Exception? innerException)
        : base(Compose(table, line, column, field, reason), innerException)
    {
        Table = table;
        Line = line;
        Column = column;
        Field = field;
        Reason = reason;
    }

    /// <summary>The table's resource path (or the pool's name when the rows did not come from the loader).</summary>
    public string? Table { get; }

    /// <summary>1-based line in the table file; 0 when the error is not about one line.</summary>
    public int Line { get; }

    /// <summary>1-based column; 0 when the error is not about one cell.</summary>
    public int Column { get; }

    /// <summary>The row record's field read from that column.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Reason { get; }

    /// <summary>The same error placed in a table and a line.</summary>
    internal TableLoadException At(string table, int line) =>
        new(table, line, Column, Field, Reason, InnerException ?? this);

    private static string Compose(string? table, int line, int column, string? field, string reason)
    {
        var sb = new StringBuilder();
        if (table != null)
        {
            sb.Append("Table \"").Append(table).Append('"');
        }

        if (line > 0)
        {
            sb.Append(sb.Length > 0 ? " line " : "Line ").Append(line.ToString(CultureInfo.InvariantCulture));
        }

        if (column > 0)
        {
            sb.Append(sb.Length > 0 ? " column " : "Column ").Append(column.ToString(CultureInfo.InvariantCulture));
            if (field != null)
            {
                sb.Append(" (").Append(field).Append(')');
            }
        }

        if (sb.Length > 0)
        {
            sb.Append(": ");
        }

        return sb.Append(reason).ToString();
    }
}
