/*
 * Checks how script behaviours are driven each frame through the lists of UpdateMethodEvent: which
 * lists a behaviour joins, when it is skipped, and when it leaves. The tests add a script by name,
 * step the host a known number of frames and read back counters that the script keeps. The lists
 * are walked in joining order, and several expectations rest on that order and on which node is
 * last.
 */
using Client.ScriptHost;
using Engine.Core;

namespace Client.Tests.ScriptHost;

public sealed class UpdateHubTests : HostedScriptTest
{
    [Theory]
    [InlineData("HubProbe", true, true, true, true, true, true)]
    [InlineData("UpdateOnly", true, false, false, false, false, false)]
    [InlineData("NoSteps", false, false, false, false, false, false)]
    public void JoinsOnlyTheListsOfStepsItsScriptHas(string type, bool frame, bool late, bool fixedStep, bool render, bool level, bool gui)
    {
        var behaviour = Add(type);
        // Existing may be null when nothing has needed the hub. The comparisons with true turn
        // that into "not in the list", so NoSteps passes whether or not a hub is there.
        var hub = UpdateMethodEvent.Existing;
        Assert.Equal(frame, hub?.frameList.Contains(behaviour) == true);
        Assert.Equal(late, hub?.lateFrameList.Contains(behaviour) == true);
        Assert.Equal(fixedStep, hub?.fixedStepList.Contains(behaviour) == true);
        Assert.Equal(render, hub?.renderObjectList.Contains(behaviour) == true);
        Assert.Equal(level, hub?.levelLoadedList.Contains(behaviour) == true);
        Assert.Equal(gui, hub?.guiList.Contains(behaviour) == true);
    }

    [Fact]
    public void EveryStepArrivesOncePerFrame()
    {
        var probe = Add("HubProbe");
        Host.StepFrames(3);

        Assert.Equal(3, Read(probe, "updates"));
        Assert.Equal(3, Read(probe, "lateUpdates"));
        Assert.Equal(3, Read(probe, "afterRenders"));
        Assert.Equal(3, Read(probe, "guis"));
        // Only a lower bound, since fixed steps follow their own time step and need not match the
        // three frames.
        Assert.True((int)Read(probe, "fixedUpdates")! > 0);

        // Without this the scene change would take the probe away with the old scene, and there
        // would be no counter left to read.
        SceneManager.KeepAcrossSceneLoads(probe.SceneObject);
        SceneManager.LoadScene("Next");
        Host.StepFrames(1);
        Assert.Equal(1, Read(probe, "scenesLoaded"));
        Assert.Equal(1, Read(probe, "lastLevel"));
    }

    [Fact]
    public void DisabledIsSkippedButKeptAndStillGetsSceneLoads()
    {
        var probe = Add("HubProbe");
        SceneManager.KeepAcrossSceneLoads(probe.SceneObject);
        probe.Enabled = false;
        SceneManager.LoadScene("Next");
        Host.StepFrames(2);
        // Two frames passed while it was disabled, so the update count is 0, yet the scene load
        // was delivered. Enabling it again gives exactly one update for the next frame, with no
        // catching up.
        Assert.Equal(0, Read(probe, "updates"));
        Assert.Equal(1, Read(probe, "scenesLoaded"));

        probe.Enabled = true;
        Host.StepFrames(1);
        Assert.Equal(1, Read(probe, "updates"));

        // The same for an object made inactive through its parent.
        var parent = new SceneObject("Parent");
        probe.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        Host.StepFrames(2);
        Assert.Equal(1, Read(probe, "updates"));
        parent.SetActive(true);
        Host.StepFrames(1);
        Assert.Equal(2, Read(probe, "updates"));
    }

    [Fact]
    public void DestroyedBehaviourLeavesAtTheNextWalk()
    {
        var probe = Add("UpdateOnly");
        Host.StepFrames(1);
        EngineObject.Destroy(probe);
        Host.StepFrames(1);
        // Destroying does not touch the list. The frame after Destroy still ends with the entry
        // present, and the walk of the following frame finds it dead and removes it.
        Assert.Contains(probe, UpdateMethodEvent.Instance.frameList);
        Host.StepFrames(1);
        Assert.DoesNotContain(probe, UpdateMethodEvent.Instance.frameList);
    }

    [Fact]
    public void BehaviourWokenDuringAnUpdateRunsInTheSameFrameUnlessItsWakerWasLast()
    {
        var holder = new SceneObject("Spawner");
        var spawner = Add("HubSpawner", holder);
        // Joins behind the spawner on purpose: while the spawner runs, the walk still has a node
        // ahead, so it goes on to reach the probe appended during that update.
        var after = Add("UpdateOnly");
        Host.StepFrames(1);

        var spawned = HotComponenetHelper.GetComponent(holder, ScriptRuntimeManagerType("HubProbe"))!;
        Assert.Equal(1, Read(spawned, "updates"));

        // Alone in the list, the waker is the last node: the newcomer starts next frame.
        EngineObject.DestroyImmediate(after.SceneObject);
        EngineObject.DestroyImmediate(holder);
        var lone = Add("HubSpawner");
        Host.StepFrames(1);
        var late = HotComponenetHelper.GetComponent(lone.SceneObject, ScriptRuntimeManagerType("HubProbe"))!;
        Assert.Equal(0, Read(late, "updates"));
        // The first spawner is destroyed but its counter is still readable: it stays at 1, so the
        // second frame did not run it.
        Assert.Equal(1, Read(spawner, "updates"));
    }

    [Fact]
    public void AThrowingUpdateIsLoggedAndTheOthersStillRun()
    {
        var thrower = Add("HubThrower");
        var after = Add("UpdateOnly");
        Host.StepFrames(3);

        // The count reaches 3, so a throwing behaviour is neither removed nor disabled. Three
        // throws still leave a single log entry, which means repeats of the same failure are not
        // logged again.
        Assert.Equal(3, Read(thrower, "updates"));
        Assert.Equal(3, Read(after, "updates"));
        Assert.True(Log.HasCaptured(LogLevel.Error, "HubThrower.Update"));
        Assert.Single(Log.Captured, e => e.Message.Contains("HubThrower.Update", StringComparison.Ordinal));
    }

    [Fact]
    public void NoWakingMethodStillUpdatesOncePerFrameAfterASecondWake()
    {
        var behaviour = Add("UpdateOnly");
        // A second wake must not add a second list entry, or two frames would count four updates
        // instead of two.
        behaviour.Wake();
        Host.StepFrames(2);
        Assert.Equal(2, Read(behaviour, "updates"));
        Assert.Single(UpdateMethodEvent.Instance.frameList, b => b == behaviour);
    }

    /// <summary>
    /// Asks the current domain on each call, because a script type belongs to the domain that
    /// loaded it. The domain must be loaded and know the name; otherwise the lookup fails or hands
    /// on null.
    /// </summary>
    private static Type ScriptRuntimeManagerType(string name) => Client.Foundation.ScriptRuntimeManager.appdomain!.GetType(name)!;
}
