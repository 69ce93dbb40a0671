using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>Whole-army unit commands shared by the army states.</summary>
internal static class ArmyUnits
{
    /// <summary>Every unit of the army to <paramref name="state"/>, in list order.</summary>
    public static void SwitchAll(ArmyControlV2 army, NormalControlStateID state)
    {
        var units = army.nomalControlList;
        for (var i = 0; i < units.Count; i++)
        {
            units[i].SwitchState(state);
        }
    }
}
