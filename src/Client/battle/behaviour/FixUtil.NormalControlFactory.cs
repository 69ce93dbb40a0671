using Client.Battle.Model;
using Client.Battle.Skills;
using Engine.Core;

namespace Client.Battle.Behaviour;

public static partial class FixUtil
{
    /// <summary>The effect name that makes a summoned unit the beast, with its own attack and death states.</summary>
    public const string JuShouEffect = "zhaohuan_jushou";

    /// <summary>Builds the six states of a unit's machine, by the unit's kind.</summary>
    public static class NormalControlFactory
    {
        /// <summary>
        /// noneState, idleState, walkState, attackState, deadState, finishState in that order (the first is the
        /// initial state); null with an error line for a map type without states.
        /// </summary>
        public static FsmState[]? SpawnFsmArray(MapType curMapType, NormalControl owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            if (curMapType != MapType.plain)
            {
                Log.Error("this ? " + curMapType);
                return null;
            }

            return
            [
                new NoneState(),
                new IdleState(owner),
                new WalkStateV3(owner),
                ReturnAttackState(owner),
                ReturnDeadtate(owner),
                new FinishState(owner),
            ];
        }

        public static AttackSoliderStateV4 ReturnAttackState(NormalControl owner) => owner switch
        {
            HeroControl hero => new AttackHeroStateV4(hero),
            ZhaoHuanControl summon when IsBeast(summon) => new AttackZhaoHuanJuShouStateV4(summon),
            ZhaoHuanControl summon => new AttackZhaoHuanStateV4(summon),
            _ => new AttackSoliderStateV4(owner),
        };

        public static DeadState ReturnDeadtate(NormalControl owner) => owner switch
        {
            HeroControl => new DeadHeroState(owner),
            ZhaoHuanControl summon when IsBeast(summon) => new DeadJuShouState(owner),
            ZhaoHuanControl => new DeadZhaoHuanState(owner),
            _ => new DeadState(owner),
        };

        /// <summary>Hooks the steering's facing rule to its own move callback.</summary>
        public static void SetMoveCallBack(NormalControl owner, SteeringMgrV2 steering)
        {
            _ = owner;
            ArgumentNullException.ThrowIfNull(steering);
            steering.moveCallBack -= steering.OnMove;
            steering.moveCallBack += steering.OnMove;
        }

        private static bool IsBeast(ZhaoHuanControl summon) => string.Equals(summon.zhaohuanVo?.effect, JuShouEffect, StringComparison.Ordinal);
    }

    /// <summary>Builds the five states of an army's machine.</summary>
    public static class ArmyControlFsmFactory
    {
        /// <summary>none, idle, searchEnemyArmy, attackEnemyArmy, gameOver; null with an error line for another map type.</summary>
        public static FsmState[]? SpawnFsmArray(MapType curMapType, ArmyControlV2 owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            if (curMapType != MapType.plain)
            {
                Log.Error("this ? " + curMapType);
                return null;
            }

            return [new NoneArmyState(), new IdleArmyState(owner), new SearchEnemyStateV3(owner), new AttackEnemyStateV3(owner), new GameOverState()];
        }
    }
}
