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
    private Slash slash = Slash.Default;
    private string? preClip;
    private string endClip = string.Empty;
    private int clipIndex;

    public wudi_zhan_Skill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
        : base(invoker, invokerFightData, curSkillData, showtype_paramters)
    {
        onPreEvent = OnPreEvent;
        onPreEnd = OnPreEnd;
        onEndEnd = OnEndClipEnd;
        ReadSlash();
    }

    internal override void Recast(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
    {
        base.Recast(invoker, invokerFightData, curSkillData, showtype_paramters);
        effect = null;
        ReadSlash();
    }

    /// <summary>A charge or end clip still playing when the skill is reused must not act for the next cast.</summary>
    internal override void Retire()
    {
        base.Retire();
        if (Driver is { } driver)
        {
            driver.ForgetOwnClip(onPreEnd);
            driver.ForgetOwnClip(onEndEnd);
        }
    }

    // The view row's numbers, read once per distinct text; the clip names once per skill index.
    private void ReadSlash()
    {
        slash = Slash.Of(showtype_paramters, curSkillData?.skillId ?? 0);
        delay = slash.Delay;
        isOne = slash.IsOne;
        num = slash.Num;
        interval = slash.Interval;
        fxName = slash.FxName;
        var index = curSkillData?.skillIndex ?? 0;
        if (preClip is null || clipIndex != index)
        {
            clipIndex = index;
            preClip = "skill" + index.ToString(CultureInfo.InvariantCulture) + "_pre";
            endClip = string.Format(CultureInfo.InvariantCulture, "skill{0}__end", index);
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
        if (DebugManager.StaticDebugEnable)
        {
            Debugger.Log(hero.Name + " 主动技能开始蓄力 " + Engine.Timing.Time.TimeSinceStart.ToString(CultureInfo.InvariantCulture));
        }

        var name = preClip!;
        if (SkillManager.Instance.Trace is not null)
        {
            SkillManager.Instance.TraceLine(this, "plays " + name);
        }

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
        var name = endClip;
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
        if (string.IsNullOrEmpty(text) || IsFinish)
        {
            return;
        }

        commands = AnimatorMgr.ParseCached(text);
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
        if (IsFinish)
        {
            // Ended while charging (the hero was stopped): the slash never lands.
            WhenLightOff();
            return;
        }

        Debugger.Log(" 生成无敌斩特效 ");
        if (!TargetPresent)
        {
            Debugger.Log("..............................  奇怪 这里怎么目标就死亡了1");
            WhenLightOff();
            Cancel(FinishCause.noTarget);
            return;
        }

        effect = ConfigSingleFxPoolV2.Instance?._dataDicName.GetValueOrDefault(fxName) is { } row ? SkillEffectMgr.Instance.CreateSingleEffect(this, row.id) : null;
        SkillManager.Instance.DispatchSkillCommand(this, slash.Hit);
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

    /// <summary>The slash numbers of one view-row text ("delay:isOne:num:interval:effect") and the hit command they make.</summary>
    private sealed class Slash
    {
        public static readonly Slash Default = new(0f, "1", 1, 0f, string.Empty);

        // Texts repeat across heroes and casts: each is read (and a bad one logged) once.
        private static readonly Dictionary<string, Slash> Read = new(StringComparer.Ordinal);

        private Slash(float delay, string isOne, int num, float interval, string fxName)
        {
            Delay = delay;
            IsOne = isOne;
            Num = num;
            Interval = interval;
            FxName = fxName;
            Hit =
            [
                new AnimatorMgr.CommandInfo
                {
                    command = nameof(EffectTypeV2.hurt),
                    content =
                    [
                        delay.ToString(CultureInfo.InvariantCulture), isOne, num.ToString(CultureInfo.InvariantCulture),
                        interval.ToString(CultureInfo.InvariantCulture),
                    ],
                },
            ];
        }

        public float Delay { get; }

        public string IsOne { get; }

        public int Num { get; }

        public float Interval { get; }

        public string FxName { get; }

        /// <summary>The hurt series the slash lands; shared, never changed.</summary>
        public List<AnimatorMgr.CommandInfo> Hit { get; }

        public static Slash Of(string text, int skillId)
        {
            if (Read.TryGetValue(text, out var known))
            {
                return known;
            }

            var f = text.Split(':');
            var delay = 0f;
            var num = 1;
            var interval = 0f;
            if (f.Length < 5 || !float.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out delay)
                || !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out num)
                || !float.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out interval))
            {
                Log.Error("skill " + skillId.ToString(CultureInfo.InvariantCulture) + ": slash parameters \"" + text + "\" need delay:isOne:num:interval:effect");
                delay = 0f;
                num = 1;
                interval = 0f;
            }

            var slash = f.Length >= 5 ? new Slash(delay, f[1], num, interval, f[4]) : new Slash(delay, "1", num, interval, string.Empty);
            Read[text] = slash;
            return slash;
        }
    }
}
