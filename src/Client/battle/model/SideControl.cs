using System.Globalization;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// One side of the battle: creates army objects on its half of the grid (named "row:col"), keeps its living armies
/// and asks the driver to end the level when its last army is gone. Main thread only.
/// </summary>
public sealed class SideControl : Component
{
    public SideType sideType;
    public readonly SignalList<ArmyControlV2> newArmySpwanByZhaoHuanSkillSignal = new();
    public List<ArmyControlV2> allArmyList = [];

    private Action<ArmyControlV2>? removeArmy;

    public SideControl enemySideControl => ArmyManager.Current!.sides[1 - (int)sideType];

    public static string ArmyName(int gridRow, int gridCol) =>
        gridRow.ToString(CultureInfo.InvariantCulture) + ":" + gridCol.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets up every record's army at once, in array order.</summary>
    public void Init(ArmyData[] armyDatas)
    {
        ArgumentNullException.ThrowIfNull(armyDatas);
        Debugger.Log("init sideType" + sideType);
        foreach (var data in armyDatas)
        {
            SetOneArmy(data);
        }
    }

    /// <summary>Hands the records to the staggered entrance; <paramref name="finishSignal"/> runs once after the last.</summary>
    public void InitAsync(ArmyData[] armyDatas, Action? finishSignal)
    {
        ArgumentNullException.ThrowIfNull(armyDatas);
        Debugger.Log("init async sideType" + sideType);
        WarmFightAnimationLogicMgr.Instance.StartWarmFightAnimation(this, armyDatas, finishSignal);
    }

    /// <summary>
    /// Sets up the army of a record on its cell (pre-created or made now). A record the battle cannot build (no hero
    /// or soldier record, no hero object, no template) is one error line naming the army; that army is left out and
    /// the side keeps the armies it really has.
    /// </summary>
    public ArmyControlV2? SetOneArmy(ArmyData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var name = ArmyName(data.init_rowIndex, data.init_columnIndex);
        var army = FindArmy(name);
        if (army is null)
        {
            Debugger.Log("没有预先生成？");
            army = SpawnArmyControlV2(data.init_rowIndex, data.init_columnIndex);
        }

        try
        {
            army.Init(this, data, true);
            return army;
        }
        catch (Exception e)
        {
            Log.Error("army " + name + " of the " + sideType + " side left out: " + e.Message);
            army.Discard();
            return null;
        }
    }

    /// <summary>An empty army object on grid cell (row, col) of this side, registered with the driver.</summary>
    public ArmyControlV2 SpawnArmyControlV2(int gridRow, int gridCol)
    {
        var pos = GlobalFightConfig.MapConfig.GetNodePosition_FromGird(gridRow, gridCol);
        var obj = new SceneObject(ArmyName(gridRow, gridCol));
        obj.Transform.SetParent(Transform, false);
        obj.Transform.Position = new System.Numerics.Vector3(pos.X, pos.Y, 0f);
        var army = obj.AddComponent<ArmyControlV2>();
        army.sideControl = this;
        allArmyList.Add(army);
        removeArmy ??= RemoveArmyControlV2;
        army.destroySignal.Add(removeArmy);
        ArmyManager.Current!.AddArmyUpdateFunction(army);
        return army;
    }

    /// <summary>
    /// The script's pre-spawn call: [SideType, row, col]. Arguments of another count or type are one error line and
    /// no army, never an exception in the script's preload.
    /// </summary>
    public static ArmyControlV2? PreSpawnArmyControlV2(object?[]? args)
    {
        if (args is not { Length: 3 } || args[0] is not SideType side || args[1] is not int row || args[2] is not int col)
        {
            Log.Error("PreSpawnArmyControlV2: expected [SideType, int row, int col], got " + Describe(args));
            return null;
        }

        if (ArmyManager.Current is not { } driver)
        {
            Log.Error("PreSpawnArmyControlV2: no battle driver for army " + ArmyName(row, col));
            return null;
        }

        try
        {
            return driver.sides[(int)side].SpawnArmyControlV2(row, col);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error("PreSpawnArmyControlV2: army " + ArmyName(row, col) + ": " + e.Message);
            return null;
        }
    }

    public void RemoveArmyControlV2(ArmyControlV2 army)
    {
        if (allArmyList.Remove(army))
        {
            army.destroySignal.Remove(removeArmy);
        }
        else
        {
            Log.Error("not Contains Army" + army.Name);
        }

        if (allArmyList.Count == 0)
        {
            ArmyManager.Current?.StartGameOverSignal(sideType);
        }
    }

    /// <summary>The army of this side on a grid cell, or none.</summary>
    public ArmyControlV2? FindArmy(string name)
    {
        foreach (var army in allArmyList)
        {
            if (!IsNone(army) && army.Name == name)
            {
                return army;
            }
        }

        return null;
    }

    internal static string Describe(object?[]? args)
    {
        if (args is null)
        {
            return "none";
        }

        var parts = new string[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            parts[i] = args[i]?.GetType().Name ?? "null";
        }

        return "[" + string.Join(", ", parts) + "]";
    }
}
