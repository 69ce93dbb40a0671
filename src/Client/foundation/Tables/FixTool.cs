using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;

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
        var rows = ParseRows(ReadTableBytes(loadUrl));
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

    /// <summary>
    /// A start text computed by the script ("GameTools"."GetGameStartText"); null when the script answers none or
    /// has no such class. An answer that is not a string fails with a type error.
    /// </summary>
    public static string? GetGameStartText(int id, string[] str)
    {
        var answer = ScriptRuntimeManager.Invoke("GameTools",
        [
            new InvokeStack("GetGameStartText", InvokeType.Method, [id, str], ["System.Int32", "System.String[]"]),
        ]);
        return answer switch
        {
            null => null,
            string text => text,
            _ => throw new InvalidCastException("GameTools.GetGameStartText answered a " + answer.GetType().FullName + ", not a string"),
        };
    }

    /// <summary>
    /// The sprite at a resource path: the sprite of an object template's sprite renderer, or a sprite or picture
    /// stored as such; null when nothing is found (the loader may log, this logs nothing itself).
    /// </summary>
    public static Sprite? LoadSprite(string fileName) => HotResources.Load(fileName) switch
    {
        SceneObject template => template.GetComponent<SpriteRenderer>()?.Sprite,
        Sprite sprite => sprite,
        Texture2D => HotResources.Load<Sprite>(fileName),
        _ => null,
    };

    /// <summary>Reads the resource through <see cref="TableSources.ReadBytes"/> as UTF-8, without a byte-order mark.</summary>
    internal static string ReadTableText(string loadUrl) => Encoding.UTF8.GetString(ReadTableBytes(loadUrl));

    internal static string Decode(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(WithoutMark(bytes));

    /// <summary>The resource's bytes without a leading byte-order mark; a missing resource is logged and fails.</summary>
    internal static ReadOnlySpan<byte> ReadTableBytes(string loadUrl)
    {
        var bytes = TableSources.ReadBytes(loadUrl);
        if (bytes == null)
        {
            var line = "没有找到" + loadUrl + "这个资源";
            TableSources.LogError(line);
            throw new TableLoadException(loadUrl, 0, 0, null, line, null);
        }

        return WithoutMark(bytes);
    }

    // A leading mark would otherwise become part of the first header name.
    private static ReadOnlySpan<byte> WithoutMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;

    /// <summary>
    /// The row reading of <see cref="LoadData"/> straight on the UTF-8 bytes: line feeds, carriage returns and
    /// tabs are single bytes that never occur inside a multi-byte character, so cells are decoded one by one and
    /// the whole file never becomes one large string. Short cells that repeat (0, 1, flags, names) share one
    /// string, which keeps a large table's memory and collection time down.
    /// </summary>
    internal static List<string[]> ParseRows(ReadOnlySpan<byte> all)
    {
        var repeats = new string?[Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(all.Length / 16, 1)), 64, 4096)];
        var rows = new List<string[]>();
        var newline = all.IndexOf((byte)'\n');
        if (newline < 0)
        {
            return rows;
        }

        var pos = newline + 1;
        while (true)
        {
            var rest = all[pos..];
            var end = rest.IndexOf((byte)'\n');
            var cells = SplitCells(end < 0 ? rest : rest[..end], repeats);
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

    private static string[]? SplitCells(ReadOnlySpan<byte> line, string?[] repeats)
    {
        var cr = line.IndexOf((byte)'\r');
        if (cr >= 0)
        {
            if (cr != line.Length - 1)
            {
                return SplitCells(Encoding.UTF8.GetString(line));
            }

            line = line[..cr];
        }

        if (line.IsEmpty)
        {
            return null;
        }

        var cells = new string[line.Count((byte)'\t') + 1];
        var i = 0;
        while (true)
        {
            var tab = line.IndexOf((byte)'\t');
            if (tab < 0)
            {
                cells[i] = Cell(line, repeats);
                return cells;
            }

            cells[i++] = Cell(line[..tab], repeats);
            line = line[(tab + 1)..];
        }
    }

    private static string Cell(ReadOnlySpan<byte> bytes, string?[] repeats)
    {
        if (bytes.IsEmpty)
        {
            return string.Empty;
        }

        if (bytes.Length > 24)
        {
            return Encoding.UTF8.GetString(bytes);
        }

        var hash = 2166136261u;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 16777619u;
        }

        ref var slot = ref repeats[hash & (uint)(repeats.Length - 1)];
        var known = slot;
        if (known != null && known.Length == bytes.Length && Ascii.Equals(bytes, known))
        {
            return known;
        }

        known = Encoding.UTF8.GetString(bytes);
        slot = known;
        return known;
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
