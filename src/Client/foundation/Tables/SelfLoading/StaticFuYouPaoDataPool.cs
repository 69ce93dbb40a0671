using System.Globalization;

namespace Client.Foundation;

/// <summary>
/// The floating-cannon table: ";"-separated under a header line of field names. It reads its own table on the
/// first read of <see cref="Instatnce"/>.
/// </summary>
public sealed class StaticFuYouPaoDataPool
{
    /// <summary>Every row in file order.</summary>
    public List<StaticFuYouPaoVo> fuYouPaos;

    /// <summary>The table's resource path.</summary>
    public static string ResourceDataPath = "battle/Data/StaticFuYouPaoDataPool";

    private static readonly SelfLoadingPool<StaticFuYouPaoDataPool> _instatnce = new(static () =>
    {
        var pool = new StaticFuYouPaoDataPool();
        pool.AddData(FixTool.LoadDataToArr(ResourceDataPath));
        return pool;
    });

    /// <summary>Creates the empty list.</summary>
    public StaticFuYouPaoDataPool()
    {
        fuYouPaos = [];
    }

    /// <summary>The pool, its table read on the first call; a failed read fails this and every later call.</summary>
    public static StaticFuYouPaoDataPool Instatnce => _instatnce.Get();

    /// <summary>
    /// Appends one row per line after the header, its values paired with the header's names (extra values
    /// ignored); lines that are empty once carriage returns are removed are skipped. A bad line adds nothing and
    /// fails with its line and column.
    /// </summary>
    public void AddData(string[] lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        if (lineArray.Length == 0)
        {
            return;
        }

        var table = TableOrigin.NameOf(lineArray, nameof(StaticFuYouPaoDataPool));
        var header = Strip(lineArray[0]).Split(';');
        for (var j = 0; j < header.Length; j++)
        {
            if (Array.IndexOf(header, header[j]) != j)
            {
                throw PoolFill.Fail(nameof(StaticFuYouPaoDataPool),
                    new TableLoadException(table, 1, j + 1, header[j], "the header names \"" + header[j] + "\" twice", null));
            }
        }

        var rows = new List<StaticFuYouPaoVo>();
        for (var i = 1; i < lineArray.Length; i++)
        {
            var line = lineArray[i] == null ? string.Empty : Strip(lineArray[i]);
            if (line.Length == 0)
            {
                continue;
            }

            var values = line.Split(';');
            if (values.Length < header.Length)
            {
                throw PoolFill.Fail(nameof(StaticFuYouPaoDataPool), new TableLoadException(table, i + 1, values.Length + 1,
                    header[values.Length], "missing value (the header names " + header.Length.ToString(CultureInfo.InvariantCulture)
                    + " columns, the line has " + values.Length.ToString(CultureInfo.InvariantCulture) + ")", null));
            }

            var map = new Dictionary<string, string>(header.Length);
            for (var j = 0; j < header.Length; j++)
            {
                map.Add(header[j], values[j]);
            }

            try
            {
                rows.Add(new StaticFuYouPaoVo(map));
            }
            catch (FormatException e)
            {
                var column = ColumnOf(header, e.Message);
                throw PoolFill.Fail(nameof(StaticFuYouPaoDataPool),
                    new TableLoadException(table, i + 1, column + 1, column >= 0 ? header[column] : null, e.Message, e));
            }
        }

        fuYouPaos.AddRange(rows);
    }

    internal static void Forget() => _instatnce.Forget();

    private static string Strip(string line) => line.Replace("\r", string.Empty, StringComparison.Ordinal);

    // The record's message starts " parse " + column name + " wrong"; find which column that is.
    private static int ColumnOf(string[] header, string message)
    {
        for (var j = 0; j < header.Length; j++)
        {
            if (message.StartsWith(" parse " + header[j] + " wrong", StringComparison.Ordinal))
            {
                return j;
            }
        }

        return -1;
    }
}
