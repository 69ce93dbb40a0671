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

    public void AddPlay(bool leftSide, NormalControl player, float curHpLimit, float curHp)
    {
        Players(leftSide).Add(new PlayHpUnit { heroMark = player.Name, curHpLimit = curHpLimit, curHp = curHp });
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

    /// <summary>Tells the side's listeners (current sum, max sum); a throwing listener is logged and the blow goes on.</summary>
    public void Fresh(bool leftSide)
    {
        var signal = leftSide ? frenshLeftSignal : frenshRightSignal;
        if (signal is null)
        {
            return;
        }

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

    private List<PlayHpUnit> Players(bool leftSide) => leftSide ? leftPlayers : rightPlayers;

    private PlayHpUnit? Find(bool leftSide, NormalControl player)
    {
        var name = player.Name;
        foreach (var record in Players(leftSide))
        {
            if (string.Equals(record.heroMark, name, StringComparison.Ordinal))
            {
                return record;
            }
        }

        return null;
    }
}
