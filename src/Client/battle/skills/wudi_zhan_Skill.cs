using System.Globalization;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Skills;

/// <summary>
/// The charged slash: the hero stays lit while it charges its "_pre" clip (whose events only shake the camera), the
/// slash effect appears on the target with the hits of the view row, and once the effect is gone the "__end" clip
/// plays, after which the highlight goes off, "resume" is broadcast and the skill ends.
/// </summary>
public class wudi_zhan_Skill : HeroSkill
{
    public float delay;
    public string isOne = "1";
    public float interval;
    public int num = 1;
    public string fxName = string.Empty;
    public SkillSingleEffect? effect;

    private Action<string>? onPreEvent;
    private Action? onPreEnd;
    private Action? onEndEnd;

    public wudi_zhan_Skill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
        : base(invoker, invokerFightData, curSkillData, showtype_paramters)
    {
        var f = this.showtype_paramters.Split(':');
        if (f.Length < 5 || !float.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out delay)
            || !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out num)
            || !float.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out interval))
        {
            Log.Error("skill " + (curSkillData?.skillId ?? 0).ToString(CultureInfo.InvariantCulture) + ": slash parameters \"" + this.showtype_paramters + "\" need delay:isOne:num:interval:effect");
            delay = 0f;
            num = 1;
            interval = 0f;
        }

        if (f.Length >= 5)
        {
            isOne = f[1];
            fxName = f[4];
        }
    }

    private HeroAnimatorMgr? Driver => Hero?.animatorMgr as HeroAnimatorMgr;

    private bool TargetPresent => mainGoal is not null && !EngineObject.IsNone(mainGoal);

    public override void StartReallyPlaySkill()
    {
        if (!TargetPresent)
        {
            Debugger.Log(" .............................. 奇怪 这里怎么目标就死亡了");
            Cancel(FinishCause.noTarget);
            return;
        }

        if (Hero is not { } hero)
        {
            Debugger.Log(" .............................. 奇怪 这里怎么英雄就死亡了");
            Cancel(FinishCause.force);
            return;
        }

        SkillManager.Instance.AddSkillCd(invoker, curSkillData!);
        hero.WhenPauseNeedLight(true);
        Debugger.Log(hero.Name + " 主动技能开始蓄力 " + Engine.Timing.Time.TimeSinceStart.ToString(CultureInfo.InvariantCulture));
        var name = "skill" + curSkillData!.skillIndex.ToString(CultureInfo.InvariantCulture) + "_pre";
        SkillManager.Instance.TraceLine(this, "plays " + name);
        onPreEvent ??= OnPreEvent;
        onPreEnd ??= OnPreEnd;
        if (Driver is { } driver)
        {
            driver.SetOwnClip(name, onPreEvent, onPreEnd);
        }
        else
        {
            OnPreEnd();
        }
    }

    public override void onUse()
    {
        if (effect is { isDead: true })
        {
            effect = null;
            PlayEndSkillAnim();
        }
    }

    /// <summary>The end clip; its end turns the highlight off, broadcasts "resume" and ends the skill.</summary>
    public void PlayEndSkillAnim()
    {
        var name = string.Format(CultureInfo.InvariantCulture, "skill{0}__end", curSkillData!.skillIndex);
        Debugger.Log(name);
        onEndEnd ??= OnEndClipEnd;
        if (Driver is { } driver)
        {
            driver.SetOwnClip(name, null, onEndEnd);
        }
        else
        {
            OnEndClipEnd();
        }
    }

    // Only the camera shakes of the charge clip's events run.
    private void OnPreEvent(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        commands = AnimatorMgr.event_ParseAnimationSystemCommand(text);
        foreach (var command in commands)
        {
            if (command.command == FixNotiConst.zp)
            {
                Messenger.Broadcast(FixNotiConst.zp, command.content);
            }
        }
    }

    private void OnPreEnd()
    {
        Debugger.Log(" 生成无敌斩特效 ");
        if (!TargetPresent)
        {
            Debugger.Log("..............................  奇怪 这里怎么目标就死亡了1");
            WhenLightOff();
            Cancel(FinishCause.noTarget);
            return;
        }

        effect = ConfigSingleFxPoolV2.Instance?._dataDicName.GetValueOrDefault(fxName) is { } row ? SkillEffectMgr.Instance.CreateSingleEffect(this, row.id) : null;
        var hit = new AnimatorMgr.CommandInfo
        {
            command = nameof(EffectTypeV2.hurt),
            content =
            [
                delay.ToString(CultureInfo.InvariantCulture), isOne, num.ToString(CultureInfo.InvariantCulture),
                interval.ToString(CultureInfo.InvariantCulture),
            ],
        };
        SkillManager.Instance.DispatchSkillCommand(this, [hit]);
        if (effect is null)
        {
            // Without the slash effect nothing would ever start the end clip.
            PlayEndSkillAnim();
        }
    }

    private void OnEndClipEnd()
    {
        WhenLightOff();
        Messenger.Broadcast(FixNotiConst.resume);
        Cancel(FinishCause.normal);
    }

    private void WhenLightOff() => Hero?.WhenPauseNeedLight(false);
}
