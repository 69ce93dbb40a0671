/*
 * Turns a skill's effect cell into typed effect records. ParseSkillEffectDatas cuts the cell into
 * parts, and ReSkillEffectData picks the parameter class by kind and fills it through small
 * readers chained with &&. The first reader to fail stops the chain and leaves its reason in
 * fault, which is logged once through Malformed. That log line carries skillId, so the id has to
 * be set before parsing.
 */
using System.Globalization;
using Client.Battle.Model;
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>
/// The effect grammar of the skill tables: effects joined by '*', fields by '|' (empty fields dropped, so "||" reads
/// as one), field 0 the effect kind by name. Numbers are read with the invariant culture.
/// </summary>
public partial class SkillDataV2
{
    /// <summary>Every effect of the cell that reads, in cell order; a malformed one is logged with the skill id and left out.</summary>
    public List<SkillEffectDataV2> ParseSkillEffectDatas(string? effects)
    {
        var result = new List<SkillEffectDataV2>();
        if (string.IsNullOrEmpty(effects))
        {
            return result;
        }

        foreach (var part in effects.Split('*'))
        {
            // An empty part, as in "a**b", gives null without a log line.
            if (ReSkillEffectData(part) is { } effect)
            {
                result.Add(effect);
            }
        }

        return result;
    }

    /// <summary>One effect, or none when the part is empty, of a kind not kept, or malformed (logged).</summary>
    public SkillEffectDataV2? ReSkillEffectData(string? curEffect)
    {
        // Dropping empty fields moves later ones left: "add_buff|5||3" has three fields, and 3 is
        // read as the duration.
        var f = (curEffect ?? string.Empty).Split('|', StringSplitOptions.RemoveEmptyEntries);
        if (f.Length == 0)
        {
            return null;
        }

        if (!TryName<EffectTypeV2>(f[0], out var kind))
        {
            Malformed("effect \"" + curEffect + "\": unknown kind \"" + f[0] + "\"");
            return null;
        }

        SkillEffectParamtersV2? p;
        string? fault = null;
        switch (kind)
        {
            case EffectTypeV2.hurt:
                var hurt = new SkillHurtEffectParamtersV2();
                // Need runs first so that the indexing after it stays in range. Amount takes
                // fields 2 to 4: "formula|100|1.5|3" from field 2 on gives baseNum 100, hurtRate
                // 1.5 and waveNum 3.
                p = Need(f, 6, ref fault) && EnumName(f[1], out hurt.shuxingType, ref fault) && Amount(f, 2, hurt, ref fault) && Int(f[5], out hurt.waveNum, ref fault) ? hurt : null;
                break;
            case EffectTypeV2.specail_hurt:
                var special = new SkillSpecialHurtParamtersV2();
                // Fields 1 and 2 are not read but must be filled, since an empty one would shift
                // the rate out of field 3.
                p = Need(f, 4, ref fault) && Number(f[3], out special.rate, ref fault) ? special : null;
                break;
            case EffectTypeV2.treat:
                var treat = new SkillTreatEffectParamtersV2();
                p = Need(f, 5, ref fault) && Amount(f, 1, treat, ref fault) && Int(f[4], out treat.waveNum, ref fault) ? treat : null;
                break;
            case EffectTypeV2.add_buff:
                var buff = new SkillBuffEffectParamters();
                // The id is a number in the cell, not a name, so it goes through an int local and
                // is cast below without a check that the enum defines it.
                var buffId = 0;
                // Fields from 3 on are optional: "add_buff|7|2.5|10|20" gives id 7, time 2.5 and
                // parameters 10 and 20, while three fields give an empty array.
                p = Need(f, 3, ref fault) && Int(f[1], out buffId, ref fault) && Number(f[2], out buff.continueTime, ref fault) && Numbers(f, 3, out buff.paramters, ref fault) ? buff : null;
                buff.buffType = (BuffType)buffId;
                break;
            case EffectTypeV2.add_debuff:
                var debuff = new SkillDebuffEffectParamters();
                var debuffId = 0;
                p = Need(f, 3, ref fault) && Int(f[1], out debuffId, ref fault) && Number(f[2], out debuff.continueTime, ref fault) && Numbers(f, 3, out debuff.paramters, ref fault) ? debuff : null;
                debuff.deBuffType = (DeBuffType)debuffId;
                break;
            case EffectTypeV2.fangzu:
                var banish = new SkillFangZhuEffectParamters();
                p = Need(f, 2, ref fault) && Number(f[1], out banish.fangZhuTime, ref fault) ? banish : null;
                break;
            case EffectTypeV2.zhaohuan_fuyoupao:
                var cannons = new SkillFuYouPaoParamters();
                p = Need(f, 2, ref fault) && Number(f[1], out cannons.liveTime, ref fault) ? cannons : null;
                break;
            // A valid kind without a case here is skipped with a debug line, not reported as
            // malformed.
            default:
                Debugger.Log(" cause this ? effect " + kind);
                return null;
        }

        // Each reader that returns false also sets fault, so a reason is present here. The partly
        // filled object is dropped.
        if (p is null)
        {
            Malformed("effect \"" + curEffect + "\" dropped: " + fault);
            return null;
        }

        return new SkillEffectDataV2 { effectType = kind, effectParamters = p };
    }

    /// <summary>The elements whose (text, index) pass, read as floats, in order; none for no array (unreadable ones read 0).</summary>
    public static List<float>? WhereArray(string[]? array, Func<string, int, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (array is null)
        {
            return null;
        }

        var result = new List<float>();
        for (var i = 0; i < array.Length; i++)
        {
            if (predicate(array[i], i))
            {
                // An accepted element that does not read still keeps its place as 0, so the result
                // has one entry per accepted element.
                result.Add(float.TryParse(array[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f);
            }
        }

        return result;
    }

    // Formula: baseNum, hurtRate; any other calType: attribute name, rate; starting at field `at`.
    private static bool Amount(string[] f, int at, SkillBaseHurtEffectParamtersV2 p, ref string? fault)
    {
        if (!EnumName(f[at], out p.calType, ref fault))
        {
            return false;
        }

        return p.calType == CalType.formula
            ? Number(f[at + 1], out p.baseNum, ref fault) && Number(f[at + 2], out p.hurtRate, ref fault)
            : EnumName(f[at + 1], out p.attribute, ref fault) && Number(f[at + 2], out p.rate, ref fault);
    }

    /// <summary>
    /// The count includes the kind in field 0.
    /// </summary>
    private static bool Need(string[] f, int count, ref string? fault)
    {
        if (f.Length >= count)
        {
            return true;
        }

        fault = count.ToString(CultureInfo.InvariantCulture) + " fields needed, " + f.Length.ToString(CultureInfo.InvariantCulture) + " given";
        return false;
    }

    private static bool EnumName<T>(string text, out T value, ref string? fault)
        where T : struct, System.Enum
    {
        if (TryName(text, out value))
        {
            return true;
        }

        fault = "\"" + text + "\" is not a " + typeof(T).Name;
        return false;
    }

    private static bool Number(string text, out float value, ref string? fault)
    {
        // The finite check turns away "NaN", "Infinity" and values too large for a float, such as
        // "1e50", which TryParse accepts.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
        {
            return true;
        }

        fault = "\"" + text + "\" is not a number";
        return false;
    }

    private static bool Int(string text, out int value, ref string? fault)
    {
        // Fails on a fraction such as "2.5" and on a value outside the int range.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        fault = "\"" + text + "\" is not a whole number";
        return false;
    }

    private static bool Numbers(string[] f, int from, out float[] values, ref string? fault)
    {
        // The size is clamped at zero for a start past the end; with 5 fields from 3 it is 2.
        values = new float[Math.Max(0, f.Length - from)];
        for (var i = from; i < f.Length; i++)
        {
            if (!Number(f[i], out values[i - from], ref fault))
            {
                return false;
            }
        }

        return true;
    }
}
