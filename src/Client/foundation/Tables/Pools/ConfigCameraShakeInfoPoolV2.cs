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
        PoolFill.ByKey(lineArray, nameof(ConfigCameraShakeInfoPoolV2), static arr => new cameraShakeInfo(arr), static r => r.id, "id",
            _dataDic, _datapool, ref Instance, this);
    }

    /// <summary>The row of that id, or null.</summary>
    public cameraShakeInfo? GetDataByID(int id) => _dataDic.GetValueOrDefault(id);
}
