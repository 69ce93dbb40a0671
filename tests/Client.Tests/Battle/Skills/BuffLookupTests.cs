/*
 * Checks that buff lookups by owner and id match the manager's public list, in list order, after
 * adds, a removal and direct edits of that list.
 */
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;

namespace Client.Tests.Battle.Skills;

public sealed class BuffLookupTests
{
    [Fact]
    public void LookupsFollowTheGlobalListEvenWhenItIsChangedDirectly()
    {
        using var battle = new BattleFixture();
        // A manager of its own starts with an empty list, so the indexes below belong to these
        // four adds.
        var buffs = new BuffMgr();
        var a = BattleRig.Unit<NormalControl>("a", default);
        var b = BattleRig.Unit<NormalControl>("b", default);

        // 1054 stacks without limit, so the owner keeps both of its units.
        ConfigBuffPoolV2.Instance!._datapoolv2[1054] = new cfg_buff(["1054", "1", "2", "1", "-1"]);
        // The list becomes a:1054, b:1054, a:2001, a:1054, so the matches for a sit at 0 and 3.
        foreach (var (owner, id) in new[] { (a, 1054), (b, 1054), (a, 2001), (a, 1054) })
        {
            buffs.AddBuff(owner, new SkillBuffEffectParamters { buffType = (BuffType)id, paramters = [id] });
        }

        Assert.True(buffs.DetectSingleBuff(a, (BuffType)1054, out var first));
        Assert.Same(buffs.buffUnits[0], first);
        Assert.True(buffs.DetectBuff(a, (BuffType)1054, out var both));
        Assert.Equal([buffs.buffUnits[0], buffs.buffUnits[3]], both);

        buffs.Remove(buffs.buffUnits[0]);
        Assert.True(buffs.DetectSingleBuff(a, (BuffType)1054, out first));
        // Removing index 0 moved the remaining unit of a from 3 to 2.
        Assert.Same(buffs.buffUnits[2], first);

        // The script or a skill may edit the list itself; the next lookup sees it.
        buffs.buffUnits.RemoveAt(2);
        Assert.False(buffs.DetectSingleBuff(a, (BuffType)1054, out _));
        buffs.buffUnits.Insert(0, new BuffUnit { owner = b, buff = new SkillBuffEffectParamters { buffType = (BuffType)2003 } });
        Assert.True(buffs.DetectSingleBuff(b, (BuffType)2003, out _));
        // The unit was inserted at the front, so its id comes before the older 1054.
        Assert.Equal([2003, 1054], buffs.UnitsOf(b).Select(u => (int)u.buff.buffType));
    }
}
