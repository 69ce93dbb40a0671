namespace Client.Foundation;

/// <summary>A projectile row of the self-loading bullet table.</summary>
public sealed class StaticBulletVo
{
    public int id;
    public string name;
    public BulletPathType tpye;
    public string paramters;
    public bool needExplosion;
    public BulletShapeType shape_type;

    /// <summary>Reads the cells by position (6 columns).</summary>
    public StaticBulletVo(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Str(arr, 1, nameof(name));
        tpye = (BulletPathType)TableCells.Int(arr, 2, nameof(tpye));
        paramters = TableCells.Str(arr, 3, nameof(paramters));
        needExplosion = TableCells.Int(arr, 4, nameof(needExplosion)) == 1;
        shape_type = (BulletShapeType)TableCells.Int(arr, 5, nameof(shape_type));
    }

    /// <summary>Debug text: " : name : value" per field.</summary>
    public override string ToString() => RowText.Prefixed(this);
}
