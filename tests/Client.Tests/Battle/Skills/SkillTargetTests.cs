/*
 * Checks which units a skill aims at and in what order. The constructor sets up one small field
 * with known positions and hit points; Cast turns cell texts into a record, makes a skill for the
 * caster and runs its first target choice. Names then flattens the goals into a string, so that
 * one comparison covers both membership and order. Later tests move units, empty armies or ask for
 * the goals again to see what is chosen anew and what is kept.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Skills;
using Engine.Core;

namespace Client.Tests.Battle.Skills;

/// <summary>
/// Target choice: candidates by side and filter, the main target, then the grid area. The caster stands at the origin
/// on the Left; the enemy army A holds hero EH (2, 3) and E1 (3, 0), E2 (5, 0.5), E3 (10, 0); army B holds F (30, 0).
/// A cell is 1.7 wide and a row 1.472 high.
/// </summary>
public sealed class SkillTargetTests : IDisposable
{
    private readonly BattleFixture battle = new();
    /// <summary>
    /// Finds a unit by the name used in the expected strings. Add overwrites an existing entry, so
    /// names have to stay unique within a test.
    /// </summary>
    private readonly Dictionary<string, NormalControl> units = [];
    private readonly HeroControl caster;

    public SkillTargetTests()
    {
        BattleRig.Driver();
        var own = ArmyManager.Current!.sides[0].SpawnArmyControlV2(0, 0);
        caster = Add<HeroControl>(own, "C", SideType.Left, new Vector3(0, 0, 0), 500);
        // With 30, O1 has the lowest hit points on the whole field and the caster the highest with
        // 500. A choice that ignored the side would therefore pick one of them instead of E2 or
        // EH.
        Add<NormalControl>(own, "O1", SideType.Left, new Vector3(1, 0, 0), 30);
        var a = ArmyManager.Current.sides[1].SpawnArmyControlV2(0, 1);
        Add<HeroControl>(a, "EH", SideType.Right, new Vector3(2, 3, 0), 400);
        Add<NormalControl>(a, "E1", SideType.Right, new Vector3(3, 0, 0), 100);
        Add<NormalControl>(a, "E2", SideType.Right, new Vector3(5, 0.5f, 0), 50);
        Add<NormalControl>(a, "E3", SideType.Right, new Vector3(10, 0, 0), 200);
        var b = ArmyManager.Current.sides[1].SpawnArmyControlV2(1, 1);
        Add<NormalControl>(b, "F", SideType.Right, new Vector3(30, 0, 0), 300);
    }

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// Distances run from the caster at the origin: E1 is 3 away, EH about 3.61 and F 30. For
    /// circle:3:1 around E1, three cells are 5.1 wide, so x runs from 0.45 to 5.55 and takes in E2
    /// at 5 but not E3 at 10, while EH is too high. With circle:1:1 the reach to each side is 0.85
    /// and E2 drops out. The area owner_army takes the target's whole army, without F.
    /// </summary>
    [Theory]
    //          side       filter  target      area                 goals (in order)          finished
    [InlineData("enemySide", "none", "nearest", "", "E1", false)]
    [InlineData("enemySide", "none", "fastest", "", "F", false)]
    [InlineData("enemySide", "none", "lowest_hp", "", "E2", false)]
    [InlineData("enemySide", "none", "highest_hp", "", "EH", false)]
    [InlineData("enemySide", "none", "all", "", "EH E1 E2 E3 F", false)]
    [InlineData("enemySide", "soul", "all", "", "EH", false)]                  // living heroes only
    [InlineData("selfSide", "none", "self", "", "C", false)]
    [InlineData("selfSide", "none", "lowest_hp", "", "O1", false)]
    [InlineData("enemySide", "none", "enemy", "", "E3", false)]                // the caster's current enemy
    [InlineData("selfSide", "none", "enemy", "", "", true)]                    // its enemy is no candidate
    [InlineData("self_enemy_Side", "none", "all", "", "", true)]
    [InlineData("enemySide", "none", "nearest", "circle:3:1", "E1 E2", false)] // 2.55 across, 0.736 up and down
    [InlineData("enemySide", "none", "nearest", "circle:1:1", "E1", false)]
    [InlineData("enemySide", "none", "nearest", "forward_rect:2:1", "E1 E2", false)]
    [InlineData("enemySide", "none", "nearest", "sector:2:1", "E1 E2", false)]
    [InlineData("enemySide", "none", "nearest", "owner_army:0:0", "EH E1 E2 E3", false)]
    [InlineData("enemySide", "none", "nearest", "circle_extend_army:3:1", "", true)]
    [InlineData("enemySide", "none", "nearest", "circle:3", "", true)]         // too few sizes: logged, nobody
    public void TargetsAtStart(string side, string filter, string target, string area, string expected, bool finished)
    {
        caster.curEnemy = units["E3"];
        var skill = Cast(side, filter, target, area);

        Assert.Equal(expected, Names(skill.goals));
        // In these rows a skill is finished exactly when it found no goal.
        Assert.Equal(finished, skill.IsFinish);
    }

    [Fact]
    public void AMainTargetFacingLeftReachesOnlyWhatLiesLeftOfIt()
    {
        // The theory above gets E1 and E2 from the same rectangle with the facing untouched.
        // Turned left, the area extends away from E2, which stands 2 units to the right.
        units["E1"].isFacingRight = false;

        Assert.Equal("E1", Names(Cast("enemySide", "none", "nearest", "forward_rect:2:1").goals));
    }

    [Fact]
    public void AnAreaFollowsItsMainTargetAndARandomSkillDrawsAgainBeforeEachEffect()
    {
        var area = Cast("enemySide", "none", "nearest", "circle:1:1");
        // E1 is now 10 away and EH is the nearest. The goals still start from E1, so the main
        // target is kept, and the area alone is measured again, now reaching E3.
        units["E1"].Transform.Position = new Vector3(10, 0.2f, 0);
        area.GetSkillGoals();
        Assert.Equal("E1 E3", Names(area.goals));

        var random = Cast("enemySide", "none", "random", "");
        var drawn = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            random.GetSkillGoals();
            // Counting the distinct results avoids naming the units drawn. A skill that kept its
            // first draw would leave a single entry.
            drawn.Add(Names(random.goals));
        }

        Assert.True(drawn.Count > 2);
    }

    // Many candidates with many equal keys: the candidates end sorted by the key, equal keys in their old order.
    [Theory]
    [InlineData("nearest")]
    [InlineData("fastest")]
    [InlineData("lowest_hp")]
    [InlineData("highest_hp")]
    public void OrdersSortTheCandidatesStablyByTheirKey(string target)
    {
        var b = ArmyManager.Current!.sides[1].allArmyList[1];
        var random = new Random(5);
        for (var i = 0; i < 300; i++)
        {
            // Whole-number positions give at most 24 places and the hit points five values, so 300
            // units produce plenty of equal keys. The fixed seed repeats the same field each run.
            Add<NormalControl>(b, "M" + i, SideType.Right, new Vector3(random.Next(8), random.Next(3), 0), random.Next(5) * 10);
        }

        // Leaves out the two units of the caster's side and shuffles the rest, so the old order
        // isn't the order of creation. ToList fixes the shuffle, which would otherwise be drawn
        // again at each enumeration.
        var candidates = units.Values.Where(u => u != caster && u.Name != "O1").OrderBy(_ => random.Next()).ToList();
        // The keys sort upwards, so the orders that want the largest value first negate it.
        float Key(NormalControl u) => target switch
        {
            "nearest" => new Vector2(u.Transform.Position.X, u.Transform.Position.Y).Length(),
            "fastest" => -new Vector2(u.Transform.Position.X, u.Transform.Position.Y).Length(),
            "lowest_hp" => u.fightData!.dqxl,
            _ => -u.fightData!.dqxl,
        };
        // Worked out before the call, because the method sorts the given list in place. LINQ's
        // OrderBy is stable, which makes it the reference for equal keys.
        var expected = Names(candidates.OrderBy(Key).ToList());

        SkillManager.ReHeroMainSkillTarget(caster, Record("enemySide", "none", target, ""), candidates);

        Assert.Equal(expected, Names(candidates));
    }

    [Fact]
    public void AShipProxyHasNoEnemyAndAnEmptySideKeepsThePreviousGoals()
    {
        var proxy = new SceneObject("MotherShipProxyControl").AddComponent<MotherShipProxyControl>();
        var ship = new ISkill(proxy, caster.fightData, Record("enemySide", "none", "enemy", ""));
        ship.FreshSkillGoals();
        Assert.True(ship.IsFinish);

        var skill = Cast("enemySide", "none", "all", "");
        foreach (var army in ArmyManager.Current!.sides[1].allArmyList)
        {
            // Takes the candidates away while the goals from the first choice still stand in the
            // skill.
            army.nomalControlList.Clear();
        }

        skill.GetSkillGoals();
        Assert.Equal("EH E1 E2 E3 F", Names(skill.goals));
    }

    private ISkill Cast(string side, string filter, string target, string area)
    {
        var skill = new ISkill(caster, caster.fightData, Record(side, filter, target, area));
        skill.FreshSkillGoals();
        return skill;
    }

    private static TestRecord Record(string side, string filter, string target, string area) => new(side, filter, target, area);

    private T Add<T>(ArmyControlV2 army, string name, SideType side, Vector3 at, float hp)
        where T : NormalControl
    {
        var unit = BattleRig.Unit<T>(name, at);
        unit.fightData = new HeroData(side, 1001);
        // Overwrites the value that comes with the hero's data, so the hit point orders depend on
        // the numbers in the constructor alone.
        unit.fightData.GetProp<float>(FightProp.hp)!._value = hp;
        army.AddFighter(unit);
        // Set again after the unit has joined, so the given point holds whatever joining an army
        // does to the position.
        unit.Transform.Position = at;
        units[name] = unit;
        return unit;
    }

    private static string Names(List<NormalControl> list) => string.Join(" ", list.Select(u => u.Name));

    /// <summary>
    /// Fills the targeting cells from plain texts, without a table row. An empty area text also
    /// turns the area flag to "0".
    /// </summary>
    private sealed class TestRecord : SkillDataV2
    {
        public TestRecord(string side, string filter, string target, string area)
        {
            skillId = 9;
            ReadSelection(side, filter, area.Length > 0 ? "1" : "0", target, "0", area);
        }
    }
}
