using System.Globalization;
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Skills;

public partial class zhaohuan_Skill
{
    /// <summary>
    /// One summon: a new army on the army cell under the cast point, its units made one at a time, each after its
    /// spawn effect's delay, then started when the skill ends. The level's end stops further units.
    /// </summary>
    public sealed class ZhaoHuanMgr
    {
        /// <summary>Why the summon stopped.</summary>
        public enum DeadCause
        {
            normal = 0,
            toEnd = 1,
        }

        public const string EmptyDelay = "summon spawn effect has no spawn delay; the next unit comes at once";

        public ISkill curSkill;
        public Vector3 initPos;
        public SideType sideType;
        public zhaohuan zhaoHuanVo;
        public int num;
        public string fxName;
        public bool isDead;
        public DeadCause deadCause;
        public int curNum;
        public ArmyControlV2? curArmyControl;
        public ArmyData? curArmyData;
        public ArmyMap? map;
        public TimerHandle handle = new();

        private readonly Action spawnNext;
        private readonly Action toEnd;
        private bool subscribed;

        // The text num and fxName were read from (a marker before the first read, as null is a real, empty text).
        private object? readFrom = ReadNothing;
        private static readonly object ReadNothing = new();

        public ZhaoHuanMgr(ISkill curSkill, Vector3 initPos, SideType sideType, zhaohuan zhaoHuanVo)
        {
            spawnNext = OnZhaoHuanFxDestroyed;
            toEnd = SwitchToFinishState;
            this.curSkill = curSkill;
            this.zhaoHuanVo = zhaoHuanVo;
            fxName = string.Empty;
            Setup(curSkill, initPos, sideType, zhaoHuanVo);
        }

        /// <summary>Every field for a new summon, as the constructor leaves them; a finished manager is set up again so.</summary>
        internal void Setup(ISkill curSkill, Vector3 initPos, SideType sideType, zhaohuan zhaoHuanVo)
        {
            ArgumentNullException.ThrowIfNull(curSkill);
            ArgumentNullException.ThrowIfNull(zhaoHuanVo);
            this.curSkill = curSkill;
            this.initPos = initPos;
            this.sideType = sideType;
            if (!ReferenceEquals(readFrom, zhaoHuanVo.paramters2) || !ReferenceEquals(this.zhaoHuanVo, zhaoHuanVo))
            {
                readFrom = zhaoHuanVo.paramters2;
                var fields = (zhaoHuanVo.paramters2 ?? string.Empty).Split('|');
                num = int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(0, n) : 0;
                fxName = fields.Length > 1 ? fields[1] : string.Empty;
            }

            this.zhaoHuanVo = zhaoHuanVo;
            isDead = false;
            deadCause = DeadCause.normal;
            curNum = 0;
            curArmyControl = null;
            curArmyData = null;
            map = null;
            subscribed = false;
            if (TimerScheduler.Default.IsActive(handle))
            {
                TimerScheduler.Default.Cancel(handle);
            }

            if (Debugger.Enabled)
            {
                Debugger.Log(" num => " + num);
            }
        }

        /// <summary>Places the army under the cast point, tells the enemies' threat tables, and starts the first spawn.</summary>
        public void OnStart()
        {
            curNum = 0;
            isDead = false;
            if (Debugger.Enabled)
            {
                Debugger.Log("  this.initPos = initPos; " + initPos);
            }

            var grid = mMapModel.Current ?? throw new InvalidOperationException("A summon needs the battle grid.");
            var node = grid.GetNode(new Vector2(initPos.X, initPos.Y));
            GlobalFightConfig.MapConfig.NodeToGrid(node, out var row, out var col);
            var netPos = GlobalFightConfig.MapConfig.LocalPos_To_ServerPos(row, col);
            curArmyData = new ArmyData(netPos, sideType, zhaoHuanVo) { isCreateByZhaoHuanSkill = true, isCreating = true };
            var side = ArmyManager.Current!.sides[(int)sideType];
            curArmyControl = side.SpawnArmyControlV2(row, col);
            curArmyControl.SceneObject.Name += " zhaohuan ";
            curArmyControl.Init(side, curArmyData, false);
            side.newArmySpwanByZhaoHuanSkillSignal.Invoke(curArmyControl);
            map = ArmyMap.Create(curArmyControl, sideType, num);
            CreateSpawnFx();
            if (HotCurLevelManager.current is { } level)
            {
                HotCurLevelManager.SetlevelToEndSignal(level, HotCurLevelManager.GetlevelToEndSignal(level) + toEnd);
                subscribed = true;
            }
        }

        /// <summary>The next unit's spawn effect at its formation slot, and the timer that brings the unit after the effect's delay.</summary>
        public void CreateSpawnFx()
        {
            if (curNum >= num || isDead)
            {
                isDead = true;
                return;
            }

            var slot = map!.AssignPosForSolider(sideType, curNum).pos;
            var effect = SkillEffectMgr.Instance.CreateSimpleSkillFx(curSkill, fxName, new Vector3(slot.X, slot.Y, 0f));
            var delay = 0f;
            if (string.IsNullOrWhiteSpace(effect.paramter))
            {
                Log.Error(EmptyDelay + " (" + fxName + ")");
            }
            else if (!float.TryParse(effect.paramter, NumberStyles.Float, CultureInfo.InvariantCulture, out delay))
            {
                Log.Error("summon spawn effect " + fxName + ": spawn delay \"" + effect.paramter + "\" is not a number; 0 s");
                delay = 0f;
            }

            TimerScheduler.Default.Once(handle, delay, spawnNext);
        }

        /// <summary>Makes unit <see cref="curNum"/> on its slot and starts the next spawn.</summary>
        public void OnZhaoHuanFxDestroyed()
        {
            if (isDead || curArmyControl is null || Engine.Core.EngineObject.IsNone(curArmyControl))
            {
                return;
            }

            var ship = curSkill.invokerFightData as MotherShipData
                ?? throw new InvalidOperationException("A summon needs its ship's record.");
            var data = new ZhaoHuanData(curNum, ship, curSkill.curSkillData!, zhaoHuanVo);
            var template = CurLevelResPool.Instance.LoadZhaoHuanWuRes(zhaoHuanVo.id);
            if (template is null)
            {
                // The loader has said what is missing; the summon ends with the units it has.
                isDead = true;
                deadCause = DeadCause.normal;
                return;
            }

            var unit = curArmyControl.SpawnSoliderControl(curNum, template, sideType == SideType.Left);
            var slot = map!.AssignPosForSolider(sideType, curNum).pos;
            unit.Transform.Position = new Vector3(slot.X, slot.Y, 0f);
            unit.Init(curArmyControl, data);
            data.owner = unit;
            Presentation.BattleSceneBuilder.Dress(unit);
            curNum++;
            CreateSpawnFx();
        }

        /// <summary>The level ended during the summon: no more units.</summary>
        public void SwitchToFinishState()
        {
            Debugger.Log("当前召唤技能被关卡结束打断.........................................");
            isDead = true;
            deadCause = DeadCause.toEnd;
        }

        /// <summary>Releases the army to fight, and stops listening and spawning.</summary>
        public void OnFinish()
        {
            if (curArmyData is not null)
            {
                curArmyData.isCreating = false;
            }

            if (curArmyControl is not null && !Engine.Core.EngineObject.IsNone(curArmyControl))
            {
                curArmyControl.mStart();
            }

            if (subscribed && HotCurLevelManager.current is { } level)
            {
                HotCurLevelManager.SetlevelToEndSignal(level, HotCurLevelManager.GetlevelToEndSignal(level) - toEnd);
                subscribed = false;
            }

            if (TimerScheduler.Default.IsActive(handle))
            {
                TimerScheduler.Default.Cancel(handle);
            }
        }
    }
}
