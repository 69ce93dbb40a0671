using Client.Battle.Behaviour;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// Base of the battle's controls (units, armies, ships, summons): a paused flag and a state machine. The pause,
/// resume and end-of-fight handling is added with the battle driver.
/// </summary>
public abstract class BaseControl : Component
{
    public bool paused;
    public FsmMgr? fsm;
}
