using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;

namespace HotFix_Project.Battle.Level;

/// <summary>Starts the skills and the driver, then ticks the battle and its skill, effect, buff and debuff managers once a frame.</summary>
public sealed class FightLevelState : LevelState
{
    public FightLevelState()
        : base(CurLevelState.fight)
    {
    }

    public int Frames { get; private set; }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        Frames = 0;
        SkillManager.Instance.Init();
        SkillEffectMgr.Instance.Init();
        ArmyManager.Current?.StartDriver();
    }

    public override void Act()
    {
        Frames++;
        ArmyManager.Current?.mUpdate();
        SkillManager.Instance.Update();
        SkillEffectMgr.Instance.Update();
        BuffMgr.Instance.Update();
        DebuffMgr.Instance.Update();
    }
}
