namespace Client.Battle.Model;

/// <summary>
/// Running per-side sums of maximum and current HP, changed only by the deltas passed in. Both start at 1.0, so a
/// side's sums are one above its units' values (the script's bar ratio relies on it).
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

    public void AddPlay(bool leftSide, NormalControl player, float curHpLimit, float curHp)
    {
        ArgumentNullException.ThrowIfNull(player);
        (leftSide ? leftPlayers : rightPlayers).Add(new PlayHpUnit { heroMark = player.Name, curHpLimit = curHpLimit, curHp = curHp });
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

    /// <summary>Moves the side's current sum and the unit's first record by <paramref name="changeValue"/>; a unit without a record moves only the sum.</summary>
    public void SetHp(bool leftSide, NormalControl player, float changeValue)
    {
        if (leftSide)
        {
            leftCurHp += changeValue;
        }
        else
        {
            rightCurHp += changeValue;
        }

        if (Find(leftSide, player) is { } record)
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

    public void Fresh(bool leftSide)
    {
        if (leftSide)
        {
            frenshLeftSignal?.Invoke(leftCurHp, leftAllHp);
        }
        else
        {
            frenshRightSignal?.Invoke(rightCurHp, rightAllHp);
        }
    }

    private PlayHpUnit? Find(bool leftSide, NormalControl? player)
    {
        if (player == null)
        {
            return null;
        }

        var name = player.Name;
        var list = leftSide ? leftPlayers : rightPlayers;
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].heroMark, name, StringComparison.Ordinal))
            {
                return list[i];
            }
        }

        return null;
    }
}
