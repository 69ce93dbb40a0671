/*
 * Plays story dialog bubbles and narration on a StoryStage and checks what appears, for how long,
 * and what skipping or stopping does. DialogPlotOper and AsidePlotOper are reached through their
 * static instances, so each test opens its own stage before using them and disposes it at the end.
 * Time passes only through StepFrames, which makes the frame counts part of the expectations. The
 * helpers at the end build fresh data that a test may alter before playing it.
 */
using Client.Story;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Ui;
using VuqPlotData;

namespace Client.Tests.Story;

public sealed class DialogAndNarrationTests
{
    [Fact]
    public void BubblesGetIdsSidesAndGoAfterTheirDuration()
    {
        using var stage = new StoryStage();
        var dialogs = DialogPlotOper.Instance;
        // Play returns the bubble's id, counted from 1 and not reused after a bubble goes. Only
        // side 1 is right; the third bubble, with side 2, takes the left template.
        Assert.Equal(1, dialogs.Play(Dialog(0, 1f, "left")));
        Assert.Equal(2, dialogs.Play(Dialog(1, 2f, "right")));
        Assert.Equal(3, dialogs.Play(Dialog(2, 2f, "two reads left")));
        Assert.Equal(["Left(Clone)", "Right(Clone)", "Left(Clone)"], Children(stage.Dialogs));
        Assert.True(dialogs.IsPlaying());

        // Forty frames must outlast the 1-second bubble but not the 2-second ones, and eighty must
        // outlast them all. That holds for frames of at least 1/40 and less than 1/20 of a second.
        stage.Host.StepFrames(40);
        Assert.Equal(2, stage.Dialogs.ChildCount);
        stage.Host.StepFrames(40);
        Assert.False(dialogs.IsPlaying());

        // A duration of 0 removes the bubble before Play returns.
        Assert.Equal(4, dialogs.Play(Dialog(0, 0f, "gone")));
        stage.Host.StepFrames(1);
        Assert.False(dialogs.IsPlaying());
        Assert.Equal(0, stage.Dialogs.ChildCount);
    }

    /// <summary>
    /// The first two rows mirror each other: left bubbles extend to the right and right ones to the
    /// left, so 500 and -500 overrun opposite edges and shrink alike. A right bubble at 300 reaches
    /// back only to 102, and four characters from 0 end at 66, so both keep size 30.
    /// </summary>
    [Theory]
    [InlineData(0, 500f, 12, 13)]
    [InlineData(1, -500f, 12, 13)]
    [InlineData(1, 300f, 12, 30)]
    [InlineData(0, 0f, 4, 30)]
    public void TheFontShrinksWhenTheFinishedTextRunsPastTheCanvasEdge(int right, float x, int length, int expected)
    {
        using var stage = new StoryStage();
        var data = Dialog(right, 10f, new string('x', length));
        data.pos!.x = x;
        // Replaces the effect type set by the helper, so that the text is finished within the two
        // frames stepped below.
        data.fontEffectData!.excessiveType = (int)FontEffect.ExcessiveType.None;
        data.fontEffectData.fontSize = 30;
        DialogPlotOper.Instance.Play(data);
        var label = stage.Dialogs.GetChild(0).GetChild(0).SceneObject.GetComponent<UiText>()!;
        // Right after Play the size is still the requested one; the fitting happens while frames
        // are stepped.
        Assert.Equal(30f, label.FontSize);

        // Twelve characters of 0.55 lines at size 30 are 198 wide: a left bubble at 500 ends at 698, 130 past 568.
        stage.Host.StepFrames(2);
        Assert.Equal(expected, label.FontSize);
    }

    [Fact]
    public void SkipShowsTextsWholeAndStopRemovesEveryBubble()
    {
        using var stage = new StoryStage();
        var dialogs = DialogPlotOper.Instance;
        dialogs.Play(Dialog(0, 10f, "a long line to type"));
        dialogs.Play(Dialog(1, 10f, "another one"));
        stage.Host.StepFrames(2);
        // Two frames are too few to finish typing, so there is an effect left to skip. Skipping
        // ends it for both bubbles but leaves them on screen for the rest of their duration.
        Assert.True(dialogs.IsPlayEffect);
        dialogs.SkipEffect();
        Assert.False(dialogs.IsPlayEffect);
        Assert.Equal("a long line to type", stage.Dialogs.GetChild(0).GetChild(0).SceneObject.GetComponent<UiText>()!.Text);

        dialogs.Play(Dialog(0, 10f, "typing again"));
        stage.Host.StepFrames(2);
        dialogs.Stop();
        // The bubbles are counted after one more frame, which gives their removal time to take
        // effect.
        stage.Host.StepFrames(1);
        Assert.Equal((0, false, false), (stage.Dialogs.ChildCount, dialogs.IsPlaying(), dialogs.IsPlayEffect));
    }

    [Fact]
    public void PlayWithoutTemplatesLogsOneLineAndShowsNothing()
    {
        using var stage = new StoryStage();
        DialogPlotOper.Instance.dialog_RightPrefab = null;
        using var log = new LogCapture();
        // Only the right template is missing, so the dialog has to be a right one to hit the case.
        // The result 0 cannot be mistaken for an id, since those start at 1.
        Assert.Equal(0, DialogPlotOper.Instance.Play(Dialog(1, 1f, "x")));
        Assert.Single(log.Errors);
        Assert.Equal(0, stage.Dialogs.ChildCount);
    }

    [Fact]
    public void NarrationPicksItsVariantRevealsThenShowsTipsAndHides()
    {
        using var stage = new StoryStage();
        var aside = AsidePlotOper.Instance;
        aside.Play(Aside("no portrait", 2f, name: "Ann", headRes: ""));
        var notHead = stage.Box.Transform.Find("NotHead")!.SceneObject;
        var head = stage.Box.Transform.Find("Head")!.SceneObject;
        var tips = notHead.Transform.Find("Tips")!.SceneObject;
        Assert.True(stage.Box.ActiveSelf && notHead.ActiveSelf && !head.ActiveSelf && !tips.ActiveSelf);
        Assert.True(aside.IsPlaying && aside.IsPlayEffect);
        // The reveal starts from full transparency; twenty frames later the alpha must be 1 when
        // rounded to one decimal, so 0.96 would do.
        Assert.Equal(0f, notHead.GetComponent<UiSprite>()!.Color.A);

        stage.Host.StepFrames(20);
        Assert.Equal(1f, notHead.GetComponent<UiSprite>()!.Color.A, 1);
        aside.SkipEffect();
        Assert.True(tips.ActiveSelf);
        Assert.Equal("no portrait", notHead.Transform.Find("Fix/Content")!.SceneObject.GetComponent<UiText>()!.PlainText);
        // Skipping completes the text and shows the tips, but the narration goes on playing until
        // its duration is over, which the 45 frames below wait for.
        Assert.Equal((true, false), (aside.IsPlaying, aside.IsPlayEffect));
        stage.Host.StepFrames(45);
        Assert.False(stage.Box.ActiveSelf);
        Assert.False(aside.IsPlaying);

        // With a portrait: the name is shown; a second Play skips the first reveal.
        aside.Play(Aside("first", 5f, name: "Ann", headRes: "1001"));
        aside.Play(Aside("second", 5f, name: "Ann", headRes: "1001"));
        Assert.True(head.ActiveSelf && !notHead.ActiveSelf);
        Assert.Equal("Ann", head.Transform.Find("Name")!.SceneObject.GetComponent<UiText>()!.Text);
        Assert.True(head.Transform.Find("Tips")!.SceneObject.ActiveSelf is false);
        aside.Stop();
        // ActiveSelf is the object's own flag, so the tips can read as active although the box
        // around them is hidden. Stop therefore finishes the reveal as well as closing the box.
        Assert.True(head.Transform.Find("Tips")!.SceneObject.ActiveSelf);
        Assert.False(stage.Box.ActiveSelf);
    }

    [Fact]
    public void NarrationOfNoDurationHidesAtOnceAndAMissingBoxLogsOnce()
    {
        using var stage = new StoryStage();
        var aside = AsidePlotOper.Instance;
        aside.Play(Aside("quick", 0f, "", ""));
        Assert.False(stage.Box.ActiveSelf);
        Assert.False(aside.IsPlaying);
        // With duration 0 the box closes before Play returns, but closing does not end the reveal,
        // so IsPlayEffect is still true while IsPlaying is false.
        Assert.True(aside.IsPlayEffect);

        // Playing without a box must report one error and return normally; an exception here would
        // fail the test.
        aside.asideDi = null;
        using var log = new LogCapture();
        aside.Play(Aside("nowhere", 1f, "", ""));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Places right bubbles at x = 200 and left ones, meaning any side other than 1, at -200. Each
    /// call returns new objects, so a test can change position or font without touching another
    /// dialog.
    /// </summary>
    private static OneDialog Dialog(int right, float durable, string content) => new()
    {
        pos = new OneFloat3 { x = right == 1 ? 200f : -200f },
        isRightDialg = right,
        content = content,
        durable = durable,
        fontEffectData = new OneFontEffect { fontSize = 24, color = "FFFFFF", excessiveType = 2, excessiveSpeed = 0.1f },
    };

    private static OneAside Aside(string content, float durable, string name, string headRes) => new()
    {
        pos = new OneFloat3 { y = -10f },
        content = content,
        durable = durable,
        name = name,
        headRes = headRes,
        fontEffectData = new OneFontEffect { fontSize = 24, color = "FFFFFF", excessiveType = 2, excessiveSpeed = 0.1f, outlineSize = 1f },
    };

    /// <summary>
    /// Lists direct children only, in sibling order, so the expected names also check the order in
    /// which bubbles were added.
    /// </summary>
    private static List<string> Children(Engine.Transforms.Transform t) =>
        Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name).ToList();
}
