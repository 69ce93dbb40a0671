using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>A buff or debuff unit on one fighting unit.</summary>
public abstract class BaseUnit
{
    public NormalControl? owner;
    public PropertyMgr? fightData;

    /// <summary>The unit's effect when triggered; nothing visible for a plain unit.</summary>
    public virtual void OnEffect()
    {
    }

    /// <summary>Ends the unit with a cause.</summary>
    public virtual void Cancel(FinishCause cause)
    {
    }
}
