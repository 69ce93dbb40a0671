using System.Collections;
using Client.Foundation;

namespace Client.Battle.Model;

/// <summary>
/// The pre-battle screen's model: which battle is about to be fought, which heroes and ships may be fielded and
/// are picked, and the enemy's formation. Almost all of it is the script's; the battle reads the battle type, the
/// local-drive flag and the selectable ships.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches the nested records by name.")]
public sealed class ReadyFightModel
{
    private static ReadyFightModel? _instance;

    public bool isDriverByLocal;
    public string? enemyName;
    public int enemyPower;
    public bool isToSaveJJCMatrix;
    public object? curDefendMatrix;
    public int battleType;
    public List<MatrixUnit>? enemyMatrix;
    public int ectype_ectypeId = -1;
    public int ectype_diff;
    public long arena_atkId = -1;
    public int arena_rankNo = -1;
    public int event_id;
    public int event_diff;
    public int event_reward_point;
    public string? pos_lock;
    public List<int>? allowedSoulTypes;
    public bool isClickOrDragHero = true;
    public int mapIndex = 1;
    public int initEnergy;
    public List<long> _curSelectHeroList = [];
    public Dictionary<long, HeroInfo> _curSelectHeroInfosList = [];
    public BingZhongType type = BingZhongType.all;
    public List<long> _curSelectMotherShipList = [];
    public Action<long>? removeHeroDataSignal;
    public Action<long>? addHeroDataSignal;
    public Action<long>? removeMotherShipSignal;
    public Action<long>? addMotherShipSignal;

    /// <summary>The shared model, made at the first read; a write (none included) replaces it.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static ReadyFightModel Instance
    {
        get => _instance ??= new ReadyFightModel();
        set => _instance = value;
    }

    /// <summary>Whether the battle is the script's tower battle.</summary>
    public bool isTowerMode => battleType == BattleTypeEnum.Value("BATTLE_TOWER");

    /// <summary><see cref="pos_lock"/> split at every ',' (empty parts kept); no text gives an empty array.</summary>
    public string[] pos_lock_array => pos_lock?.Split(',') ?? [];

    public void AddOneHero(long dbId)
    {
        _curSelectHeroList.Add(dbId);
        addHeroDataSignal?.Invoke(dbId);
    }

    /// <summary>Removes the first occurrence; the signal fires also when the id was not selected.</summary>
    public void RemoveOneHero(long dbId)
    {
        _curSelectHeroList.Remove(dbId);
        removeHeroDataSignal?.Invoke(dbId);
    }

    public void AddOneMotherShip(long dbId)
    {
        _curSelectMotherShipList.Add(dbId);
        addMotherShipSignal?.Invoke(dbId);
    }

    public void RemoveOneMotherShip(long dbId)
    {
        _curSelectMotherShipList.Remove(dbId);
        removeMotherShipSignal?.Invoke(dbId);
    }

    /// <summary>
    /// Rebuilds the hero lists from the player's heroes whose table type is in the filter. Built aside and swapped
    /// in at the end, so a failure leaves the old lists. No signal fires.
    /// </summary>
    public void SetSelectHeroList(List<int> filterTypes)
    {
        ArgumentNullException.ThrowIfNull(filterTypes);
        var pool = ScriptRuntimeManager.DataPoolObj
            ?? throw new InvalidOperationException("The script's data pool (\"DataPool\") is not available.");
        var heroes = ScriptRuntimeManager.Invoke(pool, [new("herosDic", InvokeType.Field)]) as IDictionary
            ?? throw new InvalidCastException("The data pool's \"herosDic\" is not a dictionary.");
        var list = new List<long>();
        var map = new Dictionary<long, HeroInfo>();
        foreach (DictionaryEntry entry in heroes)
        {
            var dbId = entry.Key is long key ? key : throw new InvalidCastException("A key of \"herosDic\" is not a long.");
            var soulId = ScriptRecord.Int(entry.Value ?? throw new InvalidCastException("\"herosDic\" holds none for " + dbId + "."), "soulId");
            var row = ConfigHeroPool.Instance?.GetConfigHeroVo(soulId)
                ?? throw BattleDataError.Missing("The hero table has no row for hero id " + soulId + ".");
            if (filterTypes.Contains(row.type))
            {
                list.Add(dbId);
                map[dbId] = new HeroInfo { dbId = dbId, heroId = soulId };
            }
        }

        _curSelectHeroList = list;
        _curSelectHeroInfosList = map;
    }

    /// <summary>Rebuilds the ship list from the script's ShipMgr ships, in their map's order. No signal fires.</summary>
    public void SetSelectMotherShipList()
    {
        var ships = ScriptRuntimeManager.Invoke("ShipMgr", [new("Instance", InvokeType.Property), new("ships", InvokeType.Field)]) as IDictionary
            ?? throw new InvalidCastException("The script's ShipMgr.Instance.ships is not a map.");
        var list = new List<long>();
        foreach (var ship in ships.Values)
        {
            var dbId = ScriptRuntimeManager.Invoke(ship!, [new("dbId", InvokeType.Field)]);
            list.Add(dbId is long id ? id : throw new InvalidCastException("A ship's \"dbId\" is not a long."));
        }

        _curSelectMotherShipList = list;
    }

    /// <summary>One selectable hero.</summary>
    public sealed class HeroInfo
    {
        public long dbId;
        public int heroId;
        public int quality;

        public ConfigHeroVo? vo => ConfigHeroPool.Instance?.GetConfigHeroVo(heroId);

        /// <summary>The script's record of the hero, or none when the player has no such hero.</summary>
        public object? soul => FixHotData.DataPool_herosDic(dbId);

        public string? name => vo?.name;

        public int type => vo?.type ?? 0;
    }

    /// <summary>One unit of the enemy formation.</summary>
    public sealed class MatrixUnit
    {
        public int soulId;
        public int pos;
    }
}
