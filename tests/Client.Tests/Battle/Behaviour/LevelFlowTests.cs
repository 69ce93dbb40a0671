/*
 * Walks the level and battle guide managers through their states and checks what a caller can
 * observe: the stored end source, the previous state, the log and the exceptions. The states come
 * from the sample script, which BattleFixture makes available; xUnit builds a new test object, and
 * so a new fixture, for each case and disposes it afterwards. A manager needs EnterDefaultState
 * before SwitchState.
 */
using Client.Battle.Behaviour;
using Client.Foundation;
using Engine.Messaging;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle.Behaviour;

/// <summary>The level flow managers with the sample script's states: none, ready, fight, end.</summary>
public sealed class LevelFlowTests : IDisposable
{
    private const string LevelManager = "com.tamvero.battlemodule.CurLevelManager";
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void EndStoresItsSourceBeforeTheEndStateRuns(int source, int expected)
    {
        // Begin has to run first, since the level and the manager instance are read as present
        // right after it.
        ScriptRuntimeManager.Invoke(LevelManager, [Method("Begin")]);
        var level = HotCurLevelManager.current!;
        var seen = new List<int>();
        // The callback reads the source at the moment the end signal fires, so it records the
        // expected number only if the source was stored before the end state ran.
        HotCurLevelManager.SetlevelToEndSignal(level, () => seen.Add(HotCurLevelManager.GetcurToEndSource(level)));
        var flow = CurLevelStateManagerV2.Instance!;
        using var log = new Foundation.LogCapture();

        flow.EnterDefaultState();
        Assert.Equal(CurLevelState.none, flow.preState);
        Assert.Contains(" now CurLevelStateManagerV2  none => ready", log.Infos);
        flow.Update();
        Messenger.Broadcast(FixNotiConst.Fight_StartFight);
        flow.Update();
        Assert.Equal("fight", flow.fsm!.curStateName);

        flow.SwitchState(CurLevelState.end, [source]);
        flow.SwitchState(CurLevelState.end, [source]);      // already there: only logs and stores

        // One entry despite two calls shows that the second did not enter the state again. It did
        // store its starting state, which is why preState is end and not fight.
        Assert.Equal([expected], seen);
        Assert.Equal(CurLevelState.end, flow.preState);
        Assert.Equal(CurLevelState.end, HotCurLevelManager.curLevelState(level));
    }

    [Fact]
    public void ErrorsSayWhatIsWrong()
    {
        var flow = new CurNewBattleGuideStateManagerV2();
        var early = Assert.Throws<InvalidOperationException>(() => flow.SwitchState(CurLevelState.fight, []));
        Assert.Contains("before EnterDefaultState", early.Message, StringComparison.Ordinal);

        flow.EnterDefaultState();
        Assert.Equal("ready", flow.fsm!.curStateName);
        // The source must be an int in the argument array: the text "1" is not parsed, and an
        // empty array is refused too. Both are rejected before any switch, so the machine is still
        // in ready.
        var bad = Assert.Throws<ArgumentException>(() => flow.SwitchState(CurLevelState.end, ["1"]));
        Assert.Contains("whole-number end source", bad.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => flow.SwitchState(CurLevelState.end, []));
        Assert.Equal("ready", flow.fsm.curStateName);
    }
}
