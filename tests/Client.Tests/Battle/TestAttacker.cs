using Client.Battle.Model;
using Client.Battle.Skills;
using Engine.Core;

namespace Client.Tests.Battle;

/// <summary>
/// Test-only fighting: each frame it runs the driver's loop, then the first living attacker-side unit strikes the
/// first living defender with a seeded normal hit, every third frame a skill hit lands too, and every fifth frame the
/// striker heals itself.
/// </summary>
internal sealed class TestAttacker : Component
{
    public ArmyManager? Driver { get; set; }

    public Random Random { get; set; } = new(1);

    /// <summary>Which side strikes; the other one takes the blows.</summary>
    public SideType Striking { get; set; } = SideType.Left;

    public int Frames { get; private set; }

    protected override void Update()
    {
        if (Driver is null)
        {
            return;
        }

        Driver.mUpdate();
        Frames++;
        if (FirstLiving(Striking) is not { } attacker || FirstLiving(1 - Striking) is not { } target)
        {
            return;
        }

        var state = Random.Next(4) == 0 ? CurMultiplyState.Luck : CurMultiplyState.Normal;
        var damage = 300f + (float)Random.NextDouble() * 200f;
        var real = target.BeNormalAttacked(attacker, attacker.fightData!, NormalControl.BeAttackedSource.normalAttackAnim, state, damage);
        attacker.OnNormalAttack(state, target, damage, real);
        if (Frames % 3 == 0 && FirstLiving(1 - Striking) is { } second)
        {
            second.BeSkillAttacked(attacker, attacker.fightData!, 400f, ShuXingType.guangshu);
        }

        if (Frames % 5 == 0)
        {
            attacker.BeSkillTreat(attacker, attacker.fightData, 120f);
        }
    }

    private NormalControl? FirstLiving(SideType side)
    {
        foreach (var army in Driver!.sides[(int)side].allArmyList)
        {
            foreach (var unit in army.nomalControlList)
            {
                if (!unit.IsInDeadState)
                {
                    return unit;
                }
            }
        }

        return null;
    }
}
