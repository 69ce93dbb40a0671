using Engine.Core;

namespace Client.Battle.Model;

/// <summary>The battle's data hub: the side HP totals (the attack-slot counts come with the battle driver).</summary>
public sealed class mDataPool : Component
{
    private static mDataPool? instance;

    /// <summary>Set by the script.</summary>
    public BattleBothHpModel? battleBothHpModel;

    /// <summary>The hub of the running battle, or none.</summary>
    public static mDataPool? Instance
    {
        get => IsNone(instance) ? null : instance;
        set => instance = value;
    }
}
