using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>
/// A hero fighting: as a soldier, but it asks for a new cell as soon as an answer has been handled, its attack
/// clips cycle through the hero's sequence from the skill animation table, and at a strike an attack-triggered skill
/// may fire instead (sub-state useSkill until the skill ends). A charge that opens the fight casts the charge skill.
/// </summary>
public class AttackHeroStateV4 : AttackSoliderStateV4
{
    private static readonly HashSet<int> ReportedNoSequence = [];

    public HeroControl hero_Control;
    public List<string>? _anim_sequence;

    /// <summary>The skill to cast next (the script may set it before switching to useSkill).</summary>
    public HeroSkillDataV2? skillData;

    /// <summary>The skill being cast, or none.</summary>
    public ISkill? curUseSkill;

    /// <summary>Raised with the state when it leaves useSkill.</summary>
    public Action<AttackHeroStateV4>? OnQuitUseSkillSignal;

    private readonly Action<ISkill> onSkillFinish;

    private string[]? meleeNames;
    private string[]? rangedNames;

    public AttackHeroStateV4(HeroControl owner)
        : base(owner)
    {
        hero_Control = owner;
        onSkillFinish = OnSkillFinish;
    }

    public HeroData? heroData => hero_Control.fightData as HeroData;

    /// <summary>Forgets which heroes were reported without a clip sequence (a new battle reports them again).</summary>
    public static void ForgetReported() => ReportedNoSequence.Clear();

    /// <summary>The hero's clip suffixes, read once; empty when the table has no row for the hero (logged once).</summary>
    public List<string> anim_sequence => _anim_sequence ??= LoadSequence();

    protected override bool UsesRequestCooldown => false;

    protected override bool HoldsSubState => base.HoldsSubState || curAttackSubState == AttackSubState.useSkill;

    public override void DoBeforeLeaving()
    {
        if (curAttackSubState == AttackSubState.useSkill)
        {
            OnLevel_useSkill();
        }

        base.DoBeforeLeaving();
    }

    public override void SwitchAttackSubState(AttackSubState s)
    {
        if (s == curAttackSubState)
        {
            return;
        }

        if (curAttackSubState == AttackSubState.useSkill)
        {
            OnLevel_useSkill();
        }

        base.SwitchAttackSubState(s);
        if (s == AttackSubState.useSkill && curAttackSubState == AttackSubState.useSkill)
        {
            OnBefore_useSkill();
        }
    }

    /// <summary>The running skill ended: forget it and stand.</summary>
    public void OnSkillFinish(ISkill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        skill.finishSignal -= onSkillFinish;
        if (!ReferenceEquals(skill, curUseSkill))
        {
            return;
        }

        curUseSkill = null;
        SwitchAttackSubState(AttackSubState.none);
    }

    /// <summary>At a strike, an attack-triggered skill that fires replaces the attack clip (unless the hero is split or may only be cast by others).</summary>
    protected override void Strike()
    {
        if (!DebuffMgr.Instance.BeFenYing(hero_Control) && !hero_Control.skillOnlyByOther && heroData?.CurCanTriggerSkill(true) is { } skill)
        {
            skillData = skill;
            SwitchAttackSubState(AttackSubState.useSkill);
            return;
        }

        base.Strike();
    }

    // Entering useSkill casts the chosen skill; no skill (or a failed cast) goes back to none.
    private void OnBefore_useSkill()
    {
        // No attack clip plays while casting.
        isNowCanInterrupt = true;
        if (skillData is not { } data)
        {
            SwitchAttackSubState(AttackSubState.none);
            return;
        }

        var skill = SkillManager.Instance.HeroUseActiveSkill(hero_Control, data);
        curUseSkill = skill;
        skill.finishSignal += onSkillFinish;
    }

    // Leaving useSkill ends a skill still running (cause force) and tells the script.
    private void OnLevel_useSkill()
    {
        if (curUseSkill is { } skill)
        {
            skill.Cancel(ISkill.FinishCause.force);
            skill.finishSignal = null;
            curUseSkill = null;
        }

        OnQuitUseSkillSignal?.Invoke(this);
    }

    /// <summary>
    /// Reads the hero's strike clip names now (battle load) rather than at its first strike in the fight: both the
    /// melee and the ranged ones, as a hero's attack kind may change during the fight.
    /// </summary>
    public void PrepareNames()
    {
        meleeNames ??= Names(MeleeClip);
        rangedNames ??= Names(RangedClip);
    }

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
        if (isNowArmySearchThenAttack && heroData?.ChongFengTriggerSkill() is { } charge)
        {
            skillData = charge;
            SwitchAttackSubState(AttackSubState.useSkill);
        }
    }
}
