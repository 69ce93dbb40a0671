using Client.Battle.Behaviour;

namespace Client.Battle.Model;

/// <summary>The army's view set-up: its machine from the army factory and its threat table.</summary>
public partial class ArmyControlV2
{
    public ThreatMgr? threatMagr;

    /// <summary>The machine from the army factory, the threat table on the army's object, and the level-end handler.</summary>
    public virtual void InitView()
    {
        MakeFSM();
        threatMagr = SceneObject.GetComponent<ThreatMgr>() ?? SceneObject.AddComponent<ThreatMgr>();
        threatMagr.Init(this);
        SubscribeGameOver();
    }

    /// <summary>The five army states, none first; a map type without states leaves an empty machine.</summary>
    public void MakeFSM() => fsm = FsmMgr.FromStates(FixUtil.ArmyControlFsmFactory.SpawnFsmArray(MapType.plain, this));
}
