namespace Client.Battle.Presentation;

/// <summary>
/// Glyph names of the floating numbers: per kind a sign, then one name per character of the amount with the
/// kind's digit-set prefix ("" for kinds 0 and 2, "_" for 1, "___" for 3, "__" for 4); kinds 5 to 8 one word
/// glyph ("z", "x", "y", "m"). Names come from fixed tables, so queueing a number allocates no text.
/// </summary>
public static class PopGlyphs
{
    /// <summary>The most glyphs one entry has: a sign, a minus and the ten digits of a whole number.</summary>
    public const int MaxGlyphs = 12;

    private const string Characters = "0123456789-";
    private static readonly string[][] Sets = [Set(""), Set("_"), Set(""), Set("___"), Set("__")];
    private static readonly string[] Words = ["z", "x", "y", "m"];

    /// <summary>Appends the glyph names of an entry; an unknown kind appends none.</summary>
    public static void Append(PopEntryType kind, int value, List<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var k = (int)kind;
        if (k is >= 5 and <= 8)
        {
            names.Add(Words[k - 5]);
            return;
        }

        if ((uint)k >= 5)
        {
            return;
        }

        switch (kind)
        {
            case PopEntryType.beSkillTreat:
                names.Add("+");
                break;
            case PopEntryType.didang:
                break;
            default:
                names.Add("-");
                break;
        }

        var set = Sets[k];
        if (value < 0)
        {
            names.Add(set[10]);
        }

        // Digits most significant first, without formatting text.
        long magnitude = Math.Abs((long)value);
        long scale = 1;
        while (scale * 10 <= magnitude)
        {
            scale *= 10;
        }

        for (; scale > 0; scale /= 10)
        {
            names.Add(set[(int)(magnitude / scale % 10)]);
        }
    }

    private static string[] Set(string prefix)
    {
        var set = new string[Characters.Length];
        for (var i = 0; i < set.Length; i++)
        {
            set[i] = prefix + Characters[i];
        }

        return set;
    }
}
