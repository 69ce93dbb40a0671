using System.Runtime.CompilerServices;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// Per-side running sums of maximum and current HP, changed only by the deltas passed in. The sums start at 1.0,
/// not 0: the script's bar ratio relies on it. Main thread only.
/// </summary>
public sealed class BattleBothHpModel
{
    public float leftAllHp = 1f;
    public float leftCurHp = 1f;
    public List<PlayHpUnit> leftPlayers = [];
    public Action<float, float>? frenshLeftSignal;
    public float rightAllHp = 1f;
    public float rightCurHp = 1f;
    public List<PlayHpUnit> rightPlayers = [];
    public Action<float, float>? frenshRightSignal;

    // Every HP change looks up the unit's record by name: an index of each name's first record per side.
    private readonly NameIndex leftIndex = new();
    private readonly NameIndex rightIndex = new();

    public void AddPlay(bool leftSide, NormalControl player, float curHpLimit, float curHp)
    {
        var list = Players(leftSide);
        list.Add(new PlayHpUnit { heroMark = player.Name, curHpLimit = curHpLimit, curHp = curHp });

        // Indexed as the units join at the battle's load, so the first blows of the fight grow no table.
        (leftSide ? leftIndex : rightIndex).Sync(list);
        if (leftSide)
        {
            leftAllHp += curHpLimit;
            leftCurHp += curHp;
        }
        else
        {
            rightAllHp += curHpLimit;
            rightCurHp += curHp;
        }

        Fresh(leftSide);
    }

    public void SetHp(bool leftSide, NormalControl player, float changeValue)
    {
        var slot = default(HpRecordSlot);
        SetHp(leftSide, player, changeValue, ref slot);
    }

    /// <summary>As <see cref="SetHp(bool, NormalControl, float)"/>, remembering the record found in the caller's slot.</summary>
    internal void SetHp(bool leftSide, NormalControl player, float changeValue, ref HpRecordSlot slot)
    {
        List<PlayHpUnit> list;
        if (leftSide)
        {
            leftCurHp += changeValue;
            list = leftPlayers;
        }
        else
        {
            rightCurHp += changeValue;
            list = rightPlayers;
        }

        var name = ObjectName(player);
        var record = slot.Holds(list, name) ? slot.Record : Lookup(leftSide, list, player, name, ref slot);
        if (record is not null)
        {
            record.curHp += changeValue;
        }

        Fresh(leftSide);
    }

    public void SetHpLimit(bool leftSide, NormalControl player, float changeValue)
    {
        if (leftSide)
        {
            leftAllHp += changeValue;
        }
        else
        {
            rightAllHp += changeValue;
        }

        if (Find(leftSide, player) is { } record)
        {
            record.curHpLimit += changeValue;
        }

        Fresh(leftSide);
    }

    /// <summary>Tells the side's listeners (current sum, max sum); a throwing listener is logged and the blow goes on.</summary>
    public void Fresh(bool leftSide)
    {
        var signal = leftSide ? frenshLeftSignal : frenshRightSignal;
        if (signal is not null)
        {
            Raise(signal, leftSide);
        }
    }

    private void Raise(Action<float, float> signal, bool leftSide)
    {
        try
        {
            if (leftSide)
            {
                signal(leftCurHp, leftAllHp);
            }
            else
            {
                signal(rightCurHp, rightAllHp);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "side HP signal");
        }
    }

    // The unit's object name, read from its object (the same text as the component's own virtual Name).
    private static string ObjectName(NormalControl player) => player.SceneObject?.Name ?? player.Name;

    private List<PlayHpUnit> Players(bool leftSide) => leftSide ? leftPlayers : rightPlayers;

    // The side's first record whose mark is the unit's object name, or null.
    private PlayHpUnit? Find(bool leftSide, NormalControl player)
    {
        var slot = default(HpRecordSlot);
        var list = Players(leftSide);
        return Lookup(leftSide, list, player, player.Name, ref slot);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private PlayHpUnit? Lookup(bool leftSide, List<PlayHpUnit> list, NormalControl player, string name, ref HpRecordSlot slot)
    {
        var position = (leftSide ? leftIndex : rightIndex).Find(list, name);
        var record = position < 0 ? null : list[position];
        slot = new HpRecordSlot
        {
            List = list,
            Count = list.Count,
            Name = name,
            Record = record,
            Position = position,
        };
        return record;
    }

    // Name -> position of its first record. Kept in step with the list it indexes: appended records are added
    // (an earlier record of the same name keeps the place), and any other change to the list is noticed by its
    // length or by a found record whose name differs, and the index is built again.
    private sealed class NameIndex
    {
        private readonly Dictionary<string, int> first = new(StringComparer.Ordinal);
        private List<PlayHpUnit>? indexed;
        private int count;

        public void Sync(List<PlayHpUnit> list)
        {
            if (!ReferenceEquals(indexed, list) || list.Count < count)
            {
                Rebuild(list);
            }
            else if (list.Count > count)
            {
                AddFrom(list, count);
            }
        }

        public int Find(List<PlayHpUnit> list, string name)
        {
            Sync(list);
            if (!first.TryGetValue(name, out var position))
            {
                return -1;
            }

            if (string.Equals(list[position].heroMark, name, StringComparison.Ordinal))
            {
                return position;
            }

            Rebuild(list);
            return first.TryGetValue(name, out position) ? position : -1;
        }

        private void Rebuild(List<PlayHpUnit> list)
        {
            first.Clear();
            indexed = list;
            AddFrom(list, 0);
        }

        private void AddFrom(List<PlayHpUnit> list, int start)
        {
            for (var i = start; i < list.Count; i++)
            {
                if (list[i].heroMark is { } mark)
                {
                    first.TryAdd(mark, i);
                }
            }

            count = list.Count;
        }
    }
}
