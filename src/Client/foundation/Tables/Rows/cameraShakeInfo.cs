namespace Client.Foundation;

/// <summary>A row of the camera-shake table.</summary>
public sealed class cameraShakeInfo
{
    public int id;
    public string name;

    /// <summary>Reads the cells by position (2 columns).</summary>
    public cameraShakeInfo(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Str(arr, 1, nameof(name));
    }
}
