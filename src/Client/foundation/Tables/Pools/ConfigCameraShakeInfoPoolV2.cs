namespace Client.Foundation;

/// <summary>The camera shakes; the camera searches the list by name.</summary>
public sealed class ConfigCameraShakeInfoPoolV2
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigCameraShakeInfoPoolV2? Instance;

    /// <summary>Every row in file order.</summary>
    public List<cameraShakeInfo> _datapool;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, cameraShakeInfo> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigCameraShakeInfoPoolV2()
    {
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        List<Built<cameraShakeInfo>> built;
        try
        {
            built = PoolFill.Rows(lineArray, nameof(ConfigCameraShakeInfoPoolV2), static arr => new cameraShakeInfo(arr));
            var table = TableOrigin.NameOf(lineArray, nameof(ConfigCameraShakeInfoPoolV2));
            PoolFill.Unique(built, static r => r.id, _dataDic, nameof(ConfigCameraShakeInfoPoolV2), table, 0, "id");
        }
        catch (TableLoadException)
        {
            if (Instance == this)
            {
                Instance = null;
            }

            throw;
        }

        foreach (var (row, _) in built)
        {
            _datapool.Add(row);
            _dataDic.Add(row.id, row);
        }
    }

    /// <summary>The row of that id, or null.</summary>
    public cameraShakeInfo? GetDataByID(int id) => _dataDic.GetValueOrDefault(id);
}
