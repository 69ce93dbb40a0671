using System.Globalization;

namespace Client.Foundation;

/// <summary>
/// The fill rules every pool shares. Rows are built and their keys checked before anything is added, so a bad row
/// leaves the pool as it was; the failure is logged once with table, line and column and raised to the caller.
/// </summary>
/// <remarks>
/// How to add a table pool: write its row record in Rows/ (a sealed class whose constructor reads the cells by
/// position through <c>TableCells</c>, invariant culture), then the pool in Pools/ with the collections and
/// <c>Instance</c> its callers use; a constructor makes them empty and registers the pool. Its <c>AddData</c> is one
/// call here: <see cref="ByKey{TPool, T, TKey}(List{string[]}, string, Func{string[], T}, Func{T, TKey}, string, Dictionary{TKey, T}, List{T}?, ref TPool?, TPool)"/>
/// for rows keyed by one field (raw lines have their overload), <see cref="Keyed"/> for an id and a name (see
/// <c>FxPoolByIdAndName</c>), <see cref="Rows"/> for a plain list. The script's table loader creates and fills it.
/// </remarks>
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

    /// <summary>
    /// The fill of a pool keyed by one field: builds every row and checks every key before anything is added, then
    /// adds the rows in file order to <paramref name="inOrder"/> (when the pool keeps one) and <paramref name="byKey"/>.
    /// A failure withdraws the pool's <paramref name="instance"/> when it is still <paramref name="self"/> and is raised.
    /// </summary>
    internal static List<Built<T>> ByKey<TPool, T, TKey>(List<string[]> rows, string pool, Func<string[], T> make,
        Func<T, TKey> key, string keyField, Dictionary<TKey, T> byKey, List<T>? inOrder, ref TPool? instance, TPool self)
        where TPool : class
        where TKey : notnull
    {
        try
        {
            return Keyed(Rows(rows, pool, make), pool, TableOrigin.NameOf(rows, pool), key, keyField, byKey, inOrder);
        }
        catch (TableLoadException)
        {
            Withdraw(ref instance, self);
            throw;
        }
    }

    /// <summary>The keyed fill of <see cref="ByKey{TPool, T, TKey}(List{string[]}, string, Func{string[], T}, Func{T, TKey}, string, Dictionary{TKey, T}, List{T}?, ref TPool?, TPool)"/>
    /// from raw lines, read as <see cref="Lines{T}"/> reads them.</summary>
    internal static List<Built<T>> ByKey<TPool, T, TKey>(string[] lines, bool stopAtEmpty, string pool, Func<string[], T> make,
        Func<T, TKey> key, string keyField, Dictionary<TKey, T> byKey, List<T>? inOrder, ref TPool? instance, TPool self)
        where TPool : class
        where TKey : notnull
    {
        try
        {
            return Keyed(Lines(lines, pool, stopAtEmpty, make), pool, TableOrigin.NameOf(lines, pool), key, keyField, byKey, inOrder);
        }
        catch (TableLoadException)
        {
            Withdraw(ref instance, self);
            throw;
        }
    }

    /// <summary>Checks the keys of rows already built (the first key in column 0, a second one in column 1), then adds them all.</summary>
    internal static List<Built<T>> Keyed<T, TKey>(List<Built<T>> built, string pool, string table, Func<T, TKey> key,
        string keyField, Dictionary<TKey, T> byKey, List<T>? inOrder, Func<T, string>? nameOf = null, Dictionary<string, T>? byName = null)
        where TKey : notnull
    {
        Unique(built, key, byKey, pool, table, 0, keyField);
        if (nameOf != null && byName != null)
        {
            Unique(built, nameOf, byName, pool, table, 1, "name");
        }

        foreach (var (row, _) in built)
        {
            inOrder?.Add(row);
            byKey.Add(key(row), row);
            if (nameOf != null && byName != null)
            {
                byName.Add(nameOf(row), row);
            }
        }

        return built;
    }

    /// <summary>Forgets a pool as its type's current one when a fill of it failed; a newer pool stays.</summary>
    internal static void Withdraw<TPool>(ref TPool? instance, TPool self)
        where TPool : class
    {
        if (ReferenceEquals(instance, self))
        {
            instance = null;
        }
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
