/*
 * Checks how UILiHuiManager picks, places and removes hero portraits, and how it keeps the chosen
 * outfit in PlayerPrefs. The constructor points static state (data path, preferences, script data,
 * resource provider, manager instance) at prepared values and Dispose restores or clears it; xUnit
 * makes a new object per test, so both run around each case. A test typically saves an outfit,
 * builds a Screen, spawns a portrait, then reads showUnit and the children under the anchors. The
 * registered templates decide which outfits can be drawn, so the tests depend on that list.
 */
using System.Numerics;
using Client.Foundation;
using Client.Story;
using Client.Tests.Battle;
using Client.Tests.Foundation;
using Client.Tests.ScriptHost;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Storage;
using Engine.Ui;

namespace Client.Tests.Story;

/// <summary>Hero portraits from their templates under a screen's anchor, and the outfit kept per account.</summary>
public sealed class PortraitTests : IDisposable
{
    private const int Hero = 1003;
    /// <summary>
    /// Not at zero, so that kept, moved and reset art can be told apart: the cut-in leaves it at
    /// (10, 200, 0), the big book lowers it to y 70 and the duel puts it at zero.
    /// </summary>
    private static readonly Vector3 ArtAt = new(10f, 200f, 0f);
    private static readonly Vector3 ArtScale = new(2f, 2f, 1f);
    private static readonly Vector3 AreaScale = new(1f, 3f, 1f);

    private readonly TempFolder data = new();
    private readonly string previousData = Application.PersistentDataPath;
    private readonly RecordingResources resources = new();
    private readonly UiFixture ui;

    public PortraitTests()
    {
        Application.PersistentDataPath = data.Path;
        PlayerPrefs.Reopen();
        ScriptSample.Load();
        ui = new UiFixture();
        Resources.Provider = resources;
        // With null here the next read of Instance has to give a new manager, so no portrait of an
        // earlier test is carried over.
        UILiHuiManager.Instance = null!;
        foreach (var name in new[] { "1003", "1003_nude", "1003_h1", "1003_h2" })
        {
            resources.Add("HotUpdate/Model/LiHui/Normal/" + name, Art(name, withRenderer: true));
        }

        resources.Add("HotUpdate/Model/LiHui/Break/1003", Art("break", withRenderer: false));
        // 1003_h2_btns is absent, and the "area" case of the last test relies on that.
        foreach (var name in new[] { "1003_btns", "1003_half_nude_btns", "1003_h1_btns", "1003_h3_btns" })
        {
            var area = SceneObject.CreateTemplate(name);
            area.Transform.LocalPosition = new Vector3(0f, 50f, 0f);
            area.Transform.LocalScale = AreaScale;
            resources.Add("HotUpdate/Model/LiHui/Btn/" + name, area);
        }
    }

    /// <summary>
    /// The path goes back before the temporary folder is disposed. ScriptSample.Drop can be a
    /// second call here, as one test drops the sample itself.
    /// </summary>
    public void Dispose()
    {
        UILiHuiManager.Instance = null!;
        ui.Dispose();
        Resources.Reset();
        ScriptSample.Drop();
        PlayerPrefs.Reopen();
        Application.PersistentDataPath = previousData;
        data.Dispose();
    }

    /// <summary>
    /// The two kinds of art are ordered differently: a SpriteRenderer by sorting layer and order, a
    /// UiSprite by depth.
    /// </summary>
    private static SceneObject Art(string name, bool withRenderer)
    {
        var art = SceneObject.CreateTemplate(name);
        art.Transform.LocalPosition = ArtAt;
        art.Transform.LocalScale = ArtScale;
        if (withRenderer)
        {
            art.AddComponent<SpriteRenderer>();
            art.AddComponent<UiRenderQueueAdjuster>();
        }
        else
        {
            art.AddComponent<UiSprite>();
        }

        return art;
    }

    /// <summary>A screen: a panel with a "BG" widget and the two anchors.</summary>
    private static SceneObject Screen(string name = "Screen")
    {
        var root = new SceneObject(name);
        root.AddComponent<Panel>();
        var bg = new SceneObject(UILiHuiManager.BgName);
        bg.Transform.SetParent(root.Transform, false);
        bg.AddComponent<UiSprite>().depth = 5;
        foreach (var anchor in new[] { UILiHuiManager.NormalAnchor, UILiHuiManager.BreakAnchor })
        {
            var a = new SceneObject(anchor);
            a.Transform.SetParent(root.Transform, false);
            // The art templates set no layer, so the 5 expected on spawned art must come from its
            // anchor.
            a.Layer = 5;
        }

        return root;
    }

    /// <summary>
    /// Walks from the data pool to the field acountInfo, then passes the value to its property
    /// rolerId; the script sample must still be loaded.
    /// </summary>
    private static void SetRole(long role) =>
        ScriptRuntimeManager.Invoke(ScriptRuntimeManager.DataPoolObj!, [new("acountInfo", InvokeType.Field), new("rolerId", InvokeType.Property, [role])]);

    private static int Children(SceneObject root, string anchor) => root.Transform.Find(anchor)!.ChildCount;

    // Art and area suffixes by outfit: their bands differ (3 is "_nude" art but "_h1_btns" area).
    [Theory]
    [InlineData(-2, "1003", "NULL")]
    [InlineData(0, "1003", "1003_btns")]
    [InlineData(1, "1003_nude", "1003_half_nude_btns")]
    [InlineData(2, "1003_nude", "1003_nude_btns")]
    [InlineData(3, "1003_nude", "1003_h1_btns")]
    [InlineData(4, "1003_h1", "1003_h1_btns")]
    [InlineData(5, "1003_h1", "1003_h2_btns")]
    [InlineData(7, "1003_h2", "1003_h3_btns")]
    [InlineData(8, "1003_h3", "1003_h3_btns")]
    public void OutfitNamesTheArtAndTheClickableArea(int fashion, string art, string area)
    {
        // Both getters take only the hero id and work from the saved outfit, so the save comes
        // first. Only names are compared: outfit 8 gives "1003_h3" though no such art is
        // registered, and -2 gives the text "NULL", not a null reference.
        var manager = UILiHuiManager.Instance;
        manager.SaveHeroSelectFashion(Hero, fashion);
        Assert.Equal((art, area), (manager.GetHeroFashionName(Hero), manager.GetClickBtnsName(Hero)));
    }

    [Fact]
    public void OutfitIsKeptPerAccountUnderNumericKeysAndSurvivesARestart()
    {
        var manager = UILiHuiManager.Instance;
        // Two roles save 4 and 1 for the same hero. Without the role in the key, the first read
        // for 5002 would give 4 instead of the default 0.
        SetRole(5001);
        Assert.Equal(0, manager.GetHeroSelectFashion(Hero));
        manager.SaveHeroSelectFashion(Hero, 4);
        Assert.True(PlayerPrefs.HasKey("5001_1003"));
        SetRole(5002);
        Assert.Equal(0, manager.GetHeroSelectFashion(Hero));
        manager.SaveHeroSelectFashion(Hero, 1);

        // A restart: the preferences are read again from the data folder.
        PlayerPrefs.Reopen();
        UILiHuiManager.Instance = null!;
        SetRole(5001);
        Assert.Equal(4, UILiHuiManager.Instance.GetHeroSelectFashion(Hero));
        SetRole(5002);
        Assert.Equal(1, UILiHuiManager.Instance.GetHeroSelectFashion(Hero));
        Assert.Empty(ui.Log.Errors);
    }

    [Fact]
    public void DamagedOutfitReadsAsTheDefaultAndAnAccountWithoutARoleStoresNothing()
    {
        var manager = UILiHuiManager.Instance;
        SetRole(5001);
        // Written past the manager: "h1" is no number, so the outfit reads as 0 and the art name
        // falls back to plain "1003".
        PlayerPrefs.SetString("5001_1003", "h1");
        Assert.Equal(0, manager.GetHeroSelectFashion(Hero));
        Assert.Equal("1003", manager.GetHeroFashionName(Hero));
        Assert.Contains(ui.Log.Errors, e => e.Contains("5001_1003 is not a number", StringComparison.Ordinal));

        // Without the data pool there is no role to build a key from, so the 4 is not kept and the
        // read gives 0.
        ScriptSample.Drop();
        manager.SaveHeroSelectFashion(Hero, 4);
        Assert.Equal(0, manager.GetHeroSelectFashion(Hero));
        Assert.Contains(ui.Log.Errors, e => e.Contains("no data pool", StringComparison.Ordinal));
    }

    [Fact]
    public void CutInShowsTheSavedOutfitUnderLiHuiWithoutAreaAboveBgAndRemoveTakesItAway()
    {
        // Outfit 4 uses the art 1003_h1, hence the clone's name below. Its area template
        // 1003_h1_btns is registered, so the null area comes from the way of showing and not from
        // a gap in the resources.
        UILiHuiManager.Instance.SaveHeroSelectFashion(Hero, 4);
        var root = Screen("CutIn");
        UILiHuiManager.Instance.SpawnJiNiangLiHui(root, Hero, UI_LiHui_Source.Battle_Use_Skill, false);
        var unit = UILiHuiManager.Instance.showUnit!;
        var art = unit.liHui!;
        Assert.Equal(("1003_h1(Clone)", "LiHui", 5), (art.Name, art.Transform.Parent!.SceneObject.Name, art.Layer));
        Assert.Equal((ArtAt, ArtScale), (art.Transform.LocalPosition, art.Transform.LocalScale));
        Assert.True(unit.isDynamic);
        Assert.Null(unit.dynamic_lihui_btns);
        Assert.Equal(1, Children(root, "LiHui"));

        ui.Host.StepFrames(1);
        var bg = root.Transform.Find("BG")!.SceneObject.GetComponent<UiSprite>()!;
        var renderer = art.GetComponent<SpriteRenderer>()!;
        Assert.Equal((bg.SortingLayerIndex, bg.EffectiveOrder + 1), (renderer.SortingLayerIndex, renderer.SortingOrder));

        UILiHuiManager.Instance.RemoveCurShowUnit();
        Assert.Null(UILiHuiManager.Instance.showUnit);
        Assert.Equal(0, Children(root, "LiHui"));
        // Nothing is shown any more; a repeated removal must not throw.
        UILiHuiManager.Instance.RemoveCurShowUnit();
    }

    [Fact]
    public void BigBookLowersAndEnlargesTheArtAndDoublesTheAreaHeight()
    {
        var root = Screen();
        UILiHuiManager.Instance.SpawnJiNiangLiHui(root, Hero, UI_LiHui_Source.BigBookSoul, 0);
        var unit = UILiHuiManager.Instance.showUnit!;
        // y goes from 200 to 70 and the scale from (2, 2, 1) to (3, 3, 1.5). The area is a sibling
        // of the art, so that 1.5 does not reach it; only its own height changes, from 3 to 6.
        Assert.Equal((ArtAt - new Vector3(0f, 130f, 0f), ArtScale * 1.5f), (unit.liHui!.Transform.LocalPosition, unit.liHui.Transform.LocalScale));
        var area = unit.dynamic_lihui_btns!;
        Assert.Equal(("1003_btns(Clone)", new Vector3(1f, 6f, 1f)), (area.Name, area.Transform.LocalScale));
        Assert.Same(root.Transform.Find("LiHui"), area.Transform.Parent);

        // The next show removes the art and its area.
        UILiHuiManager.Instance.ShowGetSoul(root, Hero);
        Assert.Equal(2, Children(root, "LiHui"));
        // A height of 3 again shows that the doubling changed only the clone; a doubled template
        // would hand on 6.
        Assert.Equal(AreaScale, UILiHuiManager.Instance.showUnit!.dynamic_lihui_btns!.Transform.LocalScale);
    }

    [Fact]
    public void DuelPortraitsStandSideBySideInFxAndBreakArtGetsItsDepthAndNoArea()
    {
        var left = Screen("Left");
        var right = Screen("Right");
        UILiHuiManager.Instance.SpawnJiNiangLiHui(left, Hero, UI_LiHui_Source.MorraPkPanel, false);
        // For this source a second spawn leaves the first portrait standing, but showUnit now
        // refers to the right one. The removal below therefore empties the right anchor and leaves
        // the left with its one child.
        UILiHuiManager.Instance.SpawnJiNiangLiHui(right, Hero, UI_LiHui_Source.MorraPkPanel, false);
        var second = UILiHuiManager.Instance.showUnit!;
        Assert.Equal(Vector3.Zero, second.liHui!.Transform.LocalPosition);
        Assert.Equal("FX", second.liHui.GetComponent<SpriteRenderer>()!.SortingLayerName);
        Assert.Null(second.dynamic_lihui_btns);
        UILiHuiManager.Instance.RemoveCurShowUnit();
        Assert.Equal((1, 0), (Children(left, "LiHui"), Children(right, "LiHui")));

        // True takes the art from the Break folder and hangs it under the other anchor. That
        // template is a UiSprite, so its place is checked by depth: 400, against 5 for the
        // background.
        UILiHuiManager.Instance.SpawnJiNiangLiHui(right, Hero, UI_LiHui_Source.MorraPkPanel_BoYi, true);
        var still = UILiHuiManager.Instance.showUnit!;
        Assert.Equal((false, 400, 1), (still.isDynamic, still.liHui!.GetComponent<UiSprite>()!.depth, Children(right, "LiHuiBreak")));
        Assert.Null(still.dynamic_lihui_btns);
        UILiHuiManager.Instance.RemoveCurShowUnit();
        Assert.Equal((0, 0), (Children(right, "LiHuiBreak"), Children(right, "LiHui")));
    }

    // A missing anchor, art template or area template: one error line, no portrait (or no area), no exception.
    [Theory]
    [InlineData("anchor", "has no child \"LiHui\"")]
    [InlineData("art", "no art template at Model/LiHui/Normal/1003_h2")]
    [InlineData("area", "no clickable area template at Model/LiHui/Btn/1003_h2_btns")]
    public void MissingPiecesLogOneLineAndShowNoPortrait(string missing, string error)
    {
        var root = Screen();
        // Outfit 7 has both its templates, so the "anchor" and "art" cases fail only through what
        // is broken below. Outfit 6 has art but no area template.
        UILiHuiManager.Instance.SaveHeroSelectFashion(Hero, missing == "area" ? 6 : 7);
        if (missing == "art")
        {
            resources.Add("HotUpdate/Model/LiHui/Normal/1003_h2", SceneObject.CreateTemplate("not-a-template").AddComponent<Panel>());
        }

        if (missing == "anchor")
        {
            UiHierarchy.Destroy(root.Transform.Find("LiHui")!.SceneObject);
        }

        UILiHuiManager.Instance.SpawnJiNiangLiHui(root, Hero, UI_LiHui_Source.MainScene, false);
        Assert.Single(ui.Log.Errors, e => e.EndsWith(error, StringComparison.Ordinal));
        // The pattern is also false when showUnit is null, so one line covers both outcomes: art
        // without an area for "area", no portrait for the other two.
        Assert.Equal(missing == "area", UILiHuiManager.Instance.showUnit is { liHui: not null, dynamic_lihui_btns: null });
    }
}
