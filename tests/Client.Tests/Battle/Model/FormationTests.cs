/*
 * Tests how a formation of nine places is kept in memory, written to its file, turned into the
 * matrix string and looked up for a battle. The constructor points the application's data path at
 * a temporary folder, so Save, Load and Reset work on real files there, and Dispose puts the old
 * path back. The lookup tests also depend on the shared GlobalShareFightData, whose
 * readyFightModel they replace before the first call. Errors are read from the log of the battle
 * fixture.
 */
using Client.Battle.Model;
using Client.Foundation;
using Client.Tests.Foundation;
using Engine.Core;

namespace Client.Tests.Battle.Model;

/// <summary>
/// Saved formations: the file and the matrix string, the lookups for a battle, and damaged or unsafe input. The
/// sample data pool is player 880001, role 10001, level 10, heroes 1001-1003 (soulIds 101-103) and ship 5001.
/// </summary>
public sealed class FormationTests : IDisposable
{
    /// <summary>
    /// Player id, role id and identity are joined by underscores. The identity starts with an
    /// underscore of its own, hence the double one.
    /// </summary>
    private const string ArenaFile = "880001_10001__arena_PersistentModelData.dat";

    private readonly BattleFixture battle = new();
    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still captures the path that was
    /// set before the test replaces it.
    /// </summary>
    private readonly string previousData = Application.PersistentDataPath;

    public FormationTests()
    {
        Application.PersistentDataPath = folder.Path;
    }

    public void Dispose()
    {
        // The path is static and outlives this instance, so it is restored before the folder it
        // points to is deleted.
        Application.PersistentDataPath = previousData;
        folder.Dispose();
        battle.Dispose();
    }

    [Fact]
    public void FileRoundTripKeepsKeyOrderAndEmptyMarkers()
    {
        var model = new PersistentModel(5001, "_arena");
        Assert.Equal("0,0,0,0,0,0,0,0,0", model.matrix);
        // Row 2, column 0 is slot 6 in the file but position 0 in the matrix string; row 0, column
        // 2 is slot 2 and position 8. The two forms therefore list the same heroes in different
        // orders.
        model.SetMatrixUnit(2, 0, 555, 101, false);
        model.SetMatrixUnit(0, 2, 777, 102, true);
        // The largest long shows that ids keep all 64 bits on the way through JSON; going through
        // a double would round it.
        model.modelData.curSoulDbId = long.MaxValue;

        PersistentModel.Save(model, 880001, 10001, "_arena", PersistentModel.Extend);
        var text = File.ReadAllText(folder.File(ArenaFile));
        var loaded = PersistentModel.Load(880001, 10001, "_arena", PersistentModel.Extend)!;

        // An empty place is stored with the smallest long and the smallest int, not with zeros,
        // although the matrix string writes it as 0.
        const string Empty = "{\"dbId\":-9223372036854775808,\"soulId\":-2147483648,\"isFriend\":false}";
        Assert.Equal(
            "{\"identiy\":\"_arena\",\"_curSelectMotherShip\":5001,\"_curSaveMatrix\":[" + Empty + "," + Empty +
            ",{\"dbId\":777,\"soulId\":102,\"isFriend\":true}," + string.Concat(Enumerable.Repeat(Empty + ",", 3)) +
            "{\"dbId\":555,\"soulId\":101,\"isFriend\":false}," + Empty + "," + Empty + "],\"curSoulDbId\":9223372036854775807}",
            text);
        Assert.Equal("555,0,0,0,0,0,0,0,777", loaded.matrix);
        Assert.Equal((long.MinValue, int.MinValue), (loaded.modelData._curSaveMatrix![0].dbId, loaded.modelData._curSaveMatrix[0].soulId));
        Assert.Equal((5001L, long.MaxValue, "_arena"), (loaded.modelData._curSelectMotherShip, loaded.modelData.curSoulDbId, loaded.modelData.identiy));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));   // written aside and renamed into place
    }

    [Fact]
    public void MatrixStringRoundTripAndQueries()
    {
        var model = new PersistentModel(5001, "_ectype", "1001,0,0,1002,0,0,0,1002,1003,42");   // a tenth entry is ignored
        var slots = model.modelData._curSaveMatrix!;

        // Server position k stands at column k / 3, row 2 - k % 3: slot index column + row × 3.
        Assert.Equal((1001L, 101, false), (slots[6].dbId, slots[6].soulId, slots[6].isFriend));
        Assert.Equal((1002L, 102), (slots[7].dbId, slots[7].soulId));
        Assert.Equal((1002L, 1003L), (slots[5].dbId, slots[2].dbId));
        Assert.Equal("1001,0,0,1002,0,0,0,1002,1003", model.matrix);
        // Lists the occupied places in server position order and keeps repeats, so 1002 appears
        // twice.
        Assert.Equal([1001, 1002, 1002, 1003], model.curMartixSoulDbIdNums);
        // The result is a flat run of row and column pairs: (2, 1) for position 3 and (1, 2) for
        // position 7.
        Assert.Equal([2, 1, 1, 2], model.GetCurSoulDbIdMartixPosition(1002));   // one place per column
        Assert.Equal([1, 0], model.HasSameSoulId(int.MinValue)!);                 // the first empty place in visiting order
        Assert.Equal(7, PersistentModel.GetMatrixIndex(2, 1));
        Assert.False(model.isReachLimit());                                        // 4 heroes, level 10 allows 5
        // Whether a place is empty therefore cannot be told from the matrix string alone: this
        // hero counts in curStandSoulNum, yet prints like an empty place.
        model.SetMatrixUnit(1, 1, 0, 0, false);                                    // dbId 0 is a hero, written as "0"
        model.SetMatrixUnit(0, 0, 1001, 101, true);
        // Four heroes plus the two just set make six, above the five allowed. SetMatrixUnit does
        // not enforce the limit, so callers have to ask isReachLimit.
        Assert.Equal(6, model.curStandSoulNum);
        Assert.True(model.isReachLimit());
        Assert.Equal("1001,0,1001,1002,0,0,0,1002,1003", model.matrix);
        // The argument is left out for _boss but appended for _event, so 7 disappears while 12
        // becomes part of the identity.
        Assert.Equal(["_boss", "_event12"], [PersistentModel.GetIdentity(PersistentModel.Kind._boss, [7]), PersistentModel.GetIdentity(PersistentModel.Kind._event, [12])]);
    }

    /// <summary>
    /// Too few entries and an entry that is no number are both refused, unlike surplus entries,
    /// which are dropped.
    /// </summary>
    [Theory]
    [InlineData("0,0,0")]
    [InlineData("0,0,0,0,x,0,0,0,0")]
    public void BadMatrixStringIsRefused(string matrix) =>
        Assert.Throws<FormatException>(() => new PersistentModel(5001, "_arena", matrix));

    [Fact]
    public void FriendsAreDroppedOnSaveWithoutSignals()
    {
        GlobalShareFightData.Instance.readyFightModel = new ReadyFightModel();
        var model = new PersistentModel(5001, "_arena");
        model.SetMatrixUnit(1, 1, 1003, 103, true);
        model.SetMatrixUnit(2, 0, 1001, 101, false);
        var resets = 0;
        // Attached after the places are set, so the counter sees only what SaveItSelf does.
        model.reSetMatrixUnitSignal = (_, _) => resets++;

        model.SaveItSelf();

        // The friend is gone from the model in memory as well as from the file. Only hero 1001 at
        // row 2, column 0 remains, which is position 0.
        Assert.False(model.hasFriendSoul);
        Assert.Null(model.HasSameSoulId(103));
        Assert.Equal(0, resets);
        Assert.Equal("1001,0,0,0,0,0,0,0,0", PersistentModel.Load(880001, 10001, "_arena", PersistentModel.Extend)!.matrix);
    }

    [Fact]
    public void BattleLookupCreatesSavesCachesAndResets()
    {
        var ready = new ReadyFightModel();
        GlobalShareFightData.Instance.readyFightModel = ready;

        // With no ship to choose, the lookup must leave nothing behind: the error is logged once
        // and the second lookup still finds no cached model.
        Assert.Null(PersistentModel.getPersistInstance(false, "_arena", null));   // no file and no ship to choose
        Assert.Equal(["当前准备开打的时候 你竟然一艘母舰都没有 ! ***********************111"], battle.Log.Errors);
        Assert.Null(PersistentModel.getPersistInstanceFightingOutside("_arena", null));

        ready._curSelectMotherShipList.Add(5001);
        var made = PersistentModel.getPersistInstance(false, "_arena", null)!;
        Assert.Equal(5001, made.modelData._curSelectMotherShip);
        Assert.True(File.Exists(folder.File(ArenaFile)));
        // The same object comes back, so the first lookup has cached the model as well as writing
        // its file.
        Assert.Same(made, PersistentModel.getPersistInstanceFightingOutside("_arena", null));

        // Reset reports whether there was something to remove, hence true and then false. It also
        // drops the cached model, or the next lookup would still return it.
        Assert.True(PersistentModel.Reset(880001, 10001, "_arena", PersistentModel.Extend));
        Assert.False(PersistentModel.Reset(880001, 10001, "_arena", PersistentModel.Extend));
        Assert.Null(PersistentModel.getPersistInstanceFightingOutside("_arena", null));

        // In a locally driven battle the model is made without a ship and is not saved. The folder
        // is empty at the end because Reset removed the arena file and the tower lookup wrote
        // none.
        ready.isDriverByLocal = true;
        var local = PersistentModel.getPersistInstance(false, "_tower", null)!;
        Assert.Equal((long.MinValue, "0,0,0,0,0,0,0,0,0"), (local.modelData._curSelectMotherShip, local.matrix));
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    /// <summary>
    /// The cases cover text that is not JSON, a root that is no object, a text in place of a number
    /// and a fraction in place of a whole id. Each must give null and exactly one error, with no
    /// exception reaching the caller.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"identiy\":\"_arena\",\"_curSelectMotherShip\":\"five\"}")]
    [InlineData("{\"identiy\":\"_arena\",\"_curSaveMatrix\":[{\"dbId\":1.5}]}")]
    public void DamagedFileIsLoggedWithItsNameAndReadAsAbsent(string content)
    {
        File.WriteAllText(folder.File(ArenaFile), content);

        Assert.Null(PersistentModel.Load(880001, 10001, "_arena", PersistentModel.Extend));
        Assert.Contains(ArenaFile, Assert.Single(battle.Log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ShortFileIsPaddedWithEmptyPlaces()
    {
        // The keys are in another order than Save writes them and the ship is missing, yet the
        // file loads. Its only entry is slot 0, meaning row 0, column 0, which is position 2 in
        // the string.
        File.WriteAllText(folder.File(ArenaFile), "{\"curSoulDbId\":3,\"_curSaveMatrix\":[{\"dbId\":1001,\"soulId\":101,\"isFriend\":false}],\"identiy\":\"_arena\"}");

        var model = PersistentModel.Load(880001, 10001, "_arena", PersistentModel.Extend)!;

        Assert.Equal(9, model.modelData._curSaveMatrix!.Length);
        Assert.Equal("0,0,1001,0,0,0,0,0,0", model.matrix);
        Assert.Equal(1, model.curStandSoulNum);
        Assert.Equal(3, model.modelData.curSoulDbId);
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void IdentityThatIsNoPlainNameUsesNoFile(string identity)
    {
        PersistentModel.Save(new PersistentModel(5001, identity), 880001, 10001, identity, PersistentModel.Extend);

        Assert.Null(PersistentModel.Load(880001, 10001, identity, PersistentModel.Extend));
        // Searches subfolders too, since an identity such as a/b could otherwise create a folder
        // of its own.
        Assert.Empty(Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories));
        Assert.All(battle.Log.Errors, e => Assert.Contains(identity, e, StringComparison.Ordinal));
    }

    [Fact]
    public void PlacesOutsideTheFormationAreRefused()
    {
        var model = new PersistentModel(5001, "_arena");
        // By the rule column + row × 3 these places would be slots 9 and -1, one past each end of
        // the array.
        Assert.Throws<ArgumentOutOfRangeException>(() => model.SetMatrixUnit(3, 0, 1, 1, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => model.ResetMarixUnit(0, -1));
    }
}
