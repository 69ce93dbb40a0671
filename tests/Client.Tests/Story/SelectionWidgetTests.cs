/*
 * Checks small UI widgets on scene objects inside a UiFixture: choice groups, tab pages, a
 * button's enabled look, counter rows, a scroll view and a sprite animation. Several tests keep
 * the object inactive while they add components and fill fields, then activate it, so that waking
 * sees the finished set-up. Input comes from fixture clicks or direct calls, and frames are
 * stepped where a widget needs time to start or update. Results are read from active flags, sprite
 * names, colours, callbacks and the fixture's error log.
 */
using System.Numerics;
using Client.Story;
using Engine.Core;
using Engine.Ui;

namespace Client.Tests.Story;

/// <summary>Radio groups, tabs, greyed-out buttons, counter rows and the overflow-only scroll view.</summary>
public sealed class SelectionWidgetTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Buttons stand 2.5 apart, at x -3, -0.5 and 2 for indexes 0 to 2. Without the select look
    /// that field stays null, which gives the damaged choice one test needs.
    /// </summary>
    private static SelectBtn Choice(SceneObject group, int index, bool withSelectLook = true)
    {
        var button = UiFixture.Button("Choice" + index, new Vector3(-3f + (index * 2.5f), 0f, 0f), group);
        var choice = button.SceneObject.AddComponent<SelectBtn>();
        choice.index = index;
        if (withSelectLook)
        {
            choice.select = new SceneObject("on");
            choice.select.Transform.SetParent(button.Transform, false);
        }

        choice.noSelect = new SceneObject("off");
        choice.noSelect.Transform.SetParent(button.Transform, false);
        return choice;
    }

    [Fact]
    public void ClickSelectsAnotherChoiceCallbackFirstSelectedOneAndSetIndexCallNothing()
    {
        var root = new SceneObject("Group");
        var group = root.AddComponent<SelectGroup>();
        var choices = new[] { Choice(root, 0), Choice(root, 1), Choice(root, 2) };
        // The null slot must be skipped. It also moves the last choice to slot 3 while its index
        // stays 2; the callback and nowSelect report 2, so they go by the index field and not by
        // list position.
        group.selects = [choices[0], null, choices[1], choices[2]];
        var calls = new List<(int Index, bool NewLookShown)>();
        // Notes whether the new look is already on when the callback runs; the false recorded for
        // choice 2 shows that the looks change afterwards.
        group.callBack = i => calls.Add((i, choices[i].select!.ActiveSelf));
        ui.Host.StepFrames(1);
        Assert.True(choices[0].select!.ActiveSelf);
        Assert.False(choices[1].select!.ActiveSelf);

        ui.Click(choices[2].SceneObject);
        Assert.Equal([(2, false)], calls);
        Assert.Equal(2, group.nowSelect);
        Assert.Equal([false, false, true], choices.Select(c => c.select!.ActiveSelf));
        Assert.Equal([true, true, false], choices.Select(c => c.noSelect!.ActiveSelf));

        ui.Click(choices[2].SceneObject);
        group.SetIndex(1);
        Assert.Single(calls);
        Assert.Equal([false, true, false], choices.Select(c => c.select!.ActiveSelf));

        // A second listener set-up replaces the click handler rather than adding one.
        group.addUIEventListener();
        ui.Click(choices[0].SceneObject);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void AChoiceWithoutItsSelectedLookLogsOnceAndTheGroupGoesOn()
    {
        var root = new SceneObject("Group");
        var group = root.AddComponent<SelectGroup>();
        var bad = Choice(root, 0, withSelectLook: false);
        var good = Choice(root, 1);
        group.selects = [bad, good];
        ui.Host.StepFrames(1);
        // Going to 1 and back to 0 turns the good look on and must then turn it off, although the
        // choice being selected has no look of its own.
        group.SetIndex(1);
        group.SetIndex(0);
        Assert.Single(ui.Log.Errors, e => e.Contains("no selected look", StringComparison.Ordinal));
        Assert.False(good.select!.ActiveSelf);
    }

    [Theory]
    [InlineData("bag", new[] { true, false, true })]
    [InlineData("hero", new[] { false, true, false })]
    [InlineData("none", new[] { false, false, false })]
    public void ChoseOneTabShowsEveryTabOfThatName(string name, bool[] shown)
    {
        var host = new SceneObject("Tabs");
        // Waking hides the pages, so the list has to be filled while the host is still inactive.
        host.SetActive(false);
        var tabs = host.AddComponent<SwitchTab>();
        var pages = new[] { "bag", "hero", "bag" }.Select(n => new SwitchTab.TabUnit { tabName = n, tabContent = new SceneObject(n) }).ToArray();
        tabs.tabUnits = pages;
        host.SetActive(true);
        Assert.All(pages, p => Assert.False(p.tabContent!.ActiveSelf));
        tabs.ChoseOneTab(name);
        Assert.Equal(shown, pages.Select(p => p.tabContent!.ActiveSelf));
    }

    [Fact]
    public void GreyedOutButtonShowsTheGreySpriteUntintedGreysItsChildrenAndTakesNoPointer()
    {
        var obj = new SceneObject("Buy");
        obj.SetActive(false);
        var atlas = new UiAtlas("ui", [Named("btn_green"), Named("btn_gray")]);
        var sprite = obj.AddComponent<UiSprite>();
        sprite.atlas = atlas;
        sprite.spriteName = "btn_green";
        var button = obj.AddComponent<Button>();
        // The caption is not a child of the button object; it is greyed only because childs2 lists
        // it.
        var caption = new SceneObject("Text").AddComponent<Label>();
        var state = obj.AddComponent<SetButtonAtate>();
        state.childs2 = [caption];
        obj.SetActive(true);
        Assert.Equal(new Engine.Rendering.Color(1f, 1f, 1f, 0.5f), button.PressedColor);

        state.SetState(false);
        Assert.Equal(("btn_gray", Engine.Rendering.Color.White), (sprite.spriteName, sprite.Color));
        Assert.Same(atlas.GetSprite("btn_gray"), sprite.Sprite);
        Assert.Equal(new Engine.Rendering.Color(0.5f, 0.5f, 0.5f, 1f), caption.Color);
        Assert.False(button.Interactable);
        Assert.Null(UiPointer.ButtonAt(ui.ScreenOf(obj)));

        state.SetState(true);
        Assert.Equal(("btn_green", Engine.Rendering.Color.White, true), (sprite.spriteName, caption.Color, button.Interactable));
    }

    // A hidden tab page keeps its buttons asleep: a state set then holds, and the sprite's own name is still known.
    [Fact]
    public void StateSetBeforeTheButtonWakesHolds()
    {
        var obj = new SceneObject("Minus");
        obj.SetActive(false);
        var sprite = obj.AddComponent<UiSprite>();
        sprite.atlas = new UiAtlas("ui", [Named("btn_green"), Named("btn_gray")]);
        sprite.spriteName = "btn_green";
        var button = obj.AddComponent<Button>();
        var state = obj.AddComponent<SetButtonAtate>();
        // The state is set before the object has ever been active. Waking must then neither enable
        // the button again nor take "btn_gray" for the sprite's own name, because SetState(true)
        // has to bring "btn_green" back.
        state.SetState(false);
        obj.SetActive(true);
        Assert.Equal((false, "btn_gray", "btn_green"), (button.Interactable, sprite.spriteName, state.currentname));
        state.SetState(true);
        Assert.Equal((true, "btn_green"), (button.Interactable, sprite.spriteName));
    }

    [Fact]
    public void CounterRowShowsTheLowestNumberedCellsAndKeepsEachChildOnce()
    {
        var row = new SceneObject("Stars");
        row.SetActive(false);
        // Numbers, not text, decide the order: sorted as strings, "10" would come before "2". The
        // child "x" has no number, so it is logged and left out.
        foreach (var name in new[] { "10", "2", "x", "1", "3", "4" })
        {
            new SceneObject(name).Transform.SetParent(row.Transform, false);
        }

        var cells = row.AddComponent<CellListLimit20>();
        row.SetActive(true);
        // A second waking would list each child twice if it simply added to the cells already
        // found.
        row.SetActive(false);
        row.SetActive(true);
        Assert.Equal(["1", "2", "3", "4", "10"], cells.cell.Select(c => c.SceneObject.Name));
        Assert.Contains(ui.Log.Errors, e => e.Contains("\"x\"", StringComparison.Ordinal));

        // The smaller number decides in both calls: (5, 3) shows three cells and (2, 20) shows
        // two.
        cells.SetValue(5, 3);
        Assert.Equal(["1", "2", "3"], cells.cell.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
        cells.SetValue(2, 20);
        Assert.Equal(2, cells.cell.Count(c => c.SceneObject.ActiveSelf));
    }

    // Content exactly as long as the view does not scroll; one cell more (inactive ones count) does.
    [Theory]
    [InlineData(ScrollMovement.Horizontal, 4, 0, false)]
    [InlineData(ScrollMovement.Horizontal, 4, 1, true)]
    [InlineData(ScrollMovement.Vertical, 2, 0, false)]
    [InlineData(ScrollMovement.Vertical, 3, 0, true)]
    public void ScrollViewScrollsOnlyWhenItsContentOverflows(ScrollMovement movement, int active, int inactive, bool scrolls)
    {
        var view = new SceneObject("View");
        var panel = view.AddComponent<Panel>();
        // The counts go with cells 100 long: 4 across fill the 400 exactly and 5 make 500; 2 down
        // fill the 200 exactly and 3 make 300. No cell size is set on the grid here, so these
        // cases depend on UiGrid's defaults.
        panel.Size = new Vector2(400f, 200f);
        var content = new SceneObject("Content");
        content.Transform.SetParent(view.Transform, false);
        var scroll = content.AddComponent<UiScrollView>();
        scroll.movement = movement;
        var grid = content.AddComponent<UiGrid>();
        for (var i = 0; i < active + inactive; i++)
        {
            var cell = new SceneObject("cell" + i);
            cell.Transform.SetParent(content.Transform, false);
            cell.SetActive(i < active);
        }

        var extend = view.AddComponent<UIScrollViewExtend>();
        extend.scrollView = scroll;
        extend.scrollViewPanel = panel;
        extend.gridParent = grid;
        ui.Host.StepFrames(1);
        // Enabled is read without a further frame, so the decision must have been made by the time
        // Reposition returns.
        grid.Reposition();
        Assert.Equal(scrolls, scroll.Enabled);
    }

    // The clip drives the index; names come from the atlas by prefix in string order; the end is told once; an
    // index outside the list logs once and changes nothing.
    [Fact]
    public void FrameAnimationShowsTheIndexedNameAndTellsTheClipsEndOnce()
    {
        var obj = new SceneObject("Flash");
        obj.SetActive(false);
        var sprite = obj.AddComponent<UiSprite>();
        sprite.atlas = new UiAtlas("fx", [Named("fx_2"), Named("other"), Named("fx_0"), Named("fx_1")]);
        var clips = new Engine.Animation.ClipSet("flash").Add(new Engine.Animation.SpriteClip("play", 0.5f));
        var player = obj.AddComponent<Engine.Animation.ClipPlayer>();
        player.Clips = clips;
        var anim = obj.AddComponent<mUISpriteAnimation>();
        anim.mPrefix = "fx_";
        var ends = new List<SceneObject>();
        anim.animationEnd = ends.Add;
        obj.SetActive(true);
        player.Play("play", false);
        Assert.Equal(["fx_0", "fx_1", "fx_2"], anim.mSpriteNames);

        // The fraction is dropped: 2.7 shows fx_2, where rounding would give 3, past the last of
        // the three names.
        anim.index = 2.7f;
        ui.Host.StepFrames(1);
        Assert.Equal("fx_2", sprite.spriteName);
        Assert.Empty(ends);
        ui.Host.StepFrames(20);
        Assert.Equal([obj], ends);

        // 3 is the first index past the end and -1 lies before the start. Each stays for two
        // frames, yet one line is logged in all, the last good sprite remains and the end is not
        // told again.
        anim.index = 3f;
        ui.Host.StepFrames(2);
        anim.index = -1f;
        ui.Host.StepFrames(2);
        Assert.Equal("fx_2", sprite.spriteName);
        Assert.Single(ui.Log.Errors, e => e.Contains("outside its 3 sprites", StringComparison.Ordinal));
        Assert.Single(ends);
    }

    /// <summary>
    /// The pixels play no part; only the name matters, as the atlas finds sprites by it.
    /// </summary>
    private static Engine.Rendering.Sprite Named(string name)
    {
        var s = Engine.Rendering.Sprite.Create(new Engine.Rendering.Texture2D(4, 4));
        s.Name = name;
        return s;
    }
}
