using System.Globalization;
using Client.Battle.Model;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// A skill record, built once from its table row: names, cooldown and its state, how targets are chosen, and the
/// parsed effects. A malformed cell never fails the build: it is logged once with the skill id and the part it
/// spoils is left out (an unknown side or target type then selects nobody).
/// </summary>
public partial class SkillDataV2 : PropertyMgr
{
    public int skillIndex;
    public int skillId;
    public int skillLevel;
    public int viewId;
    public string? skillName;
    public string? skillDescription;
    public float triggerCd;
    public bool isCD;
    public Action? startCDsignal;
    public Action<float>? duringCDsignal;
    public Action? endCDsignal;
    public SkillSideType skillSideType;
    public SkillFilterType skillFilterType;
    public bool isArenaSelect;
    public FilterParamtersV2 targetType;
    public FilterAreaTypeV2 arenaType;
    public List<int> arenaArgs = [];
    public bool isPoint;
    public List<SkillEffectDataV2>? skillEffects = [];

    /// <summary>
    /// The selection cells of a row: side, filter and target type by enumerator name, the area switch ("1") and the area
    /// cell "name:size:size..." read only when the switch is on.
    /// </summary>
    protected void ReadSelection(string? side, string? filter, string? arenaSelect, string? target, string? point, string? arena)
    {
        skillSideType = Name(side, "side", (SkillSideType)(-1));
        skillFilterType = Name(filter, "filter_type", (SkillFilterType)(-1));
        targetType = Name(target, "target_type", (FilterParamtersV2)(-1));
        isArenaSelect = arenaSelect == "1";
        if (isArenaSelect)
        {
            var fields = (arena ?? string.Empty).Split(':');
            arenaType = Name(fields[0], "arena_paramters", (FilterAreaTypeV2)(-1));
            for (var i = 1; i < fields.Length; i++)
            {
                if (int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var size))
                {
                    arenaArgs.Add(size);
                }
                else
                {
                    Malformed("arena_paramters \"" + arena + "\": \"" + fields[i] + "\" is not a whole number");
                }
            }

            if (arenaArgs.Count < 2 && arenaType is FilterAreaTypeV2.circle or FilterAreaTypeV2.forward_rect or FilterAreaTypeV2.sector or FilterAreaTypeV2.circle_add_hasbiaoji_debuff)
            {
                Malformed("arena_paramters \"" + arena + "\" needs two sizes; the area selects nobody");
                arenaType = (FilterAreaTypeV2)(-1);
            }
        }

        isPoint = point == "1";
    }

    /// <summary>One log line naming the skill: what of its row could not be read.</summary>
    protected void Malformed(string what) => Log.Error("skill " + skillId.ToString(CultureInfo.InvariantCulture) + ": " + what);

    private T Name<T>(string? text, string cell, T invalid)
        where T : struct, Enum
    {
        if (TryName<T>(text, out var value))
        {
            return value;
        }

        Malformed(cell + " \"" + text + "\" is not a " + typeof(T).Name);
        return invalid;
    }

    /// <summary>An enumerator by its name only (digits are not names), case as written.</summary>
    public static bool TryName<T>(string? text, out T value)
        where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text) || !(char.IsLetter(text[0]) || text[0] == '_'))
        {
            return false;
        }

        // Names joined by commas combine as flags do; any other name is looked up as the parse would, trailing
        // blanks ignored, without the parse's allocation (about 500 bytes a call).
        if (text.Contains(',', StringComparison.Ordinal))
        {
            return System.Enum.TryParse(text, false, out value) && System.Enum.IsDefined(value);
        }

        return EnumNames<T>.ByName.TryGetValue(text.AsSpan().TrimEnd(), out value);
    }

    /// <summary>
    /// Makes (and compiles) the name tables of the enums that casts, commands and sound requests read, at battle load rather than at
    /// the first cast or command of each kind in a fight.
    /// </summary>
    public static void PrepareNames()
    {
        _ = TryName<skill_viewtype>("_", out _);
        _ = TryName<shipSkill_view>("_", out _);
        _ = TryName<EffectTypeV2>("_", out _);
        _ = TryName<fx_type>("_", out _);
        _ = TryName<Client.Battle.Model.musicType>("_", out _);
    }

    private static class EnumNames<T>
        where T : struct, Enum
    {
        public static readonly Dictionary<string, T>.AlternateLookup<ReadOnlySpan<char>> ByName = Build();

        private static Dictionary<string, T>.AlternateLookup<ReadOnlySpan<char>> Build()
        {
            var names = new Dictionary<string, T>(StringComparer.Ordinal);
            foreach (var name in System.Enum.GetNames<T>())
            {
                names[name] = System.Enum.Parse<T>(name);
            }

            return names.GetAlternateLookup<ReadOnlySpan<char>>();
        }
    }
}
