/// <summary>
/// Pairs an id with an optional label; FieldProbe holds such items in a list and an array.
/// </summary>
[Serializable]
public sealed class HotItem
{
    public int id;

    public string? label;
}
