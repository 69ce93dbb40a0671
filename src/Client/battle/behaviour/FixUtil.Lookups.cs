using System.Globalization;
using Client.Battle.Model;
using Client.Foundation;

namespace Client.Battle.Behaviour;

public static partial class FixUtil
{
    /// <summary>
    /// Whether the stage is the first (lowest id) of its chapter; a stage id without a row is not (none, not a
    /// failure).
    /// </summary>
    public static bool isChapterFirstEctypeId(int ectypeId)
    {
        if (StaticEctypePool.Instance is not { } pool || pool.GetVoData(ectypeId) is not { } row)
        {
            return false;
        }

        var first = int.MaxValue;
        foreach (var stage in pool._datapool)
        {
            if (stage.chapter_id == row.chapter_id && stage.id < first)
            {
                first = stage.id;
            }
        }

        return first == ectypeId;
    }

    /// <summary>Every troop type: 0 up to the number of <see cref="BingZhongType"/> members minus one.</summary>
    public static List<int> getAllSoulType()
    {
        var count = Enum.GetValues<BingZhongType>().Length;
        var all = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            all.Add(i);
        }

        return all;
    }

    /// <summary>Whether some entry is exactly the decimal text of <paramref name="curServerPos"/> ("02" is not 2).</summary>
    public static bool isLock(string?[]? serverPosArray, int curServerPos)
    {
        if (serverPosArray is null)
        {
            return false;
        }

        var text = curServerPos.ToString(CultureInfo.InvariantCulture);
        foreach (var entry in serverPosArray)
        {
            if (string.Equals(entry, text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
