using System.Runtime.CompilerServices;

namespace Client.Foundation;

/// <summary>The hero table, with the heroes a player can own grouped by troop type.</summary>
public sealed class ConfigHeroPool
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigHeroPool? Instance;

    /// <summary>Every row in file order.</summary>
    public List<ConfigHeroVo> _datapool;

    /// <summary>The rows a player can own (avatar_id modulo 100 at most 50), in file order.</summary>
    public List<ConfigHeroVo> roleHeroList;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, ConfigHeroVo> _dataDic;

    /// <summary>The rows of <see cref="roleHeroList"/> by troop type.</summary>
    public Dictionary<int, List<ConfigHeroVo>> typeListDic;

    /// <summary>The one empty list given out for a type without player heroes.</summary>
    public List<ConfigHeroVo> tempNull;

    // A struct held in place, so a lookup reads no further object.
    private DenseIndex<ConfigHeroVo> byId;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigHeroPool()
    {
        _datapool = [];
        roleHeroList = [];
        _dataDic = [];
        typeListDic = [];
        tempNull = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated id adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        var built = PoolFill.ByKey(lineArray, nameof(ConfigHeroPool), static arr => new ConfigHeroVo(arr), static r => r.id, "id",
            _dataDic, _datapool, ref Instance, this);
        foreach (var (row, _) in built)
        {
            if (row.avatar_id % 100 > 50)
            {
                continue;
            }

            roleHeroList.Add(row);
            if (!typeListDic.TryGetValue(row.type, out var ofType))
            {
                ofType = [];
                typeListDic.Add(row.type, ofType);
            }

            ofType.Add(row);
        }

        byId.Build(_dataDic);
    }

    /// <summary>The row of that id, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ConfigHeroVo? GetConfigHeroVo(int id) => byId.Get(_dataDic, id);

    /// <summary>The pool's own list of every row.</summary>
    public List<ConfigHeroVo> GetList() => _datapool;

    /// <summary>The pool's own list of the heroes a player can own.</summary>
    public List<ConfigHeroVo> PlayerHeroList() => roleHeroList;

    /// <summary>The pool's own list of player heroes of that type, or the shared empty list.</summary>
    public List<ConfigHeroVo> getListByType(int type) => typeListDic.TryGetValue(type, out var list) ? list : tempNull;
}
