using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>The def property's current value - its base value x p0, kept after the end.</summary>
public class Debuff_1030_Unit : StatDebuffUnit
{
    protected override void Change(FightData data, float signedRate)
    {
        if (data.GetProp<float>(FightProp.def) is { } def)
        {
            def.Value -= def.initValue * signedRate;
        }
    }
}
