/*
 * Checks that classes defined in the hot script assembly can stand in for program types: states,
 * property bags, comparers, routines and components. CreateInstance or AddComponent makes a script
 * object, which is then used through its program base class or interface, so calls cross from
 * program code into the script by way of an adaptor. Read looks at script fields from outside to
 * show which side's code ran. HostedScriptTest supplies the host, and the script domain must be
 * loaded before a type is looked up.
 */
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Tests.ScriptHost;

public sealed class CrossBindingAdaptorTests : HostedScriptTest
{
    /// <summary>
    /// HotPropsDerived expects the same adaptor as HotProps: the search goes up through the script
    /// classes until it meets the first base that belongs to the program.
    /// </summary>
    [Theory]
    [InlineData("HotState", typeof(FsmStateAdapter))]
    [InlineData("HotProps", typeof(PropertyMgrAdapter))]
    [InlineData("HotPropsDerived", typeof(PropertyMgrAdapter))]
    [InlineData("LoginPacket", typeof(BasePacketAdapter))]
    [InlineData("HotDragItem", typeof(DragDropItem_1Adapter))]
    [InlineData("GameMain", typeof(BehaviourAdapter))]
    public void ScriptClassMeetsTheAdaptorOfItsFirstProgramBase(string name, Type expected)
    {
        var domain = ScriptRuntimeManager.appdomain!;
        var adaptor = domain.Adaptors.FindForScriptType(domain.GetType(name)!, domain.HotAssembly!);
        Assert.IsType(expected, adaptor);
    }

    [Fact]
    public void ScriptStateRunsInTheProgramsMachineAndMissingStepsDoNothing()
    {
        var state = (FsmState)ScriptRuntimeManager.CreateInstance("HotState");
        state.stateName = "hot";
        var machine = new FsmMgr();
        // Gives the machine a state to leave, so the switch to "hot" is a real transition.
        machine.AddInitState(new NoneState());
        machine.AddState(state);

        machine.SwitchState("hot");
        machine.curState!.Reason();
        machine.curState.Act();
        machine.curState.Act();

        Assert.Same(state, machine.curState);
        // The counters live in the script object, so one Reason and two Act calls made on the
        // program's type must arrive there exactly as often.
        Assert.Equal(1, Read(state, "Reasons"));
        Assert.Equal(2, Read(state, "Acts"));
    }

    [Fact]
    public void ScriptRoutineObjectIsResumedByTheEngineOncePerFrameToItsEnd()
    {
        var steps = (System.Collections.IEnumerator)ScriptRuntimeManager.CreateInstance("HotRoutine");
        var routine = new SceneObject("Runner").Transform.StartRoutine(steps);

        // The routine is still running after two frames and finished after five in all. Were it
        // run to its end in one go, the first check would already fail.
        Host.StepFrames(2);
        Assert.False(routine.IsDone);
        Host.StepFrames(3);
        Assert.True(routine.IsDone);
        Assert.Equal(4, steps.Current);
    }

    [Fact]
    public void ScriptPropertyBagIsAFullBagToProgramCode()
    {
        var bag = (PropertyMgr)ScriptRuntimeManager.CreateInstance("HotPropsDerived");
        // Program code uses props directly, so it must be set up even though the object was
        // created from a script class two levels away.
        Assert.NotNull(bag.props);
        Assert.True(bag.AddProp(FightProp.hp, 12f));
        Assert.Equal(12f, bag.GetProp<float>(FightProp.hp)!._value);
    }

    [Fact]
    public void ScriptComparersOrderProgramSorts()
    {
        var comparer = (IComparer<UiSprite>)ScriptRuntimeManager.CreateInstance("HotImageComparer");
        var wide = Picture("wide", 3f);
        var narrow = Picture("narrow", 1f);
        Assert.True(comparer.Compare(wide, narrow) > 0);
        // The script notes each pair it is given, which shows that the arguments arrive in the
        // order the program passed them.
        Assert.Equal(["wide<narrow"], (List<string>)Read(comparer, "Calls")!);

        var pictures = new List<UiSprite> { wide, Picture("mid", 2f), narrow };
        pictures.Sort(comparer);
        Assert.Equal(["narrow", "mid", "wide"], pictures.Select(p => p.Name));

        var scores = new List<IComparable>();
        foreach (var value in new[] { 5, 1, 3 })
        {
            var score = ScriptRuntimeManager.CreateInstance("HotScore");
            // Naming a field with an argument sets it; Read names the field without one and gets
            // its value back.
            ScriptRuntimeManager.Invoke(score, [new("Score", InvokeType.Field, [value])]);
            scores.Add((IComparable)score);
        }

        scores.Sort();
        Assert.Equal([1, 3, 5], scores.Select(s => (int)Read(s, "Score")!));
    }

    [Fact]
    public void ScriptDragItemWithoutItsOwnStepsGetsTheProgramsHandling()
    {
        // This script class defines no drag steps, so the messages must reach the program's
        // implementation in DragDropItem_1.
        var (item, picture) = DragItem("HotPlainDragItem");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        item.SendMessage("OnDragStart");
        Assert.Equal(Widget.BaseOrder + DragDropItem_1.DragDepthRaise, picture.SortingOrder);
        item.SendMessage("OnDrag", new Vector2(50f, 0f));
        Assert.Equal(50f, item.Transform.LocalPosition.X);

        // Released away from every other widget: back where the drag began.
        item.SendMessage("OnDragEnd");
        var dragged = item.GetComponent<DragItem>()!;
        // With nothing underneath, no surface is recorded and the item returns to its starting
        // point at zero.
        Assert.Null(dragged.LastSurface);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        Assert.False(dragged.IsDragging);

        // Released with the pointer over another widget: it stays where it was dragged to.
        var surface = Picture("Surface", 4f);
        // The camera looks at the origin, so the middle of the screen falls on the 4-wide surface
        // there. A frame is stepped so the new pointer position is known before the release asks
        // what lies under it.
        Host.Input.PointerMove(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Host.StepFrames(1);
        item.SendMessage("OnDragStart");
        item.SendMessage("OnDrag", new Vector2(0.5f, 0f));
        item.SendMessage("OnDragEnd");
        Assert.Same(surface.SceneObject, dragged.LastSurface);
        Assert.Equal(0.5f, item.Transform.LocalPosition.X);
    }

    [Fact]
    public void ScriptDragItemsOwnStepsReplaceTheProgramsAndItsOwnReleaseIsReachedThroughTheProgramClass()
    {
        var (item, picture) = DragItem("HotDragItem");
        var hot = item.GetComponent<DragDropItem_1>()!;

        item.SendMessage("OnDragStart");
        Assert.Equal(1, Read(hot, "Starts"));
        // An unchanged order and IsDragging still false show that the program's OnDragStart did
        // not run beside the script's own.
        Assert.Equal(Widget.BaseOrder, picture.SortingOrder);
        Assert.False(hot.IsDragging);

        var surface = new SceneObject("Surface");
        // Called through the program class, yet the script's override receives it. LastSurface
        // stays null because the program's version, which would set it, is replaced.
        hot.OnReleased(surface);
        Assert.Same(surface, Read(hot, "ReleasedOn"));
        Assert.Null(hot.LastSurface);
    }

    private static UiSprite Picture(string name, float width)
    {
        var picture = new SceneObject(name).AddComponent<UiSprite>();
        picture.Size = new Vector2(width, 1f);
        return picture;
    }

    private static (SceneObject Item, UiSprite Picture) DragItem(string scriptType)
    {
        var item = new SceneObject(scriptType);
        var picture = item.AddComponent<UiSprite>();
        // Adds the component by its script type rather than a program type; tests then find it
        // through its program base class.
        item.AddComponent(ScriptRuntimeManager.appdomain!.GetType(scriptType)!);
        return (item, picture);
    }

    private static object? Read(object target, string field) => ScriptRuntimeManager.Invoke(target, [new(field, InvokeType.Field)]);
}
