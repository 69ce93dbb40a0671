/*
 * Plays story sounds, container moves and actors on a StoryStage and checks them against time.
 * Each test opens its own stage, then drives the shared Instance of AudioPlotOper, ShotPlotOper or
 * SpinePlotOper with plain records. Time passes only when the host's frames are stepped, mostly
 * through Seconds at 30 frames a second. Sound objects hang under stage.Audios and actors under
 * stage.Container, which the shots move. After a Stop the tests step one frame before they count
 * what is left.
 */
using System.Numerics;
using Client.Story;
using Client.Tests.Foundation;
using Engine.Skeleton;
using VuqPlotData;

namespace Client.Tests.Story;

public sealed class SoundShotAndActorTests
{
    [Fact]
    public void ASectionThenWholeRepeatsThenTheSoundGoes()
    {
        using var stage = new StoryStage();
        var audio = AudioPlotOper.Instance;
        // The section from 2 to 5 lasts 3 seconds and two whole plays of the 10-second clip
        // follow, 23 seconds in all. playNum drops as each play begins, so it reads 2 during the
        // section and 1 after it. The checks fall at 2.9, 3.1, 22.9 and 23.2 seconds.
        audio.Play(new OneAudio { name = "Ten", playNum = 3, volume = 0.5f, beginTime = 2f, endTime = 5f }, false);
        var source = audio.dicAudioGo["Ten"].source!;
        Assert.Equal((2f, 0.5f, true), (source.Time, source.Volume, audio.IsPlaying()));
        Seconds(stage, 2.9f);
        Assert.Equal(2, audio.dicAudioGo["Ten"].playNum);
        Seconds(stage, 0.2f);
        Assert.Equal(1, audio.dicAudioGo["Ten"].playNum);
        Seconds(stage, 19.8f);
        Assert.Equal(1, stage.Audios.ChildCount);
        Seconds(stage, 0.3f);
        Assert.False(audio.dicAudioGo.ContainsKey("Ten"));
        Assert.Equal(0, stage.Audios.ChildCount);
    }

    [Fact]
    public void AFadeRisesOverItsTransitionAndSectionsAreClampedToTheClip()
    {
        using var stage = new StoryStage();
        var audio = AudioPlotOper.Instance;
        // Begin past the clip's end: the position becomes the end, no section is left and the fade never runs,
        // so the next play (the whole clip) keeps the volume of 0 the fade started from.
        audio.Play(new OneAudio { name = "Ten", playNum = 2, volume = 0.8f, transition = 1f, beginTime = 12f, endTime = 20f }, false);
        var state = audio.dicAudioGo["Ten"];
        // The begin of 12 is clamped to the clip's length, 10. Of the two plays, the empty section
        // used one and the whole clip now running the other, which leaves 0.
        Assert.Equal((0f, 10f, 0f, 0), (state.source!.Volume, state.beginTime, state.transition, state.playNum));
        audio.Stop();
        stage.Host.StepFrames(1);

        audio.Play(new OneAudio { name = "Ten", volume = 0.8f, transition = 1f, beginTime = 2f, endTime = 5f }, false);
        var source = audio.dicAudioGo["Ten"].source!;
        Seconds(stage, 0.5f);
        // Half of the 1-second rise to 0.8 gives about 0.4. At 1.1 seconds the rise is over and
        // transition is cleared; by 3.1 seconds the 3-second section has ended and, with playNum
        // left at 0, nothing follows it.
        Assert.InRange(source.Volume, 0.35f, 0.45f);
        Seconds(stage, 0.6f);
        Assert.InRange(source.Volume, 0.75f, 0.8f);
        Assert.Equal(0f, audio.dicAudioGo["Ten"].transition);
        Seconds(stage, 2f);
        Assert.Empty(audio.dicAudioGo);
    }

    [Fact]
    public void NoSectionLengthEndsAtOnceAndUnknownClipsLogOnce()
    {
        using var stage = new StoryStage();
        var audio = AudioPlotOper.Instance;
        // beginTime and endTime are both 0, so the section has no length; it uses up the only
        // play, and the entry is gone before Play returns.
        audio.Play(new OneAudio { name = "Ten", volume = 1f, playNum = 1 }, false);
        Assert.Empty(audio.dicAudioGo);

        using var log = new LogCapture();
        audio.Play(new OneAudio { name = "Missing", volume = 1f }, false);
        Assert.Equal(["音源不存在:Missing"], log.Errors);
    }

    [Fact]
    public void BackgroundMusicReplacesTheOneBeforeAndSmoothPlaysOnlyCountOff()
    {
        using var stage = new StoryStage();
        var audio = AudioPlotOper.Instance;
        var resources = (Battle.RecordingResources)Engine.Resources.Resources.Provider;
        resources.Add("HotUpdate/" + AudioPlotOper.ClipFolder + "Other", Engine.Audio.AudioClip.Create("Other", 1000, 1, 100));
        audio.Play(new OneAudio { name = "Ten", volume = 1f, endTime = 10f, isBg = 1, playNum = 5 }, false);
        audio.Play(new OneAudio { name = "Other", volume = 1f, endTime = 10f, isBg = 1 }, false);
        stage.Host.StepFrames(1);
        Assert.Equal(("Other", 1), (audio.curBg!.name, stage.Audios.ChildCount));

        audio.Play(new OneAudio { name = "Other", volume = 0.3f, playNum = 4, endTime = 10f, isBg = 1 }, true);
        // With true as the last argument the running sound is not restarted: the record takes
        // volume 0.3 and its count goes from 4 to 3, while the source stays at volume 1.
        Assert.Equal((3, 0.3f), (audio.curBg.playNum, audio.curBg.volume));
        Assert.Equal(1f, audio.curBg.source!.Volume);

        // Stop by a name without an entry still removes a sound object of that name.
        new Engine.Core.SceneObject("Stray").Transform.SetParent(stage.Audios, false);
        audio.Stop("Stray");
        stage.Host.StepFrames(1);
        Assert.Equal(1, stage.Audios.ChildCount);
        audio.Stop();
        stage.Host.StepFrames(1);
        Assert.Equal((0, false), (stage.Audios.ChildCount, audio.IsPlaying()));
    }

    [Fact]
    public void LinearShotMovesTwentyUnitsASecondAndStopsWithoutItsCallback()
    {
        using var stage = new StoryStage();
        var shot = ShotPlotOper.Instance;
        var done = 0;
        // Speed 1 means 20 units a second, so 100 units take 5 seconds: about 50 at 2.5 seconds,
        // finished by 5.1.
        shot.Play(Shot(0, 1f, 100f), () => done++);
        Seconds(stage, 2.5f);
        Assert.InRange(stage.Container.LocalPosition.X, 48f, 52f);
        Seconds(stage, 2.6f);
        Assert.Equal((new Vector3(100f, 0f, 0f), 1, false), (stage.Container.LocalPosition, done, shot.IsPlaying));

        shot.Play(Shot(0, 1f, 100f), () => done++);
        Seconds(stage, 1f);
        // A new Play starts over from beginPos: one frame covers about 0.67 units, against the 20
        // or so already travelled. Neither the replaced play nor the stopped one calls back, so
        // done stays 1.
        shot.Play(Shot(0, 1f, 100f), () => done++);
        stage.Host.StepFrames(1);
        Assert.InRange(stage.Container.LocalPosition.X, 0f, 1f);
        shot.Stop();
        var held = stage.Container.LocalPosition;
        Seconds(stage, 6f);
        Assert.Equal((held, 1), (stage.Container.LocalPosition, done));

        // Speed 0 puts the container at its end at once, without the callback. Kind 9 moves
        // nothing, so X stays at 30 and does not go to 40.
        shot.Play(Shot(0, 0f, 30f), () => done++);
        Assert.Equal((30f, false), (stage.Container.LocalPosition.X, shot.IsPlaying));
        shot.Play(Shot(9, 1f, 40f), () => done++);
        Seconds(stage, 1f);
        Assert.Equal((30f, false, 1), (stage.Container.LocalPosition.X, shot.IsPlaying, done));
    }

    [Fact]
    public void SlowFastSlowShotReachesItsEndAndCompletesOnce()
    {
        using var stage = new StoryStage();
        var done = 0;
        var xs = new List<float>();
        ShotPlotOper.Instance.Play(Shot(3, 1f, 10f), () => done++);
        // The cap of 300 frames, 10 seconds, ends the loop if the callback never comes.
        for (var i = 0; i < 300 && done == 0; i++)
        {
            stage.Host.StepFrames(1);
            xs.Add(stage.Container.LocalPosition.X);
        }

        var steps = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
        // Each step is the distance from one recorded position to the next, so this finds where
        // the biggest step starts. It must lie near the middle of the path from 0 to 10.
        Assert.InRange(xs[steps.IndexOf(steps.Max())], 3.5f, 6.5f);
        Assert.Equal((10f, 1), (stage.Container.LocalPosition.X, done));
        Seconds(stage, 2f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AnActorPlaysItsCountThenGoesAndFacesPlayOverBodies()
    {
        using var stage = new StoryStage();
        var spine = SpinePlotOper.Instance;
        var done = 0;
        spine.Play(Spine("body", 2, 0f), () => done++);
        var actor = stage.Container.GetChild(0);
        Assert.Equal(("Hero", new Vector3(5f, 0f, 0f), 1f), (actor.SceneObject.Name, actor.LocalPosition, actor.LocalScale.X));

        spine.PlayFace(new OneSpineFace { spineModel = "Hero", animaName = "face", playNum = 1, playSpeed = 1f });
        var state = actor.SceneObject.GetComponent<SkeletonAnimation>()!.State!;
        Assert.Equal(("body", "face"), (state.GetCurrent(0)!.Name, state.GetCurrent(1)!.Name));
        Seconds(stage, 0.7f);
        Assert.True(actor.IsAlive && spine.IsPlaying("Hero"));

        // The finished face no longer poses the actor over its body.
        Assert.Null(state.GetCurrent(1));
        // The two body plays end between 1.7 and 2.2 seconds; the face, over by 0.7, must not
        // count as one of them.
        Seconds(stage, 1f);
        Assert.Equal(0, done);
        Seconds(stage, 0.5f);
        Assert.Equal((1, false, false), (done, actor.IsAlive, spine.IsPlaying()));

        // No play left: made and gone at once, the callback before Play returns.
        spine.Play(Spine("body", 0, 0f), () => done++);
        Assert.Equal(2, done);
        spine.PlayFace(new OneSpineFace { spineModel = "Hero", animaName = "face", playNum = 1, playSpeed = 1f });
        stage.Host.StepFrames(1);
        Assert.Equal(0, stage.Container.ChildCount);
    }

    [Fact]
    public void TheLastAnimationEndingMidMoveRemovesTheActorAndCallsOnce()
    {
        using var stage = new StoryStage();
        var spine = SpinePlotOper.Instance;
        var done = 0;
        // The move from -100 to 5 is still under way when the single play ends, within 1.2
        // seconds. The 10 seconds after that show that the abandoned move does not call back
        // again.
        spine.Play(Spine("body", 1, 0.5f), () => done++);
        Seconds(stage, 1.2f);
        Assert.Equal((1, 0), (done, stage.Container.ChildCount));
        Seconds(stage, 10f);
        Assert.Equal(1, done);

        // A second record for a running sequence only changes its count; Stop() then Play makes the actor again.
        spine.Play(Spine("body", 1, 0f), null);
        spine.Play(Spine("body", 3, 0f), () => done++);
        Assert.Equal(3, spine.playStateDic["Hero"]["body"].playNum);
        spine.Stop();
        stage.Host.StepFrames(1);
        Assert.Equal((0, false), (stage.Container.ChildCount, spine.IsPlaying()));
        spine.Play(Spine("body", 1, 0f), null);
        Assert.Equal(1, stage.Container.ChildCount);
        Assert.Equal(1, spine.modelAnimationIndexDic["Hero"]["face"]);
    }

    [Fact]
    public void AMissingTemplateLogsItsModelAndOtherRecordsStillPlay()
    {
        using var stage = new StoryStage();
        var spine = SpinePlotOper.Instance;
        using var log = new LogCapture();
        var nobody = Spine("body", 1, 0f);
        nobody.spineModel = "Nobody";
        spine.Play(nobody, null);
        spine.PlayFace(new OneSpineFace { spineModel = "Hero", animaName = "face", playNum = 1 });
        // Hero has a template, so this actor is made and counted, but the unknown animation leaves
        // nothing playing.
        spine.Play(Spine("missing clip", 1, 0f), null);
        Assert.Single(log.Errors, e => e.Contains("Nobody", StringComparison.Ordinal));
        Assert.Equal(1, stage.Container.ChildCount);
        Assert.False(spine.IsPlaying());
    }

    private static OneShot Shot(int kind, float speed, float x) =>
        new() { beginPos = new OneFloat3(), pos = new OneFloat3 { x = x }, speed = speed, dynType = kind };

    /// <summary>
    /// A moving actor starts at x -100, 105 units from its target; with moveSpeed 0 it starts on
    /// the target, 5.
    /// </summary>
    private static OneSpine Spine(string anim, int count, float moveSpeed) => new()
    {
        spineModel = "Hero",
        animaName = anim,
        playNum = count,
        playSpeed = 1f,
        scale = 1f,
        beginPos = new OneFloat3 { x = moveSpeed > 0f ? -100f : 5f },
        pos = new OneFloat3 { x = 5f },
        moveSpeed = moveSpeed,
    };

    /// <summary>
    /// Rounding keeps float error from costing a frame: 2.9 seconds is 87 frames. The result holds
    /// only while the host advances 1/30 second per frame.
    /// </summary>
    private static void Seconds(StoryStage stage, float seconds) => stage.Host.StepFrames((int)MathF.Round(seconds * 30f));
}
