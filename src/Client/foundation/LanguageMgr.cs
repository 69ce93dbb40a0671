using System.Text;
using Engine.Core;
using Engine.Resources;

namespace Client.Foundation;

/// <summary>
/// The key=value text table of the launch and update screens: filled from the built-in "Fix/FixLocalization" at
/// start-up, marked unloaded after the update, then refilled from the updatable "Localization" by the next lookup.
/// Main thread only.
/// </summary>
public class LanguageMgr
{
    /// <summary>Resource path of the updatable table.</summary>
    public const string UpdatableTablePath = "Localization";

    /// <summary>Resource path of the built-in table the launch reads.</summary>
    public const string BuiltInTablePath = "Fix/FixLocalization";

    /// <summary>Whether the table has been filled; the launch writes false after the update.</summary>
    public static bool isLoad;

    /// <summary>The table: key to raw value (a backslash-n pair still two characters).</summary>
    public static Dictionary<string, string> dicLanguage = new(StringComparer.Ordinal);

    /// <summary>Fills the table from a table file's bytes (UTF-8, a byte-order mark allowed); the first line of a key wins.</summary>
    public static void LoadConfig(byte[] bytes)
    {
        isLoad = true;
        dicLanguage.Clear();
        if (bytes is null)
        {
            return;
        }

        var text = new UTF8Encoding(false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }

        var skipped = 0;
        var firstSkipped = 0;
        var lineNumber = 0;
        var position = 0;
        while (position < text.Length)
        {
            var end = text.IndexOfAny(['\r', '\n'], position);
            if (end < 0)
            {
                end = text.Length;
            }

            lineNumber++;
            var line = text.AsSpan(position, end - position);
            position = end < text.Length && text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? end + 2 : end + 1;
            if (line.IsEmpty)
            {
                break;
            }

            var equals = line.IndexOf('=');
            if (equals < 0)
            {
                skipped++;
                firstSkipped = firstSkipped == 0 ? lineNumber : firstSkipped;
                continue;
            }

            var key = line[..equals].Trim().ToString();
            if (!dicLanguage.TryAdd(key, line[(equals + 1)..].ToString()))
            {
                Log.Error("Localization " + key + " 重复!!!");
            }
        }

        if (skipped > 0)
        {
            Log.Error("Localization: " + skipped + " line(s) without '=' skipped, the first at line " + firstSkipped);
        }
    }

    /// <summary>
    /// The text of <paramref name="key"/> with backslash-n pairs turned into line feeds; the key itself when the
    /// table lacks it or no table could be loaded; "" (logged) for an empty value.
    /// </summary>
    public static string Get(string key)
    {
        if (!isLoad)
        {
            var bytes = UpdatableTableBytes();
            if (bytes is null || bytes.Length == 0)
            {
                return key;
            }

            LoadConfig(bytes);
        }

        if (key is null || !dicLanguage.TryGetValue(key, out var value))
        {
            return key!;
        }

        if (value.Length == 0)
        {
            Log.Error("Localization " + key + "值为空");
            return value;
        }

        return value.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>Whether the table holds <paramref name="key"/> now; never loads.</summary>
    public static bool ContainsKey(string key) => key is not null && dicLanguage.ContainsKey(key);

    private static byte[]? UpdatableTableBytes() => (HotResources.Load(UpdatableTablePath) as TextAsset)?.Bytes;
}
