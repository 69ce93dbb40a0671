using System.Collections;
using System.Globalization;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// Everything a battle is built from: per-side army placements, hero and soldier stats keyed by army index, and
/// the two mother ships, built from the script's battle record. The script reads and writes most fields directly.
/// </summary>
public sealed class GlobalShareFightData
{
    public const string MilitaryManager = "MilitaryManager";
    public const string AttackTypeEnum = "MilitaryManager.ATTACKTYPE";

    public ReadyFightModel? readyFightModel;
    public PersistentModel? persistentData;
    public bool isReplay;
    public bool isDriverByLocal;
    public int fightTimeLimit;
    public int curMapIndex;
    public bool isNeedRecordBattleReport;
    public List<ArmyData> leftArmyData = [];
    public Dictionary<int, HeroData> leftHeros = [];
    public Dictionary<int, List<FightData>> leftSoliders = [];
    public MotherShipData? leftMotherShip;
    public List<ArmyData> rightArmyData = [];
    public Dictionary<int, HeroData> rightHeros = [];
    public Dictionary<int, List<FightData>> rightSoliders = [];
    public MotherShipData? rightMotherShip;
    public object? forcesWarAttackData;
    public List<object> enemyBattleUnits = [];

    public GlobalShareFightData()
    {
        // A domain without the class gives none, as script access does for unknown classes.
        if (ScriptRuntimeManager.appdomain?.GetType(ScriptNames.Resolve("MilitaryManager.ForcesWarAttack")) is { } forcesWar)
        {
            forcesWarAttackData = ScriptRuntimeManager.CreateInstance(forcesWar.FullName!);
        }
    }

    /// <summary>The current battle's shared record, made at the first read; the script may replace it.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static GlobalShareFightData Instance
    {
        get => BattleSession.Current.Shared ??= new GlobalShareFightData();
        set => BattleSession.Current.Shared = value;
    }

    /// <summary>Always the plain map; the state machines are built for it.</summary>
    public MapType curMapType => MapType.plain;

    /// <summary>Builds both sides from a battle record ("seconds", "atker", "defer"; each side's "unit" and "ship").</summary>
    public void InitFightData(object battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        Clear();
        fightTimeLimit = ScriptRecord.Int(battle, "seconds");
        var atker = ScriptRecord.Object(battle, "atker");
        var defer = ScriptRecord.Object(battle, "defer");
        var atkerUnits = ScriptRecord.List(atker, "unit");
        var deferUnits = ScriptRecord.List(defer, "unit");
        var atkerShip = ScriptRecord.Object(atker, "ship");
        var deferShip = ScriptRecord.Object(defer, "ship");

        InitShip(atkerShip, true);
        Init(atkerUnits, true);
        leftMotherShip!.AdJustProp([.. leftHeros.Values]);

        InitShip(deferShip, false);
        Init(deferUnits, false);
        rightMotherShip!.AdJustProp([.. rightHeros.Values]);

        curMapIndex = 0;
        var one = ScriptNames.EnumValue(AttackTypeEnum, "ONE");
        SetAttackType(one);
    }

    /// <summary>Empties both sides' lists and maps and drops both ships; other fields keep their values.</summary>
    public void Clear()
    {
        leftArmyData.Clear();
        leftHeros.Clear();
        leftSoliders.Clear();
        rightArmyData.Clear();
        rightHeros.Clear();
        rightSoliders.Clear();
        leftMotherShip = null;
        rightMotherShip = null;
    }

    public void InitShip(object shipUnit, bool isLeft)
    {
        var ship = new MotherShipData(shipUnit, isLeft ? SideType.Left : SideType.Right);
        if (isLeft)
        {
            leftMotherShip = ship;
        }
        else
        {
            rightMotherShip = ship;
        }
    }

    /// <summary>
    /// Adds one army, hero and soldier list per unit record. Under attack type "THREE" the attacker's nine stats are
    /// boosted by 1.5 and written back to the script's record first.
    /// </summary>
    public void Init(IList units, bool isLeft)
    {
        ArgumentNullException.ThrowIfNull(units);
        Debugger.Log(" Init  isLeft " + isLeft);
        var side = isLeft ? SideType.Left : SideType.Right;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i] ?? throw new InvalidCastException("The " + side + " side's unit list holds none at " + i + ".");
            if (isLeft && AttackType() == ScriptNames.EnumValue(AttackTypeEnum, "THREE"))
            {
                Boost(unit);
            }

            var army = new ArmyData(side, unit);
            var hero = new HeroData(side, unit);
            var soldiers = Soldiers(hero, isLeft);
            if ((isLeft ? leftHeros : rightHeros).ContainsKey(army.index))
            {
                throw BattleDataError.OutOfRange(nameof(units), "Two armies of the " + side + " side stand at grid position " + army.netPos + " (army index " + army.index + ").");
            }

            (isLeft ? leftArmyData : rightArmyData).Add(army);
            (isLeft ? leftHeros : rightHeros).Add(army.index, hero);
            (isLeft ? leftSoliders : rightSoliders).Add(army.index, soldiers);
        }
    }

    /// <summary>The tutorial battle: armies from the tables with six soldiers each; it only adds.</summary>
    public void InitNewGuideBattle(List<object> units, bool isLeft)
    {
        ArgumentNullException.ThrowIfNull(units);
        var side = isLeft ? SideType.Left : SideType.Right;
        foreach (var unit in units)
        {
            var netPos = ScriptRecord.FieldInt(unit, "net_pos");
            var soulId = ScriptRecord.FieldInt(unit, "soulId");
            var army = new ArmyData(netPos, side, soulId);
            var hero = new HeroData(side, soulId);
            var soldiers = new List<FightData>(6);
            for (var j = 0; j < 6; j++)
            {
                soldiers.Add(new FightData(j, hero));
            }

            (isLeft ? leftArmyData : rightArmyData).Add(army);
            (isLeft ? leftHeros : rightHeros).Add(army.index, hero);
            (isLeft ? leftSoliders : rightSoliders).Add(army.index, soldiers);
        }
    }

    private static readonly string[] BoostedStats = ["atk", "atkSpeed", "curHp", "moveSpeed", "defense", "entityResist", "lightResist", "crit", "dodge"];

    private static void Boost(object unit)
    {
        var values = new double[BoostedStats.Length];
        for (var s = 0; s < BoostedStats.Length; s++)
        {
            values[s] = ScriptRecord.Double(unit, BoostedStats[s]);
        }

        for (var s = 0; s < BoostedStats.Length; s++)
        {
            ScriptRecord.Set(unit, BoostedStats[s], values[s] * 1.5);
        }
    }

    private static int AttackType()
    {
        var value = ScriptRuntimeManager.Invoke(MilitaryManager, [new("Attacktype", InvokeType.Field)]);
        return value == null ? 0 : ScriptRuntimeManager.GetHotEnumValue(value);
    }

    private static void SetAttackType(int value)
    {
        var type = ScriptRuntimeManager.appdomain?.GetType(ScriptNames.Resolve(AttackTypeEnum));
        if (type == null || ScriptRuntimeManager.appdomain?.GetType(MilitaryManager) == null)
        {
            return;
        }

        ScriptRuntimeManager.Invoke(MilitaryManager, [new("Attacktype", InvokeType.Field, [Enum.ToObject(type, value)])]);
    }

    // The squad size is the command skill's row effects; an even id uses the odd row just below it.
    private static List<FightData> Soldiers(HeroData hero, bool isLeft)
    {
        HeroSkillDataV2? command = null;
        foreach (var skill in hero.skills)
        {
            if (skill.activeType == 5)
            {
                command = skill;
                break;
            }
        }

        var soldiers = new List<FightData>();
        if (command == null)
        {
            Debugger.Log(" isLeft " + isLeft + " ............................ 该机娘 统御技能没有初始解锁吗 ?");
            return soldiers;
        }

        var rowId = command.skillId % 2 != 0 ? command.skillId : command.skillId - 1;
        var rows = ConfigSkillPoolV2.Instance?._datapoolv2;
        if (rows == null || !rows.TryGetValue(rowId, out var row))
        {
            throw BattleDataError.Missing("The skill table has no command-skill row " + rowId + " for hero " + hero.heroId + ".");
        }

        var count = int.Parse(row.effects, NumberStyles.Integer, CultureInfo.InvariantCulture);
        for (var j = 0; j < count; j++)
        {
            soldiers.Add(new FightData(j, hero));
        }

        return soldiers;
    }
}
