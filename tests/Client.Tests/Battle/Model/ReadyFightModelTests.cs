/*
 * Exercises the model that holds the player's choice before a battle, along with the parser that
 * turns formation text into units. BattleFixture supplies the script runtime and the sample
 * player, from which the hero and ship lists are rebuilt. Heroes are script objects, so the tests
 * read and change them through ScriptRuntimeManager.Invoke rather than through typed members.
 */
using System.Collections;
using System.Text.Json;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Foundation;

namespace Client.Tests.Battle.Model;

/// <summary>The pre-battle selection model and the parser of the server's formation text.</summary>
public sealed class ReadyFightModelTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    [Fact]
    public void FreshModelAndSharedInstance()
    {
        var model = new ReadyFightModel();

        Assert.Equal((-1, -1L, -1, 1, true, 0), (model.ectype_ectypeId, model.arena_atkId, model.arena_rankNo, model.mapIndex, model.isClickOrDragHero, model.battleType));
        Assert.Empty(model._curSelectHeroList);
        Assert.Empty(model._curSelectHeroInfosList);
        Assert.Empty(model._curSelectMotherShipList);
        var shared = ReadyFightModel.Instance;
        Assert.Same(shared, ReadyFightModel.Instance);
        // Clearing the shared instance makes the next read create a new one, so a stale selection
        // can be dropped this way.
        ReadyFightModel.Instance = null;
        Assert.NotSame(shared, ReadyFightModel.Instance);
    }

    /// <summary>
    /// Empty pieces are kept, so an entry's index still matches its place in the text: "1,,3" gives
    /// three entries with the middle one empty.
    /// </summary>
    [Theory]
    [InlineData("1,,3", new[] { "1", "", "3" })]
    [InlineData(",", new[] { "", "" })]
    [InlineData(null, new string[0])]   // no locks: an empty array rather than a failure
    public void LockedPositions(string? posLock, string[] expected) =>
        Assert.Equal(expected, new ReadyFightModel { pos_lock = posLock }.pos_lock_array);

    [Fact]
    public void SelectionSignalsFireEvenForAbsentIds()
    {
        var model = new ReadyFightModel();
        var seen = new List<string>();
        model.addHeroDataSignal = id => seen.Add("+" + id);
        model.removeHeroDataSignal = id => seen.Add("-" + id);
        model.addMotherShipSignal = id => seen.Add("+ship" + id);
        model.removeMotherShipSignal = id => seen.Add("-ship" + id);

        // The second add signals again but stores nothing new, so a single removal is enough to
        // empty the hero list. Listeners therefore can't count signals to learn the list's size.
        model.AddOneHero(7);
        model.AddOneHero(7);
        model.RemoveOneHero(7);
        model.RemoveOneHero(9);
        model.AddOneMotherShip(5001);
        model.RemoveOneMotherShip(5002);

        Assert.Equal(["+7", "+7", "-7", "-9", "+ship5001", "-ship5002"], seen);
        Assert.Equal([7L], model._curSelectHeroList);
        Assert.Equal([5001L], model._curSelectMotherShipList);
    }

    [Fact]
    public void HeroListIsRebuiltFromThePlayersHeroesByType()
    {
        var model = new ReadyFightModel();
        var old = model._curSelectHeroList;
        // The sample pool's heroes have no battle rows (soulIds 101 to 103): the rebuild fails and keeps the old lists.
        Assert.Throws<KeyNotFoundException>(() => model.SetSelectHeroList([1]));
        Assert.Same(old, model._curSelectHeroList);

        // The table's keys are boxed longs, hence the L suffix: a boxed int of the same number
        // would not be equal and would find nothing.
        var heroes = (Hashtable)ScriptRuntimeManager.Invoke(ScriptRuntimeManager.DataPoolObj!, [new("herosDic", InvokeType.Field)])!;
        SetSoul(heroes[1001L]!, 1001);   // type 1
        SetSoul(heroes[1002L]!, 1004);   // type 4
        SetSoul(heroes[1003L]!, 1007);   // type 1

        model.SetSelectHeroList([1, 6]);

        // Heroes 1001 and 1003 have type 1, hero 1002 has type 4, and none has type 6. The ids are
        // sorted first because a Hashtable promises no order.
        Assert.Equal([1001L, 1003L], model._curSelectHeroList.Order());
        // Infos are keyed by the player's own hero id (1003), while heroId and the table row
        // follow the soul id (1007).
        var info = model._curSelectHeroInfosList[1003L];
        Assert.Equal((1003L, 1007, 1, 1007), (info.dbId, info.heroId, info.type, info.vo!.id));
        Assert.Equal(info.vo.name, info.name);
        Assert.Same(heroes[1003L], info.soul);
        // With no types wanted, the rebuild succeeds and leaves the infos empty rather than
        // keeping the former ones.
        model.SetSelectHeroList([]);
        Assert.Empty(model._curSelectHeroInfosList);

        model.SetSelectMotherShipList();
        Assert.Equal([5001L], model._curSelectMotherShipList);
    }

    [Fact]
    public void TowerModeReadsTheScriptsBattleType()
    {
        Assert.True(new ReadyFightModel { battleType = 4 }.isTowerMode);   // BATTLE_TOWER
        Assert.False(new ReadyFightModel { battleType = 0 }.isTowerMode);
        // An empty log shows that the type number came from the loaded scripts and not from the
        // zero given on a failed lookup.
        Assert.Empty(battle.Log.Errors);
    }

    [Fact]
    public void ServerFormationText()
    {
        // Each inner pair is a soul id followed by a position.
        var units = FixUtil.JsonLogic.parseSouls("{\"souls\":[[1001,3],[1006,8]],\"power\":12}");

        Assert.Equal([(1001, 3), (1006, 8)], units.Select(u => (u.soulId, u.pos)));
        // Server text: broken JSON is an empty list (and a log line), never an error into the battle.
        Assert.Empty(FixUtil.JsonLogic.parseSouls("{\"souls\":"));
        Assert.Empty(FixUtil.JsonLogic.parseSouls("{\"units\":[]}"));
        // Bad entries are handled one by one: a missing position becomes 0 and the text "4" is
        // read as 4. The last two entries together yield just one unit, (0, 0), and the good ones
        // before them are unaffected.
        Assert.Equal([(7, 3), (8, 0), (9, 4), (0, 0)],
            FixUtil.JsonLogic.parseSouls("{\"souls\":[[7,3],[8],[9,\"4\"],{\"a\":1},[2.5,true]]}").Select(u => (u.soulId, u.pos)));
    }

    /// <summary>
    /// Passing an argument list makes the property call a write; the same call without arguments
    /// reads.
    /// </summary>
    private static void SetSoul(object hero, int soulId) =>
        ScriptRuntimeManager.Invoke(hero, [new("soulId", InvokeType.Property, [soulId])]);
}
