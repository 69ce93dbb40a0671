using System.Globalization;

namespace Client.Foundation;

/// <summary>
/// The fill rules every pool shares. Rows are built and their keys checked before anything is added, so a bad row
/// leaves the pool as it was; the failure is logged once with table, line and column and raised to the caller.
/// </summary>
internal static class PoolFill
{
    /// <summary>Builds one record per row of a <see cref="FixTool.LoadData"/> list (row i is line i + 2).</summary>
    internal static List<Built<T>> Rows<T>(List<string[]> rows, string pool, Func<string[], T> make)
    {
        var table = TableOrigin.NameOf(rows, pool);
        var built = new List<Built<T>>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            built.Add(new Built<T>(Make(make, rows[i], pool, table, i + 2), i + 2));
        }

        return built;
    }

    /// <summary>
    /// Builds one record per raw line after the header: carriage returns removed, split at tabs. An empty line
    /// stops the reading when <paramref name="stopAtEmpty"/> is set and is skipped otherwise.
    /// </summary>
    internal static List<Built<T>> Lines<T>(string[] lines, string pool, bool stopAtEmpty, Func<string[], T> make)
    {
        var table = TableOrigin.NameOf(lines, pool);
        var built = new List<Built<T>>(Math.Max(lines.Length - 1, 0));
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = lines[i] == null ? null : FixTool.SplitCells(lines[i]);
            if (cells == null)
            {
                if (stopAtEmpty)
                {
                    break;
                }

                continue;
            }

            built.Add(new Built<T>(Make(make, cells, pool, table, i + 1), i + 1));
        }

        return built;
    }

    /// <summary>Fails at the first row whose key is already in <paramref name="existing"/> or earlier in the batch.</summary>
    internal static void Unique<T, TKey>(List<Built<T>> built, Func<T, TKey> key, IReadOnlyDictionary<TKey, T> existing,
        string pool, string table, int keyColumn, string keyField)
        where TKey : notnull
    {
        var seen = new HashSet<TKey>();
        foreach (var row in built)
        {
            var k = key(row.Row);
            if (existing.ContainsKey(k) || !seen.Add(k))
            {
                throw Fail(pool, new TableLoadException(table, row.Line, keyColumn + 1, keyField,
                    "duplicate key " + Convert.ToString(k, CultureInfo.InvariantCulture), null));
            }
        }
    }

    /// <summary>Logs the failure once, naming the pool, and gives it back to be thrown.</summary>
    internal static TableLoadException Fail(string pool, TableLoadException error)
    {
        TableSources.LogError(pool + ": " + error.Message);
        return error;
    }

    private static T Make<T>(Func<string[], T> make, string[] cells, string pool, string table, int line)
    {
        try
        {
            return make(cells);
        }
        catch (TableLoadException e)
        {
            throw Fail(pool, e.At(table, line));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or KeyNotFoundException or InvalidOperationException or OverflowException)
        {
            throw Fail(pool, new TableLoadException(table, line, 0, null, e.Message, e));
        }
    }
}
