/*
 * Holds the battle state of one side's ship and signals changes of morale, skill mode and selected
 * skill. The script-unit constructor reads the ship row and equipment first, because the formulas
 * for power, jamming and recovery need the equipment ids; the table constructor takes its values
 * from the row, the player's level and the script. During the fight MotherShipControl adds
 * curMoralRecover to curMorale and reads the skills and the mode. Side, damage type and fighting
 * values live on the inherited property bag, so they can be read only once a constructor has added
 * them.
 */
using System.Collections;
using Client.Battle.Skills;
using Client.Foundation;

namespace Client.Battle.Model;

/// <summary>
/// One side's mother ship for one battle: morale, fighting values on the property bag, skills and selection, skill
/// mode, and the equipment that supports the side's heroes, jams the enemy ship or resists its jamming.
/// </summary>
public sealed partial class MotherShipData : PropertyMgr
{
    public int shipId;
    public int shipLevel;
    public int shipStar;
    public string? shipName;
    /// <summary>
    /// Must be set before curMorale is written, because the setter clamps to it.
    /// </summary>
    public float curMoralLimit;
    /// <summary>
    /// Behind curMorale; writing it directly skips both the clamp and the signal.
    /// </summary>
    public float _curMorale;
    /// <summary>
    /// The recovery in force, which countermeasures change; moralRecover keeps the starting value.
    /// </summary>
    public float curMoralRecover;
    public float moralRecover;
    public MotherShipSkillDataV2[] skills = [];
    public GameDataManager.CurMotherShipMode _curMotherShipMode;
    public MotherShipSkillDataV2? curSelectMotherShipSkill;
    public Action<GameDataManager.CurMotherShipMode, GameDataManager.CurMotherShipMode>? switchMotherShipModeSignal;
    public Action<float, float>? moralChangedSignal;
    public Action<SkillDataV2>? setCurSkillSignal;
    public Action<SkillDataV2>? clearCurSkillSignal;

    // Empty, not null, for ships from the table constructor: nothing to support, resist or jam with.
    public List<int> shipEquipId = [];
    public List<ShipEquipData> shipEquips = [];
    public List<ShipEquipData> EcmShipEquips = [];
    public List<ShipEquipData> ResistEcmShipEquips = [];
    /// <summary>
    /// A type gets its entry with the first countermeasure received, so look it up with
    /// TryGetValue.
    /// </summary>
    public Dictionary<ShipEquipBuffType, List<ECMInfo>> EcmInfos = [];

    /// <summary>
    /// The morale cap is still 0 after this, so a positive morale write ends at 0 until
    /// curMoralLimit is set.
    /// </summary>
    public MotherShipData()
    {
    }

    /// <summary>From the script's ship unit ("id", "level", "equipId", "morale", "skill"), through the ship formulas.</summary>
    public MotherShipData(object shipUnit, SideType sideType)
    {
        ArgumentNullException.ThrowIfNull(shipUnit);
        shipId = ScriptRecord.Int(shipUnit, "id");
        var level = ScriptRecord.Int(shipUnit, "level");
        shipEquipId = IntList(shipUnit, "equipId");

        var row = ShipRow(shipId);
        shipLevel = level;
        shipStar = row.quality;
        shipName = row.name;

        foreach (var id in shipEquipId)
        {
            // An id of 0 makes no piece but stays in shipEquipId: ids 5, 0, 9 give two pieces.
            if (id != 0)
            {
                shipEquips.Add(new ShipEquipData(0, id));
            }
        }

        FilterEquipment();
        AddProp(BaseFightProp.side_Type, sideType);
        AddProp(BaseFightProp.shuXing_Type, row.damage_type != 0 ? ShuXingType.shiti : ShuXingType.guangshu);

        // Taken from the pieces made above and not from shipEquipId, so the formulas get no 0 ids.
        var equipment = new List<int>(shipEquips.Count);
        foreach (var equip in shipEquips)
        {
            equipment.Add(equip.shipEquipId);
        }

        var battleType = GlobalShareFightData.Instance.readyFightModel?.battleType ?? 0;
        var shipPower = Formula.GetAtkShipPower(shipId, shipLevel, equipment);
        // Deducted before the value enters the bag, so a later percentage cut in AdjustAfterEcm
        // works on the reduced power.
        if (sideType == SideType.Right && battleType == BattleTypeEnum.Value("BATTLE_ECTYPE"))
        {
            shipPower -= FixSystemDataContant.defShipPower;
        }

        AddProp(ShipProp.atkShipPower, shipPower);
        AddProp(FightProp.atk, Formula.GetAtkPower(shipId, shipLevel, equipment));
        AddProp(ShipProp.ecm, Formula.GetECM(shipId, shipLevel, equipment));
        AddProp(ShipProp.resistEcm, Formula.GetResistECM(shipId, shipLevel, equipment));

        // The cap goes first: with it still at 0, the next line would clamp the starting morale to
        // 0.
        curMoralLimit = row.morale_max;
        curMorale = (float)ScriptRecord.Double(shipUnit, "morale");
        curMoralRecover = moralRecover = Formula.Recover(shipId, shipLevel, equipment);

        var skillList = ScriptRecord.List(shipUnit, "skill");
        skills = new MotherShipSkillDataV2[skillList.Count];
        for (var i = 0; i < skills.Length; i++)
        {
            var element = skillList[i] ?? throw new InvalidCastException("The ship unit's \"skill\" holds none at " + i + ".");
            // Skills are numbered from 1 while the list counts from 0, so the first element
            // becomes skill 1.
            skills[i] = new MotherShipSkillDataV2(i + 1, ScriptRecord.Int(element, "id"), ScriptRecord.Int(element, "level"));
        }

        // The right ship and both arena ships start in automatic mode whatever the player has set;
        // only a left ship elsewhere follows the setting.
        curMotherShipMode = sideType == SideType.Right || battleType == BattleTypeEnum.Value("BATTLE_ARENA")
            ? GameDataManager.CurMotherShipMode.auto
            : PlayerMode();
    }

    /// <summary>From the ship table at level 1 (called by the script): no equipment, no firepower or jamming entries.</summary>
    public MotherShipData(int shipId, int[] skill_ids, SideType sideType)
    {
        ArgumentNullException.ThrowIfNull(skill_ids);
        this.shipId = shipId;
        var row = ShipRow(shipId);
        shipLevel = 1;
        shipStar = row.quality;
        shipName = row.name;
        AddProp(BaseFightProp.shuXing_Type, row.damage_type != 0 ? ShuXingType.shiti : ShuXingType.guangshu);

        var pool = ScriptRuntimeManager.DataPoolObj
            ?? throw new InvalidOperationException("The script's data pool (\"DataPool\") is not available.");
        var roleLevel = ScriptRuntimeManager.Invoke(pool, [new("roleInfo", InvokeType.Field), new("level", InvokeType.Property)]) is int l
            ? l
            : throw new InvalidCastException("The data pool's roleInfo.level is not an int.");
        // The ship stays at level 1, so its attack grows with the player's level: level 30 and a
        // row value of 12 give 360.
        AddProp(FightProp.atk, roleLevel * row.atk);

        // The cap comes from the script here, not from the row's morale_max. The pattern takes
        // only a boxed float; an int or a double throws.
        curMoralLimit = ScriptRuntimeManager.Invoke("SystemDataContant", [new("curMotherShipMoraleLimit", InvokeType.Property)]) is float limit
            ? limit
            : throw new InvalidCastException("The script's SystemDataContant.curMotherShipMoraleLimit is not a float.");
        // Goes through the setter, so a row value above the cap is cut to it.
        curMorale = row.morale;
        curMoralRecover = moralRecover = row.morale_recover;
        skills = new MotherShipSkillDataV2[skill_ids.Length];
        for (var i = 0; i < skills.Length; i++)
        {
            skills[i] = new MotherShipSkillDataV2(i + 1, skill_ids[i], 1);
        }

        AddProp(BaseFightProp.side_Type, sideType);
        curMotherShipMode = PlayerMode();
    }

    /// <summary>Current morale; a write is clamped to the cap, then to 0, and always signalled.</summary>
    public float curMorale
    {
        get => _curMorale;
        set
        {
            var old = _curMorale;
            // With a cap of 100 and morale at 90, writing 130 stores 100 and signals (90, 100);
            // writing -5 stores 0.
            var next = value > curMoralLimit ? curMoralLimit : value;
            if (next < 0f)
            {
                next = 0f;
            }

            // Stored before the signal, so a handler that reads curMorale sees the new value. A
            // write that changes nothing still signals.
            _curMorale = next;
            moralChangedSignal?.Invoke(old, next);
        }
    }

    /// <summary>
    /// Throws if the side entry has not been added to the bag yet.
    /// </summary>
    public SideType sideType => GetProp<SideType>(BaseFightProp.side_Type)!.Value;

    /// <summary>Skill mode; every write is signalled.</summary>
    public GameDataManager.CurMotherShipMode curMotherShipMode
    {
        get => _curMotherShipMode;
        set
        {
            var old = _curMotherShipMode;
            _curMotherShipMode = value;
            switchMotherShipModeSignal?.Invoke(old, value);
        }
    }

    public void SetCurMotherShipSkill(MotherShipSkillDataV2 skilData)
    {
        ArgumentNullException.ThrowIfNull(skilData);
        // Compared by id, not by object: choosing the same skill again keeps the first object and
        // raises no signal.
        if (curSelectMotherShipSkill != null && curSelectMotherShipSkill.skillId == skilData.skillId)
        {
            Debugger.Log("same chose");
            return;
        }

        // Clearing first lets listeners drop the old selection before they hear of the new one.
        ClearCurMotherShipSkill();
        curSelectMotherShipSkill = skilData;
        setCurSkillSignal?.Invoke(skilData);
    }

    public void ClearCurMotherShipSkill()
    {
        // Signalled while the field still holds the old skill, and not at all when nothing was
        // selected.
        if (clearCurSkillSignal != null && curSelectMotherShipSkill != null)
        {
            clearCurSkillSignal(curSelectMotherShipSkill);
        }

        curSelectMotherShipSkill = null;
    }

    /// <summary>Applies every support equipment to each hero in order, on the heroes' base values; soldiers are unchanged.</summary>
    public void AdJustProp(List<HeroData> heroDatas)
    {
        ArgumentNullException.ThrowIfNull(heroDatas);
        foreach (var hero in heroDatas)
        {
            // The raises go onto the heroes' current stats, so run this once per list of heroes; a
            // second run would add every support again.
            foreach (var equip in shipEquips)
            {
                equip.AdJustProp(hero);
            }
        }
    }

    /// <summary>Files a countermeasure received from the enemy ship under its type.</summary>
    public void BeAddEcmInfo(ECMInfo ecmInfo)
    {
        ArgumentNullException.ThrowIfNull(ecmInfo);
        // Countermeasures of one type gather in one list in order of arrival; they are neither
        // merged nor replaced.
        if (!EcmInfos.TryGetValue(ecmInfo.ecmType, out var list))
        {
            list = [];
            EcmInfos.Add(ecmInfo.ecmType, list);
        }

        list.Add(ecmInfo);
    }

    /// <summary>The resistance of this ship against that countermeasure: resistances of its pair type, summed.</summary>
    public int GetSpecialResistEcm(ECMInfo ecmInfo)
    {
        ArgumentNullException.ThrowIfNull(ecmInfo);
        var sum = 0;
        foreach (var equip in ResistEcmShipEquips)
        {
            // Matches on the countermeasure's enemyType, not its ecmType. Matching resistances of
            // 100 and 50 beside one of another type give 150; without a match the answer is 0.
            if (equip.resistEcmInfos != null && equip.resistEcmInfos.resisEcmType == ecmInfo.enemyType)
            {
                sum += equip.resistEcmInfos.addValue;
            }
        }

        return sum;
    }

    /// <summary>
    /// A missing table and a missing row fail with different errors, so the constructors can use
    /// the row without a null check.
    /// </summary>
    private static CfgShipVo ShipRow(int shipId) =>
        (ConfigShipPool.Instance ?? throw new InvalidOperationException("The ship table (ConfigShipPool) has not been created."))
        .GetConfigShipVo(shipId) ?? throw BattleDataError.Missing("The ship table has no row for ship id " + shipId + ".");

    /// <summary>
    /// Without game data the mode is none, and MotherShipControl casts by itself only in auto.
    /// </summary>
    private static GameDataManager.CurMotherShipMode PlayerMode() =>
        GameDataManager.Instance.gameData?.bAutoPlay ?? GameDataManager.CurMotherShipMode.none;

    private static List<int> IntList(object record, string name)
    {
        var list = ScriptRecord.List(record, name);
        var result = new List<int>(list.Count);
        foreach (var item in list)
        {
            // Only boxed ints pass; one null or long among them fails the whole list and with it
            // the ship.
            result.Add(item is int id ? id : throw new InvalidCastException("The ship unit's \"" + name + "\" holds " + (item?.GetType().Name ?? "none") + ", not an int."));
        }

        return result;
    }

    /// <summary>
    /// Adds to the two lists without clearing them, so it must run once, after shipEquips is
    /// filled. Pieces with neither flag, supports among them, are reached through shipEquips alone.
    /// </summary>
    private void FilterEquipment()
    {
        foreach (var equip in shipEquips)
        {
            if (equip.IsEcm)
            {
                EcmShipEquips.Add(equip);
            }

            if (equip.IsResistEcm)
            {
                ResistEcmShipEquips.Add(equip);
            }
        }
    }
}
