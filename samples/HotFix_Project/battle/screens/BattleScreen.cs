using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Rendering;
using Engine.Timing;
using HotFix_Project.Battle;
using HotFix_Project.Battle.Level;

/// <summary>
/// The sample battle on screen: built from the sample record, readied ("ReadyFight") with the camera's sweep over the
/// field, started with "StartFight" once the sweep is over (or cut short by a drag or a tap), and ticked through the
/// level flow until the level has ended and the survivors have cheered for a moment.
/// </summary>
public sealed class BattleScreen
{
    public const int Seed = 1;
    public const float CheerSeconds = 3f;

    private readonly ArmyManager driver;
    private bool startSent;
    private float sinceEnd = -1f;

    private BattleScreen(ArmyManager driver)
    {
        this.driver = driver;
    }

    /// <summary>True once the survivors have had their moment after the level end.</summary>
    public bool Finished => sinceEnd >= CheerSeconds;

    /// <summary>Game seconds from "StartFight" to the level's end (so far, while it fights).</summary>
    public float FightSeconds { get; private set; }

    /// <summary>Living units of a side.</summary>
    public int Survivors(SideType side)
    {
        var count = 0;
        foreach (var army in driver.sides[(int)side].allArmyList)
        {
            foreach (var unit in army.nomalControlList)
            {
                if (unit.fightData is { dqxl: > 0f })
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The side with armies left, or none.</summary>
    public SideType? Winner =>
        driver.sides[0].allArmyList.Count > 0 ? SideType.Left : driver.sides[1].allArmyList.Count > 0 ? SideType.Right : null;

    public static BattleScreen Start()
    {
        com.tamvero.battlemodule.CurLevelManager.Begin();
        EndLevelState.Entered = 0;
        var setup = new GlobalShareFightData();
        setup.InitFightData(SampleBattle.Record);
        var driver = BattleSceneBuilder.Build(setup, Seed);
        var screen = new BattleScreen(driver);
        Messenger.Broadcast(FixNotiConst.ReadyFight);
        Messenger.Broadcast(FixNotiConst.ReadyFight_startMoveCamera);

        // The error window stays a click away ("ShowError") instead of covering the battle.
        if (SceneObject.Find("DebugManager")?.GetComponent<DebugManager>() is { } debug)
        {
            debug.showDebugWindow = false;
        }

        return screen;
    }

    public void Tick()
    {
        // The fight starts once the camera's sweep is over.
        if (!startSent && (BgControl.current is not { } background || background.isMoveCamera == 0))
        {
            startSent = true;
            Messenger.Broadcast(FixNotiConst.Fight_StartFight);
        }

        CurLevelStateManagerV2.Instance?.Update();

        // The numbers are drawn by the presentation; the screen only keeps the queue from growing.
        mPopEntryManagerV2.Instance.ClearEntries();
        if (EndLevelState.Entered > 0)
        {
            sinceEnd = sinceEnd < 0f ? 0f : sinceEnd + Time.DeltaTime;
        }
        else if (startSent)
        {
            FightSeconds += Time.DeltaTime;
        }
    }

    /// <summary>Takes the battle and its camera down.</summary>
    public void Close()
    {
        BattleSceneBuilder.Close(driver);
        com.tamvero.battlemodule.CurLevelManager.Finish();
    }
}
