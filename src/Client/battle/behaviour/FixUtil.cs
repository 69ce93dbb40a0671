using System.Globalization;
using System.Text.Json;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>Battle helpers: table lookups and the parser of the server's formation text.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script and callers reach the nested helpers by name.")]
public static partial class FixUtil
{
    /// <summary>
    /// The troop-type row of a hero: the first field of its <c>dogface</c> text, looked up in the troop list; null
    /// when no troop row has that id. A hero id without a hero row fails with the id.
    /// </summary>
    public static ConfigBingZhongVo? GetBingZhongVoByHeroId(int heroId)
    {
        var hero = ConfigHeroPool.Instance?.GetConfigHeroVo(heroId)
            ?? throw new KeyNotFoundException("The hero table has no row " + heroId.ToString(CultureInfo.InvariantCulture) + ".");
        var text = hero.dogface ?? string.Empty;
        var comma = text.IndexOf(',', StringComparison.Ordinal);
        var first = comma < 0 ? text : text[..comma];
        if (!int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var troopId))
        {
            throw new FormatException("Hero " + heroId.ToString(CultureInfo.InvariantCulture) + " has no troop id in its dogface \"" + text + "\".");
        }

        var troops = ConfigBingZhongPool.Instance?._datapool;
        if (troops != null)
        {
            foreach (var troop in troops)
            {
                if (troop.bingzhong_Id == troopId)
                {
                    return troop;
                }
            }
        }

        return null;
    }

    /// <summary>Parsers of the server's texts.</summary>
    public static class JsonLogic
    {
        /// <summary>
        /// The units of the text's "souls" array ([soulId, pos] each, in order). A value missing or not an integer
        /// (a number or a string of digits) reads 0, an element that is not an array is skipped, a missing "souls"
        /// gives an empty list, and text that is not JSON gives an empty list and one error line (it comes from the
        /// server, so it must not stop the battle).
        /// </summary>
        public static List<ReadyFightModel.MatrixUnit> parseSouls(string content)
        {
            Debugger.Log(" content " + content);
            var result = new List<ReadyFightModel.MatrixUnit>();
            try
            {
                using var document = JsonDocument.Parse(content ?? string.Empty);
                if (document.RootElement.ValueKind != JsonValueKind.Object
                    || !document.RootElement.TryGetProperty("souls", out var souls)
                    || souls.ValueKind != JsonValueKind.Array)
                {
                    return result;
                }

                foreach (var soul in souls.EnumerateArray())
                {
                    if (soul.ValueKind != JsonValueKind.Array)
                    {
                        continue;
                    }

                    var length = soul.GetArrayLength();
                    result.Add(new ReadyFightModel.MatrixUnit
                    {
                        soulId = length > 0 ? Integer(soul[0]) : 0,
                        pos = length > 1 ? Integer(soul[1]) : 0,
                    });
                }
            }
            catch (JsonException e)
            {
                Log.Error("parseSouls: the formation text is not JSON (" + e.Message + ")");
                result.Clear();
            }

            return result;
        }

        private static int Integer(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetInt32(out var n) ? n : 0,
            JsonValueKind.String => int.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0,
            _ => 0,
        };
    }
}
