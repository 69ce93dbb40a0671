using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;

namespace HotFix_Project.Battle.Level;

/// <summary>Starts the driver, then ticks the battle and its buff and debuff managers once a frame.</summary>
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
        ArmyManager.Current?.StartDriver();
    }

    public override void Act()
    {
        Frames++;
        ArmyManager.Current?.mUpdate();
        BuffMgr.Instance.Update();
        DebuffMgr.Instance.Update();
    }
}
