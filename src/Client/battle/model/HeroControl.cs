using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeleton;

namespace Client.Battle.Model;

/// <summary>
/// An army's hero: a fighting unit drawn as a skeletal figure, with skills. At battle start it plays its animated
/// passive (its army waits until that skill ends), applies its passives and, with the entry cooldown switch on, puts
/// its attack-triggered skills into their entry cooldown.
/// </summary>
public class HeroControl : NormalControl
{
    /// <summary>The shader of the replacement materials that keep a hero lit while the battle is darkened.</summary>
    public const string HighlightShader = Shader.SkeletonSeparateAlpha;

    /// <summary>The battle-start animated skill while it runs; the hero's army waits meanwhile.</summary>
    public ISkill? start_trigger_skill;
    public bool reBornSign;
    public Material[]? repMaterials;
    public bool isYinShen;

    /// <summary>Set while the hero must stay lit through a pause (its ultimate charging).</summary>
    public bool isPauseLight;

    private Action<ISkill>? onStartSkillFinish;

    /// <summary>The unit's stats as hero stats; a unit whose stats are not a hero's fails with a cast error.</summary>
    public HeroData heroData
    {
        get => (HeroData)fightData!;
        set => fightData = value;
    }

    /// <summary>The unit's profile when it is a hero's; none otherwise.</summary>
    public Hero_Meta_Info? hero_Meta_Info => solider_Meta_Info as Hero_Meta_Info;

    /// <summary>The hero's skeletal renderer, when it has one.</summary>
    public SkeletonAnimation? Figure => animatorMgr is HeroAnimatorMgr { skeletonAnimation: { IsAlive: true } figure } ? figure : null;

    /// <summary>Reset for reuse: visible, not reborn, no start skill.</summary>
    public void RestHeroControl()
    {
        isYinShen = false;
        reBornSign = false;
        start_trigger_skill = null;
        SetAlpha(false, SetAlpha_Source.yinShenBuff);
    }

    /// <summary>The direct children of "graphic" whose names contain "skill" + i + "socket", in child order.</summary>
    public List<Engine.Transforms.Transform> getSkillSockets(int i)
    {
        var list = new List<Engine.Transforms.Transform>();
        if (graphic is not { } root)
        {
            return list;
        }

        var name = "skill" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "socket";
        for (var k = 0; k < root.ChildCount; k++)
        {
            var child = root.GetChild(k);
            if (child.Name.Contains(name, StringComparison.Ordinal))
            {
                list.Add(child);
            }
        }

        return list;
    }

    /// <summary>A reborn hero refuses a second rebirth buff; every other buff goes on as usual.</summary>
    public override void AddBuff(SkillBuffEffectParamters buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        if (reBornSign && buff.buffType == BuffType.chongsheng)
        {
            return;
        }

        base.AddBuff(buff);
    }

    /// <summary>The start: the animated passive (kept until it ends), the passives, the entry cooldowns, the highlight materials.</summary>
    public override void OnStartFinish()
    {
        if (fightData is not HeroData data)
        {
            return;
        }

        var skills = SkillManager.Instance;
        if (data.StartTriggerAnimSkill() is { } animSkill)
        {
            var skill = skills.HeroUsePassiveAnimSkill(this, animSkill);
            onStartSkillFinish ??= OnStartSkillFinish;
            skill.finishSignal += onStartSkillFinish;
            start_trigger_skill = skill;
        }

        foreach (var passive in data.StartTriggerSkills())
        {
            skills.HeroUsePassiveSkill(this, passive);
        }

        if (FixAppConst.OpenJinChangCd)
        {
            foreach (var active in data.AttackTriggerSkills())
            {
                skills.AddSkillJinChangCd(this, active);
            }
        }

        InitRepMaterials();
    }

    public override void OnDestroyFinish() => ClearRepMateirals();

    /// <summary>Half transparent while invisible, figure and stand-in picture alike; the figure keeps it when it is rebuilt (<see cref="MReset"/>).</summary>
    public override void SetAlpha(bool isYinShen, SetAlpha_Source source)
    {
        this.isYinShen = isYinShen;
        base.SetAlpha(isYinShen, source);
        if (Figure is { } figure)
        {
            SetView(figure);
        }
    }

    /// <summary>The figure's overall alpha: 0.5 invisible, else 1.</summary>
    public void SetView(SkeletonAnimation renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var c = renderer.Color;
        renderer.Color = new Color(c.R, c.G, c.B, isYinShen ? 0.5f : 1f);
    }

    /// <summary>A rebuilt figure takes the invisibility alpha again.</summary>
    public void MReset(SkeletonAnimation renderer) => SetView(renderer);

    /// <summary>
    /// One replacement material per material of the figure, for the pause highlight: the highlight shader, which the
    /// scene light does not darken.
    /// </summary>
    public void InitRepMaterials()
    {
        if (Figure is not { } figure || repMaterials is not null)
        {
            return;
        }

        var shader = Shader.Find(HighlightShader) ?? Shader.Default;
        repMaterials = new Material[Math.Max(1, figure.MaterialCount)];
        for (var i = 0; i < repMaterials.Length; i++)
        {
            repMaterials[i] = new Material(shader);
        }
    }

    /// <summary>Destroys the replacement materials, when there are any.</summary>
    public void ClearRepMateirals()
    {
        if (repMaterials is null)
        {
            return;
        }

        for (var i = 0; i < repMaterials.Length; i++)
        {
            if (repMaterials[i] is { } material && !EngineObject.IsNone(material))
            {
                EngineObject.DestroyImmediate(material);
            }

            repMaterials[i] = null!;
        }

        repMaterials = null;
    }

    /// <summary>
    /// While <paramref name="needLight"/> holds, the figure draws with this hero's replacement materials, so it stays
    /// lit while the rest of the battle is darkened.
    /// </summary>
    public virtual void WhenPauseNeedLight(bool needLight)
    {
        isPauseLight = needLight;
        if (Figure is not { } figure)
        {
            return;
        }

        figure.controllerMaterialByOut = needLight;
        if (needLight)
        {
            figure.repMaterials = repMaterials;
        }
    }

    private void OnStartSkillFinish(ISkill skill)
    {
        skill.finishSignal -= onStartSkillFinish;
        if (ReferenceEquals(start_trigger_skill, skill))
        {
            start_trigger_skill = null;
        }
    }
}
