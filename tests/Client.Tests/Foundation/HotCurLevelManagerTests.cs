/*
 * Drives HotCurLevelManager against the level manager class of the sample script. Tests start a
 * level by invoking the script's Begin, fetch the running manager through current, and hand that
 * object to the static accessors. Results are read back through the accessors or straight from
 * script fields and methods, so both sides of the bridge are checked. Begin has to run before
 * current is used, because current is null until a level exists.
 */
using Client.Foundation;
using Client.Tests.ScriptHost;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Foundation;

public sealed class HotCurLevelManagerTests : SampleDomainTest
{
    /// <summary>
    /// Given as a name, the target of Invoke is the script type, as for Begin and Finish; calls on
    /// the running level pass the manager object instead.
    /// </summary>
    private const string Manager = "com.tamvero.battlemodule.CurLevelManager";

    [Fact]
    public void ReadsOfARunningLevel()
    {
        Assert.Null(HotCurLevelManager.current);
        ScriptRuntimeManager.Invoke(Manager, [Method("Begin")]);
        var manager = HotCurLevelManager.current;

        Assert.NotNull(manager);
        Assert.Equal(CurLevelState.ready, HotCurLevelManager.curLevelState(manager));
        Assert.False(HotCurLevelManager.isStop(manager));
        HotCurLevelManager.SetcurToEndSource(manager, 3);
        Assert.Equal(3, HotCurLevelManager.GetcurToEndSource(manager));
    }

    [Fact]
    public void EndSignalIsCombinedAndWrittenBack()
    {
        ScriptRuntimeManager.Invoke(Manager, [Method("Begin")]);
        var fired = 0;
        Action handler = () => fired++;

        Assert.Null(HotCurLevelManager.GetlevelToEndSignal(HotCurLevelManager.current));
        var combined = HotCurLevelManager.GetlevelToEndSignal(HotCurLevelManager.current) + handler;
        // The getter gives null while no handler is set, and null plus a delegate is that same
        // delegate, hence the identity check.
        Assert.Same(handler, combined);
        HotCurLevelManager.SetlevelToEndSignal(HotCurLevelManager.current, combined);
        // The script itself raises the signal here, so a count of 1 shows that the combined
        // delegate was really stored on the script side.
        ScriptRuntimeManager.Invoke(HotCurLevelManager.current!, [Method("FireEnd")]);
        Assert.Equal(1, fired);

        // Removing the last handler from a delegate yields null, and the setter has to accept that
        // null to clear the script field; the script then counts 0 handlers.
        var removed = HotCurLevelManager.GetlevelToEndSignal(HotCurLevelManager.current) - handler;
        HotCurLevelManager.SetlevelToEndSignal(HotCurLevelManager.current, removed);
        Assert.Null(HotCurLevelManager.GetlevelToEndSignal(HotCurLevelManager.current));
        Assert.Equal(0, ScriptRuntimeManager.Invoke(HotCurLevelManager.current!, [Method("HandlerCount")]));
    }

    [Fact]
    public void SwitchStatePassesTheProgramEnumAndArguments()
    {
        ScriptRuntimeManager.Invoke(Manager, [Method("Begin")]);
        var manager = HotCurLevelManager.current;

        HotCurLevelManager.SwitchState(manager, CurLevelState.end, [1]);

        Assert.Equal(CurLevelState.end, HotCurLevelManager.curLevelState(manager));
        // The script field must hold the program's own enum type, not a bare number, or
        // comparisons with CurLevelState on this side would fail.
        Assert.IsType<CurLevelState>(ScriptRuntimeManager.Invoke(manager!, [Field("lastSwitchState")]));
        Assert.Equal([1], (object?[])ScriptRuntimeManager.Invoke(manager!, [Field("lastSwitchArgs")])!);
    }

    [Fact]
    public void PrepareBindsEverythingTheLevelsEndReaches()
    {
        ScriptRuntimeManager.Invoke(Manager, [Method("Begin")]);
        var manager = HotCurLevelManager.current;
        HotCurLevelManager.Prepare(manager);
        // The count is taken after Prepare, so any accessor bound later by the calls below would
        // raise it and fail the comparison at the end.
        var bound = ScriptAccessors.Count;

        HotCurLevelManager.SetcurToEndSource(manager, 2);
        // The sum has no meaning; it only makes both reads run.
        _ = HotCurLevelManager.GetcurToEndSource(manager) + (HotCurLevelManager.isStop(manager) ? 1 : 0);
        HotCurLevelManager.SwitchState(manager, CurLevelState.end, [2]);
        Assert.Equal(CurLevelState.end, HotCurLevelManager.curLevelState(manager));

        Assert.Equal(bound, ScriptAccessors.Count);
        Assert.Equal(2, HotCurLevelManager.GetcurToEndSource(manager));
    }

    [Fact]
    public void WithoutARunningLevelEveryReadFails()
    {
        ScriptRuntimeManager.Invoke(Manager, [Method("Finish")]);

        Assert.Null(HotCurLevelManager.current);
        // A missing level is reported by an exception, not by a default value, so callers have to
        // test current for null first.
        Assert.Throws<NullReferenceException>(() => HotCurLevelManager.GetlevelToEndSignal(HotCurLevelManager.current));
        Assert.Throws<NullReferenceException>(() => HotCurLevelManager.isStop(null));
        Assert.Throws<NullReferenceException>(() => HotCurLevelManager.SwitchState(null, CurLevelState.end, [1]));
    }

    [Fact]
    public void ScriptWithoutTheManagerClassHasNoCurrentLevel()
    {
        ScriptSample.Drop();
        // The domain is started from empty content, so the manager class cannot be found; current
        // must then answer null and not throw.
        ScriptRuntimeManager.InstanceAppDomain([], null);
        Assert.Null(HotCurLevelManager.current);
    }
}
