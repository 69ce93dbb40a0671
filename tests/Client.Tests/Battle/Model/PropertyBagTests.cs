/*
 * Pins down the small building blocks of battle data: properties looked up by enum or by text,
 * change signals, fighter stats kept in such a bag, battle type numbers read from the scripts, and
 * the state machine. Errors are mostly observed through a LogCapture opened before the failing
 * call, since a failed lookup reports to the log and returns null, false or zero.
 */
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Tests.Foundation;

namespace Client.Tests.Battle.Model;

/// <summary>The named property bag and the string-keyed state machine.</summary>
public sealed class PropertyBagTests
{
    [Fact]
    public void NamesTypesAndFailures()
    {
        using var log = new LogCapture();
        var bag = new PropertyMgr();

        Assert.True(bag.AddProp(FightProp.hp, 10f));
        // The enum member and its text are the same key, so this is a duplicate: it is refused and
        // 10 stays.
        Assert.False(bag.AddProp("hp", 99f));
        Assert.Null(bag.GetProp<float>("atk"));
        Assert.Null(bag.GetProp<int>(FightProp.hp));

        Assert.Same(bag.GetProp<float>("hp"), bag.GetProp<float>(FightProp.hp));
        Assert.Equal(10f, bag.GetProp<float>("hp")!.initValue);
        // Only the duplicate add and the missing name are logged; asking for hp as an int gives
        // null without a message.
        Assert.Equal(["this !hp", "this 2 !atk"], log.Errors);
        Assert.True(bag.RemoveProp("hp"));
        Assert.NotNull(bag.GetProp<float>("hp"));
    }

    [Fact]
    public void ChangeSignalFiresOncePerRealChangeAndSeesTheNewValue()
    {
        var entry = new Property<string?>("a");
        var seen = new List<string>();
        // Reading entry.Value inside the handler shows that the new value is stored before the
        // signal goes out.
        entry.changeSignal = (old, now) => seen.Add($"{old}>{now}:{entry.Value}");

        entry.Value = "a";
        entry.Value = "b";
        entry.Value = null;
        entry.Value = null;
        entry.Value = "a";

        // Five writes give three signals, as equal values are skipped, null after null included.
        // Null prints as empty text.
        Assert.Equal(["a>b:b", "b>:", ">a:a"], seen);
        Assert.Equal("a", entry.initValue);
    }

    [Fact]
    public void StatAddedAfterAMissedReadIsFound()
    {
        using var log = new LogCapture();
        var data = new FightData();

        Assert.Throws<NullReferenceException>(() => data.dqgj);
        // The failed read above leaves nothing behind that would hide the property added now.
        data.AddProp(FightProp.atk, 5f);
        data.dqgj = 7f;

        // Writing dqgj changes the current value of atk to 7, while attack still gives the initial
        // 5.
        Assert.Equal((5f, 7f, 7f), (data.attack, data.dqgj, data.GetProp<float>("atk")!.Value));
        Assert.Equal(["this 2 !atk"], log.Errors);
    }

    [Fact]
    public void BattleTypeWithoutTheScriptsEnumIsZeroAndAnError()
    {
        using var log = new LogCapture();
        Assert.Null(Client.Foundation.ScriptRuntimeManager.appdomain);

        Assert.Equal(0, BattleTypeEnum.Value("BATTLE_TOWER"));
        // With no script domain BATTLE_TOWER resolves to 0, so a model whose battle type is 0
        // counts as tower mode.
        Assert.True(new ReadyFightModel { battleType = 0 }.isTowerMode);
        Assert.NotEmpty(log.Errors);
        Assert.All(log.Errors, e => Assert.Contains("com.pelvoy.qorm.proto.BattleType", e, StringComparison.Ordinal));
    }

    [Fact]
    public void StateMachineSwitchesByName()
    {
        var steps = new List<string>();
        var fsm = new FsmMgr();
        fsm.AddInitState(new Recording("idle", steps));
        fsm.AddState(new Recording("walk", steps));

        // Idle is already the initial state, so this switch records no step.
        fsm.SwitchState("idle");
        fsm.SwitchState("walk");
        fsm.SwitchState("nowhere");

        Assert.Equal(["leave idle", "enter walk", "leave walk"], steps);   // the initial state is entered without its step; an unknown name keeps the old state after it left
        Assert.Equal("walk", fsm.curStateName);
    }

    /// <summary>
    /// Both states write to one shared list, so the order of steps across states can be compared.
    /// </summary>
    private sealed class Recording : FsmState
    {
        private readonly List<string> steps;

        public Recording(string name, List<string> steps)
        {
            stateName = name;
            this.steps = steps;
        }

        public override void DoBeforeEntering() => steps.Add("enter " + stateName);

        public override void DoBeforeLeaving() => steps.Add("leave " + stateName);
    }
}
