/*
 * Runs a timed banish of one hero's army as a two-state machine driven by OnUpdate. OnStart marks
 * the army and plays the first effect; when its time runs out the army is sent away, and
 * fangZhuTime then counts down to the switch into huiShou. That state plays the return effect,
 * brings the army back and sets isDead, after which OnEnd removes the mark. The three timers are
 * counted down in place by PassStep, so fangZhuTime and the effect names must be set before each
 * run.
 */
using System.Globalization;
using Client.Battle.Model;
using Engine.Core;

namespace Client.Battle.Skills;

public sealed partial class SkillManager
{
    /// <summary>
    /// One banish: the start effect plays, the main target's army is sent away for <see cref="fangZhuTime"/>, the
    /// return effect plays and the army comes back. The army is marked from the start (the enemy search skips it) until
    /// the return; a target that disappears ends the banish at the next step.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches State by name.")]
    public sealed class FangZhuEffectEntry : BaseSkillEffect
    {
        /// <summary>
        /// Remaining time away in seconds; it is used up by the countdown, so it holds the full
        /// length only until the army is sent away.
        /// </summary>
        public float fangZhuTime;
        public string fangZhuFx1 = string.Empty;
        public string fangZhuFx2 = string.Empty;
        public string beiFangHuiFx = string.Empty;
        public State curState;
        public ISkillEffect? fangZhuSkillEffect;
        public float effectPlayTime;
        /// <summary>
        /// Doubles as the flag that the army has been sent away: null means still waiting for the
        /// first effect.
        /// </summary>
        public ISkillEffect? fangZhuSkillEffectV2;
        public ISkillEffect? huiShouSkillEffect;
        public float backeffectPlayTime;

        /// <summary>The banish phases.</summary>
        public enum State
        {
            fangZhu = 0,
            huiShou = 1,
        }

        /// <summary>
        /// Evaluated anew on each read, so a hero that vanishes between steps reads as null and
        /// callers need no check of their own.
        /// </summary>
        private HeroControl? Target => curSkill?.mainGoal is HeroControl hero && !EngineObject.IsNone(hero) ? hero : null;

        public override void OnStart()
        {
            base.OnStart();
            // Must come before BeforeFangZhu, which sets isDead again when there is no target.
            isDead = false;
            curState = State.fangZhu;
            BeforeFangZhu();
        }

        public override void OnUpdate()
        {
            if (isPause || isDead)
            {
                return;
            }

            var step = PassStep;
            if (curState == State.fangZhu)
            {
                effectPlayTime -= step;
                // The test is strict, so a timer at exactly 0 waits one more step. With a first
                // effect of 1, fangZhuTime 2 and steps of 0.5, the third update sends the army
                // away at -0.5 and the seventh switches to huiShou.
                if (effectPlayTime < 0f && fangZhuSkillEffectV2 is null)
                {
                    if (Target is not { } target)
                    {
                        isDead = true;
                        return;
                    }

                    // The timer is below zero here, so the call receives the overshoot past the
                    // phase's end.
                    target.armyControlV2?.SetFangZhu(true, effectPlayTime);
                    fangZhuSkillEffectV2 = Fx(fangZhuFx2, target);
                    if (Instance.Trace is not null)
                    {
                        Instance.TraceLine(curSkill!, "banish " + SkillManager.Who(target.armyControlV2) + " for " + fangZhuTime.ToString("0.##", CultureInfo.InvariantCulture) + " s");
                    }
                }

                // Not an else branch: the step that sends the army away already counts against
                // fangZhuTime.
                if (fangZhuSkillEffectV2 is not null)
                {
                    fangZhuTime -= step;
                    if (fangZhuTime < 0f)
                    {
                        SwitchState(State.huiShou);
                    }
                }

                return;
            }

            backeffectPlayTime -= step;
            if (backeffectPlayTime < 0f)
            {
                if (Target is { } target)
                {
                    target.armyControlV2?.SetFangZhu(false, backeffectPlayTime);
                    if (Instance.Trace is not null)
                    {
                        Instance.TraceLine(curSkill!, "return " + SkillManager.Who(target.armyControlV2));
                    }
                }

                // Set with or without a target, so a vanished hero cannot keep the entry running.
                isDead = true;
            }
        }

        public override void OnEnd()
        {
            base.OnEnd();
            // Reads curState, which Clear resets to fangZhu, so the mark is only removed if this
            // runs before Clear.
            if (curState == State.huiShou && Target is { } target)
            {
                target.armyControlV2?.SetFangZhuBiaoJi(false);
            }
        }

        internal override void Clear()
        {
            base.Clear();
            fangZhuTime = 0f;
            fangZhuFx1 = string.Empty;
            fangZhuFx2 = string.Empty;
            beiFangHuiFx = string.Empty;
            curState = State.fangZhu;
            fangZhuSkillEffect = null;
            effectPlayTime = 0f;
            // OnStart does not reset this; a leftover effect would make the next run skip sending
            // the army away.
            fangZhuSkillEffectV2 = null;
            huiShouSkillEffect = null;
            backeffectPlayTime = 0f;
        }

        private void SwitchState(State next)
        {
            if (next == curState)
            {
                return;
            }

            if (curState == State.huiShou && Target is { } marked)
            {
                marked.armyControlV2?.SetFangZhuBiaoJi(false);
            }

            curState = next;
            if (next == State.fangZhu)
            {
                BeforeFangZhu();
                return;
            }

            if (Target is not { } target)
            {
                isDead = true;
                return;
            }

            huiShouSkillEffect = Fx(beiFangHuiFx, target);
            // OnUpdate returns after the switch, so this countdown begins with the next update.
            backeffectPlayTime = PhaseTime(huiShouSkillEffect);
        }

        private void BeforeFangZhu()
        {
            if (Target is not { } target)
            {
                isDead = true;
                return;
            }

            target.armyControlV2?.SetFangZhuBiaoJi(true);
            fangZhuSkillEffect = Fx(fangZhuFx1, target);
            effectPlayTime = PhaseTime(fangZhuSkillEffect);
        }

        // The entry reads an effect's phase length when it starts and only tests its fields for none afterwards, so the
        // manager may show another effect with the record once this one is released.
        private SimepleSkillEffect Fx(string name, HeroControl at)
        {
            var effect = SkillEffectMgr.Instance.CreateSimpleSkillFx(curSkill!, name, at.Transform.Position);
            effect.NotKept();
            return effect;
        }

        /// <summary>
        /// Parsed culture-independently: "1.5" gives 1.5 everywhere, while null, empty or
        /// non-numeric text falls back to DefaultLiveTime.
        /// </summary>
        private static float PhaseTime(ISkillEffect effect) =>
            float.TryParse(effect.paramter, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) ? t : ISkillEffect.DefaultLiveTime;
    }
}
