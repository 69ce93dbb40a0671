/*
 * Loads the sample battle record into the shared fight data, prints it as text and compares the
 * whole printout with a stored copy. Nothing is spawned or stepped here, so a difference points at
 * the record, the figures computed from it or the printing itself. The fixture is created before
 * the test body and disposed after it, and its log must hold no errors at the end.
 */
using Xunit.Abstractions;

namespace Client.Tests.Battle;

/// <summary>
/// The battle built from the sample script's battle record, printed headless. To see it:
/// dotnet test tests/Client.Tests --filter SampleBattlePrintout --logger "console;verbosity=detailed"
/// </summary>
public sealed class SampleBattlePrintoutTests(ITestOutputHelper output) : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    [Fact]
    public void SampleBattlePrintout()
    {
        // InitFightData fills this shared object in place, and the printout then reads the same
        // object.
        var share = Client.Battle.Model.GlobalShareFightData.Instance;
        share.InitFightData(BattleFixture.SampleRecord());

        var text = BattlePrintout.Of(share);
        // Written before the comparison, so the full text is available even when the assertion
        // fails.
        output.WriteLine(text);

        // The raw literal has no newline after its last line, so trailing newlines are trimmed
        // from the printed text before comparing.
        Assert.Equal(Expected, text.TrimEnd('\n'));
        Assert.Empty(battle.Log.Errors);
    }

    /// <summary>
    /// Some figures can be checked by hand. An army's index is its cell's first number plus three
    /// times the second: cell (1,8) gives 1 + 3 * 8 = 25. The left support bonus of 0.08 raises the
    /// second attack figure of its heroes, 320 * 1.08 = 345.6, and the right bonus of 0.1 raises
    /// defence, 120 * 1.1 = 132; the soldiers' pairs stay equal. The indentation of the closing
    /// quotes is stripped from each line, so moving them changes the expected text.
    /// </summary>
    private const string Expected = """
        battle 90 s, map 0
        Left (attacker)
          ship 1 "Pioneer" level 3 star 2 shiti mode none
            firepower 420 attack 480 jamming 120 resistance 120
            morale 20/100 recovery 5/5 skills 10201,10301
            equipment 1206: support atk +0.08
            equipment 1203: jamming kind 1 by 200, countered by type 11
          army pos 0 cell (2,0) index 2 hero 1001 gedou JinZhang search 150 fight 25 reach 2.8
            hero 1001 "Blaze Edge" Left shiti skills 1001101,1001201,1001301,1001401
              hp 4800/4200 atk 320/345.6 def 140/140 crit 15/15 x1.6 dodge 5/5 light 110/110 range 2.8/2.8 move 4.2/4.2 speed 1/1 heal 0 ammo 10 JinZhang
            soldiers 0-5 of troop 101 gedou, each
              hp 1440/1440 atk 80/80 def 70/70 crit 7.5/7.5 x1.6 dodge 2.5/2.5 light 55/55 range 2.8/2.8 move 4.2/4.2 speed 1/1 heal 0 ammo 10 JinZhang
          army pos 4 cell (1,1) index 4 hero 1004 zhiyuan YuanCheng search 150 fight 35 reach 14
            hero 1004 "Dawnlight" Left guangshu skills 1004101,1004201,1004301,1004401
              hp 3600/3600 atk 230/248.4 def 100/100 crit 10/10 x1.5 dodge 6/6 light 150/150 range 14/14 move 4/4 speed 0.9/0.9 heal 0 ammo 10 YuanCheng
            soldiers 0-4 of troop 104 zhiyuan, each
              hp 720/720 atk 46/46 def 30/30 crit 5/5 x1.5 dodge 3/3 light 75/75 range 11.2/11.2 move 4/4 speed 0.81/0.81 heal 0 ammo 10 YuanCheng
          army pos 8 cell (0,2) index 6 hero 1006 juji YuanCheng search 160 fight 45 reach 22
            hero 1006 "Nightglass" Left guangshu skills 1006101,1006201,1006301,1006401
              hp 3000/3000 atk 420/453.6 def 80/80 crit 30/30 x2 dodge 8/8 light 80/80 range 22/22 move 3.6/3.6 speed 0.6/0.6 heal 0 ammo 10 YuanCheng
            soldiers 0-3 of troop 106 juji, each
              hp 450/450 atk 147/147 def 20/20 crit 30/30 x2.4 dodge 4/4 light 24/24 range 20.9/20.9 move 3.24/3.24 speed 0.42/0.42 heal 0 ammo 10 YuanCheng
        Right (defender)
          ship 2 "Thunderer" level 2 star 3 guangshu mode auto
            firepower 395 attack 580.75 jamming 142 resistance 121
            morale 120/120 recovery 4/4 skills 10401
            equipment 1205: resists type 11 by 25
            equipment 1207: support def +0.1
          army pos 1 cell (1,8) index 25 hero 1002 tuji JinZhang search 150 fight 30 reach 2.6
            hero 1002 "Frost Blade" Right guangshu skills 1002101,1002201,1002301,1002401
              hp 4200/4200 atk 340/340 def 120/132 crit 20/20 x1.7 dodge 12/12 light 130/130 range 2.6/2.6 move 5/5 speed 1.1/1.1 heal 0 ammo 10 JinZhang
            soldiers 0-5 of troop 102 tuji, each
              hp 1050/1050 atk 102/102 def 48/48 crit 16/16 x1.7 dodge 7.2/7.2 light 52/52 range 2.6/2.6 move 6/6 speed 1.21/1.21 heal 0 ammo 10 JinZhang
          army pos 3 cell (2,7) index 23 hero 1003 zhuangjia JinZhang search 150 fight 22 reach 2.4
            hero 1003 "Bulwark" Right shiti skills 1003101,1003201,1003301,1003401
              hp 6200/6200 atk 240/240 def 210/231 crit 8/8 x1.5 dodge 4/4 light 160/160 range 2.4/2.4 move 3.4/3.4 speed 0.8/0.8 heal 0 ammo 10 JinZhang
            soldiers 0-7 of troop 103 zhuangjia, each
              hp 2790/2790 atk 43.2/43.2 def 168/168 crit 2.4/2.4 x1.5 dodge 1.2/1.2 light 112/112 range 2.4/2.4 move 2.72/2.72 speed 0.64/0.64 heal 0 ammo 10 JinZhang
          army pos 7 cell (1,6) index 19 hero 1005 sheji YuanCheng search 150 fight 40 reach 16
            hero 1005 "Hawkeye" Right shiti skills 1005101,1005201,1005301,1005401
              hp 3400/3400 atk 300/300 def 90/99 crit 22/22 x1.8 dodge 10/10 light 90/90 range 16/16 move 4/4 speed 1/1 heal 0 ammo 10 YuanCheng
            soldiers 0-4 of troop 105 sheji, each
              hp 680/680 atk 84/84 def 27/27 crit 17.6/17.6 x1.8 dodge 6/6 light 36/36 range 14.4/14.4 move 4/4 speed 1/1 heal 0 ammo 10 YuanCheng
        """;
}
