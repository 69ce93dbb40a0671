/// <summary>The data pool's hero lookup for saved formations.</summary>
public sealed partial class DataPool
{
    /// <summary>The player's hero record of that database id, or none.</summary>
    public object? GetHerosFormDic(long dbId) => herosDic.ContainsKey(dbId) ? herosDic[dbId] : null;
}
