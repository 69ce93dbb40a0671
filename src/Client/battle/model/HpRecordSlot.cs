namespace Client.Battle.Model;

/// <summary>
/// One caller's remembered answer of the side-totals record lookup (a unit's HP setter keeps one), so repeated
/// writes by the same unit skip even the name index. Valid only while the model, the list, its length and the
/// unit's name are the ones it was taken with.
/// </summary>
internal struct HpRecordSlot
{
    public BattleBothHpModel? Model;
    public List<PlayHpUnit>? List;
    public int Count;
    public string? Name;
    public PlayHpUnit? Record;
    public int Position;
}
