/*
 * Checks the battle driver and the helpers around it: unit bounds, registration, the end of a
 * level, draw order, the densest-position query and the nearest-unit scan. Each test starts a
 * headless host before it builds units, since those are engine objects, and the using declaration
 * ends the host with the test. Armies register with the driver as BattleRig builds them, while
 * loose units are added by hand through AddUpdateFunction. The level test also sends Begin to the
 * script-side level manager before it looks at that manager's state.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Foundation;
using Client.Tests.Foundation;
using Client.Tests.ScriptHost;
using Engine.Core;
using Engine.Headless;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle.Model;

public sealed class DriverTests : SampleDomainTest
{
    private const string LevelManager = "com.tamvero.battlemodule.CurLevelManager";

    [Fact]
    public void UnitBoundsSpanTheLivingUnitsAndAreZeroWithoutThem()
    {
        using var host = HeadlessHost.Start();
        var driver = BattleRig.Driver();
        Assert.False(driver.UnitBounds(out var min, out var max));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (min, max));

        // The two units hold opposite extremes, so each corner mixes both: the minimum takes x
        // from b and y from a, giving (-1, -2). The depth of 5 on b plays no part.
        driver.AddUpdateFunction(BattleRig.Unit<NormalControl>("a", new Vector3(4f, -2f, 0f)));
        driver.AddUpdateFunction(BattleRig.Unit<NormalControl>("b", new Vector3(-1f, 3f, 5f)));
        Assert.True(driver.UnitBounds(out min, out max));
        Assert.Equal((new Vector2(-1f, -2f), new Vector2(4f, 3f)), (min, max));
    }

    [Fact]
    public void EmptySideEndsTheLevelOnceWithOne()
    {
        using var host = HeadlessHost.Start();
        ScriptRuntimeManager.Invoke(LevelManager, [Method("Begin")]);
        var driver = BattleRig.Driver();
        var left = BattleRig.Army(driver, SideType.Left, 0, 0, 2);
        var right = new[] { BattleRig.Army(driver, SideType.Right, 0, 8, 2), BattleRig.Army(driver, SideType.Right, 1, 7, 1) };
        var died = new List<ArmyControlV2>();
        foreach (var army in right)
        {
            // The list records every firing in order, so comparing it with the right armies proves
            // that each army signals once, in the order in which they were emptied.
            army.destroySignal.Add(died.Add);
        }

        driver.StartDriver();
        host.StepFrames(1);
        driver.mUpdate();
        foreach (var army in right)
        {
            // Walks a copy, because a unit that switches to deadState drops out of the army's
            // lists, and changing a list during its own foreach would throw.
            foreach (var unit in army.nomalControlList.ToArray())
            {
                unit.SwitchState(NormalControlStateID.deadState);
            }
        }

        Assert.Equal(right, died);
        Assert.All(right, a => Assert.True(a.isDead));
        // Emptied armies must leave both the side's list and the driver's. What remains is exactly
        // the left army and its units, with no dead unit still waiting in readyDeadNormalList.
        Assert.Empty(driver.sides[1].allArmyList);
        Assert.Equal([left], driver.allArmyControlList);
        Assert.Equal(left.nomalControlList, driver.normalList);
        Assert.Empty(driver.readyDeadNormalList);
        var manager = HotCurLevelManager.current!;
        Assert.Equal(CurLevelState.end, HotCurLevelManager.curLevelState(manager));
        Assert.Equal([1], (object?[])ScriptRuntimeManager.Invoke(manager, [Field("lastSwitchArgs")])!);

        // The level is put back to fight: the other side emptying must not ask again.
        ScriptRuntimeManager.Invoke(manager, [Field("lastSwitchArgs", [null])]);
        HotCurLevelManager.SwitchState(manager, CurLevelState.fight, null);
        // Cleared a second time because the manual switch to fight may itself record arguments.
        // Only then does a null at the end prove that the driver asked for nothing more.
        ScriptRuntimeManager.Invoke(manager, [Field("lastSwitchArgs", [null])]);
        foreach (var unit in left.nomalControlList.ToArray())
        {
            unit.SwitchState(NormalControlStateID.deadState);
        }

        Assert.True(left.isDead);
        Assert.Null(ScriptRuntimeManager.Invoke(manager, [Field("lastSwitchArgs")]));
        Assert.Equal(CurLevelState.fight, HotCurLevelManager.curLevelState(manager));
        // One more update with both sides empty must run through without an exception.
        driver.mUpdate();
    }

    [Fact]
    public void DoubleRegistrationsAreLoggedAndChangeNothing()
    {
        using var host = HeadlessHost.Start();
        var driver = BattleRig.Driver();
        var army = BattleRig.Army(driver, SideType.Left, 0, 0, 1);
        var unit = army.nomalControlList[1];
        // Capture starts after the army is built, so the error list holds only what the repeated
        // calls below produce.
        using var log = new LogCapture();

        driver.AddArmyUpdateFunction(army);
        driver.AddUpdateFunction(unit);
        driver.ReallyRemoveUpdateFunction(unit);
        driver.RemoveUpdateFunction(unit);
        driver.RemoveUpdateFunction(unit);

        // Five calls give four errors. The silent one is the first valid RemoveUpdateFunction,
        // which moves the unit to readyDeadNormalList; repeating it, or calling
        // ReallyRemoveUpdateFunction before the unit is in that list, only logs.
        Assert.Equal([" aleady Contains 0:0", "aleady Contains0:0:0", "aleady !Contains0:0:0", "aleady !Contains0:0:0"], log.Errors);
        Assert.Single(driver.allArmyControlList);
        Assert.Equal([unit], driver.readyDeadNormalList);
        // A second subscription would run the unit's removal twice on destruction, so the refused
        // add must leave a single handler.
        Assert.Single(unit.destroySignal!.GetInvocationList());
    }

    // Many units on few heights, some destroyed: the order is the stable one, highest first, destroyed ones at -1.
    [Fact]
    public void DrawOrderOfManyUnitsIsTheStableOrderByHeight()
    {
        using var host = HeadlessHost.Start();
        // The fixed seed gives the same heights on every run. Next excludes its upper bound, so
        // 200 units share the six heights from -2 to 3 and ties are plentiful.
        var random = new Random(5);
        var units = Enumerable.Range(0, 200)
            .Select(i => BattleRig.Unit<NormalControl>("u" + i, new Vector3(i, random.Next(-2, 4), 0)))
            .ToList();
        // Destroys units 0, 17, 34 and so on up to 187, twelve in all, spread through the list so
        // that they tie with living units at height -1.
        for (var i = 0; i < units.Count; i += 17)
        {
            EngineObject.DestroyImmediate(units[i].SceneObject);
        }

        // OrderByDescending is a stable sort, which makes it a fit reference for ties. The IsNone
        // test comes first so that the transform of a destroyed unit is never read.
        var expected = units.OrderByDescending(u => EngineObject.IsNone(u) ? -1f : u.Transform.Position.Y).ToList();
        var sorted = new List<NormalControl>();
        new DrawOrderSort().Sort(units, sorted);
        Assert.Equal(expected, sorted);
    }

    [Fact]
    public void DrawOrderFollowsHeightKeepsEqualHeightsInListOrderAndPutsTheDyingBehind()
    {
        using var host = HeadlessHost.Start();
        var driver = BattleRig.Driver();
        var units = new[] { 5f, 1f, 3f, 3f }
            .Select((y, i) => BattleRig.Unit<NormalControl>("u" + i, new System.Numerics.Vector3(i, y, 0)))
            .ToArray();
        var dying = BattleRig.Unit<NormalControl>("dying", new System.Numerics.Vector3(0, 9, 0));
        foreach (var unit in units.Append(dying))
        {
            driver.AddUpdateFunction(unit);
        }

        // Removed before the sort, so its height of 9, the greatest here, must not put it in front
        // of the others.
        driver.RemoveUpdateFunction(dying);
        driver.StartDriver();
        driver.UpdateOrder(0.3f);
        // An accumulated 0.3 does not yet trigger a sort. The further 0.01 does, and the timer
        // then restarts from 0 and does not carry the remainder over.
        Assert.All(units, u => Assert.Equal(0, u.curBaseRenderOrder));
        driver.UpdateOrder(0.01f);

        // Orders rise by 20 from the highest unit down: height 5 gets 0, the two at height 3 get
        // 20 and 40 in list order, and height 1 gets 60.
        Assert.Equal([0, 60, 20, 40], units.Select(u => u.curBaseRenderOrder));
        Assert.Equal(-10000, dying.curBaseRenderOrder);
        Assert.Equal(0f, driver.timer);
    }

    [Fact]
    public void DensestHeroAndPreSpawnArguments()
    {
        using var host = HeadlessHost.Start();
        var driver = BattleRig.Driver();
        Assert.Null(driver.Get_DensestPos(SideType.Left, true));
        var a = BattleRig.Army(driver, SideType.Right, 0, 6, 0);
        var b = BattleRig.Army(driver, SideType.Right, 1, 6, 0);
        var c = BattleRig.Army(driver, SideType.Right, 2, 6, 0);

        // The three right-hand armies fill rows 0 to 2 of one column. The middle one has a
        // neighbour on both sides, so its hero is the densest spot for a query made with Left.
        Assert.Equal(b.heroControl!.Transform.Position, driver.Get_DensestPos(SideType.Left, true));
        Assert.Null(driver.Get_DensestPos(SideType.Left, false));
        _ = (a, c);

        using var log = new LogCapture();
        // The arguments arrive as a loose array. A text where a number belongs, or a missing third
        // value, yields null and one logged error each, not an exception.
        Assert.Null(SideControl.PreSpawnArmyControlV2([SideType.Left, "1", 2]));
        Assert.Null(SideControl.PreSpawnArmyControlV2([SideType.Left, 1]));
        Assert.Equal(2, log.Errors.Count);
        var spawned = SideControl.PreSpawnArmyControlV2([SideType.Left, 1, 2])!;
        Assert.Equal("1:2", spawned.Name);
        Assert.Same(spawned, driver.sides[0].FindArmy("1:2"));
    }

    [Fact]
    public void NearestUnitIsAPlainMinimumScan()
    {
        using var host = HeadlessHost.Start();
        var self = BattleRig.Unit<NormalControl>("self", new System.Numerics.Vector3(0, 0, 0));
        var far = BattleRig.Unit<NormalControl>("far", new System.Numerics.Vector3(3, 0, 0));
        var nearA = BattleRig.Unit<NormalControl>("nearA", new System.Numerics.Vector3(1.2f, 0, 0));
        var nearB = BattleRig.Unit<NormalControl>("nearB", new System.Numerics.Vector3(1f, 0, 0));
        var tie = BattleRig.Unit<NormalControl>("tie", new System.Numerics.Vector3(0, 1f, 0));

        // Rounded differences chain 3 ~ ... would allow a farther unit first; the scan never does.
        Assert.Same(nearB, ArmyControlV2.NearestUnit(self, [far, nearA, nearB, tie]));
        // Both candidates are at distance 1, so whichever is listed first wins: a later unit must
        // be strictly nearer to replace the one already found.
        Assert.Same(tie, ArmyControlV2.NearestUnit(self, [tie, nearB]));
        Assert.Null(ArmyControlV2.NearestUnit(self, []));
    }
}
