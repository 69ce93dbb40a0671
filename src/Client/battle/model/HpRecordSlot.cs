namespace Client.Battle.Model;

/// <summary>
/// One caller's remembered answer of the side-totals record lookup (a unit's HP setter keeps one), so repeated
/// writes by the same unit skip even the name index. The answer depends only on the list and the name.
/// </summary>
internal struct HpRecordSlot
{
    public List<PlayHpUnit>? List;
    public int Count;
    public string? Name;
    public PlayHpUnit? Record;
    public int Position;

    /// <summary>
    /// The answer holds while the list, its length, the unit's name and the record found (still in its place, still
    /// under that name) are the ones it was taken with.
    /// </summary>
    public readonly bool Holds(List<PlayHpUnit> list, string name) =>
        ReferenceEquals(List, list) && Count == list.Count && ReferenceEquals(Name, name)
        && (Record is null || (ReferenceEquals(list[Position], Record) && ReferenceEquals(Record.heroMark, name)));

}
