/*
 * Checks the layout profiles that describe how soldiers and heroes are drawn and spaced: their
 * built-in defaults, a derived width, and what loading makes of an incomplete or absent asset.
 * LayoutProfiles.Load reads through Resources.Provider, so the loading test writes its JSON asset
 * and sets the provider before it calls Load.
 */
using System.Text;
using Client.Battle.Presentation;
using Client.Tests.Foundation;
using Engine.Resources;

namespace Client.Tests.Battle.Behaviour;

public sealed class LayoutProfileTests
{
    /// <summary>
    /// The results agree with (width - 1) / 2 in whole numbers: 5 gives 2, 4 gives 1, and 0 gives 0
    /// because C# truncates -1 / 2 towards zero.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(0, 0)]
    public void ShapeWidthExtendsHalfToEachSide(int width, int extend) =>
        Assert.Equal(extend, new Solider_Meta_Info { shapeWidth = width }.shapeWidthExtend);

    [Fact]
    public void NewProfilesHoldTheirOwnDefaults()
    {
        var soldier = new Solider_Meta_Info();
        var hero = new Hero_Meta_Info();
        // One clip entry per enum value, in enum order; a new enum value needs its default entry
        // too.
        Assert.Equal(Enum.GetValues<AnimationClipNameEnum>(), soldier.animationInfos.Select(i => i.curAnimationName));
        Assert.All(soldier.animationInfos, i => Assert.Equal(30f, i.frame));
        Assert.Equal((Solider_Meta_Info.CurAnimationClipType.Mutiply_Random, "1,2"), (soldier.Clip(AnimationClipNameEnum.dead)!.curAnimationClipType, soldier.Clip(AnimationClipNameEnum.dead)!.paramters));
        Assert.Equal(Solider_Meta_Info.CurAnimationClipType.Single, hero.Clip(AnimationClipNameEnum.dead)!.curAnimationClipType);
        // Entries are not shared between profiles, so editing a soldier's clip cannot change a
        // hero's.
        Assert.NotSame(soldier.animationInfos[0], hero.animationInfos[0]);
        Assert.True(soldier.Clip(AnimationClipNameEnum.run)!.needLoop);
        Assert.Equal((1, 3), (soldier.normalAttakWidth_jinZhan, hero.normalAttakWidth_jinZhan));
        Assert.Equal(new System.Numerics.Vector3(1.85f), hero.localScale);
        Assert.Equal(22, hero.localTopJiangDiValueFontSize);
    }

    /// <summary>
    /// Ids on either side of 1 to 5 give an empty name instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "电子战")]
    [InlineData(5, "结构工程")]
    [InlineData(6, "")]
    public void ShipBuffTypesHaveTheirNames(int id, string name) => Assert.Equal(name, ShipBuffType_Desc.Get(id).Name);

    [Fact]
    public void AnAssetWithoutTheRuleFieldsKeepsDefaultsAndIsReportedOnce()
    {
        using var engine = new EngineFixture();
        using var log = new LogCapture();
        // Load is given the path below HotUpdate without the extension, so this folder must match
        // "battle/Meta/Thin".
        var folder = Path.Combine(engine.Folders.Streaming, "HotUpdate", "battle", "Meta");
        Directory.CreateDirectory(folder);
        // Written with a byte-order mark, as editors may save it.
        File.WriteAllText(Path.Combine(folder, "Thin.asset"), """{"type": "Client.Battle.Presentation.Hero_Meta_Info", "data": {"shapeWidth": 3, "animationInfos": [{"curAnimationName": "run", "needLoop": false}]}}""", Encoding.UTF8);
        Resources.Provider = new FolderResourceProvider(engine.Folders.Streaming);

        var profile = LayoutProfiles.Load<Hero_Meta_Info>("battle/Meta/Thin");
        Assert.Equal(3, profile.shapeWidth);
        Assert.Equal(3, profile.normalAttakWidth_jinZhan);
        // The asset lists only the run clip, yet eight remain: a listed clip replaces the default
        // of the same name and the others stay.
        Assert.Equal(8, profile.animationInfos.Count);
        Assert.False(profile.Clip(AnimationClipNameEnum.run)!.needLoop);
        // The absent field took the hero default 3 above, and the single error names both asset
        // and field so that the gap can be found.
        var error = Assert.Single(log.Errors);
        Assert.Contains("\"Thin\"", error, StringComparison.Ordinal);
        Assert.Contains("normalAttakWidth_jinZhan", error, StringComparison.Ordinal);

        // An asset that does not exist yields a profile with defaults, not null or an exception.
        var missing = LayoutProfiles.Load<Solider_Meta_Info>("battle/Meta/Nowhere");
        Assert.Equal(1, missing.shapeWidth);
    }
}
