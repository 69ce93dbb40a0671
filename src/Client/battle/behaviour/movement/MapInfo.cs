namespace Client.Battle.Behaviour;

/// <summary>A stored layout of placed objects; nothing in the battle reads it.</summary>
public sealed class MapInfo
{
    public List<UnitInfo> units = [];
}
