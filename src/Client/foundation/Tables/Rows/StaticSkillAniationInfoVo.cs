namespace Client.Foundation;

/// <summary>A hero's attack animation sequence and the projectile it fires.</summary>
public sealed class StaticSkillAniationInfoVo
{
    public int id;
    public string name;
    public int bulletId;
    public string anim_squence;

    /// <summary>Reads the cells by position (4 columns).</summary>
    public StaticSkillAniationInfoVo(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Text(arr, 1, nameof(name));
        bulletId = TableCells.Int(arr, 2, nameof(bulletId));
        anim_squence = TableCells.Str(arr, 3, nameof(anim_squence));
    }
}
