/*
 * Checks the effect of individual buff and debuff ids by comparing short text results. Each row
 * goes through Check, which parses the parameters, lets the rig play the steps, and asserts that
 * the values read back equal the expected string. Three tables cover stat buffs, debuffs and
 * special buffs, and a separate test covers parameter lists that must be refused. The test
 * framework makes a new instance per row, so each row starts with its own fixture, rig and pair of
 * units.
 */
using System.Globalization;
using Client.Battle.Skills;

namespace Client.Tests.Battle.Skills;

/// <summary>
/// One table per family: (id, parameters, steps) to the owner's stats and HP. Self: attack 100, defence 50, light
/// resistance 40, HP 1000 of 1000, crit 20, dodge 10, attack speed 2, move speed 5; Other: move speed 3.
/// </summary>
public sealed class BuffKindTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the fixture's host exists when the
    /// rig is built on it.
    /// </summary>
    private readonly BattleFixture battle = new();
    private readonly BuffKindRig rig;

    public BuffKindTests() => rig = new BuffKindRig(battle.Host);

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// Factors apply to the base stat: 1019 with 0.2 gives 50 x 1.2 = 60. The flat 10 of 1003, 1027
    /// and 1028 is 0.01 x 1000 HP. 1020 adds 0.1 per damaging hit up to 0.3, so four hits give 50 x
    /// 1.3 = 65 and 40 x 1.3 = 52. 1037 compares before it adds: 0.4 is still below 0.5, so a third
    /// dodge raises it to 0.6 and the fourth does nothing. The "end" rows record which kinds take
    /// their bonus back, such as 1001, and which leave it, such as 1027.
    /// </summary>
    [Theory]
    [InlineData(1001, "0.2", "+", "atk=120")]
    [InlineData(1001, "0.2", "+ end", "atk=100")]
    [InlineData(1003, "0.01", "+", "atk=110")]
    [InlineData(1003, "0.01", "+ end", "atk=100")]
    [InlineData(1004, "0.1,2", "hp=600 +", "atk=140")]                         // lost 400 x 0.1
    [InlineData(1004, "0.1,2", "hp=600 + heal=200 s2.1", "atk=120")]           // re-evaluated after 2 s: lost 200
    [InlineData(1004, "0.1,2", "hp=600 + heal=200 s2.1 end", "atk=120")]       // the last bonus stays
    [InlineData(1005, "0.3,0.1,2", "+", "atk=130")]
    [InlineData(1005, "0.3,0.1,2", "+ s2.1", "atk=120")]
    [InlineData(1005, "0.3,0.1,2", "+ s9", "atk=100")]                         // three steps, then no more
    [InlineData(1006, "0.1,1,0.25", "+", "atk=100")]
    [InlineData(1006, "0.1,1,0.25", "+ s1.1", "atk=110")]
    [InlineData(1006, "0.1,1,0.25", "+ s5", "atk=130")]                        // index 0, 1, 2 pass; 3 x 0.1 > 0.25
    [InlineData(1007, "0.2", "+", "atk=120")]
    [InlineData(1007, "0.2", "+ hurt=100", "atk=100")]
    [InlineData(1007, "0.2", "+ hurt=100 heal=100", "atk=120")]
    [InlineData(1007, "0.2", "+ end", "atk=120")]                              // an active bonus stays
    [InlineData(1008, "0.05,0.2", "+ hit hit hit hit hit hit", "atk=120")]     // four raises, then the cap
    [InlineData(1013, "0.1,1", "hp=500 + s1.1", "hp=600")]
    [InlineData(1013, "0.1,1", "hp=500 + s2.2", "hp=700")]
    [InlineData(1019, "0.2", "+", "def=60")]
    [InlineData(1019, "0.2", "+ end", "def=50")]
    [InlineData(1020, "0.1,0.3", "+ hurt=0 hurt=10 hurt=10 hurt=10 hurt=10", "def=65 lr=52")]   // 0 damage does not count
    [InlineData(1020, "0.1,0.3", "+ hurt=10 end", "def=55 lr=44")]
    [InlineData(1021, "0.5", "+", "lr=60")]
    [InlineData(1021, "0.5", "+ end", "lr=40")]
    [InlineData(1025, "0.1,0.3", "hp=500 + heal=10 heal=10 heal=10 heal=10", "def=65 lr=52")]
    [InlineData(1027, "0.01", "+ end", "def=60")]
    [InlineData(1028, "0.01", "+ end", "lr=50")]
    [InlineData(1033, "0.5", "+", "spd=3 rate=0.5")]
    [InlineData(1033, "0.5", "+ end", "spd=2 rate=0")]
    [InlineData(1034, "0.5", "+ end", "spd=2 rate=0")]
    [InlineData(1037, "0.2,0.5", "+ dodge dodge dodge dodge", "spd=3.2 rate=0.6")]
    [InlineData(1037, "0.2,0.5", "+ dodge dodge dodge dodge end", "spd=2 rate=0")]
    [InlineData(1043, "0.5", "+", "crit=30")]
    [InlineData(1044, "0.5", "+ end", "crit=20")]
    [InlineData(1046, "0.5", "+", "crit=30 dodge=10")]                          // the crit rate, not the dodge rate
    [InlineData(1047, "0.5", "+", "crit=30 dodge=10")]
    [InlineData(1054, "0.5", "+", "atk=100 def=50")]
    [InlineData(2047, "1,0.1,0.1", "+", "atk=100 spd=2")]                       // no other hero of the type
    [InlineData(2048, "0.5", "+ enemy=3 act", "crit=21")]                       // (5 - 3) x 0.5
    [InlineData(2048, "0.5", "+ enemy=5 act", "crit=20")]
    [InlineData(2048, "0.5", "+ enemy=3 act act", "crit=22")]
    [InlineData(2049, "0.05", "+ act act act", "crit=20.15")]
    [InlineData(2049, "0.05", "+ act act act rest", "crit=20")]
    public void StatBuffs(int id, string p, string steps, string expected) => Check(false, id, p, steps, expected);

    /// <summary>
    /// A skill hit of 100 costs exactly 100 HP unless a debuff changes it. 2032 with 0.5 makes it
    /// 150, for hits of the same frame only: after u1 the second costs 100, so 1000 - 150 - 100 =
    /// 750. 2036 with 0.1 adds a tenth of 1000 HP, so the hit costs 200. 2033 takes 0.05 x 1000 =
    /// 50 on the first frame and again about a second later. 1011, 1029, 1030 and 1032 keep their
    /// reduction after "end", while 1039 returns to the base speed.
    /// </summary>
    [Theory]
    [InlineData(1011, "0.1", "+", "atk=90")]
    [InlineData(1011, "0.1", "+ end", "atk=90")]
    [InlineData(1029, "0.2", "+ end", "def=40")]
    [InlineData(1030, "0.2", "+ end", "def=40")]
    [InlineData(1031, "0.5", "+", "lr=20")]
    [InlineData(1032, "0.5", "+ end", "lr=20")]
    [InlineData(1039, "0.2", "+", "spd=1.6 rate=-0.2")]
    [InlineData(1039, "0.2", "+ end", "spd=2 rate=0")]
    [InlineData(1042, "0.2", "+", "spd=1.6 rate=-0.2")]
    [InlineData(1045, "0.5", "+", "crit=10")]
    [InlineData(1049, "0.5", "+", "dodge=5")]
    [InlineData(2031, "", "+", "ctl=knock")]
    [InlineData(2032, "0.5", "+ skill=100", "hp=850 ctl=freeze end=noUse")]
    [InlineData(2032, "0.5", "+ skill=100 skill=100", "hp=700")]                // both hits of the frame are raised
    [InlineData(2032, "0.5", "+ skill=100 u1 skill=100", "hp=750 ctl=none")]
    [InlineData(2033, "0.05,0", "+ u1", "hp=950")]
    [InlineData(2033, "0.05,0", "+ u1 s1.1", "hp=900")]
    [InlineData(2034, "", "+", "ctl=none")]
    [InlineData(2035, "0.05", "+ u1 heal=40", "hp=950")]                       // heals are blocked
    [InlineData(2036, "0.1,0", "+ skill=100", "hp=800")]
    [InlineData(2036, "0.1,0", "+ hurt=100", "hp=900")]                        // forced damage does not trigger the mark
    public void Debuffs(int id, string p, string steps, string expected) => Check(true, id, p, steps, expected);

    /// <summary>
    /// For 2010 to 2015 the first parameter decides whether a hit applies the debuff: 1 does and,
    /// in the 2010 row, 0 does not. The "odebuffs" value shows which parameters are handed on, for
    /// example 0.1 and 0 from 2011. 2016 absorbs 60 of its 100 points, and a hit of 50 then exceeds
    /// the remaining 40 and costs the full 50. 2022 holds back 100 + 50 and takes the 150 when it
    /// ends. 2024 returns 0.5 x 100 = 50 to Other.
    /// </summary>
    [Theory]
    [InlineData(2004, "1", "+ d=2031", "ctl=none pops=zhuangTaiMianyi:0")]
    [InlineData(2004, "0", "+ d=2031", "ctl=knock pops=")]
    [InlineData(2010, "1,5", "+ hit", "odebuffs=2031[]")]
    [InlineData(2010, "0,5", "+ hit", "odebuffs=")]
    [InlineData(2011, "1,5,0.1,0", "+ hit", "odebuffs=2036[0.1;0]")]
    [InlineData(2012, "1,5", "+ hit", "odebuffs=2033[1;5]")]
    [InlineData(2013, "1,5", "+ hit", "odebuffs=2034[]")]
    [InlineData(2014, "1,5", "+ hit", "odebuffs=2032[0]")]                      // no strength given: no increase
    [InlineData(2014, "1,5,0.5", "+ hit", "odebuffs=2032[0.5]")]
    [InlineData(2015, "1,5", "+ hit", "odebuffs=2035[1]")]
    [InlineData(2016, "0.1", "+ skill=60", "hp=1000 end=running")]              // 100 points: 40 left
    [InlineData(2016, "0.1", "+ skill=60 skill=50", "hp=950 end=running")]      // the breaking hit passes whole
    [InlineData(2016, "0.1", "+ skill=60 skill=50 u1", "end=noUse")]
    // Two numbers 2 and 1; the third block ends the unit without one; the fourth, same frame, is still blocked.
    [InlineData(2017, "3", "+ skill=10 skill=10 skill=10 skill=10", "hp=1000 end=ownerDead pops=didang:2,shanghaiMianyi:0,didang:1,shanghaiMianyi:0,shanghaiMianyi:0,shanghaiMianyi:0")]
    [InlineData(2022, "", "+ skill=100 skill=50", "hp=1000")]
    [InlineData(2022, "", "+ skill=100 skill=50 end", "hp=850")]
    [InlineData(2024, "0.5", "+ skill=100", "hp=900 ohp=950")]
    [InlineData(2024, "0.5", "+ hurt=100", "hp=900 ohp=1000")]                  // forced damage is not reflected
    [InlineData(2027, "5", "+ act", "end=running")]                             // no mother ship: nothing
    public void SpecialBuffs(int id, string p, string steps, string expected) => Check(false, id, p, steps, expected);

    /// <summary>
    /// A refused add must leave no trace: stats, both manager lists and the listener count stay as
    /// they were, and one error names the id and the unit.
    /// </summary>
    [Theory]
    [InlineData(false, 1001, "")]
    [InlineData(false, 1005, "0.3,0.1")]
    [InlineData(false, 2016, "0.1")]             // p0 given, sp0 missing below
    [InlineData(false, 1019, "NaN")]
    [InlineData(true, 2033, "0.05")]
    [InlineData(true, 2032, "")]
    public void ShortOrNonNumericParametersStartNothing(bool debuff, int id, string p)
    {
        // Counted after the rig exists and before the add, so a difference can only come from the
        // add itself.
        var listeners = Engine.Messaging.Messenger.ListenerCount(Client.Foundation.FixNotiConst.pause);
        // The rig supplies a special parameter with every buff. This row needs it missing, so it
        // calls the manager directly.
        if (id == 2016)
        {
            Assert.Null(BuffMgr.Instance.AddBuff(rig.Self, new SkillBuffEffectParamters { buffType = (BuffType)id, paramters = Floats(p) }));
        }
        else
        {
            rig.Run(debuff, id, Floats(p), "+");
            Assert.Null(rig.Added);
        }

        // The keys carry no values here because Read ignores what follows "=".
        Assert.Equal("atk=100 def=50 hp=1000", rig.Read("atk= def= hp="));
        Assert.Empty(BuffMgr.Instance.buffUnits);
        Assert.Empty(DebuffMgr.Instance.debuffUnits);
        Assert.Equal(listeners, Engine.Messaging.Messenger.ListenerCount(Client.Foundation.FixNotiConst.pause));
        // Single fails on no match as well as on a second one, so the refusal has to be logged
        // exactly once.
        var line = Assert.Single(battle.Log.Errors, e => e.Contains("not added", StringComparison.Ordinal));
        Assert.Contains(id.ToString(CultureInfo.InvariantCulture) + " on " + rig.Self.Name, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Read repeats the keys in the order given and joins them with single spaces, so the expected
    /// string has to be spaced that way too.
    /// </summary>
    private void Check(bool debuff, int id, string p, string steps, string expected)
    {
        rig.Run(debuff, id, Floats(p), steps);
        Assert.Equal(expected, rig.Read(expected));
    }

    /// <summary>
    /// Splitting an empty string yields one empty item, which float.Parse would reject, so it is
    /// turned into an empty array first. "NaN" does parse, which lets a row pass a non-number on to
    /// the manager.
    /// </summary>
    private static float[] Floats(string p) =>
        p.Length == 0 ? [] : p.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
}
