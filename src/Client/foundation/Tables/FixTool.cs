using System.Globalization;
using System.Text;

namespace Client.Foundation;

/// <summary>The configuration table loader and the text lookup. Main thread only.</summary>
public static class FixTool
{
    /// <summary>Shared by <see cref="GetArrStringToString"/>, so path building allocates no builder per call.</summary>
    public static StringBuilder strB = new();

    /// <summary>
    /// The rows of the table at a resource path: the header skipped, carriage returns removed, cells split at tabs,
    /// reading stopped at the first empty line. A missing resource is logged and fails.
    /// </summary>
    public static List<string[]> LoadData(string loadUrl)
    {
        var rows = ParseRows(ReadTableText(loadUrl));
        TableOrigin.Remember(rows, loadUrl);
        return rows;
    }

    /// <summary>The raw lines of the resource, header included, carriage returns and empty lines kept.</summary>
    public static string[] LoadDataToArr(string loadUrl)
    {
        var lines = ReadTableText(loadUrl).Split('\n');
        TableOrigin.Remember(lines, loadUrl);
        return lines;
    }

    /// <summary>
    /// The text of a text id in the current edition ("" when the id has no row), with the two characters
    /// backslash and n turned into a line break and, when arguments are given, composite-formatted with them.
    /// Fails when the text table or the settings record does not exist.
    /// </summary>
    public static string GetErrCodeText(int id, string[]? replaceParams)
    {
        var pool = ConfigErrorCodePool.Instance
            ?? throw new InvalidOperationException("The text table (ConfigErrorCodePool) has not been created");
        var edition = TableSources.Edition();
        var text = string.Empty;
        var vo = pool.GetErrorVo(id);
        if (vo != null)
        {
            var picked = edition switch
            {
                0 => vo.msg_cn,
                1 => vo.msg_ko,
                2 => vo.msg_uk,
                3 => vo.msg_tw,
                4 => vo.msg_jp,
                5 => vo.msg_xmt,
                _ => string.Empty,
            };
            text = picked == null ? string.Empty : picked.Replace("\\n", "\n", StringComparison.Ordinal);
        }

        if (replaceParams != null && replaceParams.Length > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, text, replaceParams);
        }

        return text;
    }

    /// <summary>The elements joined with nothing between them (a null element adds nothing); null for no array.</summary>
    public static string? GetArrStringToString(string?[]? str)
    {
        if (str == null)
        {
            return null;
        }

        strB.Clear();
        foreach (var s in str)
        {
            strB.Append(s);
        }

        return strB.ToString();
    }

    /// <summary>Reads the resource through <see cref="TableSources.ReadBytes"/> as UTF-8, without a byte-order mark.</summary>
    internal static string ReadTableText(string loadUrl)
    {
        var bytes = TableSources.ReadBytes(loadUrl);
        if (bytes == null)
        {
            var line = "没有找到" + loadUrl + "这个资源";
            TableSources.LogError(line);
            throw new TableLoadException(loadUrl, 0, 0, null, line, null);
        }

        return Decode(bytes);
    }

    internal static string Decode(ReadOnlySpan<byte> bytes)
    {
        // A leading mark would otherwise become part of the first header name.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            bytes = bytes[3..];
        }

        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The row reading of <see cref="LoadData"/> on a decoded text.</summary>
    internal static List<string[]> ParseRows(string text)
    {
        var rows = new List<string[]>();
        var all = text.AsSpan();
        var newline = all.IndexOf('\n');
        if (newline < 0)
        {
            return rows;
        }

        var pos = newline + 1;
        while (true)
        {
            var rest = all[pos..];
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            var cells = SplitCells(line);
            if (cells == null)
            {
                return rows;
            }

            rows.Add(cells);
            if (end < 0)
            {
                return rows;
            }

            pos += end + 1;
        }
    }

    /// <summary>
    /// One line's cells: carriage returns removed, split at tabs. Null when the line is empty once its carriage
    /// returns are gone.
    /// </summary>
    internal static string[]? SplitCells(ReadOnlySpan<char> line)
    {
        var cr = line.IndexOf('\r');
        if (cr >= 0)
        {
            if (cr == line.Length - 1)
            {
                line = line[..cr];
            }
            else
            {
                return SplitCells(line.ToString().Replace("\r", string.Empty, StringComparison.Ordinal));
            }
        }

        if (line.IsEmpty)
        {
            return null;
        }

        var cells = new string[line.Count('\t') + 1];
        var i = 0;
        while (true)
        {
            var tab = line.IndexOf('\t');
            if (tab < 0)
            {
                cells[i] = line.ToString();
                return cells;
            }

            cells[i++] = line[..tab].ToString();
            line = line[(tab + 1)..];
        }
    }
}
