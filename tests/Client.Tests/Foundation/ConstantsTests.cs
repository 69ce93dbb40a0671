/*
 * Pins constants of the client to literal values, so that an accidental edit fails a test. Message
 * keys, settings, audio paths and speeds are compared directly. The entrance steps are checked by
 * their running total, which is what the delays amount to.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class ConstantsTests
{
    [Fact]
    public void MessageKeysHaveTheirTexts()
    {
        // The two arrays are matched by position, so a new key must go in at the same place in
        // both. A constant's name may differ from its text: Fight_StartFight holds "StartFight"
        // and Fight_End holds "EndFight".
        string[] expected =
        [
            "p_music", "heroStartFight", "ReadyFight", "ReadyFight_startMoveCamera", "ReadyFight_finishMoveCamera",
            "StartFight", "EndFight", "motherShipStartUseSkill", "zp", "pause", "resume", "lihui", "lihuiFinish",
            "trigger_jinzhan_baodian_effect", "hL", "tsfx",
        ];
        string[] actual =
        [
            FixNotiConst.p_music, FixNotiConst.heroStartFight, FixNotiConst.ReadyFight,
            FixNotiConst.ReadyFight_startMoveCamera, FixNotiConst.ReadyFight_finishMoveCamera,
            FixNotiConst.Fight_StartFight, FixNotiConst.Fight_End, FixNotiConst.motherShipStartUseSkill,
            FixNotiConst.zp, FixNotiConst.pause, FixNotiConst.resume, FixNotiConst.lihui, FixNotiConst.lihuiFinish,
            FixNotiConst.trigger_jinzhan_baodian_effect, FixNotiConst.hL, FixNotiConst.tsfx,
        ];
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void FixedNumbersAndClipNamesHaveTheirValues()
    {
        Assert.False(FixAppConst.FightDebugMode);
        Assert.True(FixAppConst.OpenJinChangCd);
        Assert.Equal(0.3f, FixAppConst.AudioVolume);
        // GetValues returns the members ordered by value, so this requires exactly 0 to 3 whatever
        // their order in the source.
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<FixAppConst.ResourceInstantiateDestroyTimeType>().Select(v => (int)v));

        Assert.Equal("Music/BgMusic/30", FixAudioDefine.bg_prePath + "/" + FixAudioDefine.path_arena);
        // Arena and Military both hold "30", so these paths are not unique and can't serve as
        // keys.
        Assert.Equal(
            ["1", "2", "30", "40", "50", "60", "70", "30"],
            [FixAudioDefine.path_mainScene, FixAudioDefine.path_mainScene_V2, FixAudioDefine.path_arena, FixAudioDefine.path_ectype,
             FixAudioDefine.path_event, FixAudioDefine.path_tower, FixAudioDefine.path_Boss, FixAudioDefine.path_Military]);
        Assert.Equal((1, 1), (FixAudioDefine.mainScene_min, FixAudioDefine.mainScene_max));

        Assert.Equal(20, FixSystemDataContant.defShipPower);
        Assert.Equal((1f, 1.3f), (FixSystemDataContant.gameOneSpeed, FixSystemDataContant.gameTwoSpeed));
        Assert.Equal((0.5f, 0.2f), (FixSystemDataContant.fxSeventhToEnd, FixSystemDataContant.fxShowDelay));
    }

    [Fact]
    public void WarmUpEntranceDelaysAddUpFromZero()
    {
        // Order matters here, as each step is added to the total of those before it.
        float[] steps =
        [
            FixSystemDataContant.fxStartToFirst, FixSystemDataContant.fxFirstToSecond, FixSystemDataContant.fxSecondToThird,
            FixSystemDataContant.fxThirdToFifth, FixSystemDataContant.fxFifthToSixth, FixSystemDataContant.fxSixthToSeventh,
        ];
        var sum = 0f;
        var delays = new List<float>();
        foreach (var step in steps)
        {
            sum += step;
            // Rounding goes only into the list and hides float error in the sum, which itself
            // stays unrounded. The expected totals imply steps of 0, 0.3, 0.3, 0.2, 0.2 and 0.1.
            delays.Add(MathF.Round(sum, 4));
        }

        Assert.Equal([0f, 0.3f, 0.6f, 0.8f, 1.0f, 1.1f], delays);
    }
}
