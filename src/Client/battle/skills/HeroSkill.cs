using System.Collections;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Skills;

/// <summary>
/// A hero's skill played by a clip: targets first, then the clip; a Left hero's main skill (index 1) first pauses the
/// battle and waits for the cut-in ("lihui" → "lihuiFinish"; with nobody showing cut-ins it goes on at once), a Right
/// one shows the script's enemy banner. The end of every hero skill broadcasts "resume".
/// </summary>
public class HeroSkill : ISkill
{
    public const string FightControlPanelClass = "FightControlPanel";
    public const string ShowEnemySoulSkill = "HotFix_ShowEnemySoulSkill";

    // Called once per enemy main skill: a delegate made once per script domain, not a reflection call each time.
    private static readonly ScriptStaticMethod<Action<string?, int, string?, bool>> Banner = new(FightControlPanelClass, ShowEnemySoulSkill);

    public string showtype_paramters;

    // The banish's three effect names, split from the view parameter once per parameter text.
    private string? banishNamesOf;
    private (string Start, string Away, string Back) banishNames;

    private static readonly object LeftSide = SideType.Left;
    private static readonly object RightSide = SideType.Right;

    private Action<ArrayList>? lihuiHandler;

    // The cut-in message's [hero id, side, skill name], filled afresh for each main skill of this object.
    private ArrayList? lihuiArgs;

    public HeroSkill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
        : base(invoker, invokerFightData, curSkillData)
    {
        this.showtype_paramters = showtype_paramters ?? string.Empty;

        // Made with the object (at battle load for the battle's skills), not at its first main skill.
        lihuiHandler = OnLihuiFinish;
        lihuiArgs = new ArrayList(3);
    }

    internal override void Recast(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
    {
        base.Recast(invoker, invokerFightData, curSkillData, showtype_paramters);
        this.showtype_paramters = showtype_paramters ?? string.Empty;
    }

    /// <summary>The start, away and return effect names of a banish: the view parameter's ":" fields, empty where missing.</summary>
    internal (string Start, string Away, string Back) BanishNames()
    {
        if (!string.Equals(banishNamesOf, showtype_paramters, StringComparison.Ordinal))
        {
            var names = showtype_paramters.Split(':');
            banishNames = (names[0], names.Length > 1 ? names[1] : string.Empty, names.Length > 2 ? names[2] : string.Empty);
            banishNamesOf = showtype_paramters;
        }

        return banishNames;
    }

    /// <summary>
    /// Starts or stops listening to the cut-in's end outside a cast: battle load listens with every main skill and
    /// stops again, so the messenger's listener set of that event has its room before the fight.
    /// </summary>
    internal void ListenForCutIn(bool listen)
    {
        if (lihuiHandler is not { } handler)
        {
            return;
        }

        if (listen)
        {
            Messenger.AddListener(FixNotiConst.lihuiFinish, handler);
        }
        else
        {
            Messenger.RemoveListener(FixNotiConst.lihuiFinish, handler);
        }
    }

    /// <summary>The casting hero while it exists; none otherwise.</summary>
    public HeroControl? Hero => invoker is HeroControl hero && !EngineObject.IsNone(hero) ? hero : null;

    public override void beforeUse()
    {
        FreshSkillGoals();
        if (goals.Count == 0)
        {
            return;
        }

        ShowOrHideNameAndShadow(false);
        if (curSkillData!.skillIndex != 1)
        {
            StartReallyPlaySkill();
            return;
        }

        MainSkillHandshake(checkDead: true);
    }

    public override void afterUse()
    {
        base.afterUse();
        ShowOrHideNameAndShadow(true);
        if (lihuiHandler is not null)
        {
            Messenger.RemoveListener(FixNotiConst.lihuiFinish, lihuiHandler);
        }

        if (Hero?.animatorMgr is { } driver && ReferenceEquals(driver.curUseSkill, this))
        {
            driver.curUseSkill = null;
        }

        Messenger.Broadcast(FixNotiConst.resume);
    }

    /// <summary>Plays the skill; nothing for the base.</summary>
    public virtual void StartReallyPlaySkill()
    {
    }

    /// <summary>The cut-in is over: the casting hero alone resumes and the skill plays.</summary>
    public void OnLihuiFinish(ArrayList? arg)
    {
        _ = arg;
        if (lihuiHandler is not null)
        {
            Messenger.RemoveListener(FixNotiConst.lihuiFinish, lihuiHandler);
        }

        if (IsFinish)
        {
            return;
        }

        Hero?.ResumeGame();
        StartReallyPlaySkill();
    }

    /// <summary>Shows or hides the hero's shadow and name plate for this skill when its hide row says so.</summary>
    public void ShowOrHideNameAndShadow(bool isShowOrHide)
    {
        if (Hero is not { heroData.heroVo: { } vo } hero || Config_Soul_Skill_Hide_Pool.Instance?.GetSoulSkillHideVoById(vo.id) is not { } row
            || row.skill_type != curSkillData?.skillIndex)
        {
            return;
        }

        if (row.type is 1 or 3)
        {
            hero.Transform.Find("shadow")?.SceneObject.SetActive(isShowOrHide);
        }

        if (row.type is 2 or 3)
        {
            hero.Transform.Find("Top_Hero_Name(Clone)")?.SceneObject.SetActive(isShowOrHide);
        }
    }

    /// <summary>The script's enemy skill banner; a script without it is logged and the skill goes on.</summary>
    public static void ShowEnemySkillBanner(string? name, int id, string? skillName, bool isShip)
    {
        if (Banner.Get() is { } banner)
        {
            banner(name, id, skillName, isShip);
            return;
        }

        try
        {
            ScriptRuntimeManager.Invoke(FightControlPanelClass, [new InvokeStack(ShowEnemySoulSkill, InvokeType.Method, [name, id, skillName, isShip])]);
        }
        catch (MissingMemberException e)
        {
            Log.Error("enemy skill banner: " + e.Message);
        }
    }

    /// <summary>The main skill's start: the enemy banner for a Right hero, the pause and cut-in for a Left one.</summary>
    protected void MainSkillHandshake(bool checkDead)
    {
        if (Hero is not { } hero || (checkDead && hero.IsInDeadState))
        {
            Cancel(FinishCause.some_special_condition);
            return;
        }

        if (hero.heroData.side_Type == SideType.Right)
        {
            var vo = hero.heroData.heroVo;
            ShowEnemySkillBanner(vo?.name, vo?.id ?? 0, curSkillData!.skillName, false);
            StartReallyPlaySkill();
            return;
        }

        Messenger.Broadcast(FixNotiConst.pause);
        lihuiHandler ??= OnLihuiFinish;
        Messenger.AddListener(FixNotiConst.lihuiFinish, lihuiHandler);
        SkillManager.Instance.TraceLine(this, "cut-in");
        if (Messenger.ListenerCount(FixNotiConst.lihui) == 0)
        {
            // Nobody shows cut-ins: the portrait is over at once.
            OnLihuiFinish(null);
            return;
        }

        var args = lihuiArgs ??= new ArrayList(3);
        args.Clear();
        var side = hero.heroData.side_Type;
        args.Add(ArgArrays.Box(hero.heroData.heroId));
        args.Add(side == SideType.Left ? LeftSide : side == SideType.Right ? RightSide : side);
        args.Add(curSkillData!.skillName);
        Messenger.Broadcast(FixNotiConst.lihui, args);
    }
}
