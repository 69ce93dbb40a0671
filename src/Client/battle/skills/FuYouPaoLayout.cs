using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Client.Battle.Skills;

/// <summary>
/// The six floating cannons of a summon row's <c>paramters</c> JSON: for cannon i, "pos" + i (its local x, y, z under
/// the hero's "graphic"), "i" + i (seconds before it shows) and "a" + i (seconds from an owner strike to its shot).
/// </summary>
public sealed class FuYouPaoLayout
{
    public const int Count = 6;

    public Vector3[] positions { get; } = new Vector3[Count];

    public float[] intervals { get; } = new float[Count];

    public float[] atkIntervals { get; } = new float[Count];

    /// <summary>All six cannons from the text, or none with the reason (a cannon short of a key makes the whole row unusable).</summary>
    public static FuYouPaoLayout? Parse(string? json, out string why)
    {
        why = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(json ?? string.Empty);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = "paramters is not a JSON object";
                return null;
            }

            var layout = new FuYouPaoLayout();
            for (var i = 0; i < Count; i++)
            {
                var n = i.ToString(CultureInfo.InvariantCulture);
                if (!doc.RootElement.TryGetProperty("pos" + n, out var pos) || pos.ValueKind != JsonValueKind.Array || pos.GetArrayLength() != 3
                    || !Number(pos[0], out var x) || !Number(pos[1], out var y) || !Number(pos[2], out var z))
                {
                    why = "paramters lacks three numbers at \"pos" + n + "\"";
                    return null;
                }

                if (!doc.RootElement.TryGetProperty("i" + n, out var show) || !Number(show, out var interval)
                    || !doc.RootElement.TryGetProperty("a" + n, out var shot) || !Number(shot, out var atk))
                {
                    why = "paramters lacks a number at \"i" + n + "\" or \"a" + n + "\"";
                    return null;
                }

                layout.positions[i] = new Vector3(x, y, z);
                layout.intervals[i] = interval;
                layout.atkIntervals[i] = atk;
            }

            return layout;
        }
        catch (JsonException e)
        {
            why = "paramters is not JSON (" + e.Message + ")";
            return null;
        }
    }

    private static bool Number(JsonElement e, out float value)
    {
        value = 0f;
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value);
    }
}
