namespace Client.Battle.Model;

/// <summary>One formation place; occupied exactly when <see cref="dbId"/> is not the long minimum (0 is occupied).</summary>
public sealed class Slot
{
    public long dbId;
    public int soulId;
    public bool isFriend;

    /// <summary>An empty place: the long and int minimum markers, no friend.</summary>
    public static Slot Empty() => new() { dbId = long.MinValue, soulId = int.MinValue, isFriend = false };

    public bool IsOccupied => dbId != long.MinValue;
}
