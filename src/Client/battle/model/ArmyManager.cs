using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Timing;
using Engine.Transforms;

namespace Client.Battle.Model;

/// <summary>
/// The battle driver: owns both sides and the lists of living and dying units, runs the per-frame loop when the
/// script calls <see cref="mUpdate"/>, re-sorts draw order every 0.3 s, and asks the level manager once to end the
/// level when a side has no army left. Main thread only.
/// </summary>
public sealed class ArmyManager : Component
{
    public const float OrderInterval = 0.3f;

    public Transform? soliderPool;
    public bool CanDirverArmy;
    public MotherShipControl[] motherShips = [];
    public SideControl[] sides = [];
    public List<ArmyControlV2> allArmyControlList = [];
    public List<NormalControl> normalList = [];
    public List<NormalControl> readyDeadNormalList = [];
    public float timer;
    public bool hasOneSideDead;

    private readonly DrawOrderSort sorter = new();
    private readonly List<NormalControl> sortedLiving = [];
    private List<NormalControl> sortedDying = [];
    private Action<ArmyControlV2>? removeArmy;
    private Action<NormalControl>? removeUnit;
    private Action<NormalControl>? reallyRemoveUnit;

    private bool? lowLevelRule;

    // The end's arguments [1], made with the driver: the last army falls inside a tick. The script may keep them.
    private readonly object?[] endArgs = [1];

    /// <summary>The current battle's driver.</summary>
    public static ArmyManager? Current
    {
        get => BattleSession.Exists ? BattleSession.Current.Driver : null;
        set => BattleSession.Current.Driver = value;
    }

    /// <summary>
    /// Whether blows on the attacker's units are divided by 5 in this battle: an event or military battle with the
    /// player at level 20 or below. Read from the script once per battle (the level cannot change during one).
    /// </summary>
    public static bool LowLevelRule()
    {
        var driver = Current;
        if (driver is not null && driver.lowLevelRule is { } known)
        {
            return known;
        }

        var rule = ComputeLowLevelRule();
        if (driver is not null)
        {
            driver.lowLevelRule = rule;
        }

        return rule;
    }

    private static bool ComputeLowLevelRule()
    {
        try
        {
            var battleType = GlobalShareFightData.Instance.readyFightModel?.battleType ?? 0;
            if (battleType != BattleTypeEnum.Value("BATTLE_EVENT") && battleType != BattleTypeEnum.Value("BATTLE_MILITARY"))
            {
                return false;
            }

            var level = ScriptRuntimeManager.Invoke(ScriptRuntimeManager.DataPoolObj!, [new("roleInfo", InvokeType.Field), new("level", InvokeType.Property)]);
            return Convert.ToInt32(level, System.Globalization.CultureInfo.InvariantCulture) <= 20;
        }
        catch (Exception e)
        {
            Log.Exception(e, "player level for the low-level damage rule");
            return false;
        }
    }

    protected override void Awake()
    {
        BattleWarmUp.Run();
        Current = this;
        CanDirverArmy = false;
        sides = [MakeSide(SideType.Left), MakeSide(SideType.Right)];
        var pool = new SceneObject("SoliderPool");
        pool.Transform.SetParent(Transform, false);
        soliderPool = pool.Transform;
        removeArmy = RemoveArmyUpdateFunction;
        removeUnit = RemoveUpdateFunction;
        reallyRemoveUnit = ReallyRemoveUpdateFunction;
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>One child "MotherShip_" + side name per data item, in order.</summary>
    public void SpawnShip(MotherShipData[] datas)
    {
        ArgumentNullException.ThrowIfNull(datas);
        var ships = new MotherShipControl[datas.Length];
        for (var i = 0; i < datas.Length; i++)
        {
            var obj = new SceneObject("MotherShip_" + (SideType)i);
            obj.Transform.SetParent(Transform, false);
            ships[i] = obj.AddComponent<MotherShipControl>();
            ships[i].InitModel(datas[i]);
        }

        motherShips = ships;
    }

    public void SpawnArmys(SideType side, ArmyData[] armyDatas) => sides[(int)side].Init(armyDatas);

    public void SpawnArmyAsync(SideType side, ArmyData[] armyDatas, Action? finishSignal) => sides[(int)side].InitAsync(armyDatas, finishSignal);

    /// <summary>The smallest rectangle around the living units' positions (x, y); false, with both corners zero, without units.</summary>
    public bool UnitBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var unit in normalList)
        {
            var p = unit.Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        if (normalList.Count > 0)
        {
            return true;
        }

        min = max = Vector2.Zero;
        return false;
    }

    public void StartDriver()
    {
        for (var i = allArmyControlList.Count - 1; i >= 0; i--)
        {
            if (i < allArmyControlList.Count && !IsNone(allArmyControlList[i]))
            {
                allArmyControlList[i].mStart();
            }
        }

        for (var i = motherShips.Length - 1; i >= 0; i--)
        {
            if (!IsNone(motherShips[i]))
            {
                motherShips[i].mStart();
            }
        }

        CanDirverArmy = true;
    }

    /// <summary>One frame of the battle: armies last to first, then the draw-order pass when due.</summary>
    public void mUpdate()
    {
        if (!CanDirverArmy)
        {
            return;
        }

        for (var i = allArmyControlList.Count - 1; i >= 0; i--)
        {
            if (i >= allArmyControlList.Count)
            {
                continue;
            }

            var army = allArmyControlList[i];
            if (!IsNone(army) && !army.isDead)
            {
                army.mUpdate();
            }
        }

        for (var i = motherShips.Length - 1; i >= 0; i--)
        {
            if (!IsNone(motherShips[i]))
            {
                motherShips[i].mUpdate();
            }
        }

        UpdateOrder(Time.DeltaTime);
    }

    /// <summary>Adds the frame time; more than 0.3 s since the last pass re-sorts living and dying units by height.</summary>
    public void UpdateOrder(float deltaTime)
    {
        timer += deltaTime;
        if (!(timer > OrderInterval))
        {
            return;
        }

        timer = 0;
        sorter.Sort(normalList, sortedLiving);
        for (var i = 0; i < sortedLiving.Count; i++)
        {
            if (!IsNone(sortedLiving[i]))
            {
                sortedLiving[i].UpdateView(false, i);
            }
        }

        sorter.Sort(readyDeadNormalList, sortedDying);
        (readyDeadNormalList, sortedDying) = (sortedDying, readyDeadNormalList);
        for (var i = 0; i < readyDeadNormalList.Count; i++)
        {
            if (!IsNone(readyDeadNormalList[i]))
            {
                readyDeadNormalList[i].UpdateView(true, i);
            }
        }
    }

    public void AddArmyUpdateFunction(ArmyControlV2 army)
    {
        if (allArmyControlList.Contains(army))
        {
            Log.Error(" aleady Contains " + army.Name);
            return;
        }

        allArmyControlList.Add(army);
        army.destroySignal.Add(removeArmy);
    }

    public void RemoveArmyUpdateFunction(ArmyControlV2 army)
    {
        if (!allArmyControlList.Remove(army))
        {
            Log.Error(" !Contains " + army.Name);
            return;
        }

        army.destroySignal.Remove(removeArmy);
    }

    public void AddUpdateFunction(NormalControl unit)
    {
        if (normalList.Contains(unit))
        {
            Log.Error("aleady Contains" + unit.Name);
            return;
        }

        normalList.Add(unit);
        AddDelegate(ref unit.destroySignal, removeUnit!, nameof(RemoveUpdateFunction), typeof(ArmyManager));
    }

    public void RemoveUpdateFunction(NormalControl unit)
    {
        if (!normalList.Contains(unit))
        {
            Log.Error("aleady !Contains" + unit.Name);
            return;
        }

        unit.destroySignal -= removeUnit;
        normalList.Remove(unit);
        if (readyDeadNormalList.Contains(unit))
        {
            Log.Error("aleady Contains" + unit.Name);
            return;
        }

        readyDeadNormalList.Add(unit);
        unit.reallyDestroySignal += reallyRemoveUnit;
    }

    public void ReallyRemoveUpdateFunction(NormalControl unit)
    {
        if (!readyDeadNormalList.Remove(unit))
        {
            Log.Error("aleady !Contains" + unit.Name);
            return;
        }

        unit.reallyDestroySignal -= reallyRemoveUnit;
    }

    /// <summary>
    /// Adds <paramref name="callBack"/> unless the field already holds a handler of the method named
    /// <paramref name="methodName"/> declared by <paramref name="methodType"/> (the target is not compared).
    /// </summary>
    public static void AddDelegate<T>(ref T? field, T callBack, string methodName, Type methodType)
        where T : Delegate
    {
        if (field is null)
        {
            field = callBack;
            return;
        }

        foreach (var handler in field.GetInvocationList())
        {
            if (handler.Method.Name == methodName && handler.Method.DeclaringType == methodType)
            {
                return;
            }
        }

        field = (T)Delegate.Combine(field, callBack);
    }

    /// <summary>The living hero of a side with the smallest sum of squared distances to the others; none without heroes.</summary>
    public Vector3? Get_DensestPos(SideType selfSideType, bool choseEnemy)
    {
        var side = sides[choseEnemy ? 1 - (int)selfSideType : (int)selfSideType];
        NormalControl? best = null;
        var bestSum = float.MaxValue;
        foreach (var army in side.allArmyList)
        {
            if (LivingHero(army) is not { } hero)
            {
                continue;
            }

            var pos = hero.Transform.Position;
            var sum = 0f;
            foreach (var other in side.allArmyList)
            {
                if (LivingHero(other) is { } otherHero && otherHero != hero)
                {
                    sum += Vector3.DistanceSquared(otherHero.Transform.Position, pos);
                }
            }

            if (best is null || sum < bestSum)
            {
                best = hero;
                bestSum = sum;
            }
        }

        return best?.Transform.Position;
    }

    /// <summary>A side lost its last army: the first such call asks the level manager to end with [1].</summary>
    public void StartGameOverSignal(SideType curDeadSideType)
    {
        _ = curDeadSideType;
        if (hasOneSideDead)
        {
            return;
        }

        var manager = HotCurLevelManager.current;
        if (manager is null)
        {
            Log.Error("no level manager to end the level");
            hasOneSideDead = true;
            return;
        }

        if (HotCurLevelManager.curLevelState(manager) == CurLevelState.end)
        {
            return;
        }

        hasOneSideDead = true;
        HotCurLevelManager.SwitchState(manager, CurLevelState.end, endArgs);
    }

    private static HeroControl? LivingHero(ArmyControlV2 army) =>
        !IsNone(army) && army.heroControl is { } hero && !IsNone(hero) && !hero.IsInDeadState ? hero : null;

    private SideControl MakeSide(SideType type)
    {
        var obj = new SceneObject(type == SideType.Left ? "Left" : "Right");
        obj.Transform.SetParent(Transform, false);
        var side = obj.AddComponent<SideControl>();
        side.sideType = type;
        return side;
    }
}
