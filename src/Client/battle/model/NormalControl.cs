using Client.Battle.Behaviour;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// A fighting unit (hero, soldier or summoned fighter). This holds what the stat records call: the links to the
/// unit's stats and army, the HP hooks and signals and the one guarded state switch; the unit's view, attacks
/// and intake rules come with the battle driver.
/// </summary>
public class NormalControl : BaseControl
{
    private static readonly string[] StateNames = Enum.GetNames<NormalControlStateID>();

    public ArmyControlV2? armyControlV2;
    public FightData? fightData;

    /// <summary>While set, reaching zero HP does not start the unit's death; the script sets it.</summary>
    public bool isdeadByOther;

    /// <summary>Fired by the HP setter with the current HP and the base HP limit.</summary>
    public Action<float, float>? OnCurHpChagneSignal;

    /// <summary>Fired after a heal with (old, new).</summary>
    public Action<float, float>? addHpSignal;

    /// <summary>The current state; none before the machine is made.</summary>
    public NormalControlStateID curStateID =>
        fsm != null && Enum.TryParse<NormalControlStateID>(fsm.curStateName, out var id) ? id : NormalControlStateID.noneState;

    /// <summary>Links the unit to its army and stats (the record's owner becomes this unit) and makes its machine.</summary>
    public void Init(ArmyControlV2? army, FightData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        armyControlV2 = army;
        fightData = data;
        data.owner = this;
        MakeFSM();
    }

    /// <summary>Six plain states named by <see cref="NormalControlStateID"/>, idle first.</summary>
    public virtual void MakeFSM()
    {
        fsm = new FsmMgr();
        for (var i = 0; i < StateNames.Length; i++)
        {
            var state = new NamedState(StateNames[i]);
            if (i == (int)NormalControlStateID.idleState)
            {
                fsm.AddInitState(state);
            }
            else
            {
                fsm.AddState(state);
            }
        }
    }

    /// <summary>Switches the machine; once the unit is in its dead state, every switch is refused.</summary>
    public void SwitchState(NormalControlStateID stateID)
    {
        if (fsm == null)
        {
            Log.Error(Name + " this.fsm == null ");
            return;
        }

        if (fsm.curStateName == StateNames[(int)NormalControlStateID.deadState])
        {
            return;
        }

        fsm.SwitchState(StateNames[(int)stateID]);
    }

    /// <summary>After a heal: fires <see cref="addHpSignal"/>.</summary>
    public virtual void OnAfterAddHp(float oldHp, float newHp) => addHpSignal?.Invoke(oldHp, newHp);

    public virtual void OnAfterReduceHp(float oldHp, float newHp)
    {
    }

    public virtual void OnAfterChangeHp(float oldHp, float newHp)
    {
    }
}
