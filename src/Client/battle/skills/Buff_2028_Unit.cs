using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// Mother-ship splash: each skill of the own side's ship gives every enemy unit inside the box of int(p1) x int(p2)
/// cells around the owner a skill hit of the ship's attack x p0 (no ship: nothing).
/// </summary>
public class Buff_2028_Unit : BuffUnit
{
    public float rate;
    public int width;
    public int height;

    private readonly List<NormalControl> inBox = [];
    private MotherShipControl? ship;
    private readonly Action<MotherShipControl> shipHandler;

    // Made with the object, which the battle load reserves: made at the first start it came inside a tick.
    public Buff_2028_Unit() => shipHandler = OnShipUseSkill;

    public override int ParamterCount => 3;

    public override void BeforeUse()
    {
        base.BeforeUse();
        rate = buff.paramters[0];
        width = (int)buff.paramters[1];
        height = (int)buff.paramters[2];
        ship = Buff_2027_Unit.Ship(owner);
        if (ship is not null)
        {
            ship.useMotherShipSkillSignal += shipHandler;
        }
    }

    public void OnShipUseSkill(MotherShipControl ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        base.OnEffect();
        if (owner?.armyControlV2?.sideControl is not { } side || ship.motherShipData is not { } data)
        {
            return;
        }

        GridBox.Collect(side.enemySideControl.allArmyList, owner.Transform.Position, width, height, inBox);
        var damage = (data.GetProp<float>(FightProp.atk)?.Value ?? 0f) * rate;
        var type = data.GetProp<ShuXingType>(BaseFightProp.shuXing_Type)?.Value ?? ShuXingType.none;
        foreach (var unit in inBox)
        {
            unit.BeSkillAttacked(ship, data, damage, type);
        }

        inBox.Clear();
    }

    public override void AfterUse()
    {
        base.AfterUse();
        if (ship is not null)
        {
            ship.useMotherShipSkillSignal -= shipHandler;
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        rate = 0f;
        width = 0;
        height = 0;
        inBox.Clear();
        ship = null;
    }
}
