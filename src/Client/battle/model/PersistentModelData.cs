namespace Client.Battle.Model;

/// <summary>A saved formation as its file holds it.</summary>
public sealed class PersistentModelData
{
    public string? identiy;
    public long _curSelectMotherShip;
    public Slot[]? _curSaveMatrix;
    public long curSoulDbId;
}
