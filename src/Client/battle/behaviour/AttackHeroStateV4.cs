using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>
/// A hero fighting: as a soldier, but it asks for a new cell as soon as an answer has been handled, and its attack
/// clips cycle through the hero's sequence from the skill animation table.
/// </summary>
public class AttackHeroStateV4 : AttackSoliderStateV4
{
    private static readonly HashSet<int> ReportedNoSequence = [];

    public HeroControl hero_Control;
    public List<string>? _anim_sequence;

    private string[]? meleeNames;
    private string[]? rangedNames;

    public AttackHeroStateV4(HeroControl owner)
        : base(owner)
    {
        hero_Control = owner;
    }

    public HeroData? heroData => hero_Control.fightData as HeroData;

    /// <summary>Forgets which heroes were reported without a clip sequence (a new battle reports them again).</summary>
    public static void ForgetReported() => ReportedNoSequence.Clear();

    /// <summary>The hero's clip suffixes, read once; empty when the table has no row for the hero (logged once).</summary>
    public List<string> anim_sequence => _anim_sequence ??= LoadSequence();

    protected override bool UsesRequestCooldown => false;

    /// <summary>The prefix followed by the sequence element at the cursor; the plain prefix without a sequence.</summary>
    public override string noramlAttackName()
    {
        var ranged = fightData?.ai_Type == AIType.YuanCheng;
        var names = ranged ? rangedNames ??= Names(RangedClip) : meleeNames ??= Names(MeleeClip);
        return names.Length == 0 ? (ranged ? RangedClip : MeleeClip) : names[(int)((uint)curNormalAttack_Cursor % (uint)names.Length)];
    }

    private string[] Names(string prefix)
    {
        var sequence = anim_sequence;
        var names = new string[sequence.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = prefix + sequence[i];
        }

        return names;
    }

    private List<string> LoadSequence()
    {
        var id = heroData?.heroVo?.id ?? 0;
        foreach (var row in StaticSkillAniationInfoDataPool.Instatnce.skillAnimationInfos)
        {
            if (row.id == id)
            {
                return [.. (row.anim_squence ?? string.Empty).Split(',')];
            }
        }

        if (ReportedNoSequence.Add(id))
        {
            Log.Warning("hero " + id + " has no clip sequence row; it plays the base attack clip");
        }

        return [];
    }

    /// <summary>Called by the hero's enemy set-up before the new enemy is taken; the charge skill is cast from here.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The script reaches the hook by this name.")]
    public virtual void _OnNowArmySearchThenAttack()
    {
    }
}
