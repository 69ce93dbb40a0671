/*
 * Builds the whole widget tree in the constructor and then works by polling. Show creates the
 * screen and runs the first Tick; each later Tick compares the select groups and click counts with
 * the values last seen and acts only on a difference. The plus button is the exception, since its
 * signals call SetLevel directly. The portrait is spawned by UILiHuiManager into the panel, so
 * Close has the manager drop it before the tree under Root is destroyed.
 */
using System.Globalization;
using System.Numerics;
using Client.Story;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

/// <summary>
/// The hero screen, laid out in design pixels under a UI root whose design height follows the window's shape: the
/// chosen hero's portrait in the outfit the player picked (kept per account), a radio row of heroes and one of
/// outfits, two tab pages (a profile and a level page with a hold-to-repeat button and a star row), and a numbered
/// strip that centres on the script's choice, with sparks clipped to its view.
/// </summary>
public sealed class HeroScreen
{
    public const string RootName = "HeroScreen";
    public const string BackButtonName = "BackButton";
    public const int MaxLevel = 5;

    /// <summary>The sample heroes: id, name, a line about them.</summary>
    public static readonly (int Id, string Name, string About)[] Heroes =
    [
        (1001, "Blaze Edge", "A vanguard who wins at arm's length"),
        (1002, "Frost Blade", "Cuts the line before it forms"),
        (1003, "Bulwark", "Holds the lane while others strike"),
    ];

    /// <summary>The outfits each sample hero has: the number stored and its caption.</summary>
    public static readonly (int Fashion, string Caption)[] Outfits = [(0, "Outfit 1"), (4, "Outfit 2")];

    private static readonly Color Gold = new(1f, 0.9f, 0.4f);
    private static readonly Color Soft = new(0.75f, 0.85f, 1f);

    private readonly SceneObject panel;
    private readonly SelectGroup heroes;
    private readonly SelectGroup outfits;
    private readonly SwitchTab tabs;
    private readonly Button[] tabButtons;
    private readonly Label heroName;
    private readonly Label about;
    private readonly Label level;
    private readonly Label touched;
    private readonly CellListLimit20 stars;
    private readonly SetButtonAtate minusState;
    private readonly Button minus;
    private readonly UICenterOnSwitch strip;
    private readonly Button prev;
    private readonly Button next;
    private readonly Panel stripView;
    /// <summary>
    /// No index into Heroes is -1, so the first Tick fills in the name, the text and the outfit
    /// row.
    /// </summary>
    private int shownHero = -1;
    /// <summary>
    /// The outfit number last drawn, not its place in the row. Tick sets it back to -1 on a change
    /// of hero, so the portrait is spawned again even when both heroes wear the same outfit.
    /// </summary>
    private int shownFashion = -1;
    private int levelValue = 1;
    /// <summary>
    /// The number on a strip cell, from 1 to 10, not a child index. It starts at 5 to agree with
    /// the cell the constructor centres.
    /// </summary>
    private int stripTarget = 5;
    private int touches;
    /// <summary>
    /// The click count last seen for each button; a button not in here yet counts as 0.
    /// </summary>
    private readonly Dictionary<Button, int> seenClicks = [];

    private HeroScreen(SceneObject root)
    {
        Root = root;

        // The toolkit lays out and clips with the main camera.
        if (Camera.Main is { } camera && camera.SceneObject.GetComponent<UiCamera>() is null)
        {
            // Added only when the main camera has none, so opening the screen again with the same
            // camera does not stack a second one.
            camera.SceneObject.AddComponent<UiCamera>();
        }

        var ui = root.AddComponent<UiRoot>();
        var adaptive = Child(root, "Adaptive", Vector3.Zero);
        // Kept inactive while AdaptiveUI is added, so the component is not active before its
        // uiRoot is set. The rows and pages below are built in the same way.
        adaptive.SetActive(false);
        adaptive.AddComponent<AdaptiveUI>().uiRoot = ui;
        adaptive.SetActive(true);

        panel = Widget<Panel>(root, "HeroPanel", Vector3.Zero, new Vector2(1120f, 620f), new Color(0f, 0f, 0f, 0.35f)).SceneObject;
        var bg = Widget<UiSprite>(panel, UILiHuiManager.BgName, Vector3.Zero, new Vector2(1120f, 620f), new Color(1f, 1f, 1f, 0.95f));
        bg.atlas = ScreenWidgets.Atlas(ScreenWidgets.PanelAtlas);
        bg.spriteName = "panel";
        Text(panel, "HeroTitle", "Heroes", new Vector3(0f, 272f, 0f), 44f, Gold);
        // The anchor names come from UILiHuiManager, which is later given this panel to spawn the
        // portrait in, so they must stay its constants. Both anchors share one spot in the left
        // half.
        Child(panel, UILiHuiManager.NormalAnchor, new Vector3(-330f, -10f, 0f));
        Child(panel, UILiHuiManager.BreakAnchor, new Vector3(-330f, -10f, 0f));
        heroName = Text(panel, "HeroName", "", new Vector3(-330f, -262f, 0f), 30f, Gold);
        touched = Text(panel, "Touched", "", new Vector3(-330f, 228f, 0f), 22f, Soft);

        heroes = Group(panel, "HeroChoices", new Vector3(80f, 196f, 0f), Heroes.Select(h => h.Name).ToArray(), 190f);
        outfits = Group(panel, "OutfitChoices", new Vector3(80f, 120f, 0f), Outfits.Select(o => o.Caption).ToArray(), 190f);

        // Tab buttons laid in a row by the row layout, and their two pages below.
        var tabRow = Child(panel, "TabRow", new Vector3(80f, 44f, 0f));
        tabRow.SetActive(false);
        tabButtons = [Small(tabRow, "ProfileTab", "Profile", new Vector3(0f, 0f, 0f), 170f), Small(tabRow, "LevelTab", "Level", new Vector3(190f, 0f, 0f), 170f)];
        tabRow.AddComponent<ActivateSort>();
        tabRow.SetActive(true);
        var pages = Child(panel, "Pages", new Vector3(270f, -24f, 0f));
        pages.SetActive(false);
        var profile = Child(pages, "Profile", Vector3.Zero);
        about = Text(profile, "About", "", new Vector3(0f, 10f, 0f), 24f, Color.White);
        Text(profile, "Hint", "Touch the portrait", new Vector3(0f, -30f, 0f), 20f, Soft);
        var levelPage = Child(pages, "Level", Vector3.Zero);
        minus = Small(levelPage, "Minus", "-", new Vector3(-190f, 10f, 0f), 64f);
        minusState = minus.SceneObject.AddComponent<SetButtonAtate>();
        level = Text(levelPage, "LevelValue", "", new Vector3(-100f, 10f, 0f), 28f, Color.White);
        var plus = Small(levelPage, "Plus", "+", new Vector3(-10f, 10f, 0f), 64f);
        var hold = plus.SceneObject.AddComponent<LongPressButton>();
        // Both signals take the same single step. The lambda reads levelValue when it fires, so
        // repeated signals keep climbing until SetLevel stops them at MaxLevel.
        hold.onClickStartTriggerSignal = _ => SetLevel(levelValue + 1);
        hold.onPressStartTirggerSignal = _ => SetLevel(levelValue + 1);
        var starRow = Child(levelPage, "Stars", new Vector3(60f, 10f, 0f));
        starRow.SetActive(false);
        for (var i = 1; i <= MaxLevel; i++)
        {
            // The stars are named 1 to 5 and sit at x 34 to 170. They are all in place before the
            // cell list is added and the row is switched on.
            var star = Widget<UiSprite>(starRow, i.ToString(CultureInfo.InvariantCulture), new Vector3(i * 34f, 0f, 0f), new Vector2(30f, 30f), Gold);
            star.atlas = ScreenWidgets.Atlas(ScreenWidgets.ButtonAtlas);
            star.spriteName = "dot";
        }

        stars = starRow.AddComponent<CellListLimit20>();
        starRow.SetActive(true);
        tabs = pages.AddComponent<SwitchTab>();
        // Each tabName has to equal the caption of its tab button, because Tick hands the caption
        // to ChoseOneTab. Changing the text on one side only would break that tab.
        tabs.tabUnits = [new SwitchTab.TabUnit { tabName = "Profile", tabContent = profile }, new SwitchTab.TabUnit { tabName = "Level", tabContent = levelPage }];
        pages.SetActive(true);
        tabs.ChoseOneTab("Profile");

        // The numbered strip in its view, the sparks clipped to that view, and the buttons that move it.
        stripView = Widget<Panel>(panel, "StripView", new Vector3(270f, -140f, 0f), new Vector2(500f, 86f), new Color(0.05f, 0.08f, 0.14f, 0.9f));
        var content = Child(stripView.SceneObject, "Strip", Vector3.Zero);
        for (var i = 1; i <= 10; i++)
        {
            // Cells stand 90 apart, so cell 5 is at x 450 within the strip. The name is the cell's
            // number, which the lookup of "5" and CentredCell depend on.
            var cell = Widget<UiSprite>(content, i.ToString(CultureInfo.InvariantCulture), new Vector3(i * 90f, 0f, 0f), new Vector2(76f, 64f), Color.White);
            cell.atlas = ScreenWidgets.Atlas(ScreenWidgets.ButtonAtlas);
            cell.spriteName = "btn_green";
            Text(cell.SceneObject, "Number", i.ToString(CultureInfo.InvariantCulture), Vector3.Zero, 28f, Color.White);
        }

        strip = content.AddComponent<UICenterOnSwitch>();
        // The loop above has to run first, since the lookup relies on a cell named 5 being there.
        strip.CenterOn(content.Transform.Find("5")!, Vector3.Zero);
        // Child 0 is cell 1; its sprite serves as the cover that the sparks are set against.
        Sparks(stripView, content.Transform.GetChild(0).SceneObject.GetComponent<UiSprite>()!);
        prev = Small(panel, "StripPrev", "<", new Vector3(110f, -220f, 0f), 90f);
        next = Small(panel, "StripNext", ">", new Vector3(430f, -220f, 0f), 90f);
        BackButton = ScreenWidgets.Button(panel, BackButtonName, "Back", new Vector3(400f, -272f, 0f), new Vector2(200f, 52f), 26f, ScreenWidgets.PanelAtlas, "button");
        // Comes after the label, the stars and the minus state are built, because SetLevel writes
        // to all three. Until this call the level label is blank.
        SetLevel(1);
    }

    public SceneObject Root { get; }

    public Button BackButton { get; }

    /// <summary>The hero shown (index into <see cref="Heroes"/>).</summary>
    public int HeroIndex => heroes.nowSelect;

    public int Level => levelValue;

    /// <summary>
    /// The number on the centred cell as text, or an empty string while nothing is centred.
    /// </summary>
    public string CentredCell => strip.centeredObject?.Name ?? "";

    public static HeroScreen Show()
    {
        var root = ScreenWidgets.Root(RootName);
        var screen = new HeroScreen(root);
        // One Tick before returning, so the caller gets a screen that already shows a hero's name,
        // outfit and portrait.
        screen.Tick();
        return screen;
    }

    /// <summary>Follows the player's choices: the hero and outfit rows, the tabs, the level, the strip.</summary>
    public void Tick()
    {
        // The clamp keeps the lookup inside the table: -1 would read the first hero and 3 the
        // last.
        var hero = Heroes[Math.Clamp(heroes.nowSelect, 0, Heroes.Length - 1)];
        var manager = UILiHuiManager.Instance;
        if (heroes.nowSelect != shownHero)
        {
            shownHero = heroes.nowSelect;
            var saved = manager.GetHeroSelectFashion(hero.Id);
            // Must happen before the outfit row is read below. Otherwise the previous hero's
            // outfit would be taken for this hero's choice and saved over it.
            outfits.SetIndex(OutfitIndex(saved));
            shownFashion = -1;
            heroName.Text = hero.Name;
            about.Text = hero.About;
        }

        var fashion = Outfits[Math.Clamp(outfits.nowSelect, 0, Outfits.Length - 1)].Fashion;
        if (fashion != shownFashion)
        {
            // Writes only on a real difference, so showing a hero with a known outfit saves
            // nothing. A stored outfit missing from Outfits is replaced: a saved 2 selects place
            // 0, whose outfit 0 differs from 2 and is saved.
            if (manager.GetHeroSelectFashion(hero.Id) != fashion)
            {
                manager.SaveHeroSelectFashion(hero.Id, fashion);
            }

            shownFashion = fashion;
            // The outfit is not among the arguments, so the save above has to come first for the
            // manager to find the new choice.
            manager.SpawnJiNiangLiHui(panel, hero.Id, UI_LiHui_Source.MainScene, false);
            // The click total belongs to one portrait, so it starts over with the next, and the
            // old reply is cleared.
            touches = 0;
            touched.Text = "";
        }

        for (var i = 0; i < tabButtons.Length; i++)
        {
            if (Clicked(tabButtons[i]))
            {
                tabs.ChoseOneTab(tabButtons[i].Caption!.Text);
            }
        }

        if (Clicked(minus))
        {
            SetLevel(levelValue - 1);
        }

        // The buttons move four cells at a time and stop at the ends: from 5, next goes to 9 and
        // then 10; from 10, prev goes to 6, 2 and 1.
        Step(prev, -4);
        Step(next, 4);
        TouchedPortrait();
        DimCellsOutsideTheView();
    }

    /// <summary>The outfit row's place of a stored outfit; the first for one the sample does not draw.</summary>
    public static int OutfitIndex(int fashion)
    {
        // Stored numbers are not places in the row: 4 is found at place 1, while an unknown 2 runs
        // through the loop and gives 0.
        for (var i = 0; i < Outfits.Length; i++)
        {
            if (Outfits[i].Fashion == fashion)
            {
                return i;
            }
        }

        return 0;
    }

    public void Close()
    {
        // The manager keeps hold of the shown portrait, so it lets go before the panel the
        // portrait was spawned in is destroyed.
        UILiHuiManager.Instance.RemoveCurShowUnit();
        EngineObject.Destroy(Root);
    }

    private void SetLevel(int value)
    {
        // The clamp lives here so that both buttons can ask for one step without checking: 6
        // becomes 5, and 0 becomes 1.
        levelValue = Math.Clamp(value, 1, MaxLevel);
        level.Text = "Lv " + levelValue.ToString(CultureInfo.InvariantCulture);
        stars.SetValue(levelValue, MaxLevel);
        // False at level 1, where another step down would be clamped back anyway.
        minusState.SetState(levelValue > 1);
    }

    private void Step(Button button, int by)
    {
        if (!Clicked(button))
        {
            return;
        }

        stripTarget = Math.Clamp(stripTarget + by, 1, 10);
        // Switch is told only the direction; the target cell goes through this static field, so it
        // has to be set first.
        HotTool.centerTarget = stripTarget;
        strip.Switch(by > 0);
    }

    private void TouchedPortrait()
    {
        // Without a portrait, or with one that has no touch area, there is nothing to count.
        if (UILiHuiManager.Instance.showUnit?.dynamic_lihui_btns is not { } area || EngineObject.IsNone(area))
        {
            return;
        }

        var clicks = 0;
        foreach (var b in area.GetComponentsInChildren<Button>())
        {
            clicks += b.Clicks;
        }

        // The clicks of all buttons in the area are summed and compared once, so several touches
        // between two ticks give one reply.
        if (clicks != touches)
        {
            touches = clicks;
            touched.Text = Heroes[shownHero].Name + ": \"Ready when you are.\"";
        }
    }

    // Widgets are not clipped by their panel: cells outside the strip's view are dimmed instead.
    private void DimCellsOutsideTheView()
    {
        var content = strip.Transform;
        var half = stripView.Size.X * 0.5f;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var cell = content.GetChild(i);
            // The strip is a child of the view, so adding its own offset turns the cell's position
            // into one measured from the view's centre.
            var x = cell.LocalPosition.X + content.LocalPosition.X;
            // 38 is half of a cell's width of 76, so a cell is bright only when it fits whole:
            // half the view is 250, which leaves 212 to each side. With cell 5 in the centre,
            // cells 3 to 7 lie within 180 and stay bright, while cell 8 at 270 is dimmed.
            var inside = MathF.Abs(x) <= half - 38f;
            if (cell.SceneObject.GetComponent<UiSprite>() is { } sprite)
            {
                sprite.Color = inside ? Color.White : new Color(1f, 1f, 1f, 0.15f);
            }

            if (cell.Find("Number")?.SceneObject.GetComponent<Label>() is { } label)
            {
                label.Color = inside ? Color.White : new Color(1f, 1f, 1f, 0.15f);
            }
        }
    }

    // A button's click count only grows: the screen answers each click it has not seen yet.
    private bool Clicked(Button button)
    {
        var seen = seenClicks.GetValueOrDefault(button);
        // Stored on every call, so a second question about the same button in one tick gets false,
        // and several clicks between two ticks count as one.
        seenClicks[button] = button.Clicks;
        return button.Clicks > seen;
    }

    // Sparks over the strip's cells (under their numbers), clipped to the strip's view.
    private static void Sparks(Panel view, Widget cover)
    {
        var obj = new SceneObject("Sparks");
        // Stays inactive until the particle settings, the material and the clip's view and cover
        // are all set.
        obj.SetActive(false);
        obj.Transform.SetParent(view.Transform, false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Sprite = ScreenWidgets.Atlas(ScreenWidgets.ButtonAtlas).GetSprite("dot");
        ps.RenderMode = ParticleRenderMode.Billboard;
        ps.EmissionRate = 40f;
        ps.StartLifetime = 1.2f;
        ps.StartSpeed = 1.2f;
        ps.StartSize = 0.6f;
        ps.SpreadDegrees = 180f;
        ps.StartColor = new Color(1f, 0.85f, 0.3f);
        ps.MaxParticles = 80;
        ps.RandomSeed = 7;
        ps.SharedMaterial = new Material(Shader.Find(UiParticleShader)!);
        var clip = obj.AddComponent<UIParticleClip>();
        clip.parent = view;
        clip.cover = cover;
        obj.AddComponent<UI_ParticleScaleV2>();
        obj.SetActive(true);
    }

    /// <summary>The window backend's shader for UI particles (clip and scale keywords).</summary>
    public const string UiParticleShader = "Custom/UIParticle";

    private static SelectGroup Group(SceneObject parent, string name, Vector3 at, string[] captions, float spacing)
    {
        var row = Child(parent, name, at);
        row.SetActive(false);
        var group = row.AddComponent<SelectGroup>();
        var choices = new SelectBtn[captions.Length];
        for (var i = 0; i < captions.Length; i++)
        {
            // Each button is 14 narrower than the spacing, which leaves that gap between
            // neighbours: 176 wide at a spacing of 190.
            var button = Small(row, "Choice" + i.ToString(CultureInfo.InvariantCulture), captions[i], new Vector3(i * spacing, 0f, 0f), spacing - 14f);
            var choice = button.SceneObject.AddComponent<SelectBtn>();
            // The index is the caption's place, and Tick uses it to look up Heroes and Outfits, so
            // the captions must keep the order of those tables.
            choice.index = i;
            choice.select = Marker(button.SceneObject, "Selected", Gold, 8f);
            choice.noSelect = Marker(button.SceneObject, "Unselected", new Color(0.4f, 0.4f, 0.45f), 4f);
            choices[i] = choice;
        }

        // Assigned while the row is still inactive, so the group has its choices when it is
        // switched on.
        group.selects = choices;
        row.SetActive(true);
        return group;
    }

    // A bar under a choice: bright and thick when selected, dim and thin otherwise.
    private static SceneObject Marker(SceneObject button, string name, Color color, float height)
    {
        // The bar sits 34 below the button's centre, past the 26 that half the button's height
        // takes up.
        var bar = Widget<UiSprite>(button, name, new Vector3(0f, -34f, 0f), new Vector2(120f, height), color);
        return bar.SceneObject;
    }

    private static Button Small(SceneObject parent, string name, string caption, Vector3 at, float width) =>
        ScreenWidgets.Button(parent, name, caption, at, new Vector2(width, 52f), 24f, ScreenWidgets.PanelAtlas, "button");

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        // Parented first, so the position set next is relative to the parent.
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    private static T Widget<T>(SceneObject parent, string name, Vector3 at, Vector2 size, Color color)
        where T : Widget
    {
        var widget = Child(parent, name, at).AddComponent<T>();
        widget.Size = size;
        widget.Color = color;
        return widget;
    }

    private static Label Text(SceneObject parent, string name, string text, Vector3 at, float size, Color color)
    {
        var label = Child(parent, name, at).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        // The box has a fixed width whatever the text, and its height follows the font: size 30
        // gives 36.
        label.Size = new Vector2(600f, size * 1.2f);
        return label;
    }
}
