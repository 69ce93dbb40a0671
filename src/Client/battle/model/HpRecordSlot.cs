using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// One caller's remembered answer of the side-totals record lookup (a unit's HP setter keeps one), so repeated
/// writes by the same unit skip even the name index. The answer depends only on the list and the name.
/// </summary>
internal struct HpRecordSlot
{
    /// <summary>Set when a record was found and no other component carried the player: then also <see cref="Object"/>.</summary>
    public NormalControl? Player;

    /// <summary>The player's own object (it never changes once the component is added).</summary>
    public SceneObject? Object;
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

    /// <summary>
    /// The shorter test of the HP setter's blows, for a player that no other component carries now: it had a record,
    /// the list and its length are the same and the record is still under the name of the player's own object. The
    /// model only appends to its lists; a record written over another in place, by code outside the model, is not
    /// noticed here (the full <see cref="Holds"/> notices it).
    /// </summary>
    public readonly bool HoldsRecord(NormalControl player, List<PlayHpUnit> list) =>
        ReferenceEquals(Player, player) && ReferenceEquals(List, list) && Count == list.Count
        && ReferenceEquals(Record!.heroMark, Object!.Name);
}
