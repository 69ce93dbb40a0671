using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Morale on attack: after each normal attack of the owner its side's mother ship gains int(p0) morale (no ship: nothing).</summary>
public class Buff_2027_Unit : BuffUnit
{
    public int moraleUse;

    private readonly Action<NormalControl> attackHandler;

    // Made with the object, which the battle load reserves: made at the first start it came inside a tick.
    public Buff_2027_Unit() => attackHandler = OnNormalAttack;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        moraleUse = (int)buff.paramters[0];
        if (owner is { } unit)
        {
            unit.attaskSignal += attackHandler;
        }
    }

    public void OnNormalAttack(NormalControl attacker)
    {
        _ = attacker;
        OnEffect();
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (Ship(owner)?.motherShipData is { } ship)
        {
            ship.curMorale += moraleUse;
        }
    }

    public override void AfterUse()
    {
        base.AfterUse();
        if (owner is { } unit)
        {
            unit.attaskSignal -= attackHandler;
        }
    }

    /// <summary>The mother ship of the unit's side, or none.</summary>
    internal static MotherShipControl? Ship(NormalControl? unit)
    {
        if (unit?.armyControlV2?.sideControl is not { } side || ArmyManager.Current is not { } driver)
        {
            return null;
        }

        var i = (int)side.sideType;
        return i < driver.motherShips.Length ? driver.motherShips[i] : null;
    }

    protected internal override void Reset()
    {
        base.Reset();
        moraleUse = 0;
    }
}
