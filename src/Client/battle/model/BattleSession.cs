using Client.Battle.Behaviour;
using Client.Battle.Skills;

namespace Client.Battle.Model;

/// <summary>
/// Everything one battle owns: the skill system with the seed and its two generators (outcome and presentation), the buff and debuff
/// managers, the level resource pool, the level flow, the shared set-up record, the side totals and the scene's
/// managers. <c>BattleSceneBuilder.Build</c> begins one and <c>Close</c> ends it; the named <c>Instance</c> and
/// <c>Current</c> members of those types read and write the current session, so nothing per battle is a static
/// someone must remember to reset. Outside a built battle a standing session is made on first read (tests and the
/// script's own set-up use it); ending a session drops every reference this type holds to it. Main thread only.
/// </summary>
/// <remarks>
/// How to add a per-battle manager: give it a slot here, point its <c>Instance</c> at
/// <c>BattleSession.Current.Slot</c>, and release it in <see cref="End"/> if it holds units or timers.
/// </remarks>
public sealed class BattleSession
{
    private static BattleSession? current;

    private BattleSession(int seed) => Skills.SetSeed(seed);

    /// <summary>The running battle's session, or a standing one made now when none runs.</summary>
    public static BattleSession Current => current ??= new BattleSession(1);

    /// <summary>Whether a session exists now (reading <see cref="Current"/> would make one).</summary>
    public static bool Exists => current is not null;

    /// <summary>The seed both generators of the battle started from.</summary>
    public int Seed => Skills.Seed;

    /// <summary>The skill system, which holds the battle's outcome and presentation generators.</summary>
    public SkillManager Skills { get; set; } = new();

    public BuffMgr Buffs { get; set; } = new();

    public DebuffMgr Debuffs { get; set; } = new();

    /// <summary>The skill effects of the battle.</summary>
    public SkillEffectMgr Effects { get; set; } = new();

    /// <summary>The record of buff and debuff starts, acts and ends; none (no cost) unless a run asks for it.</summary>
    public BuffTrace? BuffTrace { get; set; }

    public CurLevelResPool ResPool { get; set; } = new();

    public GlobalShareFightData? Shared { get; set; }

    public CurLevelStateManagerV2? Flow { get; set; }

    public CurNewBattleGuideStateManagerV2? GuideFlow { get; set; }

    /// <summary>The side HP sums; the builder hands them to the data hub.</summary>
    public BattleBothHpModel SideTotals { get; } = new();

    public ArmyManager? Driver { get; set; }

    public mDataPool? Hub { get; set; }

    public mMapModel? Map { get; set; }

    public AttackNodeAssginManager? AttackNodes { get; set; }

    /// <summary>The armies' and units' handlers of the level's end, behind one dispatcher on the script's signal.</summary>
    public LevelEndHandlers LevelEnd { get; } = new();

    /// <summary>
    /// Ends the current session (its buffs released) and makes a fresh one seeded with <paramref name="seed"/> the
    /// current session; the shared set-up becomes <paramref name="shared"/>.
    /// </summary>
    public static BattleSession Begin(int seed, GlobalShareFightData shared)
    {
        current?.End();
        current = new BattleSession(seed) { Shared = shared };
        return current;
    }

    /// <summary>Releases the pending skill entries, the effects and the buffs and, when this is the current session, forgets it. Safe to call twice.</summary>
    public void End()
    {
        // Buffs end before the effects go: an ending unit may still show its disappear effect.
        Skills.Release();
        Buffs.Release();
        Debuffs.Release();
        Effects.Release();
        LevelEnd.Detach();
        if (current == this)
        {
            current = null;
        }
    }
}
